using System.Numerics;

namespace Platform.Physics;

// Contacts of a ball, capsule or box with the mesh's triangles. Each triangle adds its points (a box's face
// clipped to the triangle, or the triangle clipped to the box's face); four that span them all are kept.
internal sealed partial class MeshShape
{
    private const int MaxPoints = 64;

    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly Vector3[] normals = new Vector3[MaxPoints];
    private readonly float[] separations = new float[MaxPoints];
    private int pointCount;

    /// <summary>Contacts of <paramref name="other"/> with the mesh closer than <paramref name="margin"/>; normals point from the other shape to the mesh.</summary>
    public void Contacts(in WorldShape frame, in WorldShape other, float margin, Manifold m)
    {
        WorldShape s = ShapeToLocal(frame, other);
        int n = Gather(s.Min - new Vector3(margin), s.Max + new Vector3(margin));
        pointCount = 0;
        for (int i = 0; i < n; i++)
        {
            Triangle(found[i], out Vector3 a, out Vector3 b, out Vector3 c);
            switch (s.Kind)
            {
                case ShapeKind.Sphere:
                    SphereTriangle(s.Center, s.Radius, a, b, c, margin);
                    break;
                case ShapeKind.Capsule:
                    CapsuleTriangle(s, a, b, c, margin);
                    break;
                case ShapeKind.Box:
                    BoxTriangle(s, a, b, c, margin);
                    break;
            }
        }

        if (pointCount == 0)
        {
            return;
        }

        Span<int> keep = stackalloc int[4];
        int k = pointCount;
        if (pointCount > 4)
        {
            k = Manifold.PickFour(points, normals, separations, pointCount, keep);
        }
        else
        {
            for (int i = 0; i < k; i++)
            {
                keep[i] = i;
            }
        }

        for (int i = 0; i < k; i++)
        {
            int j = keep[i];
            m.Add(ToWorld(frame, points[j]), Vector3.Normalize(DirectionToWorld(frame, normals[j])), separations[j]);
        }
    }

    private void AddPoint(Vector3 p, Vector3 n, float sep)
    {
        // The same touch seen from two triangles that share an edge counts once.
        for (int i = 0; i < pointCount; i++)
        {
            if (Vector3.DistanceSquared(points[i], p) < 1e-6f)
            {
                if (sep < separations[i])
                {
                    normals[i] = n;
                    separations[i] = sep;
                }

                return;
            }
        }

        if (pointCount < MaxPoints)
        {
            points[pointCount] = p;
            normals[pointCount] = n;
            separations[pointCount] = sep;
            pointCount++;
        }
    }

    private void SphereTriangle(Vector3 centre, float r, Vector3 a, Vector3 b, Vector3 c, float margin)
    {
        Vector3 q = Triangles.ClosestPoint(centre, a, b, c);
        Vector3 d = q - centre;
        float dist = d.Length();
        float sep = dist - r;
        if (sep > margin)
        {
            return;
        }

        Vector3 n;
        if (dist > 1e-6f)
        {
            n = d / dist;
        }
        else
        {
            // On the plane itself: out through the face.
            Vector3 nt = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            n = -nt;
        }

        AddPoint(centre + (n * (r + (sep * 0.5f))), n, sep);
    }

    private void CapsuleTriangle(in WorldShape cap, Vector3 a, Vector3 b, Vector3 c, float margin)
    {
        Triangles.SegmentClosest(cap.P0, cap.P1, a, b, c, out Vector3 onSegment, out _);
        SphereTriangle(onSegment, cap.Radius, a, b, c, margin);

        // Lying along the triangle, the two ends hold it steadier than one middle point.
        float tol = MathF.Max(cap.Radius * 0.25f, 1e-3f);
        if (Vector3.DistanceSquared(onSegment, cap.P0) > tol * tol)
        {
            SphereTriangle(cap.P0, cap.Radius, a, b, c, margin);
        }

        if (Vector3.DistanceSquared(onSegment, cap.P1) > tol * tol)
        {
            SphereTriangle(cap.P1, cap.Radius, a, b, c, margin);
        }
    }

    private void BoxTriangle(in WorldShape box, Vector3 a, Vector3 b, Vector3 c, float margin)
    {
        float gap = BoxTriangleGap(box, a, b, c, out int which, out Vector3 toTriangle);
        if (gap > margin || which < 0)
        {
            return;
        }

        if (which == 0)
        {
            TriangleFace(box, a, b, c, toTriangle, margin);
        }
        else if (which <= 3)
        {
            BoxFace(box, which - 1, a, b, c, toTriangle, margin);
        }
        else
        {
            EdgePair(box, (which - 4) / 3, (which - 4) % 3, a, b, c, toTriangle, gap);
        }
    }

    // The triangle's face holds the box: the box's face toward it, clipped to the triangle's edges.
    private void TriangleFace(in WorldShape box, Vector3 a, Vector3 b, Vector3 c, Vector3 toTriangle, float margin)
    {
        Vector3 nt = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Vector3 up = -toTriangle;
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        int count = Geometry.FaceToward(box, toTriangle, poly);
        Vector3 oab = Vector3.Cross(b - a, nt);
        Vector3 obc = Vector3.Cross(c - b, nt);
        Vector3 oca = Vector3.Cross(a - c, nt);
        count = Geometry.Clip(poly, count, tmp, oab, Vector3.Dot(oab, a));
        count = Geometry.Clip(tmp, count, poly, obc, Vector3.Dot(obc, b));
        count = Geometry.Clip(poly, count, tmp, oca, Vector3.Dot(oca, c));
        for (int i = 0; i < count; i++)
        {
            float sep = Vector3.Dot(tmp[i] - a, up);
            if (sep <= margin)
            {
                AddPoint(tmp[i] - (up * (sep * 0.5f)), toTriangle, sep);
            }
        }
    }

