/*
 * Plays the real run scene through RunWorld, which seeds the random numbers, loads the scene, runs
 * one frame and records destroyed cars, cleared levels and player deaths. A run waits in START and
 * goes to PROCESS once an ability card is picked or SendEnemies skips that choice; a won run is
 * then found in END. The fights are played by pressing and releasing the simulated pointer in
 * rounds until Context.Result is set, with a cap on the rounds so that an undecided run fails
 * instead of going on. Time passes only as a test steps frames.
 */
using System.Numerics;
using Content.Audio;
using Content.Data;
using Content.Templates;
using Content.World;
using DunVortle;
using DunVortle.EnemyCar;
using DunVortle.Game;
using DunVortle.GamePlay;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Tests.World;

public sealed class GamePlaySceneTests : RunWorld
{
    [Fact]
    public void The_run_loads_level_one_with_its_world_wired_and_offers_the_start_after_half_a_second()
    {
        Assert.Equal(GameStateMachineKeys.START, RunState);
        Assert.Same(LevelsData.Maps[0].LevelList[0], Context.CurrentLevelData);
        Assert.Equal(GamePlayScene.LaneTargets.Length, Context.CarTargets.Count);
        Assert.Equal(GamePlayScene.HeliPoints.Length, Context.HeliTargets.Count);

        Camera camera = Camera.Main!;
        Assert.NotNull(camera.GetComponent<GamePlayCamera>());
        SceneObject ground = Objects.FindByName("Plane")!;
        Assert.NotNull(ground.GetComponent<BoxCollider>());
        foreach (string tag in new[] { EnemyCarController.CarTriggerTag, EnemyCarController.DestroyCarTriggerTag, RoadTail.RoadTriggerTag })
        {
            Assert.Contains(Objects.FindAll<Collider>(), c => c.CompareTag(tag) && c.IsTrigger);
        }

        // Level one is no boss level: the ordinary loop plays.
        Assert.True(StartState.bgm!.IsPlaying);
        Assert.Same(GameSounds.NormalMusic, StartState.bgm.Clip);

        SceneObject prompt = StartState.chooseAbilityUI!.SceneObject;
        // With the frame run during setup this makes about 0.47 s, and the next step about 0.57 s,
        // so the prompt must appear between the two.
        Advance(0.45f);
        Assert.False(prompt.ActiveSelf);
        Advance(0.1f);
        Assert.True(prompt.ActiveSelf);
        Assert.Equal(Layers.NameToLayer("Player"), Player.SceneObject.Layer);
        // Copies carry a "(Clone)" suffix, which is stripped to compare the template's name.
        Assert.Equal("Gun_1", Player.Gun!.SceneObject.Name.Replace("(Clone)", "").Trim());
        Assert.Equal(CharacterStatesKey.CROUNCH, Player.CurrentState());
    }

    [Fact]
    public void Picking_an_ability_card_puts_it_on_the_ability_button_and_sends_the_enemies()
    {
        Advance(0.6f);
        DunVortle.UI.GamePlayAbilityItemUI card = StartState.chooseAbilityUI!.UIItems[1];
        Assert.NotNull(card.ability);

        card.Interact();

        Assert.Equal(GameStateMachineKeys.PROCESS, RunState);
        Assert.False(StartState.chooseAbilityUI.SceneObject.ActiveSelf);
        Assert.Same(card.ability, Objects.FindAll<DunVortle.Ability.UI.AbilityDisplay>()[0].ability);
    }

