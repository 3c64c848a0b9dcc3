namespace Platform.Audio;

/// <summary>
/// What plays the sound. The platform itself keeps the time of every voice, so a source behaves the same
/// whatever the back-end is; the back-end only makes it heard.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Starts a voice at <paramref name="startTime"/> seconds into the clip; answers its id, 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, bool loop, float startTime);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once a frame, for streaming.</summary>
    void Update();

    /// <summary>Releases everything it holds; no call follows but a new <see cref="Play"/>.</summary>
    void Shutdown();
}

/// <summary>The silent back-end of headless runs: it keeps a count of what would sound, for tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, float Volume, bool Paused)> voices = new();
    private int next;

    public string Name => "null";

    /// <summary>Voices started so far.</summary>
    public int Started { get; private set; }

    /// <summary>The clip last started.</summary>
    public AudioClip? LastClip { get; private set; }

    /// <summary>Voices started and neither stopped nor ended.</summary>
    public int LiveVoices => voices.Count;

    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;

    public int Play(AudioClip clip, float volume, bool loop, float startTime)
    {
        Started++;
        LastClip = clip;
        int id = ++next;
        voices[id] = (clip, volume, false);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = (v.Clip, v.Volume, true);
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = (v.Clip, v.Volume, false);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = (v.Clip, volume, v.Paused);
        }
    }

    public void Update()
    {
    }

    public void Shutdown()
    {
        voices.Clear();
        next = 0;
        Started = 0;
        LastClip = null;
    }
}
