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
    private DrawItem[] items = new DrawItem[256];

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

        effects.Draw(camera);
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
