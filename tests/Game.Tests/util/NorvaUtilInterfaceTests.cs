/*
 * Checks the interface helpers: converting viewport, screen and world points to canvas positions,
 * jumping a scroll view to its ends, and wording a past time relative to now. The canvas cases
 * share MakeCanvas, which fixes the screen size so that positions can be worked out by hand. The
 * relative times depend on global state, namely the language table and the clock, and both must be
 * set before the helper is called.
 */
using System.Numerics;
using Norva.Utilities;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.util;

public sealed class NorvaUtilInterfaceTests : GameTest
{
    /// <summary>
    /// Order matters: the entries are passed by position, singular before plural for each unit,
    /// from seconds up to years.
    /// </summary>
    private static readonly string[] Keys =
    {
        "t_1s", "t_ns", "t_1m", "t_nm", "t_1h", "t_nh", "t_yd", "t_nd", "t_1mo", "t_nmo", "t_1y", "t_ny",
    };

    private static Canvas MakeCanvas()
    {
        Screen.SetSize(1080, 1920);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        // Forces the layout now, so that the canvas has its size before a frame has run.
        Canvas.ForceUpdateCanvases();
        return canvas;
    }

    [Fact]
    public void ViewportAndScreenPointsLandCentredOnTheCanvas()
    {
        Canvas canvas = MakeCanvas();
        Vector2 size = canvas.RectTransform.Size;
        Assert.Equal(new Vector2(1080f, 1920f), size);
        // Canvas positions are measured from the centre, so the middle of the viewport is zero.
        // The input depth of 7 is dropped.
        Assert.Equal(Vector3.Zero, NorvaUtil.ViewportToCanvasPosition(canvas, new Vector3(0.5f, 0.5f, 7f)));
        Assert.Equal(new Vector3(540f, -960f, 0f), NorvaUtil.ViewportToCanvasPosition(canvas, new Vector3(1f, 0f, 0f)));
        // 270 - 540 = -270 across and 1440 - 960 = 480 up.
        Assert.Equal(new Vector3(-270f, 480f, 0f), NorvaUtil.ScreenToCanvasPosition(canvas, new Vector3(270f, 1440f, 0f)));
    }

    [Fact]
    public void WorldPointsGoThroughTheMainCameraAndKeepTheirDepth()
    {
        Canvas canvas = MakeCanvas();
        // With no main camera in the scene the answer is zero, not an exception.
        Assert.Equal(Vector3.Zero, NorvaUtil.WorldToCanvasPosition(canvas, new Vector3(0f, 0f, 10f)));

        var eye = new SceneObject("eye");
        // The helper finds its camera through this tag, so the same call now gives a real
        // projection.
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        Vector3 ahead = NorvaUtil.WorldToCanvasPosition(canvas, new Vector3(0f, 0f, 10f));
        // A point straight ahead lands in the centre, and its distance of 10 from the camera is
        // kept as z.
        Assert.Equal(new Vector3(0f, 0f, 10f), ahead);
        Vector3 up = NorvaUtil.WorldToCanvasPosition(canvas, new Vector3(0f, 1f, 10f));
        Assert.True(up.Y > 0f);
        Assert.Equal(0f, up.X, 3);
    }

    [Fact]
    public void ScrollViewsJumpToTheirEnds()
    {
        MakeCanvas();
        UIRect view = UIRect.Create("view");
        view.SizeDelta = new Vector2(100f, 100f);
        UIRect content = UIRect.Create("content", view.Transform);
        // The content is 400 taller than the view. Without that overflow there would be no
        // distance to scroll and the two ends could not be told apart.
        content.SizeDelta = new Vector2(100f, 500f);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        NorvaUtil.ScrollToBottom(scroll);
        // The normalized position counts from the bottom: 0 is the bottom and 1 the top.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        NorvaUtil.ScrollToTop(scroll);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// The rows sit on both sides of the unit limits. Counts are cut, not rounded: 59.5 gives 59
    /// seconds, and 2699 / 60 = 44.98 gives 44 minutes. One hour starts at 45 minutes (2700), and
    /// one year at 360 days (31104000). A negative age, meaning a time in the future, is worded by
    /// its size, so -3 days reads as 3 days.
    /// </summary>
    public static TheoryData<double, string> Ages() => new()
    {
        { 1, "one second" },
        { 30, "30 seconds" },
        { 59.5, "59 seconds" },
        { 60, "one minute" },
        { 119, "one minute" },
        { 120, "2 minutes" },
        { 2699, "44 minutes" },
        { 2700, "one hour" },
        { 5399, "one hour" },
        { 6000, "1 hours" },
        { 86399, "23 hours" },
        { 86400, "yesterday" },
        { 172799, "yesterday" },
        { 172800, "2 days" },
        { 2591999, "29 days" },
        { 45 * 86400, "one month" },
        { 31103999, "11 months" },
        { 31104000, "one year" },
        { 800 * 86400, "2 years" },
        { -3 * 86400, "3 days" },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void RelativeTimesUseTheTableAndItsPlaceholder(double secondsAgo, string expected)
    {
        // A language table with a header row; [x] marks where the count is put in.
        var csv = "key,en\n" +
            "t_1s,one second\nt_ns,[x] seconds\nt_1m,one minute\nt_nm,[x] minutes\nt_1h,one hour\nt_nh,[x] hours\n" +
            "t_yd,yesterday\nt_nd,[x] days\nt_1mo,one month\nt_nmo,[x] months\nt_1y,one year\nt_ny,[x] years\n";
        Localization.SetLanguageFile(new TextAsset("lang", csv));
        var now = new DateTime(2030, 6, 15, 12, 0, 0, DateTimeKind.Utc);
        // The clock is pinned before the past time is derived from it, so the age is exactly
        // secondsAgo and rows one second from a limit do not flicker.
        Clock.SetUtcNow(now);
        DateTime then = Clock.Now.AddSeconds(-secondsAgo);
        Assert.Equal(
            expected,
            NorvaUtil.GetTimeSpanRelative(then, Keys[0], Keys[1], Keys[2], Keys[3], Keys[4], Keys[5], Keys[6], Keys[7], Keys[8], Keys[9], Keys[10], Keys[11]));
    }
}
