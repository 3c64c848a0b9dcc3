using System.Numerics;

namespace Platform.Feedback;

/// <summary>Turns its object at a steady speed while rotating is on.</summary>
public class AutoRotate : Component
{
    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 RotationSpeed { get; set; } = new(0f, 90f, 0f);

    public Space Space { get; set; } = Space.Self;

    /// <summary>Turn with real time, so a paused or slowed game keeps the spin.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Whether the object starts turning as soon as it exists.</summary>
    public bool RotateOnStart { get; set; } = true;

    public bool IsRotating { get; private set; }

    public void StartRotating() => IsRotating = true;

    public void StopRotating() => IsRotating = false;

    protected internal override void Start()
    {
        if (RotateOnStart)
        {
            IsRotating = true;
        }
    }

    protected internal override void Update()
    {
        if (!IsRotating)
        {
            return;
        }

        float dt = IgnoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Vector3 step = RotationSpeed * dt;
        if (step != Vector3.Zero)
        {
            Transform.Rotate(step, Space);
        }
    }
}
