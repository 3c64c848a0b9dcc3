using System.Numerics;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using GameColor = Platform.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws particle systems as camera-facing squares and trails as camera-facing strips, unlit and
/// see-through, after the meshes. Like the meshes, every vertex is mirrored in Z on the way out.
/// </summary>
internal sealed class EffectRenderer
{
    // Quads per batch check: well inside raylib's default batch.
    private const int Chunk = 1024;

    private readonly List<ParticleSystem> systems = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly Comparison<ParticleSystem> bySystemOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private readonly Comparison<TrailRenderer> byTrailOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);

    /// <summary>Quads drawn in the last frame.</summary>
    public int QuadsLastFrame { get; private set; }

    public void Draw(Platform.Rendering.Camera camera)
    {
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

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (TrailRenderer t in trails)
        {
            DrawTrail(t, eye);
        }

        foreach (ParticleSystem p in systems)
        {
            DrawParticles(p, right, up);
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> particles = system.Particles;
        for (int start = 0; start < particles.Length; start += Chunk)
        {
            int end = Math.Min(particles.Length, start + Chunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref readonly Particle p = ref particles[i];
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
                SetColor(c);
                Vertex(p.Position - r - u);
                Vertex(p.Position + r - u);
                Vertex(p.Position + r + u);
                Vertex(p.Position - r + u);
                QuadsLastFrame++;
            }

            Rlgl.End();
        }
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PositionCount;
        Rlgl.CheckRenderBatchLimit((n - 1) * 4);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 a = trail.GetPosition(0);
        float ageA = trail.AgeOf(0);
        Vector3 sideA = Side(a, trail.GetPosition(1), eye) * (trail.WidthAt(ageA) * 0.5f);
        for (int i = 1; i < n; i++)
        {
            Vector3 b = trail.GetPosition(i);
            float ageB = trail.AgeOf(i);
            Vector3 sideB = Side(a, b, eye) * (trail.WidthAt(ageB) * 0.5f);
            GameColor ca = trail.ColorAt(ageA);
            GameColor cb = trail.ColorAt(ageB);
            SetColor(ca);
            Vertex(a - sideA);
            Vertex(a + sideA);
            SetColor(cb);
            Vertex(b + sideB);
            Vertex(b - sideB);
            QuadsLastFrame++;
            a = b;
            ageA = ageB;
            sideA = sideB;
        }

        Rlgl.End();
    }

    // Across the strip and across the line of sight, so the ribbon faces the camera.
    private static Vector3 Side(Vector3 from, Vector3 to, Vector3 eye)
    {
        Vector3 along = to - from;
        Vector3 side = Vector3.Cross(along, eye - from);
        float len = side.Length();
        return len > 1e-6f ? side / len : Vector3.UnitX;
    }

    private static void SetColor(GameColor c)
    {
        Color32 b = c;
        Rlgl.Color4ub(b.r, b.g, b.b, b.a);
    }

    private static void Vertex(Vector3 v)
    {
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(v.X, v.Y, -v.Z);
    }
}
