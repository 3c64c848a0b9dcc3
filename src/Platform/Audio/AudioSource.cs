/*
 * Keeps the play time of one clip and its overlapping one-shots, mirrors them to the current audio
 * back-end, and holds the listener volume that scales the listed sources. Play and PlayOneShot
 * fill a Voice and pass it to Start, which stores the id the back-end answers; AudioSystem then
 * calls Advance at each frame start until the voice ends. Active and Position decide what counts
 * as playing, while Id only addresses the back-end, so a voice with id 0 still runs its time
 * unheard. Enabling the component lists it in AudioSystem, through which volume changes,
 * application pauses and back-end swaps reach it.
 */
namespace Platform.Audio;

/// <summary>
/// Plays a clip (looping or not) and any number of overlapping one-shots. Play time runs in real time,
/// whatever the back-end, so <see cref="IsPlaying"/> is true for exactly a clip's length.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// With 16 one-shots active, a seventeenth takes the slot of the one furthest along.
    /// </summary>
    public const int MaxOneShots = 16;

    private readonly Voice[] shots = new Voice[MaxOneShots];
    /// <summary>
    /// Also stores the Loop property, which is why StopVoice leaves that field alone.
    /// </summary>
    private Voice main;
    private float volume = 1f;
    private bool mute;
    private bool paused;
    private int listIndex = -1;

    public AudioClip? Clip { get; set; }

    public bool Loop
    {
        get => main.Loop;
        set => main.Loop = value;
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(value);
            RefreshVolumes();
        }
    }

    /// <summary>Silent while muted; the time still runs.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            RefreshVolumes();
        }
    }

    /// <summary>Starts the clip when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip or a one-shot sounds (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused)
            {
                return false;
            }

            if (main.Active)
            {
                return true;
            }

            for (int i = 0; i < shots.Length; i++)
            {
                if (shots[i].Active)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool IsPaused => paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => main.Active ? main.Position : 0f;
        set
        {
            if (main.Active && main.Clip != null)
            {
                main.Position = Math.Clamp(value, 0f, main.Clip.Length);
                // The back-end interface has no seek, so the voice is stopped and started again at
                // the new position.
                Restart(ref main);
            }
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start, cutting what it played before.</summary>
    public void Play()
    {
        StopVoice(ref main);
        paused = false;
        if (Clip == null)
        {
            return;
        }

        // The voice keeps its own reference, so assigning Clip later changes nothing until the
        // next Play.
        main.Clip = Clip;
        main.Position = 0f;
        main.Scale = 1f;
        main.Active = true;
        Start(ref main);
    }

    /// <summary>Plays a clip once over whatever sounds already; the oldest one-shot makes room when all are busy.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }

        int slot = -1;
        // Starts below any position, so a slot is found even when every one-shot is still at 0.
        // One-shots never loop and advance together, so the largest position is the earliest
        // started; on a tie the lower slot wins.
        float oldest = -1f;
        for (int i = 0; i < shots.Length; i++)
        {
            if (!shots[i].Active)
            {
                slot = i;
                break;
            }

            if (shots[i].Position > oldest)
            {
                oldest = shots[i].Position;
                slot = i;
            }
        }

        StopVoice(ref shots[slot]);
        ref Voice v = ref shots[slot];
        v.Clip = clip;
        v.Position = 0f;
        v.Loop = false;
        v.Scale = MathF.Max(0f, volumeScale);
        v.Active = true;
        Start(ref v);
        // Start knows only the application pause, so a source that is itself paused must hold the
        // new voice here.
        if (paused && v.Id != 0)
        {
            AudioSystem.Backend.Pause(v.Id);
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice(ref main);
        for (int i = 0; i < shots.Length; i++)
        {
            StopVoice(ref shots[i]);
        }

        paused = false;
    }

    public void Pause()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        ForEachLive(AudioSystem.Backend.Pause);
    }

    public void UnPause()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        // During an application pause only the flag is cleared; AudioSystem resumes the voices of
        // unpaused sources when the application returns.
        if (!AudioSystem.Silenced)
        {
            ForEachLive(AudioSystem.Backend.Resume);
        }
    }

    /// <summary>
    /// Called by AudioSystem with unscaled frame time, or 0 while the application is paused, which
    /// leaves every position where it was.
    /// </summary>
    internal void Advance(float dt)
    {
        if (paused || dt <= 0f)
        {
            return;
        }

        AdvanceVoice(ref main, dt);
        for (int i = 0; i < shots.Length; i++)
        {
            AdvanceVoice(ref shots[i], dt);
        }
    }

    private static void AdvanceVoice(ref Voice v, float dt)
    {
        if (!v.Active || v.Clip == null)
        {
            return;
        }

        float length = v.Clip.Length;
        v.Position += dt;
        if (v.Position < length)
        {
            return;
        }

        // A loop carries its overshoot into the next round: at 1.9 s of a 2 s clip, a step of 0.3
        // gives 2.2 and wraps to 0.2. An empty clip ends instead, since a remainder by 0 would
        // make the position NaN.
        if (v.Loop && length > 0f)
        {
            v.Position %= length;
            return;
        }

        StopVoice(ref v);
    }

    /// <summary>
    /// Expects Clip, Position, Scale and Loop to be set already. The voice is paused straight after
    /// starting when the application is paused, because that pause was sent only to voices live at
    /// the time.
    /// </summary>
    private void Start(ref Voice v)
    {
        v.Id = AudioSystem.Backend.Play(v.Clip!, Effective(v.Scale), v.Loop, v.Position);
        if (AudioSystem.Silenced && v.Id != 0)
        {
            AudioSystem.Backend.Pause(v.Id);
        }
    }

    private void Restart(ref Voice v)
    {
        if (v.Id != 0)
        {
            AudioSystem.Backend.Stop(v.Id);
        }

        Start(ref v);
        if (paused && v.Id != 0)
        {
            AudioSystem.Backend.Pause(v.Id);
        }
    }

    /// <summary>
    /// Works on an idle voice too: with id 0 the back-end is not called and the fields are just
    /// cleared.
    /// </summary>
    private static void StopVoice(ref Voice v)
    {
        if (v.Id != 0)
        {
            AudioSystem.Backend.Stop(v.Id);
        }

        v.Id = 0;
        v.Active = false;
        v.Clip = null;
        v.Position = 0f;
    }

    /// <summary>
    /// For example, volume 0.5, scale 0.8 and listener volume 0.5 give 0.2. Scale has no upper
    /// limit, so the product can exceed 1.
    /// </summary>
    private float Effective(float scale) => mute ? 0f : volume * scale * AudioListener.Volume;

    internal void RefreshVolumes()
    {
        if (main.Id != 0)
        {
            AudioSystem.Backend.SetVolume(main.Id, Effective(main.Scale));
        }

        for (int i = 0; i < shots.Length; i++)
        {
            if (shots[i].Id != 0)
            {
                AudioSystem.Backend.SetVolume(shots[i].Id, Effective(shots[i].Scale));
            }
        }
    }

    /// <summary>
    /// Visits voices the back-end knows, by id, rather than active ones; the callback must not be
    /// given 0, which means "not playing there".
    /// </summary>
    internal void ForEachLive(Action<int> call)
    {
        if (main.Id != 0)
        {
            call(main.Id);
        }

        for (int i = 0; i < shots.Length; i++)
        {
            if (shots[i].Id != 0)
            {
                call(shots[i].Id);
            }
        }
    }

    // A back-end swap: the voices carry on, heard through the new one.
    internal void Reattach()
    {
        // Goes by Active, since ForgetVoices has already zeroed the ids. Each voice restarts at
        // its current position, and a paused source is paused again afterwards.
        if (main.Active)
        {
            Start(ref main);
        }

        for (int i = 0; i < shots.Length; i++)
        {
            if (shots[i].Active)
            {
                Start(ref shots[i]);
            }
        }

        if (paused)
        {
            ForEachLive(AudioSystem.Backend.Pause);
        }
    }

    /// <summary>
    /// Ids mean nothing to another back-end, so a swap stops the old voices, forgets their ids here
    /// and only then reattaches. Clip and position stay, ready for Reattach.
    /// </summary>
    internal void ForgetVoices()
    {
        main.Id = 0;
        for (int i = 0; i < shots.Length; i++)
        {
            shots[i].Id = 0;
        }
    }

    /// <summary>
    /// Position in AudioSystem's list, or -1 when not listed; it lets removal swap in the last
    /// source without a search.
    /// </summary>
    internal int ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Add(this);
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        // Stops before leaving the list, because an unlisted source is no longer advanced or
        // carried over a back-end swap.
        Stop();
        AudioSystem.Remove(this);
    }

    /// <summary>
    /// A mutable struct held in a field and an array, so helpers take it by ref; changes to a copy
    /// would be lost.
    /// </summary>
    private struct Voice
    {
        public AudioClip? Clip;
        public float Position;
        public float Scale;
        public bool Loop;
        public bool Active;
        public int Id;
    }
}

/// <summary>The ears of the scene: one is expected, on the main camera. Its volume scales every source.</summary>
public sealed class AudioListener : Component
{
    private static float volume = 1f;

    /// <summary>
    /// Writes the field directly, so a reset restores full volume without sending new volumes to
    /// the sources.
    /// </summary>
    static AudioListener() => Runtime.AfterReset += () => volume = 1f;

    /// <summary>0..1, for every source.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(value);
            AudioSystem.RefreshVolumes();
        }
    }
}
