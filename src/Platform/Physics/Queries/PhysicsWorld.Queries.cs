using System.Numerics;

namespace Platform.Physics;

// Ray casts and overlaps over a snapshot of the colliders' world boxes.
internal sealed partial class PhysicsWorld
{
    private QueryBox[] queryBoxes = new QueryBox[64];
    private int queryTransforms = -1;
    private int queryColliders = -1;
    private int queryParams = -1;
    private int paramsVersion;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        Vector3 o = ray.Origin;
        Vector3 d = ray.Direction;
        Vector3 invDir = new(1f / d.X, 1f / d.Y, 1f / d.Z);
        int n = QuerySnapshot();
        for (int i = 0; i < n; i++)
        {
            ref QueryBox box = ref queryBoxes[i];
            if (!Geometry.RayAabb(box.Min, box.Max, o, invDir, best))
            {
                continue;
            }

            Collider c = colliders[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Raycast(c.Shape, o, d, best, out float t, out Vector3 normal))
            {
                best = t;
                found = true;
                hit = new RaycastHit { Point = o + (d * t), Normal = normal, Distance = t, Collider = c };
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
        int n = QuerySnapshot();
        for (int i = 0; i < n; i++)
        {
            ref QueryBox box = ref queryBoxes[i];
            if (!Geometry.RayAabb(box.Min, box.Max, o, invDir, maxDistance))
            {
                continue;
            }

            Collider c = colliders[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Raycast(c.Shape, o, d, maxDistance, out float t, out Vector3 normal))
            {
                results.Add(new RaycastHit { Point = o + (d * t), Normal = normal, Distance = t, Collider = c });
            }
        }

        // Nearest first; an insertion sort keeps this free of allocations.
        for (int i = 1; i < results.Count; i++)
        {
            RaycastHit h = results[i];
            int j = i - 1;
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
        WorldShape probe = WorldShape.Sphere(centre, MathF.Abs(radius));
        int n = QuerySnapshot();
        for (int i = 0; i < n; i++)
        {
            ref QueryBox box = ref queryBoxes[i];
            if (box.Min.X > probe.Max.X || probe.Min.X > box.Max.X || box.Min.Y > probe.Max.Y || probe.Min.Y > box.Max.Y || box.Min.Z > probe.Max.Z || probe.Min.Z > box.Max.Z)
            {
                continue;
            }

            Collider c = colliders[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Overlaps(probe, c.Shape))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    // The colliders' world boxes side by side, brought up to date only when some transform or collider
    // changed since the last query: a run of queries then reads one small array instead of every collider.
    private int QuerySnapshot()
    {
        // A mesh whose triangles were edited is a changed collider.
        for (int i = 0; i < meshColliders.Count; i++)
        {
            if (meshColliders[i].ShapeStale)
            {
                meshColliders[i].Changed();
            }
        }

        if (queryTransforms == Transform.AnyVersion && queryColliders == colliderSetVersion && queryParams == paramsVersion)
        {
            return colliderCount;
        }

        if (queryBoxes.Length < colliderCount)
        {
            Array.Resize(ref queryBoxes, colliders.Length);
        }

        for (int i = 0; i < colliderCount; i++)
        {
            ref WorldShape s = ref ShapeOf(colliders[i]);
            queryBoxes[i] = new QueryBox { Min = s.Min, Max = s.Max };
        }

        // Reading the shapes cleaned stale transforms; only a later change counts.
        queryTransforms = Transform.AnyVersion;
        queryColliders = colliderSetVersion;
        queryParams = paramsVersion;
        return colliderCount;
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggers triggers)
    {
        if (triggers == QueryTriggers.Ignore && c.IsTrigger)
        {
            return false;
        }

        int layer = c.SceneObject.Layer;
        return layer >= 0 && layer < 32 && (layerMask & (1 << layer)) != 0;
    }

    private struct QueryBox
    {
        public Vector3 Min;
        public Vector3 Max;
    }
}
