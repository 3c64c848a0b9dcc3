/*
 * Checks the helicopter enemy from its generation through launch, lane joining, hovering and
 * missile fire to its fall and single explosion. Heli builds each subject through the real
 * generator and runs one frame, after which it waits in START; tests then raise its events or
 * force a state with ChangeState. Missiles carry an EffectProbe, so shots can be counted through
 * its activations even when they come from the object pool. Random choices are seeded where a test
 * depends on their spread or timing.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Game.Tests.Enemies;
using Norva.Utilities;
using Platform;
using Platform.Physics;

namespace Game.Tests.Vehicles;

public sealed class HelicopterTests : VehicleTest
{
    /// <summary>
    /// The same template instance arms the helicopter and later serves as the key for finding its
    /// missiles in ObjectPool, so a test must not build a second one for the lookup.
    /// </summary>
    private readonly Template missile = Missile();
    private readonly List<Transform> lanes;

    /// <summary>
    /// A constructor body runs after the base constructor, whereas field initialisers run before
    /// it. The lane points are therefore created only once VehicleTest's own construction is done.
    /// </summary>
    public HelicopterTests() => lanes = new List<Transform>
    {
        VehicleScene.Point("HeliLane0", new Vector3(-6f, 8f, 20f)),
        VehicleScene.Point("HeliLane1", new Vector3(0f, 8f, 20f)),
        VehicleScene.Point("HeliLane2", new Vector3(6f, 8f, 20f)),
    };

    /// <summary>
    /// Generates a helicopter with 30 hit points whose first lane is points[0], so a list passed in
    /// must not be empty. The road container is set before the frame runs, and configure can adjust
    /// the controller while the template is built.
    /// </summary>
    private HelicopterController Heli(List<Transform>? points = null, Action<HelicopterController>? configure = null, Template? explosion = null)
    {
        points ??= lanes;
        HelicopterController? heli = Scene.Generator.Generate(
            new HelicopterInfo { Helicopter = VehicleScene.Helicopter(missile, explosion, configure), HP = 30 },
            points[0],
            points);
        Assert.NotNull(heli);
        heli!.SetRoadContainer(Scene.Road);
        Runtime.Frame(Step);
        return heli;
    }

    private static string? State(HelicopterController heli) => heli.stateMachine!.GetCurrentState();

    /// <summary>A breakable bullet that counts its launches.</summary>
    private static Template Missile()
    {
        Template plain = GunmanScene.Bullet("Missile", speed: 30f, breakable: true);
        // Wrapping the plain bullet in a second template puts a probe on each missile created from
        // it, without changing the shared bullet helper.
        return new Template("Missile", () =>
        {
            SceneObject o = Objects.Instantiate(plain);
            o.AddComponent<EffectProbe>();
            return o;
        });
    }

    /// <summary>
    /// Sums activations instead of counting objects, because a pooled missile can be launched more
    /// than once. Inactive ones are included so that a missile already returned still counts, and
    /// the name filter leaves out the probes of other effects.
    /// </summary>
    private static int MissilesFired() => Objects.FindAll<EffectProbe>(includeInactive: true).Where(p => p.Name == "Missile").Sum(p => p.Activations);

    [Fact]
    public void The_generator_places_a_helicopter_with_its_lanes_and_hit_points()
    {
        HelicopterController heli = Heli();

        Assert.Same(Scene.Generator.enemiesParent, heli.Transform.Parent);
        // The starting place is not a lane point: lane 0 lies at (-6, 8, 20), and the helicopter
        // has yet to fly there.
        Assert.Equal(new Vector3(-10f, 8f, 30f), heli.Transform.LocalPosition);
        Assert.Same(lanes[0], heli.Target);
        Assert.Same(Scene.Generator.heliJoinLaneTarget, heli.TargetToJoinRoad);
        Assert.Equal(30, heli.currentHP);
        Assert.Equal(HelicopterStateMachineKeys.START, State(heli));
        Assert.True(Logs.ContainsExactly(LogType.Log, "Welcome to HelicopterStart"));
    }

    [Fact]
    public void A_helicopter_with_no_other_lane_point_keeps_its_own()
    {
        HelicopterController heli = Heli(new List<Transform> { lanes[1] });

        Assert.Same(lanes[1], heli.ChangeLane());
        // With the list emptied, ChangeLane must still return the current target and not fail on a
        // pick from nothing.
        heli.AvailableTargets.Clear();
        Assert.Same(lanes[1], heli.ChangeLane());
    }

    [Fact]
    public void A_lane_change_always_moves_to_another_point()
    {
        Platform.Random.InitState(2);
        HelicopterController heli = Heli();
        var seen = new HashSet<Transform>();
        // Each pick must differ from the one before it, and forty seeded picks are plenty to visit
        // all three points.
        for (int i = 0; i < 40; i++)
        {
            Transform before = heli.Target!;
            Transform after = heli.ChangeLane()!;
            Assert.NotSame(before, after);
            seen.Add(after);
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_helicopter_launches_joins_its_lane_and_becomes_aimable_and_shootable()
    {
        HelicopterController heli = Heli();
        // Before the launch a hit is ignored and 30 stays 30. From JOINLANE on it counts: 30 - 5 =
        // 25, then the collision takes 4 and leaves 21. A car, by contrast, still ignores body
        // hits while it joins the road.
        heli.Hit(null, 5, false);
        Assert.Equal(30, heli.currentHP);

        heli.OnLaunching!.Invoke();
        Assert.Equal(HelicopterStateMachineKeys.JOINLANE, State(heli));
        heli.Hit(null, 5, false);
        Assert.Equal(25, heli.currentHP);

        // Bumping into what hurts by collision is body damage too.
        heli.HitOnCollision(4);
        Assert.Equal(21, heli.currentHP);

        Frames(3f);
        Assert.Equal(HelicopterStateMachineKeys.STABLE, State(heli));
        Assert.True(heli.aimAssistTarget!.Aimable());
        Assert.True(Logs.ContainsExactly(LogType.Log, "Welcome to HelicopterJoinLane"));
        Assert.True(Logs.ContainsExactly(LogType.Log, "Welcome to HelicopterStable"));
    }

    [Fact]
    public void Hovering_it_fires_one_missile_a_cycle_and_changes_lane_once_in_each_move()
    {
        Platform.Random.InitState(4);
        GunmanScene.Player(Vector3.Zero);
        HelicopterController heli = Heli();
        var laneChanges = new List<float>();
        Transform? lane = heli.Target;
        heli.stateMachine!.ChangeState(HelicopterStateMachineKeys.STABLE);
        var fired = new List<float>();
        int seen = 0;
        // A full cycle takes 6 s, so 12.5 s holds two lane changes and ends before a third missile
        // at about 14 s. Shots and lane changes are noticed by polling after each frame, so their
        // times are exact only to about a step.
        for (float t = 0f; t < 12.5f; t += Step)
        {
            Runtime.Frame(Step);
            if (MissilesFired() > seen)
            {
                seen = MissilesFired();
                fired.Add(t);
            }

            if (!ReferenceEquals(lane, heli.Target))
            {
                lane = heli.Target;
                laneChanges.Add(t);
            }
        }

        // A cycle: the missile at 2 s, the turn over at 4 s, a lane change 1.5 s into the 2 s move.
        Assert.Equal(2, fired.Count);
        // The windows for the second cycle are wider because each timer can overrun by part of a
        // frame and the overruns add up.
        Assert.InRange(fired[0], 2f, 2.1f);
        Assert.InRange(fired[1], 8f, 8.2f);
        Assert.Equal(2, laneChanges.Count);
        Assert.InRange(laneChanges[0], 5.5f, 5.6f);
        Assert.InRange(laneChanges[1], 11.5f, 11.7f);
    }

    [Fact]
    public void The_missiles_fly_at_the_head_and_a_little_above_it()
    {
        PlayerController player = GunmanScene.Player(Vector3.Zero);
        HelicopterController heli = Heli();
        Vector3 head = player.GetHeadPosition();

        // The guns are fired directly and no frame follows, so the velocities read below are still
        // those given at launch. The first gun aims one unit above the head, the second at the
        // head itself.
        heli.ShootGun1();
        heli.ShootGun2();

        List<SceneObject> missiles = ObjectPool.GetSpawned(missile, null, false);
        Assert.Equal(2, missiles.Count);
        Assert.All(missiles, m => Assert.Equal(Layers.NameToLayer("EnemyBullet"), m.Layer));
        AssertAims(missiles[0], heli.gun1!, head + Vector3.UnitY);
        AssertAims(missiles[1], heli.gun2!, head);
    }

    private static void AssertAims(SceneObject shot, MissileGun gun, Vector3 target)
    {
        // Both vectors are normalised, so the check concerns direction alone and holds for any
        // missile speed.
        Vector3 expected = Vector3.Normalize(target - gun.gunPoint!.Position);
        Vector3 actual = Vector3.Normalize(shot.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f);
    }

    [Fact]
    public void Shot_down_it_is_a_boss_kill_fires_no_more_falls_and_bursts_once_on_the_ground()
    {
        GunmanScene.Player(Vector3.Zero);
        Template explosion = VehicleScene.Effect("HeliExplosion");
        HelicopterController heli = Heli(explosion: explosion);
        heli.stateMachine!.ChangeState(HelicopterStateMachineKeys.STABLE);
        // ChangeState skipped the joining phase, so its success event has to be raised by hand.
        heli.OnJoinRoadSuccessfully.Invoke();
        Frames(1f);
        // The smoke is looked up before the kill because it is later detached from the helicopter,
        // and a search below the helicopter would then miss it.
        SceneObject smoke = heli.Transform.Find("Smoke")!.SceneObject;

        heli.Hit(null, 100, false);

        Assert.Equal(HelicopterStateMachineKeys.DEAD, State(heli));
        Assert.True(Logs.ContainsExactly(LogType.Log, "HelicopterDead"));
        Assert.True(Logs.ContainsExactly(LogType.Log, "Welcome to HelicopterDead"));
        Assert.Single(EnemiesDestroyed);
        Assert.True(EnemiesDestroyed[0].isBoss);
        Assert.False(heli.aimAssistTarget!.aimable);
        Assert.True(smoke.ActiveSelf);
        Assert.False(heli.collider!.Enabled);
        Assert.True(heli.rigidBody!.UseGravity);

        // Shot at the hover's own second: the first missile would have left a second later.
        Frames(6f);
        Assert.Equal(0, MissilesFired());
        Assert.Equal(new[] { (EnemyCarController)heli }, CarsDestroyed);
        Assert.False(heli.IsAlive());
        Assert.True(smoke.IsAlive());
        Assert.Null(smoke.Transform.Parent);
        // Adding the spawned and pooled instances gives one whether or not the explosion has
        // already gone back to its pool.
        Assert.Equal(1, ObjectPool.CountSpawned(explosion) + ObjectPool.CountPooled(explosion));

        heli.Hit(null, 100, false);
        Assert.Single(EnemiesDestroyed);
    }

    [Fact]
    public void A_helicopter_falling_past_the_ground_and_below_one_in_one_frame_is_removed_once()
    {
        HelicopterController heli = Heli();
        heli.stateMachine!.ChangeState(HelicopterStateMachineKeys.STABLE);
        heli.ForceStop();

        // At a height of 0.5 the falling helicopter meets both removal conditions in the same
        // frame. The second frame gives a repeated report the chance to show up.
        heli.Transform.Position = new Vector3(0f, 0.5f, 20f);
        Runtime.Frame(Step);
        Runtime.Frame(Step);

        Assert.Single(CarsDestroyed);
    }

    /// <summary>
    /// Here the input is signed, unlike the car's distance, and the rate rises as it becomes more
    /// negative. The limits belong to the slower band: -5 still gives 0.98 and -10 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.98f)]
    [InlineData(-5f, 0.98f)]
    [InlineData(-5.1f, 1f)]
    [InlineData(-10f, 1f)]
    [InlineData(-10.1f, 1.1f)]
    public void A_hovering_helicopter_paces_itself_by_how_far_ahead_its_lane_point_lies(float d, float rate) =>
        Assert.Equal(rate, HelicopterStableState.RateAt(d), 5);

    [Fact]
    public void A_helicopter_turns_its_whole_body_toward_a_point()
    {
        HelicopterController heli = Heli();
        heli.Transform.Rotation = Quaternion.Identity;
        // A huge turning rate lets one call finish the turn, so the result is not cut short by the
        // rate limit. The point lies 10 down and 10 ahead, which calls for a 45 degree pitch that
        // a car, turning by yaw only, would not make.
        heli.angularVelocity = 1e5f;

        heli.LockOnTarget(heli.Transform.Position + new Vector3(0f, -10f, 10f));

        Vector3 forward = heli.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, 1f)), forward) < 1e-3f);
    }
}
