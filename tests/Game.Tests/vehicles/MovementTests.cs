/*
 * Checks two movement parts by themselves, without a full vehicle: EnemyCarMove, which changes a
 * body's speed gradually or at once, and EnemyCarTarget, the lane marker that wanders around its
 * home. Mover and Marker build a bare object with only the parts needed. The tests then advance
 * the clock by chosen amounts, often stopping just short of a timer's end, and compare velocity or
 * position with values worked out by hand.
 */
using System.Numerics;
using DunVortle;
using Platform;
using Platform.Physics;

namespace Game.Tests.Vehicles;

public sealed class MovementTests : GameTest
{
    private const float Step = 0.02f;

    /// <summary>
    /// Gravity is off so that a change in velocity comes from the mover and not from falling. The
    /// tests run one frame before they use move.rigidBody.
    /// </summary>
    private static EnemyCarMove Mover(float acceleration)
    {
        var o = new SceneObject("Car");
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        o.AddComponent<SphereCollider>();
        EnemyCarMove move = o.AddComponent<EnemyCarMove>();
        move.acceleration = acceleration;
        return move;
    }

    [Fact]
    public void A_gradual_change_closes_the_gap_at_the_acceleration_and_ends_once_under_one()
    {
        EnemyCarMove move = Mover(10f);
        Runtime.Frame(Step);
        move.rigidBody!.Velocity = new Vector3(0f, 0f, 10f);

        // At 10 units a second squared, 0.2 s adds 2: the speed goes from 10 to 12, then to about
        // 14. There the gap is about 1, and as soon as it is smaller the speed jumps to 15 without
        // covering the rest step by step.
        move.ChangeVelocityMagnitudeGradually(15f);
        Runtime.Advance(0.2f, Step);
        Assert.Equal(12f, move.rigidBody.Velocity.Z, 2);
        Assert.True(move.IsChangingVelocity);

        // Once the gap is under 1 the change ends on the goal itself.
        Runtime.Advance(0.2f, Step);
        Assert.InRange(move.rigidBody.Velocity.Z, 13.9f, 14.1f);
        Runtime.Advance(0.1f, Step);
        Assert.Equal(15f, move.rigidBody.Velocity.Z, 3);
        Assert.False(move.IsChangingVelocity);
    }

    [Fact]
    public void A_gradual_change_points_the_speed_along_the_heading_and_cannot_start_a_body_at_rest()
    {
        EnemyCarMove move = Mover(10f);
        Runtime.Frame(Step);
        move.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        move.rigidBody!.Velocity = new Vector3(0f, 0f, 5f);

        // The goal equals the current speed, so only the direction changes: 5 along Z becomes 5
        // along X, at once and with no frame in between.
        move.ChangeVelocityMagnitudeGradually(5f);
        Vector3 v = move.rigidBody.Velocity;
        Assert.Equal(5f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);

        move.rigidBody.Velocity = Vector3.Zero;
        move.ChangeVelocityMagnitudeGradually(20f);
        Runtime.Advance(1f, Step);
        Assert.Equal(Vector3.Zero, move.rigidBody.Velocity);
    }

    /// <summary>
    /// A zero direction yields no speed. The diagonal (1, 0, 1) shows that the direction is
    /// normalised, since unnormalised it would give about 9.9 and not 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 7f)]
    [InlineData(1f, 0f, 1f, 7f)]
    public void Forcing_a_speed_sets_it_along_the_direction(float x, float y, float z, float expected)
    {
        EnemyCarMove move = Mover(1f);
        Runtime.Frame(Step);

        move.ForceVelocity(7f, new Vector3(x, y, z));

        Assert.Equal(expected, move.rigidBody!.Velocity.Length(), 4);
    }

    /// <summary>
    /// The marker's home is where it stands, and direction reaches to both sides of it. The default
    /// speed of 100 brings it to a new pick well within the two seconds before the next.
    /// </summary>
    private static EnemyCarTarget Marker(Vector3 home, Vector3 direction, float speed = 100f)
    {
        var o = new SceneObject("Lane");
        o.Transform.Position = home;
        EnemyCarTarget target = o.AddComponent<EnemyCarTarget>();
        target.randomDirection = direction;
        target.speed = speed;
        target.randomTime = 2f;
        return target;
    }

    [Fact]
    public void A_lane_marker_rests_until_its_first_pick_then_wanders_on_its_segment()
    {
        Platform.Random.InitState(5);
        var home = new Vector3(2f, 0f, 10f);
        EnemyCarTarget marker = Marker(home, new Vector3(0f, 0f, 3f));

        Runtime.Advance(1.9f);
        Assert.Equal(home, marker.Transform.Position);

        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            Runtime.Advance(2f);
            Vector3 p = marker.Transform.Position;
            Assert.Equal(home.X, p.X, 4);
            // Home is z = 10 and the segment reaches 3 each way, hence 7 to 13 with a little room
            // for rounding.
            Assert.InRange(p.Z, 7f - 1e-4f, 13f + 1e-4f);
            seen.Add(p.Z);
        }

        Assert.True(seen.Distinct().Count() > 10);
    }

    [Fact]
    public void A_lane_marker_moves_at_its_speed()
    {
        EnemyCarTarget marker = Marker(Vector3.Zero, Vector3.Zero, speed: 2f);
        Runtime.Frame(1f / 60f);
        // Set by hand after the first frame and followed for one second, which is less than the
        // two-second interval, so no new pick replaces the goal.
        marker.nextTarget = new Vector3(0f, 0f, 10f);

        Runtime.Advance(1f);

        Assert.Equal(2f, marker.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_lane_marker_without_a_segment_stays_home()
    {
        var home = new Vector3(-3f, 0f, 12f);
        EnemyCarTarget marker = Marker(home, Vector3.Zero);

        Runtime.Advance(9f);

        Assert.Equal(home, marker.Transform.Position);
    }

    [Fact]
    public void A_disabled_marker_stops_picking_and_picks_again_a_full_interval_after_it_is_enabled()
    {
        EnemyCarTarget marker = Marker(Vector3.Zero, new Vector3(5f, 0f, 0f));
        Runtime.Advance(1f);
        marker.Enabled = false;
        Runtime.Advance(3f);
        marker.Enabled = true;
        // The marker had already waited 1 s before it was disabled. Had that time been kept, the
        // pick would come 1 s after enabling and the marker would have moved by now.
        Runtime.Advance(1.9f);

        Assert.Equal(Vector3.Zero, marker.Transform.Position);
    }
}
