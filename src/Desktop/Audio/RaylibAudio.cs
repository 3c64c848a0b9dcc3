/*
 * Turns requests to play clips into raylib sounds or streams, each known to the caller by an
 * integer id. Play chooses between the two kinds, and the other calls look the id up and use the
 * raylib functions for that kind. Update has to run regularly while streams play, because it
 * refills their buffers. A converted sound is cached on its clip and shared through aliases, while
 * stopped voices and aliases go onto spare stacks for reuse. The maps and sample buffers are
 * shared without locks, so calls must not overlap.
 */
using System.Runtime.InteropServices;
using Platform;
using Platform.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays the platform's voices through raylib. Short clips become one sound each, played through aliases
/// so that one-shots overlap; long clips, loops and voices that start part-way are streamed from the clip.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Clips longer than this many seconds are streamed rather than held as a sound.</summary>
    public const float StreamAbove = 8f;

    /// <summary>
    /// Frames in one stream buffer, about 93 ms at 44100 Hz. Two are queued at a time, so a longer
    /// gap between updates than both can cover lets the sound run dry.
    /// </summary>
    private const int StreamFrames = 4096;

    /// <summary>
    /// A voice leaves this map only through Stop, even when its clip has already played to the end.
    /// </summary>
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private readonly List<AudioClip> loaded = new();
    private readonly List<int> ended = new();
    /// <summary>
    /// Scratch space for Feed, interleaved and sized for stereo. All streams share it, since each
    /// Feed hands its samples over before returning.
    /// </summary>
    private float[] mix = new float[StreamFrames * 2];
    private short[] pcm = new short[StreamFrames * 2];
    private int next;

    /// <summary>
    /// raylib applies this size to streams loaded afterwards, so it is set before any exist, and it
    /// matches the frame count Feed passes.
    /// </summary>
    public RaylibAudio() => Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);

    public string Name => "raylib";

    /// <summary>
    /// Returns the new voice's id, or 0 for an empty clip. Ids count up from 1, and the other calls
    /// ignore an id they don't know, so passing 0 to them does nothing.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop, float startTime)
    {
        if (clip.Frames == 0)
        {
            return 0;
        }

        Voice v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        // A 3 second clip from the start is a sound, but the same clip from 1.5 seconds is a
        // stream. A start of 0.01 seconds or less is dropped, and the sound plays from its
        // beginning.
        bool stream = loop || startTime > 0.01f || clip.Length > StreamAbove;
        if (stream)
        {
            v.IsStream = true;
            // At 44100 Hz a start of 1.5 seconds is frame 66150. A start past the end lands on the
            // frame count, which Feed turns into silence, or into a wrap to 0 for a loop.
            v.Cursor = Math.Clamp((int)(startTime * clip.Frequency), 0, clip.Frames);
            v.Stream = Raylib.LoadAudioStream((uint)clip.Frequency, 16, (uint)clip.Channels);
            Raylib.SetAudioStreamVolume(v.Stream, volume);

            // Two buffers queued before it starts, then topped up every frame.
            Feed(v);
            Feed(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            v.IsStream = false;
            ClipSound sound = SoundOf(clip);
            v.Owner = sound;
            // Each overlapping one-shot needs an alias of its own; the aliases share the sound's
            // samples.
            v.Alias = sound.Spare.Count > 0 ? sound.Spare.Pop() : Raylib.LoadSoundAlias(sound.Sound);
            // A reused alias still has the volume of its last use, so it is set before playing.
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.PlaySound(v.Alias);
        }

        int id = ++next;
        voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        // The id is removed before the release, so a second Stop finds nothing and can't touch the
        // Voice once it serves another id.
        if (!voices.Remove(voice, out Voice? v))
        {
            return;
        }

        Release(v);
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out Voice? v))
        {
            // Update skips paused streams by this flag.
            v.Paused = true;
            if (v.IsStream)
            {
                Raylib.PauseAudioStream(v.Stream);
            }
            else
            {
                Raylib.PauseSound(v.Alias);
            }
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out Voice? v))
        {
            v.Paused = false;
            if (v.IsStream)
            {
                Raylib.ResumeAudioStream(v.Stream);
            }
            else
            {
                Raylib.ResumeSound(v.Alias);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out Voice? v))
        {
            if (v.IsStream)
            {
                Raylib.SetAudioStreamVolume(v.Stream, volume);
            }
            else
            {
                Raylib.SetSoundVolume(v.Alias, volume);
            }
        }
    }

    public void Update()
    {
        foreach (KeyValuePair<int, Voice> kv in voices)
        {
            Voice v = kv.Value;
            if (v.IsStream && !v.Paused)
            {
                // More than one buffer may have drained since the last call; each Feed refills
                // one.
                while (Raylib.IsAudioStreamProcessed(v.Stream))
                {
                    Feed(v);
                }
            }
        }
    }

    public void Shutdown()
    {
        // The ids are copied first because Stop removes entries from the map. Stopping also
        // returns every alias in use to its sound, so the loop below can unload them all before
        // the sound they share.
        ended.Clear();
        ended.AddRange(voices.Keys);
        foreach (int id in ended)
        {
            Stop(id);
        }

        foreach (AudioClip clip in loaded)
        {
            if (clip.BackendData is ClipSound s)
            {
                while (s.Spare.Count > 0)
                {
                    Raylib.UnloadSoundAlias(s.Spare.Pop());
                }

                Raylib.UnloadSound(s.Sound);
            }

            clip.BackendData = null;
            clip.BackendOwner = null;
        }

        loaded.Clear();
    }

    /// <summary>
    /// The caller must have taken the voice out of the map already, or two ids could end up sharing
    /// one object. A stream is unloaded here, while an alias is kept for the next play.
    /// </summary>
    private void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            v.Stream = default;
        }
        else
        {
            Raylib.StopSound(v.Alias);
            v.Owner!.Spare.Push(v.Alias);
            v.Owner = null;
        }

        v.Clip = null;
        spare.Push(v);
    }

    // The clip's samples as one sound, made the first time the clip plays.
    private ClipSound SoundOf(AudioClip clip)
    {
        // The owner check keeps this backend from using data that another one left on the clip.
        if (clip.BackendOwner == this && clip.BackendData is ClipSound known)
        {
            return known;
        }

        int count = clip.Frames * clip.Channels;
        var samples = new float[count];
        clip.Read(samples, 0);
        // Native memory gives the wave a fixed address. raylib copies the samples while loading,
        // so the block can be freed straight after.
        short* data = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
        try
        {
            for (int i = 0; i < count; i++)
            {
                data[i] = ToPcm(samples[i]);
            }

            var wave = new Wave
            {
                // raylib counts frames here (one sample per channel each), whatever the field's name.
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var made = new ClipSound { Sound = Raylib.LoadSoundFromWave(wave) };
            clip.BackendData = made;
            clip.BackendOwner = this;
            loaded.Add(clip);
            return made;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    // The next buffer of a streamed voice: the clip from its cursor, wrapped when looping, silence past the end.
    private void Feed(Voice v)
    {
        AudioClip clip = v.Clip!;
        int channels = clip.Channels;
        int need = StreamFrames * channels;
        // Two channels need 8192 samples and fit from the start; six need 24576 and make both
        // arrays grow together.
        if (mix.Length < need)
        {
            mix = new float[need];
            pcm = new short[need];
        }

        Span<float> buffer = mix.AsSpan(0, need);
        int filled = 0;
        // A loop of 3000 frames starting at 0 takes 3000, wraps, then takes 1096 and leaves the
        // cursor there. Play turns empty clips away, so each pass moves forward.
        while (filled < StreamFrames)
        {
            int left = clip.Frames - v.Cursor;
            if (left <= 0)
            {
                if (!v.Loop)
                {
                    // The scratch buffer still holds older samples, so the rest must be cleared to
                    // be silent.
                    buffer[(filled * channels)..].Clear();
                    break;
                }

                v.Cursor = 0;
                left = clip.Frames;
            }

            int take = Math.Min(left, StreamFrames - filled);
            clip.Read(buffer.Slice(filled * channels, take * channels), v.Cursor);
            v.Cursor += take;
            filled += take;
        }

        for (int i = 0; i < need; i++)
        {
            pcm[i] = ToPcm(mix[i]);
        }

        fixed (short* p = pcm)
        {
            Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    /// <summary>
    /// Clamping keeps loud samples from overflowing: 1.5 becomes 32767, and 0.5 becomes 16383.
    /// </summary>
    private static short ToPcm(float f) => (short)(Math.Clamp(f, -1f, 1f) * short.MaxValue);

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly Stack<Sound> Spare = new();
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public bool Paused;
        public bool IsStream;
        /// <summary>
        /// The next frame to read, counted in frames and not samples; only streams use it.
        /// </summary>
        public int Cursor;
        public AudioStream Stream;
        public Sound Alias;
        public ClipSound? Owner;
    }
}
