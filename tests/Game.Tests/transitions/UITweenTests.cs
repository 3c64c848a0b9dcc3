/*
 * Runs UI tween components and a few image effects against a simulated clock and checks what they
 * leave on their rectangle, image or material. Placed builds the element while it is inactive,
 * lets the test configure it and then activates it, so code that runs on enabling already sees the
 * settings. After that a test either relies on activeOnEnable or calls Active, Shake or Invoke,
 * and steps time with Runtime. Some tests set Clock.TimeScale to 0 to tell real time from game
 * time.
 */
using System.Numerics;
using DunVortle.UI;
using Norva.Quarns.UI;
using Norva.Utilities;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Tavik.Extension;

namespace Game.Tests.Transitions;

public sealed class UITweenTests : GameTest
{
    /// <summary>
    /// Exact in binary, so 0.125 s is two frames and 0.25 s is four, with no rounding drift.
    /// </summary>
    private const float Dt = 1f / 16f;

    /// <summary>
    /// The object stays inactive until setUp has run; otherwise activeOnEnable and the other
    /// settings would come too late for the enabling step. Components that the tested one needs,
    /// such as an Image, have to be added in setUp or through withGroup for the same reason.
    /// </summary>
    private static T Placed<T>(Action<T>? setUp = null, bool withGroup = false)
        where T : Component, new()
    {
        UIRect rect = UIRect.Create("Element");
        rect.SceneObject.SetActive(false);
        if (withGroup)
        {
            rect.SceneObject.AddComponent<CanvasGroup>();
        }

        T component = rect.SceneObject.AddComponent<T>();
        setUp?.Invoke(component);
        rect.SceneObject.SetActive(true);
        return component;
    }

