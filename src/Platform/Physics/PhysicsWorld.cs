/*
 * Simulates rigid bodies with an impulse solver and answers ray and overlap queries from the same
 * collider list. Step turns forces into velocities, pairs up colliders by sorted, swept bounds,
 * builds and solves contacts, moves the bodies and marks which pairs touch; Dispatch then compares
 * a pair's Now with its Was and makes the enter, stay and exit calls. The stages share arrays and
 * must run in that order: solverBodies, islands and the contacts' A and B go by
 * Rigidbody.ListIndex, with one extra solver slot standing for the static world. Epoch counters
 * and version numbers tell cached attachments, shapes and pair records that they are out of date.
 * LayerMatrix filters pairs by layer, and ContactMethods caches which component types override a
 * contact call.
 */
using System.Numerics;
using System.Reflection;
using Platform.Animation;

namespace Platform.Physics;

/// <summary>
/// The simulation behind <see cref="Physics"/>: bodies and colliders of the live scenes, one step per
/// physics step (forces, contacts, integration, write-back), then the contact calls.
/// </summary>
internal sealed class PhysicsWorld : IRuntimeService
{
    /// <summary>
    /// Used three ways: it pads the swept bounds, widens the margin for contact points, and is the
    /// largest gap that still counts as touching without an impulse.
    /// </summary>
    private const float ContactOffset = 0.01f;
    /// <summary>
    /// Overlap left uncorrected, so that a resting body keeps its contact instead of being pushed
    /// out and falling back step after step.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond Slop that one step tries to remove. An overlap of 0.025 at dt
    /// 0.02 asks for 0.2 * 0.02 / 0.02 = 0.2 units per second.
    /// </summary>
    private const float Baumgarte = 0.2f;
    /// <summary>
    /// Caps the push-out speed, so a deep overlap is worked off over several steps rather than
    /// shooting the bodies apart. At dt 0.02 the cap is met at 0.3 beyond Slop.
    /// </summary>
    private const float MaxCorrection = 3f;
    /// <summary>
    /// Closing speed a contact must exceed to bounce; below it, restitution would keep resting
    /// bodies hopping.
    /// </summary>
    private const float RestitutionThreshold = 1f;
    /// <summary>
    /// Kept squared so it compares with LengthSquared without a square root; the same holds for
    /// SleepAngular2 and WarmMatch2.
    /// </summary>
    private const float SleepLinear2 = 0.08f * 0.08f;
    private const float SleepAngular2 = 0.2f * 0.2f;
    private const float RollingResistance = 0.05f;
    private const float TimeToSleep = 0.5f;
    private const float WarmMatch2 = 0.05f * 0.05f;

    private static PhysicsWorld? instance;

    /// <summary>
    /// Scratch result of Geometry.Contacts, overwritten for the next candidate, so BuildContacts
    /// copies what it needs into contacts at once.
    /// </summary>
    private readonly Manifold manifold = new();
    /// <summary>
    /// Holds the current record for a key. The pairs list may also hold a stale record with the
    /// same key until Dispatch drops it.
    /// </summary>
    private readonly Dictionary<long, Pair> pairMap = new();
    private readonly List<Pair> pairs = new();
    /// <summary>
    /// Recycled pairs keep their Collision objects and warm-start arrays, which spares allocations
    /// when touches come and go.
    /// </summary>
    private readonly Stack<Pair> pairPool = new();
    /// <summary>
    /// Used as a stack: DeliverTo appends from its own start index and removes just that part, so a
    /// nested delivery leaves the outer one's entries in place.
    /// </summary>
    private readonly List<Component> scratchComponents = new();
    private readonly IComparer<Collider> byMinX = new MinXComparer();

    private Collider[] colliders = new Collider[64];
    private int colliderCount;
    /// <summary>
    /// The colliders in order of SweptMin.X, kept from step to step. A removed collider stays here
    /// until FindCandidates next compacts the array.
    /// </summary>
    private Collider[] sap = new Collider[64];
    private int sapCount;
    private Rigidbody[] bodies = new Rigidbody[32];
    private int bodyCount;
    /// <summary>
    /// One slot longer than the first size of bodies, because the slot at bodyCount stands for the
    /// static world.
    /// </summary>
    private SolverBody[] solverBodies = new SolverBody[33];
    private Candidate[] candidates = new Candidate[256];
    private int candidateCount;
    private Contact[] contacts = new Contact[512];
    private int contactCount;
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;
    /// <summary>
    /// Union-find parents by body index: bodies joined by contacts lead to the same root.
    /// </summary>
    private int[] islands = new int[32];
    /// <summary>
    /// Smallest SleepTimer of an island, stored at the index of its root.
    /// </summary>
    private float[] islandCalm = new float[32];
    private bool registered;
    /// <summary>
    /// Raised when a body is added or removed, which makes cached attachments and the depth order
    /// out of date.
    /// </summary>
    private int bodySetVersion;
    private int colliderSetVersion;
    /// <summary>
    /// Versions seen by the last full RefreshAttachments; while this and the three below still
    /// match, that method returns at once.
    /// </summary>
    private int seenHierarchy = -1;
    private int seenBodies = -1;
    private int seenColliders = -1;
    private int seenAnimators = -1;
    private int sapVersion = -1;
    /// <summary>
    /// Set when something that feeds the centre of mass or inertia may have changed; RefreshMass
    /// clears it.
    /// </summary>
    private bool massDirty;
    /// <summary>
    /// True while Step runs. Body poses then come from SyncBodies, and the property lookups must
    /// not start a mass refresh of their own.
    /// </summary>
    private bool inStep;

    private PhysicsWorld()
    {
        Layers = new LayerMatrix();
    }

    public static PhysicsWorld Instance => instance ??= new PhysicsWorld();

