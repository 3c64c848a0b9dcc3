namespace Platform.Physics;

/// <summary>Holds the body where it rests against the connected body: neither moves nor turns relative to the other.</summary>
public sealed class FixedJoint : Joint
{
}
