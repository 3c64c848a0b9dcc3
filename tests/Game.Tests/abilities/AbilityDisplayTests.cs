/*
 * Drives AbilityDisplay through its cycle of cast, active time, expiry and cooldown by pressing it
 * and advancing the runtime in fixed steps. Display() builds the button with its bars and a slot
 * pointing at it, and Probe records which hooks the cycle calls and in what order. The ready list
 * collects the event raised when the cooldown ends. The cast flag and the activation callback are
 * static, so several tests check that they are released when a cycle ends early.
 */
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.GamePlay;
using Game.Tests.Audio;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Game.Tests.Abilities;

public class AbilityDisplayTests : DataWorld
{
    private const float Dt = 0.05f;

    /// <summary>An ability that writes down what the display asks of it.</summary>
    private sealed class Probe : AbilityBase
    {
        public readonly List<string> Calls = new();

        public override void OnActive() => Calls.Add("active");

        public override void OnExpire() => Calls.Add("expire");

        public override void OnForceStop() => Calls.Add("stop");
    }

    private readonly List<string> ready = new();

    /// <summary>
    /// The events and the sound manager resource are registered before a test builds its display,
    /// since the tests dispatch the player's death and read SoundManager.EffectSource.
    /// </summary>
    public AbilityDisplayTests()
    {
        InitEvents();
        Resources.Register(SoundManager.ResourceName, SoundManagerTests.Template(withSync: false));
    }

    /// <summary>
    /// With the defaults a full cycle takes 1 + 2 + 3 = 6 seconds from the press.
    /// </summary>
    private static Probe Ability(float cast = 1f, float duration = 2f, float cooldown = 3f) => new()
    {
        Name = "Probe",
        castTime = cast,
        upgrades = new[] { new AbilityUpgrade { duration = duration, coolDown = cooldown } },
    };

    /// <summary>
    /// Builds the button, wires its parts and the slot, then runs one frame so the components are
    /// started with their references in place. The display has no ability until the test gives it
    /// one.
    /// </summary>
    private AbilityDisplay Display()
    {
        var root = new SceneObject("AbilityButton");
        AbilityDisplay display = root.AddComponent<AbilityDisplay>();
        display.image = Part<Image>(root, "Picture");
        display.cooolDownProgress = Part<Image>(root, "Cooldown");
        display.durationProgress = Part<Image>(root, "Duration");
        display.onSkillReadyToUse.AddListener(() => ready.Add("ready"));
        var slotObject = new SceneObject("AbilitySlot");
        slotObject.AddComponent<PlayerAbilitySlot>().display = display;
        Runtime.Frame(Dt);
        return display;
    }

    private static T Part<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Measured from the first press, the ability becomes active at 1 s, expires at 3 s and is
    /// ready at 6 s. The checks fall at 0.9, 1.1, 3.1 and 6.1 s, just beside those moments, to
    /// allow for the 0.05 s steps.
    /// </summary>
    [Fact]
    public void A_press_runs_cast_active_expiry_and_cooldown_and_presses_inside_do_nothing()
    {
        AbilityDisplay display = Display();
        Probe ability = Ability();
        var triggered = new List<AbilityBase>();
        AbilityDisplay.onActiveAbility = triggered.Add;
        PlayerAbilitySlot.SetCurrentAbility(ability);
        Assert.True(display.image!.SceneObject.ActiveSelf);

        display.Interact();
        Assert.True(AbilityDisplay.isResolvingAbility);
        Assert.Single(triggered);

        Runtime.Advance(0.9f, Dt);
        display.Interact();
        Assert.Empty(ability.Calls);

        Runtime.Advance(0.2f, Dt);
        Assert.Equal(new[] { "active" }, ability.Calls);
        // The flag covers the cast only. It is already down here, yet the next press is still
        // refused because the ability is running.
        Assert.False(AbilityDisplay.isResolvingAbility);
        Assert.True(display.durationProgress!.SceneObject.ActiveSelf);
        display.Interact();

        Runtime.Advance(2f, Dt);
        Assert.Equal(new[] { "active", "expire" }, ability.Calls);
        Assert.False(display.durationProgress.SceneObject.ActiveSelf);
        Assert.True(display.cooolDownProgress!.SceneObject.ActiveSelf);
        // About 0.1 s of the 3 s cooldown has passed, so the bar should be nearly full, around
        // 0.97; the wide range absorbs frame rounding.
        Assert.InRange(display.cooolDownProgress.FillAmount, 0.8f, 1f);
        display.Interact();

        Runtime.Advance(3f, Dt);
        Assert.Equal(new[] { "ready" }, ready);
        // The three presses made during cast, active time and cooldown triggered nothing; only the
        // first one counts.
        Assert.Single(triggered);

        display.Interact();
        Assert.Equal(2, triggered.Count);
    }

