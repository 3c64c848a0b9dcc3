/*
 * Carries an enemy car from waiting, through joining the road and chasing, to holding station, and
 * gives it a state for being wrecked. The context finds the car's controller among its parents,
 * and the states reach it through the base class. On each physics step the active driving state
 * checks its distance to a point, then either changes state or steers through the controller and
 * passes a speed to EnemyCarMove. Targets are read when a state is entered, so they must be set on
 * the controller before that.
 */
using System.Numerics;
using Platform;
using Tavik.StateMachine.Behavior;

namespace DunVortle.EnemyCar
{
    /// <summary>The IDs of an enemy car's states.</summary>
    public static class EnemyCarStateMachineKeys
    {
        /// <summary>
        /// States return these strings as their ID and pass them to ChangeState, so both sides must
        /// use the same constant.
        /// </summary>
        public const string START = "Start";
        public const string JOINROAD = "JoinRoad";
        public const string CHASING = "Chasing";
        public const string STABLE = "Stable";
        public const string DEAD = "Dead";
        public const string SUICIDE = "Suicide";
    }

    /// <summary>What an enemy car's states share: the vehicle they drive.</summary>
    public class EnemyCarContext : StateContextComponent
    {
        public EnemyCarController? Controller { get; private set; }

        /// <summary>
        /// The search runs once, on awake, and also finds a controller on an inactive parent; with
        /// none above it, Controller stays null and the states skip their work.
        /// </summary>
        protected override void OnAwake() => Controller = GetComponentInParent<EnemyCarController>(includeInactive: true);
    }

    /// <summary>An enemy car's machine: start, join the road, chase, hold station, dead.</summary>
    public class EnemyCarStateMachine : StateMachineComponent<EnemyCarContext>
    {
    }

    /// <summary>Base of the car states: the vehicle and its speed controller.</summary>
    public abstract class EnemyCarState : StateComponent<EnemyCarContext>
    {
        public EnemyCarMove? enemyMove;
        public EnemyCarController? currentController;

        /// <summary>The speed controller: the field when set, else the one among the state's parents.</summary>
        public EnemyCarMove? EnemyMove => enemyMove ??= GetComponentInParent<EnemyCarMove>(includeInactive: true);

        protected static GameConstants Constants => VehicleTuning.Constants;

        protected override void Start() => enemyMove ??= GetComponentInParent<EnemyCarMove>(includeInactive: true);

        /// <summary>
        /// The first controller found is kept; while the context or its controller is null, each
        /// access looks again.
        /// </summary>
        protected EnemyCarController? Vehicle => currentController ??= Context?.Controller;

        public override void OnUpdate()
        {
        }

        public override void OnExit()
        {
        }

        protected void ChangeState(string id) => StateMachine?.ChangeState(id);

        /// <summary>
        /// The distance is in three dimensions, so a height difference counts toward the 5 and 8
        /// unit limits.
        /// </summary>
        protected static float DistanceTo(EnemyCarController car, Vector3 point) => Vector3.Distance(car.Transform.Position, point);
    }

    /// <summary>Held still off the road until the launch trigger sends the car in.</summary>
    public class EnemyCarStartState : EnemyCarState
    {
        private Action? launch;

        public override string ID => EnemyCarStateMachineKeys.START;

        public override void OnEnter()
        {
            EnemyCarController? car = Vehicle;
            if (car != null)
            {
                // The car listens for the launch only while in this state; OnExit removes the same
                // stored delegate.
                car.OnLaunching += launch ??= Launch;
            }
        }

        public override void OnFixedUpdate()
        {
            // Zero speed is set again on each physics step, so a push cannot build up into
            // movement. The direction only has to be non-zero, since it is multiplied by 0.
            EnemyMove?.ForceVelocity(0f, Vector3.UnitZ);
            EnemyMove?.ForceRotationVelocity(Vector3.Zero);
        }

        public void Launch()
        {
            EnemyCarController? car = Vehicle;
            if (car == null)
            {
                return;
            }

            // Preparation and the launch event both come before the change is requested, so they
            // are done by the time the join state reads its target.
            car.PrepareToJoinRoad();
            car.OnEnemyLaunching.Invoke();
            ChangeState(EnemyCarStateMachineKeys.JOINROAD);
        }

        public override void OnExit()
        {
            EnemyCarController? car = Vehicle;
            if (car != null)
            {
                car.OnLaunching -= launch;
            }
        }
    }

    /// <summary>Steers onto the road toward the join point.</summary>
    public class EnemyCarJoinRoadState : EnemyCarState
    {
        public Transform? targetToJoinRoad;
        public float joinRoadVelocityRate;

        private Action? disappear;

        public override string ID => EnemyCarStateMachineKeys.JOINROAD;

        public override void OnEnter()
        {
            EnemyCarController? car = Vehicle;
            if (car == null)
            {
                return;
            }

            targetToJoinRoad = car.TargetToJoinRoad;
            disappear ??= Disappear;
            // Removing before adding keeps a single subscription when the state is entered again.
            // Nothing removes it on exit, so the car can still disappear through this handler in
            // later states.
            car.OnDisappear -= disappear;
            car.OnDisappear += disappear;
            // Read once per entry, so the rate holds for the whole approach.
            joinRoadVelocityRate = Constants.GetEnemyJoinRoadVelocityRate();
        }

