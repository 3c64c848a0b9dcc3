/*
 * Builds movement, scale, fade, rotation, shake, delayed-call and value tweens, and files each one
 * in the registry so it can later be reached through its transform. Most public methods create the
 * library tween and pass it to Single, Faded or Sequenced, which set ease, delay and completion
 * before registering it. The helper chosen matters: Single and Faded lead to tweenerDic, while
 * sequences, delayed calls and values go to tweenDic, and the recorded kind decides which kill
 * calls find the tween. Endless motion is made in two ways, either with library loops or by a
 * completion that starts a fresh tween.
 */
using System.Numerics;
using Platform;
using Platform.Skeleton;
using Platform.Tweening;
using Platform.UI;

// The ready-made tweens. Each is registered under its object's transform and prunes the registry when killed.
public partial class TweenControl
{
    // Positions.
    public Tweener Move(Transform trans, Vector3 targetPoi, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(trans, trans.MoveTo(targetPoi, time), onComplete, easeType, delay);

    public Tweener MoveLocal(Transform trans, Vector3 targetPoi, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(trans, trans.LocalMoveTo(targetPoi, time), onComplete, easeType, delay);

    /// <summary>World position of an interface rectangle.</summary>
    public Tweener MoveRect2(UIRect rect, Vector3 targetPoi, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(rect.Transform, rect.Transform.MoveTo(targetPoi, time), onComplete, easeType, delay);

    /// <summary>Anchored position of an interface rectangle.</summary>
    public Tweener MoveRect(UIRect rect, Vector2 targetPoi, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(rect.Transform, Anchored(rect, targetPoi, time), onComplete, easeType, delay);

    /// <summary>
    /// Another name for MoveRect, as are MoveRectNew and MoveRectLoop below. Each makes one move to
    /// the target and sets no repeat.
    /// </summary>
    public Tweener MoveRectXY(UIRect rect, Vector2 targetPoi, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        MoveRect(rect, targetPoi, time, onComplete, easeType, delay);

    public Tweener MoveRectNew(UIRect rect, Vector2 targetPoi, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        MoveRect(rect, targetPoi, time, onComplete, easeType, delay);

    public Tweener MoveRectLoop(UIRect rect, Vector2 targetPoi, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        MoveRect(rect, targetPoi, time, onComplete, easeType, delay);

    /// <summary>
    /// Drives x alone and leaves y as it finds it, so it can run beside MoveRectY on the same
    /// rectangle with a different time or ease.
    /// </summary>
    public Tweener MoveRectX(UIRect rect, float x, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(rect.Transform, AnchoredAxis(rect, 0, x, time), onComplete, easeType, delay);

    public Tweener MoveRectX2(UIRect rect, float x, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        MoveRectX(rect, x, time, onComplete, easeType, delay);

    public Tweener MoveRectY(UIRect rect, float y, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(rect.Transform, AnchoredAxis(rect, 1, y, time), onComplete, easeType, delay);

    public Tweener MoveRectY2(UIRect rect, float y, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        MoveRectY(rect, y, time, onComplete, easeType, delay);

    /// <summary><paramref name="numJump"/> hops of <paramref name="jumpPower"/> to <paramref name="endValue"/>.</summary>
    public Sequence Jump(Transform trans, Vector3 endValue, float jumpPower, int numJump, float time, bool snapping = false, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Sequenced(trans, trans.Jump(endValue, jumpPower, numJump, time, snapping), onComplete, easeType, delay);

    public Sequence JumpRect(UIRect rect, Vector2 endValue, float jumpPower, int numJump, float time, bool snapping = false, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f)
    {
        // The jump works on three-component vectors, so the anchored position is widened with z =
        // 0 on reading and z is dropped again on writing.
        Sequence jump = Tween.Jump(
            () => new Vector3(rect.AnchoredPosition, 0f),
            v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(endValue, 0f),
            jumpPower,
            numJump,
            time,
            Vector3.UnitY,
            snapping);
        // A tween built from a getter and a setter has no link to the transform, so the target is
        // set by hand. KillTweener's library-wide kill finds tweens by that target, even a
        // sequence like this one that is filed in tweenDic.
        return Sequenced(rect.Transform, jump.SetTarget(rect.Transform), onComplete, easeType, delay);
    }

    // Scale and size.
    public Tweener Scale(SceneObject gameObj, Vector3 ScaleTo, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(gameObj.Transform, gameObj.Transform.ScaleTo(ScaleTo, time), onComplete, easeType, delay);

    /// <summary>From nothing to full size, the object shown first.</summary>
    public Tweener ScaleFromZero(SceneObject gameObj, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        ScaleFromZero(gameObj, Vector3.One, time, onComplete, easeType, delay);

    public Tweener ScaleFromZero(SceneObject gameObj, Vector3 scaleTo, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f)
    {
        // The scale goes to zero before the object is activated, so it is not shown at its old
        // size. With a delay the object is already active but stays at zero scale until the tween
        // starts.
        gameObj.Transform.LocalScale = Vector3.Zero;
        gameObj.SetActive(true);
        return Scale(gameObj, scaleTo, time, onComplete, easeType, delay);
    }

    /// <summary>
    /// Jumps to full scale first, whatever the scale was, then shrinks to zero. The object is still
    /// active at the end, so a caller that wants it hidden must do that in onComplete.
    /// </summary>
    public Tweener ScaleFromOne(SceneObject gameObj, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f)
    {
        gameObj.Transform.LocalScale = Vector3.One;
        return Scale(gameObj, Vector3.Zero, time, onComplete, easeType, delay);
    }

    public Tweener ChangeRectSize(UIRect gameObj, Vector2 endValue, float time, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(gameObj.Transform, Tween.To(() => gameObj.SizeDelta, v => gameObj.SizeDelta = v, endValue, time).SetTarget(gameObj.Transform), onComplete, easeType, delay);

    // Fades and colours: these take the library's own ease.

    /// <summary>Alpha of an image, graphic or label to <paramref name="endColor"/>.</summary>
    public Tweener FadeAnfa(Graphic graphic, float endColor, float duration, Action? onComplete = null, Ease easeType = Ease.Linear, float delay = 0f)
    {
        // The setter reads the current colour at each step and replaces only its alpha, so a
        // change of red, green or blue made during the fade is kept.
        Tweener t = Tween.To(() => graphic.Color.a, a => graphic.Color = graphic.Color.WithAlpha(a), endColor, duration).SetTarget(graphic.Transform);
        return Faded(graphic.Transform, t, onComplete, easeType, delay);
    }

    /// <summary>
    /// Registers under the label's own transform as a fade, so KillFadeAnfa on that transform ends
    /// it too.
    /// </summary>
    public Tweener FadeAnfaText(TextGraphic label, float endColor, float duration, Action? onComplete = null, Ease easeType = Ease.Linear, float delay = 0f) =>
        FadeAnfa(label, endColor, duration, onComplete, easeType, delay);

    /// <summary>Overall alpha of a skeleton.</summary>
    public Tweener? FadeAnfaSkeleton(SkeletonRenderer skeleton, float endColor, float duration, Action? onComplete = null, Ease easeType = Ease.Linear, float delay = 0f)
    {
        // Without a loaded skeleton there is nothing to fade: the caller gets null, nothing is
        // registered and onComplete is not called.
        if (skeleton?.Skeleton == null)
        {
            return null;
        }

        // Getter and setter look the skeleton up again at each step because it can be cleared
        // while the fade runs. The getter then reads 0 and SetSkeletonAlpha writes nothing.
        Tweener t = Tween.To(() => skeleton.Skeleton?.A ?? 0f, a => SetSkeletonAlpha(skeleton, a), endColor, duration).SetTarget(skeleton.Transform);
        return Faded(skeleton.Transform, t, onComplete, easeType, delay);
    }

    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with a FadeAnfa running on the same
    /// graphic. It is registered through AddTweener as a single tween, not as a fade, so
    /// KillFadeAnfa leaves it running.
    /// </summary>
    public Tweener ColorTo(Graphic obj, Color endColor, float duration, Action? onComplete = null, Ease easeType = Ease.Linear, float delay = 0f)
    {
        Tweener t = Tween.To(() => obj.Color, c => obj.Color = c, endColor, duration).SetTarget(obj.Transform);
        t.SetEase(easeType).SetDelay(delay).OnComplete(onComplete);
        AddTweener(obj.Transform, t);
        return t;
    }

    // Rotations.
    public Tweener LocalRotate(Transform trans, Vector3 angle, float duration, Action? onComplete = null, EaseType easeType = EaseType.Linear) =>
        Single(trans, trans.LocalRotateTo(angle, duration), onComplete, easeType, 0f);

    public Tweener LocalRotateFast(Transform trans, Vector3 angle, float duration, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f) =>
        Single(trans, trans.LocalRotateTo(angle, duration, RotateMode.Fast), onComplete, easeType, delay);

    /// <summary><paramref name="cycle"/> full turns about the local z axis in the direction of <paramref name="dir"/>'s sign, again and again.</summary>
    public Tweener LocalRotateLoop(Transform trans, int cycle, float duration, float dir = 1f, Ease easeType = Ease.Linear, float delay = 0f) =>
        RotateLoop(trans, Vector3.UnitZ, cycle, duration, dir, easeType, delay);

    public Tweener LocalRotateLoopY(Transform trans, int cycle, float duration, float dir = 1f, Ease easeType = Ease.Linear, float delay = 0f) =>
        RotateLoop(trans, Vector3.UnitY, cycle, duration, dir, easeType, delay);

    /// <summary><paramref name="numTurm"/> full turns about <paramref name="temp"/>; with <paramref name="loop"/> the flip starts again when it ends.</summary>
    public Tweener Flip(Transform objectTarget, Vector3 temp, int numTurm, float time, bool loop = false, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f)
    {
        // The turn is added to the current local rotation. The axis is not normalised, so its
        // length scales the angle: (0, 1, 0) with 2 turns gives 720 degrees about y, while (0,
        // 0.5, 0) gives 360.
        Tweener t = objectTarget.LocalRotateTo(temp * (360f * numTurm), time, RotateMode.LocalAxisAdd);
        Action? done = onComplete;
        if (loop)
        {
            // Each pass is a new tween, started when the one before it completes. The returned
            // tween therefore covers only the first pass, and a loop has to be stopped through the
            // transform. onComplete runs after each pass, and the delay applies only before the
            // first.
            done = () =>
            {
                onComplete?.Invoke();
                // The object may be gone by the time a pass ends, and the next one would then be
                // built on a dead transform.
                if (objectTarget.SceneObject.IsAlive())
                {
                    Flip(objectTarget, temp, numTurm, time, true, onComplete, easeType, 0f);
                }
            };
        }

        return Single(objectTarget, t, done, easeType, delay);
    }

    // Shakes and punches.
    public Tweener Shake(Transform target, float time, float strength = 1f, int vibrato = 10, ShakeType shakeType = ShakeType.ShakeTypePosition, float randomness = 90f, bool snapping = false, bool fadeOut = true, Action? onComplete = null, EaseType easeType = EaseType.Linear, float delay = 0f)
    {
        // Only the position shake uses snapping; for rotation and scale the argument has no
        // effect. A value outside the enum falls into the last arm and shakes the position.
        Tweener t = shakeType switch
        {
            ShakeType.ShakeTypeRotate => target.ShakeRotation(time, strength, vibrato, randomness, fadeOut),
            ShakeType.ShakeTypeScale => target.ShakeScale(time, strength, vibrato, randomness, fadeOut),
            _ => target.ShakePosition(time, strength, vibrato, randomness, snapping, fadeOut),
        };
        return Single(target, t, onComplete, easeType, delay);
    }

    /// <summary>To <paramref name="target"/> and back to the start, over and over until the transform's tweens are killed.</summary>
    public Tweener PunchPosition(Transform trans, Vector3 target, float duration) =>
        Single(trans, trans.MoveTo(target, duration).SetLoops(-1, LoopType.Yoyo), null, EaseType.Linear, 0f);

    /// <summary>
    /// Registers directly instead of going through Single, because the punch is given no ease or
    /// delay here.
    /// </summary>
    public Tweener PunchScale(Transform trans, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, int loop = 1, LoopType loopType = LoopType.Restart, Action? onComplete = null)
    {
        Tweener t = trans.PunchScale(punch, duration, vibrato, elasticity).SetLoops(loop, loopType).OnComplete(onComplete);
        AddTweener(trans, t);
        return t;
    }

    /// <summary>
    /// Pulses the scale between <paramref name="scaleBegin"/> and <paramref name="scaleEnd"/> for ever; with
    /// <paramref name="hasTimeHightLight"/>, a counted pulse ends the highlight after about <paramref name="timeHightLight"/> seconds.
    /// </summary>
    public void HightLight(SceneObject go, Vector3 scaleBegin, Vector3 scaleEnd, float timePerScale, bool hasTimeHightLight = false, float timeHightLight = 0f, Vector3? scaleAfterHighLight = null, Action? callback = null)
    {
        Transform t = go.Transform;
        t.LocalScale = scaleBegin;
        // This endless pulse keeps running until the transform's tweens are killed. Without a time
        // limit the method returns just below, and scaleAfterHighLight and callback are not used.
        AddTweener(t, t.ScaleTo(scaleEnd, timePerScale).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
        if (!hasTimeHightLight)
        {
            return;
        }

        // One pulse is a single leg, begin to end or back. With 0.5 seconds per leg, a limit of
        // 2.5 gives 5 legs, and 1.9 gives 3.8, cut to 3, so the highlight ends after 1.5 seconds.
        // A limit shorter than one leg still gives 1, and a leg time of zero or less skips the
        // division.
        int pulses = timePerScale > 0f ? Math.Max(1, (int)(timeHightLight / timePerScale)) : 1;
        Vector3 after = scaleAfterHighLight ?? scaleBegin;
        // Runs the same motion beside the endless pulse and serves as its timer, since its
        // completion is what ends both.
        Tweener counted = t.ScaleTo(scaleEnd, timePerScale).SetEase(Ease.Linear).SetLoops(pulses, LoopType.Yoyo);
        counted.OnComplete(() =>
        {
            // Stops the endless pulse before the scale is set, or it would overwrite the value on
            // its next step. This ends the transform's other tweens as well, such as a move or a
            // fade in progress.
            KillTweener(t, false);
            if (t.SceneObject.IsAlive())
            {
                // An odd number of legs stops at scaleEnd, so the resting scale has to be written
                // explicitly. It is scaleBegin unless the caller gave another.
                t.LocalScale = after;
            }

            callback?.Invoke();
        });
        AddTweener(t, counted);
    }

    // Calls and values.

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (real seconds when told), then <paramref name="onComplete"/>.</summary>
    public Tween DelayCall(Transform trans, float delay, Action? action, Action? onComplete = null, bool ignoreTimeScale = false)
    {
        // The lambda lets action be null, in which case the call is a plain wait before
        // onComplete.
        Tween call = Tween.DelayedCall(delay, () => action?.Invoke(), ignoreTimeScale).SetTarget(trans).OnComplete(onComplete);
        Register(trans, call, Kind.DelayCall);
        return call;
    }

    /// <summary>
    /// Starts from whatever the getter returns, while the overload below is given its start value.
    /// Both are filed as value tweens in tweenDic, so KillTween reaches them and the calls for
    /// delays, fades and sequences do not.
    /// </summary>
    public Tweener ValueTo(Transform callTrans, Func<float> getter, Action<float> setter, float endValue, float duration, Action? updateAction = null, Action? onComplete = null, EaseType easeType = EaseType.Linear)
    {
        Tweener t = Tween.To(getter, setter, endValue, duration).SetTarget(callTrans).OnUpdate(updateAction).OnComplete(onComplete).SetEase(ToEase(easeType));
        Register(callTrans, t, Kind.Value);
        return t;
    }

    public Tweener ValueTo(Transform callTrans, Action<float> setter, float start, float end, float duration, Action? onComplete = null, EaseType easeType = EaseType.Linear)
    {
        Tweener t = Tween.To(setter, start, end, duration).SetTarget(callTrans).OnComplete(onComplete).SetEase(ToEase(easeType));
        Register(callTrans, t, Kind.Value);
        return t;
    }

    /// <summary>An arc on an interface rectangle: y rises to the top point while x follows, then both go on to the end.</summary>
    public Sequence MoveFollowBenzier(UIRect go, Vector2 mounthPos, Vector2 endPos, float timeMoveUp, float timeMoveDown, Action? callback = null) =>
        Arc(go, mounthPos, endPos, timeMoveUp, timeMoveDown, callback, 1);

    /// <summary>The same arc on its side: x leads to the top point while y follows.</summary>
    public Sequence MoveFollowBenzierHorizontal(UIRect go, Vector2 mounthPos, Vector2 endPos, float timeMoveUp, float timeMoveDown, Action? callback = null) =>
        Arc(go, mounthPos, endPos, timeMoveUp, timeMoveDown, callback, 0);

    private static void SetSkeletonAlpha(SkeletonRenderer skeleton, float a)
    {
        if (skeleton.Skeleton != null)
        {
            skeleton.Skeleton.A = a;
        }
    }

    private static Tweener Anchored(UIRect rect, Vector2 target, float time) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, time).SetTarget(rect.Transform);

    /// <summary>
    /// Axis 0 is x and anything else is y. The setter copies the current position and changes one
    /// component, which lets two of these tweens run together on one rectangle without undoing each
    /// other's work.
    /// </summary>
    private static Tweener AnchoredAxis(UIRect rect, int axis, float target, float time) =>
        Tween.To(
            () => axis == 0 ? rect.AnchoredPosition.X : rect.AnchoredPosition.Y,
            v => rect.AnchoredPosition = axis == 0 ? rect.AnchoredPosition with { X = v } : rect.AnchoredPosition with { Y = v },
            target,
            time).SetTarget(rect.Transform);

    /// <summary>
    /// Common last step for tweens that take an EaseType. Ease, delay and completion are set first,
    /// then the tween is filed as a single one.
    /// </summary>
    private Tweener Single(Transform trans, Tweener t, Action? onComplete, EaseType easeType, float delay)
    {
        t.SetEase(ToEase(easeType)).SetDelay(delay).OnComplete(onComplete);
        AddTweener(trans, t);
        return t;
    }

    /// <summary>
    /// Same steps as Single, but it takes the library ease unconverted and records the kind as
    /// Fade, which is what KillFadeAnfa looks for.
    /// </summary>
    private Tweener Faded(Transform trans, Tweener t, Action? onComplete, Ease easeType, float delay)
    {
        t.SetEase(easeType).SetDelay(delay).OnComplete(onComplete);
        Register(trans, t, Kind.Fade);
        return t;
    }

    private Sequence Sequenced(Transform trans, Sequence s, Action? onComplete, EaseType easeType, float delay)
    {
        s.SetEase(ToEase(easeType)).SetDelay(delay).OnComplete(onComplete);
        AddSequence(trans, s);
        return s;
    }

    private Tweener RotateLoop(Transform trans, Vector3 axis, int cycle, float duration, float dir, Ease easeType, float delay)
    {
        // Only the sign of dir counts, and zero counts as forward. With cycle 2 and dir -3 the
        // turn is -720 degrees about the axis.
        float sign = dir < 0f ? -1f : 1f;
        Tweener t = trans.LocalRotateTo(axis * (360f * cycle * sign), duration, RotateMode.LocalAxisAdd);
        t.SetEase(easeType).SetDelay(delay).OnComplete(() =>
        {
            if (trans.SceneObject.IsAlive())
            {
                // Starts the next pass as a new, separately registered tween with no delay, so the
                // delay is waited out only once. The tween handed to the first caller does not
                // control the later passes.
                RotateLoop(trans, axis, cycle, duration, dir, easeType, 0f);
            }
        });
        AddTweener(trans, t);
        return t;
    }

    private Sequence Arc(UIRect go, Vector2 top, Vector2 end, float up, float down, Action? callback, int leadAxis)
    {
        // The axes are 0 and 1, so subtracting from 1 gives the other one.
        int follow = 1 - leadAxis;
        // Each Join runs together with the Append before it, giving two stages that last up + down
        // in total. For a vertical arc from (0, 0) by top (50, 100) to end (100, 0), y slows as it
        // nears 100 and speeds up on the way back to 0, while x moves evenly to 50 and then to
        // 100. Only the sequence is registered, not its four parts.
        Sequence s = Tween.Sequence()
            .Append(AnchoredAxis(go, leadAxis, Axis(top, leadAxis), up).SetEase(Ease.OutQuad))
            .Join(AnchoredAxis(go, follow, Axis(top, follow), up).SetEase(Ease.Linear))
            .Append(AnchoredAxis(go, leadAxis, Axis(end, leadAxis), down).SetEase(Ease.InQuad))
            .Join(AnchoredAxis(go, follow, Axis(end, follow), down).SetEase(Ease.Linear));
        s.SetTarget(go.Transform).OnComplete(callback);
        AddSequence(go.Transform, s);
        return s;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
