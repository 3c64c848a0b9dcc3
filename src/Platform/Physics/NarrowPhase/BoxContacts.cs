/*
 * Finds the contacts between two oriented boxes with a separating axis test. BoxBox measures the
 * signed gap along each candidate axis and leaves the manifold untouched as soon as one gap
 * exceeds the margin. Otherwise the axis with the largest gap, meaning the shallowest overlap,
 * decides the kind of contact. An edge pair yields one point through EdgeContact, while a face
 * goes to FaceContacts, which takes the other box's facing side from FaceToward and trims it with
 * Clip. The normal stored with each contact points from a to b, whichever box supplies the axis.
 */
using System.Numerics;

namespace Platform.Physics;

// Box against box: separating axes, then an edge pair or a clipped face.
internal static partial class Geometry
{
    private static void BoxBox(in WorldShape a, in WorldShape b, float margin, Manifold m)
    {
        // Separating axes from the relative rotation: a's three faces, b's three, and the nine edge pairs.
        Vector3 d = b.Center - a.Center;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        Span<float> ah = stackalloc float[3];
        Span<float> bh = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            t[i] = Vector3.Dot(d, ai);
            ah[i] = a.HalfOf(i);
            bh[i] = b.HalfOf(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                r[(i * 3) + j] = v;
                // The small pad widens the projected half sizes, so rounding between nearly
                // parallel axes does not show up as a false gap.
                ar[(i * 3) + j] = MathF.Abs(v) + 1e-6f;
            }
        }

        float bestFace = float.NegativeInfinity;
        int faceIndex = -1;
        float faceSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float rb = (bh[0] * ar[i * 3]) + (bh[1] * ar[(i * 3) + 1]) + (bh[2] * ar[(i * 3) + 2]);
            // Positive means apart, negative means overlapping. Aligned boxes with half sizes of 1
            // and centres 1.9 apart give 1.9 - 1 - 1 = -0.1.
            float s = MathF.Abs(t[i]) - ah[i] - rb;
            if (s > margin)
            {
                return;
            }

            if (s > bestFace)
            {
                bestFace = s;
                faceIndex = i;
                faceSign = t[i] >= 0f ? 1f : -1f;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = (ah[0] * ar[j]) + (ah[1] * ar[3 + j]) + (ah[2] * ar[6 + j]);
            float dist = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            float s = MathF.Abs(dist) - ra - bh[j];
            if (s > margin)
            {
                return;
            }

            // A slight preference for the first box's faces keeps the choice steady between steps.
            if (s > bestFace + 1e-4f)
            {
                bestFace = s;
                faceIndex = 3 + j;
                faceSign = dist >= 0f ? 1f : -1f;
            }
        }

        float bestEdge = float.NegativeInfinity;
        int edgeA = -1;
        int edgeB = -1;
        float edgeSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                // Squared length of the cross product of two unit axes, 1 - cos². Near zero the
                // edges are parallel and the cross product has no usable direction, so the pair is
                // skipped and the face axes cover that case.
                float len2 = 1f - (r[(i * 3) + j] * r[(i * 3) + j]);
                if (len2 < 1e-6f)
                {
                    continue;
                }

                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = (ah[i1] * ar[(i2 * 3) + j]) + (ah[i2] * ar[(i1 * 3) + j]);
                float rb = (bh[j1] * ar[(i * 3) + j2]) + (bh[j2] * ar[(i * 3) + j1]);
                // The centre offset dotted with the cross product of the two edges, expanded in
                // a's own frame so the cross product need not be built here.
                float dist = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                // The projections above were taken on an axis that is not unit length; dividing by
                // its length makes the gap a true distance, comparable with the margin and the
                // face gaps.
                float s = (MathF.Abs(dist) - ra - rb) / MathF.Sqrt(len2);
                if (s > margin)
                {
                    return;
                }

