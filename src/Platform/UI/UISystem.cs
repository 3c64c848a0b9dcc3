using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Drives the interface from the frame loop: at the start of a frame it lays out the canvases and routes the
/// pointer through the current event system; at the end of the frame it lays out again and rebuilds the draw
/// lists the renderer reads. Layout runs only when something that affects it changed.
/// </summary>
public static class UISystem
{
    private static readonly Service Instance = new();
    private static readonly List<Graphic> Fading = new();
    private static bool installed;
    private static int layoutVersion = 1;
    private static int layoutDone;
    private static int screenVersionSeen = -1;
    private static int listsBuiltAt = -1;

    /// <summary>Changes when interface components are enabled, disabled or destroyed.</summary>
    public static int StructureVersion { get; private set; } = 1;

    /// <summary>Changes with <see cref="StructureVersion"/> and with every re-parenting or sibling move.</summary>
    public static int TreeVersion => StructureVersion + Runtime.HierarchyVersion;

    /// <summary>How many times the layout was rebuilt (tests and the bench watch it).</summary>
    public static int LayoutPasses { get; private set; }

    /// <summary>Hooks the interface into the frame loop; idempotent, survives resets.</summary>
    public static void EnsureInstalled()
    {
        if (!installed)
        {
            installed = true;
            Runtime.AddService(Instance);
        }
    }

    public static void MarkLayoutDirty() => layoutVersion++;

    public static void MarkStructureDirty()
    {
        StructureVersion++;
        layoutVersion++;
    }

    internal static void StartFade(Graphic g)
    {
        if (!Fading.Contains(g))
        {
            Fading.Add(g);
        }
    }

    internal static void StopFade(Graphic g) => Fading.Remove(g);

    /// <summary>Lays out every root canvas (when needed) and rebuilds their draw lists.</summary>
    public static void UpdateCanvases() => UpdateCanvases(true);

    /// <summary>
    /// With <paramref name="forDrawing"/> false the draw lists are rebuilt only when the tree changed: hit tests
    /// need the order of the graphics, drawing also needs this frame's alphas and clips.
    /// </summary>
    internal static void UpdateCanvases(bool forDrawing)
    {
        IReadOnlyList<Canvas> roots = Canvas.RootCanvases;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].UpdateRootRect();
        }

        if (layoutDone != layoutVersion || screenVersionSeen != Screen.Version)
        {
            screenVersionSeen = Screen.Version;
            for (int i = 0; i < roots.Count; i++)
            {
                LayoutRebuilder.RebuildTree(roots[i].RectTransform);
            }

            LayoutPasses++;
            layoutDone = layoutVersion;
        }

        int tree = TreeVersion;
        if (!forDrawing && listsBuiltAt == tree && !Canvas.OrderChangedSinceLists)
        {
            return;
        }

        for (int i = 0; i < roots.Count; i++)
        {
            BuildDrawList(roots[i]);
        }

        listsBuiltAt = tree;
        Canvas.OrderChangedSinceLists = false;
    }

    private static void BuildDrawList(Canvas canvas)
    {
        List<Graphic> graphics = canvas.GraphicList;
        List<UIDrawItem> items = canvas.DrawItems;
        graphics.Clear();
        items.Clear();
        Walk(canvas, canvas.Transform, 1f, false, default);
    }

    private static void Walk(Canvas canvas, Transform t, float alpha, bool clipped, Rect clip)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        o.GetComponent<UIRect>()?.Refresh();
        Graphic? graphic = null;
        Mask? mask = null;
        List<Component> comps = o.Components;
        bool groupsIgnored = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.Destroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case CanvasGroup group when !groupsIgnored:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    groupsIgnored = group.IgnoreParentGroups;
                    break;
                case RectMask rm:
                    Rect r = rm.GetScreenRect(canvas.EventCamera);
                    clip = clipped ? Rect.Intersect(clip, r) : r;
                    clipped = true;
                    break;
                case Graphic g when graphic == null:
                    graphic = g;
                    break;
                case Mask m when mask == null:
                    mask = m;
                    break;
            }
        }

        if (graphic != null)
        {
            graphic.Depth = canvas.GraphicList.Count;
            graphic.InheritedAlpha = alpha;
            canvas.GraphicList.Add(graphic);
            canvas.DrawItems.Add(new UIDrawItem(UIDrawKind.Graphic, graphic, null, alpha, clipped, clip));
        }

        List<Transform> kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Walk(canvas, kids[i], alpha, clipped, clip);
        }

        if (graphic != null && mask != null && mask.MaskEnabled)
        {
            canvas.DrawItems.Add(new UIDrawItem(UIDrawKind.MaskPop, graphic, mask, alpha, clipped, clip));
        }
    }

    private static void StepFades()
    {
        for (int i = Fading.Count - 1; i >= 0; i--)
        {
            Graphic g = Fading[i];
            if (!g.IsAlive() || !g.StepFade())
            {
                Fading.RemoveAt(i);
            }
        }
    }

    private static void Reset()
    {
        Fading.Clear();
        layoutVersion++;
        StructureVersion++;
        screenVersionSeen = -1;
        listsBuiltAt = -1;
    }

    private sealed class Service : IRuntimeService
    {
        // After input (which reads devices at the start of the frame), before the components' updates.
        public int Order => 100;

        public void OnFrameStart()
        {
            UpdateCanvases(false);
            EventSystem.ProcessCurrent();
        }

        public void OnUpdate() => StepFades();

        public void OnEndOfFrame() => UpdateCanvases();

        public void OnReset() => Reset();
    }
}