    public LayerMatrix Layers { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int SolverIterations { get; set; } = 6;

    public int StepCount { get; private set; }

    internal int ColliderCount => colliderCount;

    internal int BodyCount => bodyCount;

    internal int PairCount => pairs.Count;

    internal int ContactCount => contactCount;

    int IRuntimeService.Order => 0;

    // ---- Registration ----
    private void EnsureRegistered()
    {
        if (!registered)
        {
            // OnReset leaves this set, so AddService is called once in the life of the world.
            registered = true;
            Runtime.AddService(this);
        }
    }

    public void AddCollider(Collider c)
    {
        // A ListIndex of zero or more means already listed, so adding twice does nothing.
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
        // Raised on adding and on removing, so a pair recorded before the collider was switched
        // off fails the epoch test even if it comes back within the same step.
        c.Epoch++;
        // Marks the cached attachment as out of date, so the next AttachedBodyOf searches again.
        c.AttachHierarchy = -1;
        colliderSetVersion++;
    }

    public void RemoveCollider(Collider c)
    {
        // Removal swaps the last entry into the gap: taking index 1 out of 4 moves the entry at 3
        // to 1. The order of colliders therefore carries no meaning.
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
        // Must follow the write to last.ListIndex: when c is itself the last entry, both are the
        // same object and the other order would leave it marked as listed.
        c.ListIndex = -1;
        c.Epoch++;
        colliderSetVersion++;
        if (c.Attached != null)
        {
            // The body has lost part of its shape, so its balance may change even while it is at
            // rest.
            c.Attached.WakeUp();
            massDirty = true;
        }

        // What rested on it falls again.
        for (int p = 0; p < pairs.Count; p++)
        {
            // Just the recorded touching pairs are looked at. The pairs stay listed here; Dispatch
            // drops them once it sees the negative ListIndex.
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
        // Makes the next SyncBodies take the present pose as a starting point instead of comparing
        // it with one from an earlier registration.
        b.HasWritten = false;
        b.WakeUp();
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

        bodyCount--;
        Rigidbody last = bodies[bodyCount];
        bodies[i] = last;
        last.ListIndex = i;
        bodies[bodyCount] = null!;
        b.ListIndex = -1;
        // The swap above may have put a nested body ahead of its parent; the new version makes
        // RefreshAttachments sort by depth again.
        bodySetVersion++;
        massDirty = true;
    }

    public void ColliderChanged(Collider c)
    {
        // Concerns the mass data alone: ShapeOf finds changed settings by itself, by comparing
        // Params.
        massDirty = true;
    }

    public void MassChanged(Rigidbody b) => massDirty = true;

    // ---- Lookups used by the components ----
    public Rigidbody? AttachedBodyOf(Collider c)
    {
        // The answer depends on the hierarchy and on which bodies are listed, so it is cached
        // under both versions and searched for again when either differs.
        if (c.AttachHierarchy != Runtime.HierarchyVersion || c.AttachBodies != bodySetVersion)
        {
            Rigidbody? found = FindBody(c);
            if (found != c.Attached)
            {
                // A collider that changes body alters the box from which centre of mass and
                // inertia are made.
                massDirty = true;
            }

            c.Attached = found;
            c.AttachHierarchy = Runtime.HierarchyVersion;
            c.AttachBodies = bodySetVersion;
        }

        return c.Attached;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest listed body wins. A body
        // that is not listed is passed over and the search goes on above it.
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
        // WriteBack moves the transforms during a step, so BuildContacts works with the shapes at
        // the start of the step and TestTriggers with those at its end.
        if (c.ShapeVersion != t.Version || c.ShapeParams != c.Params)
        {
            Matrix4x4 m = t.LocalToWorldMatrix;
            c.BuildShape(m, ref c.Shape);
            c.ShapeVersion = t.Version;
            c.ShapeParams = c.Params;
        }

        return ref c.Shape;
    }

    public Vector3 AutoCenterOf(Rigidbody b)
    {
        // Outside a step the mass data is brought up to date on demand. Attachments come first
        // because RefreshMass reads c.Attached. Inside a step the stored value is returned as it
        // is.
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

        Quaternion rot = b.Transform.Rotation;
        // InvInertiaLocal is a diagonal in the body's own frame, so it is turned into world axes
        // before it meets a world-space torque.
        Mat3 inv = Mat3.Rotated(rot, b.InvInertiaLocal);
        return b.ApplyAngular(inv.Times(torque));
    }

    /// <summary>The point of the body's solid colliders nearest to <paramref name="p"/>; the centre of mass without any.</summary>
    public Vector3 NearestPointOf(Rigidbody b, Vector3 p)
    {
        Vector3 best = b.WorldCenterOfMass;
        // Starts at infinity so that the first solid collider replaces the centre of mass, however
        // far away it is. On a tie the earlier collider in the list stays.
        float bestD = float.PositiveInfinity;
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

    // ---- The loop ----
    void IRuntimeService.OnPhysicsStep()
    {
        // Pairs count too. When the last body goes, its pairs find no candidates in the next step,
        // and Dispatch still has to send their exits.
        if (bodyCount == 0 && pairs.Count == 0)
        {
            return;
        }

        Step(Clock.FixedDeltaTime);
        Dispatch();
    }

    void IRuntimeService.OnReset()
    {
        pairMap.Clear();
        foreach (Pair p in pairs)
        {
            // Dropped so that a pooled pair does not keep old colliders in memory.
            p.A = null!;
            p.B = null!;
            pairPool.Push(p);
        }

        pairs.Clear();
        Array.Clear(colliders);
        colliderCount = 0;
        Array.Clear(sap);
        sapCount = 0;
        Array.Clear(bodies);
        bodyCount = 0;
        Array.Clear(candidates);
        candidateCount = 0;
        // Contacts hold no object references, so resetting the count is enough; the arrays that do
        // hold references are cleared.
        contactCount = 0;
        Array.Clear(events);
        eventCount = 0;
        Gravity = new Vector3(0f, -9.81f, 0f);
        SolverIterations = 6;
        Layers.Reset();
        StepCount = 0;
        // Raised rather than set to zero, so caches stamped with an earlier number see a
        // difference.
        colliderSetVersion++;
        bodySetVersion++;
        massDirty = true;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, without the contact calls.</summary>
    internal void Step(float dt)
    {
        // Also guards the divisions by dt further on. StepCount is left as it was, so warm-start
        // data from the last real step still counts as recent.
        if (dt <= 0f)
        {
            return;
        }

        inStep = true;
        try
        {
            StepCount++;
            // Must come first: it may reorder bodies, and the later stages rely on a body's index
            // staying fixed to the end of the step.
            RefreshAttachments();
            // Before RefreshMass, which during a step measures colliders against the b.Pos and
            // b.Rot set here.
            SyncBodies(dt);
            if (massDirty)
            {
                RefreshMass();
            }

            ApplyForces(dt);
            // Needs the velocities just made by ApplyForces, since the bounds cover the whole path
            // of the step.
            UpdateSweptBounds(dt);
            FindCandidates();
            BuildContacts(dt);
            Solve(dt);
            // After Solve, because its limit grows with the final normal impulse; before
            // Integrate, so the slower spin is the one that turns the body.
            ResistRolling();
            Integrate(dt);
            WriteBack();
            // After WriteBack, so triggers are tested where things ended up.
            TestTriggers();
            MarkTouching();
        }
        finally
        {
            // In a finally block because a flag left set by an exception would stop the on-demand
            // mass refresh in AutoCenterOf and InverseInertiaTimes.
            inStep = false;
        }
    }

    private void RefreshAttachments()
    {
        int h = Runtime.HierarchyVersion;
        int anim = Animator.EnabledVersion;
        if (h == seenHierarchy && bodySetVersion == seenBodies && colliderSetVersion == seenColliders && anim == seenAnimators)
        {
            return;
        }

        // A change of colliders alone needs new attachments but leaves depth, Held and the body
        // order as they are.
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
            // Starts at the parent, so an animator on the body's own object does not hold it.
            // Depth counts the ancestors: a root has 0.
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

            // Released by its animator, the body has to take up gravity and contacts again, even
            // if it had been asleep.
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
            Rigidbody b = bodies[i];
            int j = i - 1;
            // Insertion sort: depths 0, 2, 1 become 0, 1, 2, and bodies of equal depth keep their
            // order. ListIndex moves along with each shift because solverBodies is addressed by
            // it.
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

    private void SyncBodies(float dt)
    {
        // Needs bodyCount + 1 slots, the last for the static world.
        if (solverBodies.Length < bodyCount + 1)
        {
            Array.Resize(ref solverBodies, (bodyCount * 2) + 1);
        }

        float inv = 1f / dt;
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            Transform t = b.Transform;
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            // The transform is compared with the pose the world stored last, which is how a move
            // made from outside is noticed.
            bool moved = !b.HasWritten || pos != b.WrittenPos || rot != b.WrittenRot;
            if (b.IsDynamic)
            {
                if (moved && b.Sleeping)
                {
                    b.WakeUp();
                }

                b.KinematicVelocity = Vector3.Zero;
                b.KinematicAngular = Vector3.Zero;
                // Later on WriteBack keeps these up to date for a simulated body; this is just the
                // starting value.
                if (!b.HasWritten)
                {
                    b.WrittenPos = pos;
                    b.WrittenRot = rot;
                    b.HasWritten = true;
                }
            }
            else
            {
                if (b.HasWritten)
                {
                    // A body that is posed from outside gets its speed from the distance it was
                    // moved: 0.1 units in a step of 0.02 gives 5 units per second, which contacts
                    // then feel.
                    b.KinematicVelocity = (pos - b.WrittenPos) * inv;
                    Quaternion dq = rot * Quaternion.Inverse(b.WrittenRot);
                    // q and -q are the same rotation. Taking the one with W at or above zero gives
                    // the short way round, so a small turn is not read as nearly a full one.
                    if (dq.W < 0f)
                    {
                        dq = -dq;
                    }

                    // The vector part is axis * sin(angle / 2), close to half the angle for small
                    // turns. A turn of 0.1 rad in 0.02 s gives 0.04998 * 100 = 4.998 rad/s.
                    b.KinematicAngular = new Vector3(dq.X, dq.Y, dq.Z) * (2f * inv);
                }

                b.WrittenPos = pos;
                b.WrittenRot = rot;
                b.HasWritten = true;
            }

            b.Pos = pos;
            b.Rot = rot;
        }
    }

    private void RefreshMass()
    {
        massDirty = false;
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            // Empty box: minimum at plus infinity and maximum at minus infinity, so the first Grow
            // sets both. An infinite minimum afterwards means no solid collider was found.
            b.ComLocalAuto = new Vector3(float.PositiveInfinity);
            b.InvInertiaLocal = new Vector3(float.NegativeInfinity);
            // Outside a step Pos and Rot may be older than the transform; inside, SyncBodies has
            // just set them.
            if (!inStep)
            {
                b.Pos = b.Transform.Position;
                b.Rot = b.Transform.Rotation;
            }
        }

        // Gather each body's solid colliders as one box in the body's frame: min in ComLocalAuto, max in InvInertiaLocal.
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            Rigidbody? b = c.Attached;
            if (b == null || c.IsTrigger || b.ListIndex < 0)
            {
                continue;
            }

            ref WorldShape s = ref ShapeOf(c);
            Quaternion toLocal = Quaternion.Inverse(b.Rot);
            if (s.Kind == ShapeKind.Box)
            {
                // The three bits of k choose the signs: k = 5, binary 101, is the corner at +X,
                // -Y, +Z.
                for (int k = 0; k < 8; k++)
                {
                    Vector3 corner = s.Center
                        + (s.AxisX * ((k & 1) == 0 ? -s.Half.X : s.Half.X))
                        + (s.AxisY * ((k & 2) == 0 ? -s.Half.Y : s.Half.Y))
                        + (s.AxisZ * ((k & 4) == 0 ? -s.Half.Z : s.Half.Z));
                    Grow(b, Vector3.Transform(corner - b.Pos, toLocal), 0f);
                }
            }
            else
            {
                // Shapes other than boxes are taken as two end points with a radius around them.
                Grow(b, Vector3.Transform(s.P0 - b.Pos, toLocal), s.Radius);
                Grow(b, Vector3.Transform(s.P1 - b.Pos, toLocal), s.Radius);
            }
        }

        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            Vector3 min = b.ComLocalAuto;
            Vector3 max = b.InvInertiaLocal;
            float m = b.Mass;
            // Without solid colliders the body turns like a solid sphere of radius 0.5: 2/5 * m *
            // 0.25. Mass 2 gives 0.2, hence an inverse of 5.
            if (float.IsPositiveInfinity(min.X))
            {
                b.ComLocalAuto = Vector3.Zero;
                float solid = 0.4f * m * 0.25f;
                b.InvInertiaLocal = new Vector3(1f / solid);
                continue;
            }

            // The colliders count as one solid box, whatever their number or the gaps between
            // them, and its middle is the centre of mass.
            b.ComLocalAuto = (min + max) * 0.5f;
            // A minimum thickness: a line along X would otherwise have no inertia about X, and its
            // inverse would be infinite.
            Vector3 size = Vector3.Max(max - min, new Vector3(0.02f));
            Vector3 sq = size * size;
            // Solid box formula, m / 12 times the sum of the other two squared sides. Mass 12 and
            // size (1, 2, 3) give (13, 10, 5).
            Vector3 inertia = new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (m / 12f);
            b.InvInertiaLocal = new Vector3(1f / inertia.X, 1f / inertia.Y, 1f / inertia.Z);
        }
    }

    private static void Grow(Rigidbody b, Vector3 p, float r)
    {
        // Works on the borrowed fields of RefreshMass: ComLocalAuto is the running minimum here,
        // InvInertiaLocal the running maximum.
        b.ComLocalAuto = Vector3.Min(b.ComLocalAuto, p - new Vector3(r));
        b.InvInertiaLocal = Vector3.Max(b.InvInertiaLocal, p + new Vector3(r));
    }

    private void ApplyForces(float dt)
    {
        Vector3 g = Gravity;
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            ref SolverBody sb = ref solverBodies[i];
            Vector3 comLocal = b.ComIsUser ? b.ComLocalUser : b.ComLocalAuto;
            b.Com = b.Pos + Vector3.Transform(comLocal, b.Rot);
            b.StepStartCom = b.Com;
            // Fixed here for the step, except that WakeIfDynamic may still turn it on when a
            // contact wakes a sleeper.
            b.Simulated = b.IsDynamic && !b.Sleeping;
            if (!b.IsDynamic)
            {
                // With no inverse mass or inertia the solver cannot change this body, yet its
                // velocity takes part in contacts, so a moving platform pushes and carries.
                sb.V = b.KinematicVelocity;
                sb.W = b.KinematicAngular;
                sb.InvMass = Vector3.Zero;
                sb.InvI = default;
                sb.Com = b.Com;
                // Forces given to a body that is not dynamic are dropped, not stored until it
                // becomes dynamic.
                b.Force = b.Acceleration = b.Torque = b.AngularAcceleration = Vector3.Zero;
                continue;
            }

            RigidbodyConstraints fixedAxes = b.Constraints;
            float im = 1f / b.Mass;
            // A vector rather than one number, so that inverse mass can differ by axis for bodies
            // with a constrained position.
            sb.InvMass = b.ApplyLinear(new Vector3(im));
            sb.InvI = Mat3.Rotated(b.Rot, b.InvInertiaLocal);
            if ((fixedAxes & RigidbodyConstraints.FreezeRotation) != 0)
            {
                // The rows first pass through ApplyAngular, then the whole row of a frozen axis is
                // zeroed: with Y frozen, R1 is zero and no torque produces a turn about Y.
                sb.InvI.R0 = b.ApplyAngular(sb.InvI.R0);
                sb.InvI.R1 = b.ApplyAngular(sb.InvI.R1);
                sb.InvI.R2 = b.ApplyAngular(sb.InvI.R2);
                sb.InvI.R0 = (fixedAxes & RigidbodyConstraints.FreezeRotationX) != 0 ? Vector3.Zero : sb.InvI.R0;
                sb.InvI.R1 = (fixedAxes & RigidbodyConstraints.FreezeRotationY) != 0 ? Vector3.Zero : sb.InvI.R1;
                sb.InvI.R2 = (fixedAxes & RigidbodyConstraints.FreezeRotationZ) != 0 ? Vector3.Zero : sb.InvI.R2;
            }

            sb.Com = b.Com;
            // A sleeper keeps its real inverse mass and inertia, so that it can be pushed within
            // this same step if BuildContacts wakes it.
            if (b.Sleeping)
            {
                sb.V = Vector3.Zero;
                sb.W = Vector3.Zero;
                b.Force = b.Acceleration = b.Torque = b.AngularAcceleration = Vector3.Zero;
                continue;
            }

            Vector3 v = b.VelocityRef;
            Vector3 w = b.AngularVelocityRef;
            Vector3 acc = b.Acceleration + (b.Force * im);
            if (b.UseGravity)
            {
                acc += g;
            }

            // Velocity is advanced before position; Integrate later moves the body with the
            // velocity the solver made of this one.
            v += acc * dt;
            w += (b.AngularAcceleration + sb.InvI.Times(b.Torque)) * dt;
            // Held at zero because a large drag would otherwise reverse the motion: drag 60 at dt
            // 0.02 gives 1 - 1.2 = -0.2, which becomes 0.
            v *= MathF.Max(0f, 1f - (b.Drag * dt));
            w *= MathF.Max(0f, 1f - (b.AngularDrag * dt));
            b.Force = b.Acceleration = b.Torque = b.AngularAcceleration = Vector3.Zero;
            sb.V = b.ApplyLinear(v);
            sb.W = b.ApplyAngular(w);
        }

        // The static world: no velocity and no inverse mass, so pushes leave it unchanged.
        // Rewritten in each step, since the slot may have belonged to a body before.
        ref SolverBody none = ref solverBodies[bodyCount];
        none = default;
    }

