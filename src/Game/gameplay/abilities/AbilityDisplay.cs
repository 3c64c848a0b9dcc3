using System.Collections;
using DunVortle.GamePlay;
using Norva.Utilities;
using Platform;
using Platform.UI;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.Ability.UI
{
    /// <summary>
    /// The in-run ability button: a press runs the ability's whole cycle (cast, active with a duration bar, expiry,
    /// cooldown with a cooldown bar, ready again); the player's death stops it.
    /// </summary>
    [StartOrder(-1)]
    public class AbilityDisplay : Component
    {
        /// <summary>Called with the ability at every trigger; the mini-me slot sets it.</summary>
        public static Action<AbilityBase>? onActiveAbility;

        /// <summary>True from a trigger until the cast time has passed; one cast at a time in the whole run.</summary>
        public static bool isResolvingAbility;

        /// <summary>The button's picture of the ability.</summary>
        public Image? image;

        /// <summary>The upgrade level whose duration and cooldown are used.</summary>
        public int abilityLevel;

        public AbilityBase? ability;
        public Image? cooolDownProgress;
        public Image? durationProgress;

        /// <summary>Carries the delayed effect sounds; made with the display, so it runs from the first frame.</summary>
        public Timer timer = new();

        public float currentCooldown;
        public float currentDuration;

        /// <summary>The cycle started in this run, or none.</summary>
        public Routine? currentSeq;

        /// <summary>Raised when the cooldown ends.</summary>
        public SceneEvent onSkillReadyToUse = new();

        private GamePlayEventDelegate<EC_PlayerDead>? deathListener;

        static AbilityDisplay() => Runtime.AfterReset += () =>
        {
            onActiveAbility = null;
            isResolvingAbility = false;
        };

        public void SetAbility(AbilityBase ab)
        {
            ability = ab;
            if (image.IsAlive())
            {
                image!.Sprite = ab?.displayImage;
                image.SceneObject.SetActive(true);
            }
        }

        /// <summary>The button's action: starts a cycle when an ability is set and nothing of a cycle is running.</summary>
        public void Interact()
        {
            if (ability == null || currentCooldown > 0f || currentDuration > 0f || isResolvingAbility)
            {
                return;
            }

            currentSeq = StartRoutine(Cycle(ability));
        }

        /// <summary>The player died: switch the effect off and stop the cycle, the cast included.</summary>
        public void ForceStop(EC_PlayerDead context)
        {
            if (currentSeq == null)
            {
                return;
            }

            ability?.OnForceStop();
            StopRoutine(currentSeq);
            isResolvingAbility = false;
        }

        protected override void OnCreate() => timer = new Timer();

        protected override void Start()
        {
            ShowPart(image, false);
            ShowPart(cooolDownProgress, false);
            ShowPart(durationProgress, false);
            currentCooldown = 0f;
            currentDuration = 0f;
            deathListener ??= ForceStop;
            EC_PlayerDead.RegisterListener(deathListener);
        }

        protected override void Update()
        {
            if (ability == null)
            {
                return;
            }

            float dt = Clock.DeltaTime;
            timer.Update(dt);
            if (currentCooldown >= 0f)
            {
                currentCooldown -= dt;
            }

            if (currentDuration >= 0f)
            {
                currentDuration -= dt;
            }

            Fill(cooolDownProgress, currentCooldown, ability.GetCooldown(abilityLevel));
            Fill(durationProgress, currentDuration, ability.GetDuration(abilityLevel));
        }

        protected override void OnDestroy()
        {
            if (deathListener != null)
            {
                EC_PlayerDead.RemoveListener(deathListener);
            }

            onActiveAbility = null;
            isResolvingAbility = false;
        }

        private IEnumerator Cycle(AbilityBase used)
        {
            isResolvingAbility = true;
            onActiveAbility?.Invoke(used);
            SpawnUIFX(used.TriggerFX);
            yield return Wait.Seconds(used.CastTime);

            isResolvingAbility = false;
            used.OnActive();
            float duration = used.GetDuration(abilityLevel);
            if (duration > 0f)
            {
                currentDuration = duration;
                ShowPart(durationProgress, true);
                yield return Wait.Seconds(duration);
                ShowPart(durationProgress, false);
                SpawnUIFX(used.ExpireFX);
                used.OnExpire();
            }

            currentCooldown = used.GetCooldown(abilityLevel);
            ShowPart(cooolDownProgress, true);
            yield return Wait.Seconds(currentCooldown);
            onSkillReadyToUse.Invoke();
        }

        private void SpawnUIFX(AbilityFX? fx)
        {
            if (fx?.SFXClip == null)
            {
                return;
            }

            Platform.Audio.AudioClip clip = fx.SFXClip;
            timer.After(fx.delaySFX, () => SoundManager.PlayEffect(clip));
        }

        // A level of no length (an instant ability, a cooldown of 0) shows an empty bar.
        private static void Fill(Image? bar, float remaining, float total)
        {
            if (!bar.IsAlive())
            {
                return;
            }

            bar!.FillAmount = total > 0f ? MathF.Max(remaining, 0f) / total : 0f;
        }

        private static void ShowPart(Component? part, bool value)
        {
            if (part.IsAlive())
            {
                part!.SceneObject.SetActive(value);
            }
        }
    }
}
