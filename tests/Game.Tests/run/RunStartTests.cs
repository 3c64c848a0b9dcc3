/*
 * Drives the start phase of a run through a RunScene and checks what is already done when Begin
 * returns, when the choice panel opens, and which level the stored progress selects. The
 * constructor puts the constants, the save, the user data and the events in place before a test
 * builds its scene. Tests then call Begin with one or more maps, move simulated time with
 * Runtime.Advance where a timer matters, and leave the phase through
 * StartState.ChangeToProcessState.
 */
using DunVortle;
using DunVortle.Game;
using Game.Tests.Road;
using Platform;

namespace Game.Tests.Run;

public class RunStartTests : DataWorld
{
    private const float Dt = 1f / 60f;

    /// <summary>Writes down when its object is switched on and off.</summary>
    private sealed class ActivityProbe : Component
    {
        /// <summary>
        /// Assigned only after AddComponent returns, so an OnEnable raised while the probe is being
        /// added finds null and records nothing. That is why the expected journal opens with "off".
        /// </summary>
        public List<string>? Journal;

        protected override void OnEnable() => Journal?.Add("on");

        protected override void OnDisable() => Journal?.Add("off");
    }

    public RunStartTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
        InitEvents();
    }

    private static ThemeData Theme()
    {
        var theme = new ThemeData { Name = "Desert" };
        theme.RoadTileProtoforms.Add(RoadScene.Tile("RoadTile_Desert"));
        return theme;
    }

    [Fact]
    public void Entering_start_switches_the_overlay_off_then_loads_plays_and_lays_the_road_before_hiding_it()
    {
        var scene = new RunScene();
        var journal = new List<string>();
        scene.Overlay.SceneObject.AddComponent<ActivityProbe>().Journal = journal;
        // The string is built inside the listener, so it captures level, clip and tile count at
        // the moment of hiding. Reading them after Begin would show the same values but not prove
        // that they came first.
        scene.Overlay.hideEvent.AddListener(() => journal.Add(
            "hide:" + scene.Context.CurrentLevelData?.Name + ":" + scene.Music.Clip?.Name + ":" + RoadScene.LiveTiles().Count));
        LevelData level = RunScene.Level("L0", cars: 1, theme: Theme());

        scene.Begin(RunScene.Map("M0", level));

        Assert.Equal(new[] { "off", "on", "hide:L0:Normal:2" }, journal);
        Assert.True(Logs.ContainsExactly(LogType.Log, "GameStartState - OnEnter"));
        Assert.Same(level.LevelTheme, scene.Roads.ThemeData);
        Assert.True(scene.Music.IsPlaying);
        Assert.Equal(GameStateMachineKeys.START, scene.State);
    }

    [Fact]
    public void A_boss_level_plays_the_boss_music()
    {
        var scene = new RunScene();
        scene.Begin(RunScene.Map("M0", RunScene.Level("Boss", cars: 1, helicopters: 1)));

        Assert.Same(scene.BossMusic, scene.Music.Clip);
    }

    [Fact]
    public void The_choice_panel_shows_strictly_after_half_a_second_on_the_states_own_timer()
    {
        var scene = new RunScene();
        scene.Begin(RunScene.Map("M0", RunScene.Level("L0", cars: 1)));

        // The two advances add up to 0.5 s counted from Begin, so the panel has to open somewhere
        // after 0.45 s.
        Runtime.Advance(0.45f, Dt);
        Assert.False(scene.ChoicePanel.ActiveSelf);

        Runtime.Advance(0.05f, Dt);
        Assert.True(scene.ChoicePanel.ActiveSelf);

        scene.StartState.ChangeToProcessState();
        Assert.False(scene.ChoicePanel.ActiveSelf);
        Assert.Equal(GameStateMachineKeys.PROCESS, scene.State);
    }

    [Fact]
    public void Leaving_start_before_half_a_second_cancels_the_choice_panel()
    {
        var scene = new RunScene();
        scene.Begin(RunScene.Map("M0", RunScene.Level("L0", cars: 1)));
        Runtime.Advance(0.2f, Dt);

        scene.StartState.ChangeToProcessState();
        // The total is now 2.2 s, far past the half second, so a timer left running would have
        // opened the panel.
        Runtime.Advance(2f, Dt);

        Assert.False(scene.ChoicePanel.ActiveSelf);
    }

    [Fact]
    public void A_second_selection_neither_sends_the_vehicles_again_nor_restarts_a_finished_run()
    {
        var scene = new RunScene();
        scene.Begin(RunScene.Map("M0", RunScene.Level("L0", cars: 2)));
        scene.StartState.ChangeToProcessState();
        // Shortens the queue by hand from 2 to 1. If the second selection entered the state again
        // and refilled the queue, the count would be back at 2.
        scene.Process.listVehicles.RemoveAt(0);

        scene.StartState.ChangeToProcessState();
        Assert.Single(scene.Process.listVehicles);

        scene.Process.SkipLevelInstantly();
        scene.StartState.ChangeToProcessState();
        Assert.Equal(GameStateMachineKeys.END, scene.State);
        Assert.Equal(1, Logs.Entries.Count(e => e.Text == "GameProcessState - OnEnter"));
    }

    /// <summary>
    /// Columns: stored map, stored level, preset, expected level, then level and map stored
    /// afterwards. A map outside the two (7 or -1) resets both numbers to 0, while a bad level in
    /// map 1 keeps the map and falls back to its first level, L10. A preset level is played as
    /// given and leaves the stored 5 and 1 alone.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, "L11", 1, 1)]
    [InlineData(7, 0, false, "L00", 0, 0)]
    [InlineData(-1, 1, false, "L00", 0, 0)]
    [InlineData(0, -1, false, "L00", 0, 0)]
    [InlineData(1, 5, false, "L10", 0, 1)]
    [InlineData(1, 5, true, "Preset", 5, 1)]
    public void The_played_level_comes_from_the_players_progress_with_sound_fallbacks(
        int map, int level, bool preset, string played, int storedLevel, int storedMap)
    {
        UserData.Map.SetValue(map);
        UserData.Level.SetValue(level);
        var scene = new RunScene(preset: preset ? RunScene.Level("Preset", cars: 1) : null);
        MapData map0 = RunScene.Map("M0", RunScene.Level("L00", 1), RunScene.Level("L01", 1));
        MapData map1 = RunScene.Map("M1", RunScene.Level("L10", 1), RunScene.Level("L11", 1));

        scene.Begin(map0, map1);

        Assert.Equal(played, scene.Context.CurrentLevelData?.Name);
        Assert.Equal(storedMap == 0 ? map0 : map1, scene.Context.CurrentMapData);
        Assert.Equal((storedLevel, storedMap), (UserData.Level.Value, UserData.Map.Value));
        Assert.Equal(played, GameContext.CurrentLevel?.Name);
    }
}
