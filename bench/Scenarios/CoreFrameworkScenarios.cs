using System.Numerics;
using Norva.Utilities;
using Platform;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace Bench.Scenarios;

/// <summary>
/// 1,000 tagged timer actions on 100 owners, advanced every frame: repeating actions of many delays,
/// some firing every frame, most rarely. Scheduling happens once, so a frame must allocate nothing.
/// </summary>
public sealed class TimersScenario : Scenario
{
    public const int Owners = 100;
    public const int TagsPerOwner = 10;

    public override string Name => "timers";

    public override string Description => "1,000 tagged repeating timer actions on 100 owners";

    public override void Setup()
    {
        for (int i = 0; i < Owners; i++)
        {
            new SceneObject("Timed " + i).AddComponent<TimerOwner>().Seed = i;
        }
    }

    public override string? Check()
    {
        var owners = new List<TimerOwner>();
        Objects.FindAll(owners);
        if (owners.Count != Owners)
        {
            return owners.Count + " timer owners alive";
        }

        foreach (TimerOwner o in owners)
        {
            if (o.Timer.Count != TagsPerOwner || o.Fired == 0)
            {
                return "a timer lost its actions or never fired";
            }
        }

        return null;
    }
}

public sealed class TimerOwner : Component
{
    private static readonly string[] Tags = { "move", "reload", "disappear", "changeLane", "shoot", "spawn", "blink", "save", "hint", "idle" };

    public readonly Timer Timer = new();
    public int Seed;
    public int Fired;

    protected override void Start()
    {
        Action fire = () => Fired++;
        for (int t = 0; t < TimersScenario.TagsPerOwner; t++)
        {
            // From every frame up to once in a few seconds.
            float delay = t == 0 ? 0f : 0.05f * t * (1 + (Seed % 7));
            Timer.After(delay, fire, true, Tags[t]);
        }
    }

    protected override void Update() => Timer.Update(Clock.DeltaTime);
}

/// <summary>
/// The gameplay pool under load: 500 copies spawned a second from two templates, each returning to the pool
/// by itself a second later, so about 500 are out at any time. The pool is warm after the first second: no allocation.
/// </summary>
public sealed class PoolScenario : Scenario
{
    public const int PerSecond = 500;

    public override string Name => "pool";

    public override string Description => "500 pooled spawns and recycles a second";

    public override void Setup() => new SceneObject("Spawner").AddComponent<PoolSpawner>();

    public override string? Check()
    {
        PoolSpawner? spawner = Objects.FindFirst<PoolSpawner>();
        if (spawner == null || spawner.Spawned < PerSecond)
        {
            return "the spawner did not run";
        }

        int outNow = spawner.Bullet.CountSpawned() + spawner.Spark.CountSpawned();
        if (outNow < PerSecond * 0.9f || outNow > PerSecond * 1.1f)
        {
            return outNow + " copies out of the pool, expected about " + PerSecond;
        }

        return null;
    }
}

public sealed class PoolSpawner : Component
{
    public Template Bullet = null!;
    public Template Spark = null!;
    public int Spawned;

    private float owed;

    protected override void Start()
    {
        Bullet = Pooled("Bullet", 1f);
        Spark = Pooled("Spark", 1f);
    }

    protected override void Update()
    {
        owed += PoolScenario.PerSecond * Clock.DeltaTime;
        while (owed >= 1f)
        {
            owed -= 1f;
            Spawned++;

            // Two bullets to one spark, so both templates' idle lists are in use.
            Template t = Spawned % 3 == 0 ? Spark : Bullet;
            t.Spawn(new Vector3(Spawned % 10, 0f, Spawned % 7), Quaternion.Identity);
        }
    }

    private static Template Pooled(string name, float life) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<AutoPool>().timeToPool = life;
        return o;
    });
}
