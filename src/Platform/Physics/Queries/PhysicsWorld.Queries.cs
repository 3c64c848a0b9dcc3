using System.Numerics;

namespace Platform.Physics;

// Ray casts and overlaps over a snapshot of the colliders' world boxes, tested several at a time.
internal sealed partial class PhysicsWorld
{
    // The colliders' world boxes, one array per bound, so a ray tests several boxes in one instruction.
    private float[] qMinX = new float[64];
    private float[] qMinY = new float[64];
    private float[] qMinZ = new float[64];
    private float[] qMaxX = new float[64];
    private float[] qMaxY = new float[64];
    private float[] qMaxZ = new float[64];
    private int queryTransforms = -1;
    private int queryColliders = -1;
    private int queryParams = -1;
    private int paramsVersion;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers) =>
        CastRay(ray, maxDistance, layerMask, triggers, null, out hit);

    public int RaycastAll(Ray ray, float maxDistance, int layerMask, QueryTriggers triggers, List<RaycastHit> results)
    {
        results.Clear();
        CastRay(ray, maxDistance, layerMask, triggers, results, out _);

        // Nearest first; an insertion sort keeps this free of allocations.
        for (int m = 1; m < results.Count; m++)
        {
            RaycastHit h = results[m];
            int j = m - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = h;
        }

        return results.Count;
    }

    // One pass over the boxes: without a list the reach shrinks to the nearest hit so far, with one every hit
    // within the first reach goes into it.
    private bool CastRay(Ray ray, float maxDistance, int layerMask, QueryTriggers triggers, List<RaycastHit>? all, out RaycastHit nearest)
    {
        nearest = default;
        float reach = maxDistance;
        bool found = false;
        Vector3 o = ray.Origin;
        Vector3 d = ray.Direction;
        Vector3 invDir = new(1f / d.X, 1f / d.Y, 1f / d.Z);
        int n = QuerySnapshot();
        int width = Vector<float>.Count;
        int i = 0;
        for (; i + width <= n; i += width)
        {
            Vector<int> near = RayBoxes(i, o, invDir, reach);
            if (Vector.EqualsAll(near, Vector<int>.Zero))
            {
                continue;
            }

            for (int k = 0; k < width; k++)
            {
                if (near[k] != 0)
                {
                    RayOne(i + k, o, d, layerMask, triggers, all, ref reach, ref found, ref nearest);
                }
            }
        }

        for (; i < n; i++)
        {
            if (Geometry.RayAabb(new Vector3(qMinX[i], qMinY[i], qMinZ[i]), new Vector3(qMaxX[i], qMaxY[i], qMaxZ[i]), o, invDir, reach))
            {
                RayOne(i, o, d, layerMask, triggers, all, ref reach, ref found, ref nearest);
            }
        }

        return found;
    }

    private void RayOne(int i, Vector3 o, Vector3 d, int layerMask, QueryTriggers triggers, List<RaycastHit>? all, ref float reach, ref bool found, ref RaycastHit nearest)
    {
        Collider c = colliders[i];
        if (!Accepts(c, layerMask, triggers) || !Geometry.Raycast(c.Shape, o, d, reach, out float t, out Vector3 normal))
        {
            return;
        }

        var hit = new RaycastHit { Point = o + (d * t), Normal = normal, Distance = t, Collider = c };
        found = true;
        if (all != null)
        {
            all.Add(hit);
        }
        else
        {
            reach = t;
            nearest = hit;
        }
    }

    // Eight (or however many the machine takes at once) boxes against the ray in one go: the slab test.
    private Vector<int> RayBoxes(int i, Vector3 o, Vector3 invDir, float max)
    {
        var tx1 = (new Vector<float>(qMinX, i) - new Vector<float>(o.X)) * new Vector<float>(invDir.X);
        var tx2 = (new Vector<float>(qMaxX, i) - new Vector<float>(o.X)) * new Vector<float>(invDir.X);
        var ty1 = (new Vector<float>(qMinY, i) - new Vector<float>(o.Y)) * new Vector<float>(invDir.Y);
        var ty2 = (new Vector<float>(qMaxY, i) - new Vector<float>(o.Y)) * new Vector<float>(invDir.Y);
        var tz1 = (new Vector<float>(qMinZ, i) - new Vector<float>(o.Z)) * new Vector<float>(invDir.Z);
        var tz2 = (new Vector<float>(qMaxZ, i) - new Vector<float>(o.Z)) * new Vector<float>(invDir.Z);
        Vector<float> tmin = Vector.Max(Vector.Max(Vector.Min(tx1, tx2), Vector.Min(ty1, ty2)), Vector.Min(tz1, tz2));
        Vector<float> tmax = Vector.Min(Vector.Min(Vector.Max(tx1, tx2), Vector.Max(ty1, ty2)), Vector.Max(tz1, tz2));
        return Vector.GreaterThanOrEqual(tmax, Vector.Max(tmin, Vector<float>.Zero)) & Vector.LessThanOrEqual(tmin, new Vector<float>(max));
    }

    public int OverlapSphere(Vector3 centre, float radius, int layerMask, QueryTriggers triggers, List<Collider> results)
    {
        results.Clear();
        WorldShape probe = WorldShape.Sphere(centre, MathF.Abs(radius));
        int n = QuerySnapshot();
        for (int i = 0; i < n; i++)
        {
            if (qMinX[i] > probe.Max.X || probe.Min.X > qMaxX[i] || qMinY[i] > probe.Max.Y || probe.Min.Y > qMaxY[i] || qMinZ[i] > probe.Max.Z || probe.Min.Z > qMaxZ[i])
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

        if (qMinX.Length < colliderCount)
        {
            GrowQueryBoxes(colliders.Length);
        }

        for (int i = 0; i < colliderCount; i++)
        {
            ref WorldShape s = ref ShapeOf(colliders[i]);
            qMinX[i] = s.Min.X;
            qMinY[i] = s.Min.Y;
            qMinZ[i] = s.Min.Z;
            qMaxX[i] = s.Max.X;
            qMaxY[i] = s.Max.Y;
            qMaxZ[i] = s.Max.Z;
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

    private void GrowQueryBoxes(int size)
    {
        Array.Resize(ref qMinX, size);
        Array.Resize(ref qMinY, size);
        Array.Resize(ref qMinZ, size);
        Array.Resize(ref qMaxX, size);
        Array.Resize(ref qMaxY, size);
        Array.Resize(ref qMaxZ, size);
    }
}
