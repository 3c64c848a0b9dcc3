/*
 * Starts a camera shake from inside a physics step, with the game just begun or an hour in, and
 * follows how far the listening camera strays. The shake must be visible, stay bounded and be gone
 * soon after 0.5 s, so its timing may not depend on how far the two clocks have drifted apart.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.RenderingTests;

public sealed class CameraImpulseClockTests : WorldTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(3600)]
    public void A_shake_started_in_a_physics_step_stays_within_its_amplitude_and_ends_after_its_duration_however_long_the_game_has_run(int playedSeconds)
    {
        // An hour of frames leaves the frame clock and the physics clock apart by float rounding.
        Runtime.Advance(playedSeconds, 1f / 60f);
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.AddComponent<Camera>();
        o.AddComponent<ImpulseListener>();
        Vector3 rest = o.Transform.Position;
        var signal = new ImpulseSignal(0.2f, 15f, 0.5f);
        new SceneObject("Blast").AddComponent<ShakeOnFirstStep>().Signal = signal;

        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Runtime.Frame(1f / 60f);
            largest = MathF.Max(largest, Vector3.Distance(rest, o.Transform.Position));
        }

        // The lower bound proves the camera moved at all; the upper one is 0.2 * 1.3 = 0.26.
        Assert.InRange(largest, 0.02f, signal.Amplitude * 1.3f);
        Runtime.Advance(0.1f, 1f / 60f);
        Assert.Equal(0, CameraImpulses.Count);
        Assert.True(Vector3.Distance(rest, o.Transform.Position) < 1e-4f);
    }

    private sealed class ShakeOnFirstStep : Component
    {
        public ImpulseSignal? Signal;
        private bool done;

        protected internal override void OnPhysicsStep()
        {
            // Latched, since a new impulse at each step would keep Count from falling to zero.
            if (!done && Signal != null)
            {
                done = true;
                CameraImpulses.Generate(Signal);
            }
        }
    }
}
