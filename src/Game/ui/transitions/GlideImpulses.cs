using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Norva.Lib.UI
{
    // The punches and shakes of the transition family: they swing around the start state and end on it.

    /// <summary>Punches an interface rectangle's anchored position.</summary>
    public class GlidePunchAnchorPosition : GlideTransition
    {
        public UIRect? target;
        public bool fromCurrent;
        public Vector2 from;
        public Vector2 punch;
        public int vibrato = 10;
        public float elasticity = 1f;
        public bool snapping;

        public UIRect? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector2 From { get => from; set => from = value; }

        public Vector2 Punch { get => punch; set => punch = value; }

        public int Vibrato { get => vibrato; set => vibrato = value; }

        public float Elasticity { get => elasticity; set => elasticity = value; }

        public bool Snapping { get => snapping; set => snapping = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = GetComponent<UIRect>();

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.AnchoredPosition = from;
            }
        }

        protected override Tween NewTween() => target!.PunchAnchorPos(punch, duration, vibrato, elasticity, snapping);
    }

    /// <summary>Punches a transform's local rotation; its start state is a world rotation.</summary>
    public class GlidePunchRotation : GlideTransition
    {
        public Transform? target;
        public bool fromCurrent;
        public Vector3 from;
        public Vector3 punch;
        public int vibrato = 10;
        public float elasticity = 1f;

        public Transform? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector3 From { get => from; set => from = value; }

        public Vector3 Punch { get => punch; set => punch = value; }

        public int Vibrato { get => vibrato; set => vibrato = value; }

        public float Elasticity { get => elasticity; set => elasticity = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = Transform;

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.Rotation = MathUtil.Euler(from);
            }
        }

        protected override Tween NewTween() => target!.PunchRotation(punch, duration, vibrato, elasticity);
    }

    /// <summary>Punches a transform's local scale.</summary>
    public class GlidePunchScale : GlideTransition
    {
        public Transform? target;
        public bool fromCurrent;
        public Vector3 from;
        public Vector3 punch;
        public int vibrato = 10;
        public float elasticity = 1f;

        public Transform? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector3 From { get => from; set => from = value; }

        public Vector3 Punch { get => punch; set => punch = value; }

        public int Vibrato { get => vibrato; set => vibrato = value; }

        public float Elasticity { get => elasticity; set => elasticity = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = Transform;

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.LocalScale = from;
            }
        }

        protected override Tween NewTween() => target!.PunchScale(punch, duration, vibrato, elasticity);
    }

    /// <summary>What the three shakes share: a per-axis strength, vibrato, randomness and an optional fade-out.</summary>
    public abstract class GlideShake : GlideTransition
    {
        public Transform? target;
        public bool fromCurrent;
        public Vector3 from;
        public Vector3 strength;
        public int vibrato = 10;
        public float randomness = 90f;
        public bool fadeOut;

        public Transform? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector3 From { get => from; set => from = value; }

        public Vector3 Strength { get => strength; set => strength = value; }

        public int Vibrato { get => vibrato; set => vibrato = value; }

        public float Randomness { get => randomness; set => randomness = value; }

        public bool FadeOut { get => fadeOut; set => fadeOut = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = Transform;
    }

    /// <summary>Shakes a transform's local position, never snapping to whole units.</summary>
    public class GlideShakePosition : GlideShake
    {
        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.LocalPosition = from;
            }
        }

        protected override Tween NewTween() =>
            target!.ShakePosition(duration, strength, vibrato, randomness, false, fadeOut, ShakeRandomness.Full);
    }

    /// <summary>Shakes a transform's local rotation.</summary>
    public class GlideShakeRotation : GlideShake
    {
        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.LocalRotation = MathUtil.Euler(from);
            }
        }

        protected override Tween NewTween() =>
            target!.ShakeRotation(duration, strength, vibrato, randomness, fadeOut, ShakeRandomness.Full);
    }

    /// <summary>Shakes a transform's local scale.</summary>
    public class GlideShakeScale : GlideShake
    {
        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.LocalScale = from;
            }
        }

        protected override Tween NewTween() =>
            target!.ShakeScale(duration, strength, vibrato, randomness, fadeOut, ShakeRandomness.Full);
    }
}
