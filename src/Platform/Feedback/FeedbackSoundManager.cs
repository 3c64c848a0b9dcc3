using Platform.Audio;

namespace Platform.Feedback;

/// <summary>The mixer tracks a sound plays on; a sound's volume is its own times its track's times the master's.</summary>
public enum SoundTrack
{
    Master = 0,
    Music = 1,
    Sfx = 2,
    UI = 3,
}

/// <summary>
/// The feedback library's sound manager: a pool of audio sources under its object that plays clips on mixer
/// tracks, with a volume and a mute per track, and pause, resume and stop by track. The first one created is
/// <see cref="Current"/>.
/// </summary>
public class FeedbackSoundManager : Component
{
    private const int TrackCount = 4;

    /// <summary>Sources made when the manager is created; more are made when all of them are busy.</summary>
    public int poolSize = 8;

    private readonly List<AudioSource> sources = new();
    private readonly List<SoundTrack> tracks = new();
    private readonly List<float> volumes = new();
    private readonly float[] trackVolumes = { 1f, 1f, 1f, 1f };
    private readonly bool[] trackMutes = new bool[TrackCount];

    private static FeedbackSoundManager? current;

    public static FeedbackSoundManager? Current => current.IsAlive() ? current : null;

    public int SourceCount => sources.Count;

    protected internal override void OnCreate()
    {
        if (!current.IsAlive())
        {
            current = this;
        }

        for (int i = sources.Count; i < poolSize; i++)
        {
            AddSource();
        }
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    /// <summary>Plays <paramref name="clip"/> on a free source of the pool; the source, or null without a clip.</summary>
    public AudioSource? Play(AudioClip? clip, SoundTrack track = SoundTrack.Sfx, float volume = 1f, bool loop = false)
    {
        if (clip == null)
        {
            return null;
        }

        int index = FreeSource();
        AudioSource source = sources[index];
        tracks[index] = track;
        volumes[index] = MathUtil.Clamp01(volume);
        source.Clip = clip;
        source.Loop = loop;
        Apply(index);
        source.Play();
        return source;
    }

    /// <summary>Stops a source of this pool, which is then free again.</summary>
    public void Stop(AudioSource? source)
    {
        if (source != null && sources.Contains(source))
        {
            source.Stop();
        }
    }

    public void StopTrack(SoundTrack track) => ForTrack(track, 0);

    public void PauseTrack(SoundTrack track) => ForTrack(track, 1);

    public void ResumeTrack(SoundTrack track) => ForTrack(track, 2);

    public void StopAll() => StopTrack(SoundTrack.Master);

    public float GetVolume(SoundTrack track) => trackVolumes[(int)track];

    public void SetVolume(SoundTrack track, float volume)
    {
        trackVolumes[(int)track] = MathUtil.Clamp01(volume);
        ApplyAll();
    }

    public bool IsMuted(SoundTrack track) => trackMutes[(int)track];

    public void SetMute(SoundTrack track, bool mute)
    {
        trackMutes[(int)track] = mute;
        ApplyAll();
    }

    /// <summary>True while a source of the track (any track for Master) sounds.</summary>
    public bool IsPlaying(SoundTrack track)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            if (Matches(i, track) && sources[i].IsAlive() && sources[i].IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    private bool Matches(int index, SoundTrack track) => track == SoundTrack.Master || tracks[index] == track;

    private void ForTrack(SoundTrack track, int action)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (!Matches(i, track) || !s.IsAlive())
            {
                continue;
            }

            switch (action)
            {
                case 0: s.Stop(); break;
                case 1: s.Pause(); break;
                default: s.UnPause(); break;
            }
        }
    }

    private int FreeSource()
    {
        for (int i = 0; i < sources.Count; i++)
        {
            if (!sources[i].IsAlive())
            {
                sources[i] = MakeSource(i);
                return i;
            }

            if (!sources[i].IsPlaying && !sources[i].IsPaused)
            {
                return i;
            }
        }

        AddSource();
        return sources.Count - 1;
    }

    private void AddSource()
    {
        sources.Add(MakeSource(sources.Count));
        tracks.Add(SoundTrack.Sfx);
        volumes.Add(1f);
    }

    private AudioSource MakeSource(int index)
    {
        var holder = new SceneObject("Feedback Sound " + index);
        holder.Transform.SetParent(Transform, false);
        return holder.AddComponent<AudioSource>();
    }

    private void ApplyAll()
    {
        for (int i = 0; i < sources.Count; i++)
        {
            Apply(i);
        }
    }

    private void Apply(int index)
    {
        AudioSource s = sources[index];
        if (!s.IsAlive())
        {
            return;
        }

        int track = (int)tracks[index];
        s.Mute = trackMutes[0] || trackMutes[track];
        s.Volume = volumes[index] * trackVolumes[track] * (track == 0 ? 1f : trackVolumes[0]);
    }
}
