namespace Platform.Physics;

/// <summary>
/// A constraint made a stiff, heavily damped spring for one substep: how much of the error to remove as speed,
/// and how much of the row's mass and its accumulated impulse to use. Soft rows keep piles and chains steady.
/// </summary>
internal readonly struct Softness
{
    public readonly float BiasRate;
    public readonly float MassScale;
    public readonly float ImpulseScale;

    public Softness(float hertz, float dampingRatio, float h)
    {
        if (hertz <= 0f)
        {
            BiasRate = 0f;
            MassScale = 1f;
            ImpulseScale = 0f;
            return;
        }

        float omega = 2f * MathF.PI * hertz;
        float a1 = (2f * dampingRatio) + (h * omega);
        float a2 = h * omega * a1;
        float a3 = 1f / (1f + a2);
        BiasRate = omega / a1;
        MassScale = a2 * a3;
        ImpulseScale = a3;
    }

    /// <summary>
    /// The bias of a one-sided row (a contact or a limit) at <paramref name="gap"/>: room left may be closed within
    /// the substep; an overrun, when pushing, is pushed back softly at no more than <paramref name="maxPush"/>.
    /// </summary>
    public float OneSidedBias(float gap, bool push, float invH, float maxPush, out float massScale, out float impulseScale)
    {
        massScale = 1f;
        impulseScale = 0f;
        if (gap > 0f)
        {
            return gap * invH;
        }

        if (!push)
        {
            return 0f;
        }

        massScale = MassScale;
        impulseScale = ImpulseScale;
        return MathF.Max(BiasRate * gap, -maxPush);
    }
}