    private void UpdateSweptBounds(float dt)
    {
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            ref WorldShape s = ref ShapeOf(c);
            // TestTriggers subtracts this from the centre after the move to get the path
            // travelled.
            c.StartCenter = s.Center;
            Vector3 min = s.Min;
            Vector3 max = s.Max;
            Rigidbody? b = c.Attached;
            if (b != null && b.ListIndex >= 0)
            {
                ref SolverBody sb = ref solverBodies[b.ListIndex];
                if (sb.V != Vector3.Zero || sb.W != Vector3.Zero)
                {
                    Vector3 move = sb.V * dt;
                    // Bounds how far the spin can carry the surface: 10 rad/s with a reach of 0.5
                    // over 0.02 s gives 0.1. The bounds grow by that on all sides, since the
                    // direction is not tracked.
                    float reach = (s.Center - b.Com).Length() + s.Radius + s.Half.Length();
                    float spin = sb.W.Length() * reach * dt;
                    min = Vector3.Min(min, min + move) - new Vector3(spin);
                    max = Vector3.Max(max, max + move) + new Vector3(spin);
                    // BuildContacts adds the Reach of both colliders to its margin, so gaps that
                    // may close during the step get contacts in time.
                    c.Reach = move.Length() + spin;
                }
                else
                {
                    c.Reach = 0f;
                }
            }
            else
            {
                c.Reach = 0f;
            }

            c.SweptMin = min - new Vector3(ContactOffset);
            c.SweptMax = max + new Vector3(ContactOffset);
        }
    }

    private void FindCandidates()
    {
        candidateCount = 0;
        // The set changed: throw out removed colliders, append new ones, then do a full sort,
        // because the newcomers can belong anywhere.
        if (sapVersion != colliderSetVersion)
        {
            sapVersion = colliderSetVersion;
            int kept = 0;
            for (int i = 0; i < sapCount; i++)
            {
                Collider c = sap[i];
                if (c.ListIndex >= 0)
                {
                    sap[kept++] = c;
                }
                else
                {
                    // Marks the collider as absent from sap, so it is appended again if it
                    // returns.
                    c.SortIndex = -1;
                }
            }

            if (sap.Length < colliderCount)
            {
                Array.Resize(ref sap, colliders.Length);
            }

            for (int i = 0; i < colliderCount; i++)
            {
                Collider c = colliders[i];
                if (c.SortIndex < 0)
                {
                    // Serves as a flag and not as a position: zero means present in sap, negative
                    // means absent.
                    c.SortIndex = 0;
                    sap[kept++] = c;
                }
            }

            // Clears what is left behind the kept part, so removed colliders are not held in
            // memory.
            Array.Clear(sap, kept, sapCount > kept ? sapCount - kept : 0);
            sapCount = kept;
            if (sapCount > 1)
            {
                Array.Sort(sap, 0, sapCount, byMinX);
            }
        }
        else
        {
            // Coherent from step to step: insertion sort is nearly linear.
            for (int i = 1; i < sapCount; i++)
            {
                Collider c = sap[i];
                float x = c.SweptMin.X;
                int j = i - 1;
                while (j >= 0 && sap[j].SweptMin.X > x)
                {
                    sap[j + 1] = sap[j];
                    j--;
                }

                sap[j + 1] = c;
            }
        }

        for (int i = 0; i < sapCount; i++)
        {
            Collider a = sap[i];
            float maxX = a.SweptMax.X;
            Rigidbody? ba = a.Attached;
            for (int j = i + 1; j < sapCount; j++)
            {
                Collider b = sap[j];
                // Sorted by minimum X, so whatever follows starts even further right. If a ends at
                // 2 and b starts at 2.5, a has no more partners.
                if (b.SweptMin.X > maxX)
                {
                    break;
                }

                Rigidbody? bb = b.Attached;
                // Two colliders without bodies are both static and cannot affect each other.
                if (ba == null && bb == null)
                {
                    continue;
                }

                // The sort has already settled the overlap on X, which leaves Y and Z.
                if (b.SweptMin.Y > a.SweptMax.Y || a.SweptMin.Y > b.SweptMax.Y || b.SweptMin.Z > a.SweptMax.Z || a.SweptMin.Z > b.SweptMax.Z)
                {
                    continue;
                }

                // Parts of one body do not collide with each other; the layer matrix has its say
                // after that.
                if (ba == bb || !Layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer))
                {
                    continue;
                }

                // A body nested in another body's hierarchy (ragdoll parts, riders) never meets it.
                if (ba != null && bb != null && (ba.Transform.IsChildOf(bb.Transform) || bb.Transform.IsChildOf(ba.Transform)))
                {
                    continue;
                }

                bool trigger = a.IsTrigger || b.IsTrigger;
                if (!trigger && !IsDynamic(ba) && !IsDynamic(bb))
                {
                    // Kinematic, held or static pairs never push each other.
                    continue;
                }

                if (candidateCount == candidates.Length)
                {
                    Array.Resize(ref candidates, candidateCount * 2);
                }

                ref Candidate cand = ref candidates[candidateCount++];
                // Sides are fixed by Id and not by sweep order, so a pair yields the same Key and
                // the same A and B in every step.
                if (a.Id < b.Id)
                {
                    cand.A = a;
                    cand.B = b;
                }
                else
                {
                    cand.A = b;
                    cand.B = a;
                }

                cand.Trigger = trigger;
                // Slots are reused, so the old results must go. MinSeparation and RelativeVelocity
                // are read only after BuildContacts has filled them.
                cand.Touching = false;
                cand.Carry = false;
                cand.FirstContact = 0;
                cand.ContactCount = 0;
            }
        }
    }

    private static bool IsDynamic(Rigidbody? b) => b != null && b.IsDynamic;

    private void BuildContacts(float dt)
    {
        contactCount = 0;
        if (islands.Length < bodyCount)
        {
            Array.Resize(ref islands, bodyCount * 2);
            Array.Resize(ref islandCalm, bodyCount * 2);
        }

        for (int i = 0; i < bodyCount; i++)
        {
            // At first each body is its own island; contacts between simulated bodies join them
            // below.
            islands[i] = i;
        }

        int staticIndex = bodyCount;
        for (int ci = 0; ci < candidateCount; ci++)
        {
            ref Candidate cand = ref candidates[ci];
            if (cand.Trigger)
            {
                continue;
            }

            Rigidbody? ba = cand.A.Attached;
            Rigidbody? bb = cand.B.Attached;
            bool awakeA = ba != null && ba.Simulated;
            bool awakeB = bb != null && bb.Simulated;
            if (!awakeA && !awakeB)
            {
                // Sleeping against sleeping or static: nothing moves, nothing changes, unless something was moved onto it.
                if (!MovedKinematic(ba) && !MovedKinematic(bb))
                {
                    // Skips the geometry. MarkTouching then keeps an earlier touch alive, so a
                    // pile going to sleep does not send exits.
                    cand.Carry = true;
                    continue;
                }

                WakeIfDynamic(ba);
                WakeIfDynamic(bb);
                awakeA = ba != null && ba.Simulated;
                awakeB = bb != null && bb.Simulated;
            }
            ref WorldShape sa = ref ShapeOf(cand.A);
            ref WorldShape sbShape = ref ShapeOf(cand.B);
            // Looks ahead by as far as the two can travel in this step, so a gap still open gets a
            // contact that limits the approach.
            float margin = cand.A.Reach + cand.B.Reach + ContactOffset;
            Geometry.Contacts(sa, sbShape, margin, manifold);
            if (manifold.Count == 0)
            {
                continue;
            }

            if (awakeA != awakeB)
            {
                // Something awake touches a sleeper: it wakes, and the two settle (and sleep) together.
                WakeIfDynamic(awakeA ? bb : ba);
            }

            if (ba != null && bb != null && ba.Simulated && bb.Simulated)
            {
                // Static and kinematic bodies do not join islands; otherwise everything resting on
                // one moving platform could sleep only as a whole.
                Union(ba.ListIndex, bb.ListIndex);
            }

            int ia = ba != null ? ba.ListIndex : staticIndex;
            int ib = bb != null ? bb.ListIndex : staticIndex;
            ref SolverBody bodyA = ref solverBodies[ia];
            ref SolverBody bodyB = ref solverBodies[ib];
            // Surface values are averaged: friction 0.6 against 0.2 gives 0.4.
            float friction = (cand.A.Friction + cand.B.Friction) * 0.5f;
            float bounce = (cand.A.Bounciness + cand.B.Bounciness) * 0.5f;

            // Round things roll and spin, and would for ever: a little resistance brings them to rest.
            float roundRadius = MathF.Min(sa.Kind == ShapeKind.Box ? float.PositiveInfinity : sa.Radius, sbShape.Kind == ShapeKind.Box ? float.PositiveInfinity : sbShape.Radius);
            // The smaller round radius counts, and two boxes get none. A ball of radius 0.5 on a
            // box gives 0.05 * 0.5 = 0.025, which ResistRolling multiplies by the normal impulse.
            float roll = float.IsPositiveInfinity(roundRadius) ? 0f : RollingResistance * roundRadius;
            cand.FirstContact = contactCount;
            cand.ContactCount = manifold.Count;
            // Taken before Solve changes the velocities, so handlers learn the speed of the
            // impact. It compares the bodies' centres, without spin.
            cand.RelativeVelocity = bodyB.V - bodyA.V;
            cand.MinSeparation = float.PositiveInfinity;
            Pair? warm = null;
            // Old impulses are used only if the pair was recorded in the step just before and
            // neither collider was switched off since. Carried steps record nothing, so a pile
            // that wakes starts from zero.
            if (pairMap.TryGetValue(Key(cand.A, cand.B), out Pair? known) && known.WarmStep == StepCount - 1 && known.EpochA == cand.A.Epoch && known.EpochB == cand.B.Epoch)
            {
                warm = known;
            }

            for (int k = 0; k < manifold.Count; k++)
            {
                if (contactCount == contacts.Length)
                {
                    Array.Resize(ref contacts, contactCount * 2);
                }

                ref Contact c = ref contacts[contactCount++];
                Vector3 p = manifold.Points[k];
                Vector3 n = manifold.Normals[k];
                float sep = manifold.Separations[k];
                cand.MinSeparation = MathF.Min(cand.MinSeparation, sep);
                c.A = ia;
                c.B = ib;
                c.Point = p;
                c.N = n;
                c.Sep = sep;
                c.Friction = friction;
                c.Roll = roll;
                Vector3 ra = p - bodyA.Com;
                Vector3 rb = p - bodyB.Com;
                // Velocity of B against A at the contact point, spin included. The normal points
                // from A to B, so a negative vn means they are closing.
                Vector3 vrel = bodyB.V + Vector3.Cross(bodyB.W, rb) - bodyA.V - Vector3.Cross(bodyA.W, ra);
                float vn = Vector3.Dot(vrel, n);
                Vector3 vt = vrel - (n * vn);
                // The first tangent follows the sliding, so one direction does most of the
                // braking. When almost nothing slides there is no direction to normalise, and a
                // perpendicular one is chosen.
                Vector3 t1 = vt.LengthSquared() > 1e-8f ? Vector3.Normalize(vt) : AnyPerpendicular(n);
                c.T1 = t1;
                c.T2 = Vector3.Cross(n, t1);
                c.MN = Row(bodyA, bodyB, ra, rb, n, out c.AN, out c.BN, out c.IAN, out c.IBN);
                c.MT1 = Row(bodyA, bodyB, ra, rb, c.T1, out c.AT1, out c.BT1, out c.IAT1, out c.IBT1);
                c.MT2 = Row(bodyA, bodyB, ra, rb, c.T2, out c.AT2, out c.BT2, out c.IAT2, out c.IBT2);
                c.AccN = 0f;
                c.AccT1 = 0f;
                c.AccT2 = 0f;
                if (warm != null)
                {
                    // The same touch as last step: start from last step's impulses, so resting piles settle.
                    for (int w = 0; w < warm.WarmCount; w++)
                    {
                        // Points are matched by place in the world, within 0.05, as their order in
                        // the manifold may change. The first match is taken.
                        if (Vector3.DistanceSquared(warm.WarmPoint[w], p) < WarmMatch2)
                        {
                            c.AccN = warm.WarmNormal[w];
                            float limit = friction * c.AccN;
                            // The tangents may have turned since the last step, so the old
                            // friction impulse is kept as a world vector and projected onto the
                            // new ones, within the present friction limit.
                            c.AccT1 = Math.Clamp(Vector3.Dot(warm.WarmTangent[w], c.T1), -limit, limit);
                            c.AccT2 = Math.Clamp(Vector3.Dot(warm.WarmTangent[w], c.T2), -limit, limit);
                            break;
                        }
                    }
                }

                bool bounces = bounce > 0f && vn < -RestitutionThreshold;
                if (sep > 0f)
                {
                    // Apart for now: the step may close the gap, no more.
                    c.Bias = -sep / dt;
                    // The gap would close within this step, so bounce now. At vn -10 and dt 0.02 a
                    // gap below 0.2 qualifies, and bounce 0.5 asks for +5.
                    if (bounces && sep < -vn * dt)
                    {
                        c.Bias = -bounce * vn;
                    }
                }
                else
                {
                    c.Bias = MathF.Min(Baumgarte * MathF.Max(-sep - Slop, 0f) / dt, MaxCorrection);
                    if (bounces)
                    {
                        // The larger of the two and not their sum, so that correcting an overlap
                        // adds no energy to a bounce.
                        c.Bias = MathF.Max(c.Bias, -bounce * vn);
                    }
                }
            }
        }
    }

    /// <summary>
    /// True for a body posed from outside that moved or turned since the last step; false for null,
    /// which stands for static.
    /// </summary>
    private static bool MovedKinematic(Rigidbody? b) => b != null && !b.IsDynamic && (b.KinematicVelocity != Vector3.Zero || b.KinematicAngular != Vector3.Zero);

    private void WakeIfDynamic(Rigidbody? b)
    {
        if (b == null || !b.IsDynamic || !b.Sleeping)
        {
            return;
        }

        b.WakeUp();
        // ApplyForces left this false for a sleeper. Without it Integrate and WriteBack would skip
        // the body and the solver's pushes would be lost. Gravity reaches the body from the next
        // step on.
        b.Simulated = true;
        ref SolverBody sb = ref solverBodies[b.ListIndex];
        sb.V = Vector3.Zero;
        sb.W = Vector3.Zero;
    }

    private int Find(int i)
    {
        while (islands[i] != i)
        {
            // Shortens the path while walking it: for the chain 1 to 2 to 3, looking up 1 links it
            // straight to 3, which keeps later lookups quick.
            islands[i] = islands[islands[i]];
            i = islands[i];
        }

        return i;
    }

    private void Union(int a, int b)
    {
        int ra = Find(a);
        int rb = Find(b);
        if (ra != rb)
        {
            // Joining the roots joins the whole groups; linking a and b themselves would cut off
            // the rest of a's group.
            islands[ra] = rb;
        }
    }

    private static Vector3 AnyPerpendicular(Vector3 n)
    {
        // Picks a world axis that is not close to parallel with n, as the cross product would
        // shrink towards zero there. For a unit n its length stays at 0.57 or more.
        Vector3 t = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
        return Vector3.Normalize(t);
    }

    // One constraint direction: its angular arms and the inverse inertia applied to them, and its effective mass.
    private static float Row(in SolverBody a, in SolverBody b, Vector3 ra, Vector3 rb, Vector3 dir, out Vector3 armA, out Vector3 armB, out Vector3 turnA, out Vector3 turnB)
    {
        armA = Vector3.Cross(ra, dir);
        armB = Vector3.Cross(rb, dir);
        turnA = a.InvI.Times(armA);
        turnB = b.InvI.Times(armB);
        // How much relative speed one unit of impulse along dir yields, from both masses and both
        // rotations. Two bodies of mass 2 struck through their centres give 0.5 + 0.5 = 1.
        float k = Vector3.Dot(dir * a.InvMass, dir) + Vector3.Dot(dir * b.InvMass, dir) + Vector3.Dot(turnA, armA) + Vector3.Dot(turnB, armB);
        // Zero when neither side can give way along dir, which turns that row's velocity
        // correction into nothing instead of a division by zero.
        return k > 1e-12f ? 1f / k : 0f;
    }

    private void Solve(float dt)
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            // Warm-started impulses must be applied before iterating: the accumulators already
            // count them, and the velocities have to agree.
            if (c.AccN != 0f || c.AccT1 != 0f || c.AccT2 != 0f)
            {
                ref SolverBody a = ref solverBodies[c.A];
                ref SolverBody b = ref solverBodies[c.B];
                Push(ref a, ref b, c.N, c.IAN, c.IBN, c.AccN);
                Push(ref a, ref b, c.T1, c.IAT1, c.IBT1, c.AccT1);
                Push(ref a, ref b, c.T2, c.IAT2, c.IBT2, c.AccT2);
            }
        }

        // At least one pass, even if SolverIterations is set to zero or below.
        int iterations = Math.Max(1, SolverIterations);
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < contactCount; i++)
            {
                // Contacts are solved one after the other on shared velocities, so each sees what
                // the previous ones did; repeated passes spread a load through a stack.
                ref Contact c = ref contacts[i];
                ref SolverBody a = ref solverBodies[c.A];
                ref SolverBody b = ref solverBodies[c.B];

                // Friction is limited by the normal impulse gathered so far, so a contact without
                // warm start gets its first friction in the second pass.
                float maxF = c.Friction * c.AccN;
                if (maxF > 0f)
                {
                    float vt = Vector3.Dot(b.V - a.V, c.T1) + Vector3.Dot(b.W, c.BT1) - Vector3.Dot(a.W, c.AT1);
                    // The running total is clamped, not the change, so a later pass can take back
                    // what an earlier one overdid. The two tangents have separate limits.
                    float acc = Math.Clamp(c.AccT1 - (vt * c.MT1), -maxF, maxF);
                    Push(ref a, ref b, c.T1, c.IAT1, c.IBT1, acc - c.AccT1);
                    c.AccT1 = acc;

                    vt = Vector3.Dot(b.V - a.V, c.T2) + Vector3.Dot(b.W, c.BT2) - Vector3.Dot(a.W, c.AT2);
                    acc = Math.Clamp(c.AccT2 - (vt * c.MT2), -maxF, maxF);
                    Push(ref a, ref b, c.T2, c.IAT2, c.IBT2, acc - c.AccT2);
                    c.AccT2 = acc;
                }

                float vn = Vector3.Dot(b.V - a.V, c.N) + Vector3.Dot(b.W, c.BN) - Vector3.Dot(a.W, c.AN);
                // With MN 1, no bias and vn -3, the total becomes 3. If another contact then
                // leaves vn at +1, the total drops to 2. Not below zero: a contact pushes but does
                // not pull.
                float accN = MathF.Max(c.AccN + ((c.Bias - vn) * c.MN), 0f);
                Push(ref a, ref b, c.N, c.IAN, c.IBN, accN - c.AccN);
                c.AccN = accN;
            }
        }
    }

    private void ResistRolling()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            // Nothing to do for box against box, or for a contact that carried no load in this
            // step.
            if (c.Roll <= 0f || c.AccN <= 0f)
            {
                continue;
            }

            ref SolverBody a = ref solverBodies[c.A];
            ref SolverBody b = ref solverBodies[c.B];
            // Rolling and spinning alike: a point contact has nothing else to stop a ball turning on the spot.
            Vector3 rolling = b.W - a.W;
            float speed = rolling.Length();
            if (speed < 1e-6f)
            {
                continue;
            }

            Vector3 u = rolling / speed;
            Vector3 ia = a.InvI.Times(u);
            Vector3 ib = b.InvI.Times(u);
            float k = Vector3.Dot(ia, u) + Vector3.Dot(ib, u);
            // Neither body can turn about this axis.
            if (k <= 1e-12f)
            {
                continue;
            }

            // The impulse that would stop the relative spin, limited by load, so it slows the spin
            // but does not reverse it. With speed 4 and k 10 a stop needs 0.4; Roll 0.025 under
            // load 2 allows 0.05.
            float j = MathF.Min(speed / k, c.Roll * c.AccN);
            a.W += ia * j;
            b.W -= ib * j;
        }
    }

    private static void Push(ref SolverBody a, ref SolverBody b, Vector3 dir, Vector3 turnA, Vector3 turnB, float lambda)
    {
        // Equal and opposite: A is pushed against dir and B along it. The lambda is a change of
        // the running total, so it may be negative and undo an earlier push.
        Vector3 impulse = dir * lambda;
        a.V -= impulse * a.InvMass;
        a.W -= turnA * lambda;
        b.V += impulse * b.InvMass;
        b.W += turnB * lambda;
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            if (!b.Simulated)
            {
                continue;
            }

            ref SolverBody sb = ref solverBodies[i];
            // The constraints are applied once more, so nothing the solver left on a constrained
            // axis reaches the pose.
            Vector3 v = b.ApplyLinear(sb.V);
            Vector3 w = b.ApplyAngular(sb.W);
            float wl = w.Length();
            if (wl > b.MaxAngularVelocity)
            {
                w *= b.MaxAngularVelocity / wl;
            }

            // A NaN or infinity in a single component makes the sum non-finite too. The body is
            // then stopped, before the value can spread into its transform.
            if (!float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z))
            {
                v = Vector3.Zero;
                w = Vector3.Zero;
            }

            b.VelocityRef = v;
            b.AngularVelocityRef = w;
            // The centre of mass is what moves, and the body turns about it; Pos is worked back
            // from it below.
            b.Com += v * dt;
            if (w != Vector3.Zero)
            {
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f);
                Quaternion q = b.Rot;
                // One step of dq/dt = 0.5 * w * q. It makes the quaternion slightly longer, hence
                // the normalising.
                q += spin * q * (0.5f * dt);
                b.Rot = Quaternion.Normalize(q);
            }

            Vector3 comLocal = b.ComIsUser ? b.ComLocalUser : b.ComLocalAuto;
            b.Pos = b.Com - Vector3.Transform(comLocal, b.Rot);

            // Both speeds must be low. A single faster step sets the timer back to zero, so the
            // calm time has to be unbroken.
            if (v.LengthSquared() < SleepLinear2 && w.LengthSquared() < SleepAngular2)
            {
                b.SleepTimer += dt;
            }
            else
            {
                b.SleepTimer = 0f;
            }
        }

        // Touching bodies sleep together, once every one of them has been calm long enough.
        for (int i = 0; i < bodyCount; i++)
        {
            islandCalm[i] = float.PositiveInfinity;
        }

        for (int i = 0; i < bodyCount; i++)
        {
            if (bodies[i].Simulated)
            {
                int root = Find(i);
                // The least calm member decides: timers of 2.0 and 0.1 give 0.1, and the whole
                // island stays awake.
                islandCalm[root] = MathF.Min(islandCalm[root], bodies[i].SleepTimer);
            }
        }

        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            if (b.Simulated && islandCalm[Find(i)] >= TimeToSleep)
            {
                b.Sleep();
            }
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            if (!b.Simulated)
            {
                continue;
            }

            Transform t = b.Transform;
            t.Position = b.Pos;
            t.Rotation = b.Rot;
            // Read back and not copied from b.Pos: under a parent the value may return with other
            // last digits, which the exact comparison in SyncBodies would take for a move.
            b.WrittenPos = t.Position;
            b.WrittenRot = t.Rotation;
        }
    }

    private void TestTriggers()
    {
        for (int ci = 0; ci < candidateCount; ci++)
        {
            ref Candidate cand = ref candidates[ci];
            if (!cand.Trigger)
            {
                continue;
            }

            ref WorldShape sa = ref ShapeOf(cand.A);
            ref WorldShape sb = ref ShapeOf(cand.B);
            if (Geometry.Overlaps(sa, sb))
            {
                cand.Touching = true;
                continue;
            }

            // Small fast things sweep their path, so a bullet cannot hop over a thin zone.
            Vector3 rel = (sa.Center - cand.A.StartCenter) - (sb.Center - cand.B.StartCenter);
            float ra = sa.InnerRadius;
            float rb = sb.InnerRadius;
            float r = MathF.Min(ra, rb);
            // Compares squares: sweeping starts when the path is longer than half the smaller
            // inner radius, for radius 0.2 beyond 0.1. Shorter moves are covered by the plain
            // overlap test above.
            if (rel.LengthSquared() <= 0.25f * r * r)
            {
                continue;
            }

            // The smaller one is swept as a capsule along its path, while the larger stands where
            // it ended.
            if (ra <= rb)
            {
                WorldShape path = WorldShape.Capsule(sa.Center - rel, sa.Center, ra);
                cand.Touching = Geometry.Overlaps(path, sb);
            }
            else
            {
                WorldShape path = WorldShape.Capsule(sb.Center + rel, sb.Center, rb);
                cand.Touching = Geometry.Overlaps(path, sa);
            }
        }
    }

    private void MarkTouching()
    {
        for (int ci = 0; ci < candidateCount; ci++)
        {
            ref Candidate cand = ref candidates[ci];
            long key = Key(cand.A, cand.B);
            if (cand.Carry)
            {
                // Carries on a touch that the last Dispatch knew of; sleepers that were near but
                // not touching do not start one.
                if (pairMap.TryGetValue(key, out Pair? carried) && carried.Was && carried.EpochA == cand.A.Epoch && carried.EpochB == cand.B.Epoch)
                {
                    carried.Now = true;
                }

                continue;
            }

            if (!cand.Trigger && cand.ContactCount > 0)
            {
                float impulse = 0f;
                for (int k = 0; k < cand.ContactCount; k++)
                {
                    impulse += contacts[cand.FirstContact + k].AccN;
                }

                // Touching if the solver had to push, which covers a gap that closed during the
                // step, or if the smallest separation is within the offset.
                cand.Touching = impulse > 0f || cand.MinSeparation <= ContactOffset;
            }

            if (!cand.Touching)
            {
                continue;
            }

            if (!pairMap.TryGetValue(key, out Pair? pair) || pair.EpochA != cand.A.Epoch || pair.EpochB != cand.B.Epoch)
            {
                if (pair != null)
                {
                    // A stale record from before a collider was switched off: forget it quietly.
                    pair.Stale = true;
                }

                // A pooled pair keeps values from its last use, so the identity, state and warm
                // step are set anew.
                pair = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
                pair.A = cand.A;
                pair.B = cand.B;
                pair.EpochA = cand.A.Epoch;
                pair.EpochB = cand.B.Epoch;
                pair.Trigger = cand.Trigger;
                pair.Was = false;
                pair.Stale = false;
                pair.WarmStep = -10;
                pairMap[key] = pair;
                pairs.Add(pair);
            }

            pair.Now = true;
            if (!cand.Trigger)
            {
                RecordCollision(pair, ref cand);
            }
        }
    }

    private void RecordCollision(Pair pair, ref Candidate cand)
    {
        pair.ForA ??= new Collision();
        pair.ForB ??= new Collision();
        Collision fa = pair.ForA;
        Collision fb = pair.ForB;
        fa.Collider = pair.B;
        fa.ThisCollider = pair.A;
        fb.Collider = pair.A;
        fb.ThisCollider = pair.B;
        fa.RelativeVelocity = cand.RelativeVelocity;
        fb.RelativeVelocity = -cand.RelativeVelocity;
        fa.ClearContacts();
        fb.ClearContacts();
        Vector3 total = Vector3.Zero;
        pair.WarmStep = StepCount;
        // Bounded by the size of the warm arrays.
        pair.WarmCount = Math.Min(cand.ContactCount, Manifold.Capacity);
        for (int k = 0; k < cand.ContactCount; k++)
        {
            ref Contact c = ref contacts[cand.FirstContact + k];
            // Push adds this to B and takes it from A, hence the opposite signs in the two Impulse
            // values below.
            Vector3 impulse = (c.N * c.AccN) + (c.T1 * c.AccT1) + (c.T2 * c.AccT2);
            total += impulse;
            if (k < Manifold.Capacity)
            {
                pair.WarmPoint[k] = c.Point;
                pair.WarmNormal[k] = c.AccN;
                pair.WarmTangent[k] = (c.T1 * c.AccT1) + (c.T2 * c.AccT2);
            }

            // The manifold's normal points from A to B; each side hears of a normal pointing at itself.
            fa.AddContact(new ContactPoint(c.Point, -c.N, c.Sep));
            fb.AddContact(new ContactPoint(c.Point, c.N, c.Sep));
        }

        fa.Impulse = -total;
        fb.Impulse = total;
    }

    /// <summary>
    /// A's Id fills the upper 32 bits and B's the lower: 3 and 7 give 12884901895. The uint cast
    /// keeps a negative Id from overwriting the upper half through its sign.
    /// </summary>
    private static long Key(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    // ---- Contact calls ----
    internal void Dispatch()
    {
        eventCount = 0;
        // Backwards, because Drop moves the last entry into the gap, and that entry has been dealt
        // with already.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            Pair p = pairs[i];
            bool live = !p.Stale && p.A.ListIndex >= 0 && p.B.ListIndex >= 0 && p.EpochA == p.A.Epoch && p.EpochB == p.B.Epoch;
            if (!live)
            {
                // Switched off, removed or disabled: the pair ends without a word.
                Drop(i, p);
                continue;
            }

            // Now without Was is an enter, and missing Now is an exit. A lasting touch gives a
            // stay for triggers and nothing for solid pairs.
            if (p.Now && !p.Was)
            {
                AddEvent(p.Trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, p);
            }
            else if (p.Now && p.Trigger)
            {
                AddEvent(ContactKind.TriggerStay, p);
            }
            else if (!p.Now)
            {
                AddEvent(p.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, p);
            }

            // The states roll over before handlers run, so what a handler does to its colliders
            // cannot disturb this walk.
            p.Was = p.Now;
            p.Now = false;
        }

        // Oldest pairs first, as they were met.
        for (int i = eventCount - 1; i >= 0; i--)
        {
            ref ContactEvent e = ref events[i];
            Pair p = e.Pair;
            Deliver(e.Kind, p.A, p.B, p.ForA);
            Deliver(e.Kind, p.B, p.A, p.ForB);
            if (e.Kind is ContactKind.TriggerExit or ContactKind.CollisionExit)
            {
                // Searched for afresh because earlier drops may have moved it. The drop waits
                // until both sides were called, as it clears the colliders they are told about.
                int index = pairs.IndexOf(p);
                if (index >= 0 && !p.Was)
                {
                    Drop(index, p);
                }
            }

            e.Pair = null!;
        }

        eventCount = 0;
    }

    private void AddEvent(ContactKind kind, Pair p)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, eventCount * 2);
        }

        events[eventCount++] = new ContactEvent { Kind = kind, Pair = p };
    }

    private void Drop(int index, Pair p)
    {
        long key = Key(p.A, p.B);
        // A stale record shares its key with the one that replaced it, so the map entry goes only
        // if it is this very pair. The key must be worked out before A and B are cleared.
        if (pairMap.TryGetValue(key, out Pair? current) && current == p)
        {
            pairMap.Remove(key);
        }

        int last = pairs.Count - 1;
        pairs[index] = pairs[last];
        pairs.RemoveAt(last);
        p.A = null!;
        p.B = null!;
        p.Stale = false;
        pairPool.Push(p);
    }

    private void Deliver(ContactKind kind, Collider self, Collider other, Collision? collision)
    {
        // Tested again before each side, since a handler called a moment ago may have destroyed or
        // disabled either collider.
        if (!LiveForContacts(self) || !LiveForContacts(other))
        {
            return;
        }

        if (kind is ContactKind.CollisionEnter or ContactKind.CollisionExit)
        {
            if (collision == null)
            {
                return;
            }

            if (kind == ContactKind.CollisionExit)
            {
                // After an exit there are no contact points: ContactCount is 0 and GetContact
                // throws.
                collision.ClearContacts();
            }
        }

        SceneObject own = self.SceneObject;
        DeliverTo(own, kind, self, other, collision);
        Rigidbody? body = self.Attached;
        // A collider on a child object reports to its own object and then to the body's object;
        // when both are the same object it reports once.
        if (body != null && body.ListIndex >= 0 && body.SceneObject != own)
        {
            DeliverTo(body.SceneObject, kind, self, other, collision);
        }
    }

    private static bool LiveForContacts(Collider c) => c.IsAlive() && c.ListIndex >= 0 && c.IsActiveAndEnabled;

    private void DeliverTo(SceneObject target, ContactKind kind, Collider self, Collider other, Collision? collision)
    {
        List<Component> comps = target.Components;
        int start = scratchComponents.Count;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ContactMethods.Has(comps[i], kind))
            {
                // Collected first and called afterwards, since a handler may add or remove
                // components on the object being walked.
                scratchComponents.Add(comps[i]);
            }
        }

        for (int i = start; i < scratchComponents.Count; i++)
        {
            Component c = scratchComponents[i];
            // Each handler can change what the next one may see, so component and colliders are
            // looked at again before each call.
            if (!c.LifecycleEnabled || !LiveForContacts(self) || !LiveForContacts(other))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: c.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    default: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                // Logged and swallowed, so one failing handler stops neither the others nor the
                // clean-up below.
                Log.Exception(e, c);
            }
        }

        scratchComponents.RemoveRange(start, scratchComponents.Count - start);
    }

    // ---- Queries ----
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        Vector3 o = ray.Origin;
        Vector3 d = ray.Direction;
        // A zero component gives an infinity here, as float division does not throw. Computed once
        // for the box tests of all colliders.
        Vector3 invDir = new(1f / d.X, 1f / d.Y, 1f / d.Z);
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }

            ref WorldShape s = ref ShapeOf(c);
            // A cheap test against the bounds, up to the best distance so far, before the exact
            // one.
            if (!Geometry.RayAabb(s.Min, s.Max, o, invDir, best))
            {
                continue;
            }

            if (Geometry.Raycast(s, o, d, best, out float t, out Vector3 n))
            {
                // Shrinking the limit means later colliders are accepted only if they are hit
                // nearer, so no sorting is needed.
                best = t;
                found = true;
                hit = new RaycastHit { Point = o + (d * t), Normal = n, Distance = t, Collider = c };
            }
        }

        return found;
    }

    public int RaycastAll(Ray ray, float maxDistance, int layerMask, QueryTriggers triggers, List<RaycastHit> results)
    {
        results.Clear();
        Vector3 o = ray.Origin;
        Vector3 d = ray.Direction;
        Vector3 invDir = new(1f / d.X, 1f / d.Y, 1f / d.Z);
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }

            ref WorldShape s = ref ShapeOf(c);
            // The limit does not shrink here, because hits behind the nearest one are wanted too.
            // A collider gives at most one hit.
            if (Geometry.RayAabb(s.Min, s.Max, o, invDir, maxDistance) && Geometry.Raycast(s, o, d, maxDistance, out float t, out Vector3 n))
            {
                results.Add(new RaycastHit { Point = o + (d * t), Normal = n, Distance = t, Collider = c });
            }
        }

        // Nearest first; an insertion sort keeps this free of allocations.
        for (int i = 1; i < results.Count; i++)
        {
            RaycastHit h = results[i];
            int j = i - 1;
            // A strict comparison, so hits at equal distance keep the order of the collider list.
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = h;
        }

        return results.Count;
    }

    public int OverlapSphere(Vector3 centre, float radius, int layerMask, QueryTriggers triggers, List<Collider> results)
    {
        results.Clear();
        // A negative radius counts as its size: -2 searches like 2. The results come in list
        // order, not by distance.
        WorldShape probe = WorldShape.Sphere(centre, MathF.Abs(radius));
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Overlaps(probe, ShapeOf(c)))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggers triggers)
    {
        if (triggers == QueryTriggers.Ignore && c.IsTrigger)
        {
            return false;
        }

        int layer = c.SceneObject.Layer;
        // The range test matters because shift counts wrap at 32: layer 32 would otherwise be
        // taken for layer 0.
        return layer >= 0 && layer < 32 && (layerMask & (1 << layer)) != 0;
    }

    /// <summary>
    /// Working copy of a body's motion for the solver. Integrate copies it back for simulated
    /// bodies, so changes to other slots do not reach their bodies.
    /// </summary>
    private struct SolverBody
    {
        public Vector3 V;
        public Vector3 W;
        public Vector3 InvMass;
        public Mat3 InvI;
        public Vector3 Com;
    }

    private struct Candidate
    {
        public Collider A;
        public Collider B;
        public bool Trigger;
        public bool Touching;
        public bool Carry;
        /// <summary>
        /// Start of this candidate's run in contacts. The run has no gaps, because a candidate's
        /// points are all added before the next candidate is looked at.
        /// </summary>
        public int FirstContact;
        public int ContactCount;
        public float MinSeparation;
        public Vector3 RelativeVelocity;
    }

    private struct Contact
    {
        /// <summary>
        /// Indices into solverBodies and not object references; the static world has the index
        /// bodyCount.
        /// </summary>
        public int A;
        public int B;
        public Vector3 Point;
        public float Sep;
        public float Friction;
        public float Roll;
        /// <summary>
        /// Normal velocity to aim for: negative allows an approach, positive asks for separation or
        /// a bounce.
        /// </summary>
        public float Bias;
        public Vector3 N;
        /// <summary>
        /// For the normal: lever arms AN and BN, and IAN and IBN, the same multiplied by the
        /// inverse inertia. Row computes them once since they stay fixed through the iterations; T1
        /// and T2 have their own sets.
        /// </summary>
        public Vector3 AN;
        public Vector3 BN;
        public Vector3 IAN;
        public Vector3 IBN;
        public float MN;
        /// <summary>
        /// Total impulse over the passes so far. It limits friction, decides touching and seeds the
        /// next step's warm start.
        /// </summary>
        public float AccN;
        public Vector3 T1;
        public Vector3 AT1;
        public Vector3 BT1;
        public Vector3 IAT1;
        public Vector3 IBT1;
        public float MT1;
        public float AccT1;
        public Vector3 T2;
        public Vector3 AT2;
        public Vector3 BT2;
        public Vector3 IAT2;
        public Vector3 IBT2;
        public float MT2;
        public float AccT2;
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Pair Pair;
    }

    /// <summary>
    /// Memory of one touch across steps: created in MarkTouching when it begins, returned to the
    /// pool by Drop when it has ended.
    /// </summary>
    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>
        /// Epochs of the two colliders at the time of recording; a difference means one of them was
        /// switched off since.
        /// </summary>
        public int EpochA;
        public int EpochB;
        public bool Trigger;
        /// <summary>
        /// Was holds the state at the last Dispatch; Now is set again by MarkTouching in each step
        /// that finds a touch.
        /// </summary>
        public bool Was;
        public bool Now;
        /// <summary>
        /// Set when a newer record has taken over the key; Dispatch then drops this one without an
        /// exit call.
        /// </summary>
        public bool Stale;
        public Collision? ForA;
        public Collision? ForB;
        /// <summary>
        /// StepCount of the last recorded contact. The start value lies far enough below zero that
        /// it cannot equal StepCount - 1.
        /// </summary>
        public int WarmStep = -10;
        public int WarmCount;
        public readonly Vector3[] WarmPoint = new Vector3[Manifold.Capacity];
        public readonly float[] WarmNormal = new float[Manifold.Capacity];
        public readonly Vector3[] WarmTangent = new Vector3[Manifold.Capacity];
    }

    private sealed class MinXComparer : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => x!.SweptMin.X.CompareTo(y!.SweptMin.X);
    }
}

