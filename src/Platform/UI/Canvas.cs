using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, one unit per screen pixel (divided by the scale factor).</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in front of a camera at <see cref="Canvas.PlaneDistance"/>, filling its view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A plane in the world where its object puts it, sized by its own rectangle, drawn with the scene.</summary>
    WorldSpace = 2,
}

/// <summary>What the renderer does for one entry of a canvas's draw list.</summary>
public enum UIDrawKind
{
    /// <summary>Draw the graphic's mesh with its material for rendering.</summary>
    Graphic = 0,

    /// <summary>After a mask's children: draw the mask's mesh with its pop material (clears its stencil bit).</summary>
    MaskPop = 1,
}

/// <summary>One step of drawing a canvas, in order.</summary>
public readonly struct UIDrawItem
{
    public UIDrawItem(UIDrawKind kind, Graphic graphic, Mask? mask, float alpha, bool clipped, Rect clip)
    {
        Kind = kind;
        Graphic = graphic;
        Mask = mask;
        Alpha = alpha;
        Clipped = clipped;
        Clip = clip;
    }

    public UIDrawKind Kind { get; }

    public Graphic Graphic { get; }

    public Mask? Mask { get; }

    /// <summary>Canvas-group alpha to multiply in.</summary>
    public float Alpha { get; }

    /// <summary>Whether a rectangular mask clips this item to <see cref="Clip"/> (screen pixels, origin lower left).</summary>
    public bool Clipped { get; }

    public Rect Clip { get; }
}

/// <summary>
/// The root of an interface tree. A root canvas sizes its rectangle to the screen (divided by the scale factor
/// its scaler computes) and keeps the draw order and the hit-test order of its graphics: hierarchy order, later
/// siblings on top. Canvases draw in ascending sort order over the 3D scene.
/// </summary>
public sealed partial class Canvas : Component
{
    private static readonly List<Canvas> EnabledCanvases = new();
    private static readonly List<Canvas> Sorted = new();
    private static bool sortedDirty = true;
    private static int sortedAt = -1;
    private static readonly Comparison<Canvas> BySortOrder = CompareCanvases;

    private readonly List<Graphic> graphics = new();
    private readonly List<UIDrawItem> drawList = new();
    private RenderMode renderMode;
    private int sortingOrder;
    private float scaleFactor = 1f;
    private Canvas? rootCache;
    private int rootLookup = -1;
    private long order;
    private static long orderCounter;
    private Placement? beforeScreen;

    static Canvas() => Runtime.AfterReset += () =>
    {
        EnabledCanvases.Clear();
        Sorted.Clear();
        sortedDirty = true;
    };

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (value == RenderMode.WorldSpace && renderMode != RenderMode.WorldSpace && beforeScreen is { } b)
            {
                // Made in code and switched to the world: it goes back where its object had put it.
                b.Restore(Transform, RectTransform);
            }

