using DunVortle.UI;
using Norva.Utilities;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Tweening;
using Tavik.StateMachine.Behavior;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.GamePlay
{
    /// <summary>What the player's states share: the aim rig and the player.</summary>
    public class PlayerContext : StateContextComponent
    {
        public AimRig? rig;

        public PlayerController? Controller;

        protected override void OnAwake() => Controller = GetComponentInParent<PlayerController>(includeInactive: true);

        public void PlayAnim(string name) => Controller?.PlayAnim(name);

        public void SetRigValue(float value)
        {
            if (rig.IsAlive())
            {
                rig!.Weight = value;
            }
        }
    }

    /// <summary>The player's machine: cover, shooting, the passing reload state and death.</summary>
    public class PlayerStateMachine : StateMachineComponent<PlayerContext>
    {
    }

    /// <summary>Base of the player's states: an animation trigger and a timer of its own, advanced with scaled time.</summary>
    public abstract class PlayerState : StateComponent<PlayerContext>
    {
        public string triggerName = "";

        // Cleared at every entry: what a state scheduled dies with it.
        public Timer timer = new();

        protected PlayerController? Player => Context?.Controller;

        protected PlayerData? Data => Context?.Controller?.data;

        protected void NewTimer() => timer.Clear();

        protected void AdvanceTimer() => timer.Update(Clock.DeltaTime);
    }

    /// <summary>In cover: protected after a while, rising on a press that is not on the interface with a ready gun.</summary>
    public class PlayerCrounchState : PlayerState
    {
        private readonly TimerElement coverElement = new();
        private Action? takeCover;

        public override string ID => CharacterStatesKey.CROUNCH;

        protected override void OnCreate()
        {
            base.OnCreate();
            takeCover = TakeCover;
        }

        public override void OnEnter()
        {
            NewTimer();
            Context?.PlayAnim(triggerName);

            // Protection comes from time in cover only: what an earlier, cut-short rise left set ends here.
            Player?.SetInvincible(false);
            timer.Rearm("cover", coverElement, Data?.TimeToInvincible ?? 0f, takeCover ??= TakeCover);
        }

        public override void OnUpdate()
        {
            AdvanceTimer();
            if (!Input.GetMouseButtonDown(0) || Input.IsPointerOverInterface(0))
            {
                return;
            }

            // A gun still loading counts as not ready.
            PlayerController? player = Player;
            if (player != null && player.Gun != null && player.Gun.ReadyToShoot())
            {
                StateMachine?.ChangeState(CharacterStatesKey.SHOOT);
            }
        }

        public override void OnExit()
        {
        }

        private void TakeCover() => Player?.SetInvincible(true);
    }

    /// <summary>Risen: the rig turns toward the aim, shots follow after the aim pose, and a release goes back to cover.</summary>
    public class PlayerShootState : PlayerState
    {
        public float animationTime = 0.2f;
        public bool isShooting;
        public Tween? rigTween;

        private readonly TimerElement rigElement = new();
        private readonly TimerElement shootElement = new();
        private readonly TimerElement exposedElement = new();
        private Action? startRig;
        private Action? startShooting;
        private Action? leaveCover;
        private Action<float>? setRig;

        public override string ID => CharacterStatesKey.SHOOT;

        protected override void OnCreate()
        {
            base.OnCreate();
            startRig = StartRigTween;
            startShooting = StartShooting;
            leaveCover = LeaveCover;
            setRig = SetRig;
        }

        public override void OnEnter()
        {
            NewTimer();
            float delay = Data?.DelayShootTime ?? 0f;
            timer.Rearm("rig", rigElement, animationTime, startRig ??= StartRigTween);
            timer.Rearm("shoot", shootElement, animationTime + delay, startShooting ??= StartShooting);
            timer.Rearm("exposed", exposedElement, Data?.TimeToVulnerable ?? 0f, leaveCover ??= LeaveCover);
            Context?.PlayAnim(triggerName);
            EnemyKillComboSystem.ActiveComboRecord(true);
        }

        public override void OnUpdate()
        {
            AdvanceTimer();
            if (isShooting)
            {
                // A reload started by this shot passes through "Reload" into "Crounch"; the rest of the update still runs.
                Player?.StartShoot();
            }

            if (!Input.GetMouseButton(0))
            {
                StateMachine?.ChangeState(CharacterStatesKey.CROUNCH);
            }
        }

        public override void OnExit()
        {
            EnemyKillComboSystem.ActiveComboRecord(false);
            rigTween?.Kill(false);
            rigTween = null;
            Context?.SetRigValue(0f);
            isShooting = false;
        }

        private void StartRigTween()
        {
            float duration = animationTime + (Data?.DelayShootTime ?? 0f);
            rigTween = Tween.To(setRig ??= SetRig, 0f, 1f, duration);
        }

        private void SetRig(float value) => Context?.SetRigValue(value);

        private void StartShooting() => isShooting = true;

        private void LeaveCover() => Player?.SetInvincible(false);
    }

    /// <summary>A passing state: back to cover at once, with the reload sound; the gun refills on its own timer.</summary>
    public class PlayerReloadState : PlayerState
    {
        public AudioClip? reloadClip;

        public override string ID => CharacterStatesKey.RELOAD;

        public override void OnEnter()
        {
            NewTimer();
            StateMachine?.ChangeState(CharacterStatesKey.CROUNCH);
            SoundManager.PlayEffect(reloadClip);
            GamePlayUI.ShowReloadText(Player?.Gun?.ReloadTime ?? 0f);
        }

        public override void OnUpdate() => AdvanceTimer();

        public override void OnExit()
        {
        }
    }

    /// <summary>Entered by the character's death; does nothing.</summary>
    public class PlayerDeadState : PlayerState
    {
        public override string ID => CharacterStatesKey.DEAD;

        public override void OnEnter()
        {
        }

        public override void OnUpdate()
        {
        }

        public override void OnExit()
        {
        }
    }
}
