/*
 * Exercises TweenControl, a single object that starts tweens for a Transform and lists them under
 * it in two static registries, tweenerDic and tweenDic. Moves and scales are listed in the first,
 * value tweens and delayed calls in the second, which is why pausing, playing and killing come in
 * separate calls. The tests start tweens through Control, step frames with Runtime, and check the
 * object's state along with the registries. A Transform's entry has to disappear once its last
 * tween ends, is killed or loses its object.
 */
using System.Numerics;
using Platform;
using Platform.Skeleton;
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.Tweens;

public sealed class TweenControlTests : GameTest
{
    /// <summary>
    /// Looks the instance up on each use, so no test holds on to an old one.
    /// </summary>
    private static TweenControl Control => TweenControl.GetInstance();

    private static Transform Thing(string name = "thing") => new SceneObject(name).Transform;

    [Fact]
    public void TheControlIsOneKeptObject()
    {
        TweenControl c = TweenControl.GetInstance();
        Assert.Same(c, TweenControl.GetInstance());
        Assert.Equal(TweenControl.NAME, c.Name);
        Scenes.Register("Other", () => { });
        Scenes.Load("Other");
        // The scene change must not destroy the object, or the lookup below would have to make a
        // second one.
        Assert.True(c.IsAlive());
        Assert.Same(c, TweenControl.GetInstance());
    }

    [Fact]
    public void AMoveRunsItsCourseAndLeavesTheRegistry()
    {
        Transform t = Thing();
        bool done = false;
        Tweener move = Control.Move(t, new Vector3(1f, 0f, 0f), 0.5f, () => done = true, EaseType.OutBack, 0.1f);
        Assert.Equal(Ease.OutBack, move.Ease);
        Assert.Single(Control.GetTweener(t));

        // Delay and move take 0.1 + 0.5 = 0.6 s, and 0.8 s is stepped. Afterwards the key itself
        // is gone, and GetTweener answers with an empty list for an unlisted Transform.
        Runtime.Frames(8, 0.1f);
        Assert.True(done);
        Assert.Equal(1f, t.Position.X, 4);
        Assert.False(TweenControl.tweenerDic.ContainsKey(t));
        Assert.Empty(Control.GetTweener(t));
    }

    [Fact]
    public void KillingAnObjectsTweensCanCompleteThemAndReachesUnlistedOnes()
    {
        Transform t = Thing();
        int done = 0;
        Control.Scale(t.SceneObject, new Vector3(2f), 1f, () => done++);
        // Started directly on the Transform and so not listed by the control. The kill still has
        // to find it and, with complete set, carry it to its end at X = 5.
        Tweener stray = t.MoveTo(new Vector3(5f, 0f, 0f), 1f);
        Runtime.Frame(0.1f);

        Control.KillTweener(t, complete: true);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(5f, t.Position.X, 4);
        Assert.False(stray.IsActive);
        Assert.False(TweenControl.tweenerDic.ContainsKey(t));
    }

    [Fact]
    public void EachKindIsKilledOnItsOwn()
    {
        // All five tweens belong to one Transform, so each kill call has to pick by kind. After
        // each call the tuple is compared again without the ones already ended, to show that the
        // rest still run.
        var image = UIRect.Create("icon").SceneObject.AddComponent<Image>();
        Transform t = image.Transform;
        Tweener fade = Control.FadeAnfa(image, 0f, 1f);
        Tween call = Control.DelayCall(t, 1f, () => { });
        Tweener value = Control.ValueTo(t, _ => { }, 0f, 1f, 1f);
        Sequence jump = Control.Jump(t, Vector3.One, 1f, 2, 1f);
        Tweener move = Control.Move(t, Vector3.One, 1f);

        Control.KillDelayCall(t);
        Assert.Equal((true, false, true, true, true), (fade.IsActive, call.IsActive, value.IsActive, jump.IsActive, move.IsActive));

        Control.KillFadeAnfa(t);
        Assert.Equal((false, true, true, true), (fade.IsActive, value.IsActive, jump.IsActive, move.IsActive));

        Control.KillSequence(t);
        Assert.Equal((true, false, true), (value.IsActive, jump.IsActive, move.IsActive));

        Control.KillTween(t);
        Assert.Equal((false, true), (value.IsActive, move.IsActive));
        Assert.False(TweenControl.tweenDic.ContainsKey(t));
        // KillTween empties the second registry only; the move stays listed in the first.
        Assert.Single(Control.GetTweener(t));
    }

