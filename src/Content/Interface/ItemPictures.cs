/*
 * Paints 128 x 128 sprites in code and hands them to item definitions that lack a picture. Give
 * loads each shipped id and passes its definition to Of, which picks a drawing method by the
 * definition's type; Ability can also be asked directly by id, as AbilityCatalogue does. The
 * drawing methods all go through Cache and share the static Made dictionary, so a name is painted
 * once and later callers get the same sprite. Definitions must be registered before Give runs, so
 * GameContent.Register calls it after GameDataContent.Register.
 */
using System.Numerics;
using Content.Items;
using DunVortle;
using DunVortle.Ability;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// The pictures the screens show for every item: a face for a head, a shirt for a body, a gun, a little companion,
/// a car, and a sign for each ability. Each definition without a picture of its own is given one.
/// </summary>
public static class ItemPictures
{
    // The look of the items whose models carry their colour in the model rather than in the definition.
    private static readonly Dictionary<string, Color> Colours = new()
    {
        ["Gun_1"] = new(0.45f, 0.47f, 0.52f),
        ["Gun_2"] = new(0.62f, 0.42f, 0.24f),
        ["Gun_3"] = new(0.3f, 0.3f, 0.32f),
        ["Gun_4"] = new(0.72f, 0.74f, 0.8f),
        ["Gun_5"] = new(0.25f, 0.45f, 0.25f),
        ["Gun_6"] = new(0.85f, 0.66f, 0.15f),
        ["Gun_7"] = new(0.2f, 0.3f, 0.65f),
        ["Gun_8"] = new(0.7f, 0.15f, 0.15f),
        ["MiniMe_1"] = new(0.92f, 0.92f, 0.92f),
        ["MiniMe_2"] = new(0.95f, 0.55f, 0.12f),
        ["MiniMe_3"] = new(0.3f, 0.8f, 0.9f),
        ["Vehicle_1"] = new(0.85f, 0.85f, 0.8f),
        ["Vehicle_2"] = new(0.8f, 0.12f, 0.12f),
        ["Vehicle_3"] = new(0.2f, 0.2f, 0.22f),
    };

    /// <summary>
    /// Used for a head whose definition has no material colour; Shirt does the same for bodies.
    /// </summary>
    private static readonly Color Skin = new(0.93f, 0.76f, 0.6f);
    private static readonly Color Shirt = new(0.25f, 0.45f, 0.75f);

    /// <summary>Gives a picture to every shipped item that has none; call after the items are offered to the loader.</summary>
    public static void Give()
    {
        foreach (string id in ItemDefinitions.AllIds.Concat(ItemDefinitions.AbilityIds))
        {
            // The handle is looked at once and not waited for: an id whose load is unfinished, or
            // whose result is not a PlayerItemModel, is passed over without an error.
            AssetLoadHandle handle = Addressables.LoadAsset(id);
            if (handle.IsDone && handle.Result is PlayerItemModel item && item.displayImage == null)
            {
                item.displayImage = Of(item);
            }
        }
    }

    /// <summary>The picture of one item, made once per id.</summary>
    public static Sprite Of(PlayerItemModel item) => item switch
    {
        PlayerHead head => Head(head.id, head.item, head.material ?? Skin),
        PlayerBody body => Body(body.id, body.material ?? Shirt),
        PlayerGun gun => Gun(gun.id, ColourOf(gun.id)),
        PlayerMiniMe miniMe => Buddy(miniMe.id, ColourOf(miniMe.id)),
        PlayerVehicle vehicle => Vehicle(vehicle.id, ColourOf(vehicle.id)),
        AbilityBase ability => Ability(ability.id),
        _ => UiSprites.Star,
    };

