using System.Numerics;
using Content.Interface;
using DunVortle.UI;
using Norva.Utilities;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Content.Menus;

/// <summary>
/// The scene "Intro", where the game starts: the game's emblem, then its title over the highway, each on real time,
/// then the lobby loads.
/// </summary>
public static class IntroSceneBuilder
{
    public const string Name = "Intro";
    public const string Title = "DUN VORTLE";

    public static void Build()
    {
        new SceneObject("DeviceOrientation").AddComponent<DeviceOrientationStarter>();
        new SceneObject("LocalizationGO").AddComponent<LocalizationGO>().langFile = LocalizationGO.LoadBuiltInTable();
        Camera camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Backdrop;

        UIRect canvas = Ui.Canvas("IntroCanvas", 0);
        IntroScene intro = canvas.SceneObject.AddComponent<IntroScene>();
        intro.norvaSplash = EmblemSplash(canvas);
        intro.gameSplash = TitleSplash(canvas);
    }

    // The first splash: the emblem alone on the dark, with the game's motto.
    private static SceneObject EmblemSplash(UIRect canvas)
    {
        UIRect root = Ui.Stretch(canvas, "EmblemSplash");
        Ui.Image(root, null, Palette.Backdrop);
        Ui.Picture(root, "Glow", UiSprites.Glow, Palette.Primary.WithAlpha(0.35f), Anchor.Centre, new Vector2(0f, 120f), new Vector2(1100f, 1100f));
        Ui.Picture(root, "Emblem", UiSprites.Emblem, Color.White, Anchor.Centre, new Vector2(0f, 120f), new Vector2(560f, 560f));
        Ui.Localized(root, "Motto", "key_intro_motto", "Ride. Aim. Survive.", TextSize.Heading, Palette.TextMuted, Anchor.Centre, new Vector2(0f, -300f), new Vector2(1000f, 100f));
        return root.SceneObject;
    }

    // The second splash: the title over the highway picture, with the call of the game below.
    private static SceneObject TitleSplash(UIRect canvas)
    {
        UIRect root = Ui.Stretch(canvas, "GameSplash");
        Ui.Image(root, null, Palette.Backdrop);
        Ui.Picture(root, "Highway", UiSprites.Highway, Color.White, Anchor.Fill, Vector2.Zero, Vector2.Zero);
        Ui.Picture(root, "Shade", UiSprites.Fade, new Color(0.03f, 0.04f, 0.1f, 0.85f), Anchor.TopBand, Vector2.Zero, new Vector2(0f, 900f));
        Ui.Label(root, "TitleShadow", Title, 150f, Palette.Outline, Anchor.Centre, new Vector2(8f, 552f), new Vector2(1060f, 200f));
        Ui.Label(root, "Title", Title, 150f, Palette.Gold, Anchor.Centre, new Vector2(0f, 560f), new Vector2(1060f, 200f));
        Ui.Localized(root, "Subtitle", "key_intro_subtitle", "Highway outlaws ahead", TextSize.Heading, Palette.Text, Anchor.Centre, new Vector2(0f, 420f), new Vector2(1000f, 100f));
        Ui.Localized(root, "Loading", "key_loading", "Loading...", TextSize.Body, Palette.TextMuted, Anchor.Bottom, new Vector2(0f, 140f), new Vector2(800f, 80f));
        return root.SceneObject;
    }
}
