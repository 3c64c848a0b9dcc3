/*
 * Builds tweens that animate a transform's position, rotation or scale, by wrapping the property
 * in a getter and a setter and handing both to the factories on Tween. Nothing moves during the
 * call: the tween reads its start value when it first plays, after any delay, and each later step
 * writes through the setter. The overloads that take one number for all axes forward to the vector
 * ones, which do the wiring and set the target. Punches and shakes work on local values. A jump
 * comes back as a sequence holding one hop, and the target is set on that sequence, not on the
 * hop.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>Ready-made tweens of a transform. Each has the transform as its target.</summary>
public static class TransformTweens
{
    // World position.
    public static Tweener MoveTo(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.Position, v => t.Position = v, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The setter reads the whole position again at each write and replaces only X, so Y and Z may
    /// be moved by other code meanwhile. If another tween has brought Y to 3, writing X = 5 gives
    /// (5, 3, Z), not the Y from when this tween began.
    /// </summary>
    public static Tweener MoveXTo(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// Can run beside MoveXTo on the same transform, each with its own ease and duration, because
    /// neither writes the other's axis. Two tweens of the same axis overwrite each other, and the
    /// last to write in a frame wins.
    /// </summary>
    public static Tweener MoveYTo(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// By default the end value is a world coordinate, not a distance: from Z = 2 to an end of 5
    /// the transform travels 3.
    /// </summary>
    public static Tweener MoveZTo(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    // Local position.
    public static Tweener LocalMoveTo(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// X is measured in the parent's space, so the object still follows a parent that moves during
    /// the tween.
    /// </summary>
    public static Tweener LocalMoveXTo(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// PunchPosition and ShakePosition write the whole local position, so while one of them runs on
    /// the same transform it also replaces the Y written here.
    /// </summary>
    public static Tweener LocalMoveYTo(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// With a duration of 0 and a single loop, the first update after the delay lands on the end
    /// value, as EasedFraction then returns 1.
    /// </summary>
    public static Tweener LocalMoveZTo(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    // Rotation.

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static Tweener RotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.ToRotation(() => t.Rotation, q => t.Rotation = q, endEuler, duration, mode).SetTarget(t);

    /// <summary>
    /// Takes the shortest arc, so the path can differ from the angle meant: a target 270 degrees
    /// ahead is reached by turning 90 degrees the other way. The Euler overload takes a RotateMode
    /// instead.
    /// </summary>
    public static Tweener RotateTo(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.Rotation, q => t.Rotation = q, endValue, duration).SetTarget(t);

    /// <summary>Local rotation to Euler angles in degrees.</summary>
    public static Tweener LocalRotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.ToRotation(() => t.LocalRotation, q => t.LocalRotation = q, endEuler, duration, mode).SetTarget(t);

    /// <summary>
    /// The end value need not have unit length, as Tween.To normalises it: (0, 0, 0, 2) becomes (0,
    /// 0, 0, 1), no rotation relative to the parent.
    /// </summary>
    public static Tweener LocalRotateTo(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, endValue, duration).SetTarget(t);

    // Local scale.
    public static Tweener ScaleTo(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Uniform local scale.</summary>
    public static Tweener ScaleTo(this Transform t, float endValue, float duration) =>
        t.ScaleTo(new Vector3(endValue), duration);

    /// <summary>
    /// Stretches one axis and keeps the others: from (1, 2, 1) to X = 3, an eased fraction of 0.5
    /// writes (2, 2, 1).
    /// </summary>
    public static Tweener ScaleXTo(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, endValue, duration).SetTarget(t);

    /// <summary>
    /// Appended to a sequence after ScaleTo(2), it starts from Y = 2, because the start is read
    /// when its turn comes, not when it is built.
    /// </summary>
    public static Tweener ScaleYTo(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, endValue, duration).SetTarget(t);

    /// <summary>
    /// A restart puts back only the starting Z; X and Y stay as they are at that moment.
    /// </summary>
    public static Tweener ScaleZTo(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Z, z => t.LocalScale = t.LocalScale with { Z = z }, endValue, duration).SetTarget(t);

    // Punches: out towards the punch and back, ending where they started.

    /// <summary>Punch of the local position.</summary>
    public static Tweener PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, snapping).SetTarget(t);

    /// <summary>Punch of the local rotation by Euler degrees.</summary>
    public static Tweener PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalRotation, q => t.LocalRotation = q, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punch of the local scale.</summary>
    public static Tweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    // Shakes: random swings, ending where they started.

    /// <summary>Shake of the local position, <paramref name="strength"/> on every axis.</summary>
    public static Tweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>Shake of the local position with a strength per axis.</summary>
    public static Tweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        Tween.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut, randomnessMode).SetTarget(t);

    /// <summary>Shake of the local rotation, <paramref name="strength"/> degrees on every axis.</summary>
    public static Tweener ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        t.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut, randomnessMode);

    /// <summary>
    /// Strength has no default here, so a call with only a duration picks the overload above and
    /// swings 90 degrees on every axis. A strength of (0, 0, 15) shakes about Z alone. The
    /// quaternion factory has no snapping argument, so fadeOut directly follows randomness.
    /// </summary>
    public static Tweener ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        Tween.Shake(() => t.LocalRotation, q => t.LocalRotation = q, duration, strength, vibrato, randomness, fadeOut, randomnessMode).SetTarget(t);

    /// <summary>Shake of the local scale, <paramref name="strength"/> on every axis.</summary>
    public static Tweener ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        t.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut, randomnessMode);

    /// <summary>
    /// Scale goes through the Vector3 factory, which expects snapping before fadeOut; the literal
    /// false fills that place and keeps the later arguments in step.
    /// </summary>
    public static Tweener ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, false, fadeOut, randomnessMode).SetTarget(t);

    // Jumps.

    /// <summary><paramref name="jumps"/> hops of <paramref name="height"/> (world up) to a world position.</summary>
    public static Sequence Jump(this Transform t, Vector3 endValue, float height, int jumps, float duration, bool snapping = false) =>
        Tween.Jump(() => t.Position, v => t.Position = v, endValue, height, jumps, duration, Vector3.UnitY, snapping).SetTarget(t);

    /// <summary><paramref name="jumps"/> hops of <paramref name="height"/> (the parent's up) to a local position.</summary>
    public static Sequence LocalJump(this Transform t, Vector3 endValue, float height, int jumps, float duration, bool snapping = false) =>
        Tween.Jump(() => t.LocalPosition, v => t.LocalPosition = v, endValue, height, jumps, duration, Vector3.UnitY, snapping).SetTarget(t);
}
