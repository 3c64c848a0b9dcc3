/*
 * Exercises the static sound manager, its mute switches, its playlist loop and the vibration
 * setting on a scene built in code. The constructor registers a template under the manager's
 * resource name, and the manager is made from it when a test first reaches for it, so a test that
 * wants another template, or none, must change the registration before its first call. Tests then
 * call the static methods, step frames by hand and read the two audio sources. Muting reaches a
 * source only through a follower component beside it, which the templates can include or leave
 * out.
 */
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using PlayBGMComponent = Norva.Utilities.PlayBGM;
using PlayEffectComponent = Norva.Utilities.PlayEffect;

namespace Game.Tests.Audio;

public sealed class SoundManagerTests : GameTest
{
    /// <summary>
    /// At 0.02 s a frame, a default 0.1 s tone spans about five frames, enough for TracksOver to
    /// see its playback time rise before it drops.
    /// </summary>
    private const float Dt = 0.02f;

    public SoundManagerTests() => Resources.Register(SoundManager.ResourceName, Template(withSync: true));

    /// <summary>
    /// Makes a silent clip with one sample per millisecond: 0.1 s gives 100 samples at a rate of
    /// 1000.
    /// </summary>
    internal static AudioClip Tone(string name, float seconds = 0.1f) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The objects are built inside the delegate, so the template describes a whole manager with
    /// its two child sources. Without sync, Source gets a null state and adds no follower, which
    /// leaves nothing to react to the mute switches.
    /// </summary>
    internal static Template Template(bool withSync) => new(SoundManager.ResourceName, () =>
    {
        var root = new SceneObject("SoundManager");
        SoundManager manager = root.AddComponent<SoundManager>();
        manager.bgmSource = Source(root, "BGM", withSync ? SoundState.BGM : (SoundState?)null);
        manager.effectSource = Source(root, "Effect", withSync ? SoundState.Effect : (SoundState?)null);
        return root;
    });

    private static AudioSource Source(SceneObject parent, string name, SoundState? follows)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        AudioSource source = o.AddComponent<AudioSource>();
        if (follows is SoundState state)
        {
            o.AddComponent<SyncWithAudioSettings>().state = state;
        }

        return source;
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the follower already has its state
    /// when it is switched on. It stands for a source made after the manager.
    /// </summary>
    private static AudioSource Speaker(SoundState state)
    {
        var o = new SceneObject("Speaker");
        o.SetActive(false);
        AudioSource source = o.AddComponent<AudioSource>();
        o.AddComponent<SyncWithAudioSettings>().state = state;
        o.SetActive(true);
        return source;
    }

    // The playlist index each time a new track starts, over the given number of frames.
    private static List<int> TracksOver(int frames)
    {
        AudioSource music = SoundManager.BGMSource!;
        // The list opens with the track current at the call, so a span without any change still
        // gives one entry.
        var started = new List<int> { SoundManager.CurrentBGMIndex };
        float previous = music.Time;
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Dt);
            // A drop in playback time marks a new start. Comparing indexes instead would miss a
            // one-clip playlist, whose index stays at 0 on each repeat.
            if (music.Time < previous)
            {
                started.Add(SoundManager.CurrentBGMIndex);
            }

