using Platform;

namespace Tavik.StateMachine.Behavior
{
    /// <summary>Base of a machine's context: the data and helpers its states share.</summary>
    public abstract class StateContextComponent : Component
    {
        public StateMachineComponent? StateMachine;

        protected override void OnCreate()
        {
            StateMachine = GetComponent<StateMachineComponent>();
            OnAwake();
        }

        protected abstract void OnAwake();

        public void ChangeState(string id)
        {
            if (StateMachine != null)
            {
                StateMachine.ChangeState(id);
            }
            else
            {
                Log.Error("No state machine beside the context on " + Name);
            }
        }
    }

    /// <summary>The machine as a context sees it.</summary>
    [StartOrder(-1)]
    public abstract class StateMachineComponent : Component
    {
        public abstract void ChangeState(string id);

        public abstract string? GetCurrentState();
    }

    /// <summary>
    /// A state machine made of components: the states on its object and below, keyed by ID, over the context beside it.
    /// It enters the default state when it starts and forwards per-frame and physics-step updates to the current state.
    /// </summary>
    public abstract class StateMachineComponent<T> : StateMachineComponent
        where T : StateContextComponent
    {
        private readonly Dictionary<string, StateComponent<T>> _states = new(StringComparer.Ordinal);
        private readonly List<StateComponent<T>> collected = new();

        protected StateComponent<T>? currentState;

        /// <summary>When set, the owner calls <see cref="ManualUpdate"/> instead of the machine updating by itself.</summary>
        public bool manualUpdate;

        public T? context { get; private set; }

        /// <summary>The start-up step: runs once, when the machine is first started.</summary>
        protected override void Start()
        {
            context = GetComponent<T>();
            GetComponentsInChildren(collected, includeInactive: true);
            foreach (StateComponent<T> state in collected)
            {
                // Each state serves this machine, whatever a scene search found for it at creation.
                state.StateMachine = this;
                state.Context = context;
                string? id = state.ID;
                if (id != null)
                {
                    _states[id] = state;
                }
            }

            StateComponent<T>? first = null;
            foreach (StateComponent<T> state in collected)
            {
                if (state.isDefault)
                {
                    first = state;
                    break;
                }
            }

            collected.Clear();
            if (first != null)
            {
                ChangeState(first.ID);
            }
        }

        public override void ChangeState(string id)
        {
            if (currentState != null)
            {
                StateComponent<T> leaving = currentState;
                try
                {
                    leaving.OnExit();
                }
                catch (Exception e)
                {
                    Log.Exception(e, leaving);
                }
            }

            currentState = null;
            if (id != null && _states.TryGetValue(id, out StateComponent<T>? next))
            {
                currentState = next;
                try
                {
                    next.OnEnter();
                }
                catch (Exception e)
                {
                    Log.Exception(e, next);
                }
            }
            else
            {
                Log.Error("State with " + id + " is not existed");
            }
        }

        public override string? GetCurrentState() => currentState?.ID;

        public StateComponent<T>? CurrentState => currentState;

        protected override void Update()
        {
            if (!manualUpdate && currentState != null)
            {
                currentState.OnUpdate();
            }
        }

        protected override void OnPhysicsStep() => currentState?.OnFixedUpdate();

        public void ManualUpdate()
        {
            if (manualUpdate && currentState != null)
            {
                currentState.OnUpdate();
            }
        }
    }

    /// <summary>One state of a component machine, answering a fixed ID.</summary>
    public abstract class StateComponent<T> : Component
        where T : StateContextComponent
    {
        public T? Context;
        public StateMachineComponent<T>? StateMachine;
        public bool isDefault;

        public abstract string ID { get; }

        // Until its machine starts and claims it, a state takes the machine and context beside it or the scene's first.
        protected override void OnCreate()
        {
            StateMachine = GetComponent<StateMachineComponent<T>>() ?? Objects.FindFirst<StateMachineComponent<T>>();
            Context = GetComponent<T>() ?? Objects.FindFirst<T>();
        }

        public abstract void OnUpdate();

        public virtual void OnFixedUpdate()
        {
        }

        public abstract void OnEnter();

        public abstract void OnExit();
    }
}
