using System.Numerics;
using System.Text;
using Desktop.Text;
using Platform;
using Platform.UI;
using Raylib_cs;
using GameTexture = Platform.UI.Texture2D;
using Material = Platform.UI.Material;
using RayColor = Raylib_cs.Color;
using RayTexture = Raylib_cs.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Draws the interface canvases over the scene, in sort order: each graphic's mesh with its texture, tint and
/// canvas-group alpha; text runs with the real font; masks through the stencil buffer and rectangular masks
/// through the scissor. It also reports the window's size to the screen.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    // Everything goes through raylib's quad batch (a triangle is a quad with its last corner doubled), as its
    // own text does: switching the batch's mode would drop the texture chosen for it.
    private const int Quads = 0x0007;

    // Stencil writes follow the shape's alpha, not its rectangle: see-through texels write nothing.
    private const string AlphaClipSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.01)
            {
                discard;
            }

            finalColor = c;
        }
        """;

    // A bright band across the graphic, along its diagonal, at the material's shine location (0 to 1: the band
    // enters at one corner and has left at the other).
    private const string ShineSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shineRect;
        uniform float shineLocation;
        uniform float shineWidth;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 t = (fragTexCoord - shineRect.xy) / max(shineRect.zw - shineRect.xy, vec2(1e-5));
            float d = (t.x + t.y) * 0.5;
            float centre = mix(-shineWidth, 1.0 + shineWidth, shineLocation);
            float band = 1.0 - smoothstep(0.0, max(shineWidth, 1e-4), abs(d - centre));
            finalColor = vec4(min(c.rgb + vec3(band * 0.65), vec3(1.0)), c.a);
        }
        """;

    private readonly Fonts fonts;
    private readonly Raylib_cs.Shader shine;
    private readonly bool shineValid;
    private readonly int shineRectLoc;
    private readonly int shineLocationLoc;
    private readonly int shineWidthLoc;
    private readonly Raylib_cs.Shader alphaClip;
    private readonly bool alphaClipValid;
    private bool alphaClipOn;
    private readonly bool stencilAvailable;
    private static readonly Comparison<(float Depth, Canvas Canvas)> FarFirst = CompareFarFirst;

    private readonly TextureCache textures = new();
    private readonly List<(float Depth, Canvas Canvas)> worldCanvases = new();

    // Inside the world pass: vertices go out as mirrored world points instead of screen pixels.
    private bool inWorld;
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly Action<int, int> onResize;
    private int height;

    // What the GL state is now, so the batch is flushed only when it must change.
    private bool stencilOn;
    private int stencilCompare = -1;
    private int stencilRef = -1;
    private int stencilRead = -1;
    private int stencilWrite = -1;
    private int stencilOp = -1;
    private int colorMask = 15;
    private bool scissorOn;
    private Rect scissor;

    public UiRenderer(Fonts fonts)
    {
        this.fonts = fonts;
        stencilAvailable = GlStencil.Available();
        if (!stencilAvailable)
        {
            Log.Warning("No stencil calls available: interface masks draw unclipped.");
        }

        alphaClip = Raylib.LoadShaderFromMemory(null, AlphaClipSource);
        alphaClipValid = Raylib.IsShaderValid(alphaClip);
        shine = Raylib.LoadShaderFromMemory(null, ShineSource);
        shineValid = Raylib.IsShaderValid(shine);
        shineRectLoc = Raylib.GetShaderLocation(shine, "shineRect");
        shineLocationLoc = Raylib.GetShaderLocation(shine, "shineLocation");
        shineWidthLoc = Raylib.GetShaderLocation(shine, "shineWidth");
        TextMetrics.Measurer = new RaylibTextMeasurer(fonts);
        onResize = (w, h) => Raylib.SetWindowSize(w, h);
        Screen.ResizeRequested += onResize;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Before each frame: the window's size becomes the screen's. (The mouse reaches the event system through the platform's input.)</summary>
    public void BeforeFrame() => Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Draws every root canvas; call after the scene, inside the frame's drawing. World canvases go first, into
    /// the scene's depth through the main camera; then the screen's canvases over everything.
    /// </summary>
    public void Draw()
    {
        IReadOnlyList<Canvas> canvases = Canvas.RootCanvases;
        if (canvases.Count == 0)
        {
            return;
        }

        height = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawWorldCanvases(canvases);
        Rlgl.DisableDepthTest();
        for (int c = 0; c < canvases.Count; c++)
        {
            Canvas canvas = canvases[c];
            if (!canvas.IsAlive() || !canvas.IsActiveAndEnabled || canvas.IsWorldSpace)
            {
                continue;
            }

            DrawCanvas(canvas);
        }

        Rlgl.DrawRenderBatchActive();
        SetStencil(false, 8, 0, 255, 0, 0);
        SetColorMask(15);
        SetAlphaClip(false);
        SetScissor(false, default);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvas(Canvas canvas)
    {
        ClearStencil();
        IReadOnlyList<UIDrawItem> items = canvas.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem(canvas, items[i]);
        }
    }

    // Far to near, tested against the scene's depth but writing none, so a bar behind a car is hidden and the
    // layers of one canvas cover each other in order.
    private void DrawWorldCanvases(IReadOnlyList<Canvas> canvases)
    {
        Platform.Rendering.Camera? camera = Platform.Rendering.Camera.Main;
        worldCanvases.Clear();
        if (camera == null)
        {
            return;
        }

        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        for (int c = 0; c < canvases.Count; c++)
        {
            Canvas canvas = canvases[c];
            if (canvas.IsWorldSpace && canvas.IsAlive() && canvas.IsActiveAndEnabled)
            {
                worldCanvases.Add((Vector3.Dot(canvas.Transform.Position - eye, forward), canvas));
            }
        }

        if (worldCanvases.Count == 0)
        {
            return;
        }

        worldCanvases.Sort(FarFirst);
        int width = Raylib.GetScreenWidth();
        var view = new ViewVolume(camera, width / (float)Math.Max(1, height));
        WorldView.Begin(camera, in view);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        inWorld = true;
        for (int i = 0; i < worldCanvases.Count; i++)
        {
            DrawCanvas(worldCanvases[i].Canvas);
        }

        Rlgl.DrawRenderBatchActive();
        SetScissor(false, default);
        inWorld = false;
        Raylib.EndMode3D();
        Rlgl.EnableDepthMask();
        worldCanvases.Clear();
    }

    private static int CompareFarFirst((float Depth, Canvas Canvas) a, (float Depth, Canvas Canvas) b) => b.Depth.CompareTo(a.Depth);

    private void DrawItem(Canvas canvas, in UIDrawItem item)
    {
        Graphic g = item.Graphic;
        if (!g.IsAlive() || !g.IsActiveAndEnabled)
        {
            return;
        }

        bool pop = item.Kind == UIDrawKind.MaskPop;
        g.UpdateMaterialIfDirty();
        Material material = pop ? item.Mask!.GetPopMaterial(g.Material) : g.MaterialForRendering;
        int compare = material.GetInt(Stencil.CompProperty);
        int op = material.GetInt(Stencil.OpProperty);
        int write = material.GetInt(Stencil.WriteMaskProperty);
        int mask = material.GetInt(Stencil.ColorMaskProperty);
        bool writesStencil = op != 0 && write != 0;
        Platform.Color tint = g.TintColor * material.Color;
        float alpha = item.Alpha * tint.a;
        if (!writesStencil && (alpha <= 0f || mask == 0))
        {
            return;
        }

        SetScissor(item.Clipped, item.Clip);
        bool testing = (compare != 0 && compare != 8) || writesStencil;
        SetStencil(testing, compare, material.GetInt(Stencil.RefProperty), material.GetInt(Stencil.ReadMaskProperty), write, op);
        SetColorMask(mask);
        SetAlphaClip(writesStencil);
        tint.a = alpha;
        if (g is TextGraphic text)
        {
            if (pop)
            {
                DrawQuad(canvas, g, tint);
            }
            else
            {
                DrawText(canvas, text, tint);
            }

            return;
        }

        bool shining = !writesStencil && shineValid && material.HasProperty(Platform.UI.Shader.ShineLocationProperty);
        if (shining)
        {
            BeginShine(g, material);
        }

        DrawMesh(canvas, g, tint);
        if (shining)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
    }

    private void BeginShine(Graphic g, Material material)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shine);
        Vector4 uv = g is Platform.UI.Image { ActiveSprite: { } sprite } ? sprite.OuterUV : new Vector4(0f, 0f, 1f, 1f);
        Raylib.SetShaderValue(shine, shineRectLoc, uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shine, shineLocationLoc, material.GetFloat(Platform.UI.Shader.ShineLocationProperty), ShaderUniformDataType.Float);
        float width = material.HasProperty(Platform.UI.Shader.ShineWidthProperty) ? material.GetFloat(Platform.UI.Shader.ShineWidthProperty) : 0.15f;
        Raylib.SetShaderValue(shine, shineWidthLoc, width, ShaderUniformDataType.Float);
    }

    private void DrawMesh(Canvas canvas, Graphic g, Platform.Color tint)
    {
        VertexHelper mesh = g.GetMesh();
        ReadOnlySpan<int> indices = mesh.Indices;
        if (indices.Length == 0)
        {
            return;
        }

        ReadOnlySpan<Vector3> positions = mesh.Positions;
        ReadOnlySpan<Color32> colors = mesh.Colors;
        ReadOnlySpan<Vector2> uvs = mesh.UVs;
        Matrix4x4 world = g.Transform.LocalToWorldMatrix;
        bool overlay = canvas.EventCamera == null;
        int triangles = indices.Length / 3;
        Rlgl.CheckRenderBatchLimit(triangles * 4);
        GameTexture? alphaTexture = g.AlphaTexture;
        Rlgl.SetTexture((alphaTexture != null ? textures.Get(g.MainTexture, alphaTexture) : TextureOf(g.MainTexture)).Id);
        Rlgl.Begin(Quads);
        for (int t = 0; t < triangles; t++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                int k = indices[t * 3 + Math.Min(corner, 2)];
                if ((uint)k >= (uint)positions.Length)
                {
                    k = 0;
                }

                Color32 c = colors[k];
                Rlgl.Color4ub(Mul(c.r, tint.r), Mul(c.g, tint.g), Mul(c.b, tint.b), Mul(c.a, tint.a));
                Rlgl.TexCoord2f(uvs[k].X, uvs[k].Y);
                Vertex(canvas, overlay, Vector3.Transform(positions[k], world));
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawQuad(Canvas canvas, Graphic g, Platform.Color tint)
    {
        Rect r = g.GetPixelAdjustedRect();
        Matrix4x4 world = g.Transform.LocalToWorldMatrix;
        bool overlay = canvas.EventCamera == null;
        Span<Vector3> p = stackalloc Vector3[4];
        p[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), world);
        p[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), world);
        p[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), world);
        p[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), world);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureOf(GameTexture.WhiteTexture).Id);
        Rlgl.Begin(Quads);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.Color4ub(255, 255, 255, Mul(255, tint.a));
            Rlgl.TexCoord2f(0f, 0f);
            Vertex(canvas, overlay, p[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void DrawText(Canvas canvas, TextGraphic text, Platform.Color tint)
    {
        IReadOnlyList<TextRun> runs = text.Runs;
        if (runs.Count == 0)
        {
            return;
        }

        if (inWorld)
        {
            DrawTextInWorld(text, tint);
            return;
        }

        Matrix4x4 world = text.Transform.LocalToWorldMatrix;
        bool overlay = canvas.EventCamera == null;
        Vector2 origin = ToScreen(canvas, overlay, Vector3.Transform(Vector3.Zero, world));
        Vector2 unitX = ToScreen(canvas, overlay, Vector3.Transform(Vector3.UnitX, world)) - origin;
        float scale = unitX.Length();
        if (scale <= 0f)
        {
            return;
        }

        float rotation = MathF.Atan2(unitX.Y, unitX.X) * MathUtil.Rad2Deg;
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun run = runs[i];
            if (run.Text.Length == 0)
            {
                continue;
            }

            float inset = (run.LineHeight - run.FontSize) * 0.5f;
            Vector2 at = ToScreen(canvas, overlay, Vector3.Transform(new Vector3(run.X, run.Top - inset, 0f), world));
            float size = run.FontSize * scale;
            Raylib_cs.Font font = (run.Style & Platform.UI.FontStyle.Bold) != 0 ? fonts.Bold : fonts.Regular;
            Platform.Color c = run.Color * tint;
            var ray = new RayColor(Mul(255, c.r), Mul(255, c.g), Mul(255, c.b), Mul(255, c.a));
            byte[] bytes = Utf8(run.Text);
            fixed (byte* p = bytes)
            {
                Raylib.DrawTextPro(font, (sbyte*)p, at, Vector2.Zero, rotation, size, RaylibTextMeasurer.Spacing(fonts, size), ray);
            }
        }
    }

    private void Vertex(Canvas canvas, bool overlay, Vector3 world)
    {
        if (inWorld)
        {
            Vector3 m = WorldView.Mirror(world);
            Rlgl.Vertex3f(m.X, m.Y, m.Z);
            return;
        }

        Vector2 s = ToScreen(canvas, overlay, world);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private Vector2 ToScreen(Canvas canvas, bool overlay, Vector3 world)
    {
        Vector2 s = overlay ? new Vector2(world.X, world.Y) : canvas.WorldToScreenPoint(world);
        return new Vector2(s.X, height - s.Y);
    }

    // Glyph by glyph as textured quads in the label's own plane, laid out as raylib lays out its 2D text.
    private unsafe void DrawTextInWorld(TextGraphic text, Platform.Color tint)
    {
        IReadOnlyList<TextRun> runs = text.Runs;
        Matrix4x4 world = text.Transform.LocalToWorldMatrix;
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun run = runs[i];
            if (run.Text.Length == 0)
            {
                continue;
            }

            Raylib_cs.Font font = (run.Style & Platform.UI.FontStyle.Bold) != 0 ? fonts.Bold : fonts.Regular;
            float k = run.FontSize / Math.Max(1, font.BaseSize);
            float spacing = RaylibTextMeasurer.Spacing(fonts, run.FontSize);
            float pad = font.GlyphPadding;
            float top = run.Top - ((run.LineHeight - run.FontSize) * 0.5f);
            float x = run.X;
            Platform.Color c = run.Color * tint;
            byte cr = Mul(255, c.r), cg = Mul(255, c.g), cb = Mul(255, c.b), ca = Mul(255, c.a);
            float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
            Rlgl.SetTexture(font.Texture.Id);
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
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(Quads);
                    Rlgl.Color4ub(cr, cg, cb, ca);
                    GlyphCorner(world, x0, y0, u0, v0);
                    GlyphCorner(world, x0, y1, u0, v1);
                    GlyphCorner(world, x1, y1, u1, v1);
                    GlyphCorner(world, x1, y0, u1, v0);
                    Rlgl.End();
                }

                x += ((glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k) + spacing;
            }

            Rlgl.SetTexture(0);
        }
    }

    private static void GlyphCorner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Vector3 m = WorldView.Mirror(Vector3.Transform(new Vector3(x, y, 0f), world));
        Rlgl.Vertex3f(m.X, m.Y, m.Z);
    }

    private static byte Mul(float channel, float k)
    {
        float v = channel * k;
        return v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)MathF.Round(v);
    }

    private byte[] Utf8(string s)
    {
        if (!utf8.TryGetValue(s, out byte[]? bytes))
        {
            if (utf8.Count > 4096)
            {
                // Texts that change every frame (counters) must not grow the cache forever.
                utf8.Clear();
            }

            bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, bytes);
            utf8[s] = bytes;
        }

        return bytes;
    }

    private RayTexture TextureOf(GameTexture t) => textures.Get(t);

    private void ClearStencil()
    {
        if (!stencilAvailable)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        GlStencil.Mask(0xFF);
        stencilWrite = -1;
        GlStencil.ClearValue(0);
        GlStencil.Clear(GlStencil.StencilBufferBit);
    }

    private void SetStencil(bool on, int compare, int reference, int read, int write, int op)
    {
        if (!stencilAvailable)
        {
            return;
        }

        if (!on)
        {
            if (stencilOn)
            {
                Rlgl.DrawRenderBatchActive();
                GlStencil.Disable(GlStencil.StencilTest);
                stencilOn = false;
            }

            return;
        }

        if (stencilOn && compare == stencilCompare && reference == stencilRef && read == stencilRead && write == stencilWrite && op == stencilOp)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        GlStencil.Enable(GlStencil.StencilTest);
        GlStencil.Func(GlStencil.Compare(compare), reference, (uint)read);
        GlStencil.Op(0x1E00, 0x1E00, GlStencil.Operation(op));
        GlStencil.Mask((uint)write);
        stencilOn = true;
        stencilCompare = compare;
        stencilRef = reference;
        stencilRead = read;
        stencilWrite = write;
        stencilOp = op;
    }

    private void SetColorMask(int mask)
    {
        if (mask == colorMask)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask((mask & 8) != 0, (mask & 4) != 0, (mask & 2) != 0, (mask & 1) != 0);
        colorMask = mask;
    }

    private void SetAlphaClip(bool on)
    {
        if (on == alphaClipOn || !alphaClipValid)
        {
            return;
        }

        if (on)
        {
            Raylib.BeginShaderMode(alphaClip);
        }
        else
        {
            Raylib.EndShaderMode();
        }

        alphaClipOn = on;
    }

    private void SetScissor(bool on, Rect clip)
    {
        if (on == scissorOn && (!on || clip == scissor))
        {
            return;
        }

        if (scissorOn)
        {
            Raylib.EndScissorMode();
        }

        if (on)
        {
            int x = (int)MathF.Floor(clip.XMin);
            int top = (int)MathF.Ceiling(clip.YMax);
            int w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
            int h = Math.Max(0, top - (int)MathF.Floor(clip.YMin));
            Raylib.BeginScissorMode(x, height - top, w, h);
        }

        scissorOn = on;
        scissor = clip;
    }

    public void Dispose()
    {
        Screen.ResizeRequested -= onResize;
        textures.Dispose();
        if (alphaClipValid)
        {
            Raylib.UnloadShader(alphaClip);
        }

        if (shineValid)
        {
            Raylib.UnloadShader(shine);
        }
    }
}
