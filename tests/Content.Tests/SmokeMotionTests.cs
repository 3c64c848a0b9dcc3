/*
 * Runs the smoke scene's physics, particles and trail for 3.5 seconds, checking once during the
 * fall and once after the crate has settled.
 */
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Tests;

public sealed class SmokeMotionTests : ContentTestBase
{
    [Fact]
    public void The_crate_falls_onto_the_ground_and_the_sparks_keep_bursting()
    {
        Scenes.Load("Smoke");
        Rigidbody crate = Objects.FindByName("Crate")!.GetComponent<Rigidbody>()!;
        ParticleSystem sparks = Objects.FindByName("Sparks")!.GetComponent<ParticleSystem>()!;
        float start = crate.Transform.Position.Y;

        Runtime.Advance(0.5f);
        // Free fall covers about 1.2 units in half a second, so a drop of 0.5 leaves a wide
        // margin.
        Assert.True(crate.Transform.Position.Y < start - 0.5f);
        Assert.True(sparks.ParticleCount > 0);

        Runtime.Advance(3f);
        Bounds b = crate.GetComponent<BoxCollider>()!.Bounds;
        // The crate's underside, not its centre, has to lie at ground height 0.
        Assert.InRange(b.Min.Y, -0.05f, 0.05f);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.True(sparks.ParticleCount > 0);
        Assert.True(Objects.FindByName("Comet")!.GetComponent<TrailRenderer>()!.PositionCount > 5);
    }
}
