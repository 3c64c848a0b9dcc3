using System.Collections;
using Platform;
using Tavik.AdvancedSystem;
using Tavik.Utilities;

namespace Norva.UI.Common
{
    /// <summary>
    /// The scene's popup service: requests wait in a one-at-a-time queue whose head is the popup on screen, and
    /// the next one shows 0.3 s of game time after the visible one hides. Also switches the loading overlay.
    /// </summary>
    [StartOrder(-999)]
    public class PopupManager : ManagerSingleton<PopupManager>
    {
        /// <summary>Game seconds between a popup's hide and the next request.</summary>
        public const float GapSeconds = 0.3f;

        public PopupBase? oneButtonPopup;
        public PopupBase? twoButtonPopup;
        public PopupBase? toastPopup;
        public SceneObject? loading;

        private EventQueue<PopupContext>? eventQueue;

        /// <summary>The queue; built on first use, so a service found on an inactive object still has one.</summary>
        public EventQueue<PopupContext> EventQueue => eventQueue ??= new EventQueue<PopupContext>(OnResolveEvent);

        /// <summary>The request at the head of the queue: the one shown, or the one whose hide is pending.</summary>
        public PopupContext? Current => eventQueue?.Current;

        protected override void OnCreate() => _ = EventQueue;

        public static void ShowPopup(PopupContext context)
        {
            PopupManager? service = Instance;
            service?.EventQueue.AddContext(context);
        }

        public static void ShowLoading() => SetLoading(true);

        public static void HideLoading() => SetLoading(false);

        /// <summary>Called once by each hide of a view: the queue moves on by one request after the gap.</summary>
        public static void ProgressNextEvent()
        {
            PopupManager? service = Instance;
            service?.ScheduleAdvance();
        }

        /// <summary>
        /// Hides the one-button, toast and two-button views in that order. Forced, their objects are switched
        /// off at once without hide events, and the queue moves on once when one of them was showing a request.
        /// </summary>
        public static void HideAllPopup(bool isForce)
        {
            PopupManager? service = Instance;
            if (service == null)
            {
                return;
            }

            if (!isForce)
            {
                service.oneButtonPopup?.Hide();
                service.toastPopup?.Hide();
                service.twoButtonPopup?.Hide();
                return;
            }

            bool wasShowing = ForceClose(service.oneButtonPopup);
            wasShowing |= ForceClose(service.toastPopup);
            wasShowing |= ForceClose(service.twoButtonPopup);
            if (wasShowing)
            {
                service.ScheduleAdvance();
            }
        }

        /// <summary>Hands a request to the view of its kind; a kind without a view is not shown and holds the head.</summary>
        public void OnResolveEvent(PopupContext context)
        {
            if (context == null)
            {
                return;
            }

            if (context is OneButtonPopupContext)
            {
                oneButtonPopup?.Show(context);
            }
            else if (context is TwoButtonPopupContext)
            {
                twoButtonPopup?.Show(context);
            }
            else if (context is ToastPopupContext)
            {
                toastPopup?.Show(context);
            }
        }

        private static void SetLoading(bool value)
        {
            PopupManager? service = Instance;
            if (service != null && service.loading.IsAlive())
            {
                service.loading!.SetActive(value);
            }
        }

        private static bool ForceClose(PopupBase? view)
        {
            if (!view.IsAlive())
            {
                return false;
            }

            bool showing = view!.IsShowing;
            view.MarkHidden();
            view.SceneObject.SetActive(false);
            return showing;
        }

        private void ScheduleAdvance()
        {
            // The service's own object hosts the wait; one that is switched off cannot, so the shared runner does.
            if (SceneObject.ActiveInHierarchy)
            {
                StartRoutine(AdvanceAfterGap());
            }
            else
            {
                FlowletsRunner.Instance.StartFlowlets(AdvanceAfterGap());
            }
        }

        private IEnumerator AdvanceAfterGap()
        {
            yield return Wait.Seconds(GapSeconds);
            if (this.IsAlive())
            {
                EventQueue.Continue();
            }
        }
    }
}
