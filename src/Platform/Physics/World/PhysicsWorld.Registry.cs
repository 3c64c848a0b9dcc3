/*
 * Keeps colliders and bodies in dense arrays where ListIndex is an item's slot, or negative when
 * it is not registered. Adding and removing only raise version counters and massDirty; the costly
 * work waits until RefreshAttachments, AttachedBodyOf or ShapeOf finds its cached versions out of
 * date. RefreshAttachments also sorts the bodies parent first, an order that the step's write-back
 * needs and that removal can disturb. Mass data depends on the attachments, so they are refreshed
 * before it.
 */
using System.Numerics;
using Platform.Animation;

namespace Platform.Physics;

// Which colliders and bodies take part, which body each collider moves with, and the lookups the components make.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// The versions at the last RefreshAttachments; -1 differs from the starting value 0 of the
    /// body and collider counters, so the first call does the full work.
    /// </summary>
    private int seenHierarchy = -1;
    private int seenBodies = -1;
    private int seenColliders = -1;
    private int seenAnimators = -1;

    private void EnsureRegistered()
    {
        if (!registered)
        {
            registered = true;
            Runtime.AddService(this);
        }
    }

    /// <summary>
    /// Adding a registered collider again does nothing.
    /// </summary>
    public void AddCollider(Collider c)
    {
        if (c.ListIndex >= 0)
        {
            return;
        }

        EnsureRegistered();
        if (colliderCount == colliders.Length)
        {
            Array.Resize(ref colliders, colliderCount * 2);
        }

        c.ListIndex = colliderCount;
        colliders[colliderCount++] = c;
        // Raised on adding and on removal, so a value noted during one registration no longer
        // matches in a later one.
        c.Epoch++;
        c.HasLast = false;
        // Makes the cached body invalid, so the next AttachedBodyOf searches again.
        c.AttachHierarchy = -1;
        colliderSetVersion++;
        if (c is MeshCollider mesh)
        {
            meshColliders.Add(mesh);
        }

        // Doubling keeps this rare: the 33rd collider reserves for 66, and the next call comes
        // with the 67th.
        if (colliderCount > reservedFor)
        {
            Reserve(colliderCount * 2);
        }
    }

    // Room for the touches a scene of this many colliders makes, taken while the scene is built rather
    // than when a busy moment first needs it: the steps then allocate nothing.
    private void Reserve(int forColliders)
    {
        reservedFor = forColliders;
        // Room for 66 colliders, for example, means 132 pairs, 264 candidates and 528 contacts.
        int pairRoom = forColliders * 2;
        pairMap.EnsureCapacity(pairRoom);
        if (pairs.Capacity < pairRoom)
        {
            pairs.Capacity = pairRoom;
        }

        // Pairs in use count too, since they return to the pool later.
        while (pairPool.Count + pairs.Count < pairRoom)
        {
            pairPool.Push(new Pair { ForA = new Collision(), ForB = new Collision() });
        }

        GrowTo(ref candidates, forColliders * 4);
        GrowTo(ref contacts, forColliders * 8);
        GrowTo(ref candidateHeights, forColliders * 4);
        GrowTo(ref candidateOrder, forColliders * 4);
        GrowTo(ref events, forColliders * 2);
        GrowTo(ref sap, forColliders);
        if (qMinX.Length < forColliders)
        {
            GrowQueryBoxes(forColliders);
        }
        if (islands.Length < forColliders)
        {
            Array.Resize(ref islands, forColliders);
            Array.Resize(ref islandCalm, forColliders);
        }

        // The extra one is the entry for no body that ApplyForces writes after the last.
        if (solverBodies.Length < forColliders + 1)
        {
            Array.Resize(ref solverBodies, forColliders + 1);
        }
    }

    /// <summary>
    /// Only grows: existing entries are kept and a longer array is left alone.
    /// </summary>
    private static void GrowTo<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, size);
        }
    }

    /// <summary>
    /// Fills the gap with the last collider, so removal does not shift the rest, but the order of
    /// the list changes.
    /// </summary>
    public void RemoveCollider(Collider c)
    {
        int i = c.ListIndex;
        if (i < 0)
        {
            return;
        }

        colliderCount--;
        Collider last = colliders[colliderCount];
        colliders[i] = last;
        last.ListIndex = i;
        colliders[colliderCount] = null!;
        // Must follow the swap: when c is itself the last collider, the swap has just given it its
        // old index back.
        c.ListIndex = -1;
        c.Epoch++;
        colliderSetVersion++;
        if (c is MeshCollider mesh)
        {
            meshColliders.Remove(mesh);
        }

        // The body loses part of its shape, so it wakes and its centre and inertia are worked out
        // anew.
        if (c.Attached != null)
        {
            c.Attached.WakeUp();
            massDirty = true;
        }

        // What rested on it falls again.
        for (int p = 0; p < pairs.Count; p++)
        {
            Pair pair = pairs[p];
            if (pair.A == c)
            {
                pair.B.Attached?.WakeUp();
            }
            else if (pair.B == c)
            {
                pair.A.Attached?.WakeUp();
            }
        }
    }

    public void AddBody(Rigidbody b)
    {
        if (b.ListIndex >= 0)
        {
            return;
        }

        EnsureRegistered();
        if (bodyCount == bodies.Length)
        {
            Array.Resize(ref bodies, bodyCount * 2);
        }

        b.ListIndex = bodyCount;
        bodies[bodyCount++] = b;
        // Without a written pose or step end, a body that returns elsewhere is not given a
        // velocity or marked as teleported for the distance in between.
        b.HasWritten = false;
        b.HasStepEnd = false;
        b.WakeUp();
        // Makes each collider's cached body out of date, as the new body may now be the nearest
        // one above it.
        bodySetVersion++;
        massDirty = true;
    }

    public void RemoveBody(Rigidbody b)
    {
        int i = b.ListIndex;
        if (i < 0)
        {
            return;
        }

        // Done while the body is still listed; afterwards the frame and step loops no longer reach
        // it, and its transform would keep the interpolated pose.
        RestoreTruePose(b);
        bodyCount--;
        Rigidbody last = bodies[bodyCount];
        // May put a child before its parent; the raised bodySetVersion makes RefreshAttachments
        // sort again.
        bodies[i] = last;
        last.ListIndex = i;
        bodies[bodyCount] = null!;
        b.ListIndex = -1;
        bodySetVersion++;
        massDirty = true;
    }

    public void ColliderChanged(Collider c)
    {
        massDirty = true;
        paramsVersion++;
    }

    public void MassChanged(Rigidbody b) => massDirty = true;

    /// <summary>
    /// Searches only when the hierarchy or the set of bodies has changed since the cached answer,
    /// and marks mass dirty only if the answer differs.
    /// </summary>
    public Rigidbody? AttachedBodyOf(Collider c)
    {
        if (c.AttachHierarchy != Runtime.HierarchyVersion || c.AttachBodies != bodySetVersion)
        {
            Rigidbody? found = FindBody(c);
            if (found != c.Attached)
            {
                massDirty = true;
            }

            c.Attached = found;
            c.AttachHierarchy = Runtime.HierarchyVersion;
            c.AttachBodies = bodySetVersion;
        }

        return c.Attached;
    }

    /// <summary>
    /// Takes the nearest registered body, starting at the collider's own object. An unregistered
    /// one is passed over and the search goes on upwards.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            List<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.ListIndex >= 0)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>The collider's world shape, rebuilt when its transform or its settings changed since the last look.</summary>
    public ref WorldShape ShapeOf(Collider c)
    {
        Transform t = c.Transform;
        // Comes before the comparison, so that any change this makes to Params is seen by it.
        if (c.ShapeStale)
        {
            c.Changed();
        }

        if (c.ShapeVersion != t.Version || c.ShapeParams != c.Params)
        {
            Matrix4x4 m = t.LocalToWorldMatrix;
            c.BuildShape(m, ref c.Shape);
            c.ShapeVersion = t.Version;
            c.ShapeParams = c.Params;
        }

        // A reference to the cached shape itself, so a later rebuild shows through it.
        return ref c.Shape;
    }

    public Vector3 AutoCenterOf(Rigidbody b)
    {
        // Never refreshes within a step: that could reorder the bodies while solverBodies is
        // matched to them by index.
        if (massDirty && !inStep)
        {
            RefreshAttachments();
            RefreshMass();
        }

        return b.ComLocalAuto;
    }

    public Vector3 InverseInertiaTimes(Rigidbody b, Vector3 torque)
    {
        if (massDirty && !inStep)
        {
            RefreshAttachments();
            RefreshMass();
        }

        // Uses the body's rotation at the time of the call to turn the local inverse inertia into
        // world axes.
        Quaternion rot = b.Rotation;
        Mat3 inv = Mat3.Rotated(rot, b.InvInertiaLocal);
        return b.ApplyAngular(inv.Times(torque));
    }

    /// <summary>The point of the body's solid colliders nearest to <paramref name="p"/>; the centre of mass without any.</summary>
    public Vector3 NearestPointOf(Rigidbody b, Vector3 p)
    {
        Vector3 best = b.WorldCenterOfMass;
        float bestD = float.PositiveInfinity;
        // Goes through all colliders, as bodies keep no list of their own. On equal distances the
        // earlier one wins.
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            if (c.IsTrigger || AttachedBodyOf(c) != b)
            {
                continue;
            }

            Vector3 q = c.ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }

        return best;
    }

    private void RefreshAttachments()
    {
        int h = Runtime.HierarchyVersion;
        int anim = Animator.EnabledVersion;
        if (h == seenHierarchy && bodySetVersion == seenBodies && colliderSetVersion == seenColliders && anim == seenAnimators)
        {
            return;
        }

        // When only the colliders changed, depths and order still hold; AttachedBodyOf has then
        // marked mass dirty where a body changed.
        bool bodiesChanged = h != seenHierarchy || bodySetVersion != seenBodies || anim != seenAnimators;
        seenHierarchy = h;
        seenBodies = bodySetVersion;
        seenColliders = colliderSetVersion;
        seenAnimators = anim;
        for (int i = 0; i < colliderCount; i++)
        {
            AttachedBodyOf(colliders[i]);
        }

        if (!bodiesChanged)
        {
            return;
        }

        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            int depth = 0;
            bool held = false;
            // Starts at the parent, so an animator on the body's own object does not hold it. The
            // walk goes on to the root even once held, because depth counts all ancestors.
            for (Transform? t = b.Transform.Parent; t != null; t = t.Parent)
            {
                depth++;
                if (!held)
                {
                    // An enabled animator above a body poses it; the body then follows like a kinematic one.
                    Animator? a = t.SceneObject.GetComponent<Animator>();
                    held = a != null && a.IsActiveAndEnabled;
                }
            }

            // An animator has let go of the body, so it has to move by itself again.
            if (b.Held && !held)
            {
                b.WakeUp();
            }

            b.Depth = depth;
            b.Held = held;
        }

        // Parents write back before their children, so a child's world placement comes out exact.
        for (int i = 1; i < bodyCount; i++)
        {
            // Insertion sort, quick on a nearly sorted list and stable for equal depths. Depths 0,
            // 2, 1 become 0, 1, 2, and ListIndex follows each move.
            Rigidbody b = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > b.Depth)
            {
                bodies[j + 1] = bodies[j];
                bodies[j + 1].ListIndex = j + 1;
                j--;
            }

            bodies[j + 1] = b;
            b.ListIndex = j + 1;
        }

        massDirty = true;
    }
}
