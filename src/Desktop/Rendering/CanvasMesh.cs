using System.Numerics;
using System.Text;
using Desktop.Text;
using Platform;
using Platform.UI;
using Raylib_cs;
using GameTexture = Platform.UI.Texture2D;
using Material = Platform.UI.Material;

namespace Desktop.Rendering;

/// <summary>
/// One root canvas kept in vertex buffers: each drawn item's geometry is made again only when the item changed,
/// the pieces are ordered for as few draws as the picture allows, and the result is uploaded once and drawn as a
/// short list of commands, frame after frame, while nothing changes.
/// </summary>
internal sealed class CanvasMesh : IDisposable
{
    private readonly List<Page> pages = new();
    private readonly List<UiCommand> commands = new();
    private readonly Dictionary<UiBatchKey, int> kindOf = new();
    private readonly UiBatchOrder batchOrder = new();
    private readonly List<int> changed = new();
    private Piece[] before = new Piece[4];
    private ItemGeometry?[] items = new ItemGeometry?[64];
    private int[] builtVersions = new int[64];
    private PieceRef[] pieces = new PieceRef[128];
    private Vector4[] bounds = new Vector4[128];
    private int[] kinds = new int[128];
    private int[] order = new int[128];
    private int builtVersion = int.MinValue;
    private int builtEpoch = int.MinValue;
    private int builtList = int.MinValue;
    private int builtCount = -1;
    private int shineIds;

    public CanvasMesh(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }

    /// <summary>The renderer's frame counter when the canvas was last drawn, so a canvas gone for a while is let go.</summary>
    public int LastDrawn { get; set; }

    /// <summary>Whether some piece writes the stencil, and the screen area (pixels from the top left) that all of them cover.</summary>
    public bool HasMasks { get; private set; }

    public Vector4 MaskBounds { get; private set; }

    public IReadOnlyList<UiCommand> Commands => commands;

    /// <summary>How many times the pieces were put in order again (a change that only rewrote vertices in place does not count).</summary>
    public int Arrangements { get; private set; }

    /// <summary>
    /// Brings the buffers up to date; does nothing while the canvas reports no change. When the changed items keep
    /// their pieces' states, sizes and places (a colour, a fill, a digit of a counter), their vertices are written
    /// over their old ones; otherwise every piece is put in order again.
    /// </summary>
    public void Update(UiGeometry geometry)
    {
        if (builtVersion == Canvas.DrawVersion && builtEpoch == geometry.Epoch)
        {
            return;
        }

        IReadOnlyList<UIDrawItem> list = Canvas.DrawList;
        bool full = builtEpoch != geometry.Epoch || builtList != Canvas.ListVersion || builtCount != list.Count;
        builtVersion = Canvas.DrawVersion;
        builtEpoch = geometry.Epoch;
        builtList = Canvas.ListVersion;
        builtCount = list.Count;
        if (items.Length < list.Count)
        {
            Array.Resize(ref items, Math.Max(list.Count, items.Length * 2));
            Array.Resize(ref builtVersions, items.Length);
        }

        bool inPlace = !full;
        changed.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            int version = Canvas.ItemVersion(i);
            if (!full && builtVersions[i] == version)
            {
                continue;
            }

            builtVersions[i] = version;
            ItemGeometry g = items[i] ??= new ItemGeometry();
            if (inPlace)
            {
                Remember(g);
            }

            geometry.Build(Canvas, list[i], g, ref shineIds);
            if (inPlace)
            {
                inPlace = SameShape(g, geometry.InWorld);
                changed.Add(i);
            }
        }

