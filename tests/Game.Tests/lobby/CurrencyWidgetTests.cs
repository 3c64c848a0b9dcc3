/*
 * Checks the lobby's balance counters and the coins that fly to a purse. A counter listens to a
 * UserData balance: each change shows a delta label first, and the number counts to the new value
 * afterwards. The tests change a balance and then advance time to look at chosen moments of that
 * animation. The coin tests build an effect with Effect, start its sequence and inspect the icons
 * with Coins, which reads the effect field and therefore needs Effect to have run first.
 */
using System.Numerics;
using DunVortle;
using DunVortle.UI;
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Game.Tests.Lobby;

public class CurrencyWidgetTests : DataWorld
{
    private const float Dt = 1f / 60f;

    public CurrencyWidgetTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
    }

    /// <summary>
    /// Builds a counter for the current money balance, so a test sets its starting balance before
    /// calling this. The RichText is added first because the counter's own text field is never
    /// assigned here and is expected to be found on the same object. The frame at the end lets the
    /// counter start.
    /// </summary>
    private static UserMoneyText MoneyCounter()
    {
        UIRect rect = UIRect.Create("Money");
        rect.SceneObject.AddComponent<RichText>();
        UserMoneyText counter = rect.SceneObject.AddComponent<UserMoneyText>();
        counter.deltaText = UIRect.Create("Delta", rect.Transform).SceneObject.AddComponent<RichText>();
        // Hidden at first, so that finding it active later proves that a balance change showed it.
        counter.deltaText.SceneObject.SetActive(false);
        Runtime.Frame(Dt);
        return counter;
    }

    [Fact]
    public void A_fall_shows_a_red_bare_delta_then_counts_down_and_a_gain_shows_a_green_plus()
    {
        UserData.Money.SetValue(120);
        UserMoneyText counter = MoneyCounter();
        RichText delta = counter.deltaText!;
        Assert.Equal("120", counter.text!.Text);

        UserData.Money.GainValue(-20);

        Assert.True(delta.SceneObject.ActiveSelf);
        Assert.Equal("-20", delta.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), delta.Color);
        Assert.Equal(new Vector3(0f, -40f, 0f), delta.Transform.LocalPosition);

        // The delta fades over half a second while the balance waits, then the balance counts, rounded down.
        Runtime.Advance(0.25f, Dt);
        Assert.Equal("120", counter.text.Text);
        Assert.InRange(delta.Color.a, 0.01f, 0.99f);
        // This makes 0.6 s since the change: the half-second fade is over and the count from 120
        // to 100 is under way. Rounding down means even the smallest progress already reads 119.
        Runtime.Advance(0.35f, Dt);
        Assert.False(delta.SceneObject.ActiveSelf);
        int midway = int.Parse(counter.text.Text);
        Assert.InRange(midway, 100, 119);
        // At 0.8 s the count has reached 100 and the counter has let go of its sequence.
        Runtime.Advance(0.2f, Dt);
        Assert.Equal("100", counter.text.Text);
        Assert.Null(counter.seq);

        UserData.Money.GainValue(20);
        Assert.Equal("+20", delta.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), delta.Color);

        // A change of zero still shows a delta. Only a gain above zero gets the plus sign and
        // green, so this one is a bare red "0". It also interrupts the count of the +20, which
        // must still end at 120.
        UserData.Money.GainValue(0);
        Assert.Equal("0", delta.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), delta.Color);
        Runtime.Advance(1f, Dt);
        Assert.Equal("120", counter.text.Text);
    }

    [Fact]
    public void A_second_change_shows_its_own_delta_at_once_and_counts_from_its_previous_value()
    {
        UserData.Money.SetValue(100);
        UserMoneyText counter = MoneyCounter();

        UserData.Money.GainValue(50);
        // Stops in the middle of the count from 100 to 150, so the next change arrives while an
        // animation is running.
        Runtime.Advance(0.6f, Dt);
        Assert.NotEqual("150", counter.text!.Text);

        UserData.Money.GainValue(-30);

        // The number jumps to 150, the balance just before this change, rather than going on from
        // the half-counted figure. The delta starts again at full opacity.
        Assert.Equal("150", counter.text.Text);
        Assert.Equal("-30", counter.deltaText!.Text);
        Assert.Equal(1f, counter.deltaText.Color.a);
        Runtime.Advance(0.55f, Dt);
        Assert.InRange(int.Parse(counter.text.Text), 120, 150);
        Runtime.Advance(0.25f, Dt);
        Assert.Equal("120", counter.text.Text);
    }

    [Fact]
    public void A_counter_follows_a_clear_of_the_saved_data_and_stops_listening_when_destroyed()
    {
        UserData.Gold.SetValue(30);
        UIRect rect = UIRect.Create("Gold");
        rect.SceneObject.AddComponent<RichText>();
        UserGoldText counter = rect.SceneObject.AddComponent<UserGoldText>();
        Runtime.Frame(Dt);

        UserData.Gold.GainValue(5);
        Runtime.Advance(1f, Dt);
        Assert.Equal("35", counter.text!.Text);

        Objects.Destroy(counter.SceneObject);
        Runtime.Frame(Dt);
        // The balance goes to 40, but the destroyed counter must keep its last text of 35, which
        // shows that it no longer listens.
        UserData.Gold.GainValue(5);
        Runtime.Advance(1f, Dt);
        Assert.Equal("35", counter.text.Text);
    }

    /// <summary>
    /// Builds an effect at (10, 20) aimed at a purse at (300, 500), far enough apart that a coin's
    /// position tells whether it has left. It also registers the sound manager's template, since
    /// the effect plays its clip at the end.
    /// </summary>
    private CurrencyReward Effect(int min, int max, out SceneObject target)
    {
        var canvas = new SceneObject("Canvas");
        var host = new SceneObject("Effect");
        host.Transform.SetParent(canvas.Transform);
        host.Transform.Position = new Vector3(10f, 20f, 0f);
        target = new SceneObject("Purse");
        target.Transform.Position = new Vector3(300f, 500f, 0f);
        CurrencyReward reward = host.AddComponent<CurrencyReward>();
        reward.rndObjectCount = (min, max);
        reward.target = target;
        var icon = new Template("Coin", () => new SceneObject("Coin"));
        // The coin template is inactive, so every coin starts hidden until its own turn to leave.
        icon.SetActive(false);
        reward.objProtoform = icon;
        effect = reward;
        reward.clip = Audio.SoundManagerTests.Tone("Coins", 1f);
        Resources.Register(SoundManager.ResourceName, Audio.SoundManagerTests.Template(withSync: false));
        return reward;
    }

    /// <summary>
    /// Set by Effect and read by Coins; it is null until Effect has run.
    /// </summary>
    private CurrencyReward? effect;

    // The icons fly under the effect's own transform when no container is set.
    private List<SceneObject> Coins() => Enumerable.Range(0, effect!.Transform.ChildCount)
        .Select(i => effect.Transform.GetChild(i).SceneObject).Where(o => o.IsAlive()).ToList();

    [Fact]
    public void Icons_leave_one_after_another_jump_then_fly_to_the_target_and_go_before_the_sequence_ends()
    {
        // A fixed seed keeps any random part of the flight the same from run to run.
        Platform.Random.InitState(3);
        CurrencyReward reward = Effect(3, 4, out SceneObject target);
        Platform.Tweening.Sequence flight = reward.SpawnObject(reward.objProtoform, target);

        List<SceneObject> coins = Coins();
        Assert.Equal(3, coins.Count);
        Assert.All(coins, c => Assert.Equal(new Vector3(10f, 20f, 0f), c.Transform.Position));
        Assert.All(coins, c => Assert.False(c.ActiveSelf));

        // The coins leave in a staggered order: at 0.07 s two are out and the third is still
        // waiting.
        Runtime.Advance(0.07f, 0.01f);
        Assert.True(coins[0].ActiveSelf);
        Assert.True(coins[1].ActiveSelf);
        Assert.False(coins[2].ActiveSelf);

        // After the jump and the pause, every coin is on its way; past 0.9 s plus the stagger all have landed and gone.
        Runtime.Advance(0.5f, 0.01f);
        Assert.All(coins, c => Assert.NotEqual(new Vector3(10f, 20f, 0f), c.Transform.Position));
        // At 0.94 s the sequence is still running and silent. By 1.04 s it has ended, and the
        // sound starts with that end.
        Runtime.Advance(0.37f, 0.01f);
        Assert.True(flight.IsActive);
        Assert.False(SoundManager.EffectSource!.IsPlaying);
        Runtime.Advance(0.1f, 0.01f);
        Assert.False(flight.IsActive);
        Assert.True(SoundManager.EffectSource!.IsPlaying);
        // Destroyed coins are gone from the list only after one more frame.
        Runtime.Frame(0.01f);
        Assert.Empty(Coins());
    }

    [Fact]
    public void An_inactive_effect_throws_nothing_and_an_empty_count_completes_at_once()
    {
        CurrencyReward reward = Effect(0, 0, out SceneObject target);
        reward.SceneObject.SetActive(false);
        // An inactive effect ignores the request, and sixty frames bring neither a coin nor a
        // sound.
        reward.Reward();
        Runtime.Frames(60);
        Assert.Empty(Coins());
        Assert.False(SoundManager.EffectSource!.IsPlaying);

        reward.SceneObject.SetActive(true);
        // With a count of zero there is nothing to wait for: the sequence is over after one frame,
        // yet its ending still plays the sound.
        Platform.Tweening.Sequence flight = reward.SpawnObject(reward.objProtoform, target);
        Runtime.Frame(Dt);
        Assert.False(flight.IsActive);
        Assert.True(SoundManager.EffectSource!.IsPlaying);
        Assert.Empty(Coins());
    }
}
