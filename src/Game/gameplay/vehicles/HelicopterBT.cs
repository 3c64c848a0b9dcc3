using Platform;
using Tavik.BehaviourTree;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle;

/// <summary>What the helicopter's tree works on: the helicopter, the tree's own timer and the lane point it started from.</summary>
public class HelicopterBTContext : BehaviourContext
{
    public HelicopterController? Controller;
    public Timer Timer = new();
    public Transform? OriginalTarget;

    /// <summary>Set when the tree is dropped; nothing it scheduled runs after that.</summary>
    public bool Dropped;
}

/// <summary>The helicopter's fight while it hovers: a missile, then a lane change, over and over.</summary>
public class HelicopterBT
{
    public readonly Root root;
    public readonly HelicopterBTContext context;

    public HelicopterBT(HelicopterController controller)
    {
        context = new HelicopterBTContext { Controller = controller, Timer = new Timer(), OriginalTarget = controller.Target };
        var idle = new Sequence("idle", new BehaviourBase[] { new HelicopterShootAction(controller, context), new HelicopterMoveAction(controller, context) });
        root = new Root(context, idle);
    }

    /// <summary>The tree's timer first, then one tick of the tree, both by the same time.</summary>
    public void Update(float dt)
    {
        if (context.Dropped)
        {
            return;
        }

        context.Timer.Update(dt);
        if (!context.Dropped)
        {
            root.Update(dt, context);
        }
    }

    public void Drop()
    {
        context.Dropped = true;
        context.Timer.Clear();
    }
}

/// <summary>One missile a shooting turn: fired after the gun rate, the turn over after the gun rate again.</summary>
public class HelicopterShootAction : Tavik.BehaviourTree.Action
{
    private const string ShootTag = "shoot";
    private const string DoneTag = "shootDone";

    public bool done;
    public HelicopterController controller;
    private readonly HelicopterBTContext _context;
    private readonly System.Action shoot;
    private readonly System.Action markDone;
    private readonly TimerElement shootStep = new();
    private readonly TimerElement doneStep = new();

    public HelicopterShootAction(HelicopterController controller, HelicopterBTContext context)
        : base("ShootAction")
    {
        this.controller = controller;
        _context = context;
        shoot = Shoot;
        markDone = () => done = true;
    }

    public override void Start(BehaviourContext context) => _context.Timer.Rearm(ShootTag, shootStep, controller.GetGunRate(), shoot);

    private void Shoot()
    {
        if (_context.Dropped || !controller.IsAlive())
        {
            return;
        }

        if (Platform.Random.Range(0, 2) == 1)
        {
            controller.ShootGun2();
        }
        else
        {
            controller.ShootGun1();
        }

        _context.Timer.Rearm(DoneTag, doneStep, controller.GetGunRate(), markDone);
    }

    public override Status Run(float dt, BehaviourContext context) => done ? Status.SUCCESS : Status.RUNNING;

    public override void Finish(Status status, BehaviourContext context) => done = false;
}

/// <summary>A moving turn: a lane change every 1.5 s until the moving time is up.</summary>
public class HelicopterMoveAction : Tavik.BehaviourTree.Action
{
    public const string ChangeLaneTag = "changeLane";

    public bool done;
    public float totalTime;
    private readonly HelicopterBTContext _context;
    private readonly HelicopterController _controller;
    private readonly System.Action changeLane;
    private readonly TimerElement changeLaneStep = new();

    public HelicopterMoveAction(HelicopterController controller, HelicopterBTContext context)
        : base("MoveAction")
    {
        _controller = controller;
        _context = context;
        changeLane = ChangeLane;
    }

    public override void Start(BehaviourContext context)
    {
        totalTime = 0f;
        _context.Timer.Rearm(ChangeLaneTag, changeLaneStep, 1.5f, changeLane);
        changeLaneStep.repeatable = true;
    }

    private void ChangeLane()
    {
        if (!_context.Dropped && _controller.IsAlive())
        {
            _controller.ChangeLane();
        }
    }

    public override Status Run(float dt, BehaviourContext context)
    {
        totalTime += dt;
        return totalTime >= _controller.GetMovingTime() ? Status.SUCCESS : Status.RUNNING;
    }

    public override void Finish(Status status, BehaviourContext context) => _context.Timer.RemoveTag(ChangeLaneTag);
}