        if (inPlace)
        {
            Rewrite();
        }
        else
        {
            Arrange(list.Count, geometry);
        }
    }

    private void Remember(ItemGeometry g)
    {
        if (before.Length < g.PieceCount)
        {
            before = new Piece[g.PieceCount];
        }

        Array.Copy(g.Pieces, before, g.PieceCount);
        beforeCount = g.PieceCount;
    }

    private int beforeCount;

    // Same states, same counts, and no larger than before: the order found for the old pieces holds for the new.
    private bool SameShape(ItemGeometry g, bool inWorld)
    {
        if (g.PieceCount != beforeCount)
        {
            return false;
        }

        for (int p = 0; p < g.PieceCount; p++)
        {
            ref Piece now = ref g.Pieces[p];
            ref readonly Piece was = ref before[p];
            if (was.Page < 0 || now.VertexCount != was.VertexCount || now.IndexCount != was.IndexCount || !now.Key.Equals(was.Key))
            {
                return false;
            }

            if (!inWorld && !(now.Bounds.X >= was.Bounds.X && now.Bounds.Y >= was.Bounds.Y && now.Bounds.Z <= was.Bounds.Z && now.Bounds.W <= was.Bounds.W))
            {
                return false;
            }

            // Kept where the old one was; its area stays the old, larger one.
            now.Page = was.Page;
            now.StagedVertex = was.StagedVertex;
            now.StagedIndex = was.StagedIndex;
            now.Bounds = was.Bounds;
        }

        return true;
    }

    private void Rewrite()
    {
        foreach (int i in changed)
        {
            ItemGeometry g = items[i]!;
            for (int p = 0; p < g.PieceCount; p++)
            {
                ref readonly Piece piece = ref g.Pieces[p];
                Page page = pages[piece.Page];
                Array.Copy(g.Vertices, piece.VertexStart, page.Vertices, piece.StagedVertex, piece.VertexCount);
                for (int k = 0; k < piece.IndexCount; k++)
                {
                    page.Indices[piece.StagedIndex + k] = (ushort)(g.Indices[piece.IndexStart + k] + piece.StagedVertex);
                }

                page.Dirty = true;
            }
        }

        foreach (Page page in pages)
        {
            if (page.Dirty)
            {
                page.Upload();
            }
        }
    }

    private void Arrange(int itemCount, UiGeometry geometry)
    {
        Arrangements++;
        int count = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ItemGeometry g = items[i]!;
            for (int p = 0; p < g.PieceCount; p++)
            {
                Grow(ref pieces, count + 1);
                pieces[count++] = new PieceRef(g, p);
            }
        }

        Grow(ref bounds, count);
        Grow(ref kinds, count);
        Grow(ref order, count);
        if (kindOf.Count > 4096)
        {
            kindOf.Clear();
        }

        bool masks = false;
        var maskArea = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref readonly Piece p = ref pieces[i].Get();
            bounds[i] = p.Bounds;
            if (!kindOf.TryGetValue(p.Key, out int kind))
            {
                kind = kindOf.Count;
                kindOf[p.Key] = kind;
            }

            kinds[i] = kind;
            if (p.Key.WritesStencil)
            {
                masks = true;
                maskArea = new Vector4(MathF.Min(maskArea.X, p.Bounds.X), MathF.Min(maskArea.Y, p.Bounds.Y), MathF.Max(maskArea.Z, p.Bounds.Z), MathF.Max(maskArea.W, p.Bounds.W));
            }
        }

        HasMasks = masks;
        MaskBounds = maskArea;
        batchOrder.Order(bounds.AsSpan(0, count), kinds.AsSpan(0, count), order.AsSpan(0, count), geometry.Width, geometry.Height, geometry.InWorld);

        commands.Clear();
        foreach (Page page in pages)
        {
            page.VertexCount = 0;
            page.IndexCount = 0;
        }

        int at = 0;
        for (int i = 0; i < count; i++)
        {
            PieceRef r = pieces[order[i]];
            ref Piece p = ref r.Geometry.Pieces[r.Index];
            p.Page = -1;
            if (p.VertexCount > UiVertexBuffer.MaxVertices)
            {
                continue;
            }

            if (at == pages.Count)
            {
                pages.Add(new Page());
            }

            Page page = pages[at];
            if (page.VertexCount + p.VertexCount > UiVertexBuffer.MaxVertices)
            {
                at++;
                if (at == pages.Count)
                {
                    pages.Add(new Page());
                }

                page = pages[at];
            }

            p.Page = at;
            p.StagedVertex = page.VertexCount;
            p.StagedIndex = page.IndexCount;
            page.Append(r.Geometry, in p);

            // Alike and side by side in one buffer: one draw.
            if (commands.Count > 0 && commands[^1].Page == at && commands[^1].Key.Equals(p.Key))
            {
                UiCommand last = commands[^1];
                commands[^1] = last with { IndexCount = last.IndexCount + p.IndexCount };
            }
            else
            {
                commands.Add(new UiCommand(at, p.StagedIndex, p.IndexCount, p.Key, p.Shine));
            }
        }

        foreach (Page page in pages)
        {
            if (page.IndexCount > 0)
            {
                page.Upload();
            }
        }
    }

    /// <summary>Binds the buffer of a command's page; false when it cannot be drawn.</summary>
    public bool Bind(int page) => page < pages.Count && pages[page].Buffer.Bind();

    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
        {
            Array.Resize(ref array, Math.Max(n, array.Length * 2));
        }
    }

    public void Dispose()
    {
        foreach (Page p in pages)
        {
            p.Buffer.Dispose();
        }

        pages.Clear();
    }

    private readonly record struct PieceRef(ItemGeometry Geometry, int Index)
    {
        public ref readonly Piece Get() => ref Geometry.Pieces[Index];
    }

    /// <summary>One buffer's worth of pieces, kept in memory too so a change can be written over in place.</summary>
    private sealed class Page
    {
        public readonly UiVertexBuffer Buffer = new();
        public UiVertex[] Vertices = new UiVertex[1024];
        public ushort[] Indices = new ushort[2048];
        public int VertexCount;
        public int IndexCount;
        public bool Dirty;

        public void Append(ItemGeometry g, in Piece p)
        {
            Grow(ref Vertices, VertexCount + p.VertexCount);
            Grow(ref Indices, IndexCount + p.IndexCount);
            Array.Copy(g.Vertices, p.VertexStart, Vertices, VertexCount, p.VertexCount);
            for (int k = 0; k < p.IndexCount; k++)
            {
                Indices[IndexCount + k] = (ushort)(g.Indices[p.IndexStart + k] + VertexCount);
            }

            VertexCount += p.VertexCount;
            IndexCount += p.IndexCount;
        }

        public void Upload()
        {
            Buffer.Upload(Vertices.AsSpan(0, VertexCount), Indices.AsSpan(0, IndexCount));
            Dirty = false;
        }
    }
}

