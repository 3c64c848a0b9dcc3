using Platform;
using Timer = Tavik.TimerSystem.Timer;

/// <summary>Empty base of the shared objects a behaviour tree's nodes work on.</summary>
public class BehaviourContext
{
}

/// <summary>A node with an ordered list of children and the index of the one it is on.</summary>
public abstract class Composite : Tavik.BehaviourTree.BehaviourBase
{
    public string name;
    protected readonly List<Tavik.BehaviourTree.BehaviourBase> behaviours;
    protected int currentIndex;

    protected Composite(string name, List<Tavik.BehaviourTree.BehaviourBase> children)
    {
        this.name = name;
        behaviours = children ?? new List<Tavik.BehaviourTree.BehaviourBase>();
    }

    protected Composite(string name, Tavik.BehaviourTree.BehaviourBase[] children)
        : this(name, new List<Tavik.BehaviourTree.BehaviourBase>(children ?? Array.Empty<Tavik.BehaviourTree.BehaviourBase>()))
    {
    }

    public IReadOnlyList<Tavik.BehaviourTree.BehaviourBase> Children => behaviours;

    public int CurrentIndex => currentIndex;

    public override void Start(BehaviourContext context)
    {
        _status = Tavik.BehaviourTree.Status.RUNNING;
        currentIndex = 0;
    }

    /// <summary>
    /// Ticks the current child; a child ending in <paramref name="moveOn"/> hands over to the next, and the last one
    /// ending so ends the whole in it. Any other end ends the whole at once. No children at all ends in <paramref name="moveOn"/>.
    /// </summary>
    protected Tavik.BehaviourTree.Status RunInTurn(float dt, BehaviourContext context, Tavik.BehaviourTree.Status moveOn)
    {
        if (behaviours.Count == 0)
        {
            return moveOn;
        }

        Tavik.BehaviourTree.Status s = behaviours[currentIndex].Update(dt, context);
        if (s == Tavik.BehaviourTree.Status.RUNNING)
        {
            return Tavik.BehaviourTree.Status.RUNNING;
        }

        if (s != moveOn)
        {
            return s;
        }

        currentIndex++;
        return currentIndex >= behaviours.Count ? moveOn : _status;
    }
}

namespace Tavik.BehaviourTree
{
    public enum Status
    {
        INVALID = 0,
        RUNNING = 1,
        SUCCESS = 2,
        FAIL = 3,
    }

    public enum ParallelPocity
    {
        ALL = 0,
        ONE = 1,
    }

    /// <summary>A node of a behaviour tree, ticked by its owner with a time step and a context.</summary>
    public abstract class BehaviourBase
    {
        protected Status _status = Status.INVALID;

        public Status status => _status;

        public virtual void Start(BehaviourContext context)
        {
        }

        public virtual void Finish(Status status, BehaviourContext context)
        {
        }

        public abstract Status Run(float dt, BehaviourContext context);

        /// <summary>One tick: a node that is not running starts afresh, runs, and finishes when it ended.</summary>
        public Status Update(float dt, BehaviourContext context)
        {
            if (_status != Status.RUNNING)
            {
                Start(context);
            }

            _status = Run(dt, context);
            if (_status != Status.RUNNING)
            {
                Finish(_status, context);
            }

            return _status;
        }
    }

    /// <summary>A named leaf: one game action.</summary>
    public abstract class Action : BehaviourBase
    {
        protected string _name;

        protected Action(string name) => _name = name;

        public string name => _name;
    }

    /// <summary>A node that changes or delays what its one child reports.</summary>
    public abstract class Decorator : BehaviourBase
    {
        public string name;
        protected BehaviourBase behaviour;

        protected Decorator(string name, BehaviourBase child)
        {
            this.name = name;
            behaviour = child;
        }
    }

    /// <summary>The root of a tree: holds the context and ticks its child with it.</summary>
    public class Root : BehaviourBase
    {
        public BehaviourContext behaviourContext;
        protected BehaviourBase behaviour;

        public Root(BehaviourContext context, BehaviourBase child)
        {
            behaviourContext = context;
            behaviour = child;
        }

        public override void Start(BehaviourContext context) => behaviourContext = context;

        public override Status Run(float dt, BehaviourContext context) => behaviour.Update(dt, context);
    }

    /// <summary>Runs its children one after another; fails on the first failure, succeeds after the last success.</summary>
    public class Sequence : Composite
    {
        public Sequence(string name, List<BehaviourBase> children)
            : base(name, children)
        {
        }

        public Sequence(string name, BehaviourBase[] children)
            : base(name, children)
        {
        }

        public override Status Run(float dt, BehaviourContext context) => RunInTurn(dt, context, Status.SUCCESS);
    }

    /// <summary>Tries its children one after another; succeeds on the first success, fails after the last failure.</summary>
    public class Selector : Composite
    {
        public Selector(string name, List<BehaviourBase> children)
            : base(name, children)
        {
        }

        public Selector(string name, BehaviourBase[] children)
            : base(name, children)
        {
        }

        public override Status Run(float dt, BehaviourContext context) => RunInTurn(dt, context, Status.FAIL);
    }

