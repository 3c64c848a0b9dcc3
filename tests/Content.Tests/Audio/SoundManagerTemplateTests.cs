/*
 * Checks the sound manager's two audio sources, the playlist that runs on them, and generated
 * tones. The first two tests go through SoundManager's static members; the last reads a tone's
 * samples directly and needs no manager.
 */
using Content.Audio;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Audio;

namespace Content.Tests.Audio;

public sealed class SoundManagerTemplateTests : ContentTestBase
{
    [Fact]
    public void The_resource_makes_a_manager_whose_two_sources_follow_their_switches_and_never_loop()
    {
        SoundManager.MuteMusic(true);

        SoundManager manager = SoundManager.Instance!;

        AudioSource music = manager.bgmSource!;
        AudioSource effect = manager.effectSource!;
        Assert.Equal(SoundManagerTemplate.MusicName, music.Name);
        Assert.Equal(SoundManagerTemplate.EffectName, effect.Name);
        Assert.False(music.Loop);
        Assert.Equal(SoundState.BGM, music.GetComponent<SyncWithAudioSettings>()!.state);
        Assert.Equal(SoundState.Effect, effect.GetComponent<SyncWithAudioSettings>()!.state);
        Assert.False(music.Mute);
        Assert.True(effect.Mute);
        Assert.Same(manager.Transform, music.Transform.Parent);
    }

    [Fact]
    public void The_playlist_moves_on_with_the_template_sources()
    {
        AudioClip a = Tones.Make("a", 440f, 0.1f), b = Tones.Make("b", 660f, 0.1f);
        SoundManager.PlayBGM(new[] { a, b });
        // Read from the source, so the test holds whichever clip starts.
        AudioClip? first = SoundManager.BGMSource!.Clip;

        // 0.15 s outlasts the first 0.1 s clip but stops short of the 0.2 s both take, so the
        // other one should still be playing.
        Runtime.Advance(0.15f, 0.02f);

        Assert.NotSame(first, SoundManager.BGMSource.Clip);
        Assert.True(SoundManager.BGMSource.IsPlaying);
    }

    [Fact]
    public void Tones_are_the_asked_length_silent_at_the_ends_and_within_their_level()
    {
        AudioClip tone = Tones.Make("t", 440f, 0.5f, 0.3f);
        var samples = new float[tone.Frames];

        tone.Read(samples, 0);

        Assert.Equal(0.5f, tone.Length, 3);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1], 4);
        // Samples need not land exactly on a crest, so the peak may fall up to 0.05 short of the
        // 0.3 level but not exceed it.
        Assert.InRange(samples.Max(), 0.25f, 0.3f);
        Assert.InRange(samples.Min(), -0.3f, -0.25f);
    }
}
