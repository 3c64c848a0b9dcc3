using System.Numerics;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// A triangle mesh made ready for queries: its vertices in the collider's own rigid frame (scale baked in)
/// and a tree of boxes over its triangles. Other shapes are brought into that frame to be tested.
/// </summary>
internal sealed partial class MeshShape
{
    private const int LeafSize = 4;

    private readonly List<Vector3> gatherPoints = new();
    private readonly List<int> gatherIndices = new();
    private Vector3[] verts = Array.Empty<Vector3>();
    private int[] tris = Array.Empty<int>();
    private int[] order = Array.Empty<int>();
    private Node[] nodes = Array.Empty<Node>();
    private int nodeCount;
    private int[] found = new int[64];
    private Mesh? source;
    private int sourceVersion = -1;
    private Vector3 bakedScale = new(float.NaN);

    public int TriangleCount => tris.Length / 3;

    public Vector3 LocalMin { get; private set; }

    public Vector3 LocalMax { get; private set; }

    /// <summary>
    /// Brings the baked triangles up to date with the mesh and the world matrix's scale. A move or turn of the
    /// whole object keeps them as they are: only the frame (origin and axes) changes.
    /// </summary>
    public void Update(Mesh? mesh, in Matrix4x4 world, Vector3 origin, Vector3 ax, Vector3 ay, Vector3 az, Vector3 scale)
    {
        int version = mesh?.Version ?? -1;
        if (ReferenceEquals(mesh, source) && version == sourceVersion && SameScale(scale))
        {
            return;
        }

        source = mesh;
        sourceVersion = version;
        bakedScale = scale;
        gatherPoints.Clear();
        gatherIndices.Clear();
        mesh?.GetTriangles(gatherPoints, gatherIndices);
        if (verts.Length != gatherPoints.Count)
        {
            verts = new Vector3[gatherPoints.Count];
        }

        // Into the rigid frame: the world position less the frame's move and turn leaves the scale (and any shear).
        for (int i = 0; i < verts.Length; i++)
        {
            Vector3 w = Vector3.Transform(gatherPoints[i], world) - origin;
            verts[i] = new Vector3(Vector3.Dot(w, ax), Vector3.Dot(w, ay), Vector3.Dot(w, az));
        }

        tris = gatherIndices.ToArray();
        Build();
    }

    private bool SameScale(Vector3 scale) => MathF.Abs(scale.X - bakedScale.X) + MathF.Abs(scale.Y - bakedScale.Y) + MathF.Abs(scale.Z - bakedScale.Z) < 1e-6f;

    private void Build()
    {
        int triCount = TriangleCount;
        if (order.Length != triCount)
        {
            order = new int[triCount];
        }

        for (int i = 0; i < triCount; i++)
        {
            order[i] = i;
        }

        if (nodes.Length < Math.Max(1, 2 * triCount))
        {
            nodes = new Node[Math.Max(1, 2 * triCount)];
        }

        nodeCount = 0;
        if (triCount == 0)
        {
            LocalMin = Vector3.Zero;
            LocalMax = Vector3.Zero;
            return;
        }

        var keys = new float[triCount];
        BuildNode(0, triCount, keys);
        LocalMin = nodes[0].Min;
        LocalMax = nodes[0].Max;
    }

    private int BuildNode(int start, int count, float[] keys)
    {
        int index = nodeCount++;
        Vector3 min = new(float.PositiveInfinity);
        Vector3 max = new(float.NegativeInfinity);
        Vector3 cmin = min;
        Vector3 cmax = max;
        for (int i = start; i < start + count; i++)
        {
            Triangle(order[i], out Vector3 a, out Vector3 b, out Vector3 c);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            Vector3 centre = (a + b + c) / 3f;
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
        }

        nodes[index].Min = min;
        nodes[index].Max = max;
        if (count <= LeafSize)
        {
            nodes[index].First = start;
            nodes[index].Count = count;
            return index;
        }

        // Split at the middle triangle along the widest spread of centres.
        Vector3 spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = start; i < start + count; i++)
        {
            Triangle(order[i], out Vector3 a, out Vector3 b, out Vector3 c);
            Vector3 centre = a + b + c;
            keys[i] = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
        }

        Array.Sort(keys, order, start, count);
        int half = count / 2;
        nodes[index].Count = 0;
        BuildNode(start, half, keys);
        nodes[index].First = BuildNode(start + half, count - half, keys);
        return index;
    }

    private void Triangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = verts[tris[3 * t]];
        b = verts[tris[(3 * t) + 1]];
        c = verts[tris[(3 * t) + 2]];
    }

    /// <summary>The triangles whose boxes meet the box min..max, into the shape's own buffer; their count.</summary>
    private int Gather(Vector3 min, Vector3 max)
    {
        int n = 0;
        if (nodeCount == 0)
        {
            return 0;
        }

        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref Node node = ref nodes[at];
            if (node.Min.X > max.X || node.Min.Y > max.Y || node.Min.Z > max.Z || min.X > node.Max.X || min.Y > node.Max.Y || min.Z > node.Max.Z)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    if (n == found.Length)
                    {
                        Array.Resize(ref found, n * 2);
                    }

                    found[n++] = order[i];
                }
            }
            else if (top + 2 <= stack.Length)
            {
                stack[top++] = at + 1;
                stack[top++] = node.First;
            }
        }

        return n;
    }

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        // A leaf's first triangle in the order and how many; an inner node's second child (its first follows it).
        public int First;
        public int Count;
    }
}
