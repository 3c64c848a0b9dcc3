/*
 * Plays music, extra loops and sound effects through two scene-assigned sources and copies made
 * from them. The stored switches and volumes gate playback: the play methods read them first and
 * return without a sound when the matching switch is off or its volume is 0. Fades run as routines
 * over several frames, and the stop or pause that follows a fade-out is passed to it as a
 * callback. Effects go either to the shared effect source or to pooled copies, which AutoDestroy
 * sends back. Sources can be destroyed at any time, so they are checked for being alive before
 * use.
 */
using System.Collections;
using Norva.Lib.Helper;
using Platform;
using Platform.Audio;

namespace Norva.Lib.Common
{
    /// <summary>
    /// The library's reusable audio manager, placed in a scene by a concrete subclass: background music with fades,
    /// pause and resume, extra looping sounds, and effects that drop, override by priority (smaller is stronger)
    /// or overlap on pooled copies of the effect source. Switches and volumes are stored preferences of its own.
    /// </summary>
    public abstract class SoundManager<T> : SingletonBind<T>
        where T : SoundManager<T>
    {
        public const string BackgroundMusicEnableKey = "BackgroundMusicEnable";
        public const string SoundEffectEnableKey = "SoundEffectEnable";
        public const string BackgroundMusicVolumeKey = "BackgroundMusicVolume";
        public const string SoundEffectVolumeKey = "SoundEffectVolume";

        public AudioSource? backgroundMusic;
        public AudioSource? soundEffect;
        public List<AudioSource>? loopAudios;
        public bool backgroundPausing;
        /// <summary>
        /// Priority of the last accepted override on the shared effect source; the maximum value
        /// lets any override through.
        /// </summary>
        public int previousPriovity = int.MaxValue;

        private Template? effectCopies;
        /// <summary>
        /// The source that effectCopies was built from, kept to notice when soundEffect is
        /// replaced.
        /// </summary>
        private AudioSource? effectCopiesOf;

        public enum PlaySoundType
        {
            None = 0,
            Override = 1,
            Duplicate = 2,
            New = 3,
        }

        /// <summary>On while the stored switch is on and the music volume is above 0.</summary>
        public bool BackgroundMusicEnable
        {
            get => StoredPrefExtension.GetBool(BackgroundMusicEnableKey, true) && BackgroundVolume > 0f;
            set
            {
                // Compares with the stored switch, not with the getter, which also depends on
                // volume. With the switch stored on and volume 0 the getter gives false, yet
                // setting true changes nothing here.
                if (value == StoredPrefExtension.GetBool(BackgroundMusicEnableKey, true))
                {
                    return;
                }

                // Stored before playing, because PlayBackgroundMusic reads the switch again and
                // would return at once if it were still off.
                StoredPrefExtension.SetBool(BackgroundMusicEnableKey, value);
                if (value)
                {
                    PlayBackgroundMusic(false, false, 1f, true, 1f);
                }
                else
                {
                    PauseBackgroundMusic(false, 1f);
                }
            }
        }

        public bool SoundEffectEnable
        {
            get => StoredPrefExtension.GetBool(SoundEffectEnableKey, true) && SoundEffectVolume > 0f;
            set => StoredPrefExtension.SetBool(SoundEffectEnableKey, value);
        }

        public float BackgroundVolume
        {
            get => Prefs.GetFloat(BackgroundMusicVolumeKey, 1f);
            set
            {
                float v = Clamp01(value);
                Prefs.SetFloat(BackgroundMusicVolumeKey, v);
                if (backgroundMusic.IsAlive())
                {
                    // Takes effect at once, but a fade running on this source overwrites it at its
                    // next step.
                    backgroundMusic!.Volume = v;
                }
            }
        }

        public float SoundEffectVolume
        {
            get => Prefs.GetFloat(SoundEffectVolumeKey, 1f);
            set
            {
                float v = Clamp01(value);
                Prefs.SetFloat(SoundEffectVolumeKey, v);
                if (soundEffect.IsAlive())
                {
                    soundEffect!.Volume = v;
                }
            }
        }

        public void PlayBackgroundMusic(bool resume, bool fadein, float fadeDuration, bool loop, float volume)
        {
            AudioSource? music = backgroundMusic;
            // Music that is already playing is left untouched, including its loop flag and volume.
            if (!music.IsAlive() || !BackgroundMusicEnable || music!.IsPlaying)
            {
                return;
            }

            backgroundPausing = false;
            music.Loop = loop;
            // Resuming needs a source that is really paused; otherwise the music starts through
            // Play even when resume is true.
            if (resume && music.IsPaused)
            {
                music.UnPause();
            }
            else
            {
                music.Play();
            }

            // The volume argument scales the stored volume only without a fade: stored 0.5 and
            // argument 0.5 give 0.25. A fade climbs from 0 to the stored volume itself.
            if (fadein)
            {
                FadeInBackgroundMusic(fadeDuration);
            }
            else
            {
                music.Volume = BackgroundVolume * volume;
            }
        }

        /// <summary>Stops the music (after a fade when asked); <paramref name="onComplete"/> runs after the stop, or at once when nothing played.</summary>
        public void StopBackgroundMusic(bool fadeout, float fadeDuration, Action? onComplete)
        {
            AudioSource? music = backgroundMusic;
            if (!music.IsAlive() || !music!.IsPlaying)
            {
                onComplete?.Invoke();
                return;
            }

            if (!fadeout)
            {
                music.Stop();
                onComplete?.Invoke();
                return;
            }

            // The stop waits for the end of the fade. If the source is destroyed during it, the
            // fade ends early and onComplete is not called.
            FadeOutBackgroundMusic(fadeDuration, () =>
            {
                music.Stop();
                onComplete?.Invoke();
            });
        }

        public void PauseBackgroundMusic(bool fadeout, float fadeDuration)
        {
            AudioSource? music = backgroundMusic;
            if (!music.IsAlive() || !music!.IsPlaying)
            {
                return;
            }

            // Set as soon as the pause is requested, so with a fade it is already true while the
            // music is still audible. PlayBackgroundMusic clears it.
            backgroundPausing = true;
            if (fadeout)
            {
                FadeOutBackgroundMusic(fadeDuration, music.Pause);
            }
            else
            {
                music.Pause();
            }
        }

        public void FadeInBackgroundMusic(float duration, Action? callback = null) =>
            FadeInSound(backgroundMusic, BackgroundVolume, duration, callback);

        public void FadeOutBackgroundMusic(float duration, Action? callback = null) =>
            FadeOutSound(backgroundMusic, duration, callback);

        /// <summary>Plays <paramref name="clip"/> looping on a copy of the music source; none while the music is off.</summary>
        public AudioSource? Loop(AudioClip? clip)
        {
            if (!backgroundMusic.IsAlive() || !BackgroundMusicEnable)
            {
                return null;
            }

            // Copies the music source's whole scene object under this manager, so the loop keeps
            // the settings of the original and the main music is not disturbed. The caller keeps
            // the returned source to end it with StopLoop.
            SceneObject copy = Objects.Instantiate(backgroundMusic!.SceneObject, Transform);
            AudioSource? source = copy.GetComponent<AudioSource>();
            if (source == null)
            {
                Objects.Destroy(copy);
                return null;
            }

            source.Clip = clip;
            source.Loop = true;
            source.Volume = BackgroundVolume;
            source.Play();
            (loopAudios ??= new List<AudioSource>()).Add(source);
            return source;
        }

        public void StopLoop(AudioSource? source)
        {
            if (source == null)
            {
                return;
            }

            // Done before the alive check, so a source that was already destroyed still leaves the
            // list.
            loopAudios?.Remove(source);
            if (source.IsAlive())
            {
                source.Stop();
                Objects.Destroy(source.SceneObject);
            }
        }

        public void FadeInSound(AudioSource? audio, float toVolume, float duration, Action? callback = null) =>
            StartRoutine(Fade(audio, 0f, toVolume, duration, callback));

        /// <summary>
        /// The null start makes the fade begin at the source's current volume, so there is no jump
        /// when the music was already quieter than the stored volume.
        /// </summary>
        public void FadeOutSound(AudioSource? audio, float duration, Action? callback = null) =>
            StartRoutine(Fade(audio, null, 0f, duration, callback));

        public void PlaySoundEffect(AudioClip? audio, PlaySoundType playSoundType = PlaySoundType.None, float scaleVolume = 1f, int priovity = 0)
        {
            AudioSource? effect = soundEffect;
            if (!effect.IsAlive() || !SoundEffectEnable || audio == null)
            {
                return;
            }

            // New goes to a copy even when the shared source is idle, and leaves previousPriovity
            // alone.
            if (playSoundType == PlaySoundType.New)
            {
                PlayOnCopy(audio, scaleVolume);
                return;
            }

            if (!effect!.IsPlaying)
            {
                // An idle source forgets the last override, so the first Override after this start
                // is accepted whatever its priority.
                previousPriovity = int.MaxValue;
                PlayOn(effect, audio, scaleVolume);
                return;
            }

            // The shared source is busy here: Duplicate adds a copy, Override replaces the sound
            // if it is at least as strong, and None is dropped. After an override with priority 5,
            // one with 7 is ignored, while 5 or 3 takes over.
            switch (playSoundType)
            {
                case PlaySoundType.Duplicate:
                    PlayOnCopy(audio, scaleVolume);
                    break;
                case PlaySoundType.Override when priovity <= previousPriovity:
                    effect.Stop();
                    PlayOn(effect, audio, scaleVolume);
                    previousPriovity = priovity;
                    break;
            }
        }

        private void PlayOn(AudioSource source, AudioClip clip, float scaleVolume)
        {
            source.Volume = SoundEffectVolume;
            source.PlayOneShot(clip, scaleVolume);
        }

        // A copy of the effect source from the library pool, sent back once the clip has had time to end.
        private void PlayOnCopy(AudioClip clip, float scaleVolume)
        {
            AudioSource effect = soundEffect!;
            // The template is kept between calls so copies can be reused, and rebuilt when
            // soundEffect points to another source, since its factory clones the source it
            // captured.
            if (effectCopies == null || !ReferenceEquals(effectCopiesOf, effect))
            {
                effectCopiesOf = effect;
                effectCopies = new Template(effect.Name, () => Objects.Instantiate(effect.SceneObject));
            }

            SceneObject? copy = PoolManager.Instance.Spawn(
                effectCopies, null, effect.Transform.Position, effect.Transform.LocalScale, effect.Transform.LocalRotation, true);
            AudioSource? source = copy?.GetComponent<AudioSource>();
            if (source == null)
            {
                return;
            }

            // A copy that comes back from the pool may already carry this component, so it is
            // looked up before one is added.
            AutoDestroy back = copy!.GetComponent<AutoDestroy>() ?? copy.AddComponent<AutoDestroy>();
            // The extra tenth leaves a margin after the clip: a length of 2 gives a delay of 2.2.
            back.StartAutoDestroy(clip.Length * 1.1f, AutoDestroy.DestroyType.Pool);
            PlayOn(source, clip, scaleVolume);
        }

        // From the source's volume when no start is given.
        private IEnumerator Fade(AudioSource? audio, float? start, float to, float duration, Action? callback)
        {
            if (!audio.IsAlive())
            {
                // A missing source has no name to give.
                Log.Warning(string.Format("[SoundManager] Fade Sound Fall! Null audio {0}", "null"));
                yield break;
            }

            float from = start ?? audio!.Volume;

            float t = 0f;
            // With a duration of 0 or less the loop is skipped, so nothing is divided by zero and
            // the target volume is set at once. Otherwise the volume moves in a straight line:
            // from 0 to 0.8 over 1, it is 0.2 at t = 0.25.
            while (t < duration)
            {
                t += Clock.DeltaTime;
                // Checked again at each step because the source may have been destroyed while the
                // routine was waiting; the callback is then skipped.
                if (!audio.IsAlive())
                {
                    yield break;
                }

                audio!.Volume = from + ((to - from) * Clamp01(t / duration));
                yield return null;
            }

            if (!audio.IsAlive())
            {
                yield break;
            }

            // Sets the exact target before the callback, so a stop or pause passed in happens only
            // after the volume has arrived.
            audio!.Volume = to;
            callback?.Invoke();
        }

        /// <summary>
        /// Math.Clamp lets NaN through, so NaN is turned into 0 before it can reach a stored
        /// preference or a source.
        /// </summary>
        private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    }
}
