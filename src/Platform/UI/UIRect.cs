using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The interface rectangle of a scene object: anchors in the parent's rectangle, a pivot, a size delta and the
/// pivot's position from its anchors. It drives the local position of its object's transform, so an interface
/// object's transform always holds the pivot's place in the parent's space; scale and rotation stay the
/// transform's own. A local position written from outside (a tween, a keep-world re-parenting) is adopted as
/// the new anchored position the next time the rectangle is read.
/// </summary>
public sealed class UIRect : Component
{
    private static int lookupVersion;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;

    // What the rectangle was last computed against.
    private Transform? parentTransformSeen;
    private int parentLookupSeen = -1;
    private UIRect? parentRect;
    private UIRect? computedParent;
    private int computedParentVersion = -1;
    private bool dirty;
    private bool hasWritten;
    private Vector2 written;
    private Rect rect;
    private int version;
    private bool refreshing;
    private int walkedHierarchy = -1;
    private int walkedLookup = -1;

    public UIRect() => lookupVersion++;

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    /// <summary>Set while the rectangle waits in the layout queue as a layout root.</summary>
    internal bool LayoutQueued { get; set; }

    /// <summary>The version as last computed, without bringing the rectangle up to date first.</summary>
    internal int RawVersion => version;

    /// <summary>Changes whenever the rectangle's size or pivot changes.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return version;
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetShape(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetShape(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetShape(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetShape(ref sizeDelta, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            return anchoredPosition;
        }

        set
        {
            Refresh();
            if (anchoredPosition == value)
            {
                return;
            }

            anchoredPosition = value;
            dirty = true;
            Refresh();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            Vector2 a = AnchoredPosition;
            return new Vector3(a.X, a.Y, Transform.LocalPosition.Z);
        }

        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            Vector3 l = Transform.LocalPosition;
            if (l.Z != value.Z)
            {
                Transform.LocalPosition = new Vector3(l.X, l.Y, value.Z);
            }
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The interface rectangle of the parent object, if it has one.</summary>
    public UIRect? Parent
    {
        get
        {
            Transform? pt = Transform.Parent;
            if (pt != parentTransformSeen || parentLookupSeen != lookupVersion || (parentRect != null && !parentRect.IsAlive()))
            {
                parentTransformSeen = pt;
                parentLookupSeen = lookupVersion;
                parentRect = pt?.SceneObject.GetComponent<UIRect>();
            }

            return parentRect;
        }
    }

    /// <summary>Makes a scene object with an interface rectangle under <paramref name="parent"/> (local values kept).</summary>
    public static UIRect Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name) { Layer = 5 };
        UIRect r = o.AddComponent<UIRect>();
        if (parent != null)
        {
            o.Transform.SetParent(parent, false);
        }

        return r;
    }

    /// <summary>The interface rectangle of <paramref name="component"/>'s object, or null.</summary>
    public static UIRect? Of(Component? component) => component.IsAlive() ? component!.GetComponent<UIRect>() : null;

    /// <summary>Sets the size along an axis, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentSize();
        Vector2 sd = sizeDelta;
        float anchorSpan = axis == Axis.Horizontal ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y;
        float value = size - (i == 0 ? parentSize.X : parentSize.Y) * anchorSpan;
        if (i == 0)
        {
            sd.X = value;
        }
        else
        {
            sd.Y = value;
        }

        SizeDelta = sd;
    }

