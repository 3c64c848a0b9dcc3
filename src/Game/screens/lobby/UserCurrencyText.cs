/*
 * Keeps a balance label in step with its IntValue record. Start writes the current balance and
 * subscribes; from then on each change reported by the record starts a new animation, held in seq.
 * OnDestroy drops the subscription and kills what still runs. The two subclasses only choose the
 * record, UserData.Gold or UserData.Money.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>
    /// A balance counter: shows a currency record and animates each change as a coloured delta that fades while the
    /// balance counts to its new value. A new change cuts the running animation short.
    /// </summary>
    public abstract class UserCurrencyText : Component
    {
        public const float DeltaSeconds = 0.5f;
        public const float CountSeconds = 0.2f;

        /// <summary>The balance label, the one on this object.</summary>
        public RichText? text;

        /// <summary>The label of the change.</summary>
        public RichText? deltaText;

        /// <summary>The running change animation, if any.</summary>
        public Sequence? seq;

        private OnIntValueUpdate? listener;
        /// <summary>
        /// Remembers the record Start subscribed to, so OnDestroy unsubscribes from that same
        /// object without asking targetValue again.
        /// </summary>
        private IntValue? subscribed;

        /// <summary>The record shown.</summary>
        public abstract IntValue targetValue { get; }

        protected override void OnCreate() => text = GetComponent<RichText>();

        protected override void Start()
        {
            Write(targetValue.Value);
            listener ??= OnValueUpdate;
            subscribed = targetValue;
            subscribed.onValueUpdate += listener;
        }

        protected override void OnDestroy()
        {
            if (subscribed != null && listener != null)
            {
                subscribed.onValueUpdate -= listener;
            }

            seq?.Kill();
        }

        private void OnValueUpdate(int previousValue, int newValue)
        {
            if (seq != null)
            {
                // The cut count may have stopped at any number in between; the new one starts from
                // the balance before this change.
                Write(previousValue);
                seq.Kill();
                seq = null;
            }

            int difference = newValue - previousValue;
            bool grew = difference > 0;
            RichText? delta = deltaText.IsAlive() ? deltaText : null;
            if (delta != null)
            {
                delta.SceneObject.SetActive(true);
                string number = difference.ToString(CultureInfo.InvariantCulture);
                delta.Text = grew ? "+" + number : number;
                // Alpha 1 also undoes the previous fade, which may have left the label invisible.
                delta.Color = grew ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
                delta.Transform.LocalPosition = new Vector3(0f, -40f, 0f);
            }

            // Going from 100 to 75, a red -25 fades during the first 0.5 s while the label keeps
            // 100; then the delta hides and the label counts down, reaching 75 at 0.7 s.
            Sequence s = Tween.Sequence();
            s.AppendInterval(DeltaSeconds);
            if (delta != null)
            {
                s.Insert(0f, delta.FadeTo(0f, DeltaSeconds));
                s.InsertCallback(DeltaSeconds, () => delta.SceneObject.SetActive(false));
            }

            s.Insert(DeltaSeconds, Tween.Virtual(previousValue, newValue, CountSeconds, f => Write((int)MathF.Floor(f))));
            // The count runs in floats, which cannot hold every int above 16777216, so the end
            // writes the record's exact value.
            s.OnComplete(() => Write(targetValue.Value));
            s.OnKill(() =>
            {
                // Only the current sequence may clear the field; a late kill of an older one must
                // leave its successor alone.
                if (ReferenceEquals(seq, s))
                {
                    seq = null;
                }
            });
            seq = s;
        }

        private void Write(int value)
        {
            if (text.IsAlive())
            {
                text!.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The player's gold balance.</summary>
    public class UserGoldText : UserCurrencyText
    {
        public override IntValue targetValue => UserData.Gold;
    }

    /// <summary>The player's money balance.</summary>
    public class UserMoneyText : UserCurrencyText
    {
        public override IntValue targetValue => UserData.Money;
    }
}
