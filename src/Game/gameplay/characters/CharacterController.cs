using System.Numerics;
using DunVortle.Shoot;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Tavik.StateMachine.Behavior;

namespace DunVortle.GamePlay
{
    /// <summary>The state IDs the player's and the gunman's machines share.</summary>
    public static class CharacterStatesKey
    {
        public const string CROUNCH = "Crounch";
        public const string SHOOT = "Shoot";
        public const string DEAD = "Dead";
        public const string RELOAD = "Reload";
    }

    /// <summary>What a character offers the code that aims for it.</summary>
    public interface ICharacterController
    {
        Vector3 GetTarget();

        void Reload();
    }

    /// <summary>
    /// Base of the player and the seated gunman: a rigged, animated body with an optional aim rig, a ragdoll that the
    /// animation poses until death, a gun in the hand and a machine of string-keyed states.
    /// </summary>
    public abstract class CharacterController : Component
    {
        public Animator? anim;
        public AimRig? rig;
        public Action? OnDead;
        public StateMachineComponent? stateMachine;

        /// <summary>Every body of the ragdoll.</summary>
        public List<Rigidbody> rigidbody = new();

        public float deadForce = 10f;
        public float offsetRandomXDead = 0.5f;

        /// <summary>The body that takes the death impulse.</summary>
        public Rigidbody? rootRigidbody;

        public CharacterGun? Gun { get; protected set; }

        /// <summary>While true, hits that cover can stop do no harm.</summary>
        public bool isInvincible { get; protected set; }

        public bool isDead { get; protected set; }

        /// <summary>The creation step: finds the parts and leaves the pose to the animation.</summary>
        protected override void OnCreate()
        {
            anim = GetComponent<Animator>();
            rig = GetComponentInChildren<AimRig>(includeInactive: true);
            GetComponentsInChildren(rigidbody, includeInactive: true);
            stateMachine = GetComponentInChildren<StateMachineComponent>(includeInactive: true);
            for (int i = 0; i < rigidbody.Count; i++)
            {
                rigidbody[i].UseGravity = false;
            }
        }

        protected override void Start() => isDead = false;

        /// <summary>Takes the gun and goes (back) to cover.</summary>
        public virtual void SetGun(CharacterGun gun)
        {
            Gun = gun;
            stateMachine?.ChangeState(CharacterStatesKey.CROUNCH);
        }

        /// <summary>Dies once: the "Dead" state, the ragdoll let go with an impulse, then the reactions.</summary>
        public virtual void Dead()
        {
            if (isDead)
            {
                return;
            }

            isDead = true;
            stateMachine?.ChangeState(CharacterStatesKey.DEAD);
            for (int i = 0; i < rigidbody.Count; i++)
            {
                if (rigidbody[i].IsAlive())
                {
                    rigidbody[i].UseGravity = true;
                }
            }

            // An enabled animator holds the bodies below it; letting go is what makes the ragdoll fall.
            if (anim.IsAlive())
            {
                anim!.Enabled = false;
            }

            float r = Platform.Random.Range(-offsetRandomXDead, offsetRandomXDead);
            if (rootRigidbody.IsAlive())
            {
                rootRigidbody!.AddForce(new Vector3(r * deadForce, deadForce, 0f), ForceMode.Impulse);
            }

            DisableRig();
            InternalOnDead();
            OnDead?.Invoke();
        }

        /// <summary>The character's own reaction to its death.</summary>
        protected abstract void InternalOnDead();

        /// <summary>The machine's firing call.</summary>
        public abstract void StartShoot();

        /// <summary>The reaction to the gun starting a reload.</summary>
        public abstract void Reload();

        public void AddForce()
        {
            if (rootRigidbody.IsAlive())
            {
                rootRigidbody!.AddForce(new Vector3(0f, deadForce, 0f), ForceMode.Impulse);
            }
        }

        public void DisableRig()
        {
            if (rig.IsAlive())
            {
                rig!.Enabled = false;
            }
        }

        /// <summary>Clears every trigger first, so at most one is pending.</summary>
        public void PlayAnim(string name)
        {
            if (!anim.IsAlive())
            {
                return;
            }

            IReadOnlyList<AnimatorParameter> parameters = anim!.Parameters;
            for (int i = 0; i < parameters.Count; i++)
            {
                anim.ResetTrigger(parameters[i].Name);
            }

            anim.SetTrigger(name);
        }

        public void ChangeState(string state) => stateMachine?.ChangeState(state);

        public void ForceState(string state) => stateMachine?.ChangeState(state);

        public string? CurrentState() => stateMachine?.GetCurrentState();

        public void ShootAt(Vector3 target, Vector3 offset) => Gun?.ShootAtThenCheckForReload(target, offset);

        public void SetInvincible(bool value) => isInvincible = value;
    }

    /// <summary>A character bound to its data component.</summary>
    public abstract class CharacterController<T> : CharacterController
        where T : CharacterData
    {
        public T? data { get; private set; }

        protected override void OnCreate()
        {
            base.OnCreate();
            data = GetComponent<T>();
        }
    }
}
