/*
 * Builds the larger pictures in code by stacking filled shapes on a Painter, back to front, so a
 * later fill hides what lies under it and the order of calls is part of each picture. A property
 * or Rank asks Get for a name; on the first request its lambda paints the picture, later requests
 * return the stored sprite. Maps and Story allocate a new array on each access, though the sprites
 * inside come from that same cache. Helpers below either return a Shape to be filled or paint
 * straight onto a Painter passed to them. Coordinates are canvas pixels with y growing upwards.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Content.Interface;

/// <summary>The larger pictures: the splash emblem and highway, the story's panels, the map and level badges, the combo ranks.</summary>
public static partial class UiSprites
{
    /// <summary>The three map badges of the level strip: city, desert and forest.</summary>
    public static Sprite[] Maps => new[]
    {
        Get("map_city", () => MapBadge(Palette.Rgb(70, 110, 170), p =>
        {
            // Three towers on a street, each with a column of windows.
            (float X, float Half, float Height)[] towers = { (38f, 12f, 44f), (64f, 13f, 66f), (90f, 12f, 52f) };
            // The street spans y 24 to 32 and the towers start at y 30, so the two overlap and no
            // gap shows between them.
            p.Fill(Sdf.Box(new(64f, 28f), new(40f, 4f)), Color.White);
            foreach ((float x, float half, float height) in towers)
            {
                // The box takes a centre and half sizes, so half the height is used twice: this
                // puts the base at y 30 and the roof at 30 + height.
                p.Fill(Sdf.Box(new(x, 30f + (height * 0.5f)), new(half, height * 0.5f)), Color.White);
                // The limit keeps the top window under the roof. For height 44 the rows are 40, 52
                // and 64; the last window ends at 67 and the roof is at 74. Heights 66 and 52 give
                // five and four rows.
                for (float y = 40f; y < 26f + height; y += 12f)
                {
                    p.Erase(Sdf.Box(new(x, y), new(half * 0.45f, 3f)));
                }
            }

            return p;
        }).Sprite("map_city")),
        Get("map_desert", () => MapBadge(Palette.Rgb(214, 160, 70), p => p
            .Fill(Sdf.Segment(new(64f, 30f), new(64f, 96f), 16f), Color.White)
            .Fill(Sdf.Segment(new(40f, 60f), new(40f, 80f), 12f), Color.White)
            .Fill(Sdf.Segment(new(40f, 60f), new(64f, 60f), 12f), Color.White)
            .Fill(Sdf.Segment(new(88f, 70f), new(88f, 88f), 12f), Color.White)
            .Fill(Sdf.Segment(new(88f, 70f), new(64f, 70f), 12f), Color.White)).Sprite("map_desert")),
        Get("map_forest", () => MapBadge(Palette.Rgb(60, 140, 80), p => p
            .Fill(Sdf.Polygon(new(64f, 104f), new(96f, 52f), new(32f, 52f)), Color.White)
            .Fill(Sdf.Polygon(new(64f, 86f), new(90f, 40f), new(38f, 40f)), Color.White)
            .Fill(Sdf.Box(new(64f, 30f), new(7f, 12f)), Color.White)).Sprite("map_forest")),
    };

    // The level strip's dots: not yet reached, cleared, and the one to play.
    public static Sprite DotOpen => Get("dot_open", () => new Painter(64, 64).Fill(Sdf.Circle(new(32f, 32f), 22f), Palette.CellDark).Fill(Sdf.Ring(new(32f, 32f), 20f, 5f), Palette.Neutral).Sprite("dot_open"));

    /// <summary>
    /// The tick is cut out of the disc rather than painted on it, so the Erase has to follow the
    /// Fill. Its two strokes share the point (29, 24), which closes the corner.
    /// </summary>
    public static Sprite DotCleared => Get("dot_cleared", () => new Painter(64, 64)
        .Fill(Sdf.Circle(new(32f, 32f), 24f), Palette.Success)
        .Erase(Sdf.Union(Sdf.Segment(new(20f, 33f), new(29f, 24f), 6f), Sdf.Segment(new(29f, 24f), new(45f, 41f), 6f)))
        .Sprite("dot_cleared"));

    /// <summary>
    /// The disc has radius 31 against 24 and 22 for the other two dots on the same 64-pixel canvas,
    /// so this one looks larger when drawn at the same size.
    /// </summary>
    public static Sprite DotCurrent => Get("dot_current", () => new Painter(64, 64)
        .Fill(Sdf.Circle(new(32f, 32f), 31f), Palette.Primary)
        .Fill(Sdf.Ring(new(32f, 32f), 21f, 5f), Color.White)
        .Sprite("dot_current"));

    /// <summary>A combo rank's badge: a six-sided plate in the rank's colour with its letter.</summary>
    public static Sprite Rank(DunVortle.GamePlay.ComboRank rank) => Get("rank_" + rank, () =>
    {
        (Color colour, Shape? letter) = rank switch
        {
            DunVortle.GamePlay.ComboRank.C => (Palette.Rgb(70, 150, 235), Sdf.Arc(C, 28f, 45f, 315f, 16f)),
            DunVortle.GamePlay.ComboRank.B => (Palette.Rgb(60, 190, 95), LetterB()),
            DunVortle.GamePlay.ComboRank.A => (Palette.Rgb(255, 150, 30), LetterA()),
            DunVortle.GamePlay.ComboRank.S => (Palette.Rgb(235, 60, 80), LetterS()),
            _ => (Palette.Neutral, (Shape?)null),
        };
        // The inner plate is smaller and sits 6 pixels higher, leaving a band of 4 pixels at the
        // top corner (120 against 116) but 16 at the bottom one (8 against 24). That uneven rim
        // makes the plate look raised.
        Painter p = new Painter(IconSize, IconSize)
            .Fill(Hexagon(C, 62f), Palette.Outline)
            .Fill(Hexagon(C, 56f), colour)
            .Fill(Hexagon(new(64f, 70f), 46f), Color.Lerp(colour, Color.White, 0.18f));
        // A rank outside the four cases has no letter and keeps a plain neutral plate.
        if (letter != null)
        {
            p.Fill(letter, Color.White);
        }

        return p.Sprite("rank_" + rank);
    });

    /// <summary>The splash emblem: a crosshair over a road running into the distance, on a round plate.</summary>
    public static Sprite Emblem => Get("emblem", () => new Painter(256, 256)
        .Fill(Sdf.Circle(new(128f, 128f), 124f), Palette.Rgb(255, 150, 30))
        .Fill(Sdf.Circle(new(128f, 128f), 110f), Palette.Backdrop)
        .Fill(Sdf.Intersect(Sdf.Circle(new(128f, 128f), 110f), Sdf.Polygon(new(40f, 10f), new(216f, 10f), new(140f, 150f), new(116f, 150f))), Palette.Rgb(60, 66, 90))
        .Fill(Sdf.Intersect(Sdf.Circle(new(128f, 128f), 110f), Sdf.Polygon(new(124f, 18f), new(132f, 18f), new(129f, 148f), new(127f, 148f))), Palette.Gold)
        .Fill(Sdf.Ring(new(128f, 150f), 52f, 10f), Color.White)
        .Fill(Sdf.Segment(new(128f, 84f), new(128f, 112f), 10f), Color.White)
        .Fill(Sdf.Segment(new(128f, 188f), new(128f, 216f), 10f), Color.White)
        .Fill(Sdf.Segment(new(62f, 150f), new(90f, 150f), 10f), Color.White)
        .Fill(Sdf.Segment(new(166f, 150f), new(194f, 150f), 10f), Color.White)
        .Fill(Sdf.Circle(new(128f, 150f), 8f), Palette.Danger)
        .Sprite("emblem"));

    /// <summary>A portrait view down the highway at dusk, with two outlaw cars ahead: the title splash's backdrop.</summary>
    public static Sprite Highway => Get("highway", () =>
    {
        // The height of the skyline in pixels. Sky, sun, buildings, ground, road and lane marks
        // are derived from it; the two cars have positions of their own.
        const float horizon = 300f;
        var p = new Painter(270, 480);
        // The constant -1 counts as inside everywhere, so the whole canvas is painted. The blend
        // is 0 up to the horizon at 300 and reaches 1 at the top edge, 480.
        p.Fill(_ => -1f, q => Color.Lerp(Palette.Rgb(250, 140, 80), Palette.Rgb(20, 22, 50), MathUtil.Clamp01((q.Y - horizon) / 180f)));
        // The sun reaches down to y 288; the ground painted later covers the part below 300, so it
        // appears to be setting.
        p.Fill(Sdf.Circle(new(190f, horizon + 22f), 34f), Palette.Rgb(255, 210, 120));
        for (int i = 0; i < 9; i++)
        {
            float x = 8f + (i * 31f);
            // The remainder gives uneven heights that are the same on each run: 14, 37, 26, 15, 38
            // and so on. With x steps of 31 and a width of 26, neighbours stand 5 pixels apart.
            float h = 14f + ((i * 23) % 34);
            p.Fill(Sdf.Box(new(x, horizon + (h * 0.5f)), new(13f, h * 0.5f)), Palette.Rgb(40, 36, 70));
        }

        p.Fill(Sdf.Box(new(135f, horizon * 0.5f), new(135f, horizon * 0.5f)), Palette.Rgb(44, 56, 48));
        p.Fill(Sdf.Polygon(new(-40f, 0f), new(310f, 0f), new(141f, horizon), new(129f, horizon)), Palette.Rgb(58, 60, 72));
        for (int i = 0; i < 7; i++)
        {
            // Each dash starts at 0.72 of the previous one's distance to the horizon and ends half
            // a step further on. Dash 0 runs from y 0 to about 45, dash 1 from 84 to about 117,
            // and the last ends near 264, so none reaches the horizon.
            float y0 = horizon * (1f - MathF.Pow(0.72f, i));
            float y1 = horizon * (1f - MathF.Pow(0.72f, i + 0.5f));
            float w = 5f * MathF.Pow(0.72f, i);
            // The far end is narrowed by 0.85, close to the square root of 0.72, which matches the
            // half step in height.
            p.Fill(Sdf.Polygon(new(135f - w, y0), new(135f + w, y0), new(135f + (w * 0.85f), y1), new(135f - (w * 0.85f), y1)), Palette.Rgb(240, 230, 200));
        }

        RearCar(p, new(86f, 120f), 1f, Palette.Rgb(200, 40, 50));
        // This car is 104 pixels below the horizon and the other 180, a ratio of about 0.58, so a
        // scale of 0.55 roughly fits the perspective.
        RearCar(p, new(176f, 196f), 0.55f, Palette.Rgb(60, 90, 170));
        return p.Sprite("highway");
    });

    /// <summary>The story board's pictures, one per panel.</summary>
    public static Sprite[] Story => new[]
    {
        Get("story_1", () => StoryPicture(Palette.Rgb(40, 44, 90), Palette.Rgb(240, 120, 80), p =>
        {
            DrawCar(p, new(120f, 70f), 1.3f, Palette.Danger);
            DrawCar(p, new(260f, 96f), 0.9f, Palette.Rgb(200, 40, 60));
        }).Sprite("story_1")),
        Get("story_2", () => StoryPicture(Palette.Rgb(80, 150, 220), Palette.Rgb(250, 220, 150), p =>
        {
            DrawCar(p, new(180f, 64f), 1.6f, Palette.Rgb(220, 220, 210));
            p.Fill(Sdf.Circle(new(190f, 138f), 12f), Palette.Rgb(240, 190, 150));
            // The body spans y 96 to 128 and the car's roof ends at 112, so painting it after the
            // car makes the figure rise in front of the roof. The head starts at 126 and overlaps
            // the body.
            p.Fill(Sdf.Box(new(190f, 112f), new(12f, 16f), 4f), Palette.Secondary);
            p.Fill(Sdf.Segment(new(196f, 118f), new(236f, 130f), 7f), Palette.Outline);
        }).Sprite("story_2")),
        Get("story_3", () => StoryPicture(Palette.Rgb(60, 30, 70), Palette.Rgb(255, 150, 30), p =>
        {
            DrawCar(p, new(180f, 60f), 1.2f, Palette.Rgb(70, 70, 80));
            // The blast goes from largest to smallest, so each layer leaves the outer part of the
            // one before it visible.
            p.Fill(Sdf.Star(new(184f, 110f), 80f, 36f, 9), Palette.Rgb(255, 120, 30));
            p.Fill(Sdf.Star(new(184f, 110f), 52f, 24f, 7), Palette.Gold);
            p.Fill(Sdf.Circle(new(184f, 110f), 18f), Palette.Rgb(255, 250, 220));
        }).Sprite("story_3")),
    };

    /// <summary>
    /// The second disc is 7 pixels smaller in radius and leaves a white rim. The glyph callback
    /// paints on top and must return the painter, because its result is what the caller turns into
    /// a sprite.
    /// </summary>
    private static Painter MapBadge(Color colour, Func<Painter, Painter> glyph) => glyph(new Painter(IconSize, IconSize)
        .Fill(Sdf.Circle(C, 62f), Color.White)
        .Fill(Sdf.Circle(C, 55f), colour));

    /// <summary>
    /// The corners start at 90 degrees and step by 60, so one points straight up; radius is the
    /// distance from the centre to a corner.
    /// </summary>
    private static Shape Hexagon(Vector2 centre, float radius)
    {
        var corners = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            corners[i] = centre + (Sdf.Direction(90f + (i * 60f)) * radius);
        }

        return Sdf.Polygon(corners);
    }

    /// <summary>
    /// The bowls are right-hand half circles whose ends meet the bars: centre 81 with radius 15
    /// spans y 66 to 96, and centre 50 with radius 16 spans 34 to 66. Moving a bar means moving its
    /// arc too.
    /// </summary>
    private static Shape LetterB() => Sdf.Union(
        Sdf.Segment(new(48f, 34f), new(48f, 96f), 15f),
        Sdf.Segment(new(48f, 96f), new(62f, 96f), 14f),
        Sdf.Segment(new(48f, 66f), new(64f, 66f), 14f),
        Sdf.Segment(new(48f, 34f), new(64f, 34f), 14f),
        Sdf.Arc(new(62f, 81f), 15f, -90f, 90f, 14f),
        Sdf.Arc(new(64f, 50f), 16f, -90f, 90f, 14f));

    private static Shape LetterA() => Sdf.Union(
        Sdf.Segment(new(42f, 32f), new(64f, 98f), 15f),
        Sdf.Segment(new(64f, 98f), new(86f, 32f), 15f),
        Sdf.Segment(new(52f, 56f), new(76f, 56f), 12f));

    /// <summary>
    /// The upper arc ends at 270 degrees and the lower one at 450, a full turn past 90; both points
    /// are (64, 64), where the halves join. Writing 450 keeps the end angle above the start.
    /// </summary>
    private static Shape LetterS() => Sdf.Union(
        Sdf.Arc(new(64f, 80f), 16f, 20f, 270f, 14f),
        Sdf.Arc(new(64f, 48f), 16f, 200f, 450f, 14f));

    /// <summary>
    /// Scales the ellipse to a unit circle, measures the distance from it and scales back by the
    /// smaller radius, so the line width is exact only across the short axis. With radii 22 and 50
    /// and thickness 8, the line reaches 4 pixels to either side at the flanks but about 9 at the
    /// top and bottom. Both radii must be non-zero, since they are divisors.
    /// </summary>
    private static Shape EllipseRing(Vector2 centre, float rx, float ry, float thickness) => p =>
    {
        Vector2 q = (p - centre) / new Vector2(rx, ry);
        return (MathF.Abs(q.Length() - 1f) * MathF.Min(rx, ry)) - (thickness * 0.5f);
    };

    // A sky over a road running into the distance, with the picture's own content on top.
    private static Painter StoryPicture(Color sky, Color horizon, Action<Painter> content)
    {
        var p = new Painter(360, 220);
        // The horizon colour is at the bottom edge and the sky colour at the top, the reverse of
        // the parameter order.
        p.Fill(_ => -1f, q => Color.Lerp(horizon, sky, q.Y / 220f));
        p.Fill(Sdf.Polygon(new(0f, 0f), new(360f, 0f), new(360f, 70f), new(0f, 70f)), Palette.Rgb(50, 60, 50));
        p.Fill(Sdf.Polygon(new(40f, 0f), new(320f, 0f), new(196f, 120f), new(164f, 120f)), Palette.Rgb(60, 62, 72));
        for (int i = 0; i < 4; i++)
        {
            float y = 8f + (i * 28f);
            // Dashes shrink linearly, 6 wide at y 8 down to 2.4 at y 92. The width would reach
            // zero at i = 5, so a longer loop needs smaller steps.
            float w = 6f - (i * 1.2f);
            p.Fill(Sdf.Box(new(180f, y), new(w * 0.5f, 8f - (i * 1.5f))), Palette.Rgb(240, 230, 200));
        }

        content(p);
        return p;
    }

    // A car seen from behind: body, rear window, tail lights and the tyres under it.
    private static void RearCar(Painter p, Vector2 at, float scale, Color colour)
    {
        // The tyres go first so that the body hides their upper part: they span -36 to -16 and the
        // body starts at -22, in units of scale around the body's centre. Sizes and corner radii
        // are scaled along with the offsets to keep the proportions.
        p.Fill(Sdf.Box(at + (new Vector2(-30f, -26f) * scale), new Vector2(9f, 10f) * scale, 3f * scale), Palette.Outline);
        p.Fill(Sdf.Box(at + (new Vector2(30f, -26f) * scale), new Vector2(9f, 10f) * scale, 3f * scale), Palette.Outline);
        p.Fill(Sdf.Box(at, new Vector2(42f, 22f) * scale, 8f * scale), colour);
        p.Fill(Sdf.Polygon(at + (new Vector2(-32f, 18f) * scale), at + (new Vector2(32f, 18f) * scale), at + (new Vector2(24f, 42f) * scale), at + (new Vector2(-24f, 42f) * scale)), Color.Lerp(colour, Palette.Outline, 0.3f));
        p.Fill(Sdf.Polygon(at + (new Vector2(-24f, 21f) * scale), at + (new Vector2(24f, 21f) * scale), at + (new Vector2(18f, 37f) * scale), at + (new Vector2(-18f, 37f) * scale)), Palette.Rgb(120, 150, 190));
        p.Fill(Sdf.Box(at + (new Vector2(-30f, 6f) * scale), new Vector2(8f, 4f) * scale, 2f * scale), Palette.Rgb(255, 80, 60));
        p.Fill(Sdf.Box(at + (new Vector2(30f, 6f) * scale), new Vector2(8f, 4f) * scale, 2f * scale), Palette.Rgb(255, 80, 60));
        p.Fill(Sdf.Box(at + (new Vector2(0f, -6f) * scale), new Vector2(12f, 5f) * scale, 1f * scale), Palette.Rgb(230, 230, 210));
    }

    /// <summary>
    /// A side view placed by the centre of its body. Unlike in RearCar, the wheels are painted
    /// last, so they stay whole in front of the body; the cabin starts at 10, inside the body's top
    /// edge at 13, which leaves no seam.
    /// </summary>
    private static void DrawCar(Painter p, Vector2 at, float scale, Color colour)
    {
        p.Fill(Sdf.Box(at, new Vector2(46f, 13f) * scale, 7f * scale), colour);
        p.Fill(Sdf.Polygon(
            at + (new Vector2(-28f, 10f) * scale), at + (new Vector2(28f, 10f) * scale),
            at + (new Vector2(18f, 30f) * scale), at + (new Vector2(-18f, 30f) * scale)), Color.Lerp(colour, Palette.Outline, 0.25f));
        p.Fill(Sdf.Circle(at + (new Vector2(-28f, -12f) * scale), 10f * scale), Palette.Outline);
        p.Fill(Sdf.Circle(at + (new Vector2(28f, -12f) * scale), 10f * scale), Palette.Outline);
    }
}
