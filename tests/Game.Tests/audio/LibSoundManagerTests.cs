/*
 * Checks the shared SoundManager base class with a music source and an effect source placed in the
 * scene. Effects go through PlaySoundEffect, whose play type and priority decide whether a sound
 * is dropped, cuts the current one or plays on a pooled copy; music has its own play, pause, stop,
 * fade and loop calls. Switches and volumes live in Prefs. NullAudioBackend makes no sound but
 * counts voices and remembers the last clip, while Runtime moves the clock so that clips end and
 * fades progress.
 */
using Norva.Lib.Common;
using Platform;
using Platform.Audio;

namespace Game.Tests.Audio;

/// <summary>
/// An empty subclass closes the generic base over itself, which gives the tests a concrete
/// component to add and a type through which to reach its nested enum and keys.
/// </summary>
public sealed class PlacedSoundManager : SoundManager<PlacedSoundManager>
{
}

public sealed class LibSoundManagerTests : GameTest
{
    private const float Dt = 0.02f;
    private readonly PlacedSoundManager manager;

    public LibSoundManagerTests()
    {
        var root = new SceneObject("Sounds");
        // Kept inactive until both sources are assigned, so that the manager wakes with them in
        // place.
        root.SetActive(false);
        manager = root.AddComponent<PlacedSoundManager>();
        manager.backgroundMusic = Child(root, "Music");
        manager.soundEffect = Child(root, "Effect");
        root.SetActive(true);
    }

    private static NullAudioBackend Backend => (NullAudioBackend)AudioSystem.Backend;

