/*
 * Keeps each scene object's position, rotation and scale relative to its parent, and derives world
 * placement from them on demand. Setters write the local fields and call MarkDirty, which flags
 * this transform and its descendants; the world matrix is rebuilt at the next read, parents first.
 * World-space setters convert through the parent and end in the local ones. Siblings are ordered
 * by the parent's child list, or by the owner's root list when there is no parent. SetParentCore
 * moves a transform between these and can recompute its local values so that it stays put in the
 * world.
 */
using System.Numerics;

namespace Platform;

public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>Placement of a scene object and its place in the hierarchy.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While this is false, localToWorld is valid and every ancestor's matrix is clean too;
    /// MarkDirty relies on that to stop early.
    /// </summary>
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Set whenever this placement or an ancestor's changes; cleared by whoever reads it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Grows each time the world placement goes stale; caches of world shapes compare it.</summary>
    internal int Version { get; private set; }

    /// <summary>Grows whenever any transform's world placement goes stale.</summary>
    internal static int AnyVersion { get; private set; }

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// The live list, in sibling order. Adding or removing here directly updates neither Parent nor
    /// the cached matrices.
    /// </summary>
    internal List<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalizing here stops rounding errors from building up when Rotate multiplies onto
            // the stored value again and again.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Vectors are rows in System.Numerics, so the leftmost matrix applies first:
                // scale, then rotation, then translation, then the parent. With scale 2, no
                // rotation and position (1, 0, 0), the local point (1, 0, 0) lands at (3, 0, 0) in
                // the parent's space.
                Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent == null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }

            return localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, gives the identity, so
    /// points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrix order, so
        // the local turn comes before the parent's.
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, exact for axis-aligned hierarchies.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies axis by axis up the chain and ignores rotation. A child turned 90 degrees
            // about Z under a parent scaled (2, 1, 1) reports 2 on X, though its X axis lies along
            // the parent's unscaled Y.
            Vector3 s = localScale;
            for (Transform? p = Parent; p != null; p = p.Parent)
            {
                s *= p.localScale;
            }

            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that both changes share one MarkDirty.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>
    /// Only rotation applies, so the length of the direction is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Leaves out the translation but keeps scale: at world scale 2 without rotation, (1, 0, 0)
    /// becomes (2, 0, 0).
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        Vector3 dir = target - Position;
        // The limit is on the squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation stays as it is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
        }
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The offset is turned but not scaled, so the distance is in world units even under a
        // scaled parent.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        Quaternion q = MathUtil.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            // On the right, the new turn applies before the existing one and so runs about the
            // object's own axes; on the left, as in the other branch, it runs about the world's.
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad);
        // Turns the offset from the point, then adds the point back. Around (1, 0, 0), a position
        // of (3, 0, 0) turned 90 degrees about Z has its offset go from (2, 0, 0) to (0, 2, 0) and
        // ends at (1, 2, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParentCore needs that to
        // refuse an object as its own parent.
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        // For "Arm/Hand" the first pass matches "Arm" and sets start to 4; the second finds no
        // further slash, matches "Hand" and stops. Names must match exactly, the first of several
        // equal names wins without backtracking, and a missing part gives null.
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (Transform c in current.children)
            {
                if (part.SequenceEqual(c.SceneObject.Name))
                {
                    next = c;
                    break;
                }
            }

            current = next;
            if (slash < 0)
            {
                break;
            }

            start = slash + 1;
        }

        return current;
    }

    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : SceneObject.RootList.IndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent != null)
        {
            Move(Parent.children, this, index);
        }
        else
        {
            Move(SceneObject.RootList, SceneObject, index);
        }

        SceneObject.Runtime_NotifyHierarchyChanged();
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        // Clamped after the removal, so index counts positions in the shortened list. Moving A to
        // 2 in A, B, C gives B, C, A, and int.MaxValue also lands at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves under a new parent (null for the scene root); keeps the world placement unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => SetParentCore(parent, worldPositionStays, true);

    /// <summary>
    /// With notify false only the parent-changed call is left out; the hierarchy change is still
    /// reported.
    /// </summary>
    internal void SetParentCore(Transform? parent, bool worldPositionStays, bool notify)
    {
        if (parent == Parent)
        {
            return;
        }

        // A cycle would make the loops that climb through Parent, such as Root, run forever.
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error("Cannot make an object a child of its own descendant: " + Name);
            return;
        }

        // Read before the move, because these getters go through the old Parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        SceneObject.DetachFromHierarchy();
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            SceneObject.AdoptScene(parent.SceneObject);
        }
        else
        {
            SceneObject.AttachAsRoot();
        }

        if (worldPositionStays)
        {
            // Expresses the saved world placement in the new parent's space: a world scale of 6
            // under a parent scale of 3 becomes a local 2. Without this step the local values stay
            // and the object shifts with its new parent.
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            localScale = new Vector3(
                SafeDiv(worldScale.X, parentScale.X),
                SafeDiv(worldScale.Y, parentScale.Y),
                SafeDiv(worldScale.Z, parentScale.Z));
        }

        MarkDirty();
        SceneObject.Runtime_NotifyHierarchyChanged();
        if (notify)
        {
            SceneObject.Runtime_ParentChanged();
        }
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world scale is used as it is instead
    /// of an infinite or NaN value.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void MarkDirty()
    {
        HasChanged = true;
        if (worldDirty)
        {
            // A dirty transform's descendants are dirty too: reading a child cleans its ancestors first.
            return;
        }

        worldDirty = true;
        // Counts changes from clean to stale, not single edits: two moves with no matrix read
        // between them add one. A cache that compares versions must read the matrix to see the
        // next step.
        Version++;
        AnyVersion++;
        foreach (Transform c in children)
        {
            c.MarkDirty();
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        // Copies the pose only; parent and children stay as they are. The source rotation is
        // already normalized, so the field can be taken directly.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}
