using System.Numerics;
using Platform;
using Platform.UI;

namespace Content.Fixtures;

/// <summary>
/// A health bar in the world over the smoke scene's red box: a canvas in world space facing the camera, with a
/// dark track, a fill at <see cref="FillShown"/> and a label above it.
/// </summary>
public static class SmokeWorldBar
{
    public const float FillShown = 0.7f;

    public static Canvas Build()
    {
        // One canvas unit is a hundredth of a world unit: the bar is 1.6 x 0.3 units.
        var o = new SceneObject("World bar") { Layer = 5 };
        UIRect root = o.AddComponent<UIRect>();
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.FaceCamera = true;
        root.SizeDelta = new Vector2(160f, 70f);
        o.Transform.Position = new Vector3(-2f, 1.55f, 0f);
        o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);

        Image track = Element<Image>("World bar track", root, new Vector2(160f, 30f), new Vector2(0f, -20f));
        track.Color = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        track.RaycastTarget = false;
        Image fill = Element<Image>("World bar fill", track.RectTransform);
        fill.Sprite = Sprite.Create(Texture2D.WhiteTexture, 100f, default, "White");
        fill.Color = new Color(0.9f, 0.2f, 0.2f, 1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = FillShown;
        fill.RaycastTarget = false;
        UIRect fr = fill.RectTransform;
        fr.AnchorMin = Vector2.Zero;
        fr.AnchorMax = Vector2.One;
        fr.OffsetMin = new Vector2(4f, 4f);
        fr.OffsetMax = new Vector2(-4f, -4f);

        Text label = Element<Text>("World bar label", root, new Vector2(160f, 36f), new Vector2(0f, 16f));
        label.Text = "Enemy";
        label.FontSize = 28f;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return canvas;
    }

    private static T Element<T>(string name, UIRect parent, Vector2? size = null, Vector2? position = null)
        where T : Component, new()
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size ?? Vector2.Zero;
        r.AnchoredPosition = position ?? Vector2.Zero;
        return r.SceneObject.AddComponent<T>();
    }
}
