using Norva.Utilities;
using Platform;
using Platform.UI;
using Tavik.UI;
using Timer = Tavik.TimerSystem.Timer;

namespace Norva.UI.Common
{
    /// <summary>
    /// A view that shows the popup queue's requests of one kind. Each shown request is hidden once: after the
    /// hide, clicks and further hides are ignored until the next request is shown.
    /// </summary>
    public abstract class PopupBase : Component
    {
        public SceneEvent onHide = new();

        private bool hidden;
        private bool showing;

        /// <summary>True from a show until the hide of that request.</summary>
        public bool IsShowing => showing;

        public virtual void Show(PopupContext context)
        {
            if (!Accept(context))
            {
                Log.Error(GetType().Name + " cannot show a " + (context?.GetType().Name ?? "missing request"));
                return;
            }

            hidden = false;
            showing = true;
            SceneObject.SetActive(true);
            SetupUI();
        }

        /// <summary>Raises the hide event and lets the queue move on; the scene's binding closes the view.</summary>
        public virtual void Hide()
        {
            if (hidden)
            {
                return;
            }

            hidden = true;
            showing = false;
            onHide?.Invoke();
            PopupManager.ProgressNextEvent();
        }

        public abstract void SetupUI();

        /// <summary>Stores the request when it is of the view's kind.</summary>
        protected abstract bool Accept(PopupContext context);

        // A forced close: the request counts as hidden, with no hide event.
        internal void MarkHidden()
        {
            hidden = true;
            showing = false;
        }

        /// <summary>Runs a button's callback, then hides; ignored once the request is hidden.</summary>
        protected void RunThenHide(Action? callback)
        {
            if (!IsShowing)
            {
                return;
            }

            // The view still hides, so a failing callback cannot jam the queue.
            Callbacks.Call(callback);
            Hide();
        }

        /// <summary>Keeps the request in <paramref name="slot"/> when it is of the view's kind.</summary>
        protected static bool Take<T>(PopupContext request, ref T? slot)
            where T : PopupContext
        {
            if (request is not T own)
            {
                return false;
            }

            slot = own;
            return true;
        }
    }

    /// <summary>What the three popup views share: writing the header and the body through either kind of label.</summary>
    public abstract class LabelledPopup : PopupBase
    {
        public bool useNewReference;
        public RichText? headerLabel;
        public RichText? contentLabel;
        public NorvaTextComponent header = new();
        public NorvaTextComponent content = new();

        protected void WriteTexts(PopupContext request)
        {
            string headerText = request.header ?? string.Empty;
            bool hasHeader = headerText.Length > 0;
            if (!useNewReference)
            {
                if (headerLabel.IsAlive())
                {
                    headerLabel!.SceneObject.SetActive(hasHeader);
                    if (hasHeader)
                    {
                        headerLabel.Text = headerText;
                    }
                }

                if (contentLabel.IsAlive())
                {
                    contentLabel!.Text = request.content ?? string.Empty;
                }

                return;
            }

            SceneObject? headerObject = header?.GetTextObject();
            if (headerObject != null)
            {
                headerObject.SetActive(hasHeader);
                if (hasHeader)
                {
                    header!.Apply(headerText);
                }
            }

            content?.Apply(request.content ?? string.Empty);
        }
    }

    /// <summary>A popup with one confirm button.</summary>
    public class OneButtonPopup : LabelledPopup
    {
        public PopupButton confirmButton = new();
        public OneButtonPopupContext? context;

        public override void SetupUI()
        {
            if (context == null)
            {
                return;
            }

            WriteTexts(context);
            confirmButton?.SetText(context.buttonText);
        }

        /// <summary>Runs the request's callback, then hides; ignored once the request is hidden.</summary>
        public virtual void OnConfirm() => RunThenHide(context?.onConfirm);

        protected override bool Accept(PopupContext request) => Take(request, ref context);
    }

    /// <summary>A popup with a confirm and a cancel button.</summary>
    public class TwoButtonPopup : LabelledPopup
    {
        public PopupButton confirmButton = new();
        public PopupButton cancelButton = new();
        public TwoButtonPopupContext? context;

        public override void SetupUI()
        {
            if (context == null)
            {
                return;
            }

            WriteTexts(context);
            confirmButton?.SetText(context.confirmText);
            cancelButton?.SetText(context.cancelText);
        }

        public virtual void OnConfirm() => RunThenHide(context?.onConfirm);

        public virtual void OnCancel() => RunThenHide(context?.onCancel);

        protected override bool Accept(PopupContext request) => Take(request, ref context);
    }

    /// <summary>A notice that hides itself after the request's time in real seconds, also while the game is paused.</summary>
    public class ToastPopup : LabelledPopup
    {
        public ToastPopupContext? context;
        public Timer? timer;

        private Action? hide;

        public override void SetupUI()
        {
            if (context == null)
            {
                return;
            }

            WriteTexts(context);

            // A fresh timer, so a schedule left from an earlier toast never hides this one.
            timer = new Timer();
            timer.After(context.time, hide ??= Hide);
        }

        /// <summary>Hides the toast 2 s from now.</summary>
        public void TestHide()
        {
            timer = new Timer();
            timer.After(2f, hide ??= Hide);
        }

        protected override void Update() => timer?.Update(Clock.UnscaledDeltaTime);

        protected override bool Accept(PopupContext request) => Take(request, ref context);
    }

    /// <summary>One popup button's caption, with the text key used when no caption is given.</summary>
    [Serializable]
    public class PopupButton
    {
        public TextComponentWraper label = new();
        public string fallbackTranslateKey = string.Empty;

        /// <summary>The caption as passed; empty means the fallback key's text.</summary>
        public void SetText(string? value) =>
            Write(string.IsNullOrEmpty(value) ? Localization.GetContentOfKey(fallbackTranslateKey ?? string.Empty, true) : value);

        /// <summary>The text of <paramref name="key"/>; an empty key means the fallback key's text.</summary>
        public void SetKey(string? key) =>
            Write(Localization.GetContentOfKey(string.IsNullOrEmpty(key) ? fallbackTranslateKey ?? string.Empty : key, true));

        private void Write(string text)
        {
            if (label != null)
            {
                label.text = text;
            }
        }
    }

    /// <summary>Queues sample popups from buttons of a test scene.</summary>
    public class TestPopupContext : Component
    {
        public string message = string.Empty;

        public void AddOneButton() => PopupManager.ShowPopup(new OneButtonPopupContext(string.Empty, message, null));

        public void AddTwoButton() => PopupManager.ShowPopup(new TwoButtonPopupContext(message, null, null));

        public void AddToast() => PopupManager.ShowPopup(new ToastPopupContext(message, 2f));
    }
}
