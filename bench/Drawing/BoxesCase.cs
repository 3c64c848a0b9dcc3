/*
 * Lays out a seeded grid of turned, coloured boxes as separate scene objects, and copies their
 * matrices and colours for plain raylib loops to draw. BuildGame fills the boxes list, LoadBare
 * reads it once the world stands, and DrawBare uses only the copies. BareView, also used by the
 * boss level, turns the game camera into raylib's by the same Z mirroring as the box matrices, so
 * both stay in one space.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Raylib_cs.Color;
using GameColor = Platform.Color;

namespace Bench.Drawing;

/// <summary>
/// N lit boxes of many colours on a field in front of the camera, each its own object. The bare loops draw the
/// same boxes at the same places: one instanced raylib draw, and one raylib draw per box.
/// </summary>
internal sealed class BoxesCase : DrawCase
{
    private readonly int count;
    private readonly BareLit lit;
    private readonly List<MeshRenderer> boxes = new();
    private Matrix4x4[] transforms = Array.Empty<Matrix4x4>();
    private Color[] colors = Array.Empty<Color>();
    private Raylib_cs.Mesh cube;
    private Camera3D view;

    public BoxesCase(int count, BareLit lit)
    {
        this.count = count;
        this.lit = lit;
    }

    public override string Name => $"{count:N0} boxes";

    public override IReadOnlyList<string> BareNames { get; } = new[] { "bare instanced", "bare draw per box" };

    public override void BuildGame()
    {
        boxes.Clear();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new GameColor(0.45f, 0.62f, 0.85f);
        cameraObject.Transform.Position = new Vector3(0f, 22f, -14f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 14f));
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);

        // A field that fills the view: columns across, rows away from the camera.
        int columns = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count * 0.45f)));
        // For 100 boxes: round(sqrt(45)) = 7 columns, 15 rows after rounding up, and spacing 30 /
        // max(7, 12) = 2.5. At least one column is kept so that this division holds.
        int rows = (count + columns - 1) / columns;
        float spacing = 30f / Math.Max(columns, rows * 0.8f);
        // Seeding with the count gives each field size the same turns and colours on every run.
        var random = new System.Random(count);
        for (int i = 0; i < count; i++)
        {
            int c = i % columns, r = i / columns;
            var o = new SceneObject("Box " + i);
            o.Transform.Position = new Vector3((c - (columns - 1) * 0.5f) * spacing, 0.5f * spacing, r * spacing * 1.1f);
            o.Transform.Rotation = MathUtil.Euler(0f, random.Next(0, 90), 0f);
            o.Transform.LocalScale = new Vector3(spacing * 0.6f);
            MeshRenderer m = o.AddComponent<MeshRenderer>();
            m.Mesh = PrimitiveMesh.Box;
            m.Color = new GameColor(0.3f + 0.7f * (float)random.NextDouble(), 0.3f + 0.7f * (float)random.NextDouble(), 0.3f + 0.7f * (float)random.NextDouble());
            boxes.Add(m);
        }
    }

    public override void LoadBare()
    {
        cube = Raylib.GenMeshCube(1f, 1f, 1f);
        transforms = new Matrix4x4[boxes.Count];
        colors = new Color[boxes.Count];
        // System.Numerics keeps translation in the fourth row and raylib reads it from the fourth
        // column, hence the transpose after mirroring.
        for (int i = 0; i < boxes.Count; i++)
        {
            // The game's world is mirrored in Z on its way into raylib's.
            transforms[i] = Matrix4x4.Transpose(boxes[i].Transform.LocalToWorldMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));
            Color32 c = boxes[i].Color;
            colors[i] = new Color(c.r, c.g, c.b, c.a);
        }

        view = BareView.Of(Camera.Main!);
    }

    public override void DrawBare(int variant)
    {
        // The camera's background from BuildGame in bytes: 0.45, 0.62 and 0.85 times 255 round to
        // 115, 158 and 217.
        Raylib.ClearBackground(new Color(115, 158, 217, 255));
        Raylib.BeginMode3D(view);
        if (variant == 0)
        {
            // The instanced shader has one colour per draw, so here the whole field takes the
            // first box's colour, unlike the loop below; at least one box is needed.
            BareLit.SetColor(lit.Instanced, colors[0]);
            Raylib.DrawMeshInstanced(cube, lit.Instanced, transforms, transforms.Length);
        }
        else
        {
            for (int i = 0; i < transforms.Length; i++)
            {
                BareLit.SetColor(lit.Plain, colors[i]);
                Raylib.DrawMesh(cube, lit.Plain, transforms[i]);
            }
        }

        Raylib.EndMode3D();
    }

    public override void UnloadBare() => Raylib.UnloadMesh(cube);
}

/// <summary>The raylib camera that looks where the game's camera looks.</summary>
internal static class BareView
{
    public static Camera3D Of(Camera camera)
    {
        static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
        Platform.Transform t = camera.Transform;
        // The target lies one unit along the forward direction; a camera at (0, 22, -14) moves to
        // (0, 22, 14).
        return new Camera3D(Mirror(t.Position), Mirror(t.Position + t.Forward), Mirror(t.Up), camera.FieldOfView, CameraProjection.Perspective);
    }
}
