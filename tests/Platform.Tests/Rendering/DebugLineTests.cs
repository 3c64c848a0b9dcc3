/*
 * Runs simulated frames and reads Debug.ActiveLines after them to check how long a debug line
 * lives. A line drawn without a duration has to be drawn again in the next frame to stay listed,
 * while one with a duration ages by scaled game time.
 */
using System.Numerics;
using Platform.Tests.Core;

namespace Platform.Tests.RenderingTests;

public sealed class DebugLineTests : WorldTest
{
    private sealed class Aimer : Component
    {
        protected internal override void Update() => Debug.DrawRay(Vector3.Zero, new Vector3(0f, 0f, 30f), Color.Red);
    }

    [Fact]
    public void A_line_of_no_duration_shows_for_the_frame_that_drew_it()
    {
        Aimer aimer = new SceneObject("aim").AddComponent<Aimer>();
        Runtime.Frame(0.1f);
        DebugLine ray = Assert.Single(Debug.ActiveLines);
        Assert.Equal(new Vector3(0f, 0f, 30f), ray.End);
        Assert.Equal(Color.Red, ray.Color);

        // Drawn again every frame, it stays one line.
        Runtime.Frames(5, 0.1f);
        Assert.Single(Debug.ActiveLines);

        aimer.Enabled = false;
        Runtime.Frame(0.1f);
        Assert.Empty(Debug.ActiveLines);
    }

    [Fact]
    public void A_line_with_a_duration_lasts_that_much_game_time()
    {
        Runtime.Frame(0.1f);
        Debug.DrawLine(Vector3.Zero, Vector3.One, Color.Green, 0.5f, depthTest: false);
        // Four frames spend 0.4 s of the 0.5 s; the two after the pause reach 0.6 s and end the
        // line.
        Runtime.Frames(4, 0.1f);
        Assert.False(Assert.Single(Debug.ActiveLines).DepthTest);

        Clock.TimeScale = 0f;
        Runtime.Advance(1f, 0.1f);
        Assert.Single(Debug.ActiveLines);

        Clock.TimeScale = 1f;
        Runtime.Frames(2, 0.1f);
        Assert.Empty(Debug.ActiveLines);
    }
}
