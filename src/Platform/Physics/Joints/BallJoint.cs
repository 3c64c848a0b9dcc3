namespace Platform.Physics;

/// <summary>
/// Holds the anchors together and lets the body turn about them within limits: its <see cref="Joint.Axis"/>
/// may swing away from where it rests by up to <see cref="SwingLimit"/> degrees, and twist about itself between
/// <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees. A limit of 180 or more sets that turn free.
/// </summary>
public sealed class BallJoint : Joint
{
    private float swing = 40f;
    private float lowTwist = -20f;
    private float highTwist = 70f;

    /// <summary>Largest angle, in degrees, between the axis and its rest direction.</summary>
    public float SwingLimit
    {
        get => swing;
        set => swing = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Twist about the axis, in degrees, that the body may not go below.</summary>
    public float LowTwistLimit
    {
        get => lowTwist;
        set => lowTwist = Math.Clamp(value, -180f, 180f);
    }

    /// <summary>Twist about the axis, in degrees, that the body may not go above.</summary>
    public float HighTwistLimit
    {
        get => highTwist;
        set => highTwist = Math.Clamp(value, -180f, 180f);
    }
}
