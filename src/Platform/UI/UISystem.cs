namespace Platform.UI;

/// <summary>
/// Drives the interface from the frame loop: at the start of a frame it lays out the canvases and routes the
/// pointer through the current event system; at the end of the frame it lays out again, rebuilds the draw lists
/// that changed and tells the renderer which drawn items changed. Layout runs only when something that affects it
/// changed, and then only over the layout roots that were marked (every canvas after a change of the screen, the
/// scale or the text metrics).
/// </summary>
public static class UISystem
{
    private static readonly Service Instance = new();
    private static readonly List<Graphic> Fading = new();
    private static readonly List<UIRect> LayoutQueue = new();
    private static readonly List<UIRect> LayoutScratch = new();
    private static bool installed;
    private static bool layingOut;
    private static int layoutVersion = 1;
    private static int layoutDone;
    private static int screenVersionSeen = -1;

    /// <summary>Changes when interface components are enabled, disabled or destroyed.</summary>
    public static int StructureVersion { get; private set; } = 1;

    /// <summary>Changes with <see cref="StructureVersion"/> and with every re-parenting or sibling move.</summary>
    public static int TreeVersion => StructureVersion + Runtime.HierarchyVersion;

    /// <summary>How many times the layout was rebuilt (tests and the bench watch it).</summary>
    public static int LayoutPasses { get; private set; }

    /// <summary>How many layout roots were laid out in all, every canvas of a full pass included (tests and the bench watch it).</summary>
    public static int LayoutRootsRebuilt { get; private set; }

    /// <summary>Bumped when every canvas must build its draw list again.</summary>
    internal static int ListsVersion { get; private set; } = 1;

    /// <summary>Hooks the interface into the frame loop; idempotent, survives resets.</summary>
    public static void EnsureInstalled()
    {
        if (!installed)
        {
            installed = true;
            Runtime.AddService(Instance);
        }
    }

    /// <summary>Asks for every canvas to be laid out again.</summary>
    public static void MarkLayoutDirty()
    {
        if (!layingOut)
        {
            layoutVersion++;
        }
    }

    /// <summary>
    /// Asks for the layout of <paramref name="rect"/>'s layout root only: the outermost rectangle reached from it
    /// through parents that hold an active layout group (the rectangle itself when its parent holds none).
    /// </summary>
    public static void MarkLayoutDirty(UIRect? rect)
    {
        if (layingOut || rect == null || rect.Destroyed)
        {
            return;
        }

        UIRect root = LayoutRootOf(rect);
        if (!root.LayoutQueued)
        {
            root.LayoutQueued = true;
            LayoutQueue.Add(root);
        }
    }

    /// <summary>Every canvas builds its draw list again and is laid out again.</summary>
    public static void MarkStructureDirty()
    {
        StructureVersion++;
        ListsVersion++;
        MarkLayoutDirty();
    }

    /// <summary>An interface component was enabled, disabled or destroyed: its canvas builds its draw list again and its layout root is laid out.</summary>
    public static void MarkStructureDirty(Component component)
    {
        StructureVersion++;
        Transform t = component.Transform;
        Canvas.MarkListStale(t);
        MarkLayoutDirty(NearestRect(t));
    }

    /// <summary>What a canvas group or clip decides changed: the draw list of the canvas holding <paramref name="t"/> is built again.</summary>
    internal static void MarkDrawListDirty(Transform t) => Canvas.MarkListStale(t);

    /// <summary>The outermost rectangle reached from <paramref name="rect"/> through parents with an active layout group.</summary>
    public static UIRect LayoutRootOf(UIRect rect)
    {
        UIRect root = rect;
        for (Transform? p = rect.Transform.Parent; p != null; p = p.Parent)
        {
            UIRect? parentRect = HasActiveLayoutGroup(p.SceneObject) ? p.SceneObject.GetComponent<UIRect>() : null;
            if (parentRect == null)
            {
                break;
            }

            root = parentRect;
        }

        return root;
    }

