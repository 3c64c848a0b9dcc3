using System.Collections;
using Platform;

namespace Bench.Scenarios;

/// <summary>
/// The frame loop itself: 2,000 components with per-frame and physics-step calls and 200 routines
/// on a mix of waits. Nothing is created or destroyed, so a frame must allocate nothing.
/// </summary>
public class CoreScenario : Scenario
{
    public const int Objects = 400;
    public const int ComponentsPerObject = 5;
    public const int RoutineHosts = 50;

    public override string Name => "core";

    public override string Description => "2,000 ticking components, 200 routines on mixed waits";

    public override void Setup()
    {
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("Ticker " + i);
            for (int c = 0; c < ComponentsPerObject; c++)
            {
                o.AddComponent<Ticker>();
            }
        }

        for (int i = 0; i < RoutineHosts; i++)
        {
            new SceneObject("Routines " + i).AddComponent<RoutineHost>().Seed = i;
        }
    }

    public override string? Check()
    {
        var tickers = new List<Ticker>();
        Platform.Objects.FindAll(tickers);
        var hosts = new List<RoutineHost>();
        Platform.Objects.FindAll(hosts);
        if (tickers.Count < Objects * ComponentsPerObject || hosts.Count != RoutineHosts)
        {
            return $"{tickers.Count} tickers and {hosts.Count} routine hosts alive";
        }

        foreach (Ticker t in tickers)
        {
            // Copies made this very frame have not had their turn yet.
            if (t.Transform.Root.SceneObject.SourceTemplate != null)
            {
                continue;
            }

            if (t.Updates == 0 || t.Steps == 0)
            {
                return "a component missed its per-frame or physics-step calls";
            }
        }

        foreach (RoutineHost h in hosts)
        {
            if (h.Resumes < WarmUpFrames)
            {
                return "routines did not resume";
            }
        }

        return null;
    }
}

/// <summary>The core load plus one object made from a template and one destroyed every frame.</summary>
public sealed class CoreChurnScenario : CoreScenario
{
    public override string Name => "core-churn";

    public override string Description => "core, plus one instantiation and one destruction per frame";

    // Making and destroying objects allocates by nature; only the time is held to a target.
    public override double? TargetBytesPerFrame => null;

    public override void Setup()
    {
        base.Setup();
        new SceneObject("Churner").AddComponent<Churner>();
    }
}

public sealed class Ticker : Component
{
    public int Updates;
    public int Steps;

    protected override void Update() => Updates++;

    protected override void OnPhysicsStep() => Steps++;
}

/// <summary>Hosts four routines, one per kind of wait, each looping forever.</summary>
public sealed class RoutineHost : Component
{
    public int Seed;
    public int Resumes;

    private WaitSeconds? seconds;
    private WaitUntil? until;

    protected override void Start()
    {
        // Waits are stateless, so each routine keeps one and yields it again and again.
        seconds = new WaitSeconds(0.05f + ((Seed % 10) * 0.03f));
        until = new WaitUntil(() => (Clock.FrameCount + Seed) % 4 == 0);
        StartRoutine(EveryFrame());
        StartRoutine(Timed());
        StartRoutine(Until());
        StartRoutine(EndOfFrame());
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            Resumes++;
            yield return null;
        }
    }

    private IEnumerator Timed()
    {
        while (true)
        {
            Resumes++;
            yield return seconds;
        }
    }

    private IEnumerator Until()
    {
        while (true)
        {
            Resumes++;
            yield return until;
        }
    }

    private IEnumerator EndOfFrame()
    {
        while (true)
        {
            Resumes++;
            yield return Wait.EndOfFrame;
        }
    }
}

/// <summary>Every frame: one copy of a small template in, the oldest copy out.</summary>
public sealed class Churner : Component
{
    private const int Alive = 32;

    private readonly Queue<SceneObject> live = new();
    private Template template = null!;

    protected override void Start()
    {
        template = new Template("Churned", () =>
        {
            var root = new SceneObject("Churned");
            root.AddComponent<Ticker>();
            root.AddComponent<Ticker>();
            var child = new SceneObject("Part");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Ticker>();
            return root;
        });
    }

    protected override void Update()
    {
        live.Enqueue(Objects.Instantiate(template));
        if (live.Count > Alive)
        {
            Objects.Destroy(live.Dequeue());
        }
    }
}