            previous = music.Time;
        }

        return started;
    }

    [Fact]
    public void A_fresh_install_has_music_effects_and_vibration_on_without_storing_anything()
    {
        Assert.False(SoundManager.GetBGMMute());
        Assert.False(SoundManager.GetMusicMute());
        Assert.True(VibrateManager.GetVibrateSetting());
        Assert.Equal(1f, SoundManager.GetBGMVolume());
        Assert.Equal(1f, SoundManager.GetMusicVolume());
        // Checked last, so it also covers the reads above: the defaults are answered without being
        // written to the preferences.
        Assert.False(Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void The_manager_is_made_from_its_template_once_and_survives_scene_loads()
    {
        Scenes.Register("Other", () => { });
        SoundManager first = SoundManager.Instance!;
        // Makes a second manager by hand. The frame after it gives the duplicate time to go away,
        // and the single instance counted at the end shows that it did.
        Objects.Instantiate(Template(withSync: true));
        Runtime.Frame(Dt);

        Scenes.Load("Other");

        Assert.Same(first, SoundManager.Instance);
        Assert.Single(Objects.FindAll<SoundManager>());
    }

    [Fact]
    public void Without_its_template_the_manager_is_missing_and_calls_do_nothing()
    {
        // Undoes the constructor's registration while no manager exists yet.
        Resources.Unregister(SoundManager.ResourceName);
        using var log = LogCapture.Install();

        SoundManager.PlayBGM(new[] { Tone("a") });
        SoundManager.PlayEffect(Tone("b"));
        SoundManager.ChangeBGM();

        Assert.Null(SoundManager.Instance);
        Assert.True(log.Count(LogType.Error) >= 1);
        Assert.Equal(0, log.Count(LogType.Exception));
    }

    /// <summary>
    /// The stored number is the reverse of the mute flag: 0 means muted and 1 means audible.
    /// Reading with a default of -1 makes a missing key fail instead of passing for either value.
    /// </summary>
    [Theory]
    [InlineData(SoundState.BGM, "BGM_Mute_Key")]
    [InlineData(SoundState.Effect, "Music_Mute_Key")]
    public void Muting_stores_0_and_only_the_following_sources_go_mute_at_once_and_when_made_later(SoundState state, string key)
    {
        AudioSource follower = state == SoundState.BGM ? SoundManager.BGMSource! : SoundManager.EffectSource!;
        AudioSource other = state == SoundState.BGM ? SoundManager.EffectSource! : SoundManager.BGMSource!;
        var heard = new List<bool>();
        SoundManager.OnBGMMuteStateChange += m => heard.Add(m);

        Mute(state, true);

        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.True(state == SoundState.BGM ? SoundManager.GetBGMMute() : SoundManager.GetMusicMute());
        Assert.True(follower.Mute);
        Assert.False(other.Mute);
        // This speaker is made after the switch was thrown, so it has to read the current setting
        // when enabled; waiting for the next change would leave it audible.
        Assert.True(Speaker(state).Mute);
        // Only the music switch raises this event. The list is compared before the switch is
        // turned back, while it can hold just the one true.
        Assert.Equal(state == SoundState.BGM ? new[] { true } : Array.Empty<bool>(), heard);

        Mute(state, false);

        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.False(follower.Mute);
    }

    /// <summary>
    /// MuteMusic works the effects switch in spite of its name; MuteBGM is the one for background
    /// music.
    /// </summary>
    private static void Mute(SoundState state, bool mute)
    {
        if (state == SoundState.BGM)
        {
            SoundManager.MuteBGM(mute);
        }
        else
        {
            SoundManager.MuteMusic(mute);
        }
    }

    [Fact]
    public void The_manager_never_mutes_its_own_sources()
    {
        // Replaces the constructor's template before the manager is first used. With both switches
        // muted and no followers, the sources must stay unmuted.
        Resources.Register(SoundManager.ResourceName, Template(withSync: false));

        SoundManager.MuteBGM(true);
        SoundManager.MuteMusic(true);

        Assert.False(SoundManager.BGMSource!.Mute);
        Assert.False(SoundManager.EffectSource!.Mute);
    }

    [Fact]
    public void A_destroyed_follower_stops_listening()
    {
        AudioSource speaker = Speaker(SoundState.BGM);
        // Destroys at once, not at the end of a frame, so the follower has let go before the
        // switch changes. The source's Mute flag can still be read afterwards.
        Objects.DestroyImmediate(speaker.SceneObject);

        SoundManager.MuteBGM(true);

        Assert.False(speaker.Mute);
    }

    [Theory]
    [InlineData("Sound_Key", true)]
    [InlineData("BGM_Key", false)]
    [InlineData("anything", false)]
    [InlineData("", false)]
    public void Any_key_but_the_effects_one_reports_the_music_switch(string key, bool effects)
    {
        // Muting only the music makes the two switches differ: the effects key still answers 1,
        // while the other keys answer the music's 0.
        SoundManager.MuteBGM(true);

        Assert.Equal(effects ? 1f : 0f, SoundManager.GetVolume(key));
    }

    [Fact]
    public void A_playlist_of_two_alternates_strictly_and_one_of_one_repeats()
    {
        AudioClip a = Tone("a"), b = Tone("b");

        SoundManager.PlayBGM(new[] { a, b });
        // 60 frames are 1.2 s, room for about twelve 0.1 s clips; asking for eight leaves slack
        // for frames spent between tracks.
        List<int> two = TracksOver(60);

        Assert.True(two.Count >= 8);
        for (int i = 1; i < two.Count; i++)
        {
            Assert.NotEqual(two[i - 1], two[i]);
        }

        SoundManager.PlayBGM(new[] { a });
        List<int> one = TracksOver(30);
        Assert.True(one.Count >= 4);
        Assert.All(one, index => Assert.Equal(0, index));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 7)]
    [InlineData(5, 11)]
    public void The_next_track_is_never_the_one_just_played_and_every_other_one_comes_up(int count, int seed)
    {
        // Seeding before PlayBGM makes the random choice of tracks repeatable.
        Platform.Random.InitState(seed);
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            clips[i] = Tone("t" + i, 0.04f);
        }

        SoundManager.PlayBGM(clips);
        // 600 frames are 12 s, which is 300 times the length of a 0.04 s clip, so even the
        // five-clip lists have ample draws to bring up each index.
        List<int> played = TracksOver(600);

        for (int i = 1; i < played.Count; i++)
        {
            Assert.NotEqual(played[i - 1], played[i]);
        }

        Assert.Equal(count, played.Distinct().Count());
    }

    [Fact]
    public void A_new_playlist_cuts_the_playing_track()
    {
        // Five-second clips cannot end within the one second played, so only the new PlayBGM call
        // can have changed the track. No frame runs after it, which shows that the switch happens
        // inside the call.
        AudioClip old = Tone("old", 5f);
        AudioClip[] next = { Tone("n1", 5f), Tone("n2", 5f) };
        SoundManager.PlayBGM(new[] { old });
        Runtime.Advance(1f, Dt);

        SoundManager.PlayBGM(next);

        AudioSource music = SoundManager.BGMSource!;
        Assert.Contains(music.Clip, next);
        Assert.Same(next[SoundManager.CurrentBGMIndex], music.Clip);
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void An_empty_playlist_is_no_playlist_and_the_loop_idles()
    {
        SoundManager.PlayBGM(new[] { Tone("a") });
        SoundManager.PlayBGM(Array.Empty<AudioClip>());
        // Capturing starts after both calls, so the empty log speaks for the idle loop alone.
        using var log = LogCapture.Install();

        Runtime.Advance(0.5f, Dt);

        Assert.Null(SoundManager.Instance!.bgmClips);
        Assert.False(SoundManager.BGMSource!.IsPlaying);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Stopping_drops_the_playlist_and_pausing_keeps_it_from_advancing()
    {
        SoundManager.PlayBGM(new[] { Tone("a"), Tone("b") });
        SoundManager.StopBGM();
        Runtime.Advance(0.5f, Dt);
        Assert.False(SoundManager.BGMSource!.IsPlaying);
        Assert.Null(SoundManager.Instance!.bgmClips);

        SoundManager.PlayBGM(new[] { Tone("a"), Tone("b") });
        SoundManager.PauseBGM();
        // Half a second is five times the clip's length. The loop must not take a paused source
        // for a finished track and move on.
        Runtime.Advance(0.5f, Dt);
        Assert.True(SoundManager.BGMSource.IsPaused);
        Assert.False(SoundManager.BGMSource.IsPlaying);
        Assert.True(SoundManager.IsBGMPaused);
    }

    [Fact]
    public void Effects_overlap_as_one_shots_and_still_play_while_muted()
    {
        SoundManager.MuteMusic(true);
        var backend = (NullAudioBackend)AudioSystem.Backend;
        // Voices are counted from this baseline. No frame runs before the second count, so the
        // one-second shots are all still live: three calls add one each and the null clip adds
        // none.
        int before = backend.LiveVoices;

        SoundManager.PlayEffect(Tone("shot", 1f));
        SoundManager.PlayMusic(Tone("click", 1f));
        SoundManager.PlayEffect(Tone("half", 1f), 0.5f);
        SoundManager.PlayEffect(null);

        Assert.Equal(before + 3, backend.LiveVoices);
        Assert.True(SoundManager.EffectSource!.IsPlaying);
    }

    [Fact]
    public void Vibration_follows_its_stored_switch()
    {
        VibrateManager.Vibrate();
        VibrateManager.SaveVibrateSetting(false);
        VibrateManager.Vibrate();

        // Of the two Vibrate calls only the first is counted, because the switch was saved as off
        // in between.
        Assert.Equal(1, Haptics.Count);
        Assert.Equal(0, Prefs.GetInt("QuarnVibrate", -1));
        Assert.False(VibrateManager.GetVibrateSetting());
        VibrateManager.SaveVibrateSetting(true);
        Assert.Equal(1, Prefs.GetInt("QuarnVibrate", -1));
    }

    [Fact]
    public void Scene_components_start_music_and_effects_when_enabled()
    {
        var o = new SceneObject("Scene sound");
        // Kept inactive until the clips are in place, since both components play on being enabled.
        // The effect takes its clip from the audio source, so that source must have one before the
        // copy.
        o.SetActive(false);
        PlayBGMComponent music = o.AddComponent<PlayBGMComponent>();
        music.AudioClips = new[] { Tone("theme", 5f) };
        PlayEffectComponent effect = o.AddComponent<PlayEffectComponent>();
        o.AddComponent<AudioSource>().Clip = Tone("ping", 5f);
        effect.CopyFromAudioSource();
        o.SetActive(true);

        Assert.Same(music.AudioClips[0], SoundManager.BGMSource!.Clip);
        Assert.True(SoundManager.EffectSource!.IsPlaying);

        // An empty list on the component leaves the manager's playlist alone, whereas handing an
        // empty array straight to PlayBGM clears it.
        music.AudioClips = Array.Empty<AudioClip>();
        music.Play();
        Assert.NotNull(SoundManager.Instance!.bgmClips);
    }
}
