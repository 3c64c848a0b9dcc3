using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.UI;

/// <summary>
/// The mesh a graphic builds of itself: positions in the graphic's own space, 8-bit colours, texture
/// coordinates and triangles. Graphics fill it in their mesh hook; the renderer reads it.
/// </summary>
public sealed class VertexHelper : ICopyOnInstantiate
{
    private readonly List<Vector3> positions = new();
    private readonly List<Color32> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    /// <summary>Set on the empty mesh a copied graphic starts with, so it builds its own.</summary>
    internal bool Stale { get; set; }

    public int CurrentVertCount => positions.Count;

    public int CurrentIndexCount => indices.Count;

    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(positions);

    public ReadOnlySpan<Color32> Colors => CollectionsMarshal.AsSpan(colors);

    public ReadOnlySpan<Vector2> UVs => CollectionsMarshal.AsSpan(uvs);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(indices);

    public object CopyForInstance() => new VertexHelper { Stale = true };

    public void Clear()
    {
        Stale = false;
        positions.Clear();
        colors.Clear();
        uvs.Clear();
        indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv)
    {
        positions.Add(position);
        colors.Add(color);
        uvs.Add(uv);
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad from lower left, upper left, upper right, lower right corners, as two triangles.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = positions.Count;
        AddVert(new Vector3(min.X, min.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector3(max.X, max.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public Vector3 GetPosition(int i) => positions[i];

    public Color32 GetColor(int i) => colors[i];

    public Vector2 GetUV(int i) => uvs[i];

    public void SetVert(int i, Vector3 position, Color32 color, Vector2 uv)
    {
        positions[i] = position;
        colors[i] = color;
        uvs[i] = uv;
    }
}
