/*
 * Checks a sound manager that plays clips through a pool of audio sources and controls them by
 * track. Manager builds one with a chosen pool size, and tests follow the sources that Play
 * returns as the runtime advances or as volume, mute and pause change. Volumes and mutes set after
 * a sound has started must still reach it.
 */
using Platform.Audio;
using Platform.Feedback;
using Platform.Tests.Core;

namespace Platform.Tests.FeedbackTests;

public sealed class FeedbackSoundManagerTests : WorldTest
{
    private const float Dt = 0.02f;

    /// <summary>
    /// One channel at 1000 samples per second: 0.1 s gives 100 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    private static FeedbackSoundManager Manager(int size)
    {
        var o = new SceneObject("Feedback sounds");
        // The object stays inactive until poolSize is set, so activation sees the chosen size.
        o.SetActive(false);
        FeedbackSoundManager m = o.AddComponent<FeedbackSoundManager>();
        m.poolSize = size;
        o.SetActive(true);
        return m;
    }

    [Fact]
    public void Sounds_take_free_sources_the_pool_grows_when_all_are_busy_and_ended_ones_are_reused()
    {
        FeedbackSoundManager m = Manager(2);
        Assert.Same(m, FeedbackSoundManager.Current);

        AudioSource a = m.Play(Clip("a", 0.1f))!;
        AudioSource b = m.Play(Clip("b", 1f))!;
        AudioSource c = m.Play(Clip("c", 1f))!;

        Assert.Equal(3, m.SourceCount);
        Assert.NotSame(a, b);
        Assert.NotSame(b, c);
        // 0.2 s outlasts the 0.1 s clip but not the 1 s ones, so a's source alone is free again.
        Runtime.Advance(0.2f, Dt);
        Assert.Same(a, m.Play(Clip("d", 1f)));
        Assert.Null(m.Play(null));
    }

    [Fact]
    public void Track_volumes_and_mutes_scale_their_sounds_and_the_master_scales_all()
    {
        FeedbackSoundManager m = Manager(2);
        AudioSource music = m.Play(Clip("theme", 5f), SoundTrack.Music, 0.5f, loop: true)!;
        AudioSource hit = m.Play(Clip("hit", 5f), SoundTrack.Sfx)!;

        m.SetVolume(SoundTrack.Music, 0.5f);
        m.SetVolume(SoundTrack.Master, 0.8f);
        m.SetMute(SoundTrack.Sfx, true);

        // Sound, track and master multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, music.Volume, 4);
        Assert.True(music.Loop);
        Assert.True(hit.Mute);
        Assert.False(music.Mute);
    }

    [Fact]
    public void Pause_resume_and_stop_act_on_one_track_or_on_all()
    {
        FeedbackSoundManager m = Manager(2);
        AudioSource music = m.Play(Clip("theme", 5f), SoundTrack.Music)!;
        AudioSource ui = m.Play(Clip("tap", 5f), SoundTrack.UI)!;

        m.PauseTrack(SoundTrack.Music);
        Assert.True(music.IsPaused);
        Assert.True(m.IsPlaying(SoundTrack.UI));
        Assert.False(m.IsPlaying(SoundTrack.Music));

        m.ResumeTrack(SoundTrack.Music);
        Assert.True(music.IsPlaying);

        m.StopAll();
        Assert.False(m.IsPlaying(SoundTrack.Master));
        Assert.False(ui.IsPlaying);
    }
}