    [Fact]
    public void The_road_streams_past_for_a_minute_with_no_gap_between_its_tiles()
    {
        SendEnemies();
        var centres = new List<float>();
        float widest = 0f;
        // Both extremes keep the worst frame of the minute: nearestFront is the highest Z the
        // road's rear edge reached, farthestBack the lowest Z of its far edge. Each starts at the
        // opposite end of the float range so that the first frame replaces it.
        float nearestFront = float.MinValue;
        float farthestBack = float.MaxValue;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            Runtime.Frame(Dt);
            centres.Clear();
            foreach (Road tile in Objects.FindAll<Road>())
            {
                if (tile.IsActiveAndEnabled)
                {
                    centres.Add(tile.Transform.Position.Z);
                }
            }

            // Neighbours in the list are neighbours on the road only once the centres are sorted
            // by Z.
            centres.Sort();
            for (int i = 1; i < centres.Count; i++)
            {
                // Touching tiles have centres one tile length apart, so anything above
                // RoadTiles.Length is a gap.
                widest = MathF.Max(widest, centres[i] - centres[i - 1]);
            }

            // Half a length turns a centre into an edge. With no active tile the index throws,
            // which fails the test.
            farthestBack = MathF.Min(farthestBack, centres[^1] + (RoadTiles.Length * 0.5f));
            nearestFront = MathF.Max(nearestFront, centres[0] - (RoadTiles.Length * 0.5f));
        }