    /// <summary>A selector that looks at its children from the first again at every tick.</summary>
    public class ActiveSelector : Composite
    {
        public ActiveSelector(string name, BehaviourBase[] children)
            : base(name, children)
        {
        }

        public override Status Run(float dt, BehaviourContext context)
        {
            for (int i = 0; i < behaviours.Count; i++)
            {
                Status s = behaviours[i].Update(dt, context);
                if (s == Status.RUNNING)
                {
                    return Status.RUNNING;
                }

                if (s != Status.FAIL)
                {
                    return s;
                }
            }

            return Status.FAIL;
        }
    }

    /// <summary>Ticks every child within one tick and decides by its success and failure policies.</summary>
    public class Parallel : Composite
    {
        public ParallelPocity successPolicy;
        public ParallelPocity failurePolicy;

        public Parallel(string name, ParallelPocity successPolicy, ParallelPocity failurePolicy, BehaviourBase[] children)
            : base(name, children)
        {
            this.successPolicy = successPolicy;
            this.failurePolicy = failurePolicy;
        }

        public Parallel(string name, ParallelPocity successPolicy, ParallelPocity failurePolicy, List<BehaviourBase> children)
            : base(name, children)
        {
            this.successPolicy = successPolicy;
            this.failurePolicy = failurePolicy;
        }

        public override Status Run(float dt, BehaviourContext context)
        {
            int successes = 0;
            int failures = 0;
            for (int i = 0; i < behaviours.Count; i++)
            {
                BehaviourBase child = behaviours[i];
                Status s = child.Update(dt, context);
                if (s == Status.FAIL)
                {
                    child.Finish(Status.FAIL, context);
                    if (failurePolicy == ParallelPocity.ONE)
                    {
                        return Status.FAIL;
                    }

                    failures++;
                }

                if (s == Status.SUCCESS)
                {
                    child.Finish(Status.SUCCESS, context);
                    if (successPolicy == ParallelPocity.ONE)
                    {
                        return Status.SUCCESS;
                    }

                    successes++;
                }
            }

            if (failurePolicy == ParallelPocity.ALL && failures == behaviours.Count)
            {
                return Status.FAIL;
            }

            if (successPolicy == ParallelPocity.ALL && successes == behaviours.Count)
            {
                return Status.SUCCESS;
            }

            return Status.RUNNING;
        }

        public override void Finish(Status status, BehaviourContext context)
        {
            foreach (BehaviourBase child in behaviours)
            {
                if (child.status == Status.RUNNING)
                {
                    child.Finish(status, context);
                }
            }
        }
    }

    /// <summary>Waits <see cref="duration"/> seconds of its owner's timer after each start, then runs its child.</summary>
    public class After : Decorator
    {
        public float duration;
        public bool readyToRun;
        public Timer timer;

        private readonly System.Action markReady;

        public After(string name, float duration, BehaviourBase child, Timer timer)
            : base(name, child)
        {
            this.duration = duration;
            this.timer = timer;
            markReady = () => readyToRun = true;
        }

        public override void Start(BehaviourContext context)
        {
            Log.Info("Starting After behaviour: " + name);
            readyToRun = false;
            timer.After(duration, markReady, false, name);
        }

        public override Status Run(float dt, BehaviourContext context) =>
            readyToRun ? behaviour.Update(dt, context) : Status.RUNNING;

        public override void Finish(Status status, BehaviourContext context)
        {
            readyToRun = false;
            Log.Info("Finishing After behaviour: " + name);
        }
    }

    /// <summary>Swaps its child's success and failure.</summary>
    public class Inverter : Decorator
    {
        public Inverter(BehaviourBase child)
            : base("Inverter", child)
        {
        }

        public override Status Run(float dt, BehaviourContext context) =>
            behaviour.Update(dt, context) switch
            {
                Status.RUNNING => Status.RUNNING,
                Status.SUCCESS => Status.FAIL,
                Status.FAIL => Status.SUCCESS,
                _ => _status,
            };

        public override void Finish(Status status, BehaviourContext context) => Log.Info("Finish Inverter: " + status);
    }

    /// <summary>Keeps running its child until the child fails, then succeeds.</summary>
    public class RepeateUntilFail : Decorator
    {
        public RepeateUntilFail(BehaviourBase child)
            : base("RepeateUntilFail", child)
        {
        }

        public override void Start(BehaviourContext context) => Log.Info("Start " + name);

        public override Status Run(float dt, BehaviourContext context) =>
            behaviour.Update(dt, context) == Status.FAIL ? Status.SUCCESS : Status.RUNNING;

        public override void Finish(Status status, BehaviourContext context) => Log.Info("Finish " + name + " Status: " + status);
    }

    /// <summary>Reports a success right after a success as a failure.</summary>
    public class DontSucceedInARow : Decorator
    {
        public Status pastStatus;

        public DontSucceedInARow(BehaviourBase child)
            : base("DontSucceedInARow", child)
        {
        }

        public override Status Run(float dt, BehaviourContext context)
        {
            Status s = behaviour.Update(dt, context);
            if (s == Status.SUCCESS && pastStatus == Status.SUCCESS)
            {
                s = Status.FAIL;
            }

            pastStatus = s;
            return s;
        }
    }
}
