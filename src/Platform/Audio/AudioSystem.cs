namespace Platform.Audio;

/// <summary>The live sources, their play time, and the back-end that makes them heard.</summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> Sources = new();
    private static readonly Service Loop = new();
    private static IAudioBackend backend = new NullAudioBackend();

    static AudioSystem()
    {
        Runtime.AddService(Loop);
        Runtime.AfterReset += HookPause;
        HookPause();
    }

    /// <summary>The back-end in use; the null one unless a host installed another.</summary>
    public static IAudioBackend Backend => backend;

    /// <summary>True while the application is paused: every voice holds until it resumes.</summary>
    public static bool Silenced { get; private set; }

    /// <summary>Makes <paramref name="next"/> the back-end; live voices carry on through it.</summary>
    public static void UseBackend(IAudioBackend next)
    {
        if (next == backend)
        {
            return;
        }

        IAudioBackend old = backend;
        foreach (AudioSource s in Sources)
        {
            s.ForEachLive(old.Stop);
            s.ForgetVoices();
        }

        try
        {
            old.Shutdown();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        backend = next;
        foreach (AudioSource s in Sources)
        {
            s.Reattach();
        }
    }

    /// <summary>Back to a fresh null back-end (the host does this before it closes the device).</summary>
    public static void UseNullBackend() => UseBackend(new NullAudioBackend());

    internal static void Add(AudioSource s)
    {
        if (s.ListIndex < 0)
        {
            s.ListIndex = Sources.Count;
            Sources.Add(s);
        }
    }

    internal static void Remove(AudioSource s)
    {
        int i = s.ListIndex;
        if (i < 0 || i >= Sources.Count || Sources[i] != s)
        {
            return;
        }

        int last = Sources.Count - 1;
        Sources[i] = Sources[last];
        Sources[i].ListIndex = i;
        Sources.RemoveAt(last);
        s.ListIndex = -1;
    }

    internal static void RefreshVolumes()
    {
        foreach (AudioSource s in Sources)
        {
            s.RefreshVolumes();
        }
    }

    private static void HookPause()
    {
        // Reset forgets the runtime's pause listeners, so the hook goes back on after each.
        Runtime.Paused += OnApplicationPause;
    }

    private static void OnApplicationPause(bool pause)
    {
        if (pause == Silenced)
        {
            return;
        }

        Silenced = pause;
        foreach (AudioSource s in Sources)
        {
            if (!s.IsPaused)
            {
                s.ForEachLive(pause ? backend.Pause : backend.Resume);
            }
        }
    }

    private sealed class Service : IRuntimeService
    {
        public int Order => -900;

        public void OnFrameStart()
        {
            float dt = Silenced ? 0f : Clock.UnscaledDeltaTime;
            for (int i = Sources.Count - 1; i >= 0; i--)
            {
                if (i < Sources.Count)
                {
                    Sources[i].Advance(dt);
                }
            }

            try
            {
                backend.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        public void OnReset()
        {
            Sources.Clear();
            Silenced = false;
            if (backend is NullAudioBackend)
            {
                backend.Shutdown();
            }

        }
    }
}