        // Tiles touch, the road always reaches past the camera behind and far ahead, and the pool keeps it small.
        Assert.InRange(widest, RoadTiles.Length - 0.01f, RoadTiles.Length + 0.01f);
        Assert.True(nearestFront < GamePlayScene.CameraAt.Z, "the road starts ahead of the camera at " + nearestFront);
        Assert.True(farthestBack > 120f, "the road ends at " + farthestBack);
        Assert.InRange(Objects.FindAll<Road>().Count, 8, 14);
    }

    [Fact]
    public void Cars_drive_into_free_lanes_with_their_gunmen_seated_and_armed()
    {
        SendEnemies();
        LevelData level = Context.CurrentLevelData!;
        // The count is tested first because All holds on an empty list; without it the wait would
        // end before a single car had come.
        Assert.True(AdvanceUntil(() => Vehicles().Count == level.CarsInLevel.Count && Vehicles().All(v => v.stateMachine!.GetCurrentState() == EnemyCarStateMachineKeys.STABLE), 30f));

        // Holding station, each car keeps behind its own lane marker as the marker wanders.
        Advance(8f);
        List<EnemyCarController> cars = Vehicles();
        Assert.Equal(cars.Count, Context.LaneMapEnemies.Values.Count(v => v != null));
        foreach (EnemyCarController car in cars)
        {
            // Single throws unless exactly one lane holds this very car, so a car in two lanes or
            // in none fails here.
            Transform lane = Context.LaneMapEnemies.Single(p => ReferenceEquals(p.Value, car)).Key;
            Assert.Same(lane, car.Target);
            Assert.InRange(car.Transform.Position.X - lane.Position.X, -1.5f, 1.5f);
            // The difference is positive while the car trails its marker, so it may lag by up to
            // 10 units but not pass it.
            Assert.InRange(lane.Position.Z - car.Transform.Position.Z, 0f, 10f);
            Assert.Same(Objects.FindByName("Enemies")!.Transform, car.Transform.Parent);

            Assert.NotEmpty(car.listCharsOnCar);
            foreach (EnemyController gunman in car.listCharsOnCar)
            {
                Assert.Same(car.enemyContainer, gunman.Transform.Parent);
                Assert.True(Vector3.Distance(gunman.Seat!.Position!.Position, gunman.Transform.Position) < 0.01f);
                Assert.NotNull(gunman.Gun);
                Assert.False(gunman.isDead);
            }

            Assert.True(car.listCharsOnCar[0].Seat!.IsDriverSeat);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Level_one_is_won_by_shooting_its_cars_down_through_the_gun(int seed)
    {
        // Setup has already loaded the scene with seed 1; this seed governs the draws from here
        // on.
        Platform.Random.InitState(seed);
        SendEnemies();
        var middle = new Vector2(270f, 480f);

        // The player takes cover while aim assist settles on a target, then rises and holds fire.
        for (int round = 0; round < 80 && Context.Result == GameResults.None; round++)
        {
            // A round lasts 1.5 s, so 80 of them allow two minutes of game time.
            Pointer.Release();
            Advance(0.5f);
            Pointer.Press(middle);
            Advance(1f);
        }

        Assert.Equal(GameResults.Win, Context.Result);
        // Levels are counted from 0, so this is level one, cleared exactly once.
        Assert.Equal(new[] { 0 }, LevelsCleared);
        // Every car of the level was sent; what is not off the road yet is a wreck.
        Assert.NotEmpty(CarsDestroyed);
        Assert.All(Vehicles(), v => Assert.True(v.IsBroken(), v.Name + " still fights"));
        // A car is either in the destroyed record or still listed by Vehicles, so a lower sum
        // would mean that one was not sent.
        Assert.Equal(Context.CurrentLevelData!.CarsInLevel.Count, CarsDestroyed.Count + Vehicles().Count);
        Assert.False(Player.isDead);
        Assert.True(Logs.Contains(LogType.Log, "OnEnemyCarDestroyed - Show Result"));

        // The end of the run credits the level's money and moves the player on to level two.
        Assert.Equal(GameStateMachineKeys.END, RunState);
        Advance(2.5f);
        Assert.Equal(1, UserData.Level.Value);
        // The exact sum also relies on the fresh save starting with no money.
        Assert.Equal(LevelsData.Maps[0].LevelList[0].RewardList.Where(r => r.type == RewardType.MONEY).Sum(r => r.value), UserData.Money.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_run_is_lost_when_the_player_stands_in_the_open_until_the_gunmen_kill_him(int seed)
    {
        Platform.Random.InitState(seed);
        SendEnemies();

        // Up and firing at the sky, back up at once after every reload: never long enough in cover to be safe.
        for (int round = 0; round < 120 && Context.Result == GameResults.None; round++)
        {
            // A round lasts 1.65 s, so 120 of them give the gunmen up to 198 s.
            Pointer.Press(new Vector2(270f, 480f));
            Advance(0.1f);
            Pointer.MoveTo(new Vector2(270f, 960f));
            Advance(1.5f);
            Pointer.Release();
            Advance(0.05f);
        }

        Assert.Equal(GameResults.Lose, Context.Result);
        Assert.True(Player.isDead);
        // Exactly one: further hits on a dead player must not raise the event again.
        Assert.Equal(1, PlayerDeaths);
        Assert.Empty(LevelsCleared);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(0, 9)]
    [InlineData(2, 9)]
    public void A_boss_level_is_won_once_its_boss_truck_and_helicopter_are_off_the_road(int map, int level)
    {
        // Setup has already loaded level one, so the saved map and level are set first and the
        // scene is loaded again to pick them up. The listeners registered in setup must outlast
        // this reload, since the counts at the end use their records.
        UserData.Map.SetValue(map);
        UserData.Level.SetValue(level);
        Assert.True(Scenes.Load(GamePlayScene.Name));
        Runtime.Frame(Dt);
        Assert.True(Context.CurrentLevelData!.IsBossLevel());
        int bosses = 0;
        EC_EnemyDestroy.RegisterListener(e => bosses += e.isBoss ? 1 : 0);
        SendEnemies();

        // Only the enemies' toughness is under test here: the player cannot die.
        Player.SetInvulnerable(true);
        for (int round = 0; round < 200 && Context.Result == GameResults.None; round++)
        {
            Pointer.Release();
            Advance(0.5f);
            Pointer.Press(new Vector2(270f, 480f));
            Advance(1f);
        }

        Assert.Equal(GameResults.Win, Context.Result);
        // Every vehicle was sent and is off the road or a wreck; a boss that falls behind leaves without a kill.
        Assert.True(bosses >= 1);
        Assert.All(Vehicles(), v => Assert.True(v.IsBroken(), v.Name + " still fights"));
        Assert.Equal(Context.CurrentLevelData.GetNumVehiclesInGame(), CarsDestroyed.Count + Vehicles().Count);
        // The event carries the index within the map, so the tenth level reports 9 on either map.
        Assert.Equal(new[] { level }, LevelsCleared);
    }
}
