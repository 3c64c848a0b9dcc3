/*
 * Tests AudioSource, AudioClip and Haptics against NullAudioBackend, which makes no sound but
 * counts voices and keeps their time. A test starts sounds on a source, moves the world on with
 * Runtime.Advance in steps of Dt, and then looks at IsPlaying and the number of live voices. Time
 * checks stop a little before and a little after a clip's end, so that they do not depend on how
 * the step on the boundary rounds.
 */
using Platform.Audio;
using Platform.Tests.Core;

namespace Platform.Tests.AudioTests;

public sealed class AudioTests : WorldTest
{
    private const float Dt = 0.02f;

    /// <summary>
    /// One channel at 1000 samples a second makes one sample last one millisecond, so 0.5 seconds
    /// gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    private static AudioSource Source(AudioClip? clip = null)
    {
        AudioSource s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Reads the property at each call, so after a Reset the checks look at the back end then in
    /// force. The cast throws if a different back end is installed.
    /// </summary>
    private static NullAudioBackend Backend() => (NullAudioBackend)AudioSystem.Backend;

    [Fact]
    public void A_clip_plays_for_exactly_its_length_on_the_null_back_end()
    {
        AudioSource s = Source(Clip("shot", 1f));
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(1, Backend().LiveVoices);

        // After 0.98 s the one-second clip still has 0.02 s to go; the next 0.04 s brings the
        // total to 1.02 s, past its end.
        Runtime.Advance(0.98f, Dt);
        Assert.True(s.IsPlaying);
        Runtime.Advance(0.04f, Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Backend().LiveVoices);
    }

    [Fact]
    public void A_reset_leaves_the_null_back_end_with_nothing_heard()
    {
        Source(Clip("shot", 1f)).Play();
        Runtime.Reset();

        Assert.Equal(0, Backend().LiveVoices);
        Assert.Equal(0, Backend().Started);
        Assert.Null(Backend().LastClip);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        AudioSource s = Source(Clip("engine", 0.5f));
        s.Loop = true;
        s.Play();
        Runtime.Advance(1.3f, Dt);
        Assert.True(s.IsPlaying);
        // Two full rounds of 0.5 s fit into 1.3 s, which leaves 0.3 s in the third.
        Assert.Equal(0.3f, s.Time, 2);
    }

    [Fact]
    public void One_shots_overlap_and_keep_the_source_playing_until_the_last_ends()
    {
        // The source has no clip, so the one-shots alone keep it playing. The first runs from 0 to
        // 0.5 s and the second from 0.3 to 0.8 s: at 0.6 s one voice is left, at 0.85 s none.
        AudioSource s = Source();
        s.PlayOneShot(Clip("a", 0.5f), 0.5f);
        Runtime.Advance(0.3f, Dt);
        s.PlayOneShot(Clip("b", 0.5f));
        Assert.Equal(2, Backend().LiveVoices);

        Runtime.Advance(0.3f, Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, Backend().LiveVoices);
        Runtime.Advance(0.25f, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_new_play_cuts_the_clip_but_leaves_the_one_shots()
    {
        AudioSource s = Source(Clip("music", 2f));
        s.Play();
        s.PlayOneShot(Clip("click", 1f));
        Runtime.Advance(0.5f, Dt);
        s.Clip = Clip("other", 0.2f);
        s.Play();
        // The two voices are the new clip and the click. The new clip ends at 0.7 s, so at 0.8 s
        // only the click is heard, and at 1.1 s that is over too. Had the first clip gone on for
        // its 2 s, the last check would fail.
        Assert.Equal(2, Backend().LiveVoices);
        Runtime.Advance(0.3f, Dt);
        Assert.True(s.IsPlaying);
        Runtime.Advance(0.3f, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_there()
    {
        AudioSource s = Source(Clip("music", 1f));
        s.Play();
        Runtime.Advance(0.4f, Dt);
        s.Pause();
        Assert.False(s.IsPlaying);
        // Two seconds pass, twice the clip's length, and the time stays at 0.4 s. After UnPause,
        // 0.58 s more reaches 0.98 s and a further 0.04 s passes the end.
        Runtime.Advance(2f, Dt);
        Assert.Equal(0.4f, s.Time, 2);

        s.UnPause();
        Assert.True(s.IsPlaying);
        Runtime.Advance(0.58f, Dt);
        Assert.True(s.IsPlaying);
        Runtime.Advance(0.04f, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_ends_everything_and_a_disabled_source_falls_silent()
    {
        AudioSource s = Source(Clip("music", 1f));
        s.Play();
        s.PlayOneShot(Clip("click", 1f));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Backend().LiveVoices);

        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Backend().LiveVoices);
    }

    [Fact]
    public void Mute_silences_the_voice_while_its_time_runs()
    {
        AudioSource s = Source(Clip("music", 1f));
        s.Volume = 0.8f;
        s.Play();
        // The number of voices started so far is passed as the voice to look up, which works here
        // because just one has been started.
        Assert.Equal(0.8f, Backend().VolumeOf(Backend().Started), 4);
        s.Mute = true;
        Assert.Equal(0f, Backend().VolumeOf(Backend().Started), 4);
        Runtime.Advance(1.1f, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_time_is_real_time_and_ignores_the_time_scale()
    {
        // With the scale at zero game time stands still, so the clip can end only if the voices
        // run on unscaled time.
        Clock.TimeScale = 0f;
        AudioSource s = Source(Clip("jingle", 0.5f));
        s.Play();
        Runtime.Advance(0.6f, Dt);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Polls its source every frame and starts the next clip once the last has ended. The index
    /// begins at -1 so that the first update picks clip 0, and the remainder brings it back to 0
    /// after the last clip.
    /// </summary>
    private sealed class Playlist : Component
    {
        public AudioSource Source = null!;
        public AudioClip[] Clips = Array.Empty<AudioClip>();
        public readonly List<(string Clip, float At)> Played = new();
        private int index = -1;

        protected internal override void Update()
        {
            if (!Source.IsPlaying)
            {
                index = (index + 1) % Clips.Length;
                Source.Clip = Clips[index];
                Source.Play();
                Played.Add((Clips[index].Name, Clock.UnscaledTime));
            }
        }
    }

    [Fact]
    public void A_playlist_goes_on_to_the_next_track_when_one_ends()
    {
        AudioSource s = Source();
        Playlist list = s.SceneObject.AddComponent<Playlist>();
        list.Source = s;
        list.Clips = new[] { Clip("one", 0.5f), Clip("two", 0.7f), Clip("three", 0.3f) };

        // The tracks start at about 0, 0.5, 1.2, 1.5 and 2.0 s, and the sixth would come at about
        // 2.7 s, so five are noted. A start can fall a frame late, hence the gaps are compared to
        // one decimal only.
        Runtime.Advance(2.2f, Dt);

        Assert.Equal(new[] { "one", "two", "three", "one", "two" }, list.Played.Select(p => p.Clip));
        float[] starts = list.Played.Select(p => p.At).ToArray();
        Assert.Equal(0.5f, starts[1] - starts[0], 1);
        Assert.Equal(0.7f, starts[2] - starts[1], 1);
        Assert.Equal(0.3f, starts[3] - starts[2], 1);
    }

    [Fact]
    public void A_generated_clip_makes_its_samples_on_demand_and_is_silent_past_its_end()
    {
        // The generator writes each sample's own position, which makes the offset passed to it
        // visible in the result. Reading 6 samples from frame 7 of a 10-frame clip gives 7, 8 and
        // 9, then zeros and not 10, 11 and 12.
        AudioClip tone = AudioClip.Generated("tone", 0.01f, (buffer, start, channels, rate) =>
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] = start + i;
            }
        }, 1, 1000);

        Assert.Equal(10, tone.Frames);
        Assert.Equal(0.01f, tone.Length, 5);
        var buffer = new float[6];
        tone.Read(buffer, 7);
        Assert.Equal(new float[] { 7, 8, 9, 0, 0, 0 }, buffer);
    }

    [Fact]
    public void Vibration_does_nothing_but_is_counted()
    {
        int heard = 0;
        Haptics.Vibrated += () => heard++;
        Haptics.Vibrate();
        Haptics.Vibrate();
        Assert.Equal(2, Haptics.Count);
        Assert.Equal(2, heard);

        Runtime.Reset();
        Assert.Equal(0, Haptics.Count);
    }
}
