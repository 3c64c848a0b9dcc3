using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One interface vertex as the GPU reads it: a position, texture coordinates and a colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UiVertex
{
    public Vector3 Position;
    public Vector2 UV;

    /// <summary>Red in the lowest byte, alpha in the highest.</summary>
    public uint Color;

    public UiVertex(Vector3 position, Vector2 uv, uint color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}

/// <summary>
/// A vertex array with one vertex buffer and one 16-bit index buffer that grow as needed; filled from memory in
/// one upload and drawn in index ranges. The vertex layout is <see cref="UiVertex"/>.
/// </summary>
internal sealed class UiVertexBuffer : IDisposable
{
    /// <summary>The most vertices a buffer holds: what 16-bit indices reach.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint vao;
    private uint vbo;
    private uint ebo;
    private int vertexCapacity;
    private int indexCapacity;

    /// <summary>Replaces the buffer's contents; indices refer to <paramref name="vertices"/>.</summary>
    public unsafe void Upload(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length == 0 || indices.Length == 0)
        {
            return;
        }

        if (vao == 0)
        {
            vao = Rlgl.LoadVertexArray();
        }

        // The index buffer belongs to the vertex array: it must be the one bound when that buffer is touched.
        Rlgl.EnableVertexArray(vao);
        fixed (UiVertex* v = vertices)
        fixed (ushort* i = indices)
        {
            int vertexBytes = vertices.Length * sizeof(UiVertex);
            if (vertexBytes > vertexCapacity)
            {
                if (vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(vbo);
                }

                vertexCapacity = Math.Max(vertexBytes, vertexCapacity * 2);
                vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity, true);
                Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(UiVertex), 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(1, 2, GlFloat, false, sizeof(UiVertex), 12);
                Rlgl.EnableVertexAttribute(1);
                Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, sizeof(UiVertex), 20);
                Rlgl.EnableVertexAttribute(3);
            }

            Rlgl.UpdateVertexBuffer(vbo, v, vertexBytes, 0);
            int indexBytes = indices.Length * sizeof(ushort);
            if (indexBytes > indexCapacity)
            {
                if (ebo != 0)
                {
                    Rlgl.UnloadVertexBuffer(ebo);
                }

                indexCapacity = Math.Max(indexBytes, indexCapacity * 2);
                ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity, true);
            }

            Rlgl.UpdateVertexBufferElements(ebo, i, indexBytes, 0);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Binds the buffer for the draws that follow.</summary>
    public bool Bind() => vao != 0 && Rlgl.EnableVertexArray(vao);

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> as triangles; the buffer must be bound.</summary>
    public static unsafe void Draw(int first, int count)
    {
        Rlgl.DrawVertexArrayElements(first, count, null);
        DrawCalls.Add();
    }

    public void Dispose()
    {
        if (ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(ebo);
        }

        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
        }

        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
        }

        vao = vbo = ebo = 0;
        vertexCapacity = indexCapacity = 0;
    }
}
