using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A component that changes the material a graphic on its object draws with (masks use it).</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}

/// <summary>
/// A component that decides whether a pointer at a screen point hits its object's graphics: the graphic itself
/// (transparent pixels), masks (outside their shape) and canvas groups (not blocking) on the way up.
/// </summary>
public interface IPointerHitFilter
{
    bool IsPointerHitValid(Vector2 screenPoint, Camera? eventCamera);
}
