using Platform.UI;

namespace Platform.Rendering;

// What the window reads of a renderer every frame, kept so that thousands of renderers cost little to draw.
public partial class MeshRenderer
{
    private Material? drawnMaterial;
    private int drawnVersion = -1;
    private Color drawnColor;
    private Texture2D? drawnTexture;

    /// <summary>The material's colour and main texture as drawn; read from the material again only after it changed.</summary>
    public void GetDrawState(out Color color, out Texture2D? texture)
    {
        Material m = shared ?? DefaultMaterial;
        if (!ReferenceEquals(m, drawnMaterial) || m.Version != drawnVersion)
        {
            drawnMaterial = m;
            drawnVersion = m.Version;
            drawnColor = m.Color;
            drawnTexture = m.MainTexture;
        }

        color = drawnColor;
        texture = drawnTexture;
    }
}
