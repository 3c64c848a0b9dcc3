/*
 * Holds the state that the parts of the simulation share and fixes the order they run in.
 * OnPhysicsStep calls Step, then Dispatch; within Step each stage reads what earlier ones left in
 * the shared arrays, so the calls cannot be reordered freely. OnReset empties the world but keeps
 * the grown arrays for reuse.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The simulation behind <see cref="Physics"/>: bodies and colliders of the live scenes, one step per
/// physics step (forces, contacts, integration, write-back), then the contact calls.
/// </summary>
internal sealed partial class PhysicsWorld : IRuntimeService
{
    private const float ContactOffset = 0.01f;
    private const float RestitutionThreshold = 1f;
    /// <summary>
    /// Squared, so they compare with LengthSquared without a square root.
    /// </summary>
    private const float SleepLinear2 = 0.08f * 0.08f;
    private const float SleepAngular2 = 0.2f * 0.2f;
    private const float RollingResistance = 0.05f;
    private const float TimeToSleep = 0.5f;
    private const float WarmMatch2 = 0.05f * 0.05f;

    private static PhysicsWorld? instance;

    private Collider[] colliders = new Collider[64];
    private int colliderCount;
    private readonly List<MeshCollider> meshColliders = new();
    private Rigidbody[] bodies = new Rigidbody[32];
    private int bodyCount;
    private bool registered;
    private int bodySetVersion;
    private int colliderSetVersion;
    private bool massDirty;
    /// <summary>
    /// True while Step runs; the mass lookups then use the values at hand instead of refreshing.
    /// </summary>
    private bool inStep;
    private int reservedFor = 32;

    private PhysicsWorld()
    {
        Layers = new LayerMatrix();
    }

    public static PhysicsWorld Instance => instance ??= new PhysicsWorld();

    public LayerMatrix Layers { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Substeps of each step, each one solving every row, moving the bodies and relaxing the rows.</summary>
    public int SolverIterations { get; set; } = 4;

    public int StepCount { get; private set; }

    int IRuntimeService.Order => 0;

    // ---- The loop ----
    void IRuntimeService.OnPhysicsStep()
    {
        // Pairs that outlive the last body still get their step and calls.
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
            // Pooled pairs must not keep removed colliders alive.
            p.A = null!;
            p.B = null!;
            pairPool.Push(p);
        }

        pairs.Clear();
        Array.Clear(colliders);
        colliderCount = 0;
        meshColliders.Clear();
        Array.Clear(sap);
        sapCount = 0;
        Array.Clear(bodies);
        bodyCount = 0;
        Array.Clear(candidates);
        candidateCount = 0;
        contactCount = 0;
        Array.Clear(events);
        eventCount = 0;
        Array.Clear(joints);
        jointCount = 0;
        Array.Clear(jointRows);
        jointRowCount = 0;
        // Versions are raised, not zeroed, so nothing cached before the reset can match by chance.
        jointVersion++;
        Gravity = new Vector3(0f, -9.81f, 0f);
        SolverIterations = 4;
        Layers.Reset();
        StepCount = 0;
        reservedFor = 32;
        colliderSetVersion++;
        bodySetVersion++;
        massDirty = true;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, without the contact calls.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        inStep = true;
        try
        {
            StepCount++;
            // Settles the body order and attachments before the later stages index by them.
            RefreshAttachments();
            RefreshJointLinks();
            SyncBodies(dt);
            // Follows SyncBodies because, within a step, RefreshMass relies on the Pos and Rot set
            // there.
            if (massDirty)
            {
                RefreshMass();
            }

            ApplyForces(dt);
            UpdateSweptBounds(dt);
            FindCandidates();
            OrderCandidates();
            BuildContacts(dt);
            BuildJoints();
            Solve(dt);
            StoreJointImpulses();
            FinishBodies(dt);
            ProjectJoints();
            SleepIslands();
            // Comes before the trigger tests, which build their shapes from the transforms and so
            // see the final poses.
            WriteBack();
            TestTriggers();
            MarkTouching();
            NoteStepEnd();
        }
        finally
        {
            // Cleared even after an exception, or mass lookups between steps would stop
            // refreshing.
            inStep = false;
        }
    }
}
