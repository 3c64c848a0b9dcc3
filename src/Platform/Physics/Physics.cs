using System.Numerics;

namespace Platform.Physics;

/// <summary>The physics world: gravity, the per-scene layer matrix and the scene queries.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    [ThreadStatic]
    private static List<RaycastHit>? hitScratch;

    [ThreadStatic]
    private static List<Collider>? colliderScratch;

    private static PhysicsWorld World => PhysicsWorld.Instance;

    /// <summary>(0, -9.81, 0) unless changed; back to that on reset.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Substeps of each physics step (4 unless changed): more make piles and chains stiffer, at a cost.</summary>
    public static int SolverIterations
    {
        get => World.SolverIterations;
        set => World.SolverIterations = value;
    }

    /// <summary>Runs one step and its contact calls by hand, outside the frame loop (tools and benches).</summary>
    public static void Simulate(float step)
    {
        World.Step(step);
        World.Dispatch();
    }

    /// <summary>
    /// Inside <c>OnTriggerEnter</c> and <c>OnTriggerStay</c>: where the two colliders first touched, at the moment
    /// they met (their motion through the step, parents' moves included, is swept), with the normal pointing toward
    /// the receiver of the call. Zero outside those calls.
    /// </summary>
    public static ContactPoint CurrentTriggerContact => World.CurrentTrigger;

    /// <summary>Steps taken since the last reset.</summary>
    public static int StepCount => World.StepCount;

    // ---- Layer matrix: set per scene (in its builder or later), back to the defaults when another scene loads. ----
    public static void SetLayerCollision(int layerA, int layerB, bool collide) => World.Layers.SetCollision(layerA, layerB, collide);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.Layers.SetCollision(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !World.Layers.Collide(layerA, layerB);

    public static bool LayersCollide(int layerA, int layerB) => World.Layers.Collide(layerA, layerB);

    public static void ResetLayerCollisions() => World.Layers.Reset();

    // ---- Ray casts: the nearest hit; triggers count unless told otherwise; a ray starting inside a collider passes out of it. ----
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Raycast(ray, out hit, MaxOf(maxDistance), layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Raycast(ray, out _, MaxOf(maxDistance), layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Raycast(new Ray(origin, direction), out hit, MaxOf(maxDistance), layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        List<RaycastHit> list = hitScratch ??= new List<RaycastHit>();
        World.RaycastAll(ray, MaxOf(maxDistance), layerMask, triggers, list);
        RaycastHit[] result = list.ToArray();
        list.Clear();
        return result;
    }

    /// <summary>Every hit along the ray into <paramref name="results"/>, nearest first; the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.RaycastAll(ray, MaxOf(maxDistance), layerMask, triggers, results);

    /// <summary>Hits into <paramref name="results"/>, nearest first, as many as fit; the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        List<RaycastHit> list = hitScratch ??= new List<RaycastHit>();
        World.RaycastAll(ray, MaxOf(maxDistance), layerMask, triggers, list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            results[i] = list[i];
        }

        list.Clear();
        return n;
    }

    // ---- Sphere overlaps ----
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        List<Collider> list = colliderScratch ??= new List<Collider>();
        World.OverlapSphere(position, radius, layerMask, triggers, list);
        Collider[] result = list.ToArray();
        list.Clear();
        return result;
    }

    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.OverlapSphere(position, radius, layerMask, triggers, results);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        List<Collider> list = colliderScratch ??= new List<Collider>();
        World.OverlapSphere(position, radius, layerMask, triggers, list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            results[i] = list[i];
        }

        list.Clear();
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        List<Collider> list = colliderScratch ??= new List<Collider>();
        bool any = World.OverlapSphere(position, radius, layerMask, triggers, list) > 0;
        list.Clear();
        return any;
    }

    private static float MaxOf(float d) => float.IsNaN(d) || d < 0f ? 0f : d;
}
