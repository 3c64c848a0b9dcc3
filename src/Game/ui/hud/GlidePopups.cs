/*
 * Popups are blanked when shown, filled in afterwards and closed through one guarded path. OnShow
 * resets the popup, then the caller chains setters for texts, button states and callbacks. Start
 * wires the buttons: the close button and the background lead to Close, as does Back, while the
 * confirm and cancel buttons of the derived popups go through RunThenClose, which runs their
 * action first. Both paths share the closing flag, which Close sets and OnShow clears.
 */
using Platform;
using Platform.UI;

namespace Norva.Lib.UI
{
    /// <summary>An animated popup frame with a title, a message, a close button and a background that closes it when tapped.</summary>
    public class BasePopup : GlideFrame
    {
        public Text? titleText;
        public Text? messageText;
        public Button? closeTap;
        public Button? closeButton;
        public Text? closeText;
        public Action? closeAction;
        /// <summary>
        /// OnShow clears closeAction but not this one, so it stays in force for later shows until
        /// OnPreClose replaces it.
        /// </summary>
        public Action? preCloseAction;

        // Set by a close and cleared by the next show: clicks on a closing popup would run its actions twice.
        private bool closing;

        /// <summary>Whether the popup was closed since it was last shown.</summary>
        public bool IsClosing => closing;

        protected override void Start()
        {
            Listen(closeButton, OnCloseButtonClicked);
            Listen(closeTap, OnCloseButtonClicked);
        }

        public override void OnShow(Action? onCompleted, bool instant)
        {
            // An instant show, or one without a live showAnimation, runs onCompleted inside this
            // call, before the resets below. Texts and closeAction therefore have to be set after
            // OnShow returns.
            base.OnShow(onCompleted, instant);
            closing = false;
            SetTapState(true, true);
            SetActive(titleText, false);
            SetActive(messageText, false);
            SetActive(closeText, false);
            closeAction = null;
            // Undoes a SetCloseState from an earlier showing; a caller that wants the button
            // hidden or disabled asks again after each show.
            if (closeButton.IsAlive())
            {
                closeButton!.SceneObject.SetActive(true);
                closeButton.Interactable = true;
            }
        }

        public override void Back() => Close();

        public BasePopup SetTitle(string title, bool show) => SetText(titleText, title, show);

        public BasePopup SetMessage(string message, bool show) => SetText(messageText, message, show);

        public BasePopup SetCloseContent(string content, bool show) => SetText(closeText, content, show);

        public BasePopup SetTapState(bool interactable, bool show) => SetButton(closeTap, interactable, show);

        public BasePopup SetCloseState(bool interactable, bool show) => SetButton(closeButton, interactable, show);

        public BasePopup OnClose(Action? action)
        {
            closeAction = action;
            return this;
        }

        public BasePopup OnPreClose(Action? action)
        {
            preCloseAction = action;
            return this;
        }

        /// <summary>Hides the popup; the close callback runs at once, before any hide animation has finished.</summary>
        public void Close()
        {
            if (closing)
            {
                return;
            }

            // Set before the callbacks run, so a preCloseAction that calls Close again returns at
            // the check above instead of recursing.
            closing = true;
            // The second argument stays true because SetButton writes Interactable only then;
            // false would make the background vanish at once.
            SetTapState(false, true);
            preCloseAction?.Invoke();
            Hide(null, false);
            closeAction?.Invoke();
        }

        /// <summary>
        /// Both listeners reach an override of this method, but Back goes straight to Close.
        /// </summary>
        public virtual void OnCloseButtonClicked()
        {
            if (!closing)
            {
                Close();
            }
        }

        protected static void Listen(Button? button, Action onClick)
        {
            if (button.IsAlive())
            {
                button!.OnClick.AddListener(onClick);
            }
        }

        /// <summary>Runs a button's action and closes; nothing once the popup is closing.</summary>
        protected void RunThenClose(Action? action)
        {
            if (IsClosing)
            {
                return;
            }

            // The flag is still false here, so the action may call Close itself and the Close
            // below then returns early. Either way one confirm click runs onConfirm,
            // preCloseAction, the hide and closeAction once each, in that order.
            action?.Invoke();
            Close();
        }

        protected static void SetActive(Component? component, bool value)
        {
            if (component.IsAlive())
            {
                component!.SceneObject.SetActive(value);
            }
        }

        protected static void Write(Text? text, string? value)
        {
            if (text.IsAlive())
            {
                text!.Text = value ?? string.Empty;
            }
        }

        private BasePopup SetText(Text? text, string value, bool show)
        {
            SetActive(text, show);
            // When not shown, the text keeps its old string and is only hidden.
            if (show)
            {
                Write(text, value);
            }

            return this;
        }

        private BasePopup SetButton(Button? button, bool interactable, bool show)
        {
            SetActive(button, show);
            if (show && button.IsAlive())
            {
                button!.Interactable = interactable;
            }

            return this;
        }
    }

    /// <summary>A popup that asks: a confirm and a cancel button, each running its action and then closing.</summary>
    public class ConfirmPopup : BasePopup
    {
        public Button? btnConfirm;
        public Button? btnCancel;
        public Text? txtConfirm;
        public Text? txtCancel;
        public Action? onConfirm;
        public Action? onCancel;

        protected override void Start()
        {
            base.Start();
            Listen(btnConfirm, OnConfirmButtonClicked);
            Listen(btnCancel, OnCancelButtonClicked);
        }

        /// <summary>
        /// Returns ConfirmPopup, while the inherited setters return BasePopup, so in one chain this
        /// call has to come before SetTitle or SetMessage.
        /// </summary>
        public ConfirmPopup SetOnConfirm(Action? action)
        {
            onConfirm = action;
            return this;
        }

        public ConfirmPopup SetOnCancel(Action? action)
        {
            onCancel = action;
            return this;
        }

        public ConfirmPopup SetConfirmText(string text)
        {
            Write(txtConfirm, text);
            return this;
        }

        public ConfirmPopup SetCancelText(string text)
        {
            Write(txtCancel, text);
            return this;
        }

        public void OnConfirmButtonClicked() => RunThenClose(onConfirm);

        /// <summary>
        /// Closing by closeButton, closeTap or Back does not run onCancel.
        /// </summary>
        public void OnCancelButtonClicked() => RunThenClose(onCancel);
    }

    /// <summary>A popup that informs: one confirm button that runs its action and then closes.</summary>
    public class InfoPopup : BasePopup
    {
        public Button? btnConfirm;
        public Text? txtConfirm;
        public Action? onConfirm;

        protected override void Start()
        {
            base.Start();
            Listen(btnConfirm, OnConfirmButtonClicked);
        }

        public InfoPopup SetOnConfirm(Action? action)
        {
            onConfirm = action;
            return this;
        }

        /// <summary>
        /// Unlike SetTitle, this leaves the label's visibility alone; a null text is written as an
        /// empty string.
        /// </summary>
        public InfoPopup SetConfirmText(string text)
        {
            Write(txtConfirm, text);
            return this;
        }

        public void OnConfirmButtonClicked() => RunThenClose(onConfirm);
    }
}
