/*
 * Plays the game until a boss fight is crowded, then freezes one frame of it into lists that
 * raylib calls can replay. BuildGame drives the simulation; LoadBare walks the active mesh
 * renderers, particle systems and screen canvases, drops meshes outside the camera's view and
 * sorts the rest into groups by mesh slot and colour. DrawBare replays those lists without reading
 * the scene, so its picture stays still while the game runs on. Group slots index the MeshCache
 * made in LoadBare, so DrawBare is valid only between LoadBare and UnloadBare.
 */
using System.Numerics;
using Bench.Scenarios;
using Desktop.Rendering;
using Content.Autoplay;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Raylib_cs.Color;
using GameColor = Platform.Color;
using GameMesh = Platform.Rendering.Mesh;

namespace Bench.Drawing;

/// <summary>
/// The largest boss level in the thick of its fight: the real "GamePlay" scene with the crowded level of the run
/// scenarios, vehicles on every lane, their gunmen firing, bullets, tracers, particles and the in-run interface, as
/// the window draws it while the game runs on. The bare loops draw the primitives the window drew in one frame (the
/// same parts, seen by the same view at the same detail): instanced per mesh and colour, or one draw per part; the
/// particles as small cubes; the interface as flat rectangles and raylib's own text.
/// </summary>
internal sealed class BossLevelCase : DrawCase
{
    // Long enough in for the road to be full and the fight going.
    private const int CrowdFrames = 60 * 45;
    /// <summary>
    /// The run-up ends at whichever comes first, this many vehicles or CrowdFrames steps: 2,700 at
    /// 1/60 s, or 45 seconds of game time. Vehicles are counted only between batches of CensusEvery
    /// frames, so the crowd may pass this number within a batch.
    /// </summary>
    private const int CrowdVehicles = 10;

