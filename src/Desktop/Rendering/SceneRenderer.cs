/*
 * Gathers what the main camera sees into reusable arrays and draws it in layers: meshes, sprites,
 * effects, then debug lines. Collect turns renderers, mesh parts and static batches into draw
 * items with matrices already mirrored for raylib. DrawInstanced sorts these items, uploads one
 * buffer of instance data for the frame and issues a draw for each run of equal neighbours;
 * DrawUnlit replaces it when the lighting programs are unusable. The layers share GL state such as
 * culling, depth writes and the bound program, so each step puts back what it changed before the
 * next begins.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using GameColor = Platform.Color;
using GameTexture = Platform.UI.Texture2D;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using RayColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Draws every active <see cref="MeshRenderer"/> and static batch seen by <see cref="Camera.Main"/>, mirrored
/// into raylib's space by <see cref="WorldView"/>: objects outside the view are left out, round primitives are
/// drawn at the detail their size on screen needs, and the copies of one mesh with one texture and one facing
/// are drawn in one instanced call. The mirror flips triangle winding, which the face-culling choice per draw
/// takes back.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// These are rlgl's own face numbers as SetCullFace takes them, not GL enum values.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly Vector3 SkyAmbient = new(0.36f, 0.38f, 0.42f);
    private static readonly Vector3 GroundAmbient = new(0.16f, 0.15f, 0.14f);

    // A light of intensity 1 plus the ambient should just reach full brightness on a face turned to it.
    private const float DirectScale = 0.72f;

    private readonly MeshCache meshes = new();
    private readonly LitShader shader = new();
    private readonly EffectRenderer effects = new();
    private readonly TextureCache textures = new();
    private readonly List<StaticBatch> batches = new();
    /// <summary>
    /// Held as a field so that the sort doesn't create a delegate each frame; it is bound to this
    /// instance because the comparison reads items.
    /// </summary>
    private readonly Comparison<int> seeThroughOrder;
    /// <summary>
    /// Doubles as the mark of an untextured item, which selects the plain program.
    /// </summary>
    private readonly uint whiteTexture;
    private Material fallback;
    private static readonly Comparison<SpriteItem> SpriteOrder = CompareSprites;

    /// <summary>
    /// Scratch arrays kept between frames. They only grow, and only the first count elements belong
    /// to the current frame.
    /// </summary>
    private DrawItem[] items = new DrawItem[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private Instance[] instances = new Instance[256];
    private SpriteItem[] sprites = new SpriteItem[64];
    private uint instanceBuffer;
    /// <summary>
    /// In bytes, not in instances.
    /// </summary>
    private int instanceCapacity;

    public SceneRenderer()
    {
        fallback = Raylib.LoadMaterialDefault();
        whiteTexture = Rlgl.GetTextureIdDefault();
        seeThroughOrder = CompareSeeThrough;
        if (!shader.IsLit)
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
        var view = new ViewVolume(camera, width, height);
        int count = Collect(in view);
        WorldView.Begin(camera, in view);
        if (shader.IsLit)
        {
            DrawInstanced(count);
        }
        else
        {
            DrawUnlit(count);
        }

        DrawSprites(in view);
        effects.Draw(camera);
        DrawDebugLines();
        Raylib.EndMode3D();
        // Counts draw items, so a mesh with triangles and two visible parts adds three; sprites,
        // effects and lines are not included.
        DrawnLastFrame = count;
    }

    /// <summary>
    /// Fills items from the start and returns how many are in use. The two spans run in parallel:
    /// placements[i] belongs to all[i].
    /// </summary>
    private int Collect(in ViewVolume view)
    {
        MeshRenderer.GetActive(out ReadOnlySpan<MeshRenderer> all, out ReadOnlySpan<Platform.Transform> placements);
        int count = 0;
        for (int i = 0; i < all.Length; i++)
        {
            MeshRenderer r = all[i];

            // Flat colours stay the default: only a material with a main texture draws one.
            r.GetDrawState(out GameColor color, out GameTexture? texture);
            if (color.a <= 0f)
            {
                continue;
            }

            // A renderer that Offer accepts gets no item of its own; the batches fetched after the
            // loop are drawn instead, so the offers must come before Prepare.
            if (r.IsStaticallyBatched && StaticBatching.Offer(r, color, texture))
            {
                continue;
            }

            Matrix4x4 world = placements[i].LocalToWorldMatrix;
            Platform.Rendering.Mesh? shared = r.DrawnMesh;
            if (shared == null)
            {
                AddPrimitive(ref count, in view, r.Mesh, world, color, texture, r.SortingOrder, i);
                continue;
            }

            // Triangles and parts are not alternatives: a mesh that has both contributes both.
            if (shared.HasTriangles)
            {
                int slot = meshes.Slot(shared);
                if (slot >= 0)
                {
                    AddItem(ref count, in view, world, slot, color, texture, r.SortingOrder, i);
                }
            }

            // The primitives of the mesh, tinted on top of the material.
            for (int p = 0; p < shared.Parts.Count; p++)
            {
                MeshPart part = shared.Parts[p];
                // Vectors are rows here, so the product applies the part's local placement first
                // and the object's world matrix second.
                AddPrimitive(ref count, in view, part.Shape, part.Local * world, color * part.Tint, texture, r.SortingOrder, i);
            }
        }

        StaticBatching.Prepare(batches);
        for (int b = 0; b < batches.Count; b++)
        {
            StaticBatch batch = batches[b];
            int slot = meshes.Slot(batch.Mesh);
            if (slot >= 0)
            {
                // Batches are numbered on from the last renderer, which places them after the
                // renderers when sorting order and depth are equal.
                AddItem(ref count, in view, batch.LocalToWorld, slot, batch.Color, batch.Texture, 0, all.Length + b);
            }
        }

        // Emptied so that the list holds on to no batch between frames.
        batches.Clear();
        return count;
    }

    /// <summary>
    /// Level 0 supplies the bounding radius, both for culling and for choosing the level to draw,
    /// so its mesh is uploaded even when another level is shown. A radius of 0.5 scaled by 2, at
    /// 100 pixels per unit, passes 100 to LevelFor.
    /// </summary>
    private void AddPrimitive(ref int count, in ViewVolume view, PrimitiveMesh kind, in Matrix4x4 world, in GameColor color, GameTexture? texture, int sortingOrder, int sequence)
    {
        int coarse = meshes.Slot(kind, 0);
        float radius = meshes.Radius(coarse) * MaxAxisScale(in world);
        if (!view.Contains(world.Translation, radius, out float depth))
        {
            return;
        }

        int level = PrimitiveLod.LevelFor(kind, radius * view.PixelsPerUnit(depth));
        Push(ref count, world, level == 0 ? coarse : meshes.Slot(kind, level), color, texture, sortingOrder, sequence, depth);
    }

    /// <summary>
    /// For meshes with a single level of detail: culls by the bounding sphere about the object's
    /// origin and pushes what remains.
    /// </summary>
    private void AddItem(ref int count, in ViewVolume view, in Matrix4x4 world, int slot, in GameColor color, GameTexture? texture, int sortingOrder, int sequence)
    {
        float radius = meshes.Radius(slot) * MaxAxisScale(in world);
        if (view.Contains(world.Translation, radius, out float depth))
        {
            Push(ref count, world, slot, color, texture, sortingOrder, sequence, depth);
        }
    }

    private void Push(ref int count, in Matrix4x4 placement, int slot, in GameColor color, GameTexture? texture, int sortingOrder, int sequence, float depth)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        // Into raylib's space: the mirror in Z negates the matrix's third column.
        Matrix4x4 world = placement;
        // The third column yields the output Z of a row vector, translation included: an object at
        // Z = 5 ends up at Z = -5.
        world.M13 = -world.M13;
        world.M23 = -world.M23;
        world.M33 = -world.M33;
        world.M43 = -world.M43;
        // The colour is packed with red in the lowest byte, so opaque red becomes 0xFF0000FF; on a
        // little-endian machine that lies in memory as r, g, b, a, the order the vertex attribute
        // reads. Transparency is judged on the byte too: an alpha of 254 already counts as
        // see-through.
        Color32 c = color;
        items[count++] = new DrawItem
        {
            World = world,
            Slot = slot,
            Color = (uint)(c.r | (c.g << 8) | (c.b << 16) | (c.a << 24)),
            Texture = texture == null ? whiteTexture : textures.Get(texture).Id,
            SortingOrder = sortingOrder,
            Transparent = c.a < 255,

            // The flip in Z turns an unmirrored object's triangles round: its front faces are the ones to cull.
            FlipsWinding = Determinant3(in world) < 0f,
            Depth = depth,
            Sequence = sequence,
        };
    }

    /// <summary>Opaque copies grouped by mesh, texture and facing; then see-through ones by sorting order, far to near.</summary>
    private unsafe void DrawInstanced(int count)
    {
        if (count == 0)
        {
            return;
        }

        // The three arrays are sized to items, not to count, so they grow only when items has
        // grown.
        if (keys.Length < count)
        {
            keys = new long[items.Length];
            order = new int[items.Length];
            instances = new Instance[items.Length];
        }

        int opaque = 0;
        for (int i = 0; i < count; i++)
        {
            ref DrawItem item = ref items[i];
            if (!item.Transparent)
            {
                // Keys and indices are filled together, and the sort moves them as pairs. Only
                // opaque items get a key, as the depth test makes their drawing order irrelevant
                // to the picture.
                keys[opaque] = GroupKey(in item);
                order[opaque++] = i;
            }
        }

        Array.Sort(keys, order, 0, opaque);
        int seeThrough = opaque;
        for (int i = 0; i < count; i++)
        {
            if (items[i].Transparent)
            {
                // See-through indices go behind the opaque ones, so order holds both groups with
                // the border at opaque.
                order[seeThrough++] = i;
            }
        }

        order.AsSpan(opaque, count - opaque).Sort(seeThroughOrder);
        for (int i = 0; i < count; i++)
        {
            // Instances are written in drawing order, which makes each run one unbroken stretch of
            // the buffer.
            ref DrawItem item = ref items[order[i]];
            Write(ref instances[i], in item);
        }

        Upload(count);
        // Must come before the runs: SetLight also forgets the current program, so the first Use
        // binds one and sends the new light.
        ApplyLight();
        Rlgl.ActiveTextureSlot(0);
        // These locals mirror the GL state so that only changes are sent. They start from the
        // state the other layers leave behind: back faces culled and depth writes on.
        int cullFace = CullBack;
        bool depthWrites = true;
        // GL generates no texture with the name 0, so the first run differs from it and selects a
        // program.
        uint texture = 0;
        int start = 0;
        while (start < count)
        {
            ref DrawItem first = ref items[order[start]];
            int end = start + 1;
            // A run takes only neighbours, so see-through items keep their far-to-near order. It
            // also stops at the border: with opaque = 3, a run from 2 ends at 3 even if item 3
            // matches, because depth writes change there.
            while (end < count && SameGroup(in first, in items[order[end]]) && (end < opaque || start >= opaque))
            {
                end++;
            }

            // No flush of raylib's batch in here: it would take the lit program away.
            if (first.Transparent == depthWrites)
            {
                // Reached only when the state must change. See-through surfaces are still tested
                // against depth but write none, so they don't hide what is drawn after them.
                depthWrites = !first.Transparent;
                if (depthWrites)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }
            }

            int wanted = first.FlipsWinding ? CullFront : CullBack;
            if (wanted != cullFace)
            {
                cullFace = wanted;
                Rlgl.SetCullFace(cullFace);
            }

            if (first.Texture != texture)
            {
                texture = first.Texture;
                shader.Use(texture != whiteTexture);
                Rlgl.EnableTexture(texture);
            }

            // No slot is requested during this loop, so the mesh list cannot grow and the
            // reference from Get stays valid.
            DrawRun(in meshes.Get(first.Slot), start, end - start);
            start = end;
        }

        // Unbinding the vertex array keeps later buffer calls from altering the last mesh's
        // attributes.
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        shader.End();
        if (cullFace != CullBack)
        {
            Rlgl.SetCullFace(CullBack);
        }

        if (!depthWrites)
        {
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>
    /// Draws one run of instances. The attribute setup is stored in the mesh's vertex array and is
    /// written again for each run, since the starting offset differs.
    /// </summary>
    private unsafe void DrawRun(in Mesh mesh, int first, int instanceCount)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            return;
        }

        // The instance attributes read this run's stretch of the frame's instance buffer.
        Rlgl.EnableVertexBuffer(instanceBuffer);
        // An instance takes 104 bytes, so a run that starts at instance 10 reads from byte 1040.
        int offset = first * sizeof(Instance);
        // A matrix attribute fills four locations. Each 16-byte row in memory becomes a column in
        // the shader, which gives the transpose that its column-vector multiplication needs.
        for (int column = 0; column < 4; column++)
        {
            uint at = (uint)(LitShader.InstanceMatrixLocation + column);
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, sizeof(Instance), offset + (column * 16));
            Rlgl.EnableVertexAttribute(at);
            // A divisor of 1 moves the attribute on once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }

        const uint color = LitShader.InstanceColorLocation;
        // Normalised, so bytes of 0 to 255 reach the shader as 0 to 1.
        Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, sizeof(Instance), offset + 64);
        Rlgl.EnableVertexAttribute(color);
        Rlgl.SetVertexAttributeDivisor(color, 1);
        for (int column = 0; column < 3; column++)
        {
            uint at = (uint)(LitShader.InstanceNormalLocation + column);
            // The normal columns follow the 64-byte matrix and the 4-byte colour, at 68, 80 and
            // 92.
            Rlgl.SetVertexAttribute(at, 3, GlFloat, false, sizeof(Instance), offset + 68 + (column * 12));
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }

        // With a null pointer the indices come from the buffer bound in the mesh's vertex array.
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instanceCount);
        DrawCalls.Add();
    }

    private unsafe void Upload(int count)
    {
        int bytes = count * sizeof(Instance);
        // A larger buffer replaces the old one without copying, because the whole frame's data is
        // written below.
        if (bytes > instanceCapacity)
        {
            if (instanceBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(instanceBuffer);
            }

            // At least doubles, so a slowly growing scene doesn't reallocate each frame: from
            // 26,624 bytes (256 instances), a need for 300 gives 53,248 rather than 31,200.
            instanceCapacity = Math.Max(bytes, instanceCapacity * 2);
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity, true);
        }

        fixed (Instance* data = instances)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, bytes, 0);
        }
    }

    // Without the lighting program: raylib's default material, one draw per object, in the same order.
    private void DrawUnlit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref DrawItem item = ref items[i];
            Rlgl.SetCullFace(item.FlipsWinding ? CullFront : CullBack);
            SetFallback(item.Color, item.Texture);
            // The numerics matrix is laid out for row vectors and raylib expects column vectors,
            // hence the transpose. The instanced path gets the same effect from its attribute
            // layout.
            Raylib.DrawMesh(meshes.Get(item.Slot), fallback, Matrix4x4.Transpose(item.World));
            DrawCalls.Add();
        }

        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Unpacks the colour in the byte order Push used, red lowest, and writes it into the shared
    /// material for the next DrawMesh.
    /// </summary>
    private unsafe void SetFallback(uint color, uint texture)
    {
        fallback.Maps[(int)MaterialMapIndex.Albedo].Color = new RayColor((byte)color, (byte)(color >> 8), (byte)(color >> 16), (byte)(color >> 24));
        fallback.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // Normals go through the inverse transpose: the cofactors of the model matrix, turned round for a mirror image.
    private static void Write(ref Instance instance, in DrawItem item)
    {
        Matrix4x4 m = item.World;
        instance.World = m;
        instance.Color = item.Color;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        // Cofactors equal the inverse transpose times the determinant. The shader normalises, so
        // only the determinant's sign has to be undone. Scaling X by 2 turns the normal (1, 1, 0)
        // into (1, 2, 0), tilted away from the stretched axis as it should be.
        float sign = item.FlipsWinding ? -1f : 1f;
        instance.Normal0 = Vector3.Cross(y, z) * sign;
        instance.Normal1 = Vector3.Cross(z, x) * sign;
        instance.Normal2 = Vector3.Cross(x, y) * sign;
    }

    /// <summary>
    /// Signed volume of the three axes; negative means mirrored. An unmirrored object of scale 1
    /// gives -1 after the flip in Z, and one scaled by -1 along X gives 1.
    /// </summary>
    private static float Determinant3(in Matrix4x4 m) =>
        Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), Vector3.Cross(new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33)));

    /// <summary>
    /// The winding takes bit 0, the texture bits 1 to 32 and the slot the bits above. Slot 3,
    /// texture 5 and flipped winding add up to (3 &lt;&lt; 33) + 11. Equal keys end up next to each
    /// other after the sort, with the mesh as the first criterion.
    /// </summary>
    private static long GroupKey(in DrawItem item) =>
        ((long)item.Slot << 33) | ((long)item.Texture << 1) | (item.FlipsWinding ? 1L : 0L);

    /// <summary>
    /// Compares the same fields that GroupKey packs; the two must change together, or runs break up
    /// or mix. See-through items have no key, so the fields are compared directly.
    /// </summary>
    private static bool SameGroup(in DrawItem a, in DrawItem b) =>
        a.Slot == b.Slot && a.Texture == b.Texture && a.FlipsWinding == b.FlipsWinding;

    /// <summary>
    /// The arguments are indices into items. The lower sorting order comes first, then the greater
    /// depth, so 10 is drawn before 4; the sequence settles ties because the sort is not stable.
    /// </summary>
    private int CompareSeeThrough(int x, int y)
    {
        ref DrawItem a = ref items[x];
        ref DrawItem b = ref items[y];
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
        {
            return c;
        }

        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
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
            // Half the diagonal, about the rectangle's centre rather than the object's origin: a 3
            // by 4 sprite at scale 2 gets a radius of 5.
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
        // Raylib queues geometry and draws it with the state in force at the flush, so whatever is
        // pending must go out before culling and depth writes are switched off.
        Rlgl.DrawRenderBatchActive();
        // Sprites are visible from both sides, so neither the mirror nor a negative scale can make
        // them vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        uint texture = 0;
        for (int i = 0; i < count; i++)
        {
            uint t = DrawSprite(in sprites[i]);
            // Consecutive sprites with one texture count as one draw call, as they can share a
            // batch.
            if (t != texture)
            {
                texture = t;
                DrawCalls.Add();
            }

            // Drops the reference once drawn, so the reused array doesn't keep a destroyed
            // renderer alive.
            sprites[i].Renderer = null!;
        }

        // The quads must be flushed while their state still holds; only then is it restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private uint DrawSprite(in SpriteItem item)
    {
        SpriteRenderer r = item.Renderer;
        Platform.UI.Sprite sprite = r.Sprite!;
        Rect q = r.LocalRect;
        Vector4 uv = sprite.OuterUV;
        // A flip swaps the texture coordinates and leaves the corners in place: X = 0.25 and Z =
        // 0.5 become u0 = 0.5 and u1 = 0.25.
        float u0 = r.FlipX ? uv.Z : uv.X, u1 = r.FlipX ? uv.X : uv.Z;
        float v0 = r.FlipY ? uv.W : uv.Y, v1 = r.FlipY ? uv.Y : uv.W;
        RayColor c = ToRay(r.Color);
        uint texture = textures.Get(sprite.Texture ?? Platform.UI.Texture2D.WhiteTexture).Id;
        // Makes room for the four vertices beforehand, so that a full batch is not flushed in the
        // middle of a quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        SpriteCorner(item.World, q.XMin, q.YMin, u0, v0);
        SpriteCorner(item.World, q.XMax, q.YMin, u1, v0);
        SpriteCorner(item.World, q.XMax, q.YMax, u1, v1);
        SpriteCorner(item.World, q.XMin, q.YMax, u0, v1);
        Rlgl.End();
        return texture;
    }

    /// <summary>
    /// The texture coordinate goes first, since rlgl attaches the current one when the vertex is
    /// issued. A sprite's matrix is still in the game's space, so the mirror is applied here to the
    /// transformed point.
    /// </summary>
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
                // Sends out the depth-tested lines before the test is turned off; otherwise they
                // too would show through everything.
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

            // Counted per pass, whether or not the pass had a line to draw.
            DrawCalls.Add();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The same order as CompareSeeThrough, but on the items themselves, so it needs no instance.
    /// </summary>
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

    /// <summary>
    /// Uses the scene's sun, or a fixed direction and a slightly warm white without one. A negative
    /// intensity counts as 0. At intensity 1, a white light on a vertical face turned fully to it
    /// gives 0.72 plus a red ambient of 0.26, or 0.98.
    /// </summary>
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

        // The instance normals are in mirrored space, so the light's direction has to be mirrored
        // as well.
        shader.SetLight(WorldView.Mirror(direction), color * DirectScale, SkyAmbient, GroundAmbient);
    }

    private static RayColor ToRay(GameColor c)
    {
        Color32 b = c;
        return new RayColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>
    /// The first three rows are the images of the unit axes, so their lengths are the scales: (1,
    /// -3, 2) gives 3. Taking the largest lets a sphere's radius cover uneven scaling.
    /// </summary>
    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>
    /// Releases GL objects, so it has to run while the window's context still exists.
    /// </summary>
    public void Dispose()
    {
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        effects.Dispose();
        textures.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }

    /// <summary>What one instance brings to the lit program: its model matrix (raylib's space), colour and normal matrix.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Instance
    {
        /// <summary>
        /// The layout is a contract with DrawRun: matrix at byte 0, colour at 64, normals from 68,
        /// 104 in all. A field added or moved here needs new offsets there.
        /// </summary>
        public Matrix4x4 World;
        public uint Color;
        public Vector3 Normal0;
        public Vector3 Normal1;
        public Vector3 Normal2;
    }

    private struct SpriteItem
    {
        public SpriteRenderer Renderer;
        /// <summary>
        /// In the game's space, unlike the matrix of a DrawItem.
        /// </summary>
        public Matrix4x4 World;
        public float Depth;
        public int SortingOrder;
        public int Sequence;
    }

    private struct DrawItem
    {
        // Already mirrored into raylib's space.
        public Matrix4x4 World;
        public int Slot;
        public uint Color;
        public uint Texture;
        public int SortingOrder;
        public bool Transparent;
        public bool FlipsWinding;
        public float Depth;
        /// <summary>
        /// The renderer's index, shared by its triangles and parts, or a number past the last
        /// renderer for a batch.
        /// </summary>
        public int Sequence;
    }
}
