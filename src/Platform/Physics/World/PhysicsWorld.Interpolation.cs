using System.Numerics;

namespace Platform.Physics;

// Interpolated bodies: between steps their transforms show the pose between the last two steps; each step
// puts the true pose back first, so the simulation never sees a shown one.
internal sealed partial class PhysicsWorld
{
    void IRuntimeService.OnFrameStart()
    {
        // The physics-step calls of this frame read true poses too.
        float step = Clock.FixedDeltaTime;
        if (step > 0f && Clock.Accumulator >= step - 1e-6f)
        {
            for (int i = 0; i < bodyCount; i++)
            {
                RestoreTruePose(bodies[i]);
            }
        }
    }

    void IRuntimeService.OnPhysicsStepsDone()
    {
        float step = Clock.FixedDeltaTime;
        float alpha = step > 0f ? Math.Clamp(Clock.Accumulator / step, 0f, 1f) : 1f;
        for (int i = 0; i < bodyCount; i++)
        {
            Show(bodies[i], alpha);
        }
    }

    /// <summary>Puts the body's true pose back on its transform when it shows an interpolated one that nothing has moved since.</summary>
    internal static void RestoreTruePose(Rigidbody b)
    {
        if (!b.Showing)
        {
            return;
        }

        b.Showing = false;
        Transform t = b.Transform;
        if (t.LocalPosition == b.ShownLocalPos && t.LocalRotation == b.ShownLocalRot)
        {
            t.SetLocalPositionAndRotation(b.TrueLocalPos, b.TrueLocalRot);
        }
    }

    // Bodies are in parent-first order, so a child is shown after the parent it hangs from.
    private static void Show(Rigidbody b, float alpha)
    {
        if (b.Interpolation != RigidbodyInterpolation.Interpolate || !b.IsDynamic || !b.StepMoved)
        {
            return;
        }

        Transform t = b.Transform;
        if (b.Showing && (t.LocalPosition != b.ShownLocalPos || t.LocalRotation != b.ShownLocalRot))
        {
            // Moved by code since it was shown: that placement stands.
            b.Showing = false;
            return;
        }

        if (!b.Showing && (t.LocalPosition != b.TrueLocalPos || t.LocalRotation != b.TrueLocalRot))
        {
            return;
        }

        // In the parent's frame, so a parent's own moves carry the shown pose at once.
        t.SetLocalPositionAndRotation(Vector3.Lerp(b.StepFromPos, b.TrueLocalPos, alpha), Quaternion.Slerp(b.StepFromRot, b.TrueLocalRot, alpha));
        b.ShownLocalPos = t.LocalPosition;
        b.ShownLocalRot = t.LocalRotation;
        b.Showing = true;
    }

    // The step's side: where each body starts from, and its true pose once written back.
    private static void NoteStepStart(Rigidbody b)
    {
        Transform t = b.Transform;
        b.StepMoved = false;
        b.StepFromPos = t.LocalPosition;
        b.StepFromRot = t.LocalRotation;
    }

    private static void NoteWritten(Rigidbody b)
    {
        Transform t = b.Transform;
        b.StepMoved = true;
        b.TrueLocalPos = t.LocalPosition;
        b.TrueLocalRot = t.LocalRotation;
    }
}
