using System.Collections;
using System.Numerics;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Physics;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.GamePlay
{
    /// <summary>
    /// A gunman seated in an enemy vehicle: he crouches until his car has joined the road, then rises, aims and fires
    /// bouts at the player; dead, he drops off the car as a ragdoll, is reported killed and vanishes.
    /// </summary>
    public class EnemyController : CharacterController<EnemyData>
    {
        private const string DisappearTag = "disappear";

        private static readonly EnemyTime DefaultTimes = new();

        /// <summary>The player every gunman shoots at; taken when a gunman first starts.</summary>
        public static PlayerController? player;

        public Template? explosionProtoform;
        public float accuracyRadius = 1f;

        /// <summary>Probability of an aimed shot at the head.</summary>
        public float hitRate = 0.5f;

        public EnemyCarController? car;

        /// <summary>The warning shown while the gunman takes aim; may be absent.</summary>
        public SceneObject? notiObject;

        /// <summary>The body's colliders, switched on after death.</summary>
        public List<Collider> colliders = new();

        public Timer timer = new();

        private readonly List<AimAssistTarget> targetScratch = new();
        private EnemyCarSeat? seat;
        private int difficulty;
        private bool canAct;
        private bool gone;
        private Action? dead;
        private Action? startAction;
        private Action? disappear;
        private Action? allowAction;

        public EnemyCarSeat? Seat => seat;

        public int Difficulty
        {
            get => difficulty;
            set => difficulty = value;
        }

        /// <summary>False until the first action delay after the car joined the road has passed.</summary>
        public bool CanAct => canAct;

        protected override void OnCreate()
        {
            base.OnCreate();
            timer = new Timer();
            dead = Dead;
            startAction = StartAction;
            disappear = Disappear;
            allowAction = AllowAction;
        }

        protected override void Start()
        {
            base.Start();
            player = PlayerController.Instance;
            car = GetComponentInParent<EnemyCarController>();
            if (car != null)
            {
                car.OnBroken += dead;
                car.OnJoinRoadSuccessfully.AddListener(startAction!);
            }
        }

        protected override void Update() => timer.Update(Clock.DeltaTime);

        protected override void OnDestroy()
        {
            if (car.IsAlive())
            {
                car!.OnBroken -= dead;
                car.OnJoinRoadSuccessfully.RemoveListener(startAction!);
            }
        }

        /// <summary>Seats the gunman; a left-leaning seat mirrors him.</summary>
        public void SetSeat(EnemyCarSeat? seat)
        {
            this.seat = seat;
            if (seat != null && seat.AttackingType == EnemyAttackingType.LeanLeft)
            {
                Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            }
        }

        /// <summary>The timings of the gunman's difficulty: the last entry for a difficulty past the table, the defaults for no table.</summary>
        public EnemyTime GetCharTimeBaseOnDifficulty()
        {
            List<EnemyTime>? table = data?.CharacterTimeList;
            if (table == null || table.Count == 0)
            {
                return DefaultTimes;
            }

            return table[Math.Clamp(difficulty, 0, table.Count - 1)] ?? DefaultTimes;
        }

        /// <summary>The car joined the road: the gunman may act once the first action delay has passed.</summary>
        public void StartAction()
        {
            if (isDead)
            {
                return;
            }

            timer.Clear();
            timer.After(GetCharTimeBaseOnDifficulty().DelayStartAction, allowAction ??= AllowAction, false, "canAct");
        }

        private void AllowAction() => canAct = true;

        public override void StartShoot() => Shoot();

        /// <summary>A shot at the player's head, or a miss a fixed distance off the player.</summary>
        public void Shoot()
        {
            if (Gun == null || !player.IsAlive())
            {
                return;
            }

            if (Platform.Random.Value <= hitRate)
            {
                Gun.ShootAtWithoutShakeCamera(player!.GetHeadPosition());
                return;
            }

            Gun.ShootAtWithoutShakeCamera(player!.Transform.Position + (RandomDirection() * hitRate * (accuracyRadius + 1f)));
        }

        /// <summary>A random unit direction; zero in the rare case the draw is too short to tell.</summary>
        public static Vector3 RandomDirection()
        {
            Vector3 u = Platform.Random.InsideUnitSphere;
            float length = u.Length();
            return length < 1e-5f ? Vector3.Zero : u / length;
        }

        // The magazine is refilled when a bout ends, not by a reload.
        public override void Reload()
        {
        }

        public void ResetMagazine() => Gun?.MakeMagazineFull();

        public void ShowNoti(bool value) => notiObject?.SetActive(value);

        public void SetCollider(bool value)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].IsAlive())
                {
                    colliders[i].Enabled = value;
                }
            }
        }

        protected override void InternalOnDead()
        {
            GetComponentsInChildren(targetScratch);
            for (int i = 0; i < targetScratch.Count; i++)
            {
                targetScratch[i].DisableAimAssist();
            }

            targetScratch.Clear();
            if (car.IsAlive())
            {
                // Off the car, so the body no longer rides with it.
                Transform.SetParent(car!.Transform.Parent, true);
            }

            new EC_EnemyDestroy(false, false, false).Dispatch();
            timer.After(VehicleTuning.Constants.ENEMY_DISAPPEAR_TIME, disappear ??= Disappear, false, DisappearTag);
            StartRoutine(EnableCollidersSoon());
        }

        private IEnumerator EnableCollidersSoon()
        {
            yield return Wait.RealSeconds(0.1f);
            SetCollider(true);
        }

        /// <summary>An explosion where the body lies, back in its pool a while later, and the gunman is gone.</summary>
        public void Disappear()
        {
            if (gone)
            {
                return;
            }

            gone = true;
            timer.RemoveTag(DisappearTag);
            if (explosionProtoform != null)
            {
                SceneObject? effect = ObjectPool.Spawn(explosionProtoform, Transform.Parent);
                if (effect != null)
                {
                    effect.Transform.Position = rootRigidbody.IsAlive() ? rootRigidbody!.Position : Transform.Position;
                    effect.Transform.LocalScale = Vector3.One;
                    DelayedRecycle.After(effect, VehicleTuning.Constants.ENEMY_DISAPPEAR_TIME * 0.5f);
                }
            }

            Objects.Destroy(SceneObject);
        }

        // A living gunman is left to his car; a dead one that reaches the end of the road goes at once.
        protected override void OnTriggerEnter(Collider other)
        {
            if (isDead && other.CompareTag(EnemyCarController.DestroyCarTriggerTag))
            {
                Disappear();
            }
        }
    }
}