    [Fact]
    public void PausingResumingAndRetimingAnObjectsTweens()
    {
        Transform t = Thing();
        Control.Move(t, new Vector3(1f, 0f, 0f), 1f);
        Control.ValueTo(t, x => t.LocalScale = new Vector3(1f + x), 0f, 1f, 1f);
        // Each call reaches one registry: this one holds the move, the next one the value tween.
        Control.PauseTweener(t);
        Control.PauseTween(t);
        Runtime.Frames(3, 0.1f);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(Vector3.One, t.LocalScale);

        Control.PlayTween(t);
        // Set once for the Transform, it speeds up both kinds. Five frames of 0.1 s at double
        // speed give the full 1 s, so the move calls back and the scale ends at 1 + 1 = 2.
        Control.SetTimeScaleTrans(t, 2f);
        bool done = false;
        Control.PlayTweener(t, () => done = true);
        Runtime.Frames(5, 0.1f);
        Assert.True(done);
        Assert.Equal(new Vector3(2f), t.LocalScale);

        Control.KillAll();
        Assert.Empty(TweenControl.tweenerDic);
        Assert.Empty(TweenControl.tweenDic);
    }

    [Fact]
    public void DelayedCallsRunInScaledOrRealTime()
    {
        Transform t = Thing();
        var calls = new List<string>();
        // Two calls may wait on the same Transform without replacing each other. The last callback
        // runs after the action, as the order of the list shows.
        Control.DelayCall(t, 0.2f, () => calls.Add("scaled"), () => calls.Add("scaled done"));
        Control.DelayCall(t, 0.2f, () => calls.Add("real"), null, ignoreTimeScale: true);
        // Only the call on real time can fire while the scale is 0. The scaled one waits, and runs
        // once time moves again.
        Clock.TimeScale = 0f;
        Runtime.Frames(4, 0.1f);
        Assert.Equal(new[] { "real" }, calls);
        Clock.TimeScale = 1f;
        Runtime.Frames(4, 0.1f);
        Assert.Equal(new[] { "real", "scaled", "scaled done" }, calls);
    }

    [Fact]
    public void ValuesFromAGetterReportEachStep()
    {
        Transform t = Thing();
        float v = 10f;
        int steps = 0;
        // The start comes from the getter, here 10, and the last callback runs once per step. 0.4
        // s in steps of 0.1 s is four; a fifth is allowed in case rounding leaves the end for one
        // more frame.
        Control.ValueTo(t, () => v, x => v = x, 20f, 0.4f, () => steps++);
        Runtime.Frames(5, 0.1f);
        Assert.Equal(20f, v);
        Assert.InRange(steps, 4, 5);
    }

