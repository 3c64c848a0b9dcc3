using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Shared stencil variants of materials, so masked graphics do not make a material per frame. Each mask level
/// owns one stencil bit: a graphic under n masks draws where the lowest n bits are all set.
/// </summary>
public static class StencilMaterials
{
    private static readonly Dictionary<Key, (Material Variant, int BaseVersion)> Cache = new();

    static StencilMaterials() => Runtime.AfterReset += Cache.Clear;

    /// <summary>The material <paramref name="baseMaterial"/> with these stencil and colour-mask settings.</summary>
    public static Material Get(Material baseMaterial, int stencilRef, StencilOp op, StencilCompare compare, int readMask, int writeMask, int colorMask)
    {
        var key = new Key(baseMaterial, stencilRef, op, compare, readMask, writeMask, colorMask);
        if (Cache.TryGetValue(key, out (Material Variant, int BaseVersion) entry) && entry.BaseVersion == baseMaterial.Version)
        {
            return entry.Variant;
        }

        // New, or the base changed since the variant was made.
        Material m = entry.Variant ?? new Material(baseMaterial) { Name = "Stencil " + stencilRef + " " + compare + " (" + baseMaterial.Name + ")" };
        m.Shader = baseMaterial.Shader;
        m.CopyPropertiesFromMaterial(baseMaterial);
        m.SetInt(Stencil.RefProperty, stencilRef);
        m.SetInt(Stencil.OpProperty, (int)op);
        m.SetInt(Stencil.CompProperty, (int)compare);
        m.SetInt(Stencil.ReadMaskProperty, readMask);
        m.SetInt(Stencil.WriteMaskProperty, writeMask);
        m.SetInt(Stencil.ColorMaskProperty, colorMask);
        Cache[key] = (m, baseMaterial.Version);
        return m;
    }

    private readonly record struct Key(Material Base, int Ref, StencilOp Op, StencilCompare Compare, int Read, int Write, int ColorMask);
}

/// <summary>
/// Clips the graphics below it to the shape of its own graphic, through the stencil buffer. Masks nest: each
/// level takes one stencil bit. With <see cref="ShowMaskGraphic"/> off the mask's graphic writes the stencil only.
/// </summary>
public class Mask : Component, IMaterialModifier, IPointerHitFilter
{
    public const int MaxDepth = 8;

    private bool showMaskGraphic = true;
    private bool warnedTooDeep;
    private Graphic? graphic;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            if (showMaskGraphic != value)
            {
                showMaskGraphic = value;
                Graphic?.SetMaterialDirty();
            }
        }
    }

    public Graphic? Graphic
    {
        get
        {
            if (graphic == null || !graphic.IsAlive() || graphic.SceneObject != SceneObject)
            {
                graphic = SceneObject.GetComponent<Graphic>();
            }

            return graphic;
        }
    }

    public UIRect RectTransform => SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    /// <summary>A mask works while it is enabled and has a graphic to draw its shape.</summary>
    public bool MaskEnabled => IsActiveAndEnabled && Graphic is { } g && g.IsActiveAndEnabled;

    /// <summary>How many working masks enclose <paramref name="t"/>, not counting one on <paramref name="t"/> itself.</summary>
    public static int StencilDepthAbove(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Mask>() is { MaskEnabled: true })
            {
                depth++;
            }

            if (p.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true })
            {
                break;
            }
        }

        return depth;
    }

    /// <summary>The mask's graphic writes its bit where it draws (inside the enclosing masks).</summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!MaskEnabled)
        {
            return baseMaterial;
        }

        int depth = StencilDepthAbove(Transform);
        if (depth >= MaxDepth)
        {
            // Asked for on every drawn frame: say it once.
            if (!warnedTooDeep)
            {
                warnedTooDeep = true;
                Log.Warning("Masks are nested deeper than " + MaxDepth + " levels; the inner ones do not clip.", this);
            }

            return baseMaterial;
        }

        int bit = 1 << depth;
        int below = bit - 1;
        StencilCompare compare = depth == 0 ? StencilCompare.Always : StencilCompare.Equal;
        return StencilMaterials.Get(baseMaterial, bit | below, StencilOp.Replace, compare, below, bit | below, showMaskGraphic ? 15 : 0);
    }

    /// <summary>Drawn after the mask's children with the mask's mesh: clears its bit again.</summary>
    public Material GetPopMaterial(Material baseMaterial)
    {
        int depth = StencilDepthAbove(Transform);
        if (depth >= MaxDepth)
        {
            // Too deep to have written a bit: clearing one would undo an enclosing mask for the siblings after it.
            return StencilMaterials.Get(baseMaterial, 0, StencilOp.Keep, StencilCompare.Always, 0, 0, 0);
        }

        int bit = 1 << depth;
        int below = bit - 1;
        return StencilMaterials.Get(baseMaterial, below, StencilOp.Replace, StencilCompare.Equal, below, bit | below, 0);
    }

    /// <summary>Points outside the mask's rectangle hit nothing below it.</summary>
    public virtual bool IsPointerHitValid(Vector2 screenPoint, Camera? eventCamera) =>
        !MaskEnabled || UIRect.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected internal override void OnEnable()
    {
        UISystem.MarkStructureDirty(this);
        Graphic?.SetMaterialDirty();
    }

    protected internal override void OnDisable()
    {
        UISystem.MarkStructureDirty(this);
        Graphic?.SetMaterialDirty();
    }
}

/// <summary>Clips the graphics below it to its own rectangle (a scissor rectangle, no stencil).</summary>
public class RectMask : Component, IPointerHitFilter
{
    public UIRect RectTransform => SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    public virtual bool IsPointerHitValid(Vector2 screenPoint, Camera? eventCamera) =>
        UIRect.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    /// <summary>The screen rectangle (pixels, origin lower left) that bounds this mask's corners.</summary>
    public Rect GetScreenRect(Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector3 s = CameraMath.WorldToScreen(camera, corners[i]);
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }

        return Rect.MinMax(x0, y0, x1, y1);
    }

    protected internal override void OnEnable() => UISystem.MarkStructureDirty(this);

    protected internal override void OnDisable() => UISystem.MarkStructureDirty(this);
}

/// <summary>Fades, disables and lets pointers through a whole branch of the interface.</summary>
public class CanvasGroup : Component
{
    private static readonly List<Selectable> SelectableScratch = new();
    private float alpha = 1f;
    private bool interactable = true;

    private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set
        {
            float v = MathUtil.Clamp01(value);
            if (alpha != v)
            {
                alpha = v;
                UISystem.MarkDrawListDirty(Transform);
            }
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            NotifySelectables();
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups further up have no say over this branch.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups != value)
            {
                ignoreParentGroups = value;
                UISystem.MarkDrawListDirty(Transform);
            }
        }
    }

    /// <summary>Whether the groups enclosing <paramref name="t"/> (itself included) allow interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            List<Component> comps = p.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && !g.Destroyed && g.IsActiveAndEnabled)
                {
                    if (!g.interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    private void NotifySelectables()
    {
        SceneObject.GetComponentsInChildren(SelectableScratch, true);
        for (int i = 0; i < SelectableScratch.Count; i++)
        {
            SelectableScratch[i].OnCanvasGroupChanged();
        }

        SelectableScratch.Clear();
    }

    protected internal override void OnEnable()
    {
        UISystem.MarkDrawListDirty(Transform);
        NotifySelectables();
    }

    protected internal override void OnDisable()
    {
        UISystem.MarkDrawListDirty(Transform);
        NotifySelectables();
    }
}
