/*
 * Answers world-space queries by moving the ray, point or shape into the mesh's frame, so the
 * triangles and their tree stay untransformed. The ray, nearest-point and separation queries walk
 * the tree from node 0 with a small stack, skipping boxes that cannot beat the best result so far.
 * Overlaps instead takes its candidate triangles from Gather and tests each one. Points and
 * normals are turned back to world space only at the end.
 */
using System.Numerics;

namespace Platform.Physics;

// Ray casts, nearest points, gaps and overlaps against the mesh. The mesh's world shape carries its frame:
// Center is the frame's origin and the three axes its turn.
internal sealed partial class MeshShape
{
    /// <summary>
    /// The dot products undo the frame's turn only while its axes are unit length and at right
    /// angles; ToWorld is then the exact reverse.
    /// </summary>
    public static Vector3 ToLocal(in WorldShape frame, Vector3 w)
    {
        Vector3 d = w - frame.Center;
        return new Vector3(Vector3.Dot(d, frame.AxisX), Vector3.Dot(d, frame.AxisY), Vector3.Dot(d, frame.AxisZ));
    }

    /// <summary>
    /// Leaves out Center, because a direction has no position.
    /// </summary>
    public static Vector3 DirectionToLocal(in WorldShape frame, Vector3 d) =>
        new(Vector3.Dot(d, frame.AxisX), Vector3.Dot(d, frame.AxisY), Vector3.Dot(d, frame.AxisZ));

    public static Vector3 ToWorld(in WorldShape frame, Vector3 l) => frame.Center + DirectionToWorld(frame, l);

    public static Vector3 DirectionToWorld(in WorldShape frame, Vector3 l) => (frame.AxisX * l.X) + (frame.AxisY * l.Y) + (frame.AxisZ * l.Z);

    /// <summary>Another shape seen from the mesh's frame.</summary>
    public static WorldShape ShapeToLocal(in WorldShape frame, in WorldShape s)
    {
        // Radius and Half need no change, since a turn keeps lengths.
        WorldShape l = s;
        l.Center = ToLocal(frame, s.Center);
        l.P0 = ToLocal(frame, s.P0);
        l.P1 = ToLocal(frame, s.P1);
        l.AxisX = DirectionToLocal(frame, s.AxisX);
        l.AxisY = DirectionToLocal(frame, s.AxisY);
        l.AxisZ = DirectionToLocal(frame, s.AxisZ);
        // Must come after the moves above: Gather and BoxGap compare these bounds with boxes in
        // the mesh's frame.
        l.UpdateBounds();
        return l;
    }

    /// <summary>The mesh's box in world space.</summary>
    public void WorldBounds(ref WorldShape frame)
    {
        // Reads the frame's Center and axes, so set those first. Half sizes of 1 turned 45 degrees
        // about Y give e = (1.414, 1, 1.414). The result encloses the turned local box, so it can
        // be looser than the triangles themselves.
        Vector3 c = (LocalMin + LocalMax) * 0.5f;
        Vector3 h = (LocalMax - LocalMin) * 0.5f;
        Vector3 e = (Vector3.Abs(frame.AxisX) * h.X) + (Vector3.Abs(frame.AxisY) * h.Y) + (Vector3.Abs(frame.AxisZ) * h.Z);
        Vector3 wc = ToWorld(frame, c);
        frame.Min = wc - e;
        frame.Max = wc + e;
    }