    [Fact]
    public void A_default_scale_tween_grows_from_nothing_in_a_quarter_second_of_real_time_while_paused()
    {
        Clock.TimeScale = 0f;
        UITweenScale scale = Placed<UITweenScale>(s => s.activeOnEnable = true);
        // Enabling alone has put the scale at zero, before any frame. The tween then needs no game
        // time: half of its 0.25 s gives 0.5 and the rest gives 1.
        Assert.Equal(Vector3.Zero, scale.Transform.LocalScale);

        Runtime.Advance(0.125f, Dt);
        Assert.Equal(0.5f, scale.Transform.LocalScale.X, 3);
        Runtime.Advance(0.125f, Dt);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);
    }

    [Fact]
    public void The_start_value_shows_during_the_delay_and_the_completion_fires_once()
    {
        int done = 0;
        UITweenFade fade = Placed<UITweenFade>(f =>
        {
            f.delay = 0.5f;
            f.startValue = 0.2f;
            f.onComplete.AddListener(() => done++);
        }, withGroup: true);
        CanvasGroup group = fade.GetComponent<CanvasGroup>()!;

        fade.Active();
        Assert.Equal(0.2f, group.Alpha);
        // The whole delay has passed and the fade is only now at its start, so alpha is still 0.2.
        // The next 0.3 s covers the default 0.25 s play.
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(0.2f, group.Alpha, 3);

        Runtime.Advance(0.3f, Dt);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_looping_fade_pulses_forever_and_never_completes()
    {
        int done = 0;
        UITweenFade fade = Placed<UITweenFade>(f =>
        {
            f.useLoop = true;
            f.onComplete.AddListener(() => done++);
        }, withGroup: true);
        CanvasGroup group = fade.GetComponent<CanvasGroup>()!;

        fade.Active();
        // One leg takes 0.25 s: up to 1, then back down to 0 in the next. Another 20 s is 80 more
        // legs, and onComplete still must not fire.
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(1f, group.Alpha, 3);
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(0f, group.Alpha, 3);
        Runtime.Advance(20f, Dt);

        Assert.Equal(0, done);
        Assert.True(fade.currentTween!.IsActive);
    }

    [Fact]
    public void A_fade_without_a_canvas_group_starts_nothing_and_keeps_the_last_tween()
    {
        // Placed without a group, so Active finds nothing to fade. It has to give up before it
        // touches currentTween, or the running tween would be stopped or lost.
        UITweenFade fade = Placed<UITweenFade>();
        Tween earlier = Tween.Virtual(0f, 1f, 5f, _ => { });
        fade.currentTween = earlier;

        fade.Active();

        Assert.Same(earlier, fade.currentTween);
        Assert.True(earlier.IsActive);
    }

    [Fact]
    public void Disabling_stops_the_tween_where_it_is_and_enabling_starts_from_the_start_value_again()
    {
        int done = 0;
        UITweenAlpha alpha = Placed<UITweenAlpha>(a =>
        {
            a.activeOnEnable = true;
            a.duration = 1f;
            a.onComplete.AddListener(() => done++);
            // Added while the object is still inactive, so that the tween finds an image to work
            // on when it is enabled.
            a.SceneObject.AddComponent<Image>();
        });
        Image image = alpha.GetComponent<Image>()!;
        Runtime.Advance(0.5f, Dt);

        // Disabling halfway through the 1 s play leaves alpha near 0.5 and it stays there. The
        // stopped tween is still held in currentTween.
        alpha.SceneObject.SetActive(false);
        float stopped = image.Color.a;
        Assert.InRange(stopped, 0.4f, 0.6f);
        Runtime.Advance(1f, Dt);
        Assert.Equal(stopped, image.Color.a);
        Assert.NotNull(alpha.currentTween);

        alpha.SceneObject.SetActive(true);
        // Enabling writes the start value at once and does not resume from the stopped alpha. The
        // single completion counted below belongs to this second run, so the stop did not count as
        // one.
        Assert.Equal(0f, image.Color.a);
        Runtime.Advance(1.1f, Dt);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Starting_again_while_running_replaces_the_tween_so_the_completion_fires_once()
    {
        int done = 0;
        UITweenScale scale = Placed<UITweenScale>(s => s.onComplete.AddListener(() => done++));
        scale.Active();
        Runtime.Advance(0.125f, Dt);
        // Kept because the next Active puts a new tween in currentTween.
        Tween first = scale.currentTween!;

        scale.Active();
        Assert.False(first.IsActive);
        Runtime.Advance(0.5f, Dt);

        Assert.Equal(1, done);
        // With no tween left active, the replaced one was really ended and is not running on
        // unseen.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Moves_and_resizes_go_between_their_markers_and_sizes()
    {
        UIRect from = UIRect.Create("From");
        from.AnchoredPosition = new Vector2(-100f, 0f);
        UIRect to = UIRect.Create("To");
        to.AnchoredPosition = new Vector2(100f, 50f);
        UITweenMove move = Placed<UITweenMove>(m =>
        {
            m.start = from;
            m.end = to;
        });
        UITweenRectSize size = Placed<UITweenRectSize>(s =>
        {
            s.startSize = new Vector2(10f, 10f);
            s.endSize = new Vector2(30f, 50f);
        });

        move.Active();
        size.Active();
        // Both start values are in place before the first frame: the move takes its from the start
        // marker's anchored position, the resize from startSize.
        Assert.Equal(new Vector2(-100f, 0f), move.Target!.AnchoredPosition);
        Assert.Equal(new Vector2(10f, 10f), size.Target!.SizeDelta);
        Runtime.Advance(0.3f, Dt);

        Assert.Equal(new Vector2(100f, 50f), move.Target.AnchoredPosition);
        Assert.Equal(new Vector2(30f, 50f), size.Target.SizeDelta);
    }

    [Fact]
    public void An_inline_group_started_on_enable_starts_its_own_tweens_and_its_nested_groups()
    {
        // Filled by the onComplete listeners, so it records the order in which the tweens finish.
        var starts = new List<string>();
        UIRect rect = UIRect.Create("Group");
        rect.SceneObject.SetActive(false);
        UITweenScale own = rect.SceneObject.AddComponent<UITweenScale>();
        UITweenRectSize second = rect.SceneObject.AddComponent<UITweenRectSize>();
        own.onComplete.AddListener(() => starts.Add("own"));
        second.onComplete.AddListener(() => starts.Add("second"));
        // The nested group and its scale tween sit on other objects and are not set to start on
        // enabling, so only the outer group can start them.
        UITweenGroup nested = Placed<UITweenGroup>(g => g.tween = new UITweenBase?[] { Placed<UITweenScale>() });
        UITweenGroup group = rect.SceneObject.AddComponent<UITweenGroup>();
        group.useInline = true;
        group.activeOnEnable = true;
        group.groups = new UITweenGroup?[] { nested };

        rect.SceneObject.SetActive(true);

        // With useInline the array is filled from the tweens on the group's own object, in the
        // order they were added. The nested group's tween is not among them and is reached through
        // groups.
        Assert.Equal(new UITweenBase?[] { own, second }, group.tween);
        Assert.NotNull(own.currentTween);
        Assert.NotNull(second.currentTween);
        Assert.NotNull(nested.tween[0]!.currentTween);
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(new[] { "own", "second" }, starts);
    }

    [Fact]
    public void A_shake_returns_the_object_to_where_it_stood_when_the_shake_started()
    {
        ShakeTransform shake = Placed<ShakeTransform>(s => s.duration = 0.5f);

        // Layout moves it after creation.
        shake.Transform.Position = new Vector3(40f, 80f, 0f);
        // The rest position has to be read when the shake starts, as the object was moved after it
        // was enabled.
        shake.Shake();
        Runtime.Frames(2, Dt);
        Assert.NotEqual(new Vector3(40f, 80f, 0f), shake.Transform.Position);
        // Called while the object is displaced. Taking that position as the new resting place
        // would make it drift away from (40, 80).
        shake.Shake();
        Runtime.Advance(1f, Dt);

        Assert.Equal(new Vector3(40f, 80f, 0f), shake.Transform.Position);
    }

    [Fact]
    public void The_shine_sweeps_every_delay_plus_gleam_in_real_time_on_its_own_material()
    {
        Clock.TimeScale = 0f;
        var shared = new Material(Shader.UIDefault);
        UIImageShineAnimator shine = Placed<UIImageShineAnimator>(s => s.SceneObject.AddComponent<Image>().Material = shared);
        Image image = shine.GetComponent<Image>()!;
        // The component swaps in a material of its own, so animating the shine leaves other users
        // of the shared one unchanged.
        Assert.NotSame(shared, image.Material);
        Assert.Same(shine.mat, image.Material);

        Runtime.Advance(3f, Dt);
        Assert.Null(shine.tween);
        // This is 0.1875 s past the 3 s delay, which catches the sweep part way. Time scale is 0,
        // so the wait and the sweep both run on real time.
        Runtime.Advance(0.125f + Dt, Dt);
        Assert.NotNull(shine.tween);
        Assert.InRange(shine.mat!.GetFloat(UIImageShineAnimator.ShineProperty), 0.2f, 0.8f);
        Assert.Equal(0f, shared.GetFloat(UIImageShineAnimator.ShineProperty));

        Runtime.Advance(0.25f, Dt);
        // The tween field is cleared once the sweep is over, while the property stays at its end
        // value of 1 through the next wait.
        Assert.Null(shine.tween);
        Assert.Equal(1f, shine.mat.GetFloat(UIImageShineAnimator.ShineProperty));
        Runtime.Advance(3f, Dt);
        Assert.NotNull(shine.tween);
    }

    [Fact]
    public void A_sprite_sheet_steps_at_most_one_sprite_per_frame_in_game_time()
    {
        var texture = new Texture2D(4, 4);
        Sprite[] sprites = { Sprite.Create(texture), Sprite.Create(texture), Sprite.Create(texture) };
        ImageSpriteSheetAnimation anim = Placed<ImageSpriteSheetAnimation>(a =>
        {
            a.SceneObject.AddComponent<Image>();
            a.sprites = sprites;
            a.spf = 0.1f;
        });
        var shown = new List<int>();

        // Each 0.125 s frame exceeds the 0.1 s per sprite and moves on by one: 1, 2, then round to
        // 0 and 1. The four frames add up to five sprite times, yet only four steps are taken.
        for (int i = 0; i < 4; i++)
        {
            Runtime.Frame(0.125f);
            shown.Add(Array.IndexOf(sprites, anim.Image!.Sprite));
        }

        // A frame longer than a sprite's time still moves on by one.
        Runtime.Frame(1f / 3f);
        shown.Add(Array.IndexOf(sprites, anim.Image!.Sprite));
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, shown);

        Clock.TimeScale = 0f;
        Runtime.Frames(5, 0.125f);
        Assert.Same(sprites[2], anim.Image.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sprite_sheet_without_sprites_does_nothing(bool empty)
    {
        ImageSpriteSheetAnimation anim = Placed<ImageSpriteSheetAnimation>(a =>
        {
            a.SceneObject.AddComponent<Image>();
            // A null array and an empty one both have to be harmless. The 0.625 s run below is
            // long enough for several steps, so an index or modulo by zero would come up.
            a.sprites = empty ? Array.Empty<Sprite?>() : null;
            a.spf = 0.1f;
        });
        using var log = LogCapture.Install();

        Runtime.Frames(5, 0.125f);

        Assert.Null(anim.Image!.Sprite);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Material_changes_land_after_their_delays_on_the_schedule_of_the_last_invoke()
    {
        var shared = new Material(Shader.UIDefault);
        shared.SetFloat("_Glow", 0.5f);
        ImageMaterialPropertiesModifier modifier = Placed<ImageMaterialPropertiesModifier>(m =>
        {
            Image image = m.SceneObject.AddComponent<Image>();
            image.Material = shared;
            m.image = image;
            // The colour comes after the 1 s keyword but lands at 0.5 s, so delays count from
            // Invoke and do not add up along the list.
            m.properties = new MaterialPropertyModifier?[]
            {
                new FloatProperty { propertyName = "_Glow", value = 2f, delay = 0.5f },
                new KeywordProperty { propertyName = "GLOW_ON", value = true, delay = 1f },
                new ColorProperty { propertyName = "_Tint", color = Color.Red, delay = 0.5f },
            };
        });
        Material current = modifier.currentMaterial!;
        Assert.Same(current, modifier.image!.Material);

        modifier.Invoke();
        Runtime.Advance(0.25f, Dt);
        // Restarts the schedule at 0.25 s. The glow was first due at 0.5 s and is now due at 0.75
        // s; the old value is still there at that point, which shows that the first schedule was
        // dropped, and the change is in by 0.875 s.
        modifier.Invoke();
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(0.5f, current.GetFloat("_Glow"));
        Runtime.Advance(0.125f, Dt);
        Assert.Equal(2f, current.GetFloat("_Glow"));
        Assert.Equal(Color.Red, current.GetColor("_Tint"));
        Assert.False(current.IsKeywordEnabled("GLOW_ON"));

        Runtime.Advance(0.5f, Dt);
        Assert.True(current.IsKeywordEnabled("GLOW_ON"));
        Assert.Equal(0.5f, shared.GetFloat("_Glow"));

        // Puts the starting value back on the component's own material, whose shared source was
        // not changed at all.
        modifier.ResetToOriginal();
        Assert.Equal(0.5f, current.GetFloat("_Glow"));
    }
}
