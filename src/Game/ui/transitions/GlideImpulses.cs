using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Norva.Lib.UI
{
    // The punches and shakes of the transition family: they swing around the start state and end on it.

    /// <summary>Punches an interface rectangle's anchored position.</summary>
    public class GlidePunchAnchorPosition : GlidePunch<UIRect, Vector2>
    {
        public bool snapping;

        public bool Snapping { get => snapping; set => snapping = value; }

        protected override void SetState(UIRect target, Vector2 value) => target.AnchoredPosition = value;

        protected override Tween NewTween() => target!.PunchAnchorPos(punch, duration, vibrato, elasticity, snapping);
    }

    /// <summary>Punches a transform's local rotation; its start state is a world rotation.</summary>
    public class GlidePunchRotation : GlidePunch<Transform, Vector3>
    {
        public override void Reset() => target = Transform;

        protected override void SetState(Transform target, Vector3 value) => target.Rotation = MathUtil.Euler(value);

        protected override Tween NewTween() => target!.PunchRotation(punch, duration, vibrato, elasticity);
    }

    /// <summary>Punches a transform's local scale.</summary>
    public class GlidePunchScale : GlidePunch<Transform, Vector3>
    {
        public override void Reset() => target = Transform;

        protected override void SetState(Transform target, Vector3 value) => target.LocalScale = value;

        protected override Tween NewTween() => target!.PunchScale(punch, duration, vibrato, elasticity);
    }

    /// <summary>Shakes a transform's local position, never snapping to whole units.</summary>
    public class GlideShakePosition : GlideShake
    {
        protected override void SetState(Transform target, Vector3 value) => target.LocalPosition = value;

        protected override Tween NewTween() =>
            target!.ShakePosition(duration, strength, vibrato, randomness, false, fadeOut, ShakeRandomness.Full);
    }

    /// <summary>Shakes a transform's local rotation.</summary>
    public class GlideShakeRotation : GlideShake
    {
        protected override void SetState(Transform target, Vector3 value) => target.LocalRotation = MathUtil.Euler(value);

        protected override Tween NewTween() =>
            target!.ShakeRotation(duration, strength, vibrato, randomness, fadeOut, ShakeRandomness.Full);
    }

    /// <summary>Shakes a transform's local scale.</summary>
    public class GlideShakeScale : GlideShake
    {
        protected override void SetState(Transform target, Vector3 value) => target.LocalScale = value;

        protected override Tween NewTween() =>
            target!.ShakeScale(duration, strength, vibrato, randomness, fadeOut, ShakeRandomness.Full);
    }
}