    private static AudioSource Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<AudioSource>();
    }

    private static AudioClip Tone(string name, float seconds = 1f) => SoundManagerTests.Tone(name, seconds);

    private AudioSource Music => manager.backgroundMusic!;

    [Fact]
    public void An_override_cuts_an_effect_started_on_an_idle_source_whatever_its_priority()
    {
        manager.PlaySoundEffect(Tone("first"));

        // A lower number is a stronger priority, so 1000 is very weak. It still wins, because a
        // sound started on an idle source leaves no priority that would block an override.
        manager.PlaySoundEffect(Tone("second"), PlacedSoundManager.PlaySoundType.Override, 1f, 1000);

        Assert.Equal("second", Backend.LastClip!.Name);
        Assert.Equal(1, Backend.LiveVoices);
        Assert.Equal(1000, manager.previousPriovity);
    }

    [Fact]
    public void A_weaker_override_and_a_plain_effect_are_dropped_while_one_sounds()
    {
        manager.PlaySoundEffect(Tone("idle"));
        manager.PlaySoundEffect(Tone("strong"), PlacedSoundManager.PlaySoundType.Override, 1f, 1);
        int started = Backend.Started;

        // Priority 2 loses to the 1 that is sounding. The plain effect is dropped despite its 0,
        // since its type gives it no right to interrupt.
        manager.PlaySoundEffect(Tone("weak"), PlacedSoundManager.PlaySoundType.Override, 1f, 2);
        manager.PlaySoundEffect(Tone("plain"), PlacedSoundManager.PlaySoundType.None, 1f, 0);

        Assert.Equal(started, Backend.Started);
        Assert.Equal("strong", Backend.LastClip!.Name);
        Assert.Equal(1, manager.previousPriovity);
    }

    [Fact]
    public void The_idle_source_forgets_the_last_priority()
    {
        manager.PlaySoundEffect(Tone("strong", 0.1f), PlacedSoundManager.PlaySoundType.Override, 1f, 1);
        // The 0.1 s clip has ended by now, so the source is idle when the next effect starts. Had
        // the priority 1 been remembered, the override with 9 would be dropped.
        Runtime.Advance(0.2f, Dt);

        manager.PlaySoundEffect(Tone("later", 1f));
        manager.PlaySoundEffect(Tone("weak"), PlacedSoundManager.PlaySoundType.Override, 1f, 9);

        Assert.Equal("weak", Backend.LastClip!.Name);
    }

    [Fact]
    public void Duplicates_overlap_on_pooled_copies_that_go_back_to_the_pool_after_the_clip()
    {
        // Occupies the effect source, so the duplicate has to sound beside it: two voices, one of
        // them on a copy.
        manager.PlaySoundEffect(Tone("base"));

        manager.PlaySoundEffect(Tone("dup", 0.5f), PlacedSoundManager.PlaySoundType.Duplicate, 0.5f, 0);

        Assert.Equal(2, Backend.LiveVoices);
        PooledSoundCopy copy = FindCopy();
        Assert.True(copy.Object.ActiveSelf);

        // The 0.5 s clip is over at 0.54 s but the copy is still out; it goes back by 0.58 s, so
        // the return comes slightly after the clip ends.
        Runtime.Advance(0.54f, Dt);
        Assert.True(copy.Object.ActiveSelf);
        Runtime.Advance(0.04f, Dt);
        Assert.False(copy.Object.ActiveSelf);

        manager.PlaySoundEffect(Tone("new", 0.5f), PlacedSoundManager.PlaySoundType.New, 1f, 0);
        Assert.True(copy.Object.ActiveSelf);
        // Still one copy in total: the second sound took the returned copy from the pool instead
        // of creating another.
        Assert.Equal(1, CountCopies());
    }

    private readonly record struct PooledSoundCopy(SceneObject Object);

    private PooledSoundCopy FindCopy()
    {
        foreach (AudioSource s in Objects.FindAll<AudioSource>(true))
        {
            // A copy keeps the name of the source it was made from, so the original has to be
            // ruled out by reference.
            if (s != manager.soundEffect && s != manager.backgroundMusic && s.Name == "Effect")
            {
                return new PooledSoundCopy(s.SceneObject);
            }
        }

        throw new InvalidOperationException("no copy");
    }

    /// <summary>
    /// The original effect source shares the name and is subtracted.
    /// </summary>
    private int CountCopies() => Objects.FindAll<AudioSource>(true).Count(s => s.Name == "Effect") - 1;

    [Fact]
    public void New_plays_on_a_copy_even_when_the_source_is_idle()
    {
        manager.PlaySoundEffect(Tone("fresh"), PlacedSoundManager.PlaySoundType.New, 1f, 0);

        Assert.False(manager.soundEffect!.IsPlaying);
        Assert.Equal(1, Backend.LiveVoices);
        Assert.Equal(1, CountCopies());
    }

    [Fact]
    public void Switches_and_volumes_are_stored_and_a_zero_volume_reads_as_off()
    {
        Assert.True(manager.BackgroundMusicEnable);
        Assert.True(manager.SoundEffectEnable);

        manager.BackgroundVolume = 0f;
        manager.SoundEffectVolume = 2f;

        // The switch reads as off because the volume is 0, yet the stored switch stays 1, so the
        // two settings remain separate.
        Assert.False(manager.BackgroundMusicEnable);
        Assert.Equal(1, Prefs.GetInt(PlacedSoundManager.BackgroundMusicEnableKey, 1));
        // A volume of 2 is cut to 1 before it is stored and applied.
        Assert.Equal(1f, Prefs.GetFloat(PlacedSoundManager.SoundEffectVolumeKey));
        Assert.Equal(1f, manager.soundEffect!.Volume);

        manager.SoundEffectEnable = false;
        int started = Backend.Started;
        manager.PlaySoundEffect(Tone("muted"));
        Assert.Equal(started, Backend.Started);
        Assert.Equal(0, Prefs.GetInt(PlacedSoundManager.SoundEffectEnableKey, 1));
    }

    [Fact]
    public void The_music_switch_pauses_and_restarts_the_music_and_setting_it_again_does_nothing()
    {
        Music.Clip = Tone("theme", 10f);
        // The arguments are, in order: resume from a pause, fade in, fade length in seconds, loop,
        // and volume.
        manager.PlayBackgroundMusic(false, false, 1f, true, 1f);
        Runtime.Advance(1f, Dt);

        manager.BackgroundMusicEnable = false;
        Assert.True(Music.IsPaused);
        Assert.True(manager.backgroundPausing);
        // With the switch off, a request to play leaves the music paused.
        manager.PlayBackgroundMusic(true, false, 1f, true, 1f);
        Assert.True(Music.IsPaused);

        manager.BackgroundMusicEnable = true;
        Assert.True(Music.IsPlaying);
        // Switching back on starts the theme from 0 rather than from the 1 s mark where it was
        // paused.
        Assert.Equal(0f, Music.Time);
        Assert.False(manager.backgroundPausing);

        int started = Backend.Started;
        manager.BackgroundMusicEnable = true;
        Assert.Equal(started, Backend.Started);
    }

    [Fact]
    public void Resuming_picks_the_music_up_where_it_paused()
    {
        Music.Clip = Tone("theme", 10f);
        manager.PlayBackgroundMusic(false, false, 1f, false, 0.5f);
        Assert.Equal(0.5f, Music.Volume);
        Runtime.Advance(1f, Dt);
        manager.PauseBackgroundMusic(false, 0f);
        float at = Music.Time;

        // Resuming keeps the position but takes the new loop argument: the first call passed
        // false, and the source loops after this one.
        manager.PlayBackgroundMusic(true, false, 1f, true, 1f);

        Assert.True(Music.IsPlaying);
        Assert.Equal(at, Music.Time);
        Assert.True(Music.Loop);
    }

    [Fact]
    public void Stopping_with_nothing_playing_still_completes_and_a_fade_out_completes_after_the_fade()
    {
        int completed = 0;
        // The callback fires inside the call even with nothing to stop, so code waiting for it is
        // not left hanging.
        manager.StopBackgroundMusic(true, 1f, () => completed++);
        Assert.Equal(1, completed);

        Music.Clip = Tone("theme", 10f);
        manager.PlayBackgroundMusic(false, false, 1f, true, 1f);
        manager.StopBackgroundMusic(true, 0.5f, () => completed++);
        Runtime.Advance(0.3f, Dt);
        Assert.Equal(1, completed);
        // 0.3 s of a 0.5 s fade from 1 leaves about 0.4; the range allows for frame steps.
        Assert.InRange(Music.Volume, 0.3f, 0.5f);

        Runtime.Advance(0.3f, Dt);
        Assert.Equal(2, completed);
        Assert.False(Music.IsPlaying);
        Assert.Equal(0f, Music.Volume);
    }

    [Fact]
    public void A_fade_in_climbs_in_scaled_time_to_the_stored_volume()
    {
        manager.BackgroundVolume = 0.8f;
        Music.Clip = Tone("theme", 10f);
        manager.PlayBackgroundMusic(false, true, 1f, true, 1f);
        Clock.TimeScale = 0.5f;

        Runtime.Advance(1f, Dt);
        // One real second at half speed is 0.5 s of a 1 s fade, so the volume is about half of
        // 0.8, or 0.4. The next 1.1 s bring the scaled total to 1.05 s and the fade ends exactly
        // at 0.8.
        Assert.InRange(Music.Volume, 0.35f, 0.45f);
        Runtime.Advance(1.1f, Dt);
        Assert.Equal(0.8f, Music.Volume);
    }

    [Fact]
    public void A_fade_of_a_missing_source_is_logged_with_null_and_ends()
    {
        using var log = LogCapture.Install();
        bool called = false;

        // A null source ends the fade with a warning and without the callback, so a caller must
        // not count on completion here.
        manager.FadeOutSound(null, 1f, () => called = true);
        Runtime.Advance(1.5f, Dt);

        Assert.True(log.ContainsExactly(LogType.Warning, "[SoundManager] Fade Sound Fall! Null audio null"));
        Assert.False(called);
        Assert.Equal(0, log.Count(LogType.Exception));
    }

    [Fact]
    public void Loops_play_on_copies_of_the_music_source_only_while_the_music_is_on()
    {
        manager.BackgroundVolume = 0.6f;
        AudioSource? loop = manager.Loop(Tone("rain", 0.2f));

        Assert.NotNull(loop);
        Assert.True(loop!.Loop);
        Assert.Equal(0.6f, loop.Volume);
        Assert.Same(manager.Transform, loop.Transform.Parent);
        // 0.5 s is more than twice the 0.2 s clip, so a source still playing must have looped.
        Runtime.Advance(0.5f, Dt);
        Assert.True(loop.IsPlaying);

        manager.StopLoop(loop);
        // The stopped copy is destroyed with the next frame, not inside StopLoop.
        Runtime.Frame(Dt);
        Assert.False(loop.IsAlive());
        Assert.Empty(manager.loopAudios!);
        manager.StopLoop(null);

        StoredPrefExtensionOff();
        Assert.Null(manager.Loop(Tone("wind")));
    }

    /// <summary>
    /// Writes the stored switch directly instead of through BackgroundMusicEnable, so nothing tells
    /// the manager; Loop returns null because it sees the stored value when called.
    /// </summary>
    private static void StoredPrefExtensionOff() => StoredPrefExtension.SetBool(PlacedSoundManager.BackgroundMusicEnableKey, false);
}
