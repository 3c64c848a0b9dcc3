using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

// What a root canvas remembers of its last draw list, so it is built again only when its own tree changed, and
// what it remembers of each drawn item, so the renderer rebuilds only what changed.
public sealed partial class Canvas
{
    private readonly List<Transform> walked = new();
    private readonly List<ClipStamp> clips = new();
    private ItemStamp[] stamps = Array.Empty<ItemStamp>();
    private int[] itemVersions = Array.Empty<int>();
    private bool listStale = true;
    private int listsVersionSeen = -1;
    private int hierarchySeen = -1;
    private int metricsSeen = -1;
    private ViewStamp viewSeen;

    /// <summary>Changes each time the draw list is built again (items may have come, gone or moved).</summary>
    public int ListVersion { get; private set; }

    /// <summary>Changes whenever anything drawn changed: the list, or any item's mesh, placement, tint or material.</summary>
    public int DrawVersion { get; private set; }

    /// <summary>Changes when the drawn item at <paramref name="index"/> of <see cref="DrawList"/> changed since the list was built.</summary>
    public int ItemVersion(int index) => (uint)index < (uint)itemVersions.Length ? itemVersions[index] : 0;

    /// <summary>Marks the draw list of the root canvas holding <paramref name="t"/> (if any) to be built again.</summary>
    internal static void MarkListStale(Transform t)
    {
        Canvas? root = null;
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { } c)
            {
                root = c;
            }
        }

        if (root != null)
        {
            root.listStale = true;
        }
    }

    /// <summary>Whether an enabled canvas holds <paramref name="t"/>, so its layout is wanted.</summary>
    internal static bool IsUnderActiveCanvas(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the tree, its canvas groups or its clips changed since the list was built.</summary>
    internal bool ListIsStale()
    {
        if (listStale || listsVersionSeen != UISystem.ListsVersion || metricsSeen != TextMetrics.Version)
        {
            return true;
        }

        if (DetectMoves())
        {
            return true;
        }

        Camera? camera = EventCamera;
        for (int i = 0; i < clips.Count; i++)
        {
            if (!clips[i].Holds(camera))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// After something was moved somewhere, whether it was moved inside this tree (only that matters): a move
    /// here marks the list stale and the canvas for layout, as a group may have gained, lost or reordered children.
    /// </summary>
    internal bool DetectMoves()
    {
        if (listStale || hierarchySeen == Runtime.HierarchyVersion)
        {
            return listStale;
        }

        int k = 0;
        if (!SameTree(Transform, ref k) || k != walked.Count)
        {
            listStale = true;
            UISystem.MarkLayoutDirty(RectTransform);
            return true;
        }

        hierarchySeen = Runtime.HierarchyVersion;
        return false;
    }

    private bool SameTree(Transform t, ref int k)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return true;
        }

        if (k >= walked.Count || !ReferenceEquals(walked[k], t))
        {
            return false;
        }

        k++;
        List<Transform> kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!SameTree(kids[i], ref k))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Builds the graphics and drawing steps in hierarchy order and takes a stamp of every drawn item.</summary>
    internal void BuildDrawList()
    {
        graphics.Clear();
        drawList.Clear();
        walked.Clear();
        clips.Clear();
        Walk(Transform, 1f, false, default);
        listStale = false;
        listsVersionSeen = UISystem.ListsVersion;
        hierarchySeen = Runtime.HierarchyVersion;
        metricsSeen = TextMetrics.Version;
        viewSeen = ViewStamp.Of(this);
        if (stamps.Length < drawList.Count)
        {
            stamps = new ItemStamp[Math.Max(drawList.Count, stamps.Length * 2)];
            itemVersions = new int[stamps.Length];
        }

        for (int i = 0; i < drawList.Count; i++)
        {
            stamps[i] = ItemStamp.Of(drawList[i].Graphic);
            itemVersions[i]++;
        }

        ListVersion++;
        DrawVersion++;
    }

    /// <summary>Compares every drawn item with its stamp; a changed one gets a new item version.</summary>
    internal void CheckItems()
    {
        ViewStamp view = ViewStamp.Of(this);
        bool all = !view.Equals(viewSeen);
        viewSeen = view;
        bool any = false;
        for (int i = 0; i < drawList.Count; i++)
        {
            if (stamps[i].Update(drawList[i].Graphic) || all)
            {
                itemVersions[i]++;
                any = true;
            }
        }

        if (any)
        {
            DrawVersion++;
        }
    }

    private void Walk(Transform t, float alpha, bool clipped, Rect clip)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        walked.Add(t);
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
                    Rect r = rm.GetScreenRect(EventCamera);
                    clips.Add(ClipStamp.Of(rm, EventCamera));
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
            graphic.Depth = graphics.Count;
            graphic.InheritedAlpha = alpha;
            graphics.Add(graphic);
            drawList.Add(new UIDrawItem(UIDrawKind.Graphic, graphic, null, alpha, clipped, clip));
        }

        List<Transform> kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Walk(kids[i], alpha, clipped, clip);
        }

        if (graphic != null && mask != null && mask.MaskEnabled)
        {
            drawList.Add(new UIDrawItem(UIDrawKind.MaskPop, graphic, mask, alpha, clipped, clip));
        }
    }

    /// <summary>A rectangular clip as it was computed: it holds while neither it nor the camera moved.</summary>
    private readonly record struct ClipStamp(RectMask Mask, int Placement, int Shape, Camera? Camera, int CameraPlacement)
    {
        public static ClipStamp Of(RectMask mask, Camera? camera) =>
            new(mask, mask.Transform.Version, mask.RectTransform.RawVersion, camera, camera != null ? Seen(camera.Transform) : 0);

        public bool Holds(Camera? camera) =>
            !Mask.Destroyed
            && Mask.Transform.Version == Placement
            && Mask.RectTransform.RawVersion == Shape
            && ReferenceEquals(camera, Camera)
            && (camera == null || camera.Transform.Version == CameraPlacement);
    }

    /// <summary>What projects a camera-mode canvas to the screen: its camera, where the camera is and how it sees.</summary>
    private readonly record struct ViewStamp(Camera? Camera, int Placement, float FieldOfView, bool Orthographic, float Size, int Screen)
    {
        public static ViewStamp Of(Canvas canvas)
        {
            if (canvas.renderMode != RenderMode.ScreenSpaceCamera || canvas.EventCamera is not { } c)
            {
                return default;
            }

            return new ViewStamp(c, Seen(c.Transform), c.FieldOfView, c.Orthographic, c.OrthographicSize, Platform.Screen.Version);
        }
    }

    // A placement's version once its matrix was read: reading it re-arms the version for the next change.
    private static int Seen(Transform t)
    {
        _ = t.LocalToWorldMatrix;
        return t.Version;
    }

    /// <summary>What a drawn item's vertices and drawing state come from, as of the last look.</summary>
    private struct ItemStamp
    {
        // The rectangle and the placement are held here, so a look costs a visit to three objects at most.
        private Graphic graphic;
        private UIRect rect;
        private Transform transform;
        private int vertices;
        private int materialMarks;
        private int shape;
        private int placement;
        private Color tint;
        private Material material;
        private int materialVersion;
        private MaterialLook look;
        private bool lookTaken;

        public static ItemStamp Of(Graphic g)
        {
            var s = default(ItemStamp);
            s.Take(g);
            return s;
        }

        /// <summary>True when something drawn changed since the last look; the stamp then holds the new state.</summary>
        public bool Update(Graphic g)
        {
            if (ReferenceEquals(g, graphic)
                && g.VerticesVersion == vertices
                && g.MaterialMarks == materialMarks
                && g.TintColor == tint
                && rect.RawVersion == shape
                && !rect.Destroyed
                && transform.Version == placement)
            {
                Material m = g.Material;
                if (!ReferenceEquals(m, material))
                {
                    Take(g);
                    return true;
                }

                if (m.Version == materialVersion)
                {
                    return false;
                }

                // A written float (a shine sweep) is read when drawn; only what builds the vertices counts. The first
                // write after a build has nothing to compare with, and counts.
                materialVersion = m.Version;
                MaterialLook now = MaterialLook.Of(m);
                bool same = lookTaken && now.Equals(look);
                look = now;
                lookTaken = true;
                return !same;
            }

            Take(g);
            return true;
        }

        private void Take(Graphic g)
        {
            graphic = g;
            rect = g.RectTransform;
            transform = g.Transform;
            vertices = g.VerticesVersion;
            materialMarks = g.MaterialMarks;
            shape = rect.RawVersion;
            placement = Seen(transform);
            tint = g.TintColor;
            material = g.Material;
            materialVersion = material.Version;
            lookTaken = false;
        }
    }

    /// <summary>The parts of a material that shape the drawn vertices and their batching.</summary>
    private readonly record struct MaterialLook(Shader Shader, Color Color, Texture2D? MainTexture, Vector4 Stencil, Vector2 Masks)
    {
        public static MaterialLook Of(Material m) => new(
            m.Shader,
            m.Color,
            m.MainTexture,
            new Vector4(m.GetFloat(UI.Stencil.CompProperty), m.GetFloat(UI.Stencil.RefProperty), m.GetFloat(UI.Stencil.OpProperty), m.GetFloat(UI.Stencil.ReadMaskProperty)),
            new Vector2(m.GetFloat(UI.Stencil.WriteMaskProperty), m.GetFloat(UI.Stencil.ColorMaskProperty)));
    }
}
