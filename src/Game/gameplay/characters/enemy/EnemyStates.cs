/*
 * Runs a gunman's fight as a loop between cover and attack. Cover waits for permission to act and
 * then for a delay, and moves on if the gun is ready; the attack shows a warning, fires for a set
 * time and returns to cover. Both states read the controller and delays through the shared
 * context, and advance their own timer from OnUpdate. Their `timer` field is non-null just between
 * OnEnter and OnExit, and the scheduled steps test it before they act.
 */
using System.Collections;
using Platform;
using Platform.Animation;
using Tavik.StateMachine.Behavior;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.GamePlay
{
    /// <summary>What a gunman's states share: his animator, his controller and the timings in force.</summary>
    public class EnemyContext : StateContextComponent
    {
        public Animator? anim;

        public EnemyController? Controller { get; private set; }

        /// <summary>The timing entry of the gunman's difficulty.</summary>
        public EnemyTime difficultSettings => Controller != null ? Controller.GetCharTimeBaseOnDifficulty() : DefaultTimes;

        /// <summary>
        /// Stands in when no controller was found. One instance serves all contexts, so callers
        /// must not modify it.
        /// </summary>
        private static readonly EnemyTime DefaultTimes = new();

        protected override void OnAwake()
        {
            Controller = GetComponentInParent<EnemyController>(includeInactive: true);
            // An animator assigned beforehand wins, then the controller's, then one found among
            // the parents. The controller must therefore be looked up first.
            anim ??= Controller?.anim ?? GetComponentInParent<Animator>(includeInactive: true);
        }

        /// <summary>Sets one trigger; earlier ones stay pending.</summary>
        public void PlayAnim(string? name)
        {
            if (anim.IsAlive() && !string.IsNullOrEmpty(name))
            {
                anim!.SetTrigger(name);
            }
        }
    }

    /// <summary>The gunman's machine: crouch, shoot, dead.</summary>
    public class EnemyStateMachine : StateMachineComponent<EnemyContext>
    {
    }

    /// <summary>In cover: waits until the gunman may act, then rises to aim when his gun is ready.</summary>
    public class EnemyCrounchState : StateComponent<EnemyContext>
    {
        private const string TakeAimTag = "takeAim";

        public string triggerName = "Crounch";
        public Timer? timer;
        public EnemyController? controller;

        // One timer serves every visit; it is the state's only while the state is current.
        private readonly Timer visitTimer = new();
        private readonly TimerElement takeAimStep = new();
        private Routine? waiting;
        private Action? takeAim;

        public override string ID => CharacterStatesKey.CROUNCH;

        public override void OnEnter()
        {
            visitTimer.Clear();
            timer = visitTimer;
            controller = Context?.Controller;
            Context?.PlayAnim(triggerName);
            // Without a gun no step is scheduled, so this visit never leads to an attack.
            if (controller == null || controller.Gun == null)
            {
                return;
            }

            // Must be set before the routine starts, because WaitUntilCanAct passes it on. Keeping
            // the delegate avoids creating a new one at each visit.
            takeAim ??= TakeAim;
            if (!controller.CanAct)
            {
                waiting = StartRoutine(WaitUntilCanAct());
            }
            else
            {
                // Already allowed to act, so the pause is the one between actions; WaitUntilCanAct
                // uses the start delay instead.
                timer.Rearm(TakeAimTag, takeAimStep, Context!.difficultSettings.DelayBetwwenAction, takeAim);
            }
        }

        public override void OnUpdate() => timer?.Update(Clock.DeltaTime);

        public override void OnExit()
        {
            // Whatever this visit scheduled dies with it.
            StopRoutine(waiting);
            waiting = null;
            visitTimer.Clear();
            timer = null;
        }

        private IEnumerator WaitUntilCanAct()
        {
            // The loop also ends when the controller is destroyed, which is why life and death are
            // tested again below.
            while (controller.IsAlive() && !controller!.CanAct)
            {
                yield return null;
            }

            // Cleared at the end so that OnExit does not stop a routine that has already finished.
            waiting = null;
            if (timer != null && controller.IsAlive() && !controller!.isDead)
            {
                timer.Rearm(TakeAimTag, takeAimStep, Context!.difficultSettings.DelayStartAction, takeAim!);
            }
        }

        public void TakeAim()
        {
            if (timer == null || controller == null || controller.Gun == null)
            {
                return;
            }

            // Readiness is tested when the delay ends, not when it is scheduled.
            if (controller.Gun.ReadyToShoot())
            {
                StateMachine?.ChangeState(CharacterStatesKey.SHOOT);
            }
        }
    }

    /// <summary>Rises by the seat's pose, aims with the warning shown, fires for a while, then sits down again.</summary>
    public class EnemyAimingState : StateComponent<EnemyContext>
    {
        public string standTrigger = "Stand";
        public string sitShootTrigger = "SitShoot";
        public string leanTrigger = "Lean";
        /// <summary>
        /// Set by StartShooting and cleared on exit; while true, each update asks the controller to
        /// shoot.
        /// </summary>
        public bool isShooting;
        public Timer? timer;

        private readonly Timer visitTimer = new();
        private readonly TimerElement startShootingStep = new();
        private readonly TimerElement sitDownStep = new();
        private Action? startShooting;
        private Action? sitDown;

        public override string ID => CharacterStatesKey.SHOOT;

        private EnemyController? Controller => Context?.Controller;

        public override void OnEnter()
        {
            visitTimer.Clear();
            timer = visitTimer;
            EnemyTime? times = Context?.difficultSettings;
            // With delays of 1 s before shooting and 2 s until sitting down, the warning shows for
            // 1 s, fire lasts 2 s and the visit about 3 s. Without a context the first delay is 0.
            timer.Rearm("startShooting", startShootingStep, times?.DelayShootTime ?? 0f, startShooting ??= StartShooting);
            Controller?.ShowNoti(true);
            Context?.PlayAnim(TriggerFor(Controller?.Seat));
        }

        /// <summary>
        /// Both lean directions share one trigger; a missing seat or another attacking type falls
        /// to standing.
        /// </summary>
        private string TriggerFor(EnemyCarSeat? seat) => seat?.AttackingType switch
        {
            EnemyAttackingType.LeanLeft or EnemyAttackingType.LeanRight => leanTrigger,
            EnemyAttackingType.SitShoot => sitShootTrigger,
            _ => standTrigger,
        };

        public void StartShooting()
        {
            if (timer == null)
            {
                return;
            }

            Controller?.ShowNoti(false);
            isShooting = true;
            // Scheduled here rather than on entry, so the firing time counts from the first shot
            // and not from the warning.
            timer.Rearm("sitDown", sitDownStep, Context!.difficultSettings.DelayShootToIdleTime, sitDown ??= SitDown);
        }

        public void SitDown()
        {
            if (timer != null)
            {
                StateMachine?.ChangeState(CharacterStatesKey.CROUNCH);
            }
        }

        public override void OnUpdate()
        {
            // The timer goes first, so the update in which the aiming delay runs out can already
            // fire.
            timer?.Update(Clock.DeltaTime);
            if (isShooting)
            {
                Controller?.StartShoot();
            }
        }

        public override void OnExit()
        {
            // Runs on any exit, so a burst cut short also resets the magazine.
            Controller?.ResetMagazine();
            isShooting = false;

            // A gunman killed while taking aim keeps no warning over his body.
            Controller?.ShowNoti(false);
            visitTimer.Clear();
            timer = null;
        }
    }

    /// <summary>Dead: nothing more to do.</summary>
    public class EnemyDeadState : StateComponent<EnemyContext>
    {
        public override string ID => CharacterStatesKey.DEAD;

        /// <summary>
        /// Nothing to stop here: the exit of the state left behind has already cleared its timer
        /// and ended its shooting.
        /// </summary>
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
