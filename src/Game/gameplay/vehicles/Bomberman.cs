using System.Numerics;
using DunVortle.EnemyCar;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle
{
    /// <summary>The suicide bomber: an enemy car that runs at the player with a flashing bomb and blows itself up.</summary>
    public class BombermanController : EnemyCarController
    {
        public Template? bombExplosion;

        /// <summary>Starts the bomb's looping flash when the bomber carries his gunman.</summary>
        public void BombFlick()
        {
            if (listCharsOnCar.Count > 0 && listCharsOnCar[0].IsAlive())
            {
                listCharsOnCar[0].Gun?.Flick();
            }
        }

        /// <summary>The bomb goes off where the bomber is, and the bomber is wrecked by it; a wreck does not blow up again.</summary>
        public void BombExplode()
        {
            if (IsBroken())
            {
                return;
            }

            if (bombExplosion != null)
            {
                SceneObject? blast = ObjectPool.Spawn(bombExplosion, Transform.Position, Quaternion.Identity);
                DelayedRecycle.After(blast, ExplosionTime);
            }

            Stop(ExplodeScenario.FORCE_EXPLODE);
            ForceDetachRandomWheel();
        }
    }

    /// <summary>The bomber's chase: toward a point just behind the player's line, then the suicide run.</summary>
    public class BombermanChasingState : EnemyCarChasingState
    {
        /// <summary>How far behind the player's line the bomber aims before its run.</summary>
        public const float RunStartZ = -11f;

        public override void OnEnter()
        {
            base.OnEnter();
            EnemyCarController? car = Vehicle;
            if (car != null)
            {
                currentVelocity = car.GetRoadSpeed() * Constants.GetEnemyChaseVelocityRate() * 0.9f;
            }
        }

        public override void OnFixedUpdate()
        {
            EnemyCarController? car = Vehicle;
            if (car == null || car.CheckToForceStop())
            {
                return;
            }

            Vector3 lane = target.IsAlive() ? target!.Position : car.Transform.Position;
            var point = new Vector3(lane.X, lane.Y, RunStartZ);
            if (DistanceTo(car, point) <= 8f)
            {
                car.OnReachToStablePos.Invoke();
                ChangeState(EnemyCarStateMachineKeys.SUICIDE);
                return;
            }

            if (!car.IsInTheAir())
            {
                car.LockOnTarget(point);
                EnemyMove?.ChangeVelocityMagnitudeGradually(currentVelocity);
            }
        }
    }

    /// <summary>The suicide run: weaves toward the player, speeds up after a second and blows up a second later.</summary>
    public class BombermanSuicideState : EnemyCarState
    {
        public static PlayerController? player;

        public Transform? target;
        public float currentVelocity;
        public Timer? timer;
        public Vector3 targetPos;

        private readonly Timer runTimer = new();

        // Kept and re-armed, so the run schedules without garbage.
        private readonly TimerElement suicideStep = new();
        private readonly TimerElement moveStep = new();
        private readonly TimerElement explodeStep = new();
        private Action? suicide;
        private Action? moveTargetPos;
        private Action? bombExplode;

        public override string ID => EnemyCarStateMachineKeys.SUICIDE;

        private BombermanController? Bomber => Vehicle as BombermanController;

        public override void OnEnter()
        {
            Log.Info("BombermanSuicideState - OnEnter");
            runTimer.Clear();
            timer = runTimer;
            player = PlayerController.Instance;
            target = player.IsAlive() ? player!.Transform : null;
            if (target != null)
            {
                targetPos = target.Position;
            }

            EnemyCarController? car = Vehicle;
            currentVelocity = (car?.GetRoadSpeed() ?? 0f) * Constants.GetEnemyChaseVelocityRate();
            timer.Rearm("suicide", suicideStep, 1f, suicide ??= Suicide);
            MoveTargetPos();
            Bomber?.BombFlick();
        }

        /// <summary>A point beside the player, drawn again every 0.3 s.</summary>
        public void MoveTargetPos()
        {
            if (timer == null)
            {
                return;
            }

            if (target.IsAlive())
            {
                targetPos = target!.Position + new Vector3(Platform.Random.Range(-2, 2), 0f, 0f);
            }

            timer.Rearm("moveTargetPos", moveStep, 0.3f, moveTargetPos ??= MoveTargetPos);
        }

        public void Suicide()
        {
            if (timer == null)
            {
                return;
            }

            currentVelocity = (Vehicle?.GetRoadSpeed() ?? 0f) * Constants.ENEMY_NORMAL_VELOCITY_RATE * 1.2f;
            timer.Rearm("bombExplode", explodeStep, 1f, bombExplode ??= Explode);
        }

        private void Explode()
        {
            if (timer != null)
            {
                Bomber?.BombExplode();
            }
        }

        public override void OnUpdate() => timer?.Update(Clock.DeltaTime);

        public override void OnFixedUpdate()
        {
            EnemyCarController? car = Vehicle;
            if (timer == null || car == null || car.CheckToForceStop())
            {
                return;
            }

            float rate = Constants.ENEMY_NORMAL_VELOCITY_RATE;
            float d = DistanceTo(car, targetPos);
            if (d <= 3f)
            {
                currentVelocity = car.GetRoadSpeed() * rate * 0.99f;
            }
            else if (d <= 12f)
            {
                currentVelocity = car.GetRoadSpeed() * rate * 1.05f;
            }

            if (!car.IsInTheAir())
            {
                car.LockOnTarget(targetPos);
                EnemyMove?.ChangeVelocityMagnitudeGradually(currentVelocity);
            }
        }

        // Nothing scheduled by the run survives it, not even what falls due in the pass that ended it.
        public override void OnExit() => DropTimer();

        protected override void OnDestroy() => DropTimer();

        private void DropTimer()
        {
            runTimer.Clear();
            timer = null;
        }
    }
}