    // A face of the box holds the triangle: the triangle clipped to that face's sides.
    private void BoxFace(in WorldShape box, int k, Vector3 a, Vector3 b, Vector3 c, Vector3 toTriangle, float margin)
    {
        Vector3 fc = box.Center + (toTriangle * box.HalfOf(k));
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        poly[0] = a;
        poly[1] = b;
        poly[2] = c;
        int count = 3;
        Vector3 uj = box.Axis((k + 1) % 3);
        Vector3 ul = box.Axis((k + 2) % 3);
        float hj = box.HalfOf((k + 1) % 3);
        float hl = box.HalfOf((k + 2) % 3);
        count = Geometry.Clip(poly, count, tmp, uj, Vector3.Dot(uj, box.Center) + hj);
        count = Geometry.Clip(tmp, count, poly, -uj, -Vector3.Dot(uj, box.Center) + hj);
        count = Geometry.Clip(poly, count, tmp, ul, Vector3.Dot(ul, box.Center) + hl);
        count = Geometry.Clip(tmp, count, poly, -ul, -Vector3.Dot(ul, box.Center) + hl);
        for (int i = 0; i < count; i++)
        {
            float sep = Vector3.Dot(poly[i] - fc, toTriangle);
            if (sep <= margin)
            {
                AddPoint(poly[i] - (toTriangle * (sep * 0.5f)), toTriangle, sep);
            }
        }
    }

    // An edge of the box against an edge of the triangle: one point, where the two edges pass nearest.
    private void EdgePair(in WorldShape box, int i, int j, Vector3 a, Vector3 b, Vector3 c, Vector3 toTriangle, float gap)
    {
        Vector3 e0 = j == 0 ? a : j == 1 ? b : c;
        Vector3 e1 = j == 0 ? b : j == 1 ? c : a;
        Vector3 ui = box.Axis(i) * box.HalfOf(i);
        Vector3 uj = box.Axis((i + 1) % 3) * box.HalfOf((i + 1) % 3);
        Vector3 ul = box.Axis((i + 2) % 3) * box.HalfOf((i + 2) % 3);
        float best = float.PositiveInfinity;
        Vector3 p = box.Center;
        Vector3 q = e0;
        for (int s = 0; s < 4; s++)
        {
            Vector3 mid = box.Center + ((s & 1) == 0 ? uj : -uj) + ((s & 2) == 0 ? ul : -ul);
            Geometry.SegmentSegment(mid - ui, mid + ui, e0, e1, out Vector3 c1, out Vector3 c2);
            float d = Vector3.DistanceSquared(c1, c2);
            if (d < best)
            {
                best = d;
                p = c1;
                q = c2;
            }
        }

        AddPoint((p + q) * 0.5f, toTriangle, gap);
    }

    /// <summary>
    /// The widest gap between a box and a triangle over the separating axes: the triangle's normal (0), the box's
    /// three axes (1 to 3) and the nine edge pairs (4 on). <paramref name="toTriangle"/> is that axis, pointing from the box.
    /// </summary>
    private static float BoxTriangleGap(in WorldShape box, Vector3 a, Vector3 b, Vector3 c, out int which, out Vector3 toTriangle)
    {
        which = -1;
        toTriangle = Vector3.UnitY;
        Vector3 nt = Vector3.Cross(b - a, c - a);
        float len = nt.Length();
        if (len < 1e-12f)
        {
            return float.PositiveInfinity;
        }

        nt /= len;
        float faceGap = AxisGap(box, a, b, c, nt, out Vector3 faceDir);
        float best = faceGap;
        which = 0;
        toTriangle = faceDir;
        for (int i = 0; i < 3; i++)
        {
            float g = AxisGap(box, a, b, c, box.Axis(i), out Vector3 dir);
            if (g > best + 1e-4f)
            {
                best = g;
                which = 1 + i;
                toTriangle = dir;
            }
        }

        float faceBest = best;
        float tolerance = 0.005f + (0.05f * MathF.Abs(faceBest));
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 edge = j == 0 ? b - a : j == 1 ? c - b : a - c;
                Vector3 l = Vector3.Cross(box.Axis(i), edge);
                float ll = l.Length();
                if (ll < 1e-6f)
                {
                    continue;
                }

                float g = AxisGap(box, a, b, c, l / ll, out Vector3 dir);
                if (g > faceBest + tolerance && g > best)
                {
                    best = g;
                    which = 4 + (i * 3) + j;
                    toTriangle = dir;
                }
            }
        }

        return best;
    }

    // The gap between box and triangle along one axis, and that axis turned to point from the box to the triangle.
    private static float AxisGap(in WorldShape box, Vector3 a, Vector3 b, Vector3 c, Vector3 l, out Vector3 toTriangle)
    {
        float centre = Vector3.Dot(box.Center, l);
        float r = (box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l))) + (box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l))) + (box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l)));
        float pa = Vector3.Dot(a, l);
        float pb = Vector3.Dot(b, l);
        float pc = Vector3.Dot(c, l);
        float tmin = MathF.Min(pa, MathF.Min(pb, pc));
        float tmax = MathF.Max(pa, MathF.Max(pb, pc));
        float above = tmin - (centre + r);
        float below = (centre - r) - tmax;
        if (above >= below)
        {
            toTriangle = l;
            return above;
        }

        toTriangle = -l;
        return below;
    }
}
