/*
 * Opens a 540 by 960 window, builds one fixed world in code, plays it for 40 steps of 1/60 s and
 * exports the last frame to an image. Run owns the window, the renderers and the loop; Build fills
 * the world and ends with the three canvases. Shape makes the mesh objects and Child the canvas
 * elements, while Checker, Opaque, Disc and Rounded compute textures pixel by pixel. The objects
 * live in the global Runtime and not in fields here, so Runtime.Reset has to run before Build and
 * again after the loop.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Desktop.Text;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;
using Image = Platform.UI.Image;
using Material = Platform.UI.Material;
using Mesh = Platform.Rendering.Mesh;
using Texture2D = Platform.UI.Texture2D;

namespace Bench.Drawing;

/// <summary>
/// A still picture of everything the window draws, for comparing two builds by eye or pixel by pixel: lit,
/// textured, mirrored, tinted, see-through and statically batched meshes, round shapes far and near, a world
/// sprite, sparks, a trail and a debug line; a world canvas with text and a mask; a screen canvas with a sliced
/// panel, both faces of text, a circular mask, a rectangular clip, a faded group, a turned image, a shine band
/// and a split-alpha sprite. Time runs in fixed steps, so two runs draw the same picture.
/// </summary>
internal static class PictureScene
{
    /// <summary>
    /// Program looks for this word after the drawing command's name and passes the argument that
    /// follows it to Run as the path; with nothing after it, the drawing benchmark runs instead.
    /// </summary>
    public const string Switch = "--picture";

    public static int Run(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the config flags when the window is created, so they are set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Dun Vortle picture");
        // The using variables sit inside the try, so the renderers are disposed before the finally
        // closes the window, even after an exception.
        try
        {
            // Using variables are disposed in reverse order: the UI renderer, which was given the
            // fonts, goes before them.
            using var fonts = new Fonts();
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer(fonts);
            Runtime.Reset();
            Build();
            // The 40 steps make about 0.67 s of world time. That is shorter than the sparks'
            // shortest lifetime (2 s) and the trail's time (1 s), so raising the count far enough
            // changes what the picture holds.
            for (int i = 0; i < 40; i++)
            {
                ui.BeforeFrame();
                Runtime.Frame(1f / 60f);
                Raylib.BeginDrawing();
                // The scene is drawn before the UI, so canvas pixels land on top of the meshes.
                scene.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ui.Draw();
                // Must stay the last index of the loop: change 40 and 39 together, or the picture
                // shows another moment or is not taken.
                if (i == 39)
                {
                    // Raylib queues draw calls in a batch. Flushing it puts the queued ones into
                    // the framebuffer before the pixels are read back, and reading happens ahead
                    // of EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(shot, path);
                    // LoadImageFromScreen returns unmanaged memory that the garbage collector does
                    // not know, so it is freed by hand.
                    Raylib.UnloadImage(shot);
                }

                Raylib.EndDrawing();
            }

            Runtime.Reset();
        }
        finally
        {
            Raylib.CloseWindow();
        }

        Console.WriteLine("picture: " + path);
        return 0;
    }

    /// <summary>
    /// Order matters in places: the checker texture and the camera are made first because the later
    /// canvases take them as arguments.
    /// </summary>
    private static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.45f, 0.62f, 0.85f);
        cameraObject.Transform.Position = new Vector3(0f, 6f, -10f);
        // The view runs along +Z and drops 5 units over 14, about 20 degrees down, so a larger Z
        // means farther away.
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 4f));
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);

        Shape("Ground", PrimitiveMesh.Plane, new Color(0.42f, 0.55f, 0.36f), new Vector3(0f, 0f, 6f), Vector3.Zero, new Vector3(2f, 1f, 3f));
        // One texture is shared by the box, the sphere, the world sprite and the masked image;
        // changing its pixels changes all of them, and the split-alpha sprite too, which copies
        // it.
        Texture2D checker = Checker();
        Shape("Textured box", PrimitiveMesh.Box, Color.White, new Vector3(-2.5f, 0.6f, 0f), new Vector3(0f, 30f, 0f), new Vector3(1.2f, 1.2f, 1.2f)).Material.MainTexture = checker;
        Shape("Textured sphere", PrimitiveMesh.Sphere, new Color(1f, 0.8f, 0.8f), new Vector3(-0.8f, 0.6f, 0f), Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f)).Material.MainTexture = checker;

        // One shape through a mirror beside the same shape: both solid and lit alike.
        var car = new Mesh("car").Add(PrimitiveMesh.Box, new Vector3(0f, 0.3f, 0f), Vector3.Zero, new Vector3(1f, 0.4f, 0.6f))
            .Add(PrimitiveMesh.Cylinder, new Vector3(0.4f, 0.6f, 0f), new Vector3(0f, 0f, 30f), new Vector3(0.2f, 0.3f, 0.2f), new Color(0.4f, 0.4f, 0.4f))
            .Add(PrimitiveMesh.Cone, new Vector3(-0.3f, 0.75f, 0f), new Vector3(0f, 0f, -40f), new Vector3(0.3f, 0.5f, 0.3f), new Color(1f, 0.6f, 0.6f));
        MeshRenderer plain = Shape("Car", PrimitiveMesh.Box, new Color(0.2f, 0.6f, 0.9f), new Vector3(1f, 0f, -1f), new Vector3(0f, 25f, 0f), Vector3.One);
        // Shape has already assigned a box primitive; the combined car mesh is set afterwards to
        // take its place.
        plain.SharedMesh = car;
        // Same mesh, colour and turn as the plain car, but the X scale of -1 reverses the
        // triangles' winding. A renderer that culls back faces without allowing for that would
        // show this car inside out.
        MeshRenderer mirrored = Shape("Car (mirrored)", PrimitiveMesh.Box, new Color(0.2f, 0.6f, 0.9f), new Vector3(2.8f, 0f, -1f), new Vector3(0f, 25f, 0f), new Vector3(-1f, 1f, 1f));
        mirrored.SharedMesh = car;

        // See-through spheres over each other and over a box.
        Shape("Glass back", PrimitiveMesh.Sphere, new Color(0.9f, 0.2f, 0.2f, 0.5f), new Vector3(2.2f, 1f, 2f), Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f));
        // Nearer to the camera than the red sphere (about 12.4 units against 13.2) and overlapping
        // it on screen, so the blend depends on drawing the red one first.
        Shape("Glass front", PrimitiveMesh.Sphere, new Color(0.2f, 0.2f, 0.9f, 0.5f), new Vector3(1.8f, 0.9f, 1.2f), Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f));

        // A static row of houses.
        var street = new SceneObject("Street");
        street.Transform.Position = new Vector3(-3f, 0f, 6f);
        for (int i = 0; i < 5; i++)
        {
            // The Y position is half the Y scale, so each box grows upward from the same base
            // line: house 4 is 1.8 high and centred at 0.9.
            MeshRenderer house = Shape("House " + i, PrimitiveMesh.Box, i % 2 == 0 ? new Color(0.8f, 0.7f, 0.5f) : new Color(0.6f, 0.4f, 0.3f), new Vector3(i * 1.5f, 0.5f + (i * 0.1f), 0f), new Vector3(0f, i * 10f, 0f), new Vector3(1f, 1f + (i * 0.2f), 1f));
            // Passing false keeps the local values, which now count from the street: house 4, at
            // local X 6, ends up at world X 3 and Z 6.
            house.Transform.SetParent(street.Transform, false);
        }

        // Comes after the loop because the houses have to be placed and parented under the street
        // before it is combined.
        StaticBatching.Combine(street);

        // Round shapes from near to far: the far ones are built coarser.
        for (int i = 0; i < 8; i++)
        {
            // X grows evenly while depth grows with the square of i: ball 0 lies at Z 1, ball 3 at
            // 6.4 and ball 7 at 30.4, which spreads the row over many sizes on screen.
            Shape("Ball " + i, PrimitiveMesh.Sphere, new Color(0.95f, 0.85f, 0.2f), new Vector3(-4f + i, 0.3f, 1f + (i * i * 0.6f)), Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        }

        var sprite = new SceneObject("World sprite");
        sprite.Transform.Position = new Vector3(-1.5f, 2.6f, 2f);
        SpriteRenderer sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(checker, 64f);
        sr.Color = new Color(1f, 1f, 1f, 0.7f);

        var sparks = new SceneObject("Sparks");
        // The object stays inactive while the particle system is set up, so it starts with the
        // burst and ranges below and not with default values.
        sparks.SetActive(false);
        sparks.Transform.Position = new Vector3(0.5f, 0.2f, 3f);
        sparks.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        ParticleSystem p = sparks.AddComponent<ParticleSystem>();
        p.Duration = 5f;
        // With no continuous rate, the burst of 40 at time 0 is the only source of particles.
        p.RateOverTime = 0f;
        p.AddBurst(0f, 40);
        p.StartLifetime = new ValueRange(2f, 3f);
        p.StartSpeed = new ValueRange(1f, 2f);
        p.StartSize = new ValueRange(0.12f, 0.22f);
        p.StartColor = new Color(1f, 0.8f, 0.25f);
        p.Shape = EmitShape.Cone;
        p.ShapeAngle = 35f;
        sparks.SetActive(true);

        var comet = new SceneObject("Comet");
        // Holds only until Drift's first Update, which computes the position afresh from its
        // angle.
        comet.Transform.Position = new Vector3(0f, 2f, 0f);
        comet.AddComponent<Drift>();
        TrailRenderer trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.StartWidth = 0.2f;
        trail.StartColor = new Color(0.6f, 0.85f, 1f, 0.9f);
        trail.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
        comet.AddComponent<LineMaker>();

        WorldCanvas();
        ScreenCanvas(checker);
        CameraCanvas(camera);
    }

    // A canvas placed before the camera: its corners go through the camera's projection.
    private static void CameraCanvas(Camera camera)
    {
        UIRect root = UIRect.Create("Camera canvas");
        Canvas canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5f;
        canvas.SortingOrder = 1;
        Image badge = Child<Image>(root, "Badge", new Vector2(160f, 60f), new Vector2(150f, 400f));
        badge.Color = new Color(0.2f, 0.8f, 0.5f, 0.9f);
        // The text below is a child of the badge, so it turns by the same 8 degrees.
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        Text text = Child<Text>(badge.RectTransform, "Badge text", new Vector2(160f, 60f), Vector2.Zero);
        text.Text = "Camera";
        text.FontSize = 30f;
        text.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// Sets local values on an object without a parent, so they act as world values until a caller
    /// reparents it, as the houses do. Returns the renderer so that callers can swap its mesh or
    /// set a texture.
    /// </summary>
    private static MeshRenderer Shape(string name, PrimitiveMesh kind, Color color, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Color = color;
        return r;
    }

    private static void WorldCanvas()
    {
        var o = new SceneObject("World canvas") { Layer = 5 };
        UIRect root = o.AddComponent<UIRect>();
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        root.SizeDelta = new Vector2(200f, 100f);
        o.Transform.Position = new Vector3(2.5f, 2.8f, 1f);
        o.Transform.Rotation = MathUtil.Euler(20f, 10f, 0f);
        // Canvas units become hundredths of a world unit: the 200 by 100 canvas measures 2 by 1 in
        // the world.
        o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Image back = Child<Image>(root, "Back", new Vector2(200f, 100f), Vector2.Zero);
        back.Color = new Color(0.1f, 0.1f, 0.2f, 0.85f);
        back.SceneObject.AddComponent<Mask>();
        // Reaches past its masked parent on purpose of the test: with offsets from the centre it
        // spans X 10 to 130 where the parent ends at 100, and Y -80 to 80 against -50 to 50.
        Image over = Child<Image>(back.RectTransform, "Over", new Vector2(120f, 160f), new Vector2(70f, 0f));
        over.Color = new Color(0.9f, 0.5f, 0.1f, 1f);
        // A child of the root and not of the masked back, so the mask does not cut it.
        Text label = Child<Text>(root, "Label", new Vector2(200f, 40f), new Vector2(0f, 20f));
        label.Text = "World <b>label</b>";
        label.FontSize = 28f;
        label.Alignment = TextAnchor.MiddleCenter;
    }

    private static void ScreenCanvas(Texture2D checker)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        UIRect root = UIRect.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // Zero matches by width alone: 540 pixels over 1080 units gives a scale of 0.5, so the
        // 1000-unit panel is 500 pixels wide.
        scaler.MatchWidthOrHeight = 0f;

        // The borders of 20 pixels exceed the corner radius of 18 in Rounded, so the curves stay
        // inside the corner slices and only the straight parts between them stretch.
        Sprite rounded = Sprite.Create(Rounded(), 100f, new Vector4(20f, 20f, 20f, 20f), "Rounded");
        Image panel = Child<Image>(root, "Panel", new Vector2(1000f, 700f), new Vector2(0f, -560f));
        panel.Sprite = rounded;
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.1f, 0.14f, 0.26f, 0.88f);

        Text title = Child<Text>(panel.RectTransform, "Title", new Vector2(900f, 80f), new Vector2(0f, 280f));
        title.Text = "Plain <b>bold</b> <color=#ffd24a>colour</color>";
        title.FontSize = 56f;
        title.Alignment = TextAnchor.MiddleCenter;

        Image disc = Child<Image>(panel.RectTransform, "Disc mask", new Vector2(240f, 240f), new Vector2(-330f, 60f));
        disc.Sprite = Sprite.Create(Disc(), 100f, default, "Disc");
        // The disc still cuts its children but is not drawn itself.
        disc.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // At 360 units the square covers the whole 240-unit disc even when turned, so the visible
        // edge comes from the mask alone.
        Image masked = Child<Image>(disc.RectTransform, "Masked", new Vector2(360f, 360f), Vector2.Zero);
        masked.Sprite = Sprite.Create(checker, 100f);
        masked.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);

        UIRect clip = Child<UIRect>(panel.RectTransform, "Clip", new Vector2(260f, 240f), new Vector2(0f, 60f));
        clip.SceneObject.AddComponent<RectMask>();
        for (int i = 0; i < 4; i++)
        {
            // The clip reaches 120 units above and below its centre. Row 0 spans 95 to 165 and row
            // 3 spans -145 to -75, so both are cut, while rows 1 and 2 fit whole.
            Image row = Child<Image>(clip, "Row " + i, new Vector2(240f, 70f), new Vector2(0f, 130f - (i * 80f)));
            row.Sprite = rounded;
            row.Type = ImageType.Sliced;
            row.Color = new Color(0.3f + (0.15f * i), 0.6f, 0.8f - (0.15f * i), 1f);
        }

        Image faded = Child<Image>(panel.RectTransform, "Faded", new Vector2(220f, 100f), new Vector2(330f, 130f));
        faded.Sprite = rounded;
        faded.Type = ImageType.Sliced;
        faded.Color = new Color(0.95f, 0.45f, 0.2f, 1f);
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        Image shine = Child<Image>(panel.RectTransform, "Shine", new Vector2(220f, 100f), new Vector2(330f, 0f));
        shine.Sprite = rounded;
        shine.Type = ImageType.Sliced;
        shine.Color = new Color(0.3f, 0.7f, 0.3f, 1f);
        // This image gets a material instance of its own to carry the shine location, which stays
        // at 0.5 so the band stands still.
        shine.Material = new Material(Platform.UI.Shader.UIShine);
        shine.Material.SetFloat(Platform.UI.Shader.ShineLocationProperty, 0.5f);

        Sprite split = Sprite.Create(Opaque(checker), 100f, default, "Split");
        // Colour comes from the 8 by 8 copy and alpha from a 64 by 64 disc, so the two textures
        // differ in size.
        split.AlphaTexture = Disc();
        Image splitImage = Child<Image>(panel.RectTransform, "Split alpha", new Vector2(160f, 160f), new Vector2(-100f, -200f));
        splitImage.Sprite = split;

        Image turned = Child<Image>(panel.RectTransform, "Turned", new Vector2(200f, 60f), new Vector2(200f, -200f));
        turned.Color = new Color(0.8f, 0.3f, 0.6f, 1f);
        turned.Transform.LocalEulerAngles = new Vector3(0f, 0f, -15f);
        RichText caption = Child<RichText>(turned.RectTransform, "Caption", new Vector2(200f, 60f), Vector2.Zero);
        caption.Text = "<b>Turned</b>";
        caption.FontSize = 36f;
        caption.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// UIRect.Create already supplies the rect, so asking for a UIRect returns that one; another
    /// type is added beside it as a component.
    /// </summary>
    private static T Child<T>(UIRect parent, string name, Vector2 size, Vector2 position)
        where T : Component, new()
    {
        UIRect r = UIRect.Create(name, parent.Transform);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return typeof(T) == typeof(UIRect) ? (r as T)! : r.SceneObject.AddComponent<T>();
    }

    private static Texture2D Checker()
    {
        // Point filtering keeps the edges of the 8 by 8 squares hard when the texture is enlarged.
        var t = new Texture2D(8, 8, "Checker") { FilterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                t.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.93f, 0.2f, 0.45f) : Color.White);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Copies the pixels unchanged, so the result is only as opaque as its source. The copy has the
    /// source's width and height, which gives CopyTo enough room.
    /// </summary>
    private static Texture2D Opaque(Texture2D source)
    {
        var t = new Texture2D(source.Width, source.Height, "Opaque") { FilterMode = FilterMode.Point };
        source.Pixels.CopyTo(t.Pixels);
        t.Apply();
        return t;
    }

    private static Texture2D Disc()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Disc");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, hence the 0.5, which keeps the disc symmetric.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                // Alpha falls from 1 to 0 over the last pixel before radius 32: pixel (63, 32)
                // lies 31.5 from the centre and gets about 0.5, while corner (0, 0) at 44.5 is
                // clamped to 0.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathUtil.Clamp01((size / 2f) - d)));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Rounded()
    {
        const int size = 64;
        const float radius = 18f;
        var t = new Texture2D(size, size, "Rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the inner span 18 to 46, zero within it. Pixel 0 gives 17.5 and
                // pixel 32 gives 0, so only in the corners are both dx and dy above zero.
                float dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)));
                // The added 0.5 centres a one-pixel ramp on the radius. Pixel (0, 32) is 17.5 away
                // and stays at 1, pixel (5, 5) is 17.7 away and gets about 0.82, and corner (0, 0)
                // gets 0.
                float a = MathUtil.Clamp01(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Moves its object along a fixed arc, one step a frame.</summary>
    private sealed class Drift : Component
    {
        private float angle;

        protected override void Update()
        {
            // In radians, at 2 per second: steps of 1/60 s add 0.033 each, so 40 of them reach
            // about 1.33, some 76 degrees along the circle.
            angle += Clock.DeltaTime * 2f;
            Transform.Position = new Vector3(MathF.Cos(angle) * 1.5f, 2f, 1f + (MathF.Sin(angle) * 1.5f));
        }
    }

    /// <summary>Draws a debug line from its object to the ground, over everything, every frame.</summary>
    private sealed class LineMaker : Component
    {
        protected override void Update() => Platform.Debug.DrawLine(Transform.Position, Transform.Position - new Vector3(0f, 2f, 0f), Color.Red, 0f, false);
    }
}
