/*
 * Drops the smoke scene's ragdoll and checks it in two phases: frame by frame for one second, for
 * visibility and joint stretch, then after eight more seconds, for rest on the ground.
 */
using System.Numerics;
using Content.Fixtures;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Tests;

public sealed class SmokeRagdollTests : ContentTestBase
{
    [Fact]
    public void The_ragdoll_falls_in_the_cameras_view_as_one_body_and_comes_to_rest_on_the_ground()
    {
        Scenes.Load(SmokeScene.Name);
        SceneObject root = Objects.FindByName(SmokeRagdoll.RootName)!;
        var parts = new List<Rigidbody>();
        root.GetComponentsInChildren(parts);
        var joints = new List<BallJoint>();
        root.GetComponentsInChildren(joints);
        Rigidbody hips = parts.Single(p => p.Name == "Hips");
        Camera camera = Camera.Main!;
        float start = hips.Position.Y;
        Assert.Equal(6, parts.Count);
        // Five joints are just enough to link six bodies into one.
        Assert.Equal(5, joints.Count);

        float widestGap = 0f;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Frame(1f / 60f);
            Vector3 seen = camera.WorldToViewportPoint(hips.Transform.Position);
            Assert.InRange(seen.X, 0f, 1f);
            Assert.InRange(seen.Y, 0f, 1f);
            foreach (BallJoint j in joints)
            {
                // Both anchors of a joint should meet at one world point, so their distance is how
                // far it has been pulled apart. The maximum is kept over all frames, as a brief
                // stretch would be gone by the end.
                widestGap = MathF.Max(widestGap, Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor)));
            }
        }

        Assert.True(hips.Position.Y < start - 1f, "it did not fall: " + hips.Position);
        Assert.InRange(widestGap, 0f, 0.05f);

        Runtime.Advance(8f);
        // Sleeping is asked of each part, so one limb that keeps jittering fails by name.
        Assert.All(parts, p => Assert.True(p.IsSleeping(), p.Name + " still moving: " + p.Velocity));
        Assert.All(parts, p => Assert.InRange(p.Position.Y, 0f, 0.6f));
    }
}
