using System.Numerics;
using Content.Audio;
using Content.Interface;
using DunVortle.GamePlay;
using DunVortle.GamePlay.UI;
using DunVortle.UI;
using Platform;
using Platform.Audio;
using Platform.Feedback;
using Platform.UI;
using Tavik.UI;

namespace Content.RunScreens;

/// <summary>
/// The run's heads-up widgets: the magazine's bullets at the bottom left, the reload call over the crosshair, one
/// mark per vehicle of the level at the top, and the kill combo with its rank and countdown at the right.
/// </summary>
public static class RunWidgets
{
    public static GamePlayUI Build(UIRect canvas)
    {
        UIRect root = Ui.Stretch(canvas, "GamePlayUI");
        GamePlayUI ui = root.SceneObject.AddComponent<GamePlayUI>();
        ui.skillUIContainer = Ui.Rect(root, "Skills", Anchor.BottomRight, new Vector2(-60f, 520f), new Vector2(220f, 220f)).Transform;
        ui.reloadText = Reload(root);
        Magazine(root);
        CarCounter(root);
        Combo(root);
        return ui;
    }

    private static SceneObject Reload(UIRect root)
    {
        UIRect r = Ui.Rect(root, "ReloadText", Anchor.Centre, new Vector2(0f, -60f), new Vector2(600f, 110f));
        Ui.Image(r, UiSprites.Pill, new Color(0.05f, 0.06f, 0.14f, 0.75f));
        Ui.Localized(r, "Label", "key_reload", "RELOADING", TextSize.Heading, Palette.Gold, Anchor.Fill, Vector2.Zero, Vector2.Zero);
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    }

    // One icon per bullet, in rows of fifteen from the bottom left.
    private static void Magazine(UIRect root)
    {
        UIRect band = Ui.Rect(root, "Magazine", Anchor.BottomLeft, new Vector2(40f, 60f), new Vector2(640f, 190f));
        band.Pivot = Vector2.Zero;
        UIRect container = Ui.Stretch(band, "Bullets", 16f);
        GridLayoutGroup grid = container.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(36f, 72f);
        grid.Spacing = new Vector2(4f, 10f);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 15;
        grid.StartCorner = GridLayoutGroup.Corner.LowerLeft;
        MagazineDisplay display = band.SceneObject.AddComponent<MagazineDisplay>();
        display.bulletsContainer = container.Transform;
        display.bulletProtoform = Bullet;
    }

    /// <summary>One bullet: the empty slot stays, the bullet itself jumps away when fired.</summary>
    public static readonly Template Bullet = new("MagazineBullet", () =>
    {
        UIRect r = UIRect.Create("MagazineBullet");
        r.SizeDelta = new Vector2(36f, 72f);
        MagazineBulletDisplay bullet = r.SceneObject.AddComponent<MagazineBulletDisplay>();

        // A gun without a bullet picture hands none: the brass tint still reads as a bullet.
        bullet.fakeBullet = Ui.Image(Ui.Stretch(r, "Slot"), UiSprites.Bullet, new Color(0.3f, 0.32f, 0.4f, 0.6f));
        UIRect real = Ui.Stretch(r, "Bullet");
        bullet.realBullet = Ui.Image(real, UiSprites.Bullet, Color.White);
        AutoRotate spin = real.SceneObject.AddComponent<AutoRotate>();
        spin.RotateOnStart = false;
        r.SceneObject.AddComponent<BulletPictureFallback>().bullet = bullet;
        bullet.rotateSpeed = 360f;
        bullet.jumpForce = 60f;
        bullet.sequence = 1f;
        bullet.xOffset = 40f;
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    });

    // A row of car marks at the top, one per vehicle of the level, crossed out as each goes down.
    private static void CarCounter(UIRect root)
    {
        UIRect band = Ui.Rect(root, "CarCounter", Anchor.Top, new Vector2(0f, -40f), new Vector2(980f, 100f));
        HorizontalLayoutGroup row = band.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        CurrentLevelCarDestroyDisplay counter = band.SceneObject.AddComponent<CurrentLevelCarDestroyDisplay>();
        counter.nodesContainer = band.Transform;
        counter.nodeProtoform = CarNode;
    }

