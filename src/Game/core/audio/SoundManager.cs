using Platform;
using Platform.Audio;
using SoundState = Norva.UI.Common.SoundState;

namespace Norva.UI.Common
{
    /// <summary>Which stored sound switch a toggle or an audio source follows.</summary>
    public enum SoundState
    {
        BGM = 0,
        Effect = 1,
    }
}

namespace Norva.Utilities
{
    /// <summary>
    /// The game's audio service, made from the resource template "SoundManager" on first use and kept across scene
    /// loads: an endless random music playlist, one-shot effects and two stored switches. Here "Music" means the
    /// effects and "BGM" the background music; the switches store 1 for on. Muting is left to the sources'
    /// <see cref="SyncWithAudioSettings"/> components, which follow the static mute events.
    /// </summary>
    public class SoundManager : Component
    {
        public const string ResourceName = "SoundManager";

        public static readonly string BGMSoundKey = "BGM_Key";
        public static readonly string MusicSoundKey = "Sound_Key";
        public static readonly string BGMMuteKey = "BGM_Mute_Key";
        public static readonly string MusicMuteKey = "Music_Mute_Key";

        public AudioClip?[]? bgmClips;
        public AudioSource? bgmSource;
        public AudioSource? effectSource;

        private static SoundManager? _instance;
        private static bool pauseBGM;
        private static int currentBGMIndex;

        static SoundManager() => Runtime.AfterReset += () =>
        {
            pauseBGM = false;
            currentBGMIndex = 0;
            OnBGMMuteStateChange = null;
            OnMusicMuteStateChange = null;
        };

        /// <summary>Raised with true when the background music is muted.</summary>
        public static event Action<bool>? OnBGMMuteStateChange;

        /// <summary>Raised with true when the sound effects are muted.</summary>
        public static event Action<bool>? OnMusicMuteStateChange;

        /// <summary>The manager; made from the template on first use. Null (with an error line) when the build lacks it.</summary>
        public static SoundManager? Instance
        {
            get
            {
                if (_instance.IsAlive())
                {
                    return _instance;
                }

                Template? template = Resources.Load<Template>(ResourceName);
                if (template == null)
                {
                    Log.Error("[SoundManager] The resource template \"" + ResourceName + "\" is missing");
                    return null;
                }

                SceneObject made = Objects.Instantiate(template);
                SoundManager? manager = made.GetComponent<SoundManager>();
                if (manager == null)
                {
                    Log.Error("[SoundManager] The resource template \"" + ResourceName + "\" holds no sound manager");
                    Objects.Destroy(made);
                    return null;
                }

                return _instance.IsAlive() ? _instance : manager;
            }
        }

        public static AudioSource? BGMSource => Instance?.bgmSource;

        public static AudioSource? EffectSource => Instance?.effectSource;

        /// <summary>Index in the playlist of the track playing.</summary>
        public static int CurrentBGMIndex => currentBGMIndex;

        /// <summary>Once set by <see cref="PauseBGM"/>, the playlist no longer advances.</summary>
        public static bool IsBGMPaused => pauseBGM;

        protected override void OnCreate()
        {
            if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
            {
                Objects.Destroy(SceneObject);
                return;
            }

            _instance = this;
            Objects.KeepAcrossLoads(SceneObject);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(_instance, this))
            {
                _instance = null;
            }
        }

        // A track that ends is followed by another one; without a playlist this idles.
        protected override void Update()
        {
            if (bgmSource.IsAlive() && !pauseBGM && !bgmSource!.IsPlaying)
            {
                ChangeBGM();
            }
        }

        /// <summary>Makes <paramref name="clips"/> the playlist and cuts to a random track of it. An empty list is no playlist.</summary>
        public static void PlayBGM(AudioClip?[]? clips)
        {
            SoundManager? manager = Instance;
            if (manager == null)
            {
                return;
            }

            if (clips == null || clips.Length == 0)
            {
                manager.bgmClips = null;
                return;
            }

            manager.bgmClips = clips;
            currentBGMIndex = Platform.Random.Range(0, clips.Length);
            manager.PlayTrack(clips[currentBGMIndex]);
        }

        public static void PlayBGM(AudioClip? clip) => Instance?.PlayTrack(clip);

        /// <summary>Plays a different random track of the playlist (the same one only when it is the only one).</summary>
        public static void ChangeBGM()
        {
            SoundManager? manager = Instance;
            AudioClip?[]? clips = manager?.bgmClips;
            if (clips == null || clips.Length == 0)
            {
                return;
            }

            int n = clips.Length;
            int r = n == 1 ? 1 : Platform.Random.Range(1, n);
            currentBGMIndex = (((currentBGMIndex + r) % n) + n) % n;
            manager!.PlayTrack(clips[currentBGMIndex]);
        }

        public static void StopBGM()
        {
            SoundManager? manager = Instance;
            if (manager == null)
            {
                return;
            }

            if (manager.bgmSource.IsAlive())
            {
                manager.bgmSource!.Stop();
            }

            manager.bgmClips = null;
        }

        public static void PauseBGM()
        {
            SoundManager? manager = Instance;
            if (manager == null)
            {
                return;
            }

            if (manager.bgmSource.IsAlive())
            {
                manager.bgmSource!.Pause();
            }

            pauseBGM = true;
        }

        /// <summary>Plays the clip once on the effect source, over whatever effect still sounds.</summary>
        public static void PlayEffect(AudioClip? clip) => PlayEffect(clip, 1f);

