using System.Globalization;
using Platform;
using Platform.Feedback;
using Platform.Tweening;
using Platform.UI;

namespace DunVortle
{
    /// <summary>A number label that counts from one value to another and punches when the shown number changes.</summary>
    public class CounterText : Component
    {
        public const float CountSeconds = 1f;

        public RichText? text;

        /// <summary>The numeric format of the number; empty gives plain decimal digits.</summary>
        public string numberFormat = "";

        /// <summary>Written before the number.</summary>
        public string suffix = "";

        /// <summary>Written after the number.</summary>
        public string postfix = "";

        /// <summary>The target of the running count.</summary>
        public int value;

        public Tween? counterTween;

        /// <summary>A scale punch among the label's children, played when the number shown changes.</summary>
        public FeedbackPlayer? scaleFb;

        /// <summary>The value last written by <see cref="SetValue(int)"/>.</summary>
        public int currentValue;

        private string? badFormat;

        public RichText? MyText => text.IsAlive() ? text : text = GetComponent<RichText>();

        /// <summary>Writes the value without feedback; <see cref="currentValue"/> stays as it was.</summary>
        public void ForceSetValue(int exactValue) => Write(exactValue);

        /// <summary>Writes the value and punches, unless it is the value already written.</summary>
        public void SetValue(int exactValue)
        {
            if (exactValue == currentValue)
            {
                return;
            }

            currentValue = exactValue;
            Write(exactValue);
            if (scaleFb.IsAlive())
            {
                scaleFb!.PlayFeedbacks();
            }
        }

        /// <summary>
        /// Counts from <paramref name="oldValue"/> to <paramref name="newValue"/> over a second of scaled time,
        /// showing each tweened value rounded half to even. A count already running is cut off without completing.
        /// </summary>
        public void SetValue(int oldValue, int newValue, Action<float>? onProcessing = null, Action? onCompleted = null)
        {
            value = newValue;
            counterTween?.Kill();
            counterTween = Tween.To(
                    f =>
                    {
                        SetValue((int)MathF.Round(f, MidpointRounding.ToEven));
                        onProcessing?.Invoke(f);
                    },
                    oldValue,
                    newValue,
                    CountSeconds)
                .SetTarget(this)
                .OnComplete(onCompleted);
        }

        protected override void OnCreate()
        {
            // The label on this object, when there is one; else the one the scene set.
            RichText? own = GetComponent<RichText>();
            if (own != null)
            {
                text = own;
            }

            scaleFb = GetComponentInChildren<FeedbackPlayer>(includeInactive: true);
        }

        protected override void OnDestroy() => counterTween?.Kill();

        // No culture is named for the format, so the digits do not change with the machine's language.
        private void Write(int number)
        {
            RichText? label = MyText;
            if (label != null)
            {
                label.Text = suffix + Digits(number) + postfix;
            }
        }

        // A format the number cannot take shows the plain digits, and is reported once.
        private string Digits(int number)
        {
            if (!string.IsNullOrEmpty(numberFormat) && numberFormat != badFormat)
            {
                try
                {
                    return number.ToString(numberFormat, CultureInfo.InvariantCulture);
                }
                catch (FormatException)
                {
                    badFormat = numberFormat;
                    Log.Warning("The number format \"" + numberFormat + "\" of " + Name + " cannot format a number");
                }
            }

            return number.ToString(CultureInfo.InvariantCulture);
        }
    }
}