/// <summary>
/// The numeric values serve as bit positions in ContactMethods, so they must stay distinct and
/// below 32.
/// </summary>
internal enum ContactKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>Which contact calls a component class overrides, so the rest are never called.</summary>
internal static class ContactMethods
{
    /// <summary>
    /// Reflection is slow and the answer is fixed for a type, so it is looked up once and kept as
    /// bit flags.
    /// </summary>
    private static readonly Dictionary<Type, int> Cache = new();

    public static bool Has(Component c, ContactKind kind) => (Flags(c.GetType()) & (1 << (int)kind)) != 0;

    private static int Flags(Type t)
    {
        if (Cache.TryGetValue(t, out int flags))
        {
            return flags;
        }

        // A type that overrides just OnTriggerEnter and OnCollisionExit gets 1 | 16 = 17.
        flags = 0;
        flags |= Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)) ? 1 << (int)ContactKind.TriggerEnter : 0;
        flags |= Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)) ? 1 << (int)ContactKind.TriggerStay : 0;
        flags |= Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)) ? 1 << (int)ContactKind.TriggerExit : 0;
        flags |= Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)) ? 1 << (int)ContactKind.CollisionEnter : 0;
        flags |= Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision)) ? 1 << (int)ContactKind.CollisionExit : 0;
        Cache[t] = flags;
        return flags;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { arg });
        // An override in the type or in a class between it and Component has another declaring
        // type; Component itself means nothing was overridden.
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Which layers meet which: symmetric, everything by default except the two sides' own bullets.</summary>
internal sealed class LayerMatrix
{
    /// <summary>
    /// Bit b of rows[a] says whether a meets b. Set writes both directions, so reading one row is
    /// enough.
    /// </summary>
    private readonly uint[] rows = new uint[32];
    private Scene? owner;
    /// <summary>
    /// True once a scene under construction has written to the matrix: the rows then wait for that
    /// scene to go live.
    /// </summary>
    private bool ownerIsNext;

