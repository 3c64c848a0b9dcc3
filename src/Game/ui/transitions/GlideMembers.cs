/*
 * Supplies the concrete transitions: each class binds one property of one kind of target to the
 * shared play logic of GlideTransition. A play enters through DoTransition, which stops the
 * running tween; on a restart, ResetState passes the start value to SetState here unless the
 * transition starts from the current state. CreateTween then calls NewTween, and the base class
 * adds delay, ease, loops and the completion callback to the tween it gets. NewTween receives no
 * start value: only the end value goes to the library, so the start must already be on the target.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Norva.Lib.UI
{
    // The members of the transition family: each knows its target, its start state and which tween to ask for.

    /// <summary>Fades a graphic's colour alpha.</summary>
    public class GlideAlpha : GlideTo<Graphic, float>
    {
        /// <summary>
        /// Start and end are both 0, so an instance made in code fades to fully transparent until
        /// To is set.
        /// </summary>
        public GlideAlpha()
            : base(0f, 0f)
        {
        }

        /// <summary>
        /// Replaces the alpha and keeps the graphic's own red, green and blue. A missing or
        /// destroyed graphic is ignored, so callers need no check of their own.
        /// </summary>
        public static void SetAlpha(Graphic? graphic, float alpha)
        {
            if (graphic.IsAlive())
            {
                graphic!.Color = graphic.Color.WithAlpha(alpha);
            }
        }

        protected override void SetState(Graphic target, float value) => SetAlpha(target, value);

        /// <summary>
        /// The base class calls this only after HasTarget has confirmed the target, which is why
        /// the null check is waived here and in the other NewTween methods.
        /// </summary>
        protected override Tween NewTween() => target!.FadeTo(to, duration);
    }

    /// <summary>Fades a canvas group.</summary>
    public class GlideFade : GlideTo<CanvasGroup, float>
    {
        public GlideFade()
            : base(0f, 0f)
        {
        }

        protected override void SetState(CanvasGroup target, float value) => target.Alpha = value;

        /// <summary>
        /// With from 0, to 1 and the default duration, a restart first writes alpha 0 through
        /// SetState, then asks for a fade to 1 over 0.5.
        /// </summary>
        protected override Tween NewTween() => target!.FadeTo(to, duration);
    }

    /// <summary>Changes a graphic's colour.</summary>
    public class GlideColor : GlideTo<Graphic, Color>
    {
        /// <summary>
        /// The defaults run from opaque white to opaque black. Alpha is part of the tweened value,
        /// so an end colour with alpha 0 also fades the graphic out.
        /// </summary>
        public GlideColor()
            : base(new Color(1f, 1f, 1f, 1f), new Color(0f, 0f, 0f, 1f))
        {
        }

        protected override void SetState(Graphic target, Color value) => target.Color = value;

        protected override Tween NewTween() => target!.ColorTo(to, duration);
    }

    /// <summary>Changes an image's fill amount.</summary>
    public class GlideFillAmount : GlideTo<Image, float>
    {
        public GlideFillAmount()
            : base(0f, 0f)
        {
        }

        protected override void SetState(Image target, float value) => target.FillAmount = value;

        protected override Tween NewTween() => target!.FillAmountTo(to, duration);
    }

    /// <summary>Moves an interface rectangle's anchored position.</summary>
    public class GlideAnchorPosition : GlideTo<UIRect, Vector2>
    {
        public GlideAnchorPosition()
            : base(default, default)
        {
        }

        protected override void SetState(UIRect target, Vector2 value) => target.AnchoredPosition = value;

        protected override Tween NewTween() => target!.AnchorPosTo(to, duration, false);
    }

    /// <summary>Moves a transform's local position.</summary>
    public class GlideLocalPosition : GlideTo<Transform, Vector3>
    {
        public GlideLocalPosition()
            : base(default, default)
        {
        }

        /// <summary>
        /// Takes the object's transform only when the object has a UIRect, and otherwise clears the
        /// target. Without a target, CreateTween makes no tween and completes at once.
        /// </summary>
        public override void Reset() => target = GetComponent<UIRect>() != null ? Transform : null;

        protected override void SetState(Transform target, Vector3 value) => target.LocalPosition = value;

        protected override Tween NewTween() => target!.LocalMoveTo(to, duration, false);
    }

    /// <summary>Turns a transform's local rotation to Euler angles.</summary>
    public class GlideLocalRotate : GlideTo<Transform, Vector3>
    {
        /// <summary>
        /// Affects only the path of the tween; the start rotation is written directly by SetState.
        /// </summary>
        public RotateMode mode = RotateMode.Fast;

        public GlideLocalRotate()
            : base(default, default)
        {
        }

        public RotateMode Mode { get => mode; set => mode = value; }

        public override void Reset() => target = Transform;

        /// <summary>
        /// The start value holds Euler angles and must be converted for the rotation property,
        /// while the tween takes its end angles unconverted.
        /// </summary>
        protected override void SetState(Transform target, Vector3 value) => target.LocalRotation = MathUtil.Euler(value);

        protected override Tween NewTween() => target!.LocalRotateTo(to, duration, mode);
    }

    /// <summary>Scales a transform.</summary>
    public class GlideScale : GlideTo<Transform, Vector3>
    {
        public GlideScale()
            : base(default, default)
        {
        }

        public override void Reset() => target = Transform;

        protected override void SetState(Transform target, Vector3 value) => target.LocalScale = value;

        protected override Tween NewTween() => target!.ScaleTo(to, duration);
    }

    /// <summary>Resizes an interface rectangle.</summary>
    public class GlideSizeDelta : GlideTo<UIRect, Vector2>
    {
        /// <summary>
        /// Handed to the tween only. The start size is written exactly as given, whatever this is
        /// set to.
        /// </summary>
        public bool snapping;

        public GlideSizeDelta()
            : base(default, default)
        {
        }

        public bool Snapping { get => snapping; set => snapping = value; }

        protected override void SetState(UIRect target, Vector2 value) => target.SizeDelta = value;

        protected override Tween NewTween() => target!.SizeDeltaTo(to, duration, snapping);
    }

    /// <summary>Writes a legacy label's text out towards another text.</summary>
    public class GlideText : GlideTo<Text, string>
    {
        public bool richTextEnabled = true;
        public ScrambleMode scrambleMode = ScrambleMode.None;
        /// <summary>
        /// The characters handed to the library for scrambling; empty means that no custom set is
        /// passed.
        /// </summary>
        public string scrambleChars = string.Empty;

        public GlideText()
            : base(string.Empty, string.Empty)
        {
        }

        public bool RichTextEnabled { get => richTextEnabled; set => richTextEnabled = value; }

        public ScrambleMode ScrambleMode { get => scrambleMode; set => scrambleMode = value; }

        public string ScrambleChars { get => scrambleChars; set => scrambleChars = value; }

        /// <summary>
        /// The base call must come first because it finds the label that the rich text setting is
        /// then copied from. When the object has no label, the setting keeps its earlier value.
        /// </summary>
        public override void Reset()
        {
            base.Reset();
            if (target != null)
            {
                richTextEnabled = target.SupportRichText;
            }
        }

        protected override void SetState(Text target, string value) => target.Text = value;

        /// <summary>
        /// A null end text is sent as an empty one, so the label is written towards blank. An empty
        /// character set is sent as null rather than as a set with nothing in it.
        /// </summary>
        protected override Tween NewTween() =>
            target!.TextTo(to ?? string.Empty, duration, richTextEnabled, scrambleMode, string.IsNullOrEmpty(scrambleChars) ? null : scrambleChars);
    }
}