    /// <summary>The sign of an ability, by its id.</summary>
    public static Sprite Ability(string id) => Cache("ability_" + id, () =>
    {
        var p = new Painter(128, 128);
        var c = new Vector2(64f, 64f);
        // The smaller disc over the larger one leaves a 6-pixel rim (62 - 56). The sign for the id
        // is then painted on top.
        p.Fill(Sdf.Circle(c, 62f), Palette.Outline).Fill(Sdf.Circle(c, 56f), Palette.Advert);
        switch (id)
        {
            case "InfiniteAmmo":
                // Each ring reaches 23.5 pixels from its centre (18 + 11 / 2), so the left one
                // ends at x 67.5 and the right one starts at 60.5; the overlap joins them into a
                // lying eight.
                p.Fill(Sdf.Ring(new(44f, 64f), 18f, 11f), Color.White).Fill(Sdf.Ring(new(84f, 64f), 18f, 11f), Color.White);
                break;
            case "InstantReload":
                // The stroke runs counter-clockwise from 60 to 350 degrees, leaving a 70-degree
                // gap on the right. The triangle sits on the 60-degree end as an arrow head.
                p.Fill(Sdf.Arc(c, 30f, 60f, 350f, 12f), Color.White)
                    .Fill(Sdf.Polygon(new(72f, 104f), new(98f, 86f), new(70f, 78f)), Color.White);
                break;
            case "FastFire":
                // Two strokes meet at (62, 64) to form a chevron; the second pair is the same
                // chevron moved 32 pixels right.
                p.Fill(Sdf.Segment(new(36f, 92f), new(62f, 64f), 13f), Color.White).Fill(Sdf.Segment(new(62f, 64f), new(36f, 36f), 13f), Color.White)
                    .Fill(Sdf.Segment(new(68f, 92f), new(94f, 64f), 13f), Color.White).Fill(Sdf.Segment(new(94f, 64f), new(68f, 36f), 13f), Color.White);
                break;
            case "Grenade":
                p.Fill(Sdf.Circle(new(60f, 54f), 28f), Palette.Rgb(70, 110, 60))
                    .Fill(Sdf.Box(new(66f, 88f), new(10f, 8f), 2f), Palette.Rgb(200, 200, 200))
                    .Fill(Sdf.Segment(new(74f, 92f), new(96f, 76f), 6f), Palette.Rgb(200, 200, 200))
                    .Fill(Sdf.Ring(new(82f, 100f), 7f, 4f), Palette.Gold);
                break;
            default:
                // An id without a case of its own gets a lightning bolt, so a new ability has a
                // sign before one is drawn for it.
                p.Fill(Sdf.Polygon(new(74f, 118f), new(32f, 60f), new(60f, 60f), new(50f, 10f), new(96f, 72f), new(68f, 72f)), Color.White);
                break;
        }

        return p.Sprite("ability_" + id);
    });

    /// <summary>
    /// Looks the id up in Colours by exact, case-sensitive match, and otherwise mixes a colour from
    /// its characters.
    /// </summary>
    private static Color ColourOf(string id)
    {
        if (Colours.TryGetValue(id, out Color known))
        {
            return known;
        }

        // An item added later still gets a steady colour of its own.
        int h = 17;
        // Uses the characters alone, so an id keeps its colour from run to run, which
        // string.GetHashCode does not promise. For "A" the sum is 17 * 31 + 65 = 592.
        foreach (char ch in id)
        {
            h = (h * 31) + ch;
        }

        // The mask keeps the low byte, which is 0 to 255 even when h has wrapped to a negative
        // number, so the blend stays within 0 to 1. 592 gives 80, a blend of about 0.31. With 256
        // possible blends, two ids can share a colour.
        return Color.Lerp(Palette.Secondary, Palette.Primary, (h & 0xff) / 255f);
    }

    /// <summary>
    /// The mesh chooses the outline of the face: anything but a box or a capsule is drawn round.
    /// The sprite is kept by id alone, so the first shape and colour drawn for an id stay.
    /// </summary>
    private static Sprite Head(string id, PrimitiveMesh shape, Color colour) => Cache(id, () =>
    {
        var p = new Painter(128, 128);
        Shape face = shape switch
        {
            PrimitiveMesh.Box => Sdf.Box(new(64f, 60f), new(40f, 40f), 8f),
            PrimitiveMesh.Capsule => Sdf.Box(new(64f, 62f), new(32f, 50f), 30f),
            _ => Sdf.Circle(new(64f, 62f), 44f),
        };
        // Distances are negative inside a shape, so taking 5 away grows it by 5 pixels. The grown
        // shape must be painted first; the coloured face then covers all but its rim.
        p.Fill(p2 => face(p2) - 5f, Palette.Outline).Fill(face, colour);
        p.Fill(Sdf.Circle(new(48f, 70f), 7f), Palette.Outline).Fill(Sdf.Circle(new(80f, 70f), 7f), Palette.Outline);
        // With y up, 200 to 340 degrees passes through the bottom of the circle, which makes a
        // smile.
        p.Fill(Sdf.Arc(new(64f, 56f), 16f, 200f, 340f, 6f), Palette.Outline);
        return p.Sprite(id);
    });

    private static Sprite Body(string id, Color colour) => Cache(id, () =>
    {
        // The corners mirror each other about x = 64, for example 38 and 90, so move them in pairs
        // to keep the shirt even.
        Shape shirt = Sdf.Polygon(
            new(38f, 14f), new(90f, 14f), new(90f, 74f), new(106f, 64f), new(122f, 90f), new(88f, 112f), new(76f, 104f),
            new(52f, 104f), new(40f, 112f), new(6f, 90f), new(22f, 64f), new(38f, 74f));
        // The last arc is the neckline: its radius of 12 around x = 64 ends at 52 and 76, the two
        // collar corners.
        return new Painter(128, 128)
            .Fill(p => shirt(p) - 5f, Palette.Outline)
            .Fill(shirt, colour)
            .Fill(Sdf.Arc(new(64f, 106f), 12f, 180f, 360f, 6f), Palette.Outline)
            .Sprite(id);
    });