    /// <summary>
    /// With a duration of zero there is no active period to end, so OnExpire and its sound are both
    /// skipped and the cooldown follows the cast directly.
    /// </summary>
    [Fact]
    public void An_instant_ability_goes_from_the_cast_to_the_cooldown_with_no_expiry_and_empty_bars()
    {
        AudioClip expireSound = SoundManagerTests.Tone("Expire", 5f);
        AbilityDisplay display = Display();
        Probe ability = Ability(cast: 0.5f, duration: 0f, cooldown: 2f);
        ability.expireFX = new AbilityFX { SFXClip = expireSound };
        display.SetAbility(ability);

        display.Interact();
        Runtime.Advance(0.7f, Dt);

        Assert.Equal(new[] { "active" }, ability.Calls);
        Assert.True(display.cooolDownProgress!.SceneObject.ActiveSelf);
        // Progress divided by a zero duration would be NaN, so the bar has to be given a plain
        // zero instead.
        Assert.Equal(0f, display.durationProgress!.FillAmount);
        Assert.False(float.IsNaN(display.cooolDownProgress.FillAmount));

        Runtime.Advance(2f, Dt);
        Assert.Equal(new[] { "active" }, ability.Calls);
        Assert.Equal(new[] { "ready" }, ready);
        Assert.False(SoundManager.EffectSource!.IsPlaying);
    }

    [Fact]
    public void A_cooldown_of_zero_fills_the_bar_with_zero()
    {
        AbilityDisplay display = Display();
        display.SetAbility(Ability(cast: 0f, duration: 0f, cooldown: 0f));

        display.Interact();
        Runtime.Frames(5, Dt);

        Assert.Equal(0f, display.cooolDownProgress!.FillAmount);
        Assert.Equal(0f, display.durationProgress!.FillAmount);
    }

    /// <summary>
    /// The cast flag is shared by all displays, so a press on an empty one must not leave it
    /// raised.
    /// </summary>
    [Fact]
    public void A_press_without_an_ability_does_nothing_and_leaves_abilities_usable()
    {
        AbilityDisplay display = Display();

        display.Interact();
        Runtime.Frames(3, Dt);

        Assert.False(AbilityDisplay.isResolvingAbility);
        Assert.Null(display.currentSeq);
    }

    /// <summary>
    /// Death comes halfway through the 1 s cast. The ability is told to stop although it was never
    /// activated, so OnForceStop must cope without a preceding OnActive.
    /// </summary>
    [Fact]
    public void The_players_death_during_the_cast_stops_the_cycle_and_frees_the_next_cast()
    {
        AbilityDisplay display = Display();
        Probe ability = Ability();
        display.SetAbility(ability);
        display.Interact();
        Runtime.Advance(0.5f, Dt);

        new EC_PlayerDead().Dispatch();
        // Ten seconds is longer than the whole 6 s cycle, so any stage that survived the death
        // would show up in the calls or the ready list.
        Runtime.Advance(10f, Dt);

        Assert.Equal(new[] { "stop" }, ability.Calls);
        Assert.False(AbilityDisplay.isResolvingAbility);
        Assert.Empty(ready);
    }

    /// <summary>
    /// A display remembers that its ability has been used: before the first press death calls
    /// nothing, but after a finished cycle it still calls OnForceStop. That hook can therefore
    /// follow OnExpire and must be harmless when repeated.
    /// </summary>
    [Fact]
    public void Death_before_any_press_calls_nothing_and_death_after_a_cycle_still_switches_the_effect_off()
    {
        AbilityDisplay display = Display();
        Probe ability = Ability(cast: 0.1f, duration: 0.1f, cooldown: 0.1f);
        display.SetAbility(ability);

        new EC_PlayerDead().Dispatch();
        Assert.Empty(ability.Calls);

        display.Interact();
        Runtime.Advance(1f, Dt);
        new EC_PlayerDead().Dispatch();
        Assert.Equal(new[] { "active", "expire", "stop" }, ability.Calls);
    }

