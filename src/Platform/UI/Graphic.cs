using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Something an interface canvas draws: a colour, a material, a mesh it builds of itself and a rectangle that
/// pointers can hit. Derived graphics override <see cref="OnPopulateMesh"/> to build their own mesh and may
/// implement <see cref="IPointerHitFilter"/> to refuse hits on parts of themselves.
/// </summary>
public abstract class Graphic : Component, IMaterialModifier
{

    private Color color = Color.White;
    private Material? material;
    private bool raycastTarget = true;
    private bool maskable = true;
    private UIRect? rect;
    private Canvas? canvas;
    private int canvasLookup = -1;
    private VertexHelper? mesh;
    private int meshRectVersion = -1;
    private bool verticesDirty = true;
    private bool materialDirty = true;

    // Tint cross-fade, applied on top of the colour when drawn.
    private Color tint = Color.White;
    private Color tintFrom;
    private Color tintTo;
    private float tintElapsed;
    private float tintDuration;
    private bool tintUnscaled;
    private bool tintFading;

    public virtual Color Color
    {
        get => color;
        set
        {
            if (color == value)
            {
                return;
            }

            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material to draw with: the graphic's own one when set, else the default.</summary>
    public virtual Material Material
    {
        get => material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(material, value))
            {
                return;
            }

            material = value;
            SetMaterialDirty();
        }
    }

    public bool HasCustomMaterial => material != null;

    public virtual Material DefaultMaterial => Material.DefaultUI;

    /// <summary>The material after the stencil of enclosing masks and every material modifier of the object.</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            // Straight over the object's own list: a shared scratch list would be emptied by a modifier that
            // asks another graphic for its material.
            Material m = Material;
            List<Component> comps = SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c is IMaterialModifier mod && !c.Destroyed && c.IsActiveAndEnabled)
                {
                    m = mod.GetModifiedMaterial(m);
                }
            }

            return m;
        }
    }

    /// <summary>A separate alpha texture to draw with, for textures stored without alpha; set by material updates.</summary>
    public Texture2D? AlphaTexture { get; set; }

    /// <summary>The texture the mesh's coordinates refer to.</summary>
    public virtual Texture2D MainTexture => Material.MainTexture ?? Texture2D.WhiteTexture;

    /// <summary>Whether pointers can hit this graphic.</summary>
    public virtual bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Whether enclosing masks clip this graphic.</summary>
    public bool Maskable
    {
        get => maskable;
        set
        {
            if (maskable != value)
            {
                maskable = value;
                SetMaterialDirty();
            }
        }
    }

    public UIRect RectTransform
    {
        get
        {
            if (rect == null || !rect.IsAlive() || rect.SceneObject != SceneObject)
            {
                rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
            }

            return rect;
        }
    }

    /// <summary>The canvas the graphic is drawn on (the nearest one above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvasLookup != UISystem.TreeVersion || (canvas != null && !canvas.IsAlive()))
            {
                canvas = SceneObject.GetComponentInParent<Canvas>(true);
                canvasLookup = UISystem.TreeVersion;
            }

            return canvas;
        }
    }

    /// <summary>Draw order within its canvas; -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The cross-fading tint the renderer multiplies in (state colours of buttons).</summary>
    public Color TintColor => tint;

    /// <summary>The alpha of the enclosing canvas groups, as of the last canvas update.</summary>
    public float InheritedAlpha { get; internal set; } = 1f;

    public bool IsVerticesDirty => verticesDirty;

    public bool IsMaterialDirty => materialDirty;

    /// <summary>Counts the times the vertices were marked dirty, for whoever caches what was drawn.</summary>
    internal int VerticesVersion { get; private set; }

    /// <summary>Counts the times the material was marked dirty.</summary>
    internal int MaterialMarks { get; private set; }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty() => UISystem.MarkLayoutDirty(RectTransform);

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        VerticesVersion++;
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        MaterialMarks++;
    }

    /// <summary>For renderers, before drawing: runs the material update when the material was marked dirty.</summary>
    public void UpdateMaterialIfDirty()
    {
        if (!materialDirty)
        {
            return;
        }

        materialDirty = false;
        try
        {
            UpdateMaterial();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>Hook run once after the material was marked dirty, before the graphic is drawn again.</summary>
    protected virtual void UpdateMaterial()
    {
    }

    /// <summary>The mesh, rebuilt first when the graphic or its rectangle changed.</summary>
    public VertexHelper GetMesh()
    {
        if (mesh == null || mesh.Stale)
        {
            // A copied graphic gets a mesh of its own to build.
            mesh ??= new VertexHelper();
            verticesDirty = true;
        }

        int v = RectTransform.Version;
        if (verticesDirty || v != meshRectVersion)
        {
            mesh.Clear();
            try
            {
                OnPopulateMesh(mesh);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
                mesh.Clear();
            }

            verticesDirty = false;
            meshRectVersion = v;
        }

        return mesh;
    }

    /// <summary>Builds the mesh; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        Rect r = GetPixelAdjustedRect();
        vh.AddQuad(r.Min, r.Max, color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The rectangle the mesh covers, in the graphic's own space.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Hit filters on this object and its ancestors: canvas groups, masks and the graphic's own.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        bool groupsDone = false;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            List<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.Destroyed || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c is CanvasGroup group)
                {
                    if (groupsDone)
                    {
                        continue;
                    }

                    if (!group.BlocksRaycasts)
                    {
                        return false;
                    }

                    groupsDone = group.IgnoreParentGroups;
                    continue;
                }

                if (c is IPointerHitFilter filter)
                {
                    bool valid;
                    try
                    {
                        valid = filter.IsPointerHitValid(screenPoint, eventCamera);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, c);
                        valid = false;
                    }

                    if (!valid)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
        {
            target.a = tint.a;
        }

        StartTint(target, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        Color target = tint;
        target.a = alpha;
        StartTint(target, duration, ignoreTimeScale);
    }

    private void StartTint(Color target, float duration, bool unscaled)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            tint = target;
            tintFading = false;
            UISystem.StopFade(this);
            return;
        }

        if (tintFading && tintTo == target)
        {
            return;
        }

        tintFrom = tint;
        tintTo = target;
        tintElapsed = 0f;
        tintDuration = duration;
        tintUnscaled = unscaled;
        tintFading = true;
        UISystem.StartFade(this);
    }

    /// <summary>Advances the tint fade; false once it has arrived.</summary>
    internal bool StepFade()
    {
        if (!tintFading)
        {
            return false;
        }

        tintElapsed += tintUnscaled ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        float t = tintDuration <= 0f ? 1f : MathUtil.Clamp01(tintElapsed / tintDuration);
        tint = Color.Lerp(tintFrom, tintTo, t);
        tintFading = t < 1f;
        return tintFading;
    }

    /// <summary>Inside masks: a material that draws only where every enclosing mask has drawn.</summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!maskable || GetComponent<Mask>() is { MaskEnabled: true })
        {
            return baseMaterial;
        }

        int depth = Mask.StencilDepthAbove(Transform);
        if (depth <= 0)
        {
            return baseMaterial;
        }

        int bits = (1 << Math.Min(depth, 8)) - 1;
        return StencilMaterials.Get(baseMaterial, bits, StencilOp.Keep, StencilCompare.Equal, bits, 0, 15);
    }

    protected internal override void OnCreate()
    {
        UISystem.EnsureInstalled();
        _ = RectTransform;
    }

    protected internal override void OnEnable()
    {
        UISystem.MarkStructureDirty(this);
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        UISystem.MarkStructureDirty(this);
        UISystem.StopFade(this);
        tintFading = false;
        Depth = -1;
    }
}
