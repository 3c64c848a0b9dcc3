/*
 * Checks small scene and interface helpers against a running engine: trail hiding, particle
 * colour, clip lengths, multi-touch, cached audio clips and world-to-canvas positions. Each test
 * builds its own scene objects, calls one helper and reads the result back from the component or
 * global it changed. Time passes only where a test calls Runtime.Frame, so results asserted
 * without a frame in between must be there as soon as the helper returns.
 */
using System.Numerics;
using Norva.Lib.Helper;
using Norva.Prototype;
using Norva.Utilities;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.util;

public sealed class SceneExtrasTests : GameTest
{
    [Fact]
    public void AHiddenTrailDrawsNothingAndComesBackFreshTwoFrameEndsAfterShowing()
    {
        var comet = new SceneObject("comet");
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        // Five frames of 0.05 s cover 0.25 s, well inside the 0.8 s trail time, so points laid on
        // the way are still there to be cleared.
        for (int i = 0; i < 5; i++)
        {
            comet.Transform.Position = new Vector3(i, 0f, 0f);
            Runtime.Frame(0.05f);
        }

        Assert.True(trail.PositionCount > 0);
        trail.HideTrail();
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(-1f, trail.Time);
        // Hiding overwrites Time with -1, so the old length has to be kept somewhere; it sits in a
        // HideTrail component on the same object until ShowTrail needs it.
        HideTrail hider = comet.GetComponent<HideTrail>()!;
        Assert.Equal(0.8f, hider.time);

        trail.ShowTrail();
        // The first frame end after showing must still leave -1 in place; only the second brings
        // 0.8 back.
        Runtime.Frame(0.05f);
        Assert.Equal(-1f, trail.Time);
        Runtime.Frame(0.05f);
        Assert.Equal(0.8f, trail.Time);
    }

    [Fact]
    public void AParticleColourChangeKeepsItsAlpha()
    {
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        sparks.StartColor = new Color(1f, 1f, 1f, 0.3f);
        // The argument's alpha of 1 differs from the current 0.3 so that a plain overwrite would
        // fail the check.
        sparks.ChangeColorParticle(new Color(0.1f, 0.2f, 0.3f, 1f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.3f), sparks.StartColor);
    }

    [Fact]
    public void AnimationLengthsByExactClipName()
    {
        var controller = new AnimatorController("hero");
        controller.State("Run", 0.8f);
        // This state's clip has its own name, so the lookup below must go by clip. "Run" gives
        // none and is found under its state name.
        controller.State("Jump", 1.25f, false, "jump_clip");
        var animator = new SceneObject("Hero").AddComponent<Animator>();
        animator.Controller = controller;
        Assert.Equal(1.25f, CustomAnimator.GetAnimationLength(animator, "jump_clip"));
        Assert.Equal(0.8f, CustomAnimator.GetAnimationLength(animator, "Run"));

        using var log = LogCapture.Install();
        // Matching is case-sensitive: "run" misses "Run", which yields 0 and an error naming the
        // object instead of an exception.
        Assert.Equal(0f, CustomAnimator.GetAnimationLength(animator, "run"));
        Assert.True(log.ContainsExactly(LogType.Error, "Dont exist run in animator of Hero"));
    }

    [Fact]
    public void MultiTouchFollowsTheSetterAndGoesOffWithIt()
    {
        var o = new SceneObject("touch");
        // The object is inactive while the component is added and its flag set, so the setter
        // first becomes active with the flag already true.
        o.SetActive(false);
        o.AddComponent<MultiTouchSetter>().multiTouchSupport = true;
        Input.MultiTouchEnabled = false;
        o.SetActive(true);
        Assert.True(Input.MultiTouchEnabled);
        o.SetActive(false);
        Assert.False(Input.MultiTouchEnabled);
    }

    [Fact]
    public void ClipsAreCachedLikeTheOtherResources()
    {
        Assert.Null(TemplateResourceManager.GetAudioClip("shot", "Sounds"));
        Resources.Register("Sounds/shot", new AudioClip("shot", new float[10]));
        // A miss is cached too: the first lookup stored null, so registering the clip afterwards
        // does not change the answer for that name.
        Assert.Null(TemplateResourceManager.GetAudioClip("shot", "Sounds"));

        var click = new AudioClip("click", new float[10]);
        Resources.Register("click", click);
        Assert.Same(click, TemplateResourceManager.GetAudioClip("click"));
    }

    [Fact]
    public void WorldPositionsOnTheInterface()
    {
        Screen.SetSize(1080, 1920);
        var eye = new SceneObject("eye");
        eye.Tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.ScaleFactor = 2f;

        // The point straight ahead lands mid-screen at (540, 960); dividing by the scale factor 2
        // gives (270, 480).
        Assert.Equal(new Vector2(270f, 480f), FunctionCommon.GetAnchoredPositionFromWorldPosition(new Vector3(0f, 0f, 5f), camera, canvas));

        UIRect marker = UIRect.Create("marker", canvas.Transform);
        FunctionCommon.WorldSpaceToCanVas(marker, new Vector3(0f, 0f, 5f));
        // This helper writes the marker's position in screen pixels, so the centre is not divided
        // by the canvas scale here.
        Assert.Equal(540f, marker.Transform.Position.X, 3);
        Assert.Equal(960f, marker.Transform.Position.Y, 3);

        var sources = new[] { eye.AddComponent<AudioSource>(), eye.AddComponent<AudioSource>() };
        Assert.Equal(sources, FunctionCommon.ArrayToList(sources));
    }

    [Fact]
    public void AWrapperFindsItsInterfaceRectangle()
    {
        UIRect rect = UIRect.Create("cat");
        var ot = rect.SceneObject.AddComponent<OsteoAnimOT>();
        // The rectangle is already known when AddComponent returns, and stays null on an object
        // that has none.
        Assert.Same(rect, ot.thisRect);
        Assert.Null(new SceneObject("bare").AddComponent<OsteoAnimationWorldOT>().thisRect);
    }
}
