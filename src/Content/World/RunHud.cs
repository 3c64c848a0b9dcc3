using System.Numerics;
using Content.Templates;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.Game;
using DunVortle.Shoot;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Content.World;

/// <summary>
/// The run's interface canvas (reference 1080 x 1920, portrait): the crosshair with aim assist and its head-shot
/// label, the ability button with its cooldown and duration fills, and the prompt that sends the enemies.
/// </summary>
public static class RunHud
{
    public const string CanvasName = "RunCanvas";
    public const string CrosshairName = "Crosshair";
    public const string StartPromptName = "StartPrompt";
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
        text.RaycastTarget = false;
        return r.SceneObject;
    });

    /// <summary>The parts of the canvas the scene wires into the run.</summary>
    public sealed class Parts
    {
        public Canvas Canvas = null!;
        public GunCorsair Crosshair = null!;
        public SceneObject StartPrompt = null!;
        public Button StartButton = null!;
        public AbilityDisplay Ability = null!;
    }

    public static Parts Build(Camera camera)
    {
        var parts = new Parts();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        UIRect root = UIRect.Create(CanvasName);
        parts.Canvas = root.SceneObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<GraphicRaycaster>();

        parts.Crosshair = Crosshair(root, parts.Canvas, camera);
        parts.Ability = AbilityButton(root);
        (parts.StartPrompt, parts.StartButton) = StartPrompt(root);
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
        corsair.layerToHitCheck = Layers.GetMask("Enemy", "Ground", "EnemyBullet");
        corsair.headShotText = HeadShotLabel;
        corsair.aimAssistSpeed = 6f;
        corsair.mouseSensitive = 1.4f;

        AimAssist assist = new SceneObject("AimAssist").AddComponent<AimAssist>();
        assist.cam = camera;
        assist.corsair = corsair;
        return corsair;
    }

    // Bottom right: the ability's picture over a dark disc, the cooldown fill over it, the duration ring under it.
    private static AbilityDisplay AbilityButton(UIRect root)
    {
        UIRect r = UIRect.Create("AbilityButton", root.Transform);
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(1f, 0f);
        r.SizeDelta = new Vector2(220f, 220f);
        r.AnchoredPosition = new Vector2(-60f, 260f);
        Image back = r.SceneObject.AddComponent<Image>();
        back.Sprite = Sprites.Disc;
        back.Color = new Color(0.08f, 0.1f, 0.16f, 0.75f);
        Button button = r.SceneObject.AddComponent<Button>();

        Image duration = Fill(r, "Duration", new Vector2(220f, 220f), new Color(0.3f, 0.85f, 1f, 0.9f));
        Image icon = Picture(r, "Icon", new Vector2(150f, 150f), Color.White);
        Image cooldown = Fill(r, "Cooldown", new Vector2(200f, 200f), new Color(0f, 0f, 0f, 0.6f));

        PlayerAbilitySlot slot = r.SceneObject.AddComponent<PlayerAbilitySlot>();
        AbilityDisplay display = r.SceneObject.AddComponent<AbilityDisplay>();
        display.image = icon;
        display.cooolDownProgress = cooldown;
        display.durationProgress = duration;
        slot.display = display;
        button.OnClick.AddListener(display.Interact);
        return display;
    }

    // The prompt before the enemies come: a dark band with the call to start; a tap on it starts the run.
    private static (SceneObject Prompt, Button Button) StartPrompt(UIRect root)
    {
        UIRect r = UIRect.Create(StartPromptName, root.Transform);
        r.AnchorMin = new Vector2(0f, 0.5f);
        r.AnchorMax = new Vector2(1f, 0.5f);
        r.SizeDelta = new Vector2(-120f, 300f);
        r.AnchoredPosition = new Vector2(0f, -380f);
        Image band = r.SceneObject.AddComponent<Image>();
        band.Sprite = Sprites.Panel;
        band.Type = ImageType.Sliced;
        band.Color = new Color(0.06f, 0.08f, 0.14f, 0.82f);
        Button button = r.SceneObject.AddComponent<Button>();
        Label(r, "Title", "TAP TO START", 96f, Accent, new Vector2(0f, 40f));
        Label(r, "Hint", "Hold to aim and shoot, let go to take cover", 40f, Color.White, new Vector2(0f, -70f));
        r.SceneObject.SetActive(false);
        return (r.SceneObject, button);
    }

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

    private static Image Picture(UIRect parent, string name, Vector2 size, Color colour)
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size;
        Image image = r.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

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
