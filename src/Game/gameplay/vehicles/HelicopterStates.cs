/*
 * Runs the helicopter boss from its wait off the road to its burst on the ground, as four states
 * under one machine. The launch event moves it from waiting to joining, arrival moves it to
 * hovering, and HelicopterController.Stop forces the dead state from outside. The states hold no
 * link to one another: they share the controller through the context and switch by ID. Steering
 * and speed are set in the physics step, while the behaviour tree and the fall check run in the
 * frame update.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Tavik.StateMachine.Behavior;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle;

/// <summary>The IDs of the helicopter's states.</summary>
public static class HelicopterStateMachineKeys
{
    /// <summary>
    /// HelicopterController answers HasJoinRoad, CanBeShooted and IsBroken by comparing the current
    /// ID with these. A newly added ID would count there as having joined the road, but not as
    /// shootable or broken, until those checks name it.
    /// </summary>
    public const string START = "Start";
    public const string JOINLANE = "JoinLane";
    public const string STABLE = "Stable";
    public const string DEAD = "Dead";
}

/// <summary>What the helicopter's states share: the helicopter they fly.</summary>
public class HelicopterContext : StateContextComponent
{
    public HelicopterController? Controller { get; private set; }

    /// <summary>
    /// Looked up once on awake, so the machine has to sit within the helicopter's hierarchy;
    /// otherwise the states find no controller and their null checks make them idle.
    /// </summary>
    protected override void OnAwake() => Controller = GetComponentInParent<HelicopterController>(includeInactive: true);
}

/// <summary>The helicopter's machine: wait, fly to the join point, hover and fight, fall.</summary>
public class HelicopterStateMachine : StateMachineComponent<HelicopterContext>
{
}

/// <summary>Base of the helicopter's states: the helicopter and its speed controller.</summary>
public abstract class HelicopterState : StateComponent<HelicopterContext>
{
    public EnemyCarMove? enemyMove;
    public HelicopterController? currentController;

    /// <summary>
    /// Found on first use and then kept; while nothing is found the search is repeated at the next
    /// call, so callers must accept null.
    /// </summary>
    public EnemyCarMove? EnemyMove => enemyMove ??= GetComponentInParent<EnemyCarMove>(includeInactive: true);

    protected HelicopterController? Helicopter => currentController ??= Context?.Controller;

    public override void OnUpdate()
    {
    }

    public override void OnExit()
    {
    }

    protected void ChangeState(string id) => StateMachine?.ChangeState(id);
}

/// <summary>Held still until the launch trigger sends the helicopter in.</summary>
public class HelicopterStartState : HelicopterState
{
    private Action? launch;

    public override string ID => HelicopterStateMachineKeys.START;

    public override void OnEnter()
    {
        Log.Info("Welcome to HelicopterStart");
        HelicopterController? heli = Helicopter;
        if (heli != null)
        {
            // The delegate is kept in the field so that OnExit removes the same one, and a later
            // launch event cannot pull a flying helicopter back to the join state.
            heli.OnLaunching += launch ??= Launch;
        }
    }

    public override void OnFixedUpdate()
    {
        // Repeated in each physics step, so speed or spin picked up in between does not carry the
        // waiting helicopter away.
        EnemyMove?.ForceVelocity(0f, Vector3.UnitZ);
        EnemyMove?.ForceRotationVelocity(Vector3.Zero);
    }

    public void Launch()
    {
        HelicopterController? heli = Helicopter;
        if (heli == null)
        {
            return;
        }

        // Preparation and the launch event come before the change of state, because the join state
        // reads TargetToJoinRoad as it enters.
        heli.PrepareToJoinRoad();
        heli.OnEnemyLaunching.Invoke();
        ChangeState(HelicopterStateMachineKeys.JOINLANE);
    }

    public override void OnExit()
    {
        HelicopterController? heli = Helicopter;
        if (heli != null)
        {
            heli.OnLaunching -= launch;
        }
    }
}

/// <summary>Flies to the join point at half again the road speed.</summary>
public class HelicopterJoinLaneState : HelicopterState
{
    public Transform? targetToJoinLane;
    public float joinLaneVelocityRate = 1.5f;

    private Action? disappear;

    public override string ID => HelicopterStateMachineKeys.JOINLANE;

    public override void OnEnter()
    {
        Log.Info("Welcome to HelicopterJoinLane");
        HelicopterController? heli = Helicopter;
        if (heli == null)
        {
            return;
        }

        targetToJoinLane = heli.TargetToJoinRoad;
        disappear ??= Disappear;
        // Removing before adding keeps a single subscription when the state is entered again.
        // Leaving the state does not unsubscribe, so the event still reaches Disappear during
        // later states.
        heli.OnDisappear -= disappear;
        heli.OnDisappear += disappear;
        joinLaneVelocityRate = 1.5f;
    }

    public override void OnFixedUpdate()
    {
        HelicopterController? heli = Helicopter;
        if (heli == null)
        {
            return;
        }

        // A missing or dead join point counts as arrival, so the helicopter cannot get stuck here.
        // The return below matters too, since the steering after it needs a live point.
        if (!targetToJoinLane.IsAlive() || Vector3.Distance(heli.Transform.Position, targetToJoinLane!.Position) <= 5f)
        {
            heli.OnJoinRoadSuccessfully.Invoke();
            ChangeState(HelicopterStateMachineKeys.STABLE);
            return;
        }

        heli.LockOnTarget(targetToJoinLane.Position);
        EnemyMove?.ForceVelocity(heli.GetRoadSpeed() * joinLaneVelocityRate, heli.Transform.Forward);
    }

    public void Disappear() => Helicopter?.Disappear();
}

/// <summary>Hovers near its lane point while the behaviour tree alternates missiles and lane changes.</summary>
public class HelicopterStableState : HelicopterState
{
    public HelicopterBT? helicopterBT;
    public float currentVelocity;

    public override string ID => HelicopterStateMachineKeys.STABLE;

    public override void OnEnter()
    {
        Log.Info("Welcome to HelicopterStable");
        HelicopterController? heli = Helicopter;
        if (heli == null)
        {
            return;
        }

        heli.ReachToTargetPos();
        // A fresh tree per entry starts with a shooting turn. With the default 2 s gun rate and
        // moving time, the missile leaves at about 2 s, the turn ends at 4 s, the lane changes at
        // 5.5 s and the cycle restarts near 6 s.
        helicopterBT = new HelicopterBT(heli);
    }

    public override void OnFixedUpdate()
    {
        HelicopterController? heli = Helicopter;
        Transform? target = heli?.Target;
        // Without a live lane point the last speed and heading stay in force, while OnUpdate goes
        // on ticking the tree.
        if (heli == null || !target.IsAlive())
        {
            return;
        }

        currentVelocity = heli.GetRoadSpeed() * RateAt(target!.Position.Z - heli.Transform.Position.Z);
        heli.LockOnTarget(target.Position);
        EnemyMove?.ChangeVelocityMagnitudeGradually(currentVelocity);
    }

    /// <summary>The speed rate by how far the lane point lies ahead (z of the point minus z of the helicopter).</summary>
    public static float RateAt(float d)
    {
        GameConstants c = VehicleTuning.Constants;
        if (d >= -5f)
        {
            return c.ENEMY_VELOCITY_RATE_WHEN_TOO_CLOSE_MAIN_CHAR;
        }

        // With the point at z 100, a helicopter at 92 gives d = 8 and takes the rate above; at
        // 107, d = -7 gives the normal rate; at 115, d = -15 gives 1.1 times it. Both limits, -5
        // and -10, belong to the nearer band.
        return d >= -10f ? c.ENEMY_NORMAL_VELOCITY_RATE : c.ENEMY_NORMAL_VELOCITY_RATE * 1.1f;
    }

    public override void OnUpdate() => helicopterBT?.Update(Clock.DeltaTime);

    public override void OnExit()
    {
        // Dropping clears the tree's timer, so a missile or lane change already scheduled does not
        // happen after the helicopter is shot down.
        helicopterBT?.Drop();
        helicopterBT = null;
    }
}

/// <summary>Shot down: falls with smoke and bursts on the ground.</summary>
public class HelicopterDeadState : HelicopterState
{
    public const string GroundName = "Plane";

    public Vector3 torque;
    public SceneObject? smoke;
    public Rigidbody? currentRigidBody;
    public float currentVelocity;
    public Transform? _deadTarget;
    public Timer? timer;
    public bool isBurst;

    public override string ID => HelicopterStateMachineKeys.DEAD;

    public override void OnEnter()
    {
        Log.Info("Welcome to HelicopterDead");
        timer = new Timer();
        currentController = Context?.Controller;
        currentRigidBody = currentController?.GetRigidbody();
        enemyMove = currentController?.moveByVelocity ?? enemyMove;
        Fall();
        isBurst = false;
    }

    /// <summary>Colliders off, gravity and drag on, a spin, and the smoke.</summary>
    public void Fall()
    {
        currentController?.EnableColliders(false);
        if (currentRigidBody != null)
        {
            currentRigidBody.UseGravity = true;
            currentRigidBody.Drag = 2f;
            currentRigidBody.AddTorque(torque, ForceMode.Acceleration);
        }

        smoke?.SetActive(true);
    }

    public override void OnUpdate()
    {
        if (isBurst)
        {
            return;
        }

        timer?.Update(Clock.DeltaTime);
        Vector3 here = Transform.Position;
        // The ray reaches 2 units down and counts only a hit on an object with the ground's name.
        // The height test below ends the fall over anything else, once the helicopter sinks under
        // 1.
        bool ground = Platform.Physics.Physics.Raycast(here, -Vector3.UnitY, out RaycastHit hit, 2f) && hit.Collider.SceneObject.Name == GroundName;
        if (ground || here.Y < 1f)
        {
            Burst();
        }
    }

    /// <summary>Bursts once: the smoke stays behind, the explosion shows and the helicopter is removed.</summary>
    public void Burst()
    {
        if (isBurst)
        {
            return;
        }

        // Set before the calls below, so a listener that leads back here cannot burst the
        // helicopter twice.
        isBurst = true;
        // The smoke must leave the hierarchy before BeDestroyed, or it would go with the
        // helicopter; it keeps its world position.
        DetachSmoke();
        HelicopterController? heli = currentController;
        if (heli == null || heli.IsRemoved)
        {
            return;
        }

        heli.EnableColliders(false);
        heli.SpawnExplosion();
        heli.BeDestroyed();
        heli.OnDisappearEvent.Invoke();
    }

    public void DetachSmoke() => smoke?.Transform.SetParent(null, true);

    public override void OnExit() => timer = null;
}
