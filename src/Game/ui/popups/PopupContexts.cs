/*
 * Carries the data of a popup request, from a plain header and body to variants with one button,
 * two buttons or a time limit. The shorter constructors of each variant forward to its fullest
 * one, which passes header and body to the base and stores the rest. Text passed as null is stored
 * as an empty string, so after construction readers need no null check on it, but callbacks may
 * stay null.
 */
using Tavik.AdvancedSystem;

namespace Norva.UI.Common
{
    /// <summary>A popup request: an optional header line and a body, shown exactly as passed.</summary>
    public class PopupContext : EventContext
    {
        public string header = string.Empty;
        public string content = string.Empty;

        public PopupContext()
        {
        }

        /// <summary>
        /// The fields are public and can be reassigned later; null is replaced only here, at
        /// construction.
        /// </summary>
        public PopupContext(string header, string content)
        {
            this.header = header ?? string.Empty;
            this.content = content ?? string.Empty;
        }
    }

    /// <summary>A request for a popup with one confirm button.</summary>
    public class OneButtonPopupContext : PopupContext
    {
        public Action? onConfirm;
        public string buttonText = string.Empty;

        public OneButtonPopupContext(string content, Action? onConfirm)
            : this(string.Empty, content, onConfirm, string.Empty)
        {
        }

        /// <summary>
        /// Two leading strings mean header then body: ("A", "B", action) has header A and body B,
        /// and leaves the button text empty.
        /// </summary>
        public OneButtonPopupContext(string header, string content, Action? onConfirm)
            : this(header, content, onConfirm, string.Empty)
        {
        }

        /// <summary>
        /// A string after the callback is the button text, not the body: ("A", action, "B") has
        /// body A, button text B and an empty header. Argument order alone separates this from the
        /// header overload.
        /// </summary>
        public OneButtonPopupContext(string content, Action? onConfirm, string buttonText)
            : this(string.Empty, content, onConfirm, buttonText)
        {
        }

        public OneButtonPopupContext(string header, string content, Action? onConfirm, string buttonText)
            : base(header, content)
        {
            this.onConfirm = onConfirm;
            this.buttonText = buttonText ?? string.Empty;
        }
    }

    /// <summary>A request for a popup with a confirm and a cancel button.</summary>
    public class TwoButtonPopupContext : PopupContext
    {
        /// <summary>
        /// Either callback may be null, so whoever runs them has to check first.
        /// </summary>
        public Action? onConfirm;
        public Action? onCancel;
        public string confirmText = string.Empty;
        public string cancelText = string.Empty;

        public TwoButtonPopupContext(string content, Action? onConfirm, Action? onCancel)
            : this(string.Empty, content, onConfirm, onCancel, string.Empty, string.Empty)
        {
        }

        public TwoButtonPopupContext(string header, string content, Action? onConfirm, Action? onCancel)
            : this(header, content, onConfirm, onCancel, string.Empty, string.Empty)
        {
        }

        /// <summary>
        /// Takes no header: the single leading string is the body, and the two trailing strings
        /// label confirm and then cancel. To set a header along with the labels, use the
        /// six-argument constructor.
        /// </summary>
        public TwoButtonPopupContext(string content, Action? onConfirm, Action? onCancel, string confirmText, string cancelText)
            : this(string.Empty, content, onConfirm, onCancel, confirmText, cancelText)
        {
        }

        public TwoButtonPopupContext(
            string header, string content, Action? onConfirm, Action? onCancel, string confirmText, string cancelText)
            : base(header, content)
        {
            this.onConfirm = onConfirm;
            this.onCancel = onCancel;
            this.confirmText = confirmText ?? string.Empty;
            this.cancelText = cancelText ?? string.Empty;
        }
    }

    /// <summary>A request for a notice that hides itself after <see cref="time"/> seconds of real time.</summary>
    public class ToastPopupContext : PopupContext
    {
        /// <summary>
        /// Stored exactly as passed, with no range check, so zero and negative values reach the
        /// reader unchanged.
        /// </summary>
        public float time;

        public ToastPopupContext(string content, float time)
            : this(string.Empty, content, time)
        {
        }

        public ToastPopupContext(string header, string content, float time)
            : base(header, content) => this.time = time;
    }
}
