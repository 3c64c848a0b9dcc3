/*
 * Builds the run's interface entirely from code: Build makes the root canvas, then Crosshair,
 * AbilityButton and AbilityChoice each hang one part under it. Those builders create rects, add
 * components and assign the components' fields directly, so the wiring between game scripts and
 * their images is made here. Label, Picture and Fill are the shared makers of text and images, and
 * they switch raycasting off so that a press passes through to what lies behind. The handles a
 * caller needs come back in a Parts object, and nothing is kept between calls.
 */
using System.Numerics;
using Content.Templates;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.Game;
using DunVortle.Shoot;
using DunVortle.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Content.World;

/// <summary>
/// The run's interface canvas (reference 1080 x 1920, portrait): the crosshair with aim assist and its head-shot
/// label, the ability button with its cooldown and duration fills, and the ability choice that sends the enemies.
/// </summary>
public static class RunHud
{
    public const string CanvasName = "RunCanvas";
    public const string CrosshairName = "Crosshair";
    public const string ChoicePanelName = "ChooseAbility";
    /// <summary>
    /// Sizes and positions below are in these units, not screen pixels; the canvas scaler maps them
    /// to the real screen.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    private static readonly Color Accent = new(1f, 0.78f, 0.2f);

    /// <summary>The label shown at the crosshair for every head shot; pooled by the crosshair.</summary>
    public static readonly Template HeadShotLabel = new("HeadShotLabel", () =>
    {
        UIRect r = UIRect.Create("HeadShotLabel");
        r.SizeDelta = new Vector2(520f, 110f);
        Text text = r.SceneObject.AddComponent<Text>();
        text.Text = "HEADSHOT!";
        text.FontSize = 72f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.35f, 0.2f);
        // The label pops up at the crosshair, where it must not catch a press meant for the game.
        text.RaycastTarget = false;
        return r.SceneObject;
    });

    /// <summary>The parts of the canvas the scene wires into the run.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Build assigns all of these before it returns; null! only quiets the compiler, so an
        /// instance made elsewhere starts with nulls.
        /// </summary>
        public Canvas Canvas = null!;
        public GunCorsair Crosshair = null!;
        public ChooseAbilityUI AbilityChoice = null!;
        public AbilityDisplay Ability = null!;
    }

    /// <summary>
    /// Each call makes a complete new set of objects, including an EventSystem, so a second call
    /// adds to the first set and does not replace it.
    /// </summary>
    public static Parts Build(Camera camera)
    {
        var parts = new Parts();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        UIRect root = UIRect.Create(CanvasName);
        parts.Canvas = root.SceneObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // A match of 0.5 weighs width and height evenly when the screen's shape differs from the
        // reference.
        scaler.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<GraphicRaycaster>();

        parts.Crosshair = Crosshair(root, parts.Canvas, camera);
        parts.Ability = AbilityButton(root);
        parts.AbilityChoice = AbilityChoice(root);
        return parts;
    }

    // The crosshair sits in the middle of the canvas; a drag moves it, aim assist glides it.
    private static GunCorsair Crosshair(UIRect root, Canvas canvas, Camera camera)
    {
        UIRect r = UIRect.Create(CrosshairName, root.Transform);
        r.SizeDelta = new Vector2(150f, 150f);
        r.AnchoredPosition = new Vector2(0f, 120f);
        Image image = r.SceneObject.AddComponent<Image>();
        image.Sprite = Sprites.Crosshair;
        image.Color = new Color(1f, 1f, 1f, 0.95f);

        // A press on the crosshair is a press on the road: the player must still rise.
        image.RaycastTarget = false;
        GunCorsair corsair = r.SceneObject.AddComponent<GunCorsair>();
        corsair.rect = r;
        corsair.canvas = canvas;
        // The hit check sees only the layers named here, so a new kind of target needs its layer
        // added to this mask.
        corsair.layerToHitCheck = Layers.GetMask("Enemy", "Ground", "EnemyBullet");
        corsair.headShotText = HeadShotLabel;
        corsair.aimAssistSpeed = 6f;
        corsair.mouseSensitive = 1.4f;

        // Aim assist lives on its own object outside the canvas. It holds the camera and the
        // crosshair, and it is not among the returned parts.
        AimAssist assist = new SceneObject("AimAssist").AddComponent<AimAssist>();
        assist.cam = camera;
        assist.corsair = corsair;
        return corsair;
    }

    // Bottom right: the ability's picture over a dark disc, the cooldown fill over it, the duration ring under it.
    private static AbilityDisplay AbilityButton(UIRect root)
    {
        UIRect r = UIRect.Create("AbilityButton", root.Transform);
        // Both anchors sit on the bottom right corner, so the size is absolute and the position is
        // an offset from that corner: 170 units left and 370 up.
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0f);
        r.SizeDelta = new Vector2(220f, 220f);
        r.AnchoredPosition = new Vector2(-170f, 370f);
        // This disc is the only image of the button that keeps its default raycast setting; the
        // three made below it have raycasting switched off.
        Image back = r.SceneObject.AddComponent<Image>();
        back.Sprite = Sprites.Disc;
        back.Color = new Color(0.08f, 0.1f, 0.16f, 0.75f);
        Button button = r.SceneObject.AddComponent<Button>();

        // Creation order is drawing order: duration, icon, cooldown. The duration disc is 220 wide
        // and the cooldown 200, so a rim of 10 units stays visible around the dark fill.
        Image duration = Fill(r, "Duration", new Vector2(220f, 220f), new Color(0.3f, 0.85f, 1f, 0.9f));
        Image icon = Picture(r, "Icon", new Vector2(140f, 140f), new Color(0.55f, 0.8f, 1f));
        Image cooldown = Fill(r, "Cooldown", new Vector2(200f, 200f), new Color(0f, 0f, 0f, 0.6f));

        PlayerAbilitySlot slot = r.SceneObject.AddComponent<PlayerAbilitySlot>();
        AbilityDisplay display = r.SceneObject.AddComponent<AbilityDisplay>();
        display.image = icon;
        display.cooolDownProgress = cooldown;
        display.durationProgress = duration;
        // The slot is not returned, so its link to the display has to be made here.
        slot.display = display;
        button.OnClick.AddListener(display.Interact);
        return display;
    }

    // The ability choice before the enemies come: a dark band with three cards; a tap on a card picks its ability.
    private static ChooseAbilityUI AbilityChoice(UIRect root)
    {
        UIRect r = UIRect.Create(ChoicePanelName, root.Transform);
        // The anchors span the full width at mid height, so the width is the canvas width less 80:
        // 1000 units on a canvas 1080 wide.
        r.AnchorMin = new Vector2(0f, 0.5f);
        r.AnchorMax = new Vector2(1f, 0.5f);
        r.SizeDelta = new Vector2(-80f, 620f);
        r.AnchoredPosition = new Vector2(0f, -420f);
        Image band = r.SceneObject.AddComponent<Image>();
        band.Sprite = Sprites.Panel;
        band.Type = ImageType.Sliced;
        band.Color = new Color(0.06f, 0.08f, 0.14f, 0.85f);
        Label(r, "Title", "CHOOSE AN ABILITY", 72f, Accent, new Vector2(0f, 230f));
        Label(r, "Hint", "Hold to aim and shoot, let go to take cover", 36f, Color.White, new Vector2(0f, -250f));
        ChooseAbilityUI choice = r.SceneObject.AddComponent<ChooseAbilityUI>();
        // Both arrays run in step: index i in each belongs to card i.
        choice.UIItems = new GamePlayAbilityItemUI[ChooseAbilityUI.ChoiceCount];
        choice.defaultAbilities = new string[ChooseAbilityUI.ChoiceCount];
        for (int i = 0; i < ChooseAbilityUI.ChoiceCount; i++)
        {
            UIRect card = UIRect.Create("Ability" + i, r.Transform);
            card.SizeDelta = new Vector2(280f, 340f);
            // Taking 1 from i centres a row of three: x is -310, 0 and 310. Cards 280 wide then
            // leave gaps of 30 and fill 900 units of the band. Another number of cards needs
            // another offset.
            card.AnchoredPosition = new Vector2((i - 1) * 310f, -5f);
            Image face = card.SceneObject.AddComponent<Image>();
            face.Sprite = Sprites.Panel;
            face.Type = ImageType.Sliced;
            face.Color = new Color(0.2f, 0.26f, 0.42f, 1f);
            Button button = card.SceneObject.AddComponent<Button>();
            GamePlayAbilityItemUI item = card.SceneObject.AddComponent<GamePlayAbilityItemUI>();
            // Picture switches raycasting off, as is done for the name below, so a tap on either
            // falls through to the card's face and its button.
            item.abilityItemImage = Picture(card, "Picture", new Vector2(170f, 170f), new Color(0.55f, 0.8f, 1f));
            item.abilityItemImage.RectTransform.AnchoredPosition = new Vector2(0f, 50f);
            item.abilityItemImage.Sprite = Sprites.Disc;
            item.loadingImage = Sprites.Disc;
            UIRect nameRect = UIRect.Create("Name", card.Transform);
            nameRect.SizeDelta = new Vector2(260f, 120f);
            nameRect.AnchoredPosition = new Vector2(0f, -105f);
            RichText name = nameRect.SceneObject.AddComponent<RichText>();
            name.FontSize = 36f;
            name.FontStyle = FontStyle.Bold;
            name.Alignment = TextAnchor.MiddleCenter;
            name.Color = Color.White;
            name.RaycastTarget = false;
            item.abilityName = name;
            // The listener is bound to the item made in this pass, so each card picks its own
            // ability.
            button.OnClick.AddListener(item.Interact);
            choice.UIItems[i] = item;
            // The remainder wraps around when there are fewer ids than cards: two ids give 0, 1,
            // 0. The id list must not be empty, because a remainder by zero throws.
            choice.defaultAbilities[i] = Content.Items.ItemDefinitions.AbilityIds[i % Content.Items.ItemDefinitions.AbilityIds.Length];
        }

        // The panel is handed back inactive, so it stays hidden until something activates its
        // object.
        r.SceneObject.SetActive(false);
        return choice;
    }

    /// <summary>
    /// Spans the parent's width less 40 units, with a height of 1.4 times the font size, so size 72
    /// gives a box 100.8 high. The offset is measured from the parent's middle.
    /// </summary>
    private static void Label(UIRect parent, string name, string caption, float size, Color colour, Vector2 at)
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.AnchorMin = new Vector2(0f, 0.5f);
        r.AnchorMax = new Vector2(1f, 0.5f);
        r.SizeDelta = new Vector2(-40f, size * 1.4f);
        r.AnchoredPosition = at;
        Text text = r.SceneObject.AddComponent<Text>();
        text.Text = caption;
        text.FontSize = size;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = colour;
        text.RaycastTarget = false;
    }

    /// <summary>
    /// Leaves the sprite unset: Fill and the cards assign one afterwards, while the ability icon is
    /// handed to its display without one.
    /// </summary>
    private static Image Picture(UIRect parent, string name, Vector2 size, Color colour)
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size;
        Image image = r.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A Picture turned into a radial fill. It starts at 0 and so shows nothing until FillAmount is
    /// raised; 0.25 would show a quarter of the disc.
    /// </summary>
    private static Image Fill(UIRect parent, string name, Vector2 size, Color colour)
    {
        Image image = Picture(parent, name, size, colour);
        image.Sprite = Sprites.Disc;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;
        return image;
    }
}
