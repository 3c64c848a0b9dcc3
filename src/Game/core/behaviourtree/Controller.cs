/*
 * Builds a small behaviour tree and ticks it every frame, together with the timer its waits depend
 * on. A round waits 2 seconds, draws a number into the shared context, waits 1 second more and
 * compares that number with the target. The root starts afresh on the tick after a round ends,
 * whether it ended in SUCCESS or FAIL.
 */
using Platform;
using Tavik.BehaviourTree;
using Timer = Tavik.TimerSystem.Timer;

/// <summary>A demonstration tree: draws a number every few seconds until it hits the target.</summary>
public class Controller : Component
{
    private Timer? timer;
    private RandomContext? context;
    private Root? root;

    public RandomContext? Context => context;

    protected override void Start()
    {
        // Both After nodes must get the timer that Update advances, or their waits would not end.
        timer = new Timer();
        context = new RandomContext { targetNumber = 6 };
        root = new Root(
            context,
            new Selector(
                "Selector check number",
                new BehaviourBase[]
                {
                    new After("Wait 2 second for random", 2f, new RandomNumber1(0, 10), timer),
                    new After("Wait 1 second for checking number", 1f, new CheckNumber("Check Number"), timer),
                }));
    }

    protected override void Update()
    {
        if (root == null || timer == null || context == null)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        // The tree goes first, so a wait it starts is already registered when the timer advances
        // by the same step.
        root.Update(dt, context);
        timer.Update(dt);
    }
}

public class RandomContext : BehaviourContext
{
    public int targetNumber;
    /// <summary>
    /// Carries the draw to the check, which runs in a later tick.
    /// </summary>
    public int currentNumber;
}

/// <summary>Draws a number into the context and fails, so the selector goes on to the check.</summary>
public class RandomNumber1 : Tavik.BehaviourTree.Action
{
    public int min;
    public int max;

    public RandomNumber1(int min, int max)
        : base("Random number")
    {
        this.min = min;
        this.max = max;
    }

    public override void Start(BehaviourContext context)
    {
        if (context is RandomContext c)
        {
            Log.Info("Target number is: " + c.targetNumber);
        }
    }

    public override Status Run(float dt, BehaviourContext context)
    {
        if (context is RandomContext c)
        {
            // The upper bound is exclusive: 0 and 10 give 0 to 9, so a target of 6 can come up.
            c.currentNumber = Platform.Random.Range(min, max);
        }

        return Status.FAIL;
    }

    public override void Finish(Status status, BehaviourContext context)
    {
        Log.Info("Status: " + status);
        if (context is RandomContext c)
        {
            Log.Info("Current number: " + c.currentNumber);
        }
    }
}

/// <summary>Succeeds when the drawn number is the target.</summary>
public class CheckNumber : Tavik.BehaviourTree.Action
{
    public CheckNumber(string name)
        : base(name)
    {
    }

    public override void Start(BehaviourContext context)
    {
        if (context is RandomContext c)
        {
            Log.Info(name + "Target number is: " + c.targetNumber + "Current number: " + c.currentNumber);
        }
    }

    /// <summary>
    /// A miss is the last child's FAIL, so it fails the whole selector; a context of another type
    /// also counts as a miss.
    /// </summary>
    public override Status Run(float dt, BehaviourContext context) =>
        context is RandomContext c && c.currentNumber == c.targetNumber ? Status.SUCCESS : Status.FAIL;

    public override void Finish(Status status, BehaviourContext context) => Log.Info("Status: " + status);
}