/// <summary>A run of indices of one buffer page drawn in one call with one state.</summary>
internal readonly record struct UiCommand(int Page, int FirstIndex, int IndexCount, UiBatchKey Key, Graphic? Shine);

/// <summary>Part of an item's geometry drawn with one state: a graphic's mesh, or the glyphs of one font.</summary>
internal struct Piece
{
    public UiBatchKey Key;
    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;

    /// <summary>xMin, yMin, xMax, yMax in pixels from the screen's top left (unused in the world).</summary>
    public Vector4 Bounds;

    /// <summary>The graphic whose material sets the shine band, for a shining piece.</summary>
    public Graphic? Shine;

    /// <summary>Where the piece was put when last arranged: its buffer page (-1 for none) and first vertex and index there.</summary>
    public int Page;
    public int StagedVertex;
    public int StagedIndex;
}

/// <summary>One drawn item's vertices, indices (from 0 within each piece) and pieces, as last built.</summary>
internal sealed class ItemGeometry
{
    public int Version = int.MinValue;
    public int Epoch = int.MinValue;
    public UiVertex[] Vertices = new UiVertex[16];
    public int VertexCount;
    public int[] Indices = new int[24];
    public int IndexCount;
    public Piece[] Pieces = new Piece[2];
    public int PieceCount;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        PieceCount = 0;
    }

    public void Add(UiVertex v)
    {
        if (VertexCount == Vertices.Length)
        {
            Array.Resize(ref Vertices, VertexCount * 2);
        }

        Vertices[VertexCount++] = v;
    }

    public void AddIndex(int i)
    {
        if (IndexCount == Indices.Length)
        {
            Array.Resize(ref Indices, IndexCount * 2);
        }

        Indices[IndexCount++] = i;
    }

    public void AddPiece(in Piece p)
    {
        if (PieceCount == Pieces.Length)
        {
            Array.Resize(ref Pieces, PieceCount * 2);
        }

        Pieces[PieceCount++] = p;
    }
}

