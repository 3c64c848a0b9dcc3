/*
 * Tests the in-game HUD: the magazine icons, the reload text, the skill widgets, the counter of
 * destroyed cars, the health bar and the combo display. Helpers build a small object tree for each
 * widget, and a frame is run where start-up code has to bind the widget to its gun, level or event
 * source. The tests then shoot, reload, dispatch an event or invoke a delegate, and read what is
 * shown. Icon flights and reloads move on when a test advances the runtime, so the amounts
 * advanced mark the limits being checked. Several tests end by destroying the widget to check that
 * it has stopped listening.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.GamePlay.UI;
using DunVortle.Shoot;
using DunVortle.UI;
using Game.Tests.Audio;
using Game.Tests.Weapons;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.Feedback;
using Platform.UI;
using Tavik.UI;

namespace Game.Tests.Hud;

/// <summary>A feedback that only counts how often it was played.</summary>
public sealed class CountingFeedback : Feedback
{
    public int Plays;

    /// <summary>
    /// The restart flag isn't looked at, so a replay of a running feedback counts like a first
    /// play.
    /// </summary>
    protected override void OnPlay(bool restart) => Plays++;

    protected override void OnUpdate(float progress)
    {
    }

    protected override void OnStop()
    {
    }
}

public sealed class HudTests : WeaponWorld
{
    /// <summary>
    /// Shared by the tests so that icons can be checked by reference for carrying exactly this
    /// sprite.
    /// </summary>
    private static readonly Sprite BulletSprite = Sprite.Create(new Texture2D(4, 4), name: "bullet");

    private static Template BulletIcon() => new("BulletIcon", () =>
    {
        UIRect root = UIRect.Create("BulletIcon");
        UIRect fake = UIRect.Create("Fake", root.Transform);
        UIRect real = UIRect.Create("Real", root.Transform);
        MagazineBulletDisplay icon = root.SceneObject.AddComponent<MagazineBulletDisplay>();
        icon.fakeBullet = fake.SceneObject.AddComponent<Image>();
        icon.realBullet = real.SceneObject.AddComponent<Image>();
        // An icon at rest must not spin, because Home rejects one whose real bullet is rotating.
        // Rotation belongs to the ejection.
        real.SceneObject.AddComponent<AutoRotate>().RotateOnStart = false;
        return root.SceneObject;
    });

    /// <summary>
    /// MagazineDisplay.Init isn't given a display and has to find one itself. A test must therefore
    /// call this helper before it binds a gun, unless it wants the case without a display.
    /// </summary>
    private static MagazineDisplay Magazine()
    {
        UIRect root = UIRect.Create("Magazine");
        MagazineDisplay display = root.SceneObject.AddComponent<MagazineDisplay>();
        display.bulletProtoform = BulletIcon();
        display.bulletsContainer = UIRect.Create("Bullets", root.Transform).Transform;
        return display;
    }

    /// <summary>
    /// Makes a gun without a player, so binding it to the display is left to the test.
    /// </summary>
    private static CharacterGun LooseGun(int magazine)
    {
        CharacterGun gun = Objects.Instantiate(GunTemplate(null, g =>
        {
            g.magazineSize = magazine;
            // Shoot fires its shots back to back with no frame between them, so the gun must not
            // need a pause after a shot.
            g.fireRate = 0f;
        })).GetComponent<CharacterGun>()!;
        Frame();
        return gun;
    }

    private static void Shoot(CharacterGun gun, int shots)
    {
        for (int i = 0; i < shots; i++)
        {
            gun.ShootAtWithoutShakeCamera(Vector3.One);
        }

        Frame();
    }

    /// <summary>
    /// True only for a bullet fully at rest: shown, at its origin, unrotated, opaque, not spinning
    /// and with no flight pending. The comparisons are exact, so a restore has to set these values
    /// outright and not just come close. A leftover disposeSequence counts as a failure because a
    /// running flight would hide the icon later.
    /// </summary>
    private static bool Home(MagazineBulletDisplay icon)
    {
        Image real = icon.realBullet!;
        return real.SceneObject.ActiveSelf && real.Transform.LocalPosition == Vector3.Zero
            && real.Transform.LocalRotation == Quaternion.Identity && real.Color.a == 1f
            && !real.GetComponent<AutoRotate>()!.IsRotating && icon.disposeSequence == null;
    }

    /// <summary>
    /// One entry per icon in index order, where false means ejected, whether the icon is still
    /// flying or already hidden.
    /// </summary>
    private static bool[] Real(MagazineDisplay display) => display.bullets.Select(Home).ToArray();

    [Fact]
    public void A_shot_ejects_the_icon_of_its_bullet_and_a_full_reload_brings_all_back_home_even_in_flight()
    {
        MagazineDisplay display = Magazine();
        CharacterGun gun = LooseGun(6);
        MagazineDisplay.Init(gun, 6, BulletSprite);
        Frame();

        Assert.Equal(6, display.bullets.Length);
        Assert.All(display.bullets, b => Assert.Same(BulletSprite, b.fakeBullet!.Sprite));
        Assert.All(display.bullets, b => Assert.Same(BulletSprite, b.realBullet!.Sprite));
        Assert.Equal(6, display.bulletsContainer!.ChildCount);

        Shoot(gun, 1);
        // Icons leave from index 0 upwards, so the first shot of a full magazine clears the first
        // entry.
        Assert.Equal(new[] { false, true, true, true, true, true }, Real(display));
        Shoot(gun, 5);
        // A new bool array holds only false, so this expects the whole magazine to be gone.
        Assert.Equal(new bool[6], Real(display));

        // Mid-flight: moved and fading, still shown.
        Runtime.Advance(1f, Step);
        Image first = display.bullets[0].realBullet!;
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.True(first.Color.a < 1f);

        gun.MakeMagazineFull();
        // Checked without running a frame: the refill has to put the icons back within the call,
        // although their flights are only half done.
        Assert.All(display.bullets, b => Assert.True(Home(b)));

        // The killed flights do not come back to hide their icons.
        Runtime.Advance(2.5f, Step);
        // The 2.5 s just advanced are longer than a flight of about 2 s, so a flight that had
        // survived the refill would have hidden its icon by now.
        Assert.All(display.bullets, b => Assert.True(Home(b)));
    }

    [Fact]
    public void An_ejected_icon_lands_hidden_after_its_flight_in_scaled_time_only()
    {
        MagazineDisplay display = Magazine();
        CharacterGun gun = LooseGun(3);
        MagazineDisplay.Init(gun, 3, BulletSprite);
        Frame();
        // With the scale at 0, the 3 s advanced below exceed a whole flight, yet the icon has to
        // stay visible and fully opaque.
        Clock.TimeScale = 0f;

        Shoot(gun, 1);
        Runtime.Advance(3f, Step);
        Image real = display.bullets[0].realBullet!;
        Assert.True(real.SceneObject.ActiveSelf);
        Assert.Equal(1f, real.Color.a);

        Clock.TimeScale = 1f;
        // Counted from the moment the scale is back at 1, the icon is still shown at 1.9 s and
        // hidden by 2.1 s, which puts the length of the flight at about 2 s.
        Runtime.Advance(1.9f, Step);
        Assert.True(real.SceneObject.ActiveSelf);
        Runtime.Advance(0.2f, Step);
        Assert.False(real.SceneObject.ActiveSelf);
        Assert.False(real.GetComponent<AutoRotate>()!.IsRotating);
    }

    [Fact]
    public void A_partial_refill_restores_only_the_refilled_icons_so_the_next_shot_ejects_the_right_one()
    {
        MagazineDisplay display = Magazine();
        CharacterGun gun = LooseGun(6);
        MagazineDisplay.Init(gun, 6, BulletSprite);
        Frame();

        Shoot(gun, 4);
        gun.AddBulletToMagazine(2);
        Assert.Equal(4, gun.currentMagazine);
        // Four shots clear icons 0 to 3 and leave two rounds. Adding two makes four, and the icons
        // restored are 3 and 2, the ones next to the rounds still loaded, so the gaps stay
        // together at the low end.
        Assert.Equal(new[] { false, false, true, true, true, true }, Real(display));

        Shoot(gun, 1);
        // The icon to eject is the magazine size minus the rounds loaded before the shot, here 6 -
        // 4 = 2. Had the refill restored icons 0 and 1 instead, this shot would hit one that was
        // already gone.
        Assert.Equal(new[] { false, false, false, true, true, true }, Real(display));
    }

    [Fact]
    public void Init_without_a_display_does_nothing_and_a_rebind_leaves_the_old_gun_unheard()
    {
        CharacterGun first = LooseGun(3);
        // No display exists yet, so both this call and AssignToUI have to pass quietly. Errors are
        // counted in the log as well, since a failure may be logged instead of thrown.
        MagazineDisplay.Init(first, 3, BulletSprite);
        first.AssignToUI();
        Assert.Equal(0, Logs.Count(LogType.Error) + Logs.Count(LogType.Exception));

        MagazineDisplay display = Magazine();
        MagazineDisplay.Init(first, 3, BulletSprite);
        CharacterGun second = LooseGun(2);
        // Rebinds the display, through the gun's own call, from a gun with three rounds to one
        // with two.
        second.AssignToUI();
        Frame();

        Assert.Same(second, display.currentGun);
        Assert.Equal(2, display.bullets.Length);
        // The container may hold just the two new icons. Leftovers of the first gun would show up
        // here even if the bullets array were right.
        Assert.Equal(2, display.bulletsContainer!.ChildCount);
        // A shot from the gun that was bound before must leave the icons alone, or two guns would
        // drive one display.
        Shoot(first, 1);
        Assert.Equal(new[] { true, true }, Real(display));
        Shoot(second, 1);
        Assert.Equal(new[] { false, true }, Real(display));

        Objects.Destroy(display.SceneObject);
        Frame();
        // The second gun outlives its display. Its shot and refill must not reach the destroyed
        // icons, which would show up as logged errors.
        Shoot(second, 1);
        second.MakeMagazineFull();
        Assert.Equal(0, Logs.Count(LogType.Error) + Logs.Count(LogType.Exception));
    }

    private static (GamePlayUI Root, SceneObject ReloadText) HudRoot()
    {
        UIRect root = UIRect.Create("GamePlayUI");
        GamePlayUI hud = root.SceneObject.AddComponent<GamePlayUI>();
        hud.skillUIContainer = UIRect.Create("Skills", root.Transform).Transform;
        hud.reloadText = UIRect.Create("ReloadText", root.Transform).SceneObject;
        // The text starts hidden, so a test that finds it active knows that a reload request
        // switched it on.
        hud.reloadText.SetActive(false);
        return (hud, hud.reloadText);
    }

    private PlayerController Player(int magazine, float reloadTime)
    {
        var root = new SceneObject("Player") { Layer = Layers.NameToLayer("Player") };
        // The player is built inactive and switched on after its last component is added, so code
        // that runs on activation finds the hand, the states and the controller in place.
        root.SetActive(false);
        root.AddComponent<Platform.Animation.Animator>();
        PlayerData data = root.AddComponent<PlayerData>();
        var hand = new SceneObject("RightHand");
        hand.Transform.SetParent(root.Transform, false);
        data.rightHand = hand.Transform;
        var machine = new SceneObject("Machine");
        machine.Transform.SetParent(root.Transform, false);
        machine.AddComponent<PlayerContext>();
        machine.AddComponent<PlayerStateMachine>();
        // Marks the state the machine is to start in.
        machine.AddComponent<PlayerCrounchState>().isDefault = true;
        machine.AddComponent<PlayerShootState>();
        machine.AddComponent<PlayerReloadState>();
        machine.AddComponent<PlayerDeadState>();
        PlayerController player = root.AddComponent<PlayerController>();
        root.SetActive(true);
        // The weapon is spawned once the player is active, and the frame after it lets the gun
        // start before a test uses it.
        data.SpawnWeapon(GunTemplate(null, g =>
        {
            g.magazineSize = magazine;
            g.reloadTime = reloadTime;
            g.fireRate = 0f;
        }));
        Frame();
        return player;
    }

    [Fact]
    public void The_players_gun_binds_the_magazine_and_a_reload_shows_the_text_until_the_refill()
    {
        // The test never calls MagazineDisplay.Init. The display has to be there first, because
        // the player's own weapon set-up is expected to bind it.
        MagazineDisplay display = Magazine();
        (GamePlayUI _, SceneObject reloadText) = HudRoot();
        PlayerController player = Player(magazine: 2, reloadTime: 1f);
        Frame();
        Assert.Same(player.Gun, display.currentGun);
        Assert.Equal(2, display.bullets.Length);

        player.Gun!.ShootAtThenCheckForReload(Vector3.One, Vector3.Zero);
        // The second shot empties the magazine of two, and the check that follows it starts the
        // reload.
        player.Gun.ShootAtThenCheckForReload(Vector3.One, Vector3.Zero);
        Frame();
        Assert.True(reloadText.ActiveSelf);
        Assert.Equal(new[] { false, false }, Real(display));

        // The reload takes 1 s: at 0.9 s the text still stands, and at 1.1 s the refill has hidden
        // it and brought both icons back.
        Runtime.Advance(0.9f, Step);
        Assert.True(reloadText.ActiveSelf);
        Runtime.Advance(0.2f, Step);
        Assert.False(reloadText.ActiveSelf);
        Assert.Equal(new[] { true, true }, Real(display));
    }

    [Fact]
    public void The_reload_text_outlasts_its_duration_until_any_refill_and_then_stops_listening()
    {
        (GamePlayUI _, SceneObject reloadText) = HudRoot();
        PlayerController player = Player(magazine: 3, reloadTime: 0.1f);

        GamePlayUI.ShowReloadText(0.1f);
        GamePlayUI.ShowReloadText(0.1f);
        // Ten times the requested duration goes by and the text is still up, so the refill ends it
        // and not the timer. The request is made twice to see that repeated calls leave nothing
        // behind.
        Runtime.Advance(1f, Step);
        Assert.True(reloadText.ActiveSelf);

        // An ability's refill hides it too.
        player.Gun!.AddBulletToMagazine(1);
        Assert.False(reloadText.ActiveSelf);

        // The text is switched on by hand, not by a request. If a listener from either of the two
        // earlier requests were left, the next refill would hide it again.
        reloadText.SetActive(true);
        player.Gun.MakeMagazineFull();
        Assert.True(reloadText.ActiveSelf);
    }

    [Fact]
    public void Skill_widgets_are_copied_under_the_roots_container_and_a_missing_template_gives_none()
    {
        // Asked before a HUD root exists, so there is no container to spawn into and the result is
        // null. The same call gives a widget once HudRoot has run.
        Assert.Null(GamePlayUI.SpawnSkillUI(new Template("Skill", () => new SceneObject("Skill"))));
        (GamePlayUI root, SceneObject _) = HudRoot();

        SceneObject? made = GamePlayUI.SpawnSkillUI(new Template("Skill", () => new SceneObject("Skill")));

        Assert.Null(GamePlayUI.SpawnSkillUI(null));
        Assert.Same(root.skillUIContainer, made!.Transform.Parent);
    }

    private static Template Node() => new("Node", () =>
    {
        var node = new SceneObject("Node");
        var mark = new SceneObject("Destroyed");
        mark.Transform.SetParent(node.Transform, false);
        // The mark isn't switched off here, so finding no marks in a fresh counter shows that the
        // set-up code hides them.
        node.AddComponent<CarDestroyNode>().destroyedIcon = mark;
        return node;
    });

    /// <summary>
    /// Builds a level with the given number of vehicles and a counter that reads it. The cars are
    /// bare objects because only their number matters.
    /// </summary>
    private static CurrentLevelCarDestroyDisplay Counter(int vehicles)
    {
        var level = new LevelData { Name = "Level" };
        for (int i = 0; i < vehicles; i++)
        {
            level.CarsInLevel.Add(new CarInfo { Car = new Template("Car", () => new SceneObject("Car")) });
        }

        // The level data is in place before the counter is created, so the counter can take its
        // number of nodes from it at start-up.
        new SceneObject("Run").AddComponent<GameContext>().CurrentLevelData = level;
        var o = new SceneObject("CarCounter");
        CurrentLevelCarDestroyDisplay counter = o.AddComponent<CurrentLevelCarDestroyDisplay>();
        counter.nodeProtoform = Node();
        counter.nodesContainer = new SceneObject("Nodes").Transform;
        counter.nodesContainer.SetParent(o.Transform, false);
        Frame();
        Frame();
        return counter;
    }

    private static int Marked(CurrentLevelCarDestroyDisplay counter) => counter.nodes.Count(n => n.destroyedIcon!.ActiveSelf);

    [Fact]
    public void The_counter_has_a_node_per_vehicle_marks_one_per_car_destroyed_and_no_more_than_it_has()
    {
        CurrentLevelCarDestroyDisplay counter = Counter(8);
        Assert.Equal(8, counter.nodes.Length);
        Assert.Equal(0, Marked(counter));

        // Nine cars are reported to a counter with eight nodes. The ninth must neither raise the
        // count above 8 nor reach past the last node.
        for (int i = 0; i < 9; i++)
        {
            new EC_EnemyCarDestroy(null, true, false).Dispatch();
        }

        Assert.Equal(8, Marked(counter));
        Assert.Equal(8, counter.currentCarDestroyed);
        // The log entry is written for each report, including the ninth that changes nothing, so
        // the limit applies after the event has been received.
        Assert.Equal(9, Logs.Entries.Count(e => e.Text == "CurrentLevelCarDestroyDisplay - Count"));
    }

    [Fact]
    public void A_level_clear_marks_every_node_and_a_new_count_starts_unmarked()
    {
        CurrentLevelCarDestroyDisplay counter = Counter(8);
        new EC_EnemyCarDestroy(null, true, false).Dispatch();
        // One node is marked already, and the clear fills in the other seven and sets the count to
        // 8 as well.
        new EC_LevelClear(0).Dispatch();
        Assert.Equal(8, Marked(counter));
        Assert.Equal(8, counter.currentCarDestroyed);

        // A new count replaces the eight nodes with three and starts from zero. The frame comes
        // before the child count so that the old nodes are gone by then.
        counter.SetCount(3);
        Frame();
        Assert.Equal(3, counter.nodesContainer!.ChildCount);
        Assert.Equal(0, Marked(counter));
        counter.Increase();
        Assert.Equal(1, Marked(counter));

        Objects.Destroy(counter.SceneObject);
        Frame();
        // The listener lists are static and shared, so a subscription left behind by a destroyed
        // counter would carry over into other tests.
        Assert.Equal(0, GamePlayEventResolver<EC_EnemyCarDestroy>.ListenerCount);
        Assert.Equal(0, GamePlayEventResolver<EC_LevelClear>.ListenerCount);
    }

    /// <summary>
    /// The fill is hit points divided by the maximum, so 150 of 300 gives 0.5. The bar hides at
    /// zero, below zero, and when the maximum is zero too, a case where the division has no usable
    /// result.
    /// </summary>
    [Theory]
    [InlineData(0, 300, false, 0f)]
    [InlineData(150, 300, true, 0.5f)]
    [InlineData(-20, 300, false, 0f)]
    [InlineData(0, 0, false, 0f)]
    public void The_health_bar_shows_the_share_of_hit_points_left_and_hides_at_none(int hp, int max, bool shown, float fill)
    {
        var car = new SceneObject("Car");
        // The car stays inactive, since the test needs nothing from its controller but the
        // OnLoseHP delegate.
        car.SetActive(false);
        EnemyCarController controller = car.AddComponent<EnemyCarController>();
        UIRect bar = UIRect.Create("HealthBar");
        HealthBarUI health = bar.SceneObject.AddComponent<HealthBarUI>();
        health.carController = controller;
        health.healthBorder = UIRect.Create("Border", bar.Transform).SceneObject.AddComponent<Image>();
        health.healthImage = UIRect.Create("Fill", bar.Transform).SceneObject.AddComponent<Image>();
        // The bar subscribes during this frame. Without a subscriber the delegate would be null
        // and the Invoke below would throw.
        Frame();

        controller.OnLoseHP!.Invoke(hp, max);

        Assert.Equal(shown, health.healthImage.SceneObject.ActiveSelf);
        Assert.Equal(shown, health.healthBorder.SceneObject.ActiveSelf);
        // The fill of a hidden bar isn't checked, so the expected 0 in those rows carries no
        // meaning.
        if (shown)
        {
            Assert.Equal(fill, health.healthImage.FillAmount, 4);
        }

        Objects.Destroy(bar.SceneObject);
        Frame();
        // A C# delegate field becomes null when its last handler is removed, so null proves that
        // the destroyed bar has unsubscribed.
        Assert.Null(controller.OnLoseHP);
    }

    /// <summary>
    /// Holds a combo system and its display, wired together, with a counting feedback in place of a
    /// real animation.
    /// </summary>
    private sealed class ComboScene
    {
        public ComboScene(bool withMap = true)
        {
            Resources.Register(SoundManager.ResourceName, SoundManagerTests.Template(withSync: false));
            System = new SceneObject("Combo").AddComponent<EnemyKillComboSystem>();
            UIRect root = UIRect.Create("ComboUI");
            Display = root.SceneObject.AddComponent<EnemyKillComboSystemUI>();
            Text = UIRect.Create("Text", root.Transform).SceneObject.AddComponent<RichText>();
            Display.comboText = new TextComponentWraper { Pyxo_Text = Text };
            Display.progressBar = UIRect.Create("Bar", root.Transform).SceneObject;
            Display.comboProgress = UIRect.Create("Fill", Display.progressBar.Transform).SceneObject.AddComponent<Image>();
            Display.comboIcon = UIRect.Create("Icon", root.Transform).SceneObject.AddComponent<Image>();
            Display.scaleFb = root.SceneObject.AddComponent<FeedbackPlayer>();
            // Sits on the same object as the feedback player, and its count rises each time the
            // display plays the punch.
            Feedback = root.SceneObject.AddComponent<CountingFeedback>();
            // A recognizable sprite is set before the display starts, so a test can tell whether a
            // rank has replaced it.
            Display.comboProgress.Sprite = SceneSprite;
            if (withMap)
            {
                // The map covers None and C alone, which leaves S as the rank without an entry.
                // None gets its own look and clip so that applying it by mistake would be noticed.
                Display.comboUIMap = new ComboUIMap
                {
                    [ComboRank.None] = new ComboUIInfo { IconSprite = Sprite("none"), ProgressSprite = Sprite("none"), AudioClip = SoundManagerTests.Tone("none") },
                    [ComboRank.C] = new ComboUIInfo { IconSprite = Sprite("c-icon"), ProgressSprite = Sprite("c-bar"), AudioClip = CClip },
                };
            }

            // Lets the display start and subscribe before a test invokes the system's events.
            Frame();
        }

        public static Sprite SceneSprite { get; } = Sprite("scene");

        public static AudioClip CClip { get; } = SoundManagerTests.Tone("c");

        public EnemyKillComboSystem System { get; }

        public EnemyKillComboSystemUI Display { get; }

        public RichText Text { get; }

        public CountingFeedback Feedback { get; }

        /// <summary>
        /// Not the opposite of Hidden: each wants its three parts in the same state, so a display
        /// that is half switched off fails both.
        /// </summary>
        public bool Shown => Text.SceneObject.ActiveSelf && Display.comboIcon!.SceneObject.ActiveSelf && Display.progressBar!.ActiveSelf;

        public bool Hidden => !Text.SceneObject.ActiveSelf && !Display.comboIcon!.SceneObject.ActiveSelf && !Display.progressBar!.ActiveSelf;

        /// <summary>
        /// The method shares its name with the type, so the type has to be written with its
        /// namespace here; the short name would mean the method.
        /// </summary>
        private static Sprite Sprite(string name) => Platform.UI.Sprite.Create(new Texture2D(2, 2), name: name);
    }

    [Fact]
    public void The_combo_text_and_punch_follow_changes_only_and_a_zero_hides_the_display()
    {
        var scene = new ComboScene();
        Assert.True(scene.Hidden);
        var texts = new List<string>();
        var backend = (NullAudioBackend)AudioSystem.Backend;
        int started = backend.Started;

        scene.System.onComboUpdate.Invoke(1, ComboRank.None);
        texts.Add(scene.Text.Text);
        // Repeats the first update unchanged. Three updates with two distinct counts must give two
        // punches, not three.
        scene.System.onComboUpdate.Invoke(1, ComboRank.None);
        scene.System.onComboUpdate.Invoke(2, ComboRank.None);
        texts.Add(scene.Text.Text);

        Assert.Equal(new[] { "Combo X1", "Combo X2" }, texts);
        Assert.Equal(2, scene.Feedback.Plays);
        Assert.True(scene.Shown);

        // Rank None is the shown rank already: the scene's look stays and no sound plays.
        Assert.Same(ComboScene.SceneSprite, scene.Display.comboProgress!.Sprite);
        Assert.Equal(started, backend.Started);

        scene.System.onComboUpdate.Invoke(0, ComboRank.None);
        Assert.True(scene.Hidden);
        // The timer sets the fill directly, even while the display is hidden.
        scene.System.onComboTimerUpdate.Invoke(0.25f);
        Assert.Equal(0.25f, scene.Display.comboProgress.FillAmount);
    }

    [Fact]
    public void A_new_rank_takes_its_look_and_sound_once_and_a_rank_missing_from_the_map_changes_nothing()
    {
        var scene = new ComboScene();
        scene.System.onComboUpdate.Invoke(3, ComboRank.C);
        var backend = (NullAudioBackend)AudioSystem.Backend;
        Assert.Equal("c-bar", scene.Display.comboProgress!.Sprite!.Name);
        Assert.Equal("c-icon", scene.Display.comboIcon!.Sprite!.Name);
        Assert.Same(ComboScene.CClip, backend.LastClip);
        // Taken after C has made its sound, so the checks below look for further starts only.
        int started = backend.Started;

        scene.System.onComboUpdate.Invoke(4, ComboRank.C);
        // The zero carries rank None, which has a clip in the map, but the display must stay
        // silent and still regard C as the rank shown. That is why the return to C in the next
        // update is silent too.
        scene.System.onComboUpdate.Invoke(0, ComboRank.None);
        scene.System.onComboUpdate.Invoke(1, ComboRank.C);
        Assert.Equal(started, backend.Started);

        // S has no entry, so the text moves on to the new count while the sprites of C stay, no
        // sound starts and no error is logged.
        scene.System.onComboUpdate.Invoke(9, ComboRank.S);
        Assert.Equal("Combo X9", scene.Text.Text);
        Assert.Equal("c-bar", scene.Display.comboProgress.Sprite!.Name);
        Assert.Equal(started, backend.Started);
        Assert.Equal(0, Logs.Count(LogType.Error) + Logs.Count(LogType.Exception));
    }
}
