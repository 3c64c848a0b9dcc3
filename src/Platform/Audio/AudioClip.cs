namespace Platform.Audio;

/// <summary>Writes a clip's samples from <paramref name="startFrame"/> on, interleaved by channel, into <paramref name="buffer"/>.</summary>
public delegate void SampleGenerator(Span<float> buffer, int startFrame, int channels, int frequency);

/// <summary>A sound: PCM samples held in memory, or a generator that makes them on demand.</summary>
public sealed class AudioClip
{
    private readonly float[]? samples;
    private readonly SampleGenerator? generator;

    /// <summary>A clip of interleaved samples in -1..1.</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        Name = name;
        Channels = Math.Max(1, channels);
        Frequency = Math.Max(1, frequency);
        this.samples = samples;
        Frames = samples.Length / Channels;
    }

    private AudioClip(string name, int frames, int channels, int frequency, SampleGenerator generator)
    {
        Name = name;
        Channels = Math.Max(1, channels);
        Frequency = Math.Max(1, frequency);
        Frames = Math.Max(0, frames);
        this.generator = generator;
    }

    /// <summary>A clip of <paramref name="length"/> seconds whose samples the generator makes when they are needed.</summary>
    public static AudioClip Generated(string name, float length, SampleGenerator generator, int channels = 1, int frequency = 44100) =>
        new(name, (int)MathF.Round(MathF.Max(0f, length) * Math.Max(1, frequency)), channels, frequency, generator);

    public string Name { get; set; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / Frequency;

    public bool IsGenerated => generator != null;

    /// <summary>Fills <paramref name="buffer"/> with the samples from <paramref name="startFrame"/> on; past the end is silence.</summary>
    public void Read(Span<float> buffer, int startFrame)
    {
        buffer.Clear();
        if (startFrame < 0 || startFrame >= Frames)
        {
            return;
        }

        int frames = Math.Min(buffer.Length / Channels, Frames - startFrame);
        Span<float> target = buffer[..(frames * Channels)];
        if (samples != null)
        {
            samples.AsSpan(startFrame * Channels, frames * Channels).CopyTo(target);
            return;
        }

        try
        {
            generator!(target, startFrame, Channels, Frequency);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            target.Clear();
        }
    }

    /// <summary>What a back-end made of this clip (a loaded sound), kept by that back-end for the clip's life.</summary>
    public object? BackendData { get; set; }

    /// <summary>The back-end that made <see cref="BackendData"/>.</summary>
    public IAudioBackend? BackendOwner { get; set; }

    public override string ToString() => Name;
}
