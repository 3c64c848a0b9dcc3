using System.Numerics;
using Platform;

namespace Norva.Lib.UI
{
    /// <summary>What every member of the transition family holds: its target, whether it starts from what the target shows, and its start value.</summary>
    public abstract class GlideTransition<TTarget, TValue> : GlideTransition
        where TTarget : class
    {
        public TTarget? target;
        public bool fromCurrent;
        public TValue from;

        protected GlideTransition(TValue from)
        {
            this.from = from;
        }

        public TTarget? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public TValue From { get => from; set => from = value; }

        protected override bool HasTarget => target switch
        {
            Component c => c.IsAlive(),
            Transform t => t.IsAlive(),
            _ => false,
        };

        /// <summary>Fills the target from the transition's own object, as adding the component in the editor does.</summary>
        public virtual void Reset() => target = GetComponent<TTarget>();

        public override void ResetState()
        {
            if (!fromCurrent && HasTarget)
            {
                SetState(target!, from);
            }
        }

        /// <summary>Writes a value into the property the member animates.</summary>
        protected abstract void SetState(TTarget target, TValue value);
    }

    /// <summary>A member that tweens its target's property from the start value to an end value.</summary>
    public abstract class GlideTo<TTarget, TValue> : GlideTransition<TTarget, TValue>
        where TTarget : class
    {
        public TValue to;

        protected GlideTo(TValue from, TValue to)
            : base(from)
        {
            this.to = to;
        }

        public TValue To { get => to; set => to = value; }
    }

    /// <summary>A member that punches its target's property around the start value and ends on it.</summary>
    public abstract class GlidePunch<TTarget, TValue> : GlideTransition<TTarget, TValue>
        where TTarget : class
    {
        public TValue punch;
        public int vibrato = 10;
        public float elasticity = 1f;

        protected GlidePunch()
            : base(default!)
        {
            punch = default!;
        }

        public TValue Punch { get => punch; set => punch = value; }

        public int Vibrato { get => vibrato; set => vibrato = value; }

        public float Elasticity { get => elasticity; set => elasticity = value; }
    }

    /// <summary>What the three shakes share: a per-axis strength, vibrato, randomness and an optional fade-out.</summary>
    public abstract class GlideShake : GlideTransition<Transform, Vector3>
    {
        public Vector3 strength;
        public int vibrato = 10;
        public float randomness = 90f;
        public bool fadeOut;

        protected GlideShake()
            : base(default)
        {
        }

        public Vector3 Strength { get => strength; set => strength = value; }

        public int Vibrato { get => vibrato; set => vibrato = value; }

        public float Randomness { get => randomness; set => randomness = value; }

        public bool FadeOut { get => fadeOut; set => fadeOut = value; }

        public override void Reset() => target = Transform;
    }
}