    /// <summary>The nearest front face the ray meets (world space in and out).</summary>
    public bool Raycast(in WorldShape frame, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (nodeCount == 0)
        {
            return false;
        }

        Vector3 lo = ToLocal(frame, o);
        Vector3 ld = DirectionToLocal(frame, dir);
        // A zero component gives an infinity here, not an exception, and goes on to the box test
        // in that form.
        Vector3 inv = new(1f / ld.X, 1f / ld.Y, 1f / ld.Z);
        // Shrinks with each hit, so later boxes and triangles must be nearer to count. The turn
        // keeps lengths, so maxDistance and t mean the same in both frames.
        float best = maxDistance;
        bool hit = false;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref Node node = ref nodes[at];
            if (!Geometry.RayAabb(node.Min, node.Max, lo, inv, best))
            {
                continue;
            }

            // A node with Count above 0 is a leaf whose triangles are order[First] onward.
            // Otherwise its children are the next node and the one at First.
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    Triangle(order[i], out Vector3 a, out Vector3 b, out Vector3 c);
                    if (Triangles.Raycast(lo, ld, a, b, c, best, out float ti, out Vector3 ni))
                    {
                        best = ti;
                        normal = ni;
                        hit = true;
                    }
                }
            }
            else if (top + 2 <= stack.Length)
            {
                stack[top++] = at + 1;
                stack[top++] = node.First;
            }
        }

        if (hit)
        {
            t = best;
            // The normal was kept in the mesh's frame during the walk and is turned once, for the
            // winning triangle.
            normal = Vector3.Normalize(DirectionToWorld(frame, normal));
        }

        return hit;
    }

    /// <summary>The point of the mesh's surface nearest to p (world space in and out).</summary>
    public Vector3 ClosestPoint(in WorldShape frame, Vector3 p)
    {
        if (nodeCount == 0)
        {
            // With no triangles there is no surface, so the frame's origin stands in.
            return frame.Center;
        }

        Vector3 lp = ToLocal(frame, p);
        Vector3 best = lp;
        float bestD = float.PositiveInfinity;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref Node node = ref nodes[at];
            // Clamping lp to the node's box gives the box's nearest point, which no triangle
            // inside can beat. When lp is in the box the distance is 0 and the node is searched.
            if (Vector3.DistanceSquared(lp, Vector3.Clamp(lp, node.Min, node.Max)) >= bestD)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    Triangle(order[i], out Vector3 a, out Vector3 b, out Vector3 c);
                    Vector3 q = Triangles.ClosestPoint(lp, a, b, c);
                    float d = Vector3.DistanceSquared(q, lp);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = q;
                    }
                }
            }
            else if (top + 2 <= stack.Length)
            {
                stack[top++] = at + 1;
                stack[top++] = node.First;
            }
        }

        return ToWorld(frame, best);
    }

    /// <summary>A lower bound of the gap between the mesh's surface and another shape; 0 or less when they meet.</summary>
    public float Separation(in WorldShape frame, in WorldShape other)
    {
        if (nodeCount == 0)
        {
            // An empty mesh is infinitely far from everything.
            return float.PositiveInfinity;
        }

        WorldShape s = ShapeToLocal(frame, other);
        float best = float.PositiveInfinity;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref Node node = ref nodes[at];
            // The box gap never exceeds the true distance, so a skipped node cannot hold anything
            // nearer than best and the result stays a lower bound.
            if (BoxGap(node.Min, node.Max, s.Min, s.Max) >= best)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    Triangle(order[i], out Vector3 a, out Vector3 b, out Vector3 c);
                    best = MathF.Min(best, TriangleGap(s, a, b, c));
                    // Stops at the first triangle that meets the shape, so a value of 0 or less
                    // says that they meet, not how deep the deepest overlap is.
                    if (best <= 0f)
                    {
                        return best;
                    }
                }
            }
            else if (top + 2 <= stack.Length)
            {
                stack[top++] = at + 1;
                stack[top++] = node.First;
            }
        }

        return best;
    }

    public bool Overlaps(in WorldShape frame, in WorldShape other)
    {
        WorldShape s = ShapeToLocal(frame, other);
        // Gather returns how many entries of found to read. Contacts reads the same list, but
        // widens the bounds by its margin first; here touching is enough.
        int n = Gather(s.Min, s.Max);
        for (int i = 0; i < n; i++)
        {
            Triangle(found[i], out Vector3 a, out Vector3 b, out Vector3 c);
            if (TriangleGap(s, a, b, c) <= 0f)
            {
                return true;
            }
        }

        return false;
    }

    // Largest gap between two boxes along the axes: never more than the distance between what they hold.
    private static float BoxGap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
    {
        // On each axis one difference is the gap and the other is negative. Gaps of 2 in X and 1
        // in Y with overlap in Z return 2, while the true distance is about 2.24. Boxes that
        // overlap on all three axes give a negative value.
        Vector3 gap = Vector3.Max(minA - maxB, minB - maxA);
        return MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z));
    }

    // A shape (in the mesh's frame) against one triangle: exact for balls and capsules, a separating-axis bound for boxes.
    private static float TriangleGap(in WorldShape s, Vector3 a, Vector3 b, Vector3 c)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.Distance(s.Center, Triangles.ClosestPoint(s.Center, a, b, c)) - s.Radius;
            case ShapeKind.Capsule:
                // SegmentClosest returns a squared distance, so the root comes before the radius
                // is taken off.
                return MathF.Sqrt(Triangles.SegmentClosest(s.P0, s.P1, a, b, c, out _, out _)) - s.Radius;
            case ShapeKind.Box:
                // A triangle with almost no area returns infinity here, so it never counts as near
                // a box.
                return BoxTriangleGap(s, a, b, c, out _, out _);
            default:
                // Any other kind, such as a second mesh, is infinitely far and so never overlaps.
                return float.PositiveInfinity;
        }
    }
}