                if (s > bestEdge)
                {
                    bestEdge = s;
                    edgeA = i;
                    edgeB = j;
                    edgeSign = dist >= 0f ? 1f : -1f;
                }
            }
        }

        // An edge must beat the best face by a clear amount, since a face can give several contact
        // points and an edge only one. With a best face gap of -0.1 the tolerance is 0.01, so the
        // edge gap must be above -0.09.
        float tolerance = 0.005f + (0.05f * MathF.Abs(bestFace));
        if (edgeA >= 0 && bestEdge > bestFace + tolerance)
        {
            Vector3 n = Vector3.Normalize(Vector3.Cross(a.Axis(edgeA), b.Axis(edgeB))) * edgeSign;
            EdgeContact(a, b, edgeA, edgeB, n, bestEdge, m);
            return;
        }

        // Indices 0 to 2 are a's faces and 3 to 5 are b's.
        if (faceIndex < 3)
        {
            Vector3 n = a.Axis(faceIndex) * faceSign;
            FaceContacts(a, faceIndex, n, b, n, margin, m);
        }
        else
        {
            Vector3 n = b.Axis(faceIndex - 3) * faceSign;
            // With b as the reference, its outward normal toward a is -n, but the manifold still
            // gets n so that the direction stays a to b.
            FaceContacts(b, faceIndex - 3, -n, a, n, margin, m);
        }

        m.Reduce();
    }

    /// <summary>
    /// Starts at each centre and steps along the two axes other than the edge's own, a toward n and
    /// b against it. That lands on the midpoint of the edge of each box nearest the other, and the
    /// contact goes halfway between the closest points of those two edges.
    /// </summary>
    private static void EdgeContact(in WorldShape a, in WorldShape b, int i, int j, Vector3 n, float sep, Manifold m)
    {
        Vector3 pa = a.Center;
        Vector3 pb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != i)
            {
                Vector3 ax = a.Axis(k);
                pa += ax * (a.HalfOf(k) * (Vector3.Dot(ax, n) >= 0f ? 1f : -1f));
            }

            if (k != j)
            {
                Vector3 bx = b.Axis(k);
                pb += bx * (b.HalfOf(k) * (Vector3.Dot(bx, n) <= 0f ? 1f : -1f));
            }
        }

        Vector3 ea = a.Axis(i) * a.HalfOf(i);
        Vector3 eb = b.Axis(j) * b.HalfOf(j);
        SegmentSegment(pa - ea, pa + ea, pb - eb, pb + eb, out Vector3 c1, out Vector3 c2);
        m.Add((c1 + c2) * 0.5f, n, sep);
    }

    /// <summary>Writes the corners of the box's face turned most toward <paramref name="dir"/> into <paramref name="poly"/>; their count.</summary>
    internal static int FaceToward(in WorldShape box, Vector3 dir, Span<Vector3> poly)
    {
        int k = 0;
        float most = -1f;
        for (int i = 0; i < 3; i++)
        {
            float d = MathF.Abs(Vector3.Dot(box.Axis(i), dir));
            if (d > most)
            {
                most = d;
                k = i;
            }
        }

        int u = (k + 1) % 3;
        int v = (k + 2) % 3;
        // The sign picks, of the two opposite faces on axis k, the one on the side of dir.
        Vector3 fc = box.Center + (box.Axis(k) * (box.HalfOf(k) * (Vector3.Dot(box.Axis(k), dir) >= 0f ? 1f : -1f)));
        Vector3 du = box.Axis(u) * box.HalfOf(u);
        Vector3 dv = box.Axis(v) * box.HalfOf(v);
        // The corners run around the perimeter, because Clip treats neighbouring entries as the
        // ends of an edge.
        poly[0] = fc + du + dv;
        poly[1] = fc - du + dv;
        poly[2] = fc - du - dv;
        poly[3] = fc + du - dv;
        return 4;
    }

    /// <summary>Clips the incident box's face against the reference face; <paramref name="refNormal"/> points from the reference toward the incident box.</summary>
    private static void FaceContacts(in WorldShape reference, int axis, Vector3 refNormal, in WorldShape incident, Vector3 manifoldNormal, float margin, Manifold m)
    {
        // The incident face is the one turned most against the reference normal.
        Span<Vector3> poly = stackalloc Vector3[8];
        // Eight slots suffice: a convex polygon gains at most one corner per clipping plane, and
        // four corners meet four planes.
        Span<Vector3> tmp = stackalloc Vector3[8];
        int count = FaceToward(incident, -refNormal, poly);

        int ru = (axis + 1) % 3;
        int rv = (axis + 2) % 3;
        Vector3 rc = reference.Center + (refNormal * reference.HalfOf(axis));
        Vector3 au = reference.Axis(ru);
        Vector3 av = reference.Axis(rv);
        float hu = reference.HalfOf(ru);
        float hv = reference.HalfOf(rv);

        // Each pass reads what the one before wrote, swapping poly and tmp, so after four passes
        // the result is back in poly. The negated axes bound the opposite sides.
        count = Clip(poly, count, tmp, au, Vector3.Dot(au, rc) + hu);
        count = Clip(tmp, count, poly, -au, -Vector3.Dot(au, rc) + hu);
        count = Clip(poly, count, tmp, av, Vector3.Dot(av, rc) + hv);
        count = Clip(tmp, count, poly, -av, -Vector3.Dot(av, rc) + hv);

        for (int i = 0; i < count; i++)
        {
            // Height of the corner over the reference face, negative when it is inside the
            // reference box. The contact is placed halfway back to the face: a value of -0.04
            // shifts it 0.02 along the normal.
            float sep = Vector3.Dot(poly[i] - rc, refNormal);
            if (sep <= margin)
            {
                m.Add(poly[i] - (refNormal * (sep * 0.5f)), manifoldNormal, sep);
            }
        }
    }

    // Sutherland-Hodgman against the half-space n.x <= offset.
    internal static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float offset)
    {
        int outCount = 0;
        if (count == 0)
        {
            return 0;
        }

        // Beginning with the last corner makes the closing edge of the polygon get clipped too.
        Vector3 prev = input[count - 1];
        float prevD = Vector3.Dot(n, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            Vector3 cur = input[i];
            float curD = Vector3.Dot(n, cur) - offset;
            if ((prevD <= 0f) != (curD <= 0f))
            {
                // The two distances lie on different sides of the plane, so the divisor is never
                // zero. Distances of -1 and 3 give -1 / -4 = 0.25, a quarter of the way from prev
                // to cur.
                float t = prevD / (prevD - curD);
                if (outCount < output.Length)
                {
                    output[outCount++] = prev + ((cur - prev) * t);
                }
            }

            // A corner exactly on the plane counts as inside and is kept. Once the output is full,
            // further corners are dropped instead of written past its end.
            if (curD <= 0f && outCount < output.Length)
            {
                output[outCount++] = cur;
            }

            prev = cur;
            prevD = curD;
        }

        return outCount;
    }
}
