using Platform.Audio;

namespace Content.Audio;

/// <summary>Short sounds made in code: sine tones with a soft start and end so they never click.</summary>
public static class Tones
{
    public const int Frequency = 22050;

    /// <summary>A tone of <paramref name="hertz"/> for <paramref name="seconds"/>, peaking at <paramref name="level"/>.</summary>
    public static AudioClip Make(string name, float hertz, float seconds, float level = 0.3f)
    {
        float length = MathF.Max(0.01f, seconds);
        int frames = (int)MathF.Round(length * Frequency);
        int edge = Math.Max(1, Math.Min(frames / 4, Frequency / 100));
        return AudioClip.Generated(name, length, (buffer, start, channels, frequency) =>
        {
            int count = buffer.Length / channels;
            for (int i = 0; i < count; i++)
            {
                int frame = start + i;
                float envelope = MathF.Min(1f, MathF.Min(frame, frames - 1 - frame) / (float)edge);
                float value = level * MathF.Max(0f, envelope) * MathF.Sin(2f * MathF.PI * hertz * frame / frequency);
                for (int c = 0; c < channels; c++)
                {
                    buffer[(i * channels) + c] = value;
                }
            }
        }, 1, Frequency);
    }
}
