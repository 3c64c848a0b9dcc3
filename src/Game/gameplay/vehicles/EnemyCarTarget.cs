using System.Numerics;
using Platform;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle;

/// <summary>A lane marker that wanders on a short segment around its home point, so that a car holding station on it weaves.</summary>
public class EnemyCarTarget : Component
{
    private const string MoveTag = "move";

    public bool activeOnEnable = true;
    public float randomTime = 2f;

    /// <summary>Half-length and direction of the segment the marker wanders on.</summary>
    public Vector3 randomDirection;

    /// <summary>World units per second.</summary>
    public float speed;

    public Timer timer = new();
    public Vector3 initialPos;
    public Vector3 nextTarget;

    private Action? pick;

    protected override void OnCreate() => timer = new Timer();

    protected override void OnEnable()
    {
        if (activeOnEnable)
        {
            RandomActive();
        }
    }

    protected override void OnDisable() => timer.RemoveTag(MoveTag);

    protected override void Start()
    {
        initialPos = Transform.Position;
        nextTarget = initialPos;
    }

    /// <summary>Starts the periodic picks.</summary>
    public void RandomActive()
    {
        pick ??= RandomMoveAroundPos;
        timer.After(randomTime, pick, true, MoveTag);
    }

    /// <summary>Draws the next point uniformly on the segment around the home point.</summary>
    public void RandomMoveAroundPos()
    {
        Vector3 a = initialPos - randomDirection;
        Vector3 b = initialPos + randomDirection;
        float length = Vector3.Distance(a, b);
        if (length <= 1e-5f)
        {
            nextTarget = a;
            return;
        }

        nextTarget = a + (Vector3.Normalize(b - a) * Platform.Random.Range(0f, length));
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        timer.Update(dt);
        Transform.Position = MathUtil.MoveTowards(Transform.Position, nextTarget, speed * dt);
    }
}
