/*
 * Gathers live particles and trails each frame into one CPU vertex array of quads, then uploads
 * and draws them. Draw filters and sorts the sources, and AddTrail and AddParticles turn them into
 * quads through Quad, which appends to the shared array and advances the quad counter. Flush then
 * cuts that array into pages, each with its own GPU buffer but the same index list. Trails go in
 * before particles, so sorting orders are compared only within each kind. The lists, arrays and
 * pages are kept between frames for reuse.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using GameColor = Platform.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws particle systems as camera-facing squares and trails as camera-facing strips, unlit and see-through,
/// after the meshes: all of them written into one vertex buffer a frame and drawn in one call (more only past
/// what one buffer indexes). Like the meshes, every vertex is mirrored in Z on the way out.
/// </summary>
internal sealed class EffectRenderer : IDisposable
{
    private const int QuadsPerPage = UiVertexBuffer.MaxVertices / 4;

    private readonly List<ParticleSystem> systems = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly Comparison<ParticleSystem> bySystemOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private readonly Comparison<TrailRenderer> byTrailOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private readonly UiPrograms programs = new();
    /// <summary>
    /// Grows on demand in Flush and is reused in later frames; Dispose releases the buffers.
    /// </summary>
    private readonly List<UiVertexBuffer> pages = new();
    private UiVertex[] vertices = new UiVertex[1024];
    private ushort[] indices = new ushort[QuadsPerPage * 6];
    private int quads;

    public EffectRenderer()
    {
        // Every page holds whole quads, so one index list serves them all.
        for (int q = 0; q < QuadsPerPage; q++)
        {
            // Two triangles share the diagonal from corner 0 to corner 2: quad 1 gives v = 4, i =
            // 6 and indices 4, 5, 6, 6, 7, 4.
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)(v + 2);
            indices[i + 4] = (ushort)(v + 3);
            indices[i + 5] = (ushort)v;
        }
    }

    /// <summary>Quads drawn in the last frame.</summary>
    public int QuadsLastFrame { get; private set; }

    /// <summary>Draws inside raylib's 3D mode, after the meshes.</summary>
    public void Draw(Platform.Rendering.Camera camera)
    {
        // Reset before the early return, so a frame with no effects reports zero.
        QuadsLastFrame = 0;
        IReadOnlyList<ParticleSystem> allSystems = ParticleEffects.Systems;
        IReadOnlyList<TrailRenderer> allTrails = ParticleEffects.Trails;
        if (allSystems.Count == 0 && allTrails.Count == 0)
        {
            return;
        }

        systems.Clear();
        for (int i = 0; i < allSystems.Count; i++)
        {
            if (allSystems[i].ParticleCount > 0 && allSystems[i].IsActiveAndEnabled)
            {
                systems.Add(allSystems[i]);
            }
        }

        trails.Clear();
        for (int i = 0; i < allTrails.Count; i++)
        {
            // A strip needs two points, and AddTrail reads positions 0 and 1 without checking.
            if (allTrails[i].PositionCount > 1 && allTrails[i].IsActiveAndEnabled)
            {
                trails.Add(allTrails[i]);
            }
        }

        systems.Sort(bySystemOrder);
        trails.Sort(byTrailOrder);

        Platform.Transform ct = camera.Transform;
        Vector3 right = ct.Right;
        Vector3 up = ct.Up;
        Vector3 eye = ct.Position;
        quads = 0;
        foreach (TrailRenderer t in trails)
        {
            AddTrail(t, eye);
        }

        foreach (ParticleSystem p in systems)
        {
            AddParticles(p, right, up);
        }

        QuadsLastFrame = quads;
        if (quads > 0)
        {
            Flush();
        }
    }

    private void Flush()
    {
        // Draws what raylib has batched so far, before the state changes below could affect it.
        Rlgl.DrawRenderBatchActive();
        // Mirroring in Z reverses the winding, and a strip's winding also depends on its
        // direction, so both faces must draw.
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, see-through quads do not hide the ones drawn after them.
        Rlgl.DisableDepthMask();
        programs.Begin();
        programs.Use(UiProgram.Plain);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        for (int first = 0, page = 0; first < quads; first += QuadsPerPage, page++)
        {
            int count = Math.Min(QuadsPerPage, quads - first);
            if (pages.Count <= page)
            {
                pages.Add(new UiVertexBuffer());
            }

            UiVertexBuffer b = pages[page];
            // Indices restart at 0 on each page because the vertex slice starts at that page's
            // first quad. One quad more than QuadsPerPage gives a full page, then a page with
            // count 1.
            b.Upload(vertices.AsSpan(first * 4, count * 4), indices.AsSpan(0, count * 6));
            if (b.Bind())
            {
                UiVertexBuffer.Draw(0, count * 6);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        programs.End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void AddParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            // Half the size, since the corners lie this far either side of the centre: size 2
            // spans -1 to +1 along right and up.
            float half = system.SizeOf(p) * 0.5f;
            if (half <= 0f)
            {
                continue;
            }

            GameColor c = system.ColorOf(p);
            if (c.a <= 0f)
            {
                continue;
            }

            Vector3 r = right * half;
            Vector3 u = up * half;
            uint color = Pack(c);
            Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, color, color);
        }
    }

    /// <summary>
    /// Turns n points into n - 1 quads. Each quad starts from the previous one's end point, side
    /// and age, so neighbours share an edge and colour and width run on without a gap.
    /// </summary>
    private void AddTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PositionCount;
        Vector3 a = trail.GetPosition(0);
        float ageA = trail.AgeOf(0);
        // The first point has no segment before it, so it borrows the direction of the one after
        // it.
        Vector3 sideA = Side(a, trail.GetPosition(1), eye) * (trail.WidthAt(ageA) * 0.5f);
        for (int i = 1; i < n; i++)
        {
            Vector3 b = trail.GetPosition(i);
            float ageB = trail.AgeOf(i);
            Vector3 sideB = Side(a, b, eye) * (trail.WidthAt(ageB) * 0.5f);
            Quad(a - sideA, a + sideA, b + sideB, b - sideB, Pack(trail.ColorAt(ageA)), Pack(trail.ColorAt(ageB)));
            a = b;
            ageA = ageB;
            sideA = sideB;
        }
    }

    // Corners in order around the quad; the first two take the first colour, the others the second.
    private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, uint first, uint second)
    {
        int v = quads * 4;
        // The array starts at 1024 vertices, or 256 quads; the 257th has v = 1024 and doubles it
        // to 2048. Resizing keeps the quads already written.
        if (v + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        // The middle of raylib's default texture, a single white pixel, so the texture adds no
        // tint to the vertex colour.
        var uv = new Vector2(0.5f, 0.5f);
        vertices[v] = new UiVertex(WorldView.Mirror(p0), uv, first);
        vertices[v + 1] = new UiVertex(WorldView.Mirror(p1), uv, first);
        vertices[v + 2] = new UiVertex(WorldView.Mirror(p2), uv, second);
        vertices[v + 3] = new UiVertex(WorldView.Mirror(p3), uv, second);
        quads++;
    }

    // Across the strip and across the line of sight, so the ribbon faces the camera.
    private static Vector3 Side(Vector3 from, Vector3 to, Vector3 eye)
    {
        Vector3 along = to - from;
        Vector3 side = Vector3.Cross(along, eye - from);
        float len = side.Length();
        // The cross product vanishes when the points coincide or the segment points straight at
        // the eye; a fixed axis then avoids dividing by zero.
        return len > 1e-6f ? side / len : Vector3.UnitX;
    }

    private static uint Pack(GameColor c)
    {
        Color32 b = c;
        // Red lands in the lowest byte and alpha in the highest: r 255, g 128, b 0, a 255 packs to
        // 0xFF0080FF.
        return (uint)(b.r | (b.g << 8) | (b.b << 16) | (b.a << 24));
    }

    public void Dispose()
    {
        foreach (UiVertexBuffer b in pages)
        {
            b.Dispose();
        }

        pages.Clear();
        programs.Dispose();
    }
}
