/*
 * Drives the kill combo system with dispatched kill events and stepped frames, and checks its
 * count, rank, countdown and best values. NewCombo loads the rank table, sets up the events, adds
 * the system to a scene object and records what its two events report in updates and fractions.
 * Tests then call Kill and advance the runtime, so NewCombo has to come first: earlier kills would
 * reach neither the system nor the recorders.
 */
using DunVortle;
using DunVortle.GamePlay;
using Platform;

namespace Game.Tests.Combo;

public class KillComboTests : DataWorld
{
    private const float Dt = 0.1f;

    private readonly List<(int Combo, ComboRank Rank)> updates = new();
    private readonly List<float> fractions = new();

    private EnemyKillComboSystem NewCombo(float noneCooldown = 2f, float cCooldown = 3f)
    {
        // The rank table is loaded before the component is added, because the system takes its
        // ranks and countdown lengths from it. The two lowest cooldowns are parameters so a test
        // can choose how soon a break comes.
        LoadConstants(c => c.COMBO_MAP = new ComboMap
        {
            [ComboRank.None] = new ComboInfo { comboQuantity = 0, cooldownTime = noneCooldown },
            [ComboRank.C] = new ComboInfo { comboQuantity = 3, cooldownTime = cCooldown },
            [ComboRank.B] = new ComboInfo { comboQuantity = 6, cooldownTime = 4f },
            [ComboRank.A] = new ComboInfo { comboQuantity = 10, cooldownTime = 5f },
            [ComboRank.S] = new ComboInfo { comboQuantity = 15, cooldownTime = 6f },
        });
        InitEvents();
        var combo = new SceneObject("Combo").AddComponent<EnemyKillComboSystem>();
        combo.onComboUpdate.AddListener((value, rank) => updates.Add((value, rank)));
        combo.onComboTimerUpdate.AddListener(fractions.Add);
        // One frame passes before any kill; fractions may already hold entries from it, so some
        // tests clear the list before measuring.
        Runtime.Frame(Dt);
        return combo;
    }

    private static void Kill() => new EC_EnemyDestroy(true, false, false).Dispatch();

    [Fact]
    public void Each_kill_ranks_the_combo_and_takes_the_countdown_of_the_rank_just_reached()
    {
        EnemyKillComboSystem combo = NewCombo();

        // One kill is below the 3 that C asks for, so the rank stays None and the countdown is
        // None's 2 seconds.
        Kill();
        Assert.Equal((1, ComboRank.None), updates[^1]);
        Assert.Equal(2f, combo.maxTime);
        Assert.Equal(2f, combo.currentTime);

        Kill();
        Kill();
        Assert.Equal((3, ComboRank.C), updates[^1]);
        Assert.Equal(3f, combo.maxTime);

        // Three more kills bring the count to 6, exactly B's threshold.
        for (int i = 0; i < 3; i++)
        {
            Kill();
        }

        Assert.Equal((6, ComboRank.B), updates[^1]);
        Assert.Equal(ComboRank.B, EnemyKillComboSystem.MaxRank);
        Assert.Equal(6, EnemyKillComboSystem.MaxCombo);
    }

    [Fact]
    public void Before_the_first_kill_the_countdown_is_idle_and_reports_zero()
    {
        NewCombo();
        Runtime.Frames(30, Dt);

        Assert.Empty(updates);
        // Assert.All passes on an empty list, so this proves the timer event did fire while idle.
        Assert.NotEmpty(fractions);
        Assert.All(fractions, f => Assert.Equal(0f, f));
    }

    [Fact]
    public void A_break_is_reported_once_and_the_best_values_stay()
    {
        EnemyKillComboSystem combo = NewCombo();
        for (int i = 0; i < 4; i++)
        {
            Kill();
        }

        updates.Clear();
        fractions.Clear();
        // Four kills give rank C with its 3 second countdown, which 3.05 seconds just outlasts.
        Runtime.Advance(3.05f, Dt);
        Assert.Equal(new[] { (0, ComboRank.None) }, updates);

        Runtime.Advance(5f, Dt);
        Assert.Single(updates);
        Assert.Equal(4, combo.maxCombo);
        Assert.Equal(ComboRank.C, combo.maxRank);
        Assert.All(fractions, f => Assert.InRange(f, 0f, 1f));
        Assert.Equal(0f, fractions[^1]);
    }

    [Fact]
    public void The_countdown_runs_in_scaled_time()
    {
        EnemyKillComboSystem combo = NewCombo(noneCooldown: 2f);
        Clock.TimeScale = 0.5f;
        Kill();

        // At half speed 3.9 seconds use up 1.95 of the 2, leaving a fraction of 0.05 / 2 = 0.025.
        // The next 0.2 seconds bring the total to 2.05 and break the combo.
        Runtime.Advance(3.9f, Dt);
        Assert.Equal(1, combo.currentCombo);
        Assert.InRange(fractions[^1], 0.01f, 0.1f);

        Runtime.Advance(0.2f, Dt);
        Assert.Equal(0, combo.currentCombo);
    }

    [Fact]
    public void While_the_player_shoots_the_countdown_stands_still()
    {
        EnemyKillComboSystem combo = NewCombo(noneCooldown: 1f);
        EnemyKillComboSystem.ActiveComboRecord(true);
        Kill();
        // Ten seconds would end the 1 second countdown many times over, so a count of 2 shows that
        // it was held.
        Runtime.Advance(10f, Dt);
        Kill();
        Runtime.Advance(10f, Dt);

        Assert.Equal(2, combo.currentCombo);
        Assert.Equal(1f, combo.currentTime);

        EnemyKillComboSystem.ActiveComboRecord(false);
        Runtime.Advance(1.2f, Dt);
        Assert.Equal(0, combo.currentCombo);
    }

    [Fact]
    public void A_countdown_of_no_length_reports_zero_instead_of_no_number()
    {
        EnemyKillComboSystem combo = NewCombo(noneCooldown: 0f);
        fractions.Clear();
        Kill();
        // With a length of zero the fraction would be 0 / 0, which is NaN in floating point and
        // would fail the comparison with 0.
        combo.UpdateTime(0f);
        Runtime.Frames(3, Dt);

        Assert.All(fractions, f => Assert.Equal(0f, f));
        Assert.Equal((0, ComboRank.None), updates[^1]);
        // One update comes from the kill and one from the break.
        Assert.Equal(2, updates.Count);
    }

    [Fact]
    public void A_destroyed_system_stops_listening_and_is_no_longer_the_instance()
    {
        EnemyKillComboSystem combo = NewCombo();
        Objects.Destroy(combo.SceneObject);
        Runtime.Frame(Dt);

        Kill();

        Assert.Null(EnemyKillComboSystem.Instance);
        Assert.Empty(updates);
        Assert.Equal(0, EnemyKillComboSystem.MaxCombo);
    }
}
