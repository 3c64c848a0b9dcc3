using System.Numerics;
using Desktop.Text;
using Platform;
using Platform.UI;
using Raylib_cs;
using GameTexture = Platform.UI.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Draws the interface canvases over the scene, in sort order, each from vertex buffers that are built again only
/// when the canvas reports a change (<see cref="CanvasMesh"/>): a few draws per canvas, as its textures, masks and
/// order allow, with the stencil cleared only where its masks draw. World canvases are drawn first, into the
/// scene's depth through the main camera. It also reports the window's size to the screen.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    // Canvases not drawn for this many frames give their buffers back.
    private const int KeepFrames = 120;

    private static readonly Comparison<(float Depth, Canvas Canvas)> FarFirst = CompareFarFirst;

    private readonly UiPrograms programs = new();
    private readonly UiGeometry geometry;
    private readonly bool stencilAvailable;
    private readonly TextureCache textures = new();
    private readonly Dictionary<Canvas, CanvasMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<CanvasMesh> dropped = new();
    private readonly List<(float Depth, Canvas Canvas)> worldCanvases = new();
    private readonly Action<int, int> onResize;
    private int frame;
    private int width;
    private int height;

    // What the GL state is now, so it is changed only when a draw needs another.
    private bool stencilOn;
    private int stencilCompare = -1;
    private int stencilRef = -1;
    private int stencilRead = -1;
    private int stencilWrite = -1;
    private int stencilOp = -1;
    private int colorMask = 15;
    private bool scissorOn;
    private int scissorX;
    private int scissorY;
    private int scissorWidth;
    private int scissorHeight;

    public UiRenderer(Fonts fonts)
    {
        stencilAvailable = GlStencil.Available();
        if (!stencilAvailable)
        {
            Log.Warning("No stencil calls available: interface masks draw unclipped.");
        }

        geometry = new UiGeometry(fonts, programs.ClipValid, programs.ShineValid);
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
        frame++;
        IReadOnlyList<Canvas> canvases = Canvas.RootCanvases;
        if (canvases.Count > 0)
        {
            width = Raylib.GetScreenWidth();
            height = Raylib.GetScreenHeight();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.ActiveTextureSlot(0);
            DrawWorldCanvases(canvases);
            Rlgl.DisableDepthTest();
            geometry.Begin(width, height, inWorld: false);
            programs.Begin();
            for (int c = 0; c < canvases.Count; c++)
            {
                Canvas canvas = canvases[c];
                if (canvas.IsAlive() && canvas.IsActiveAndEnabled && !canvas.IsWorldSpace)
                {
                    DrawCanvas(canvas);
                }
            }

            EndPass();
            Rlgl.EnableBackfaceCulling();
        }

        if (frame % KeepFrames == 0)
        {
            Forget();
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
        var view = new ViewVolume(camera, width, height);
        WorldView.Begin(camera, in view);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        geometry.Begin(width, height, inWorld: true);
        programs.Begin();
        for (int i = 0; i < worldCanvases.Count; i++)
        {
            DrawCanvas(worldCanvases[i].Canvas);
        }

        EndPass();
        Raylib.EndMode3D();
        Rlgl.EnableDepthMask();
        worldCanvases.Clear();
    }

    private static int CompareFarFirst((float Depth, Canvas Canvas) a, (float Depth, Canvas Canvas) b) => b.Depth.CompareTo(a.Depth);

    private void DrawCanvas(Canvas canvas)
    {
        if (!meshes.TryGetValue(canvas, out CanvasMesh? mesh))
        {
            mesh = new CanvasMesh(canvas);
            meshes[canvas] = mesh;
        }

        mesh.Update(geometry);
        mesh.LastDrawn = frame;
        if (mesh.HasMasks)
        {
            ClearStencil(mesh.MaskBounds);
        }

        IReadOnlyList<UiCommand> commands = mesh.Commands;
        int bound = -1;
        for (int i = 0; i < commands.Count; i++)
        {
            UiCommand command = commands[i];
            Apply(in command);
            if (command.Page != bound)
            {
                if (!mesh.Bind(command.Page))
                {
                    continue;
                }

                bound = command.Page;
            }

            UiVertexBuffer.Draw(command.FirstIndex, command.IndexCount);
        }
    }

    private void Apply(in UiCommand command)
    {
        UiBatchKey k = command.Key;
        SetScissor(k.Scissor, k.ScissorX, k.ScissorY, k.ScissorWidth, k.ScissorHeight);
        SetStencil(k.Stencil, k.Compare, k.Reference, k.Read, k.Write, k.Operation);
        SetColorMask(k.ColorMask);
        programs.Use(k.Program);
        if (k.Program == UiProgram.Shine && command.Shine is { } g && g.IsAlive())
        {
            // Read as drawn: a sweep writes the location every frame without anything to rebuild.
            Platform.UI.Material material = g.MaterialForRendering;
            Vector4 uv = g is Platform.UI.Image { ActiveSprite: { } sprite } ? sprite.OuterUV : new Vector4(0f, 0f, 1f, 1f);
            float band = material.HasProperty(Platform.UI.Shader.ShineWidthProperty) ? material.GetFloat(Platform.UI.Shader.ShineWidthProperty) : 0.15f;
            programs.SetShine(uv, material.GetFloat(Platform.UI.Shader.ShineLocationProperty), band);
        }

        uint texture = k.Raw != 0 ? k.Raw
            : k.Alpha != null ? textures.Get(k.Main ?? GameTexture.WhiteTexture, k.Alpha).Id
            : textures.Get(k.Main ?? GameTexture.WhiteTexture).Id;
        Rlgl.EnableTexture(texture);
    }

    private void EndPass()
    {
        Rlgl.DisableVertexArray();
        programs.End();
        Rlgl.DisableTexture();
        SetStencil(false, 8, 0, 255, 0, 0);
        SetColorMask(15);
        SetScissor(false, 0, 0, 0, 0);
    }

    // Only where this canvas's masks draw: the pops of the canvases before it have put the rest back.
    private void ClearStencil(Vector4 area)
    {
        if (!stencilAvailable)
        {
            return;
        }

        GlStencil.Mask(0xFF);
        stencilWrite = -1;
        GlStencil.ClearValue(0);
        if (geometry.InWorld)
        {
            GlStencil.Clear(GlStencil.StencilBufferBit);
            return;
        }

        int x = (int)MathF.Floor(area.X), top = (int)MathF.Floor(area.Y);
        int w = (int)MathF.Ceiling(area.Z) - x, h = (int)MathF.Ceiling(area.W) - top;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, height - (top + h), w, h);
        GlStencil.Clear(GlStencil.StencilBufferBit);
        if (scissorOn)
        {
            Rlgl.Scissor(scissorX, scissorY, scissorWidth, scissorHeight);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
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
                GlStencil.Disable(GlStencil.StencilTest);
                stencilOn = false;
            }

            return;
        }

        if (stencilOn && compare == stencilCompare && reference == stencilRef && read == stencilRead && write == stencilWrite && op == stencilOp)
        {
            return;
        }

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

        Rlgl.ColorMask((mask & 8) != 0, (mask & 4) != 0, (mask & 2) != 0, (mask & 1) != 0);
        colorMask = mask;
    }

    // In the GL's pixels, up from the bottom.
    private void SetScissor(bool on, int x, int y, int w, int h)
    {
        if (on == scissorOn && (!on || (x == scissorX && y == scissorY && w == scissorWidth && h == scissorHeight)))
        {
            return;
        }

        if (on)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }

        scissorOn = on;
        scissorX = x;
        scissorY = y;
        scissorWidth = w;
        scissorHeight = h;
    }

    // Canvases gone or hidden for a while give back their buffers.
    private void Forget()
    {
        foreach (CanvasMesh m in meshes.Values)
        {
            if (!m.Canvas.IsAlive() || frame - m.LastDrawn > KeepFrames)
            {
                dropped.Add(m);
            }
        }

        foreach (CanvasMesh m in dropped)
        {
            meshes.Remove(m.Canvas);
            m.Dispose();
        }

        dropped.Clear();
    }

    public void Dispose()
    {
        Screen.ResizeRequested -= onResize;
        foreach (CanvasMesh m in meshes.Values)
        {
            m.Dispose();
        }

        meshes.Clear();
        textures.Dispose();
        programs.Dispose();
    }
}