    /// <summary>Places the rectangle against one edge of the parent, <paramref name="inset"/> from it, with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool far = edge is Edge.Top or Edge.Right;
        float p = axis == 0 ? pivot.X : pivot.Y;
        SetAlongAxis(axis, far ? 1f : 0f, size, far ? -inset - size * (1f - p) : inset + size * p);
    }

    /// <summary>
    /// For layout groups: anchors both ends of one axis at <paramref name="anchor"/>, sets the size delta and the
    /// anchored position along it in one step.
    /// </summary>
    internal void SetAlongAxis(int axis, float anchor, float size, float position)
    {
        Refresh();
        Vector2 aMin = anchorMin, aMax = anchorMax, sd = sizeDelta, ap = anchoredPosition;
        if (axis == 0)
        {
            aMin.X = anchor;
            aMax.X = anchor;
            sd.X = size;
            ap.X = position;
        }
        else
        {
            aMin.Y = anchor;
            aMax.Y = anchor;
            sd.Y = size;
            ap.Y = position;
        }

        if (aMin == anchorMin && aMax == anchorMax && sd == sizeDelta && ap == anchoredPosition)
        {
            return;
        }

        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = sd;
        anchoredPosition = ap;
        ShapeChanged();
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = Rect;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point, in the rectangle's own space. A null camera
    /// means an overlay canvas, whose world units are screen pixels. Fails when the plane is seen edge-on or the
    /// rectangle is flattened in x or y; a flattened z (scale 0) is fine.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world))
        {
            return false;
        }

        return rect.WorldToPlane(world, out localPoint);
    }

    public static bool ScreenPointToWorldPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        rect.Refresh();
        CameraMath.ScreenRay(camera, screenPoint, out Vector3 origin, out Vector3 dir);
        return RayOnPlane(rect.Transform.LocalToWorldMatrix, origin, dir, out worldPoint);
    }

    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPoint, Camera? camera) =>
        rect.HitTest(screenPoint, camera, out _, out _);

    /// <summary>
    /// One pass of what hit tests need: the rectangle brought up to date once, the placement read once, the
    /// point under the screen point in world and local space, and whether it lies inside.
    /// </summary>
    internal bool HitTest(Vector2 screenPoint, Camera? camera, out Vector3 world, out Vector2 local)
    {
        Refresh();
        local = default;
        CameraMath.ScreenRay(camera, screenPoint, out Vector3 origin, out Vector3 dir);
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        return RayOnPlane(m, origin, dir, out world) && PlanePoint(m, world, out local) && rect.Contains(local);
    }

    /// <summary>A world point expressed in the rectangle's x/y plane, immune to a zero z scale.</summary>
    internal bool WorldToPlane(Vector3 world, out Vector2 local) => PlanePoint(Transform.LocalToWorldMatrix, world, out local);

    // The plane from the placement matrix: its x and y axes span it even when z is scaled to nothing.
    private static bool RayOnPlane(in Matrix4x4 m, Vector3 origin, Vector3 dir, out Vector3 world)
    {
        Vector3 normal = Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23));
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-12f * MathF.Max(1f, normal.LengthSquared()))
        {
            world = default;
            return false;
        }

        world = origin + dir * (Vector3.Dot(m.Translation - origin, normal) / denom);
        return true;
    }

    // Solves world = origin + x * axisX + y * axisY in the plane's own (possibly skewed) axes.
    private static bool PlanePoint(in Matrix4x4 m, Vector3 world, out Vector2 local)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        Vector3 d = world - m.Translation;
        float xx = Vector3.Dot(ax, ax), xy = Vector3.Dot(ax, ay), yy = Vector3.Dot(ay, ay);
        float det = xx * yy - xy * xy;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        float dx = Vector3.Dot(ax, d), dy = Vector3.Dot(ay, d);
        local = new Vector2((dx * yy - dy * xy) / det, (dy * xx - dx * xy) / det);
        return true;
    }

    /// <summary>Brings the rectangle and the transform's local position up to date with the parent.</summary>
    public void ForceUpdate() => Refresh();

    internal void Refresh()
    {
        if (refreshing || Destroyed)
        {
            return;
        }

        refreshing = true;
        UIRect? p = Parent;

        // Ancestors keep themselves and their children current when they change, so the walk up is needed
        // only after the hierarchy itself changed (a re-parenting, a rectangle added above).
        if (p != null && (walkedHierarchy != Runtime.HierarchyVersion || walkedLookup != lookupVersion))
        {
            p.Refresh();
        }

        walkedHierarchy = Runtime.HierarchyVersion;
        walkedLookup = lookupVersion;
        Vector3 local = Transform.LocalPosition;
        bool moved = !hasWritten || local.X != written.X || local.Y != written.Y;
        bool parentChanged = p != computedParent || (p != null && p.version != computedParentVersion);
        if (!moved && !parentChanged && !dirty)
        {
            refreshing = false;
            return;
        }

        Rect parentArea = p != null ? p.rect : default;
        Vector2 reference = AnchorReference(parentArea);
        if (moved && !dirty)
        {
            // Someone else placed the transform: that is the new anchored position.
            anchoredPosition = new Vector2(local.X, local.Y) - reference;
        }

        Vector2 size = parentArea.Size * (anchorMax - anchorMin) + sizeDelta;
        var r = new Rect(-pivot * size, size);
        int before = version;
        if (r != rect)
        {
            rect = r;
            version++;
        }

        Vector2 target = anchoredPosition + reference;
        if (moved && !dirty)
        {
            target = new Vector2(local.X, local.Y);
        }
        else if (target.X != local.X || target.Y != local.Y)
        {
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        }

        written = target;
        hasWritten = true;
        computedParent = p;
        computedParentVersion = p?.version ?? 0;
        dirty = false;
        refreshing = false;
        if (version != before)
        {
            UISystem.MarkLayoutDirty(this);
            RefreshChildren();
        }
    }

    private void RefreshChildren()
    {
        int n = Transform.ChildCount;
        for (int i = 0; i < n; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponent<UIRect>()?.Refresh();
        }
    }

    private Vector2 AnchorReference(Rect parentArea) =>
        parentArea.Min + parentArea.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    private Vector2 ParentSize()
    {
        UIRect? p = Parent;
        return p != null ? p.Rect.Size : Vector2.Zero;
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        // Corners fixed, the size and the pivot's position follow.
        Vector2 sd = max - min;
        sizeDelta = sd;
        anchoredPosition = min + sd * pivot;
        ShapeChanged();
    }

    private void SetShape(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        // Adopt any outside move first, so the anchored position it implies is the one kept.
        Refresh();
        field = value;
        ShapeChanged();
    }

    private void ShapeChanged()
    {
        dirty = true;
        UISystem.MarkLayoutDirty(this);
        Refresh();
    }

    protected internal override void OnCreate()
    {
        UISystem.EnsureInstalled();
        Refresh();
    }

    protected internal override void OnEnable() => UISystem.MarkStructureDirty(this);

    protected internal override void OnDisable() => UISystem.MarkStructureDirty(this);

    protected internal override void OnDestroy()
    {
        lookupVersion++;
        UISystem.MarkStructureDirty(this);
    }
}