    internal static UIRect? NearestRect(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            UIRect? r = t.SceneObject.GetComponent<UIRect>();
            if (r != null && !r.Destroyed)
            {
                return r;
            }
        }

        return null;
    }

    private static bool HasActiveLayoutGroup(SceneObject o)
    {
        List<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutGroup && !comps[i].Destroyed && comps[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    internal static void StartFade(Graphic g)
    {
        if (!Fading.Contains(g))
        {
            Fading.Add(g);
        }
    }

    internal static void StopFade(Graphic g) => Fading.Remove(g);

    /// <summary>Lays out what needs it and rebuilds every root canvas's draw list.</summary>
    public static void UpdateCanvases() => UpdateCanvases(true, true);

    /// <summary>
    /// Lays out what needs it and brings the draw lists up to date: a canvas builds its list again only when
    /// its tree, its canvas groups or its clips changed (or always, when <paramref name="force"/>). With
    /// <paramref name="forDrawing"/> the drawn items are also compared with the last frame's, so the renderer
    /// knows which to build again.
    /// </summary>
    internal static void UpdateCanvases(bool forDrawing, bool force = false)
    {
        IReadOnlyList<Canvas> roots = Canvas.RootCanvases;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].UpdateRootRect();

            // Before the layout, so children moved in or out of a group are laid out this very pass.
            roots[i].DetectMoves();
        }

        Layout(roots);
        bool all = force || Canvas.OrderChangedSinceLists;
        for (int i = 0; i < roots.Count; i++)
        {
            Canvas c = roots[i];
            if (all || c.ListIsStale())
            {
                c.BuildDrawList();
            }
            else if (forDrawing)
            {
                c.CheckItems();
            }
        }

        Canvas.OrderChangedSinceLists = false;
    }

    private static void Layout(IReadOnlyList<Canvas> roots)
    {
        if (layoutDone != layoutVersion || screenVersionSeen != Screen.Version)
        {
            screenVersionSeen = Screen.Version;
            layingOut = true;
            try
            {
                for (int i = 0; i < roots.Count; i++)
                {
                    LayoutRebuilder.RebuildTree(roots[i].RectTransform);
                }
            }
            finally
            {
                layingOut = false;
            }

            LayoutRootsRebuilt += roots.Count;
            LayoutPasses++;
            layoutDone = layoutVersion;
            ClearQueue();
            return;
        }

        if (LayoutQueue.Count == 0)
        {
            return;
        }

        // A root inside another queued root is laid out with it.
        LayoutScratch.Clear();
        foreach (UIRect r in LayoutQueue)
        {
            if (r.IsAlive() && r.SceneObject.ActiveInHierarchy && !HasQueuedAncestor(r) && Canvas.IsUnderActiveCanvas(r.Transform))
            {
                LayoutScratch.Add(r);
            }
        }

        ClearQueue();
        if (LayoutScratch.Count == 0)
        {
            return;
        }

        layingOut = true;
        try
        {
            foreach (UIRect r in LayoutScratch)
            {
                LayoutRebuilder.RebuildTree(r);
            }
        }
        finally
        {
            layingOut = false;
        }

        LayoutRootsRebuilt += LayoutScratch.Count;
        LayoutPasses++;
        LayoutScratch.Clear();
    }

    private static bool HasQueuedAncestor(UIRect r)
    {
        for (Transform? p = r.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<UIRect>() is { LayoutQueued: true })
            {
                return true;
            }
        }

        return false;
    }

    private static void ClearQueue()
    {
        foreach (UIRect r in LayoutQueue)
        {
            r.LayoutQueued = false;
        }

        LayoutQueue.Clear();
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
        ClearQueue();
        layingOut = false;
        layoutVersion++;
        StructureVersion++;
        ListsVersion++;
        screenVersionSeen = -1;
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

        public void OnEndOfFrame() => UpdateCanvases(true);

        public void OnReset() => Reset();
    }
}
