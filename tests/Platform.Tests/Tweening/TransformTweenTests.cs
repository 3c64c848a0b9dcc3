/*
 * Checks tweens that drive a Transform's position, rotation and scale, along with punches, shakes
 * and jumps. A test builds fresh scene objects, starts tweens on them, advances the simulated
 * clock in fixed steps and compares the pose partway or at the end. Where the path matters, an
 * OnUpdate callback collects samples or latches a flag, examined once the clock has run. Durations
 * are whole multiples of the steps, so many end values can be compared exactly.
 */
using System.Numerics;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TransformTweenTests : WorldTest
{
    /// <summary>
    /// One sixteenth is exact in binary, so eight steps sum to exactly 0.5 and leave no tween a
    /// frame short through rounding.
    /// </summary>
    private const float Dt = 0.0625f;

    private static Transform Make(string name = "tweened") => new SceneObject(name).Transform;

    /// <summary>
    /// Compares by the angle between the two quaternions, so equivalent Euler readings such as -90
    /// and 270 pass as the same turn.
    /// </summary>
    private static void AssertRotation(Vector3 expectedEuler, Quaternion actual) =>
        Assert.True(MathUtil.Angle(MathUtil.Euler(expectedEuler), actual) < 0.05f, $"expected {expectedEuler}, got {MathUtil.ToEuler(actual)}");

    [Fact]
    public void World_moves_go_through_the_parent_and_one_axis_moves_leave_the_others()
    {
        Transform parent = Make("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        Transform child = Make("child");
        child.SetParent(parent, false);
        // World X 14 becomes local (14 - 10) / 2 = 2 under the parent's offset and scale; halfway,
        // world X is midway between 10 and 14.
        child.MoveTo(new Vector3(14f, 0f, 0f), 1f).SetEase(Ease.Linear);

        Runtime.Advance(0.5f, Dt);
        Assert.Equal(12f, child.Position.X, 3);
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(new Vector3(2f, 0f, 0f), child.LocalPosition);

        Transform t = Make();
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        // Two tweens write LocalPosition at once, so neither may put back a stale copy of the
        // other's axis, and the untouched Z has to stay 3.
        t.LocalMoveXTo(4f, 1f);
        t.LocalMoveYTo(6f, 0.5f);
        Runtime.Advance(1f, Dt);
        Assert.Equal(new Vector3(4f, 6f, 3f), t.LocalPosition);
    }

    /// <summary>
    /// Fast takes the short way: 0 to 270 is a turn of -90, so halfway reads 315. FastBeyond360
    /// keeps the full angle: 540 passes 270 and ends on 180. The axis-add rows add to the start,
    /// one with SetRelative on and one with it off: 30 + 360 passes 210, and 30 - 90 = -60 reads as
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, false, 0f, 270f, 315f, 270f)]
    [InlineData(RotateMode.FastBeyond360, false, 0f, 720f, 0f, 0f)]
    [InlineData(RotateMode.FastBeyond360, false, 0f, 540f, 270f, 180f)]
    [InlineData(RotateMode.Fast, true, 90f, 45f, 112.5f, 135f)]
    [InlineData(RotateMode.LocalAxisAdd, true, 30f, 360f, 210f, 30f)]
    [InlineData(RotateMode.WorldAxisAdd, false, 30f, -90f, 345f, 300f)]
    public void Rotations_follow_their_mode(RotateMode mode, bool relative, float startYaw, float endYaw, float halfwayYaw, float finalYaw)
    {
        Transform t = Make();
        t.LocalEulerAngles = new Vector3(0f, startYaw, 0f);
        t.LocalRotateTo(new Vector3(0f, endYaw, 0f), 1f, mode).SetEase(Ease.Linear).SetRelative(relative);

        Runtime.Advance(0.5f, Dt);
        AssertRotation(new Vector3(0f, halfwayYaw, 0f), t.LocalRotation);

        Runtime.Advance(0.5f, Dt);
        AssertRotation(new Vector3(0f, finalYaw, 0f), t.LocalRotation);
    }

    [Fact]
    public void Beyond_360_makes_every_turn()
    {
        Transform t = Make();
        var yaws = new List<float>();
        // 720 degrees over eight frames is 90 a frame, so the samples show both turns; the end
        // pose alone equals the start and would prove nothing.
        t.LocalRotateTo(new Vector3(0f, 0f, 720f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnUpdate(() => yaws.Add(MathUtil.ToEuler(t.LocalRotation).Z));

        Runtime.Advance(1f, 0.125f);

        Assert.Equal(new[] { 90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f }, yaws.Select(y => MathF.Round(y)));
    }

    [Fact]
    public void World_rotation_and_scale_tweens()
    {
        Transform parent = Make("parent");
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Transform child = Make("child");
        child.SetParent(parent, false);
        // Under a parent yaw of 90, a world rotation of zero needs a local yaw of -90, which reads
        // as 270.
        child.RotateTo(Vector3.Zero, 0.5f);
        child.ScaleTo(3f, 0.5f);
        Transform other = Make();
        other.ScaleYTo(0f, 0.5f);

        Runtime.Advance(0.5f, Dt);

        AssertRotation(Vector3.Zero, child.Rotation);
        AssertRotation(new Vector3(0f, 270f, 0f), child.LocalRotation);
        Assert.Equal(new Vector3(3f), child.LocalScale);
        Assert.Equal(new Vector3(1f, 0f, 1f), other.LocalScale);
    }

    /// <summary>
    /// Elasticity decides whether the swing crosses the start: at 1 it must pass below -0.5, at 0
    /// it may not go below zero. With 64 samples, Count * 9 / 10 skips 57 and leaves the last seven
    /// for the fading check.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_swings_out_and_settles_where_it_started(float elasticity)
    {
        Transform t = Make();
        t.LocalPosition = new Vector3(5f, 0f, 0f);
        var ys = new List<float>();
        t.PunchPosition(new Vector3(0f, 1f, 0f), 1f, 10, elasticity).OnUpdate(() => ys.Add(t.LocalPosition.Y));

        Runtime.Advance(1f, 1f / 64f);

        Assert.Equal(new Vector3(5f, 0f, 0f), t.LocalPosition);
        Assert.InRange(ys.Max(), 0.95f, 1.0001f);
        if (elasticity == 0f)
        {
            Assert.True(ys.Min() >= 0f);
        }
        else
        {
            Assert.True(ys.Min() < -0.5f);
        }

        // It dies away: the last tenth stays small.
        Assert.True(ys.Skip(ys.Count * 9 / 10).All(y => MathF.Abs(y) < 0.15f));
    }

    [Fact]
    public void Rotation_and_scale_punches_end_on_the_start()
    {
        Transform t = Make();
        t.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        bool turned = false;
        // The flag latches because the punch returns to its start, so a look after the last frame
        // could not show the turn.
        t.PunchRotation(new Vector3(0f, 0f, 45f), 0.5f).OnUpdate(() => turned |= MathUtil.Angle(t.LocalRotation, MathUtil.Euler(0f, 30f, 0f)) > 20f);
        t.PunchScale(new Vector3(0.5f), 0.5f, 4, 0.5f);

        Runtime.Advance(0.5f, Dt);

        Assert.True(turned);
        AssertRotation(new Vector3(0f, 30f, 0f), t.LocalRotation);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_stays_on_its_axes_within_its_strength_and_fades_only_when_asked(bool fadeOut)
    {
        Transform t = Make();
        var xs = new List<float>();
        t.ShakePosition(1f, new Vector3(2f, 0f, 0f), 8, 90f, false, fadeOut).OnUpdate(() =>
        {
            xs.Add(t.LocalPosition.X);
            Assert.Equal(0f, t.LocalPosition.Y);
            Assert.Equal(0f, t.LocalPosition.Z);
        });

        Runtime.Advance(1f, 1f / 32f);

        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.True(xs.All(x => MathF.Abs(x) <= 2.0001f));
        Assert.True(xs.Take(8).Max(MathF.Abs) >= 0.85f);

        // Eight swings a second: at seven eighths the shake sits on its last swing point.
        float late = MathF.Abs(xs[27]);
        // Sample 27 is the twenty-eighth frame, at 28 / 32 = 0.875. With fading, the limit is
        // strength 2 times the eighth of the duration left, 0.25; without it, the swing must still
        // reach half the strength.
        if (fadeOut)
        {
            Assert.True(late <= 0.2501f, $"late swing {late}");
        }
        else
        {
            Assert.True(late >= 0.9999f, $"late swing {late}");
        }
    }

    [Fact]
    public void Shakes_of_rotation_and_scale_and_snapped_shakes()
    {
        Transform t = Make();
        bool moved = false;
        t.ShakeRotation(0.5f, 30f).OnUpdate(() => moved |= t.LocalRotation != Quaternion.Identity);
        t.ShakeScale(0.5f, new Vector3(0.5f, 0.5f, 0f));
        Transform snapped = Make();
        t.ShakePosition(0.5f, 3f, 20, 180f, snapping: true);
        bool whole = true;
        snapped.ShakePosition(0.5f, 3f, 20, 180f, snapping: true).OnUpdate(() =>
        {
            Vector3 p = snapped.LocalPosition;
            whole &= p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y) && p.Z == MathF.Round(p.Z);
        });

        Runtime.Advance(0.5f, Dt);

        Assert.True(moved);
        Assert.True(whole);
        AssertRotation(Vector3.Zero, t.LocalRotation);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Vector3.Zero, snapped.LocalPosition);
    }

    /// <summary>
    /// A hop of height 2 follows a parabola, so one jump gives 4 x 2 x 0.25 x 0.75 = 1.5 at a
    /// quarter. With two jumps, a quarter is the top of the first hop and half is the landing
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f, 2f)]
    [InlineData(2, 2f, 0f)]
    public void A_local_jump_hops_to_its_end(int jumps, float yAtQuarter, float yAtHalf)
    {
        Transform t = Make();
        Sequence jump = t.LocalJump(new Vector3(4f, 0f, 0f), 2f, jumps, 1f).SetEase(Ease.Linear);
        Assert.Same(t, jump.Target);

        Runtime.Advance(0.25f, Dt);
        Assert.Equal(1f, t.LocalPosition.X, 4);
        Assert.Equal(yAtQuarter, t.LocalPosition.Y, 4);

        Runtime.Advance(0.25f, Dt);
        Assert.Equal(yAtHalf, t.LocalPosition.Y, 4);

        Runtime.Advance(0.5f, Dt);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.LocalPosition);
    }

    [Fact]
    public void A_jump_and_a_fade_joined_in_a_sequence_end_together()
    {
        Transform t = Make();
        float alpha = 1f;
        bool done = false;
        // Join starts the fade alongside the jump rather than after it; both last 2 seconds, so at
        // 1 second both are midway.
        Tween.Sequence()
            .Append(t.LocalJump(new Vector3(-3f, 0f, 0f), 2f, 1, 2f))
            .Join(Tween.To(() => alpha, a => alpha = a, 0f, 2f))
            .OnComplete(() => done = true);

        Runtime.Advance(1f, Dt);
        Assert.True(t.LocalPosition.Y > 1f);
        Assert.True(alpha is > 0f and < 1f);

        Runtime.Advance(1f, Dt);
        Assert.True(done);
        Assert.Equal(new Vector3(-3f, 0f, 0f), t.LocalPosition);
        Assert.Equal(0f, alpha);
    }
}
