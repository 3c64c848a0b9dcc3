using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Norva.Lib.UI
{
    // The members of the transition family: each knows its target, its start state and which tween to ask for.
    // Each Reset fills the target from the transition's own object, as adding the component in the editor does.

    /// <summary>Fades a graphic's colour alpha.</summary>
    public class GlideAlpha : GlideTransition
    {
        public Graphic? target;
        public bool fromCurrent;
        public float from;
        public float to;

        public Graphic? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public float From { get => from; set => from = value; }

        public float To { get => to; set => to = value; }

        protected override bool HasTarget => target.IsAlive();

        public static void SetAlpha(Graphic? graphic, float alpha)
        {
            if (graphic.IsAlive())
            {
                graphic!.Color = graphic.Color.WithAlpha(alpha);
            }
        }

        public void Reset() => target = GetComponent<Graphic>();

        public override void ResetState()
        {
            if (!fromCurrent)
            {
                SetAlpha(target, from);
            }
        }

        protected override Tween NewTween() => target!.FadeTo(to, duration);
    }

    /// <summary>Fades a canvas group.</summary>
    public class GlideFade : GlideTransition
    {
        public CanvasGroup? target;
        public bool fromCurrent;
        public float from;
        public float to;

        public CanvasGroup? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public float From { get => from; set => from = value; }

        public float To { get => to; set => to = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = GetComponent<CanvasGroup>();

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.Alpha = from;
            }
        }

        protected override Tween NewTween() => target!.FadeTo(to, duration);
    }

    /// <summary>Changes a graphic's colour.</summary>
    public class GlideColor : GlideTransition
    {
        public Graphic? target;
        public bool fromCurrent;
        public Color from = new(1f, 1f, 1f, 1f);
        public Color to = new(0f, 0f, 0f, 1f);

        public Graphic? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Color From { get => from; set => from = value; }

        public Color To { get => to; set => to = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = GetComponent<Graphic>();

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.Color = from;
            }
        }

        protected override Tween NewTween() => target!.ColorTo(to, duration);
    }

    /// <summary>Changes an image's fill amount.</summary>
    public class GlideFillAmount : GlideTransition
    {
        public Image? target;
        public bool fromCurrent;
        public float from;
        public float to;

        public Image? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public float From { get => from; set => from = value; }

        public float To { get => to; set => to = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = GetComponent<Image>();

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.FillAmount = from;
            }
        }

        protected override Tween NewTween() => target!.FillAmountTo(to, duration);
    }

    /// <summary>Moves an interface rectangle's anchored position.</summary>
    public class GlideAnchorPosition : GlideTransition
    {
        public UIRect? target;
        public bool fromCurrent;
        public Vector2 from;
        public Vector2 to;

        public UIRect? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector2 From { get => from; set => from = value; }

        public Vector2 To { get => to; set => to = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = GetComponent<UIRect>();

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.AnchoredPosition = from;
            }
        }

        protected override Tween NewTween() => target!.AnchorPosTo(to, duration, false);
    }

    /// <summary>Moves a transform's local position.</summary>
    public class GlideLocalPosition : GlideTransition
    {
        public Transform? target;
        public bool fromCurrent;
        public Vector3 from;
        public Vector3 to;

        public Transform? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector3 From { get => from; set => from = value; }

        public Vector3 To { get => to; set => to = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = GetComponent<UIRect>() != null ? Transform : null;

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.LocalPosition = from;
            }
        }

        protected override Tween NewTween() => target!.LocalMoveTo(to, duration, false);
    }

    /// <summary>Turns a transform's local rotation to Euler angles.</summary>
    public class GlideLocalRotate : GlideTransition
    {
        public Transform? target;
        public bool fromCurrent;
        public Vector3 from;
        public Vector3 to;
        public RotateMode mode = RotateMode.Fast;

        public Transform? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector3 From { get => from; set => from = value; }

        public Vector3 To { get => to; set => to = value; }

        public RotateMode Mode { get => mode; set => mode = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = Transform;

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.LocalRotation = MathUtil.Euler(from);
            }
        }

        protected override Tween NewTween() => target!.LocalRotateTo(to, duration, mode);
    }

    /// <summary>Scales a transform.</summary>
    public class GlideScale : GlideTransition
    {
        public Transform? target;
        public bool fromCurrent;
        public Vector3 from;
        public Vector3 to;

        public Transform? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector3 From { get => from; set => from = value; }

        public Vector3 To { get => to; set => to = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = Transform;

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.LocalScale = from;
            }
        }

        protected override Tween NewTween() => target!.ScaleTo(to, duration);
    }

    /// <summary>Resizes an interface rectangle.</summary>
    public class GlideSizeDelta : GlideTransition
    {
        public UIRect? target;
        public bool fromCurrent;
        public Vector2 from;
        public Vector2 to;
        public bool snapping;

        public UIRect? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public Vector2 From { get => from; set => from = value; }

        public Vector2 To { get => to; set => to = value; }

        public bool Snapping { get => snapping; set => snapping = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset() => target = GetComponent<UIRect>();

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.SizeDelta = from;
            }
        }

        protected override Tween NewTween() => target!.SizeDeltaTo(to, duration, snapping);
    }

    /// <summary>Writes a legacy label's text out towards another text.</summary>
    public class GlideText : GlideTransition
    {
        public Text? target;
        public bool fromCurrent;
        public string from = string.Empty;
        public string to = string.Empty;
        public bool richTextEnabled = true;
        public ScrambleMode scrambleMode = ScrambleMode.None;
        public string scrambleChars = string.Empty;

        public Text? Target { get => target; set => target = value; }

        public bool FromCurrent { get => fromCurrent; set => fromCurrent = value; }

        public string From { get => from; set => from = value; }

        public string To { get => to; set => to = value; }

        public bool RichTextEnabled { get => richTextEnabled; set => richTextEnabled = value; }

        public ScrambleMode ScrambleMode { get => scrambleMode; set => scrambleMode = value; }

        public string ScrambleChars { get => scrambleChars; set => scrambleChars = value; }

        protected override bool HasTarget => target.IsAlive();

        public void Reset()
        {
            target = GetComponent<Text>();
            if (target != null)
            {
                richTextEnabled = target.SupportRichText;
            }
        }

        public override void ResetState()
        {
            if (!fromCurrent && target.IsAlive())
            {
                target!.Text = from;
            }
        }

        protected override Tween NewTween() =>
            target!.TextTo(to ?? string.Empty, duration, richTextEnabled, scrambleMode, string.IsNullOrEmpty(scrambleChars) ? null : scrambleChars);
    }
}