    private static Sprite Gun(string id, Color colour) => Cache(id, () =>
    {
        // The last digit of the id sets the barrel length, so "Gun_3" gives n = 3 and a half width
        // of 38. An empty id, or one that does not end in a digit, counts as 1.
        int n = id.Length > 0 && char.IsDigit(id[^1]) ? id[^1] - '0' : 1;
        float barrel = 26f + (n * 4f);
        Shape shape = Sdf.Union(
            Sdf.Box(new(58f + (barrel * 0.3f), 80f), new(barrel, 11f), 4f),
            Sdf.Box(new(48f, 74f), new(30f, 15f), 5f),
            Sdf.Polygon(new(26f, 68f), new(54f, 68f), new(46f, 22f), new(18f, 22f)));
        // The trigger guard and the faint white highlight come after the body colour, which would
        // otherwise cover them.
        return new Painter(128, 128)
            .Fill(p => shape(p) - 5f, Palette.Outline)
            .Fill(shape, colour)
            .Fill(Sdf.Arc(new(60f, 60f), 10f, 180f, 360f, 6f), Palette.Outline)
            .Fill(Sdf.Box(new(44f, 80f), new(16f, 3f), 1f), new Color(1f, 1f, 1f, 0.35f))
            .Sprite(id);
    });

    /// <summary>
    /// The pupils sit 2 pixels right of and below the centres of the eyes, giving a sideways look.
    /// The red tip reaches y = 128, the top of the canvas, so the antenna has no room to grow.
    /// </summary>
    private static Sprite Buddy(string id, Color colour) => Cache(id, () => new Painter(128, 128)
        .Fill(Sdf.Circle(new(64f, 60f), 48f), Palette.Outline)
        .Fill(Sdf.Circle(new(64f, 60f), 43f), colour)
        .Fill(Sdf.Circle(new(50f, 66f), 10f), Color.White).Fill(Sdf.Circle(new(78f, 66f), 10f), Color.White)
        .Fill(Sdf.Circle(new(52f, 64f), 5f), Palette.Outline).Fill(Sdf.Circle(new(80f, 64f), 5f), Palette.Outline)
        .Fill(Sdf.Segment(new(64f, 104f), new(64f, 120f), 5f), Palette.Outline)
        .Fill(Sdf.Circle(new(64f, 122f), 6f), Palette.Danger)
        .Sprite(id));

    private static Sprite Vehicle(string id, Color colour) => Cache(id, () =>
    {
        // The cabin starts at y = 70 and the lower body ends at 75, so they overlap and the
        // outline runs round both as one shape.
        Shape body = Sdf.Union(
            Sdf.Box(new(64f, 58f), new(56f, 17f), 10f),
            Sdf.Polygon(new(26f, 70f), new(80f, 70f), new(72f, 96f), new(34f, 96f)));
        // Wheels are laid after the body so that they cover its lower edge, and the hubs after the
        // wheels.
        return new Painter(128, 128)
            .Fill(p => body(p) - 5f, Palette.Outline)
            .Fill(body, colour)
            .Fill(Sdf.Polygon(new(36f, 76f), new(54f, 76f), new(54f, 90f), new(40f, 90f)), Palette.Rgb(150, 190, 230))
            .Fill(Sdf.Polygon(new(58f, 76f), new(72f, 76f), new(67f, 90f), new(58f, 90f)), Palette.Rgb(150, 190, 230))
            .Fill(Sdf.Circle(new(36f, 40f), 15f), Palette.Outline).Fill(Sdf.Circle(new(92f, 40f), 15f), Palette.Outline)
            .Fill(Sdf.Circle(new(36f, 40f), 6f), Palette.Neutral).Fill(Sdf.Circle(new(92f, 40f), 6f), Palette.Neutral)
            .Sprite(id);
    });

    /// <summary>
    /// Entries are not removed here, so a repeated Give reuses the sprites already made.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>
    /// The name must stand for one look, since make is not run again once a sprite is stored under
    /// it. If make throws, nothing is stored and the next call tries again.
    /// </summary>
    private static Sprite Cache(string name, Func<Sprite> make)
    {
        if (!Made.TryGetValue(name, out Sprite? sprite))
        {
            sprite = make();
            Made[name] = sprite;
        }

        return sprite;
    }
}