        public static void PlayMusic(AudioClip? clip) => PlayEffect(clip, 1f);

        /// <summary>The same, scaled by <paramref name="volumeScale"/>.</summary>
        public static void PlayEffect(AudioClip? clip, float volumeScale)
        {
            if (clip == null)
            {
                return;
            }

            AudioSource? source = Instance?.effectSource;
            if (source.IsAlive())
            {
                source!.PlayOneShot(clip, volumeScale);
            }
        }

        // Every source hears the switch even if one listener fails.
        public static void MuteBGM(bool mute)
        {
            Prefs.SetInt(BGMMuteKey, mute ? 0 : 1);
            Callbacks.CallEach(OnBGMMuteStateChange, mute);
        }

        public static void MuteMusic(bool mute)
        {
            Prefs.SetInt(MusicMuteKey, mute ? 0 : 1);
            Callbacks.CallEach(OnMusicMuteStateChange, mute);
        }

        public static bool GetBGMMute() => GetMute(BGMMuteKey) == 0;

        public static bool GetMusicMute() => GetMute(MusicMuteKey) == 0;

        /// <summary>The switch as 1 or 0: the effects switch for "Sound_Key", the music switch for any other key.</summary>
        public static float GetVolume(string key) =>
            GetMute(key == MusicSoundKey ? MusicMuteKey : BGMMuteKey) == 0 ? 0f : 1f;

        public static float GetBGMVolume() => GetVolume(BGMSoundKey);

        public static float GetMusicVolume() => GetVolume(MusicSoundKey);

        public static int GetMute(string key) => Prefs.GetInt(key, 1);

        public static void SaveSoundMute(string key, int value) => Prefs.SetInt(key, value);

        internal static void Subscribe(SoundState state, Action<bool> listener)
        {
            if (state == SoundState.BGM)
            {
                OnBGMMuteStateChange += listener;
            }
            else if (state == SoundState.Effect)
            {
                OnMusicMuteStateChange += listener;
            }
        }

        internal static void Unsubscribe(SoundState state, Action<bool> listener)
        {
            if (state == SoundState.BGM)
            {
                OnBGMMuteStateChange -= listener;
            }
            else if (state == SoundState.Effect)
            {
                OnMusicMuteStateChange -= listener;
            }
        }

        private void PlayTrack(AudioClip? clip)
        {
            if (!bgmSource.IsAlive())
            {
                return;
            }

            bgmSource!.Clip = clip;
            bgmSource.Play();
        }
    }

    /// <summary>Starts a playlist from a scene: when enabled (if asked) or from an editor event.</summary>
    public class PlayBGM : Component
    {
        public bool playOnEnable = true;
        public AudioClip?[]? AudioClips;

        protected override void OnEnable()
        {
            if (playOnEnable)
            {
                Play();
            }
        }

        public void Play()
        {
            if (AudioClips != null && AudioClips.Length > 0)
            {
                SoundManager.PlayBGM(AudioClips);
            }
        }
    }

    /// <summary>Plays one effect from a scene: when enabled (if asked) or from an editor event.</summary>
    public class PlayEffect : Component
    {
        public bool playOnEnable = true;
        public AudioClip? AudioClip;

        protected override void OnEnable()
        {
            if (playOnEnable)
            {
                Play();
            }
        }

        public void Play()
        {
            if (AudioClip != null)
            {
                SoundManager.PlayEffect(AudioClip);
            }
        }

        /// <summary>Takes the clip of the audio source on this object, when there is one.</summary>
        public void CopyFromAudioSource()
        {
            AudioSource? source = GetComponent<AudioSource>();
            if (source != null)
            {
                AudioClip = source.Clip;
            }
        }
    }

    /// <summary>Keeps an audio source muted while its stored switch is off.</summary>
    [StartOrder(-1)]
    public class SyncWithAudioSettings : Component
    {
        public AudioSource? _source;
        public SoundState state;

        private Action<bool>? listener;
        private SoundState subscribed;

        private AudioSource? Source
        {
            get
            {
                if (_source == null)
                {
                    _source = GetComponent<AudioSource>();
                }

                return _source;
            }
        }

        protected override void OnCreate()
        {
            listener = OnMuteChange;
            subscribed = state;
            SoundManager.Subscribe(subscribed, listener);
            // Only an off switch acts here; a source the designer muted stays muted.
            if ((state == SoundState.BGM && SoundManager.GetBGMMute()) || (state == SoundState.Effect && SoundManager.GetMusicMute()))
            {
                Apply(true);
            }
        }

        protected override void OnDestroy()
        {
            if (listener != null)
            {
                SoundManager.Unsubscribe(subscribed, listener);
                listener = null;
            }
        }

        private void OnMuteChange(bool mute) => Apply(mute);

        private void Apply(bool mute)
        {
            AudioSource? source = Source;
            if (source.IsAlive())
            {
                source!.Mute = mute;
            }
        }
    }

    /// <summary>The stored vibration switch ("QuarnVibrate", 1 = on) and the device's vibration.</summary>
    public static class VibrateManager
    {
        public static readonly string vibrateSettingKey = "QuarnVibrate";

        public static void SaveVibrateSetting(bool active) => Prefs.SetInt(vibrateSettingKey, active ? 1 : 0);

        public static bool GetVibrateSetting() => Prefs.GetInt(vibrateSettingKey, 1) == 1;

        public static void Vibrate()
        {
            if (GetVibrateSetting())
            {
                Haptics.Vibrate();
            }
        }
    }
}
