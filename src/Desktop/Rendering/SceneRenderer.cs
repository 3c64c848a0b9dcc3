using System.Numerics;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using GameColor = Platform.Color;
using GameTexture = Platform.UI.Texture2D;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using RayColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Transform = Platform.Transform;

namespace Desktop.Rendering;

/// <summary>
/// Draws every active <see cref="MeshRenderer"/> through <see cref="Camera.Main"/>, mirrored into raylib's
/// space by <see cref="WorldView"/>; the mirror flips triangle winding, which the face-culling choice per
/// draw takes back.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly Vector3 SkyAmbient = new(0.36f, 0.38f, 0.42f);
    private static readonly Vector3 GroundAmbient = new(0.16f, 0.15f, 0.14f);

    // A light of intensity 1 plus the ambient should just reach full brightness on a face turned to it.
    private const float DirectScale = 0.72f;

    private readonly MeshCache meshes = new();
    private readonly LitShader shader = new();
    private readonly EffectRenderer effects = new();
    private readonly TextureCache textures = new();
    private Material material;
    private Texture2D defaultTexture;
    private static readonly Comparison<SpriteItem> SpriteOrder = CompareSprites;

    private DrawItem[] items = new DrawItem[256];
    private SpriteItem[] sprites = new SpriteItem[64];

    public SceneRenderer()
    {
        material = Raylib.LoadMaterialDefault();
        defaultTexture = GetAlbedo(material);
        if (shader.IsLit)
        {
            material.Shader = shader.Shader;
        }
        else
        {
            Log.Warning("The lighting shader did not compile; drawing without light.");
        }
    }

    /// <summary>Objects drawn in the last frame, after culling.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Clears to the camera's background and draws the scene; without a camera, clears to black.</summary>
    public void Draw(int width, int height)
    {
        Camera? camera = Camera.Main;
        if (camera == null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(RayColor.Black);
            DrawnLastFrame = 0;
            return;
        }

        Raylib.ClearBackground(ToRay(camera.BackgroundColor with { a = 1f }));
        float aspect = (float)width / height;
        var view = new ViewVolume(camera, aspect);

        int count = Collect(in view);
        items.AsSpan(0, count).Sort(DrawOrder.Comparison);

        WorldView.Begin(camera, in view);
        ApplyLight();

        int cullFace = CullBack;
        bool depthWrites = true;
        for (int i = 0; i < count; i++)
        {
            ref DrawItem item = ref items[i];
            if (item.Transparent == depthWrites)
            {
                depthWrites = !item.Transparent;
                if (depthWrites)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }
            }

            // A model matrix with a positive determinant becomes a mirror image after the Z flip.
            int wanted = item.World.GetDeterminant() > 0f ? CullFront : CullBack;
            if (wanted != cullFace)
            {
                cullFace = wanted;
                Rlgl.SetCullFace(cullFace);
            }

            SetColor(item.Color);
            SetTexture(item.Texture);
            ref readonly Mesh mesh = ref meshes.Get(item.Slot);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(item.World * WorldView.MirrorZ));
        }

        if (cullFace != CullBack)
        {
            Rlgl.SetCullFace(CullBack);
        }

        if (!depthWrites)
        {
            Rlgl.EnableDepthMask();
        }

        SetTexture(null);
        DrawSprites(in view);
        effects.Draw(camera);
        DrawDebugLines();
        Raylib.EndMode3D();
        DrawnLastFrame = count;
    }

    private int Collect(in ViewVolume view)
    {
        IReadOnlyList<MeshRenderer> all = MeshRenderer.ActiveRenderers;
        if (items.Length < all.Count)
        {
            Array.Resize(ref items, Math.Max(all.Count, items.Length * 2));
        }

        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            GameColor color = r.Color;
            if (color.a <= 0f)
            {
                continue;
            }

            // Flat colours stay the default: only a material with a main texture draws one.
            GameTexture? texture = (r.SharedMaterial ?? MeshRenderer.DefaultMaterial).MainTexture;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            Platform.Rendering.Mesh? shared = r.DrawnMesh;
            if (shared == null)
            {
                AddItem(ref count, in view, world, meshes.Slot(r.Mesh), color, texture, r.SortingOrder, i);
                continue;
            }

            if (shared.HasTriangles)
            {
                int slot = meshes.Slot(shared);
                if (slot >= 0)
                {
                    AddItem(ref count, in view, world, slot, color, texture, r.SortingOrder, i);
                }
            }

            // The primitives of the mesh: one draw per part, tinted on top of the material.
            for (int p = 0; p < shared.Parts.Count; p++)
            {
                MeshPart part = shared.Parts[p];
                AddItem(ref count, in view, part.Local * world, meshes.Slot(part.Shape), color * part.Tint, texture, r.SortingOrder, i);
            }
        }

        return count;
    }

    private void AddItem(ref int count, in ViewVolume view, Matrix4x4 world, int slot, GameColor color, GameTexture? texture, int sortingOrder, int sequence)
    {
        float radius = meshes.Radius(slot) * MaxAxisScale(in world);
        if (!view.Contains(world.Translation, radius, out float depth))
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = new DrawItem
        {
            World = world,
            Slot = slot,
            Color = color,
            Texture = texture,
            SortingOrder = sortingOrder,
            Transparent = color.a < 1f,
            Depth = depth,
            Sequence = sequence,
        };
    }

    // Unlit quads after the meshes, tested against their depth but writing none: by sorting order, far to near.
    private void DrawSprites(in ViewVolume view)
    {
        IReadOnlyList<SpriteRenderer> all = SpriteRenderer.ActiveRenderers;
        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            SpriteRenderer r = all[i];
            Platform.UI.Sprite? sprite = r.Sprite;
            if (sprite == null || r.Color.a <= 0f)
            {
                continue;
            }

            Rect local = r.LocalRect;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            float radius = local.Size.Length() * 0.5f * MaxAxisScale(in world);
            Vector3 centre = Vector3.Transform(new Vector3(local.Center, 0f), world);
            if (!view.Contains(centre, radius, out float depth))
            {
                continue;
            }

            if (count == sprites.Length)
            {
                Array.Resize(ref sprites, sprites.Length * 2);
            }

            sprites[count++] = new SpriteItem { Renderer = r, World = world, Depth = depth, SortingOrder = r.SortingOrder, Sequence = i };
        }

        if (count == 0)
        {
            return;
        }

        sprites.AsSpan(0, count).Sort(SpriteOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            DrawSprite(in sprites[i]);
            sprites[i].Renderer = null!;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(in SpriteItem item)
    {
        SpriteRenderer r = item.Renderer;
        Platform.UI.Sprite sprite = r.Sprite!;
        Rect q = r.LocalRect;
        Vector4 uv = sprite.OuterUV;
        float u0 = r.FlipX ? uv.Z : uv.X, u1 = r.FlipX ? uv.X : uv.Z;
        float v0 = r.FlipY ? uv.W : uv.Y, v1 = r.FlipY ? uv.Y : uv.W;
        RayColor c = ToRay(r.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textures.Get(sprite.Texture ?? Platform.UI.Texture2D.WhiteTexture).Id);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        SpriteCorner(item.World, q.XMin, q.YMin, u0, v0);
        SpriteCorner(item.World, q.XMax, q.YMin, u1, v0);
        SpriteCorner(item.World, q.XMax, q.YMax, u1, v1);
        SpriteCorner(item.World, q.XMin, q.YMax, u0, v1);
        Rlgl.End();
    }

    private static void SpriteCorner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Vector3 m = WorldView.Mirror(Vector3.Transform(new Vector3(x, y, 0f), world));
        Rlgl.Vertex3f(m.X, m.Y, m.Z);
    }

    // Depth-tested lines first, then those drawn over everything.
    private static void DrawDebugLines()
    {
        IReadOnlyList<DebugLine> lines = Platform.Debug.ActiveLines;
        if (lines.Count == 0)
        {
            return;
        }

        for (int pass = 0; pass < 2; pass++)
        {
            bool depthTest = pass == 0;
            if (!depthTest)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }

            for (int i = 0; i < lines.Count; i++)
            {
                DebugLine l = lines[i];
                if (l.DepthTest == depthTest)
                {
                    Raylib.DrawLine3D(WorldView.Mirror(l.Start), WorldView.Mirror(l.End), ToRay(l.Color));
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static int CompareSprites(SpriteItem x, SpriteItem y)
    {
        int c = x.SortingOrder.CompareTo(y.SortingOrder);
        if (c != 0)
        {
            return c;
        }

        c = y.Depth.CompareTo(x.Depth);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }

    private void ApplyLight()
    {
        Light? sun = Light.Sun;
        Vector3 direction = DefaultSunDirection;
        Vector3 color = new(1f, 0.98f, 0.94f);
        if (sun != null)
        {
            direction = sun.Transform.Forward;
            color = new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * MathF.Max(0f, sun.Intensity);
        }

        shader.SetLight(WorldView.Mirror(direction), color * DirectScale, SkyAmbient, GroundAmbient);
    }

    private unsafe void SetColor(GameColor color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRay(color);

    private unsafe void SetTexture(GameTexture? texture)
    {
        Texture2D gpu = texture == null ? defaultTexture : textures.Get(texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu;
    }

    private static RayColor ToRay(GameColor c)
    {
        Color32 b = c;
        return new RayColor(b.r, b.g, b.b, b.a);
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static unsafe Texture2D GetAlbedo(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Texture;

    public void Dispose()
    {
        SetTexture(null);
        textures.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }

    private struct SpriteItem
    {
        public SpriteRenderer Renderer;
        public Matrix4x4 World;
        public float Depth;
        public int SortingOrder;
        public int Sequence;
    }

    private struct DrawItem
    {
        public Matrix4x4 World;
        public int Slot;
        public GameColor Color;
        public GameTexture? Texture;
        public int SortingOrder;
        public bool Transparent;
        public float Depth;
        public int Sequence;
    }

    /// <summary>Opaque first, near to far; then see-through ones by sorting order, far to near.</summary>
    private static class DrawOrder
    {
        // A cached delegate: sorting through an IComparer would make a new one every frame.
        public static readonly Comparison<DrawItem> Comparison = Compare;

        private static int Compare(DrawItem x, DrawItem y)
        {
            if (x.Transparent != y.Transparent)
            {
                return x.Transparent ? 1 : -1;
            }

            int c = x.SortingOrder.CompareTo(y.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            c = x.Transparent ? y.Depth.CompareTo(x.Depth) : x.Depth.CompareTo(y.Depth);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