    /// <summary>One vehicle's mark: a car on a dark disc, crossed in red once it is destroyed.</summary>
    public static readonly Template CarNode = new("CarNode", () =>
    {
        UIRect r = UIRect.Create("CarNode");
        r.SizeDelta = new Vector2(86f, 86f);
        Ui.Image(r, UiSprites.Disc, new Color(0.05f, 0.06f, 0.14f, 0.7f));
        Ui.Picture(r, "Car", UiSprites.Car, Palette.TextMuted, Anchor.Centre, Vector2.Zero, new Vector2(62f, 62f));
        CarDestroyNode node = r.SceneObject.AddComponent<CarDestroyNode>();
        Image cross = Ui.Picture(r, "Destroyed", UiSprites.Close, Palette.Danger, Anchor.Centre, Vector2.Zero, new Vector2(70f, 70f));
        node.destroyedIcon = cross.SceneObject;
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    });

    // "Combo X5" with the rank's badge and a bar that empties as the combo's time runs out.
    private static void Combo(UIRect root)
    {
        UIRect box = Ui.Rect(root, "Combo", Anchor.Right, new Vector2(-30f, 260f), new Vector2(480f, 220f));
        box.Pivot = new Vector2(1f, 0.5f);
        EnemyKillComboSystemUI combo = box.SceneObject.AddComponent<EnemyKillComboSystemUI>();
        combo.comboIcon = Ui.Picture(box, "Rank", UiSprites.Rank(ComboRank.None), Color.White, Anchor.TopRight, Vector2.Zero, new Vector2(130f, 130f));
        combo.comboIcon.RectTransform.Pivot = new Vector2(1f, 1f);
        RichText text = Ui.Rich(box, "ComboText", "", TextSize.Heading, Palette.Gold, Anchor.TopLeft, new Vector2(0f, -20f), new Vector2(330f, 90f), TextAnchor.MiddleRight);
        text.RectTransform.Pivot = new Vector2(0f, 1f);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        combo.comboText = new TextComponentWraper { Pyxo_Text = text };

        UIRect bar = Ui.Rect(box, "ComboBar", Anchor.BottomBand, new Vector2(0f, 20f), new Vector2(0f, 44f));
        Ui.Image(bar, UiSprites.Pill, Palette.CellDark);
        Image fill = Ui.Image(Ui.Stretch(bar, "Fill", 5f), RankBar(ComboRank.None), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        combo.progressBar = bar.SceneObject;
        combo.comboProgress = fill;

        FeedbackPlayer punch = text.SceneObject.AddComponent<FeedbackPlayer>();
        punch.AddScalePunch(text.Transform, 0.3f, 0.25f);
        combo.scaleFb = punch;

        var map = new ComboUIMap();
        foreach (ComboRank rank in Enum.GetValues<ComboRank>())
        {
            map[rank] = new ComboUIInfo { IconSprite = UiSprites.Rank(rank), ProgressSprite = RankBar(rank), AudioClip = RankSound(rank) };
        }

        combo.comboUIMap = map;
    }

    private static readonly Dictionary<ComboRank, Sprite> Bars = new();
    private static readonly Dictionary<ComboRank, AudioClip?> Sounds = new();

    /// <summary>The combo bar's fill in the rank's colour.</summary>
    public static Sprite RankBar(ComboRank rank)
    {
        if (!Bars.TryGetValue(rank, out Sprite? sprite))
        {
            Color colour = rank switch
            {
                ComboRank.C => Palette.Rgb(70, 150, 235),
                ComboRank.B => Palette.Success,
                ComboRank.A => Palette.Primary,
                ComboRank.S => Palette.Rgb(235, 60, 80),
                _ => Palette.Neutral,
            };
            sprite = new Painter(64, 32).Fill(Sdf.Box(new(32f, 16f), new(32f, 16f), 16f), colour).Sprite("combo_bar_" + rank, 15f);
            Bars[rank] = sprite;
        }

        return sprite;
    }

    // A rising chime per rank; no sound for the rank a combo starts at.
    private static AudioClip? RankSound(ComboRank rank)
    {
        if (!Sounds.TryGetValue(rank, out AudioClip? clip))
        {
            clip = rank == ComboRank.None ? null : Tones.Make("combo_" + rank, 520f + ((int)rank * 140f), 0.18f, 0.25f);
            Sounds[rank] = clip;
        }

        return clip;
    }
}

/// <summary>Keeps the magazine icon's own bullet picture when the gun hands it none.</summary>
public sealed class BulletPictureFallback : Component
{
    public MagazineBulletDisplay? bullet;

    protected override void Start()
    {
        if (bullet != null && bullet.realBullet.IsAlive() && bullet.realBullet!.Sprite == null)
        {
            bullet.SetSprite(UiSprites.Bullet);
            if (bullet.fakeBullet.IsAlive())
            {
                bullet.fakeBullet!.Color = new Color(0.3f, 0.32f, 0.4f, 0.6f);
            }
        }
    }
}
