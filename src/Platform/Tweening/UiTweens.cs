/*
 * Extension methods that animate a property of a rectangle, graphic, canvas group, image or label
 * over a duration. Each builds a getter and a setter over the live element, hands them with the
 * end value or motion settings to a Tween factory, and tags the result with the element through
 * SetTarget. The class holds no state: progress belongs to the returned tween, and the lambdas
 * keep a reference to the element for as long as the tween holds them. Methods that write a whole
 * vector or colour compete with others on the same property, while the single-component ones
 * re-read the rest at each write.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>Ready-made tweens of interface elements. Each has the element as its target.</summary>
public static class UiTweens
{
    // Rectangles.
    public static Tweener AnchorPosTo(this UIRect r, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(r);

    /// <summary>
    /// The setter copies the position current at that moment and replaces only X, so a Y tween can
    /// run alongside. From (10, 40), a value of 25 writes (25, 40).
    /// </summary>
    public static Tweener AnchorPosXTo(this UIRect r, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => r.AnchoredPosition.X, x => r.AnchoredPosition = r.AnchoredPosition with { X = x }, endValue, duration).SetSnapping(snapping).SetTarget(r);

    /// <summary>
    /// Mirror of the X version: X is re-read at every write, so changes made to it meanwhile
    /// survive.
    /// </summary>
    public static Tweener AnchorPosYTo(this UIRect r, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, endValue, duration).SetSnapping(snapping).SetTarget(r);

    /// <summary>
    /// Writes all three components together, so a change made elsewhere to one of them is
    /// overwritten by the next write.
    /// </summary>
    public static Tweener AnchorPos3DTo(this UIRect r, Vector3 endValue, float duration, bool snapping = false) =>
        Tween.To(() => r.AnchoredPosition3D, v => r.AnchoredPosition3D = v, endValue, duration).SetSnapping(snapping).SetTarget(r);

    /// <summary>
    /// Both components are written together; to animate one alone, pass the current value of the
    /// other in the end value.
    /// </summary>
    public static Tweener SizeDeltaTo(this UIRect r, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => r.SizeDelta, v => r.SizeDelta = v, endValue, duration).SetSnapping(snapping).SetTarget(r);

    /// <summary>
    /// The punch is a Vector2 displacement, not a destination. Snapping goes in as a factory
    /// argument here, not through SetSnapping.
    /// </summary>
    public static Tweener PunchAnchorPos(this UIRect r, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.Punch(() => r.AnchoredPosition, v => r.AnchoredPosition = v, punch, duration, vibrato, elasticity, snapping).SetTarget(r);

    /// <summary>
    /// Spreads one strength over both axes, so 100 becomes (100, 100), and forwards to the Vector2
    /// overload, which sets the target. A call that omits the strength binds here, because the
    /// other overload requires it.
    /// </summary>
    public static Tweener ShakeAnchorPos(this UIRect r, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        r.ShakeAnchorPos(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>
    /// Takes a strength per axis; a zero component gives that axis no strength of its own.
    /// </summary>
    public static Tweener ShakeAnchorPos(this UIRect r, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        Tween.Shake(() => r.AnchoredPosition, v => r.AnchoredPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut, randomnessMode).SetTarget(r);

    /// <summary><paramref name="jumps"/> hops of <paramref name="height"/> upwards to an anchored position, as a sequence.</summary>
    public static Sequence JumpAnchorPos(this UIRect r, Vector2 endValue, float height, int jumps, float duration, bool snapping = false) =>
        Tween.Jump(() => new Vector3(r.AnchoredPosition, 0f), v => r.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(endValue, 0f), height, jumps, duration, Vector3.UnitY, snapping).SetTarget(r);

    // Graphics (images and texts).

    /// <summary>The graphic's colour, alpha included.</summary>
    public static Tweener ColorTo(this Graphic g, Color endValue, float duration) =>
        Tween.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g);

    /// <summary>The graphic's alpha; red, green and blue stay as they are.</summary>
    public static Tweener FadeTo(this Graphic g, float endValue, float duration) =>
        Tween.To(() => g.Color.a, a => g.Color = g.Color.WithAlpha(a), endValue, duration).SetTarget(g);

    /// <summary>
    /// Drives the group's own alpha directly, so no colour has to be rebuilt as in the graphic
    /// version.
    /// </summary>
    public static Tweener FadeTo(this CanvasGroup group, float endValue, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);

    /// <summary>
    /// Only the end value is clamped to 0..1, once at the call: 1.5 animates to 1. The starting
    /// amount is read as it stands.
    /// </summary>
    public static Tweener FillAmountTo(this Image image, float endValue, float duration) =>
        Tween.To(() => image.FillAmount, f => image.FillAmount = f, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    /// <summary>
    /// Writes <paramref name="endValue"/> out over the label's text; markup is kept whole when
    /// <paramref name="richTextEnabled"/>, and a scramble mode fills the rest with random characters.
    /// </summary>
    public static Tweener TextTo(this TextGraphic label, string endValue, float duration, bool richTextEnabled = true, ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null) =>
        Tween.ToText(() => label.Text, s => label.Text = s, endValue, duration, richTextEnabled, scrambleMode, scrambleChars).SetTarget(label);
}
