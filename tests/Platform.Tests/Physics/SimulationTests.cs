/*
 * Checks the motion of rigid bodies: falling, resting, sliding, bouncing, forces, drag, frozen
 * axes, moving parents and sleep. Each test builds a scene, mostly through PhysicsScene, sets
 * velocities or forces, steps the world through Runtime and compares the outcome with a value
 * worked out by hand or with a range around it. Exact formulas are used for free motion, and
 * looser ranges where contacts decide the result. Tests that want no outside pull set
 * Physics.Gravity to zero or clear UseGravity on the body.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

using Physics = Platform.Physics.Physics;

public sealed class SimulationTests : WorldTest
{
    /// <summary>
    /// Seconds per frame; the expected values below are worked out from it, so changing it moves
    /// many of them.
    /// </summary>
    private const float Step = 0.02f;

    public enum Shape
    {
        Box,
        Ball,
        Capsule,
    }

    /// <summary>
    /// Each shape starts upright or tilted. The tilted rows make boxes land on a corner and
    /// capsules on one end, so they must topple before they can rest.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 0f, 0f, 0f)]
    [InlineData(Shape.Box, 35f, 20f, 50f)]
    [InlineData(Shape.Ball, 0f, 0f, 0f)]
    [InlineData(Shape.Capsule, 0f, 0f, 80f)]
    [InlineData(Shape.Capsule, 10f, 0f, 30f)]
    public void A_dropped_body_comes_to_rest_on_the_ground(Shape shape, float x, float y, float z)
    {
        PhysicsScene.Ground();
        var o = new SceneObject("body");
        o.Transform.Position = new Vector3(0f, 4f, 0f);
        o.Transform.Rotation = MathUtil.Euler(x, y, z);
        Collider c = shape switch
        {
            Shape.Box => o.AddComponent<BoxCollider>(),
            Shape.Ball => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        Rigidbody rb = o.AddComponent<Rigidbody>();

        // The fall itself takes under a second; the rest is time for toppling and rolling to die
        // out.
        Runtime.Advance(5f, Step);

        // The lowest point of the bounds is used because the height of the centre at rest depends
        // on the shape and the side it lands on.
        Assert.InRange(c.Bounds.Min.Y, -0.03f, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, "still moving: " + rb.Velocity);
        Assert.True(rb.AngularVelocity.Length() < 0.05f, "still turning: " + rb.AngularVelocity);
        // Bounds how far the body may wander while it settles, so one that slides or rolls away
        // fails even if it has stopped.
        Assert.InRange(MathF.Abs(rb.Transform.Position.X) + MathF.Abs(rb.Transform.Position.Z), 0f, 3f);
    }

    [Fact]
    public void A_falling_body_follows_gravity_until_it_lands()
    {
        PhysicsScene.Ground();
        // Half a second of falling covers little more than a unit, so from 20 the ball stays far
        // above the ground and only free fall is measured.
        Rigidbody rb = PhysicsScene.Ball(new Vector3(0f, 20f, 0f));

        Runtime.Frames(25, Step);

        // Each step is substeps of semi-implicit Euler: v = n g dt, and the drop is that of every substep h.
        int substeps = Physics.SolverIterations;
        float h = Step / substeps;
        int n = 25 * substeps;
        // The speed after half a second is g x 0.5 however finely the step is divided; only the
        // drop depends on the substeps.
        Assert.Equal(-9.81f * 0.5f, rb.Velocity.Y, 3);
        // Summing v h over the substeps gives g h^2 (1 + 2 + ... + n), and the bracket is n (n +
        // 1) / 2. With a single substep this would be a drop of 1.275, against 1.226 for the exact
        // parabola, so the substep count must be part of the formula.
        Assert.Equal(20f - (9.81f * h * h * n * (n + 1) / 2f), rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Bodies_stacked_on_each_other_stay_stacked_and_a_sliding_box_stops_by_friction()
    {
        PhysicsScene.Ground();
        Rigidbody low = PhysicsScene.Box(new Vector3(5f, 0.5f, 0f));
        // Starts 0.05 above its resting height of 1.5, so the stack has to take a small landing.
        Rigidbody high = PhysicsScene.Box(new Vector3(5f, 1.55f, 0f));
        // Slides about 2.1 units from -5 and so stops well short of the stack at 5.
        Rigidbody slider = PhysicsScene.Box(new Vector3(-5f, 0.5f, 0f));
        slider.Velocity = new Vector3(5f, 0f, 0f);

        Runtime.Advance(3f, Step);

        Assert.Equal(1.5f, high.Transform.Position.Y, 1);
        Assert.Equal(5f, high.Transform.Position.X, 1);
        Assert.Equal(0.5f, low.Transform.Position.Y, 1);

        // Friction 0.6 decelerates at 0.6 g: 25 / (2 x 5.886) = 2.1 units, give or take the solver's few percent.
        Assert.InRange(slider.Transform.Position.X, -5f + 2.12f - 0.15f, -5f + 2.12f + 0.15f);
        Assert.Equal(0f, slider.Velocity.Length(), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0.8f, 2.9f, 3.5f)]
    public void Bounciness_sends_a_dropped_ball_back_up(float bounciness, float lowest, float highest)
    {
        // Ground and ball get the same bounciness, so the expected rebound does not hang on a mix
        // of two different values.
        PhysicsScene.Ground().GetComponent<BoxCollider>()!.Bounciness = bounciness;
        // The ball's lowest point starts at 5, the drop height used for the expected bounce.
        Rigidbody ball = PhysicsScene.Ball(new Vector3(0f, 5.5f, 0f));
        ball.GetComponent<SphereCollider>()!.Bounciness = bounciness;

        // Lands at about 1 s; the best height of the next second is the bounce, about e^2 x 5 = 3.2.
        Runtime.Advance(1.1f, Step);
        // Tracking starts only after the landing; earlier, the height of the fall itself would be
        // taken for the peak. The bounce from 0.8 tops out at about 1.8 s, inside the window from
        // 1.1 to 2.1 s.
        float peak = 0f;
        for (int i = 0; i < 50; i++)
        {
            Runtime.Frame(Step);
            // Taking off the radius gives the height of the ball's lowest point, which is 0 at
            // rest.
            peak = MathF.Max(peak, ball.Transform.Position.Y - 0.5f);
        }

        Assert.InRange(peak, lowest, highest);
    }

    [Fact]
    public void Bodies_thrown_at_each_other_do_not_pass_through()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody a = PhysicsScene.Box(new Vector3(-3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "a");
        Rigidbody b = PhysicsScene.Box(new Vector3(3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "b");
        // The boxes close at 60 units a second, 1.2 per step, more than twice their edge of 0.5,
        // so they could change places between two steps without overlapping at the end of either.
        a.Velocity = new Vector3(30f, 0f, 0f);
        b.Velocity = new Vector3(-30f, 0f, 0f);

        Runtime.Advance(1f, Step);

        // Touching boxes have centres 0.5 apart; 0.05 of overlap is allowed. If they had passed
        // through, a would be on the right of b.
        Assert.True(a.Transform.Position.X < b.Transform.Position.X - 0.45f, a.Transform.Position + " / " + b.Transform.Position);
    }

    [Fact]
    public void A_fast_ball_does_not_tunnel_through_the_ground()
    {
        PhysicsScene.Ground();
        Rigidbody rb = PhysicsScene.Ball(new Vector3(0f, 10f, 0f), 0.1f);
        // 2.4 units per step, while the ball is 0.2 across and the slab 1 thick, so a single step
        // could carry it right through.
        rb.Velocity = new Vector3(0f, -120f, 0f);

        Runtime.Advance(1f, Step);

        // At rest the centre is one radius, 0.1, above the ground.
        Assert.InRange(rb.Transform.Position.Y, 0.05f, 0.2f);
    }

    private sealed class Mover : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Moves the transform directly, with no Rigidbody, once per physics step.
        /// </summary>
        protected internal override void OnPhysicsStep() => Transform.Position += Velocity * Clock.DeltaTime;
    }

    [Fact]
    public void A_body_inside_a_moving_parent_moves_with_it_and_keeps_its_velocity()
    {
        var road = new SceneObject("road");
        road.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, -10f);
        Rigidbody car = PhysicsScene.Box(new Vector3(2f, 1f, 20f), name: "car");
        car.UseGravity = false;
        car.Transform.SetParent(road.Transform);
        // Counts relative to the moving parent: it reads back as 6 at the end although the car
        // moves at -4 in the world.
        car.Velocity = new Vector3(0f, 0f, 6f);
        // Has no parent, so it must stay exactly where it is while the road and the car move.
        Rigidbody player = PhysicsScene.Box(new Vector3(0f, 1f, 0f), name: "player");
        player.UseGravity = false;

        Runtime.Frames(50, Step);

        // World speed (rate - 1) x road speed: 6 - 10 = -4 per second.
        Assert.Equal(20f - 4f, car.Transform.Position.Z, 2);
        Assert.Equal(-10f, road.Transform.Position.Z, 3);
        Assert.Equal(new Vector3(0f, 0f, 6f), car.Velocity);
        Assert.Equal(new Vector3(0f, 1f, 0f), player.Transform.Position);
    }

    [Fact]
    public void A_wheel_that_gets_its_own_body_inside_its_car_falls_off_while_the_car_stays()
    {
        PhysicsScene.Ground();
        Rigidbody car = PhysicsScene.Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 4f), 5f, "car");
        var wheels = new SceneObject("wheels");
        wheels.Transform.SetParent(car.Transform, false);
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(wheels.Transform, false);
        // The wheel's lowest point is at -0.2 - 0.3 = -0.5, level with the car's underside, and
        // its inner edge touches the car's side at x = 1.
        wheel.Transform.LocalPosition = new Vector3(1.3f, -0.2f, 1.5f);
        SphereCollider rim = wheel.AddComponent<SphereCollider>();
        rim.Radius = 0.3f;
        Runtime.Advance(1f, Step);
        // The wheel has no body of its own yet, so its collider belongs to the nearest body above
        // it, two levels up.
        Assert.Same(car, rim.AttachedRigidbody);

        // Detached: moved under its parent's parent, which is the car itself, with a body of its own.
        wheel.Transform.SetParent(car.Transform);
        // From here the collider belongs to this body instead, although the wheel is still a child
        // of the car.
        Rigidbody wb = wheel.AddComponent<Rigidbody>();
        wb.Mass = 2f;
        wb.Velocity = Vector3.Zero;
        Runtime.Advance(2f, Step);

        Assert.Same(wb, rim.AttachedRigidbody);
        Assert.Equal(0.3f, wheel.Transform.Position.Y, 1);
        Assert.Equal(0.5f, car.Transform.Position.Y, 1);
        // The wheel starts against the car's side, so this shows that parting the two did not
        // shove the car away.
        Assert.InRange(car.Transform.Position.X, -0.3f, 0.3f);
    }

    /// <summary>
    /// A push of 20 on mass 2 for 0.02 s. Force: 20 / 2 x 0.02 = 0.2. Acceleration leaves out the
    /// mass: 0.4. Impulse leaves out the time: 10. VelocityChange leaves out both: 20.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.2f)]
    [InlineData(ForceMode.Acceleration, 0.4f)]
    [InlineData(ForceMode.Impulse, 10f)]
    [InlineData(ForceMode.VelocityChange, 20f)]
    public void The_four_force_modes_change_velocity_by_mass_and_step_as_named(ForceMode mode, float expected)
    {
        Rigidbody rb = PhysicsScene.Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(20f, 0f, 0f), mode);

        Runtime.Frames(1, Step);

        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Drag_scales_the_velocity_by_one_minus_drag_times_step()
    {
        Rigidbody rb = PhysicsScene.Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10f, 0f, 0f);

        Runtime.Frames(3, Step);

        // The factor is 1 - 2 x 0.02 = 0.96, applied once per step: after three steps 10 becomes
        // 8.847.
        Assert.Equal(10f * MathF.Pow(1f - (2f * Step), 3), rb.Velocity.X, 4);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        PhysicsScene.Ground();
        Rigidbody rb = PhysicsScene.Box(new Vector3(0f, 3f, 0f));
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The speed of 5 along the frozen Y must have no effect, nor may gravity, while X stays
        // free: 1 x 0.4 s = 0.4.
        rb.Velocity = new Vector3(1f, 5f, 0f);
        rb.AddTorque(new Vector3(0f, 0f, 50f), ForceMode.VelocityChange);

        Runtime.Frames(20, Step);

        Assert.Equal(3f, rb.Transform.Position.Y, 4);
        Assert.True(rb.Transform.Position.X > 0.3f);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Fact]
    public void A_blast_off_the_centre_pushes_the_body_away_and_makes_it_spin()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody off = PhysicsScene.Box(new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 4f), name: "off");
        Rigidbody centred = PhysicsScene.Box(new Vector3(20f, 0f, 0f), new Vector3(2f, 1f, 4f), name: "centred");

        // Each call acts only on the body it is made on. This blast is below the front edge, so
        // its push misses the centre of mass; the next one is straight below the centre and must
        // give no spin.
        off.AddExplosionForce(50f, new Vector3(0f, -2f, 2f), 10f, 0f, ForceMode.Impulse);
        centred.AddExplosionForce(50f, new Vector3(20f, -2f, 0f), 10f, 0f, ForceMode.Impulse);
        Runtime.Frames(5, Step);

        Assert.True(off.Velocity.Y > 1f);
        Assert.True(off.AngularVelocity.Length() > 0.5f, "no spin: " + off.AngularVelocity);
        Assert.True(centred.Velocity.Y > 1f);
        Assert.Equal(0f, centred.AngularVelocity.Length(), 3);

        // A push up at the front end lifts the nose: the body turns about -X.
        Assert.True(off.AngularVelocity.X < 0f);
    }

    [Fact]
    public void A_blast_beyond_its_radius_does_nothing()
    {
        Rigidbody rb = PhysicsScene.Box(Vector3.Zero);
        rb.UseGravity = false;
        // The nearest face of the box is 9.5 away from the blast, almost twice the radius of 5.
        rb.AddExplosionForce(100f, new Vector3(0f, 0f, 10f), 5f, 0f, ForceMode.Impulse);
        Runtime.Frames(1, Step);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody pusher = PhysicsScene.Box(new Vector3(0f, 0f, 0f), name: "pusher");
        pusher.IsKinematic = true;
        // Leaves a gap of 0.2 between the boxes, so the pusher reaches it after two moves.
        Rigidbody pushed = PhysicsScene.Box(new Vector3(1.2f, 0f, 0f), name: "pushed");
        for (int i = 0; i < 30; i++)
        {
            pusher.MovePosition(pusher.Transform.Position + new Vector3(0.1f, 0f, 0f));
            Runtime.Frame(Step);
        }

        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        // The pusher ends at 3, and two touching unit boxes have centres 1 apart, so the other
        // must be near 4 or beyond; 0.1 is allowed for overlap.
        Assert.True(pushed.Transform.Position.X > 3.9f, "pushed to " + pushed.Transform.Position);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_its_support_goes()
    {
        PhysicsScene.Ground();
        var shelf = new SceneObject("shelf");
        shelf.Transform.Position = new Vector3(0f, 2f, 0f);
        shelf.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 3f);
        // Stands exactly on the shelf, whose top is at 2 + 0.1 = 2.1.
        Rigidbody rb = PhysicsScene.Box(new Vector3(0f, 2.6f, 0f));
        Runtime.Advance(2f, Step);
        // The body must really be asleep here, or the fall below would say nothing about waking.
        Assert.True(rb.IsSleeping());

        // Nothing touches the body itself: the loss of the shelf alone has to wake it, and two
        // seconds are ample for the fall to the ground.
        shelf.SetActive(false);
        Runtime.Advance(2f, Step);

        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
    }
}
