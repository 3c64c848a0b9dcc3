using System.Numerics;
using Platform;

/// <summary>Moves its object in world space at a steady speed, one physics step at a time.</summary>
public class MoveByTranslate : Component
{
    private const float ZeroDirection = 0.00001f;

    public Vector3 Direction;

    /// <summary>Units per second.</summary>
    public float speed;

    protected override void OnPhysicsStep()
    {
        float length = Direction.Length();
        if (length < ZeroDirection)
        {
            return;
        }

        Transform.Translate(Direction / length * (speed * Clock.FixedDeltaTime), Space.World);
    }
}
