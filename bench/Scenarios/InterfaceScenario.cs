/*
 * Measures the frame cost of an interface that must be laid out and hit-tested anew each frame.
 * Setup has Build make the canvas tree, then hands its list to an InterfaceDriver, whose Update
 * resizes the list, forces the layout, moves the pointer and casts eight probes. The driver's
 * counters stay on the component, where Check reads them after the run. Build is static because
 * the idle scenario measures the same tree without a driver.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Bench.Scenarios;

/// <summary>
/// 500 interface elements in nested layout groups (50 rows of 9 images and a label under a scaled canvas),
/// laid out again every frame (the list's width changes) and hit-tested every frame: the event system
/// follows a moving pointer and 8 more points are cast. Once laid out, a frame must allocate nothing.
/// </summary>
public sealed class InterfaceScenario : Scenario
{
    public const int Rows = 50;
    /// <summary>
    /// The driver also divides by this to turn a probe number into a row and a column, so it must
    /// match the images Build puts at the front of each row.
    /// </summary>
    public const int ImagesPerRow = 9;

    public override string Name => "interface";

    public override string Description => "500 elements laid out and hit-tested per frame";

    public override double? TargetNsPerFrame => 1_000_000;

    public override void Setup()
    {
        UIRect list = Build();
        list.SceneObject.AddComponent<InterfaceDriver>().List = list;
    }

    /// <summary>An event system, the canvas and its 50 rows; answers the list that holds them.</summary>
    public static UIRect Build()
    {
        // EventSystem.Current must exist for the driver, which otherwise skips its layout and
        // probes.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        UIRect root = UIRect.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        root.SceneObject.AddComponent<GraphicRaycaster>();

        UIRect list = UIRect.Create("List", root.Transform);
        list.AnchorMin = new Vector2(0f, 0f);
        list.AnchorMax = new Vector2(1f, 1f);
        list.SizeDelta = new Vector2(-40f, -40f);
        VerticalLayoutGroup column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4f;
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.ChildForceExpandHeight = true;

        Sprite sprite = Sprite.Create(new Texture2D(8, 8, "cell"), 100f, new Vector4(2f, 2f, 2f, 2f));
        for (int r = 0; r < Rows; r++)
        {
            UIRect row = UIRect.Create("Row " + r, list.Transform);
            HorizontalLayoutGroup h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 6f;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            for (int i = 0; i < ImagesPerRow; i++)
            {
                Image img = UIRect.Create("Cell " + r + "/" + i, row.Transform).SceneObject.AddComponent<Image>();
                img.Sprite = sprite;
                img.Type = ImageType.Sliced;
                // Weights run 1, 2, 3 and repeat, so a row's nine cells share 18 parts of the
                // flexible width.
                img.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1f + i % 3;
            }

            // Added after the images, so it is child 9 and the probes, which pick children 0 to 8,
            // never aim at it.
            Text label = UIRect.Create("Label " + r, row.Transform).SceneObject.AddComponent<Text>();
            label.Text = "Row " + r;
            label.FontSize = 24f;
        }

        return list;
    }

    public override string? Check()
    {
        InterfaceDriver? d = Objects.FindFirst<InterfaceDriver>();
        if (d == null || d.Frames == 0)
        {
            return "the driver did not run";
        }

        if (d.Misses > 0)
        {
            return d.Misses + " probes missed their cell";
        }

        return UISystem.LayoutPasses < d.Frames ? "the layout did not run every frame" : null;
    }
}

/// <summary>Changes the list's width each frame, moves the pointer and casts probes at cell centres.</summary>
public sealed class InterfaceDriver : Component
{
    private readonly List<RaycastResult> hits = new();

    public UIRect? List;

    public int Frames;

    public int Misses;

    protected override void Update()
    {
        // Counted before the early return, so frames that skip the layout still raise the number
        // Check compares with the layout passes.
        Frames++;
        EventSystem? es = EventSystem.Current;
        if (List == null || es == null)
        {
            return;
        }

        Vector2 sd = List.SizeDelta;
        // Odd frames get -42 and even ones -40; Build leaves -40, so even the first frame is a
        // change.
        sd.X = (Frames & 1) == 0 ? -40f : -42f;
        List.SizeDelta = sd;
        // Lays out now, so the corners read below belong to the new width.
        Canvas.ForceUpdateCanvases();

        // Sweeps from 0 to just under 1 over 240 frames, then starts again; frame 120 gives 0.5
        // and puts the pointer at (540, 960).
        float t = Frames % 240 / 240f;
        EventSystem.DefaultPointer.MoveTo(40f + t * 1000f, 60f + t * 1800f);
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < 8; i++)
        {
            // Spreads the probes over all 450 images: frame 1, probe 2 gives 7 + 122 = 129, which
            // is row 14, image 3.
            int n = (Frames * 7 + i * 61) % (InterfaceScenario.Rows * InterfaceScenario.ImagesPerRow);
            Transform row = List.Transform.GetChild(n / InterfaceScenario.ImagesPerRow);
            UIRect cell = row.GetChild(n % InterfaceScenario.ImagesPerRow).SceneObject.GetComponent<UIRect>()!;
            cell.GetWorldCorners(corners);
            var p = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
            es.RaycastAll(p, hits);
            // The cell must be the first hit; being further down the list counts as a miss.
            if (hits.Count == 0 || hits[0].GameObject != cell.SceneObject)
            {
                Misses++;
            }
        }
    }
}