/// <summary>
/// Turns a canvas's drawn items into geometry: graphics' meshes and text glyphs in the space the canvas is drawn
/// in (screen pixels from the top left, or the mirrored world), with tint, group alpha and the drawing state.
/// </summary>
internal sealed class UiGeometry
{
    private readonly Fonts fonts;
    private readonly bool alphaClip;
    private readonly bool shine;
    private Canvas? canvas;
    private bool overlay;
    private ItemGeometry? into;
    private int pieceVertexStart;
    private int pieceIndexStart;
    private Vector4 pieceBounds;
    private KeyState state;

    public UiGeometry(Fonts fonts, bool alphaClip, bool shine)
    {
        this.fonts = fonts;
        this.alphaClip = alphaClip;
        this.shine = shine;
    }

    /// <summary>Changes when everything built must be built again: the screen's size changed.</summary>
    public int Epoch { get; private set; }

    public float Width { get; private set; }

    public float Height { get; private set; }

    public bool InWorld { get; private set; }

    public void Begin(int width, int height, bool inWorld)
    {
        if (width != Width || height != Height)
        {
            Epoch++;
        }

        Width = width;
        Height = height;
        InWorld = inWorld;
    }

    /// <summary>Builds the pieces of one drawn item into <paramref name="g"/>; an item that draws nothing gets none.</summary>
    public void Build(Canvas c, in UIDrawItem item, ItemGeometry g, ref int shineIds)
    {
        g.Clear();
        Graphic graphic = item.Graphic;
        if (!graphic.IsAlive() || !graphic.IsActiveAndEnabled)
        {
            return;
        }

        bool pop = item.Kind == UIDrawKind.MaskPop;
        graphic.UpdateMaterialIfDirty();
        Material material = pop ? item.Mask!.GetPopMaterial(graphic.Material) : graphic.MaterialForRendering;
        int compare = material.GetInt(Stencil.CompProperty);
        int op = material.GetInt(Stencil.OpProperty);
        int write = material.GetInt(Stencil.WriteMaskProperty);
        int colorMask = material.GetInt(Stencil.ColorMaskProperty);
        bool writesStencil = op != 0 && write != 0;
        Platform.Color tint = graphic.TintColor * material.Color;
        float alpha = item.Alpha * tint.a;
        if (!writesStencil && (alpha <= 0f || colorMask == 0))
        {
            return;
        }

        tint.a = alpha;
        bool testing = (compare != 0 && compare != 8) || writesStencil;
        bool shining = !writesStencil && shine && material.HasProperty(Platform.UI.Shader.ShineLocationProperty);
        UiProgram program = writesStencil && alphaClip ? UiProgram.AlphaClip : shining ? UiProgram.Shine : UiProgram.Plain;
        int sx = 0, sy = 0, sw = 0, sh = 0;
        if (item.Clipped)
        {
            Rect clip = item.Clip;
            sx = (int)MathF.Floor(clip.XMin);
            int top = (int)MathF.Ceiling(clip.YMax);
            sw = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - sx);
            sh = Math.Max(0, top - (int)MathF.Floor(clip.YMin));
            sy = top - sh;
        }

