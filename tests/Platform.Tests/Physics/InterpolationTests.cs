/*
 * Checks that an interpolated body is shown moving smoothly between physics steps while its
 * simulated path stays the same. Rigidbody.Position is the true pose and Transform.Position the
 * shown one, and the tests compare the two as frames of 1/60 s run against steps of 0.02 s.
 * Further tests move the body by code, switch interpolation off, put the body under a moving
 * parent and cast a ray at it.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

using Physics = Platform.Physics.Physics;

public sealed class InterpolationTests : WorldTest
{
    /// <summary>
    /// Shorter than a 0.02 s step, so some frames run no step at all: six frames last 0.1 s and
    /// hold five steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static Rigidbody Mover(float z, RigidbodyInterpolation interpolation)
    {
        Rigidbody rb = PhysicsScene.Ball(new Vector3(0f, 0f, z), 0.2f, "mover " + z);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.Interpolation = interpolation;
        return rb;
    }

    [Fact]
    public void An_interpolated_body_moves_evenly_every_frame_and_the_plain_one_judders_on_the_same_true_path()
    {
        Rigidbody smooth = Mover(0f, RigidbodyInterpolation.Interpolate);
        Rigidbody plain = Mover(5f, RigidbodyInterpolation.None);
        Runtime.Frames(3, Frame);

        var smoothSteps = new List<float>();
        var plainSteps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            float s = smooth.Transform.Position.X;
            float p = plain.Transform.Position.X;
            Runtime.Frame(Frame);
            smoothSteps.Add(smooth.Transform.Position.X - s);
            plainSteps.Add(plain.Transform.Position.X - p);

            // The simulation is untouched: both true poses are the same; the shown one trails by less than a step.
            Assert.Equal(plain.Position.X, smooth.Position.X, 5);
            float lag = smooth.Position.X - smooth.Transform.Position.X;
            Assert.InRange(lag, -1e-4f, (10f * 0.02f) + 1e-4f);
        }

        Assert.All(smoothSteps, d => Assert.Equal(10f * Frame, d, 3));
        // The plain body stands still in a frame without a step and jumps 0.2 in a frame with one.
        Assert.Contains(plainSteps, d => d == 0f);
        Assert.Contains(plainSteps, d => MathF.Abs(d - 0.2f) < 1e-4f);
    }

    [Fact]
    public void A_body_moved_by_code_between_steps_keeps_the_new_placement()
    {
        Rigidbody rb = Mover(0f, RigidbodyInterpolation.Interpolate);
        Runtime.Frames(4, Frame);

        rb.Transform.Position = new Vector3(0f, 5f, 0f);
        Runtime.Frames(2, Frame);

        // Two frames hold at most two steps, so X can have grown by 0.4 from the new zero.
        Assert.InRange(rb.Position.X, 0f, 0.41f);
        Assert.Equal(5f, rb.Position.Y, 4);
        Assert.InRange(rb.Transform.Position.X, -0.01f, 0.41f);

        rb.Position = new Vector3(0f, -5f, 0f);
        Runtime.Frames(2, Frame);
        Assert.Equal(-5f, rb.Transform.Position.Y, 4);
    }

    [Fact]
    public void Turning_interpolation_off_shows_the_true_pose_again()
    {
        Rigidbody rb = Mover(0f, RigidbodyInterpolation.Interpolate);
        Runtime.Frames(5, Frame);
        Assert.NotEqual(rb.Position.X, rb.Transform.Position.X);

        rb.Interpolation = RigidbodyInterpolation.None;

        // No frame has run since the switch, so the setter itself must show the true pose.
        Assert.Equal(rb.Position.X, rb.Transform.Position.X);
    }

    [Fact]
    public void An_interpolated_body_inside_a_moving_parent_is_shown_smoothly_and_carried_by_it()
    {
        var road = new SceneObject("road");
        Rigidbody car = Mover(0f, RigidbodyInterpolation.Interpolate);
        car.Transform.SetParent(road.Transform);
        Runtime.Frames(3, Frame);

        var steps = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            float before = car.Transform.Position.Z;
            // The road moves along Z and the car's velocity is along X, so Z shows the parent's
            // motion alone.
            road.Transform.Position += new Vector3(0f, 0f, 1f);
            Runtime.Frame(Frame);
            steps.Add(car.Transform.Position.Z - before);
        }

        // The parent's own moves reach the transform at once; only the body's velocity is interpolated.
        Assert.All(steps, d => Assert.Equal(1f, d, 3));
        Assert.Equal(30f, car.Position.Z, 3);
    }

    [Fact]
    public void Ray_casts_in_the_frame_see_the_shown_pose()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = Mover(0f, RigidbodyInterpolation.Interpolate);
        // Seven frames last about 0.117 s, which isn't a whole number of 0.02 s steps, so the
        // shown and true poses differ.
        Runtime.Frames(7, Frame);

        Assert.True(Physics.Raycast(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX), out RaycastHit hit, 100f));

        // The ray meets the near side of the ball, one radius of 0.2 before the shown centre.
        Assert.Equal(rb.Transform.Position.X - 0.2f, hit.Point.X, 3);
    }
}
