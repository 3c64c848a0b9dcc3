using System.Numerics;
using DunVortle;
using Platform;
using Platform.UI;

namespace Content.Interface;

/// <summary>The health bar that floats over an enemy vehicle on a small canvas in the world, always facing the camera.</summary>
public static class HealthBars
{
    /// <summary>A hundredth of a world unit per canvas unit: the bar is 2 units wide.</summary>
    public const float Scale = 0.01f;

    /// <summary>Puts a bar <paramref name="height"/> units over <paramref name="vehicle"/>'s origin, following its hit points.</summary>
    public static HealthBarUI Attach(EnemyCarController vehicle, float height)
    {
        var o = new SceneObject("HealthBar");
        o.Transform.SetParent(vehicle.Transform, false);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        o.Transform.LocalScale = new Vector3(Scale, Scale, Scale);
        UIRect root = o.AddComponent<UIRect>();
        root.SizeDelta = new Vector2(220f, 40f);
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.FaceCamera = true;

        HealthBarUI bar = o.AddComponent<HealthBarUI>();
        bar.carController = vehicle;
        bar.healthBorder = Ui.Image(Ui.Stretch(root, "Border"), UiSprites.Pill, new Color(0.05f, 0.06f, 0.12f, 0.85f));
        Image fill = Ui.Image(Ui.Stretch(root, "Health", 5f), UiSprites.Pill, Palette.Danger);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)Image.OriginHorizontal.Left;
        fill.FillAmount = 1f;
        bar.healthImage = fill;
        return bar;
    }
}