        public override void OnFixedUpdate()
        {
            EnemyCarController? car = Vehicle;
            if (car == null)
            {
                return;
            }

            // A car with no join point has nothing to steer to: it counts as on the road.
            if (!targetToJoinRoad.IsAlive() || DistanceTo(car, targetToJoinRoad!.Position) <= 5f)
            {
                // This is tested before the airborne check, so a car within 5 units moves on even
                // when it is off the ground.
                car.OnJoinRoadSuccessfully.Invoke();
                ChangeState(EnemyCarStateMachineKeys.CHASING);
                return;
            }

            if (car.IsInTheAir())
            {
                // An airborne car is set to height 0, with X and Z taken from this component's own
                // transform, and gets no steering or speed on this step.
                Vector3 here = Transform.Position;
                car.Transform.Position = new Vector3(here.X, 0f, here.Z);
                return;
            }

            // Steering comes first because the speed is then applied along the car's forward
            // direction. With a road speed of 20 and a rate of 1.5, the car is at 30 at once, with
            // no ramp.
            car.LockOnTarget(targetToJoinRoad.Position);
            EnemyMove?.ForceVelocity(car.GetRoadSpeed() * joinRoadVelocityRate, car.Transform.Forward);
        }

        public void Disappear() => Vehicle?.Disappear();
    }

    /// <summary>Chases the lane target until it is near enough to hold station.</summary>
    public class EnemyCarChasingState : EnemyCarState
    {
        public Transform? target;
        public float currentVelocity;

        public override string ID => EnemyCarStateMachineKeys.CHASING;

        public override void OnEnter()
        {
            EnemyCarController? car = Vehicle;
            if (car == null)
            {
                return;
            }

            // Target and chase speed are fixed here; a later change of lane target or road speed
            // has no effect until the state is entered again.
            target = car.Target;
            currentVelocity = car.GetRoadSpeed() * Constants.GetEnemyChaseVelocityRate();
        }

        public override void OnFixedUpdate()
        {
            EnemyCarController? car = Vehicle;
            if (car == null || car.CheckToForceStop())
            {
                return;
            }

            if (!target.IsAlive() || DistanceTo(car, target!.Position) <= 8f)
            {
                // A missing target counts as reached. The 8 unit limit matches the upper edge of
                // the normal band in RateAt, so a car arriving at 8 starts station keeping at the
                // normal rate.
                car.OnReachToStablePos.Invoke();
                ChangeState(EnemyCarStateMachineKeys.STABLE);
                return;
            }

            if (!car.IsInTheAir())
            {
                car.LockOnTarget(target.Position);
                // This only sets a goal and turns the present velocity to the heading;
                // EnemyCarMove closes the gap on its own physics steps.
                EnemyMove?.ChangeVelocityMagnitudeGradually(currentVelocity);
            }
        }
    }

    /// <summary>Holds station on the lane target: slower when too close, faster when left behind.</summary>
    public class EnemyCarStableState : EnemyCarState
    {
        public Transform? target;
        public float currentVelocity;

        public override string ID => EnemyCarStateMachineKeys.STABLE;

        public override void OnEnter()
        {
            EnemyCarController? car = Vehicle;
            if (car == null)
            {
                return;
            }

            target = car.Target;
            car.ReachToTargetPos();
        }

        public override void OnFixedUpdate()
        {
            EnemyCarController? car = Vehicle;
            if (car == null || car.CheckToForceStop() || !target.IsAlive())
            {
                return;
            }

            // Unlike the chase, the speed is worked out on each step, so it follows changes in
            // road speed and distance.
            currentVelocity = car.GetRoadSpeed() * RateAt(DistanceTo(car, target!.Position));
            if (!car.IsInTheAir())
            {
                car.LockOnTarget(target.Position);
                EnemyMove?.ChangeVelocityMagnitudeGradually(currentVelocity);
            }
        }

        /// <summary>The speed rate at a distance from the lane target: too close up to 5, normal up to 8, half again beyond.</summary>
        public static float RateAt(float distance)
        {
            GameConstants c = Constants;
            if (distance <= 5f)
            {
                return c.ENEMY_VELOCITY_RATE_WHEN_TOO_CLOSE_MAIN_CHAR;
            }

            // With a normal rate of 1 and a road speed of 20, a distance of 8 gives 20 and a
            // distance of 9 gives 30; the rate jumps at the limit without blending.
            return distance <= 8f ? c.ENEMY_NORMAL_VELOCITY_RATE : c.ENEMY_NORMAL_VELOCITY_RATE * 1.5f;
        }
    }

    /// <summary>Wrecked: waits to be removed.</summary>
    public class EnemyCarDeadState : EnemyCarState
    {
        public override string ID => EnemyCarStateMachineKeys.DEAD;

        /// <summary>
        /// Takes the controller afresh from the context, replacing the cached one; this state gives
        /// no steering or speed orders.
        /// </summary>
        public override void OnEnter() => currentController = Context?.Controller;
    }
}
