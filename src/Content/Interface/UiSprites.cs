/*
 * Paints the interface's frames, white glyphs and coloured icons from simple shapes and keeps the
 * results in a static dictionary shared by the whole partial class. Each property is a request by
 * name: Get returns the stored sprite or runs the lambda once and stores what it makes, so nothing
 * is painted until it is asked for. Glyphs and icons go through Icon, which supplies a square
 * canvas, while frames choose their own size and may pass a border to Sprite. Within a lambda the
 * order matters, since Erase cuts what is already there and later fills cover earlier ones.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// Every picture of the interface, generated once per process: sliced frames in white to be tinted, white glyphs,
/// and a few full-colour icons (the currencies, the reward box, the bullet).
/// </summary>
public static partial class UiSprites
{
    /// <summary>
    /// The side of the canvas for icons, map badges and rank plates. Their coordinates are written
    /// for 128 pixels and are not scaled, so changing this alone would leave the drawings off
    /// centre or cut off.
    /// </summary>
    private const int IconSize = 128;
    /// <summary>
    /// The middle of a 128-pixel canvas, half of IconSize; the two must change together. It is not
    /// the centre of the smaller or larger canvases.
    /// </summary>
    private static readonly Vector2 C = new(64f, 64f);
    /// <summary>
    /// Sprites by name, for both parts of the class. The code here only adds entries, so a sprite
    /// stays referenced once made. There is no lock, so calls must not overlap on several threads.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new();

    // Frames.
    public static Sprite Panel => Get("ui_panel", () => new Painter(96, 96).Fill(Sdf.Box(new(48f, 48f), new(48f, 48f), 30f), Color.White).Sprite("ui_panel", 34f));

    /// <summary>A raised button face: white on top of a darker lip at the bottom.</summary>
    public static Sprite Button => Get("ui_button", () => new Painter(96, 104)
        .Fill(Sdf.Box(new(48f, 48f), new(48f, 48f), 28f), new Color(0.6f, 0.6f, 0.64f))
        .Fill(Sdf.Box(new(48f, 56f), new(48f, 48f), 28f), Color.White)
        .Fill(Sdf.Box(new(48f, 84f), new(34f, 8f), 8f), new Color(1f, 1f, 1f, 0.35f))
        .Sprite("ui_button", 36f));

    /// <summary>A rounded outline, for marking the chosen cell.</summary>
    public static Sprite Frame => Get("ui_frame", () => new Painter(96, 96)
        .Fill(Sdf.Subtract(Sdf.Box(new(48f, 48f), new(48f, 48f), 30f), Sdf.Box(new(48f, 48f), new(39f, 39f), 22f)), Color.White)
        .Sprite("ui_frame", 34f));

    /// <summary>
    /// A circle filling the canvas. A border of 31 on each side leaves 2 of the 64 pixels as the
    /// middle that stretches, so the ends stay round.
    /// </summary>
    public static Sprite Pill => Get("ui_pill", () => new Painter(64, 64).Fill(Sdf.Circle(new(32f, 32f), 32f), Color.White).Sprite("ui_pill", 31f));

    public static Sprite Disc => Get("ui_disc", () => new Painter(128, 128).Fill(Sdf.Circle(C, 63f), Color.White).Sprite("ui_disc"));

    public static Sprite RingFrame => Get("ui_ring", () => new Painter(128, 128).Fill(Sdf.Ring(C, 56f, 10f), Color.White).Sprite("ui_ring"));

    /// <summary>A soft round light, bright in the middle and gone at the rim.</summary>
    public static Sprite Glow => Get("ui_glow", () => new Painter(128, 128)
        .Fill(Sdf.Circle(C, 64f), p =>
        {
            // The strength falls from 1 at the centre to 0 at distance 64, and squaring makes it
            // drop faster: halfway out, at 32, the alpha is 0.25. It is already zero at the
            // circle's edge, so no rim shows.
            float k = MathUtil.Clamp01(1f - (Vector2.Distance(p, C) / 64f));
            return new Color(1f, 1f, 1f, k * k);
        })
        .Sprite("ui_glow"));

    /// <summary>White at the top fading to nothing at the bottom, for shading a band.</summary>
    public static Sprite Fade => Get("ui_fade", () => new Painter(4, 128)
        .Fill(p => -1f, p => new Color(1f, 1f, 1f, p.Y / 128f))
        .Sprite("ui_fade"));

    // Glyphs, white.
    public static Sprite Lock => Icon("icon_lock", p => p
        .Fill(Sdf.Arc(new(64f, 76f), 24f, 0f, 180f, 12f), Color.White)
        .Fill(Sdf.Segment(new(40f, 76f), new(40f, 60f), 12f), Color.White)
        .Fill(Sdf.Segment(new(88f, 76f), new(88f, 60f), 12f), Color.White)
        .Fill(Sdf.Box(new(64f, 40f), new(38f, 30f), 8f), Color.White)
        .Erase(Sdf.Union(Sdf.Circle(new(64f, 46f), 8f), Sdf.Box(new(64f, 32f), new(4f, 10f)))));

    /// <summary>
    /// The play triangle is a hole in the white screen, so whatever lies behind the icon shows
    /// through it.
    /// </summary>
    public static Sprite Ad => Icon("icon_ad", p => p
        .Fill(Sdf.Box(C, new(56f, 42f), 14f), Color.White)
        .Erase(Sdf.Polygon(new(52f, 42f), new(52f, 86f), new(88f, 64f))));

    /// <summary>
    /// The trigger guard is the lower half of a circle, 180 to 360 degrees. Its ends at y 62 lie
    /// inside the frame, whose bottom is at 60, so they join without a gap.
    /// </summary>
    public static Sprite Gun => Icon("icon_gun", p => p
        .Fill(Sdf.Box(new(70f, 82f), new(46f, 12f), 4f), Color.White)
        .Fill(Sdf.Box(new(56f, 74f), new(32f, 14f), 5f), Color.White)
        .Fill(Sdf.Polygon(new(30f, 70f), new(58f, 70f), new(50f, 22f), new(22f, 22f)), Color.White)
        .Fill(Sdf.Arc(new(66f, 62f), 11f, 180f, 360f, 7f), Color.White));

    public static Sprite Missions => Icon("icon_missions", p =>
    {
        p.Fill(Sdf.Box(new(64f, 58f), new(42f, 52f), 10f), Color.White);
        for (int i = 0; i < 3; i++)
        {
            // The rows sit at y 80, 58 and 36, each a bullet and a line cut out of the board.
            float y = 80f - (i * 22f);
            p.Erase(Sdf.Box(new(76f, y), new(20f, 4f), 2f));
            p.Erase(Sdf.Circle(new(44f, y), 6f));
        }

        // The clip is as white as the board it overlaps, so a dark box 4 pixels wider and 3 taller
        // on each side goes under it to keep the two apart.
        return p.Fill(Sdf.Box(new(64f, 112f), new(18f, 9f), 4f), Palette.Outline).Fill(Sdf.Box(new(64f, 112f), new(14f, 6f), 3f), Color.White);
    });

    public static Sprite Settings => Icon("icon_settings", p =>
    {
        // Eight teeth and, in the last slot, the hub. All nine slots must be set before the union
        // is built.
        var teeth = new Shape[9];
        for (int i = 0; i < 8; i++)
        {
            Vector2 d = Sdf.Direction(i * 45f);
            // A tooth starts at 30 from the centre, inside the hub's radius of 38, and so is
            // joined to it, and its line ends at 50.
            teeth[i] = Sdf.Segment(C + (d * 30f), C + (d * 50f), 18f);
        }

        teeth[8] = Sdf.Circle(C, 38f);
        return p.Fill(Sdf.Union(teeth), Color.White).Erase(Sdf.Circle(C, 16f));
    });

    public static Sprite Close => Icon("icon_close", p => p
        .Fill(Sdf.Segment(new(36f, 36f), new(92f, 92f), 18f), Color.White)
        .Fill(Sdf.Segment(new(36f, 92f), new(92f, 36f), 18f), Color.White));

    public static Sprite Check => Icon("icon_check", p => p
        .Fill(Sdf.Segment(new(28f, 66f), new(54f, 40f), 18f), Color.White)
        .Fill(Sdf.Segment(new(54f, 40f), new(100f, 90f), 18f), Color.White));

    public static Sprite Star => Icon("icon_star", p => p.Fill(Sdf.Star(C, 58f, 25f), Color.White));

    /// <summary>
    /// The corners average to x 62, close to the middle, though the triangle's extent of 40 to 106
    /// is shifted right; centring the extent instead would make it look too far left.
    /// </summary>
    public static Sprite Play => Icon("icon_play", p => p.Fill(Sdf.Polygon(new(40f, 24f), new(40f, 104f), new(106f, 64f)), Color.White));

    public static Sprite ArrowLeft => Icon("icon_left", p => p
        .Fill(Sdf.Segment(new(78f, 28f), new(44f, 64f), 18f), Color.White)
        .Fill(Sdf.Segment(new(44f, 64f), new(78f, 100f), 18f), Color.White));

    /// <summary>
    /// The mirror image of ArrowLeft about x 64: each x is 128 minus the other's, such as 78 and
    /// 50. Change both together.
    /// </summary>
    public static Sprite ArrowRight => Icon("icon_right", p => p
        .Fill(Sdf.Segment(new(50f, 28f), new(84f, 64f), 18f), Color.White)
        .Fill(Sdf.Segment(new(84f, 64f), new(50f, 100f), 18f), Color.White));

    /// <summary>
    /// The stem at x 60 lies within the note head, which reaches to x 63, so the two are joined.
    /// </summary>
    public static Sprite Music => Icon("icon_music", p => p
        .Fill(Sdf.Circle(new(46f, 36f), 17f), Color.White)
        .Fill(Sdf.Segment(new(60f, 36f), new(60f, 104f), 9f), Color.White)
        .Fill(Sdf.Segment(new(60f, 104f), new(94f, 90f), 12f), Color.White)
        .Fill(Sdf.Segment(new(60f, 90f), new(94f, 76f), 9f), Color.White));

    /// <summary>
    /// The outline is listed in order round the speaker, as its edges follow the order of the
    /// points. Both waves share the centre (70, 64), which keeps them parallel.
    /// </summary>
    public static Sprite Sound => Icon("icon_sound", p => p
        .Fill(Sdf.Polygon(new(18f, 48f), new(40f, 48f), new(68f, 22f), new(68f, 106f), new(40f, 80f), new(18f, 80f)), Color.White)
        .Fill(Sdf.Arc(new(70f, 64f), 20f, -55f, 55f, 9f), Color.White)
        .Fill(Sdf.Arc(new(70f, 64f), 38f, -50f, 50f, 9f), Color.White));

    /// <summary>
    /// The screen is cut 4 pixels above centre, leaving 18 pixels of body below it and 10 above.
    /// The side bars shorten outwards, from 40 to 20, to suggest shaking.
    /// </summary>
    public static Sprite Vibrate => Icon("icon_vibrate", p => p
        .Fill(Sdf.Box(C, new(24f, 44f), 9f), Color.White)
        .Erase(Sdf.Box(new(64f, 68f), new(16f, 30f), 3f))
        .Fill(Sdf.Segment(new(24f, 44f), new(24f, 84f), 8f), Color.White)
        .Fill(Sdf.Segment(new(104f, 44f), new(104f, 84f), 8f), Color.White)
        .Fill(Sdf.Segment(new(10f, 54f), new(10f, 74f), 7f), Color.White)
        .Fill(Sdf.Segment(new(118f, 54f), new(118f, 74f), 7f), Color.White));

    /// <summary>
    /// The four ticks cross the ring, whose radius is 36, and stop 26 from the centre, which leaves
    /// room around the dot.
    /// </summary>
    public static Sprite Aim => Icon("icon_aim", p => p
        .Fill(Sdf.Ring(C, 36f, 10f), Color.White)
        .Fill(Sdf.Segment(new(64f, 8f), new(64f, 38f), 10f), Color.White)
        .Fill(Sdf.Segment(new(64f, 90f), new(64f, 120f), 10f), Color.White)
        .Fill(Sdf.Segment(new(8f, 64f), new(38f, 64f), 10f), Color.White)
        .Fill(Sdf.Segment(new(90f, 64f), new(120f, 64f), 10f), Color.White)
        .Fill(Sdf.Circle(C, 8f), Color.White));

    public static Sprite Globe => Icon("icon_globe", p => p
        .Fill(Sdf.Ring(C, 50f, 9f), Color.White)
        .Fill(EllipseRing(C, 22f, 50f, 8f), Color.White)
        .Fill(Sdf.Segment(new(16f, 64f), new(112f, 64f), 8f), Color.White)
        .Fill(Sdf.Segment(new(28f, 90f), new(100f, 90f), 7f), Color.White)
        .Fill(Sdf.Segment(new(28f, 38f), new(100f, 38f), 7f), Color.White));

    /// <summary>
    /// The slots lean inwards by 2 pixels towards the bottom to follow the bin's tapering sides.
    /// </summary>
    public static Sprite Trash => Icon("icon_trash", p => p
        .Fill(Sdf.Box(new(64f, 98f), new(44f, 7f), 3f), Color.White)
        .Fill(Sdf.Box(new(64f, 108f), new(14f, 7f), 3f), Color.White)
        .Fill(Sdf.Polygon(new(30f, 86f), new(98f, 86f), new(88f, 16f), new(40f, 16f)), Color.White)
        .Erase(Sdf.Segment(new(52f, 74f), new(54f, 28f), 7f))
        .Erase(Sdf.Segment(new(76f, 74f), new(74f, 28f), 7f)));

    /// <summary>
    /// The wheels need this order: a hole of radius 17 is cut first, then a disc of radius 12 is
    /// filled in, leaving a 5-pixel gap between wheel and body. Cutting afterwards would remove the
    /// wheels.
    /// </summary>
    public static Sprite Car => Icon("icon_car", p => p
        .Fill(Sdf.Box(new(64f, 58f), new(56f, 17f), 10f), Color.White)
        .Fill(Sdf.Polygon(new(32f, 70f), new(96f, 70f), new(82f, 98f), new(46f, 98f)), Color.White)
        .Erase(Sdf.Polygon(new(42f, 76f), new(61f, 76f), new(61f, 91f), new(51f, 91f)))
        .Erase(Sdf.Polygon(new(67f, 76f), new(86f, 76f), new(77f, 91f), new(67f, 91f)))
        .Erase(Sdf.Circle(new(36f, 40f), 17f))
        .Erase(Sdf.Circle(new(92f, 40f), 17f))
        .Fill(Sdf.Circle(new(36f, 40f), 12f), Color.White)
        .Fill(Sdf.Circle(new(92f, 40f), 12f), Color.White));

    /// <summary>
    /// The handle's half circle is centred at y 90, the top edge of the bag, so both ends rest on
    /// it.
    /// </summary>
    public static Sprite Bag => Icon("icon_bag", p => p
        .Fill(Sdf.Box(new(64f, 50f), new(44f, 40f), 9f), Color.White)
        .Fill(Sdf.Arc(new(64f, 90f), 20f, 0f, 180f, 10f), Color.White)
        .Erase(Sdf.Circle(new(44f, 72f), 6f))
        .Erase(Sdf.Circle(new(84f, 72f), 6f)));

    /// <summary>
    /// The outline is symmetric about x 64: paired points add up to 128, as 38 and 90 or 6 and 122
    /// do. Moving one point means moving its partner.
    /// </summary>
    public static Sprite Shirt => Icon("icon_shirt", p => p.Fill(Sdf.Polygon(
        new(38f, 14f), new(90f, 14f), new(90f, 74f), new(106f, 64f), new(122f, 90f), new(88f, 112f), new(76f, 104f),
        new(52f, 104f), new(40f, 112f), new(6f, 90f), new(22f, 64f), new(38f, 74f)), Color.White));

    public static Sprite Bolt => Icon("icon_bolt", p => p.Fill(Sdf.Polygon(
        new(74f, 122f), new(28f, 58f), new(58f, 58f), new(48f, 6f), new(100f, 74f), new(68f, 74f)), Color.White));

    /// <summary>
    /// The upright hand is 32 long and the other about 25, so they read as minute and hour hands, a
    /// little past three.
    /// </summary>
    public static Sprite Clock => Icon("icon_clock", p => p
        .Fill(Sdf.Ring(C, 50f, 10f), Color.White)
        .Fill(Sdf.Segment(C, new(64f, 96f), 9f), Color.White)
        .Fill(Sdf.Segment(C, new(88f, 58f), 9f), Color.White));

    // Full-colour icons.
    public static Sprite Coin => Icon("icon_coin", p => p
        .Fill(Sdf.Circle(C, 60f), Palette.Rgb(196, 128, 14))
        .Fill(Sdf.Circle(new(64f, 68f), 56f), Palette.Gold)
        .Fill(Sdf.Ring(new(64f, 68f), 44f, 6f), Palette.Rgb(230, 160, 30))
        .Fill(Sdf.Star(new(64f, 68f), 28f, 12f), Palette.Rgb(255, 242, 170)));

    /// <summary>
    /// The rear note comes first, 14 pixels right and 18 up, so it shows only along the top and
    /// right. Subtracting the smaller box from the larger leaves a 5-pixel printed border on the
    /// front one.
    /// </summary>
    public static Sprite Cash => Icon("icon_cash", p => p
        .Fill(Sdf.Box(new(72f, 74f), new(50f, 30f), 8f), Palette.Rgb(50, 140, 64))
        .Fill(Sdf.Box(new(58f, 56f), new(52f, 32f), 8f), Palette.Money)
        .Fill(Sdf.Subtract(Sdf.Box(new(58f, 56f), new(44f, 24f), 5f), Sdf.Box(new(58f, 56f), new(39f, 19f), 3f)), Palette.Rgb(50, 150, 66))
        .Fill(Sdf.Circle(new(58f, 56f), 13f), Palette.Rgb(50, 150, 66))
        .Fill(Sdf.Circle(new(58f, 56f), 8f), Palette.Rgb(170, 240, 170)));

    /// <summary>
    /// The ribbon follows the box and the lid because it runs over both, from y 10 to 98.
    /// </summary>
    public static Sprite RewardBox => Icon("icon_box", p => p
        .Fill(Sdf.Box(new(64f, 46f), new(46f, 36f), 6f), Palette.Rgb(140, 80, 220))
        .Fill(Sdf.Box(new(64f, 86f), new(54f, 11f), 5f), Palette.Rgb(175, 120, 245))
        .Fill(Sdf.Box(new(64f, 54f), new(10f, 44f)), Palette.Gold)
        .Fill(Sdf.Ring(new(50f, 106f), 11f, 7f), Palette.Gold)
        .Fill(Sdf.Ring(new(78f, 106f), 11f, 7f), Palette.Gold));

    /// <summary>
    /// The tip is a box 15 wide to each side with a circle of radius 15 centred on its top edge, so
    /// the sides run smoothly into the round nose. The translucent highlight comes last to lie over
    /// the case.
    /// </summary>
    public static Sprite Bullet => Icon("icon_bullet", p => p
        .Fill(Sdf.Box(new(64f, 14f), new(20f, 5f), 2f), Palette.Rgb(170, 120, 40))
        .Fill(Sdf.Box(new(64f, 42f), new(17f, 28f), 3f), Palette.Rgb(226, 176, 70))
        .Fill(Sdf.Union(Sdf.Box(new(64f, 80f), new(15f, 12f)), Sdf.Circle(new(64f, 92f), 15f)), Palette.Rgb(196, 104, 48))
        .Fill(Sdf.Box(new(58f, 42f), new(4f, 24f), 2f), new Color(1f, 1f, 1f, 0.35f)));

    /// <summary>
    /// Uses one name as both cache key and sprite name. The sprite is made from the painter that
    /// draw returns, so a lambda with a body has to return the one it painted on.
    /// </summary>
    private static Sprite Icon(string name, Func<Painter, Painter> draw) =>
        Get(name, () => draw(new Painter(IconSize, IconSize)).Sprite(name));

    /// <summary>
    /// The name alone decides what is returned: if two pictures shared one, the second would get
    /// the first's sprite and its lambda would never run. If make throws, nothing is stored and the
    /// next request tries again.
    /// </summary>
    private static Sprite Get(string name, Func<Sprite> make)
    {
        if (!Made.TryGetValue(name, out Sprite? sprite))
        {
            sprite = make();
            Made[name] = sprite;
        }

        return sprite;
    }
}
