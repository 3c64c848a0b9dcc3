/*
 * Exercises the click, toggle, sound-switch and spring buttons, and one helper that deletes
 * children. The constructor prepares what a tap needs: a sound manager resource, a screen of known
 * size and an event system. OnScreen then builds a button that is configured before it is enabled,
 * and a test drives it through Tap, through Click or by calling a pointer handler. Listeners
 * append to the shared calls list, so its order shows the order in which a button raises its
 * events. Time moves when a test runs frames through Runtime.
 */
using System.Numerics;
using Game.Tests.Audio;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.UI;
using Tavik;

namespace Game.Tests.Buttons;

public sealed class ButtonTests : GameTest
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Enabling a toggle already raises state events, so a test that is interested in clicks alone
    /// clears this list first.
    /// </summary>
    private readonly List<string> calls = new();

    public ButtonTests()
    {
        Resources.Register(SoundManager.ResourceName, SoundManagerTests.Template(withSync: true));
        Screen.SetSize(1080, 1920);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    private static NullAudioBackend Backend => (NullAudioBackend)AudioSystem.Backend;

    // A 200 x 100 image in the middle of the screen carrying the component, set up before it wakes.
    private static T OnScreen<T>(Action<T>? setUp = null)
        where T : Component, new()
    {
        SceneObject canvas = CanvasRoot(raycaster: true);
        UIRect rect = UIRect.Create("Button", canvas.Transform);
        rect.SizeDelta = new Vector2(200, 100);
        // The object stays inactive while setUp fills in the fields and adds listeners. A toggle
        // applies its state on enabling, so without this it would act on default values and its
        // first events would go unheard.
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<Image>();
        T component = rect.SceneObject.AddComponent<T>();
        setUp?.Invoke(component);
        rect.SceneObject.SetActive(true);
        return component;
    }

    /// <summary>
    /// Goes the whole way through the event system and raycaster. The point is the centre of the
    /// 1080 x 1920 screen, inside the 200 x 100 image, which spans 440 to 640 across and 910 to
    /// 1010 up.
    /// </summary>
    private static void Tap()
    {
        EventSystem.DefaultPointer.Press(new Vector2(540, 960));
        EventSystem.DefaultPointer.Release();
        Runtime.Frame(Dt);
    }

    /// <summary>
    /// Calls the handler directly, so neither the position on screen nor the raycast plays a part.
    /// </summary>
    private static void Click(UIButtonBase button) => button.OnPointerClick(new PointerEventData());

    /// <summary>
    /// Each listener sits on a different event, so the order of the entries is the order in which
    /// the toggle raises them, not the order of registration. Booleans are written as "True" and
    /// "False".
    /// </summary>
    private void Record(ToggleButton t)
    {
        t.onInteract.AddListener(() => calls.Add("interact"));
        t.onStateChangeInverse.AddListener(v => calls.Add("inverse:" + v));
        t.onStateChange.AddListener(v => calls.Add("change:" + v));
        t.onStateTrue.AddListener(() => calls.Add("true"));
        t.onStateFalse.AddListener(() => calls.Add("false"));
    }

    [Fact]
    public void A_tap_plays_the_click_sound_as_an_effect_and_raises_the_event_list()
    {
        AudioClip click = SoundManagerTests.Tone("click", 0.5f);
        CommonButton button = OnScreen<CommonButton>(b => b.interactSound = click);
        button.onInteract.AddListener(() => calls.Add("interact"));

        Tap();

        Assert.Equal(new[] { "interact" }, calls);
        Assert.Same(click, Backend.LastClip);
        Assert.True(SoundManager.EffectSource!.IsPlaying);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_not_code()
    {
        AudioClip click = SoundManagerTests.Tone("click");
        CommonButton button = OnScreen<CommonButton>(b => b.interactSound = click);
        button.onInteract.AddListener(() => calls.Add("interact"));
        button.SetInteractable(false);
        // Counted before the clicks, so the last assertion covers both the ignored clicks and
        // ClickInvoke, which raises the event without starting a clip.
        int started = Backend.Started;

        Tap();
        Click(button);
        Assert.Empty(calls);

        button.ClickInvoke();
        Assert.Equal(new[] { "interact" }, calls);
        Assert.Equal(started, Backend.Started);
    }

    [Fact]
    public void A_click_without_a_sound_makes_no_sound_manager()
    {
        // With the resource gone, the empty log serves as the evidence that a button without a
        // sound did not reach for the manager.
        Resources.Unregister(SoundManager.ResourceName);
        using var log = LogCapture.Install();
        CommonButton button = OnScreen<CommonButton>();
        button.onInteract.AddListener(() => calls.Add("interact"));

        Click(button);

        Assert.Equal(new[] { "interact" }, calls);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Enabling_a_toggle_applies_its_state_to_events_then_colours_then_sprites()
    {
        var tex = new Texture2D(2, 2);
        Sprite on = Sprite.Create(tex), off = Sprite.Create(tex);
        Image look = UIRect.Create("Look").SceneObject.AddComponent<Image>();
        ToggleButton toggle = OnScreen<ToggleButton>(t =>
        {
            t.currentState = true;
            t.updateColor = true;
            t.colorsUpdate = new[] { new ColorUpdate { target = look, activeColor = Color.Green, inActiveColor = Color.Red } };
            t.updateSprite = true;
            t.spriteUpdates = new[] { new SpriteUpdate { target = look, activeSprite = on, inActiveSprite = off } };
            Record(t);
            // Probes the order from inside an event: the sprite is not yet the active one when
            // onStateTrue runs, so the entry reads False, although it is set once enabling is
            // over.
            t.onStateTrue.AddListener(() => calls.Add("sprite at event:" + (look.Sprite == on)));
        });

        Assert.Equal(new[] { "inverse:False", "change:True", "true", "sprite at event:False" }, calls);
        Assert.Equal(Color.Green, look.Color);
        Assert.Same(on, look.Sprite);

        // The listeners stay attached. The tap turns the state off, so onStateTrue is not raised
        // and the sprite probe adds nothing.
        calls.Clear();
        Tap();

        Assert.Equal(new[] { "interact", "inverse:True", "change:False", "false" }, calls);
        Assert.False(toggle.currentState);
        Assert.Equal(Color.Red, look.Color);
        Assert.Same(off, look.Sprite);
    }

    [Fact]
    public void Looks_stay_unless_their_switch_is_set()
    {
        Image look = UIRect.Create("Look").SceneObject.AddComponent<Image>();
        look.Color = Color.Blue;
        // The colour array is filled but updateColor is not set, so enabling must leave the blue
        // alone.
        OnScreen<ToggleButton>(t => t.colorsUpdate = new[] { new ColorUpdate { target = look, activeColor = Color.Green } });

        Assert.Equal(Color.Blue, look.Color);
    }

    [Fact]
    public void Two_clicks_on_the_vibration_toggle_store_off_then_on_each_after_its_event()
    {
        VibrateToggleButton toggle = OnScreen<VibrateToggleButton>(Record);
        Assert.True(toggle.currentState);
        calls.Clear();
        // Reads the preference while the click is still being handled, and so records the value
        // from before the click: -1 for a missing key the first time, 0 the second.
        toggle.onInteract.AddListener(() => calls.Add("stored:" + Prefs.GetInt("QuarnVibrate", -1)));

        Click(toggle);
        Assert.Equal(0, Prefs.GetInt("QuarnVibrate", -1));
        Click(toggle);
        Assert.Equal(1, Prefs.GetInt("QuarnVibrate", -1));

        Assert.Equal(
            new[] { "interact", "stored:-1", "inverse:True", "change:False", "false", "interact", "stored:0", "inverse:False", "change:True", "true" },
            calls);
    }

    [Fact]
    public void A_music_toggle_shows_the_stored_switch_and_a_click_flips_it()
    {
        // The toggle shows whether music is audible, the inverse of the argument here: muting
        // gives a state of False.
        SoundManager.MuteBGM(true);
        SoundToggleButton toggle = OnScreen<SoundToggleButton>(t => t.state = SoundState.BGM);
        Assert.False(toggle.currentState);

        Click(toggle);

        Assert.True(toggle.currentState);
        // A stored 1 stands for sound on, whatever the key's name suggests, and goes with an
        // unmuted source.
        Assert.Equal(1, Prefs.GetInt(SoundManager.BGMMuteKey, -1));
        Assert.False(SoundManager.BGMSource!.Mute);
    }

    [Fact]
    public void An_effects_toggle_mutes_the_effects_switch_and_toggles_agree_when_enabled_again()
    {
        SoundToggleButton first = OnScreen<SoundToggleButton>(t => t.state = SoundState.Effect);
        SoundToggleButton second = OnScreen<SoundToggleButton>(t => t.state = SoundState.Effect);
        // While disabled, the second toggle takes no part in the click. Enabling it again is what
        // makes it pick up the stored switch.
        second.Enabled = false;

        Click(first);
        second.Enabled = true;

        // The effects switch is stored under MusicMuteKey, and the key for background music must
        // remain untouched.
        Assert.Equal(0, Prefs.GetInt(SoundManager.MusicMuteKey, -1));
        Assert.False(Prefs.HasKey(SoundManager.BGMMuteKey));
        Assert.False(second.currentState);
    }

    /// <summary>
    /// The locked button is added during set-up, so it is already on the object when the spring
    /// button is enabled.
    /// </summary>
    private static SpringButton Spring(bool withLockedButton = false) => OnScreen<SpringButton>(s =>
    {
        if (withLockedButton)
        {
            s.SceneObject.AddComponent<Platform.UI.Button>().Interactable = false;
        }
    });

    private static float ScaleX(SpringButton s) => s.Transform.LocalScale.X;

    [Fact]
    public void Press_and_release_bounce_to_about_1_1_and_back_in_real_time_even_when_time_stands_still()
    {
        SpringButton button = Spring();
        // With the scale at 0, a tween on game time would never leave 1, so reaching 1.1 proves
        // that the bounce uses real time.
        Clock.TimeScale = 0f;

        button.OnPointerDown(new PointerEventData());
        Runtime.Advance(0.1f, Dt);
        Assert.InRange(ScaleX(button), 1.05f, 1.12f);
        Runtime.Advance(0.15f, Dt);
        Assert.Equal(1.1f, ScaleX(button), 4);
        // The press sets the depth of the scale to 0, so code that reads the scale cannot expect
        // three equal parts.
        Assert.Equal(0f, button.Transform.LocalScale.Z);

        button.OnPointerUp(new PointerEventData());
        // Half-way through the release the scale may lie a little to either side of 1, hence a
        // range here and an exact value after another 0.3 seconds.
        Runtime.Advance(0.3f, Dt);
        Assert.InRange(ScaleX(button), 0.95f, 1.02f);
        Runtime.Advance(0.3f, Dt);
        Assert.Equal(1f, ScaleX(button), 4);
        Assert.False(button.isInteracting);
    }

    [Fact]
    public void Leaving_while_pressed_releases_and_coming_back_presses_again()
    {
        SpringButton button = Spring();
        button.OnPointerDown(new PointerEventData());
        Runtime.Advance(0.3f, Dt);

        button.OnPointerExit(new PointerEventData());
        Runtime.Advance(0.6f, Dt);
        Assert.Equal(1f, ScaleX(button), 4);

        // No new press is sent. The pointer was never released, only moved away, so entering alone
        // must bring the pressed scale back.
        button.OnPointerEnter(new PointerEventData());
        Runtime.Advance(0.3f, Dt);
        Assert.Equal(1.1f, ScaleX(button), 4);
    }

    [Fact]
    public void A_locked_interface_button_on_the_same_object_stops_the_bounce()
    {
        SpringButton button = Spring(withLockedButton: true);

        button.OnPointerDown(new PointerEventData());
        Runtime.Advance(0.3f, Dt);

        // A null tweener shows that the press was refused at the start, not begun and then undone.
        Assert.Null(button.down_tweener);
        Assert.False(button.isInteracting);
        Assert.Equal(1f, ScaleX(button), 4);
    }

    [Fact]
    public void A_kick_springs_around_the_rest_scale_and_disabling_restores_a_plain_scale()
    {
        SpringButton button = Spring();
        button.Active();
        Runtime.Frame(Dt);
        float peak = ScaleX(button);
        Assert.True(peak > 1.05f);

        float lowest = peak;
        // Thirty frames are half a second, long enough for the swing to pass below the rest scale
        // of 1.
        for (int i = 0; i < 30; i++)
        {
            Runtime.Frame(Dt);
            lowest = MathF.Min(lowest, ScaleX(button));
        }

        Assert.True(lowest < 1f);
        // Disabled in mid-swing, the button must return to exactly one on all three axes and leave
        // no motion in its spring.
        button.Enabled = false;
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(0f, button.spring!.v);
    }

    [Fact]
    public void After_a_finished_release_a_kick_springs_again_while_a_held_press_keeps_its_scale()
    {
        SpringButton button = Spring();
        button.OnPointerDown(new PointerEventData());
        Runtime.Advance(0.5f, Dt);
        // The press tween is still referenced long after reaching 1.1, because the button is held.
        // The release tween is cleared when it finishes, and after that a kick moves the scale
        // again.
        Assert.NotNull(button.down_tweener);
        Assert.Equal(1.1f, ScaleX(button), 4);

        button.OnPointerUp(new PointerEventData());
        Runtime.Advance(0.6f, Dt);
        Assert.Null(button.up_tweener);

        button.Active();
        Runtime.Frame(Dt);
        Assert.True(ScaleX(button) > 1.05f);
    }

    [Fact]
    public void Deleting_all_children_destroys_each_once_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("Parent");
        var children = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject("Child" + i);
            child.Transform.SetParent(parent.Transform, false);
            children.Add(child);
        }

        UIUtilities.DeleteAllChild(parent);
        // Deletion is deferred: the children still count until the frame has run, so callers must
        // not expect an empty parent straight away.
        Assert.Equal(3, parent.Transform.ChildCount);

        Runtime.Frame(Dt);

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.False(c.IsAlive()));
    }
}