    private readonly BareLit lit;
    private readonly List<Group> groups = new();
    private readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Colour)> sparks = new();
    private readonly List<(Rectangle Area, Color Colour)> panels = new();
    private readonly List<(string Text, Vector2 At, int Size, Color Colour)> labels = new();
    private MeshCache? meshes;
    private Camera3D view;
    private Color sky;

    public BossLevelCase(BareLit lit) => this.lit = lit;

    public override string Name => "boss level";

    public override IReadOnlyList<string> BareNames { get; } = new[] { "bare instanced", "bare draw per part" };

    /// <summary>Parts in the bare loops' frame, for the row's note.</summary>
    public int Parts { get; private set; }

    public override void BuildGame()
    {
        RunWorld.Start(seed: 3, capacity: 1);

        // A player who cannot die and does not shoot back, so the whole crowd comes and stays.
        ScriptedPlayer player = ScriptedPlayer.Install(ScriptedPlayer.Style.Idle);
        RunWorld.LoadCrowdedRun(RunWorld.LargestBossLevel(12));
        for (int i = 0; i < CrowdFrames && RunWorld.Count().Vehicles < CrowdVehicles; i += RunWorld.CensusEvery)
        {
            Runtime.Frames(RunWorld.CensusEvery, 1f / 60f);
        }

        _ = player;
    }

    public override void LoadBare()
    {
        meshes = new MeshCache();
        groups.Clear();
        sparks.Clear();
        panels.Clear();
        labels.Clear();
        Parts = 0;
        Camera camera = Camera.Main!;
        var volume = new ViewVolume(camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        view = BareView.Of(camera);
        GameColor bg = camera.BackgroundColor;
        sky = new Color((byte)(bg.r * 255f), (byte)(bg.g * 255f), (byte)(bg.b * 255f), (byte)255);

        // The two spans run in parallel: placements[i] is the transform of all[i].
        MeshRenderer.GetActive(out ReadOnlySpan<MeshRenderer> all, out ReadOnlySpan<Platform.Transform> placements);
        for (int i = 0; i < all.Length; i++)
        {
            all[i].GetDrawState(out GameColor colour, out _);
            if (colour.a <= 0f)
            {
                continue;
            }

            Matrix4x4 world = placements[i].LocalToWorldMatrix;
            GameMesh? shared = all[i].DrawnMesh;
            if (shared == null)
            {
                AddPrimitive(in volume, all[i].Mesh, world, colour);
                continue;
            }

            // A shared mesh can bring its own triangles, its primitive parts, or both; a negative
            // slot leaves its triangles out, while the parts are still added.
            if (shared.HasTriangles && meshes.Slot(shared) is int slot and >= 0)
            {
                Add(in volume, slot, world, colour);
            }

            for (int p = 0; p < shared.Parts.Count; p++)
            {
                // Row-vector order: the part's local transform applies first, then the object's.
                MeshPart part = shared.Parts[p];
                AddPrimitive(in volume, part.Shape, part.Local * world, colour * part.Tint);
            }
        }

        // Particles face the camera, as the window draws them: two triangles each.
        Vector3 right = Mirror(camera.Transform.Right);
        Vector3 up = Mirror(camera.Transform.Up);
        foreach (ParticleSystem system in ParticleEffects.Systems)
        {
            if (!system.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (Particle p in system.Particles)
            {
                // The four corners lie half the particle's size along the camera's right and up; a
                // size or alpha of zero leaves nothing to draw.
                float half = system.SizeOf(p) * 0.5f;
                GameColor c = system.ColorOf(p);
                if (half > 0f && c.a > 0f)
                {
                    Vector3 at = Mirror(p.Position);
                    Vector3 r = right * half;
                    Vector3 u = up * half;
                    sparks.Add((at - r - u, at + r - u, at + r + u, at - r + u, ToRay(c)));
                }
            }
        }

        CollectInterface();
        foreach (Group g in groups)
        {
            g.Matrices = g.Transforms.ToArray();
        }
    }

    public override void DrawBare(int variant)
    {
        Raylib.ClearBackground(sky);
        Raylib.BeginMode3D(view);
        foreach (Group g in groups)
        {
            ref readonly Raylib_cs.Mesh mesh = ref meshes!.Get(g.Slot);
            if (variant == 0)
            {
                // Colour sits in the material, not in the instances, which is why each group holds
                // a single colour.
                BareLit.SetColor(lit.Instanced, g.Colour);
                Raylib.DrawMeshInstanced(mesh, lit.Instanced, g.Matrices, g.Matrices.Length);
            }
            else
            {
                BareLit.SetColor(lit.Plain, g.Colour);
                for (int i = 0; i < g.Matrices.Length; i++)
                {
                    Raylib.DrawMesh(mesh, lit.Plain, g.Matrices[i]);
                }
            }
        }

        foreach ((Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour) in sparks)
        {
            Raylib.DrawTriangle3D(a, c, b, colour);
            Raylib.DrawTriangle3D(a, d, c, colour);
        }

        // The 3D mode has to end first, since panels and labels are in screen pixels. All
        // rectangles go before all text, so labels come out on top whatever order the canvas had.
        Raylib.EndMode3D();
        foreach ((Rectangle area, Color colour) in panels)
        {
            Raylib.DrawRectangleRec(area, colour);
        }

        foreach ((string text, Vector2 at, int size, Color colour) in labels)
        {
            Raylib.DrawText(text, (int)at.X, (int)at.Y, size, colour);
        }
    }

    /// <summary>
    /// Releases the cached meshes and clears the input source, so the next case does not start
    /// under this one's.
    /// </summary>
    public override void UnloadBare()
    {
        meshes?.Dispose();
        meshes = null;
        Input.Source = null;
    }

    /// <summary>
    /// Picks a primitive's detail by its size on screen. The level 0 mesh supplies the bounding
    /// radius for the view test, that radius times the pixels per unit at its depth chooses the
    /// level, and Add is told the test is already done.
    /// </summary>
    private void AddPrimitive(in ViewVolume volume, PrimitiveMesh kind, Matrix4x4 world, GameColor colour)
    {
        int coarse = meshes!.Slot(kind, 0);
        float radius = meshes.Radius(coarse) * Scale(world);
        if (!volume.Contains(world.Translation, radius, out float depth))
        {
            return;
        }

        int level = PrimitiveLod.LevelFor(kind, radius * volume.PixelsPerUnit(depth));
        Add(in volume, level == 0 ? coarse : meshes.Slot(kind, level), world, colour, culled: true);
    }

    /// <summary>
    /// Files one visible mesh under its slot and colour, opening a group when none matches. The
    /// view test runs in the game's own space, before the mirroring; Parts counts only entries that
    /// pass it.
    /// </summary>
    private void Add(in ViewVolume volume, int slot, Matrix4x4 world, GameColor colour, bool culled = false)
    {
        if (!culled && !volume.Contains(world.Translation, meshes!.Radius(slot) * Scale(world), out _))
        {
            return;
        }

        // The game's world is mirrored in Z on its way into raylib's.
        Matrix4x4 m = Matrix4x4.Transpose(world * Matrix4x4.CreateScale(1f, 1f, -1f));
        // Colours are compared after being cut to bytes, so 0.500 and 0.501 both become 127 and
        // share a group.
        Color c = ToRay(colour);
        Group? g = groups.Find(x => x.Slot == slot && x.Colour.R == c.R && x.Colour.G == c.G && x.Colour.B == c.B && x.Colour.A == c.A);
        if (g == null)
        {
            g = new Group(slot, c);
            groups.Add(g);
        }

        g.Transforms.Add(m);
        Parts++;
    }

    // What the screen's canvases drew: each graphic's rectangle in its colour, each label's text.
    private void CollectInterface()
    {
        int height = Raylib.GetScreenHeight();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (Canvas canvas in Canvas.RootCanvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.IsWorldSpace)
            {
                continue;
            }

            foreach (UIDrawItem item in canvas.DrawList)
            {
                Graphic g = item.Graphic;
                g.RectTransform.GetWorldCorners(corners);
                // Corners 0 and 2 are opposite, low and high, with y counted up from the bottom;
                // raylib counts down, so on a 960-pixel screen a graphic from y 900 to 940 gets
                // top 960 - 940 = 20 and height 40.
                Vector2 low = canvas.WorldToScreenPoint(corners[0]);
                Vector2 high = canvas.WorldToScreenPoint(corners[2]);
                Color colour = ToRay(g.Color with { a = g.Color.a * item.Alpha });
                if (g is TextGraphic text)
                {
                    // Sizes below 8 pixels are raised to 8: 24 units at scale 0.5 gives 12, but 10
                    // units would give 5 and becomes 8.
                    int size = Math.Max(8, (int)(text.FontSize * canvas.ScaleFactor));
                    labels.Add((text.Text, new Vector2(low.X, height - high.Y), size, colour));
                }
                else
                {
                    panels.Add((new Rectangle(low.X, height - high.Y, high.X - low.X, high.Y - low.Y), colour));
                }
            }
        }
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Takes the longest of the three axis rows, so a bounding radius still covers a mesh stretched
    /// unevenly: a scale of (1, 3, 2) gives 3.
    /// </summary>
    private static float Scale(in Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>
    /// Clamping first keeps the byte cast in range when a channel goes past 1, as 1.2 gives 255;
    /// fractions are cut, so 0.5 gives 127.
    /// </summary>
    private static Color ToRay(GameColor c) => new(
        (byte)Math.Clamp(c.r * 255f, 0f, 255f),
        (byte)Math.Clamp(c.g * 255f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f, 0f, 255f),
        (byte)Math.Clamp(c.a * 255f, 0f, 255f));

    /// <summary>
    /// Transforms grows while LoadBare collects; Matrices stays empty until LoadBare copies the
    /// finished list into it, which keeps that copying out of the timed DrawBare.
    /// </summary>
    private sealed class Group
    {
        public Group(int slot, Color colour)
        {
            Slot = slot;
            Colour = colour;
        }

        public int Slot { get; }

        public Color Colour { get; }

        public List<Matrix4x4> Transforms { get; } = new();

        public Matrix4x4[] Matrices { get; set; } = Array.Empty<Matrix4x4>();
    }
}