            beforeScreen = null;
            renderMode = value;
            UISystem.MarkStructureDirty();
        }
    }

    /// <summary>
    /// The camera of a camera-mode canvas (without one it behaves as an overlay); for a world canvas, the camera
    /// pointer rays come from (the main camera when not set).
    /// </summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>A world canvas that turns to face its camera every frame (a health bar over a vehicle).</summary>
    public bool FaceCamera { get; set; }

    public bool IsWorldSpace => renderMode == RenderMode.WorldSpace;

    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            sortedDirty = true;
            OrderChangedSinceLists = true;
        }
    }

    /// <summary>Screen pixels per canvas unit; set by the canvas scaler when there is one.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            value = value <= 0f ? 1f : value;
            if (scaleFactor != value)
            {
                scaleFactor = value;
                UISystem.MarkLayoutDirty(RectTransform);
            }
        }
    }

    /// <summary>Sprite pixels that make one canvas unit at pixels-per-unit 100.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public UIRect RectTransform => SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>The outermost canvas of this one's tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            if (rootLookup != UISystem.TreeVersion || rootCache == null || !rootCache.IsAlive())
            {
                rootCache = this;
                for (Transform? p = Transform.Parent; p != null; p = p.Parent)
                {
                    Canvas? c = p.SceneObject.GetComponent<Canvas>();
                    if (c != null)
                    {
                        rootCache = c;
                    }
                }

                rootLookup = UISystem.TreeVersion;
            }

            return rootCache;
        }
    }

    /// <summary>The camera pointer rays of this canvas come from; null for overlays.</summary>
    public Camera? EventCamera => renderMode switch
    {
        RenderMode.ScreenSpaceCamera => WorldCamera.IsAlive() ? WorldCamera : null,
        RenderMode.WorldSpace => WorldCamera.IsAlive() ? WorldCamera : Camera.Main,
        _ => null,
    };

    /// <summary>Graphics in draw order as of the last canvas update (root canvases only).</summary>
    public IReadOnlyList<Graphic> Graphics => graphics;

    /// <summary>The drawing steps as of the last canvas update (root canvases only).</summary>
    public IReadOnlyList<UIDrawItem> DrawList => drawList;

    /// <summary>Enabled root canvases in ascending sort order (ties: first enabled first).</summary>
    public static IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            if (sortedDirty || sortedAt != UISystem.TreeVersion)
            {
                sortedAt = UISystem.TreeVersion;
                Sorted.Clear();
                foreach (Canvas c in EnabledCanvases)
                {
                    if (c.IsRootCanvas)
                    {
                        Sorted.Add(c);
                    }
                }

                Sorted.Sort(BySortOrder);
                sortedDirty = false;
            }

            return Sorted;
        }
    }

    /// <summary>Screen pixels (origin lower left) of a world point of this canvas's tree.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector3 s = CameraMath.WorldToScreen(RootCanvas.EventCamera, world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Lays out every canvas now, instead of at the next frame.</summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateCanvases();

    internal static void MarkOrderDirty() => sortedDirty = true;

    /// <summary>Set when a canvas joined, left or changed its sort order since the lists were built.</summary>
    internal static bool OrderChangedSinceLists { get; set; }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.order.CompareTo(b.order);
    }

    /// <summary>Sizes and places the root rectangle for the current screen, scale and mode.</summary>
    internal void UpdateRootRect()
    {
        if (renderMode == RenderMode.WorldSpace)
        {
            // Its object places it and its rectangle sizes it; at most it turns to the camera.
            if (FaceCamera && EventCamera is { } viewer)
            {
                Quaternion facing = viewer.Transform.Rotation;
                if (MathF.Abs(Quaternion.Dot(Transform.Rotation, facing)) < 1f - 1e-7f)
                {
                    Transform.Rotation = facing;
                }
            }

            return;
        }

        beforeScreen ??= Placement.Of(Transform, RectTransform);
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.IsActiveAndEnabled)
        {
            scaler.Apply(this);
        }

        UIRect r = RectTransform;
        var screen = new Vector2(Screen.Width, Screen.Height);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = screen / scaleFactor;
        Camera? cam = EventCamera;
        if (cam == null)
        {
            Place(Quaternion.Identity, scaleFactor, new Vector3(screen * 0.5f, 0f));
            return;
        }

        float k = CameraMath.WorldPerPixel(cam, PlaneDistance) * scaleFactor;
        Transform ct = cam.Transform;
        Place(ct.Rotation, k, ct.Position + ct.Forward * PlaneDistance);
    }

    // Writes only what changed: every write would make the whole tree recompute its placements.
    private void Place(Quaternion rotation, float scale, Vector3 position)
    {
        Transform t = Transform;
        if (t.LocalRotation != rotation)
        {
            t.LocalRotation = rotation;
        }

        var s = new Vector3(scale, scale, scale);
        if (t.LocalScale != s)
        {
            t.LocalScale = s;
        }

        RectTransform.AnchoredPosition3D = position;
    }

    protected internal override void OnCreate()
    {
        UISystem.EnsureInstalled();
        _ = RectTransform;
    }

    protected internal override void OnEnable()
    {
        order = ++orderCounter;
        EnabledCanvases.Add(this);
        sortedDirty = true;
        UISystem.MarkStructureDirty(this);
        UISystem.MarkLayoutDirty(RectTransform);

        // Sized to the screen at once, so what is built under it measures right before the first frame.
        if (IsRootCanvas)
        {
            UpdateRootRect();
        }
    }

    protected internal override void OnDisable()
    {
        EnabledCanvases.Remove(this);
        sortedDirty = true;
        graphics.Clear();
        drawList.Clear();
        UISystem.MarkStructureDirty(this);
    }
}

/// <summary>An object's own placement and rectangle, from before a screen canvas took them over.</summary>
internal readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta)
{
    public static Placement Of(Transform t, UIRect r) =>
        new(t.LocalPosition, t.LocalRotation, t.LocalScale, r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta);

    public void Restore(Transform t, UIRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.SizeDelta = SizeDelta;
        t.LocalRotation = Rotation;
        t.LocalScale = Scale;
        t.LocalPosition = Position;
    }
}

/// <summary>How a canvas's scale follows the screen.</summary>
public class CanvasScaler : Component
{
    private float matchWidthOrHeight;

    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between fitting the reference width (0) and height (1).</summary>
        MatchWidthOrHeight = 0,

        /// <summary>Grow the canvas so the reference fits inside the screen.</summary>
        Expand = 1,

        /// <summary>Shrink the canvas so the screen fits inside the reference.</summary>
        Shrink = 2,
    }

    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode ScreenMatch { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = MathUtil.Clamp01(value);
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor this scaler gives for the current screen.</summary>
    public virtual float ComputeScaleFactor()
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }

        Vector2 reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        float sx = Screen.Width / reference.X;
        float sy = Screen.Height / reference.Y;
        return ScreenMatch switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),

            // Blend in log space, so halving one side and doubling the other meets at 1 for a match of 0.5.
            _ => MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), matchWidthOrHeight)),
        };
    }

    internal void Apply(Canvas canvas)
    {
        canvas.ScaleFactor = ComputeScaleFactor();
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }

    protected internal override void OnEnable() => UISystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UISystem.MarkLayoutDirty();
}