        canvas = c;
        overlay = c.EventCamera == null;
        into = g;
        state = new KeyState(program, shining ? ++shineIds : 0, testing, compare, material.GetInt(Stencil.RefProperty), material.GetInt(Stencil.ReadMaskProperty), write, op, colorMask, item.Clipped, sx, sy, sw, sh);
        Matrix4x4 world = graphic.Transform.LocalToWorldMatrix;
        if (graphic is TextGraphic text)
        {
            if (pop)
            {
                BeginPiece();
                Quad(world, graphic.GetPixelAdjustedRect(), Pack(new Platform.Color(1f, 1f, 1f, tint.a)));
                EndPiece(Key(GameTexture.WhiteTexture, null, 0), null);
            }
            else
            {
                Text(text, world, tint);
            }

            return;
        }

        BeginPiece();
        Mesh(graphic.GetMesh(), world, tint);
        EndPiece(Key(graphic.MainTexture, graphic.AlphaTexture, 0), shining ? graphic : null);
    }

    private UiBatchKey Key(GameTexture? main, GameTexture? alphaTexture, uint raw)
    {
        ref readonly KeyState k = ref state;
        return new UiBatchKey(main, alphaTexture, raw, k.Program, k.ShineId, k.Testing, k.Compare, k.Reference, k.Read, k.Write, k.Operation, k.ColorMask, k.Clipped, k.X, k.Y, k.Width, k.Height);
    }

    private void BeginPiece()
    {
        pieceVertexStart = into!.VertexCount;
        pieceIndexStart = into.IndexCount;
        pieceBounds = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    }

    private void EndPiece(in UiBatchKey key, Graphic? shining)
    {
        int vertexCount = into!.VertexCount - pieceVertexStart;
        int indexCount = into.IndexCount - pieceIndexStart;
        if (vertexCount == 0 || indexCount == 0)
        {
            into.VertexCount = pieceVertexStart;
            into.IndexCount = pieceIndexStart;
            return;
        }

        into.AddPiece(new Piece
        {
            Page = -1,
            Key = key,
            VertexStart = pieceVertexStart,
            VertexCount = vertexCount,
            IndexStart = pieceIndexStart,
            IndexCount = indexCount,
            Bounds = pieceBounds,
            Shine = shining,
        });
    }

    private void Mesh(VertexHelper mesh, in Matrix4x4 world, Platform.Color tint)
    {
        ReadOnlySpan<int> triangles = mesh.Indices;
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        ReadOnlySpan<Color32> colors = mesh.Colors;
        ReadOnlySpan<Vector2> uvs = mesh.UVs;
        if (triangles.Length < 3 || positions.Length == 0)
        {
            return;
        }

        for (int v = 0; v < positions.Length; v++)
        {
            Color32 c = colors[v];
            uint color = Pack(Mul(c.r, tint.r), Mul(c.g, tint.g), Mul(c.b, tint.b), Mul(c.a, tint.a));
            Vertex(Vector3.Transform(positions[v], world), uvs[v], color);
        }

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];

            // A triangle naming a vertex that does not exist is left out rather than drawn wrong.
            if ((uint)a < (uint)positions.Length && (uint)b < (uint)positions.Length && (uint)c < (uint)positions.Length)
            {
                into!.AddIndex(a);
                into.AddIndex(b);
                into.AddIndex(c);
            }
        }
    }

    private void Quad(in Matrix4x4 world, Rect r, uint color)
    {
        Vertex(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), world), Vector2.Zero, color);
        Vertex(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), world), Vector2.Zero, color);
        Vertex(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), world), Vector2.Zero, color);
        Vertex(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), world), Vector2.Zero, color);
        QuadIndices();
    }

    private void QuadIndices()
    {
        int first = into!.VertexCount - 4 - pieceVertexStart;
        into.AddIndex(first);
        into.AddIndex(first + 1);
        into.AddIndex(first + 2);
        into.AddIndex(first + 2);
        into.AddIndex(first + 3);
        into.AddIndex(first);
    }

    // Glyph by glyph as textured quads in the label's own plane, laid out as raylib lays out its text; one
    // piece per run of one face.
    private unsafe void Text(TextGraphic text, in Matrix4x4 world, Platform.Color tint)
    {
        IReadOnlyList<TextRun> runs = text.Runs;
        uint pieceTexture = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun run = runs[i];
            if (run.Text.Length == 0)
            {
                continue;
            }

            Raylib_cs.Font font = (run.Style & Platform.UI.FontStyle.Bold) != 0 ? fonts.Bold : fonts.Regular;
            if (font.Texture.Id != pieceTexture)
            {
                if (pieceTexture != 0)
                {
                    EndPiece(Key(null, null, pieceTexture), null);
                }

                pieceTexture = font.Texture.Id;
                BeginPiece();
            }

            float k = run.FontSize / Math.Max(1, font.BaseSize);
            float spacing = RaylibTextMeasurer.Spacing(fonts, run.FontSize);
            float pad = font.GlyphPadding;
            float top = run.Top - ((run.LineHeight - run.FontSize) * 0.5f);
            float x = run.X;
            Platform.Color c = run.Color * tint;
            uint color = Pack(Mul(255, c.r), Mul(255, c.g), Mul(255, c.b), Mul(255, c.a));
            float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
            foreach (Rune rune in run.Text.EnumerateRunes())
            {
                int index = Raylib.GetGlyphIndex(font, rune.Value);
                if (index < 0 || index >= font.GlyphCount)
                {
                    continue;
                }

                Raylib_cs.Rectangle rec = font.Recs[index];
                GlyphInfo glyph = font.Glyphs[index];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    float x0 = x + ((glyph.OffsetX - pad) * k);
                    float y0 = top - ((glyph.OffsetY - pad) * k);
                    float x1 = x0 + ((rec.Width + (2 * pad)) * k);
                    float y1 = y0 - ((rec.Height + (2 * pad)) * k);
                    float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                    Vertex(Vector3.Transform(new Vector3(x0, y0, 0f), world), new Vector2(u0, v0), color);
                    Vertex(Vector3.Transform(new Vector3(x0, y1, 0f), world), new Vector2(u0, v1), color);
                    Vertex(Vector3.Transform(new Vector3(x1, y1, 0f), world), new Vector2(u1, v1), color);
                    Vertex(Vector3.Transform(new Vector3(x1, y0, 0f), world), new Vector2(u1, v0), color);
                    QuadIndices();
                }

                x += ((glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k) + spacing;
            }
        }

        if (pieceTexture != 0)
        {
            EndPiece(Key(null, null, pieceTexture), null);
        }
    }

    private void Vertex(Vector3 world, Vector2 uv, uint color)
    {
        Vector3 p;
        if (InWorld)
        {
            p = WorldView.Mirror(world);
        }
        else
        {
            Vector2 s = overlay ? new Vector2(world.X, world.Y) : canvas!.WorldToScreenPoint(world);
            p = new Vector3(s.X, Height - s.Y, 0f);
            pieceBounds = new Vector4(MathF.Min(pieceBounds.X, p.X), MathF.Min(pieceBounds.Y, p.Y), MathF.Max(pieceBounds.Z, p.X), MathF.Max(pieceBounds.W, p.Y));
        }

        into!.Add(new UiVertex(p, uv, color));
    }

    /// <summary>The drawing state of the item being built, shared by its pieces.</summary>
    private readonly record struct KeyState(UiProgram Program, int ShineId, bool Testing, int Compare, int Reference, int Read, int Write, int Operation, int ColorMask, bool Clipped, int X, int Y, int Width, int Height);

    private static uint Pack(Platform.Color c) => Pack(Mul(255, c.r), Mul(255, c.g), Mul(255, c.b), Mul(255, c.a));

    private static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | (g << 8) | (b << 16) | (a << 24));

    private static byte Mul(float channel, float k)
    {
        float v = channel * k;
        return v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)MathF.Round(v);
    }
}
