/*
 * Checks an enemy car's life from its record to its wreck: how the generator places it and seats
 * its gunmen, then how its states follow one another from START through JOINROAD to STABLE. Some
 * tests let the car launch and run through those states by itself, while others force one state
 * with Enter and advance a single frame to isolate one rule. The scene, the frame step and the
 * CarsDestroyed record come from VehicleTest. Events and states are read only after frames have
 * run, because the car's behaviour is driven by the clock.
 */
using System.Numerics;
using DunVortle;
using DunVortle.EnemyCar;
using DunVortle.GamePlay;
using Platform;
using Platform.Physics;

namespace Game.Tests.Vehicles;

public sealed class CarFlowTests : VehicleTest
{
    /// <summary>
    /// Yaw 90 faces +X and yaw -90 faces -X, so a car at x = -12 looks right and one at x = 12
    /// looks left. The middle case fixes the tie: at x = 0 the car is treated like one on the right
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-12f, 90f)]
    [InlineData(0f, -90f)]
    [InlineData(12f, -90f)]
    public void A_new_car_faces_the_middle_of_the_road(float x, float yaw)
    {
        Scene.Generator.initialPos[0].Position = new Vector3(x, 0.5f, 20f);

        EnemyCarController car = Scene.Generator.Generate(new CarInfo { Car = VehicleScene.Car() }, Scene.Lane)!;

        Assert.Same(Scene.Generator.enemiesParent, car.Transform.Parent);
        Assert.Equal(new Vector3(x, 0.5f, 20f), car.Transform.Position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, yaw, 0f), car.Transform.Rotation) < 0.01f);
        Assert.Same(Scene.Lane, car.Target);
        Assert.Same(Scene.Generator.joinRoadTarget, car.TargetToJoinRoad);
    }

    [Fact]
    public void Only_a_boss_car_keeps_the_hit_points_of_its_record()
    {
        // Both cars get records with HP 40, so isBoss is the setting under test: the ordinary car
        // must come out with DEFAULT_HP although its record says 40.
        Template boss = VehicleScene.Vehicle<Boss1CarController>("Boss", 2, 2, null, null, b => b.isBoss = true, VehicleScene.AddCarStates);

        EnemyCarController ordinary = Scene.Generator.Generate(new CarInfo { Car = VehicleScene.Car(), HP = 40 }, Scene.Lane)!;
        EnemyCarController big = Scene.Generator.Generate(new CarInfo { Car = boss, HP = 40 }, Scene.Lane)!;
        Runtime.Frame(Step);

        Assert.Equal(Constants.DEFAULT_HP, ordinary.currentHP);
        Assert.Equal(40, big.currentHP);
    }

    [Fact]
    public void Gunmen_take_the_seats_their_records_give_and_records_past_the_seats_are_skipped()
    {
        Template gunman = Game.Tests.Enemies.GunmanScene.Gunman();
        Template gun = Game.Tests.Enemies.GunmanScene.Gun();
        // Four records meet three seats. The second has no character, so seat 1 stays empty
        // without shifting the third record forward, and the fourth has no seat left. That leaves
        // two gunmen, in seats 0 and 2.
        var info = new CarInfo
        {
            SeatList =
            {
                new SeatInfo { Character = gunman, Gun = gun, Difficulty = 3 },
                new SeatInfo(),
                new SeatInfo { Character = gunman, Difficulty = 1 },
                new SeatInfo { Character = gunman, Gun = gun },
            },
        };

        var car = Spawn<EnemyCarController>(VehicleScene.Car(seats: 3), info);

        Assert.Equal(2, car.listCharsOnCar.Count);
        EnemyController driver = car.listCharsOnCar[0];
        EnemyController third = car.listCharsOnCar[1];
        Assert.Same(car.seats[0], driver.Seat);
        Assert.Same(car.seats[2], third.Seat);
        Assert.Equal(car.seats[2].Position!.Position, third.Transform.Position);
        Assert.Equal((3, 1), (driver.Difficulty, third.Difficulty));
        Assert.NotNull(driver.Gun);
        Assert.Null(third.Gun);
        Assert.All(car.listCharsOnCar, g => Assert.Same(car.enemyContainer, g.Transform.Parent));

        // Only the driver's death wrecks the car.
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        // The passenger has to die first: once the driver is dead the car is broken, and the
        // passenger's death could no longer be shown to be harmless.
        third.Dead();
        Assert.False(car.IsBroken());
        driver.Dead();
        Assert.True(car.IsBroken());
    }

    [Fact]
    public void A_record_without_a_car_makes_nothing()
    {
        Assert.Null(Scene.Generator.Generate(new CarInfo(), Scene.Lane));
        // The cast gives the null a type, since Generate also takes helicopter records.
        Assert.Null(Scene.Generator.Generate((CarInfo?)null, Scene.Lane));
        // Inactive objects are searched too, so a car created and then merely switched off would
        // still fail the test.
        Assert.Null(Objects.FindFirst<EnemyCarController>(includeInactive: true));
    }

    [Fact]
    public void A_car_that_never_meets_the_launch_trigger_waits_at_rest_on_the_road()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        // The push of about 4.2 units a second must die away to under 0.5, which shows that the
        // waiting car brakes and does not just start out still.
        car.rigidBody!.Velocity = new Vector3(3f, 0f, 3f);

        Frames(2f);

        Assert.Equal(EnemyCarStateMachineKeys.START, car.CurrentStateName());
        Assert.True(car.rigidBody.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void A_car_launches_joins_the_road_holds_its_lane_and_is_forced_to_explode_when_it_falls_behind()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car(), launch: true);
        var steps = new List<string>();
        // The listeners are attached after Spawn has launched the car, so "launched" must be
        // missing from the expected list; its appearance would mean a second launch.
        car.OnEnemyLaunching.AddListener(() => steps.Add("launched"));
        car.OnJoinRoadSuccessfully.AddListener(() => steps.Add("joined"));
        car.OnReachToStablePos.AddListener(() => steps.Add("stable"));
        Runtime.Frame(Step);
        Assert.Equal(EnemyCarStateMachineKeys.JOINROAD, car.CurrentStateName());

        Frames(3f);
        Assert.Equal(new[] { "joined", "stable" }, steps);
        Assert.Equal(EnemyCarStateMachineKeys.STABLE, car.CurrentStateName());
        Assert.Equal(Constants.ENEMY_ANGULAR_VELOCITY, car.angularVelocity);

        // Station keeping: once it has settled the car stays within the normal band of its lane.
        Frames(5f);
        // Keeping the largest distance over 250 frames catches a brief excursion that a check of
        // the final position would miss.
        float farthest = 0f;
        for (int i = 0; i < 250; i++)
        {
            Runtime.Frame(Step);
            farthest = MathF.Max(farthest, Vector3.Distance(car.Transform.Position, Scene.Lane.Position));
        }

        Assert.Equal(EnemyCarStateMachineKeys.STABLE, car.CurrentStateName());
        Assert.InRange(farthest, 0f, 8f);

        // A car that loses its speed is left behind by the road and wrecked.
        car.rigidBody!.Velocity = Vector3.Zero;
        Runtime.Frame(Step);
        Assert.True(car.IsBroken());
        // Slightly longer than the three and a half seconds between a wreck and its removal.
        Frames(3.6f);
        Assert.Equal(new[] { car }, CarsDestroyed);
    }

    [Fact]
    public void A_joining_car_thrown_up_is_put_back_on_the_ground_instead_of_steering()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Enter(car, EnemyCarStateMachineKeys.JOINROAD);
        // Five units up, the car must be below 0.6 after a single frame. Its unchanged heading
        // shows that this frame went to grounding it and not to steering.
        car.Transform.Position = new Vector3(-10f, 5f, 20f);
        Quaternion heading = car.Transform.Rotation;

        Runtime.Frame(Step);

        Assert.Equal(EnemyCarStateMachineKeys.JOINROAD, car.CurrentStateName());
        Assert.True(car.Transform.Position.Y < 0.6f);
        Assert.True(MathUtil.Angle(heading, car.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_chasing_car_out_of_the_zone_is_wrecked_even_beside_its_lane_target()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Enter(car, EnemyCarStateMachineKeys.CHASING);
        // The car stands half a unit from its target, so distance to the lane cannot be the cause
        // of the wreck. What counts is x = 20.5, beyond the zone's side limit of 20.
        Scene.Lane.Position = new Vector3(21f, 0.5f, 10f);
        car.Transform.Position = new Vector3(20.5f, 0.5f, 10f);
        car.rigidBody!.Velocity = new Vector3(0f, 0f, 20f);

        Runtime.Frame(Step);

        Assert.True(car.IsBroken());
    }

    /// <summary>
    /// Both limits belong to the lower band: exactly 5 still gives 0.98 and exactly 8 still gives
    /// 1. A car close to its lane point thus drops back slightly, while one at 8.5 catches up at
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0.98f)]
    [InlineData(5f, 0.98f)]
    [InlineData(5.1f, 1f)]
    [InlineData(8f, 1f)]
    [InlineData(8.5f, 1.5f)]
    public void A_stable_car_paces_itself_by_its_distance_to_the_lane(float distance, float rate) =>
        Assert.Equal(rate, EnemyCarStableState.RateAt(distance), 5);
}