    /// <summary>
    /// The delay counts from the press: silent at 0.4 s, playing at 0.6 s. The 2 s cast is still
    /// running then, so the sound does not wait for the ability to become active.
    /// </summary>
    [Fact]
    public void The_trigger_sound_plays_after_its_delay_on_the_displays_own_timer()
    {
        AbilityDisplay display = Display();
        Probe ability = Ability(cast: 2f);
        ability.triggerFX = new AbilityFX { SFXClip = SoundManagerTests.Tone("Trigger", 5f), delaySFX = 0.5f };
        display.SetAbility(ability);
        Assert.False(SoundManager.EffectSource!.IsPlaying);

        display.Interact();
        Runtime.Advance(0.4f, Dt);
        Assert.False(SoundManager.EffectSource!.IsPlaying);

        Runtime.Advance(0.2f, Dt);
        Assert.True(SoundManager.EffectSource!.IsPlaying);
    }

    /// <summary>
    /// Static members outlive the component, so a display destroyed in mid-cast has to clear both
    /// itself; otherwise the next display would inherit a raised flag and an old callback.
    /// </summary>
    [Fact]
    public void A_destroyed_display_lets_go_of_the_static_callback_and_the_cast_flag()
    {
        AbilityDisplay display = Display();
        display.SetAbility(Ability());
        AbilityDisplay.onActiveAbility = _ => { };
        display.Interact();

        Objects.DestroyImmediate(display.SceneObject);

        Assert.Null(AbilityDisplay.onActiveAbility);
        Assert.False(AbilityDisplay.isResolvingAbility);
    }

    /// <summary>
    /// Levels below zero use the first row and levels past the end use the last, so -1 reads row 0
    /// and 7 reads row 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 3f)]
    [InlineData(7, 3f)]
    public void The_upgrade_level_is_clamped_to_the_table(int level, float duration)
    {
        Probe ability = Ability();
        // The columns are tied to the duration so one expected value checks them all: a duration
        // of 3 goes with cooldown 30, money 3 and gems 3 + 3 = 6.
        ability.upgrades = new[]
        {
            new AbilityUpgrade { duration = 1f, coolDown = 10f, moneyCost = 1, gemCost = 4 },
            new AbilityUpgrade { duration = 2f, coolDown = 20f, moneyCost = 2, gemCost = 5 },
            new AbilityUpgrade { duration = 3f, coolDown = 30f, moneyCost = 3, gemCost = 6 },
        };

        Assert.Equal(duration, ability.GetDuration(level));
        Assert.Equal(duration * 10f, ability.GetCooldown(level));
        Assert.Equal((int)duration, ability.GetMoneyCost(level));
        Assert.Equal((int)duration + 3, ability.GetGemCost(level));
        Assert.True(ability.IsUnlock);
        Assert.True(ability.IsUnlockable);
        Assert.Null(ability.Inventory);
    }

    /// <summary>
    /// The save, the user data and the mini-me asset are set up before the slot exists, and the
    /// slot gets its container before Display() runs a frame.
    /// </summary>
    [Fact]
    public void A_press_with_a_mini_me_equipped_fires_the_abilitys_trigger_on_the_mini_mes_animator()
    {
        InstallSave(DunVortle.GameTextAssets.DefaultValues);
        DunVortle.UserData.Init();
        Addressables.Register("MiniMe_1", new DunVortle.PlayerMiniMe
        {
            Name = "MiniMe_1",
            item = new Template("MiniMe_1", () =>
            {
                var o = new SceneObject("MiniMe_1");
                o.AddComponent<Platform.Animation.Animator>();
                return o;
            }),
        });
        var character = new SceneObject("Player");
        DunVortle.PlayerMiniMeSlot slot = character.AddComponent<DunVortle.PlayerMiniMeSlot>();
        slot.container = character.Transform;
        AbilityDisplay display = Display();
        Probe ability = Ability();
        ability.triggerFX = new AbilityFX { MinimeAnimationTrigger = "Cheer" };
        display.SetAbility(ability);

        display.Interact();

        // No time passes after the press, so the trigger must be set by the press itself and not
        // at the end of the cast.
        Assert.True(slot.spawnedObject!.GetComponent<Platform.Animation.Animator>()!.IsTriggerSet("Cheer"));
    }
}
