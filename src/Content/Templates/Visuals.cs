using System.Numerics;
using DunVortle.GamePlay;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Content.Templates;

/// <summary>
/// Turns its object about one of its own axes at a steady rate: wheels rolling on the moving road, a rotor. It stops
/// once its object hangs from a body of its own (a wheel shot off the car tumbles by physics instead).
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>The object's own axis to turn about.</summary>
    public Vector3 Axis = Vector3.UnitX;

    public float DegreesPerSecond = 360f;

    private Transform? wheel;

    protected override void Start() => wheel = Transform.Parent;

    protected override void Update()
    {
        if (wheel != null && wheel.SceneObject.GetComponent<Rigidbody>() != null)
        {
            return;
        }

        Transform.Rotate(Axis, DegreesPerSecond * Clock.DeltaTime);
    }
}

/// <summary>Points a gunman's aim rig at the player's head, so he turns toward the one he shoots at.</summary>
public sealed class FacePlayer : Component
{
    protected override void Start()
    {
        AimRig? rig = GetComponent<AimRig>();
        PlayerController? player = PlayerController.Instance;
        if (rig != null && player != null)
        {
            rig.Target = player.head ?? player.Transform;
        }
    }
}