    [Fact]
    public void AScaleFromZeroShowsTheObjectFirst()
    {
        Transform t = Thing();
        t.SceneObject.SetActive(false);
        t.LocalScale = new Vector3(3f);
        // Activates the object and zeroes its scale before any frame, so it is never shown at its
        // old size of 3. The tween then ends at 1, whatever the scale was before.
        Control.ScaleFromZero(t.SceneObject, 0.3f);
        Assert.True(t.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Runtime.Frames(4, 0.1f);
        Assert.Equal(Vector3.One, t.LocalScale);

        Control.ScaleFromOne(t.SceneObject, 0.3f);
        Runtime.Frames(4, 0.1f);
        Assert.Equal(Vector3.Zero, t.LocalScale);
    }

    [Fact]
    public void ACountedHighlightEndsAtItsAfterScaleAndCallsBack()
    {
        Transform t = Thing();
        bool done = false;
        Control.HightLight(t.SceneObject, Vector3.One, new Vector3(1.2f), 0.2f, true, 0.8f, new Vector3(0.5f), () => done = true);
        // The highlight is made of two listed tweens, and both must be gone at the end.
        Assert.Equal(2, Control.GetTweener(t).Count);
        // 0.6 s is still short of the 0.8 s given, so the callback must wait; 1 s is past it.
        Runtime.Frames(6, 0.1f);
        Assert.False(done);
        Runtime.Frames(4, 0.1f);
        Assert.True(done);
        Assert.Equal(new Vector3(0.5f), t.LocalScale);
        Assert.False(TweenControl.tweenerDic.ContainsKey(t));
        // A pulse that was still running would change the scale again during these frames.
        Runtime.Frames(4, 0.1f);
        Assert.Equal(new Vector3(0.5f), t.LocalScale);
    }

    [Fact]
    public void RotationLoopsStartAgainAfterEachRound()
    {
        Transform t = Thing();
        Control.LocalRotateLoop(t, 1, 0.4f, -1f);
        // Half of a 0.4 s round is half a turn, -180°, which wraps to 180°.
        Runtime.Frames(2, 0.1f);
        Assert.Equal(360f - 180f, MathUtil.Wrap360(t.LocalEulerAngles.Z), 1);
        // 0.9 s is more than two rounds. A single active entry means that each finished round
        // makes way for the next and does not pile up in the registry.
        Runtime.Frames(7, 0.1f);
        Assert.Single(Control.GetTweener(t));
        Assert.True(Control.GetTweener(t)[0].IsActive);

        Transform f = Thing("flip");
        int flips = 0;
        Control.Flip(f, Vector3.UnitY, 1, 0.2f, true, () => flips++);
        // 0.7 s holds three whole rounds of 0.2 s, each with its own callback, and half of a
        // fourth.
        Runtime.Frames(7, 0.1f);
        Assert.Equal(3, flips);
    }

    [Fact]
    public void InterfaceRectanglesMoveResizeAndArc()
    {
        UIRect rect = UIRect.Create("panel");
        // Position and size are tweened at the same time on one rectangle, so starting the second
        // must not stop the first.
        Control.MoveRect(rect, new Vector2(100f, 50f), 0.2f);
        Control.ChangeRectSize(rect, new Vector2(300f, 200f), 0.2f);
        Runtime.Frames(3, 0.1f);
        Assert.Equal(new Vector2(100f, 50f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300f, 200f), rect.SizeDelta);

        Control.MoveRectY(rect, -20f, 0.2f);
        Runtime.Frames(3, 0.1f);
        // X keeps its 100, as MoveRectY works on the one axis.
        Assert.Equal(new Vector2(100f, -20f), rect.AnchoredPosition);

        bool landed = false;
        // Two legs of 0.3 s each. The rectangle really passes through the first point at 0.3 s,
        // where a plain Bézier control point would only pull the path towards it.
        Control.MoveFollowBenzier(rect, new Vector2(150f, 200f), new Vector2(200f, 0f), 0.3f, 0.3f, () => landed = true);
        Runtime.Frames(3, 0.1f);
        Assert.Equal(new Vector2(150f, 200f), rect.AnchoredPosition);
        Runtime.Frames(4, 0.1f);
        Assert.True(landed);
        Assert.Equal(new Vector2(200f, 0f), rect.AnchoredPosition);
    }

    [Fact]
    public void FadesAndColoursOfGraphicsAndSkeletons()
    {
        var label = UIRect.Create("label").SceneObject.AddComponent<Text>();
        Control.FadeAnfaText(label, 0.25f, 0.2f);
        Control.ColorTo(UIRect.Create("bg").SceneObject.AddComponent<Image>(), Color.Red, 0.2f);
        var ske = new SceneObject("cat").AddComponent<SkeletonGraphic>();
        // There is no skeleton to fade before Initialize, so the call returns null and starts
        // nothing. It works once the data asset is set and the skeleton built.
        Assert.Null(Control.FadeAnfaSkeleton(ske, 0f, 0.2f));
        ske.SkeletonDataAsset = new SkeletonDataAsset();
        ske.Initialize(false);
        Control.FadeAnfaSkeleton(ske, 0.5f, 0.2f);
        Runtime.Frames(3, 0.1f);
        Assert.Equal(0.25f, label.Color.a, 4);
        Assert.Equal(0.5f, ske.Skeleton!.A, 4);
    }

    [Fact]
    public void ShakesAndPunchesEndWhereTheyStarted()
    {
        Transform t = Thing();
        bool shaken = false;
        Control.Shake(t, 0.3f, 1f, 10, ShakeType.ShakeTypePosition, onComplete: () => shaken = true);
        Control.PunchScale(t, new Vector3(0.5f), 0.3f, loop: 2);
        // 0.8 s covers the 0.3 s shake and the two 0.3 s punches. The comparisons are exact, so
        // the start values must be restored and not just approached.
        Runtime.Frames(8, 0.1f);
        Assert.True(shaken);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(Vector3.One, t.LocalScale);

        // Without a loop count this one keeps going, with 0.2 s for each leg: back at 0 after 0.4
        // s and out at 2 again after 0.6 s. It ends only when it is killed below.
        Control.PunchPosition(t, new Vector3(0f, 2f, 0f), 0.2f);
        Runtime.Frames(4, 0.1f);
        Assert.Equal(0f, t.Position.Y, 4);
        Runtime.Frames(2, 0.1f);
        Assert.Equal(2f, t.Position.Y, 4);
        Control.KillAllTweenTrans(t);
        Assert.Empty(Control.GetTweener(t));
    }

    [Fact]
    public void TweensOfAGoneObjectDieAndLeaveTheRegistry()
    {
        Transform t = Thing();
        bool done = false;
        Control.Move(t, Vector3.One, 1f, () => done = true);
        Control.DelayCall(t, 0.2f, () => done = true);
        // Destroying the object has to end its tweens without their callbacks, although 1.5 s is
        // more than both needed.
        Objects.Destroy(t.SceneObject);
        Runtime.Frames(15, 0.1f);
        Assert.False(done);
        // The whole registries are checked, not just this Transform's entry, so the test needs
        // them to be empty when it begins.
        Assert.Empty(TweenControl.tweenerDic);
        Assert.Empty(TweenControl.tweenDic);
    }
}