    public LayerMatrix() => Reset();

    public void Reset()
    {
        for (int i = 0; i < 32; i++)
        {
            rows[i] = uint.MaxValue;
        }

        int player = Platform.Layers.NameToLayer("Player");
        int enemy = Platform.Layers.NameToLayer("Enemy");
        int playerBullet = Platform.Layers.NameToLayer("PlayerBullet");
        int enemyBullet = Platform.Layers.NameToLayer("EnemyBullet");
        Set(playerBullet, player, false);
        Set(playerBullet, playerBullet, false);
        Set(enemyBullet, enemy, false);
        Set(enemyBullet, enemyBullet, false);
        owner = Runtime.ActiveScene;
        ownerIsNext = false;
    }

    public bool Collide(int a, int b)
    {
        Follow(false);
        // The cast to uint turns a negative layer into a huge number, so one comparison covers
        // both ends. Layers out of range meet nothing.
        return (uint)a < 32 && (uint)b < 32 && (rows[a] & (1u << b)) != 0;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            throw new ArgumentOutOfRangeException(a < 0 || a >= 32 ? nameof(a) : nameof(b));
        }

        // Has to run before Set, since it may reset the rows and would wipe the new value.
        Follow(true);
        Set(a, b, collide);
    }

    private void Set(int a, int b, bool collide)
    {
        // Reset hands the results of NameToLayer straight to this method, so a negative one
        // changes nothing.
        if (a < 0 || b < 0)
        {
            return;
        }

        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
    }

    // The matrix belongs to one scene: a scene's builder sets it while the scene loads, and a new scene starts from the defaults.
    private void Follow(bool writing)
    {
        Scene active = Runtime.ActiveScene;
        if (!active.IsLive)
        {
            // A scene is being built: writes belong to it.
            if (writing && !ownerIsNext)
            {
                Reset();
                ownerIsNext = true;
                owner = null;
            }

            return;
        }

        if (ownerIsNext)
        {
            // The scene has gone live and takes over the rows prepared for it, so they are not
            // reset.
            owner = active;
            ownerIsNext = false;
            return;
        }

        // Another scene is live and nothing was written for it in advance. Reset also records it
        // as the owner, so this happens once for that scene.
        if (owner != active)
        {
            Reset();
        }
    }
}
