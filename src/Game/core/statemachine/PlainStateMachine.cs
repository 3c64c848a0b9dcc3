/*
 * Runs behaviour as state objects that are entered, updated and exited, in two independent
 * arrangements. StateMachine holds one current state chosen by enum name, while StateStack keeps
 * several alive and lets upper ones hold back the updates of those beneath. Both hand a shared
 * context to a state on entry, and StateBase stores it for the state's hooks. Neither reads a
 * clock: the owner passes the elapsed time to Update.
 */
using Platform;

namespace Tavik.StateMachine
{
    /// <summary>Empty base of the plain machines' contexts.</summary>
    public class StateContextBase
    {
    }

    public interface IState<T>
        where T : StateContextBase
    {
        void Enter(T context);

        void Update(float dt);

        void Exit();
    }

    public abstract class StateBase<T> : IState<T>
        where T : StateContextBase
    {
        /// <summary>
        /// Null until the first Enter, and kept after Exit.
        /// </summary>
        protected T context = null!;

        public virtual void Enter(T context)
        {
            // Stored before the hook runs, so OnEnter can already use it; an override of Enter
            // that skips the base leaves it unset.
            this.context = context;
            OnEnter();
        }

        public virtual void Update(float dt) => OnUpdate(dt);

        public virtual void Exit() => OnExit();

        protected abstract void OnEnter();

        protected abstract void OnExit();

        protected abstract void OnUpdate(float dt);
    }

    /// <summary>
    /// Gives a name an entry in the table without any behaviour, so a change to it still exits the
    /// previous state.
    /// </summary>
    public class EmptyState<T> : IState<T>
        where T : StateContextBase
    {
        public void Enter(T context)
        {
        }

        public void Update(float dt)
        {
        }

        public void Exit()
        {
        }
    }

    public abstract class StateMachineBase<T>
    {
        public abstract void Update(float dt);
    }

    /// <summary>A plain machine over named states; an unknown name leaves the current state as it is.</summary>
    public class StateMachine<T1, T2> : StateMachineBase<T1>
        where T1 : struct, Enum
        where T2 : StateContextBase
    {
        protected readonly Dictionary<T1, IState<T2>> states;
        protected IState<T2>? currentState;
        protected T1 currentStateName;

        /// <summary>
        /// Keeps the caller's dictionary rather than a copy, so states added to it later can be
        /// reached too. Null gives an empty table, on which each Change does nothing.
        /// </summary>
        public StateMachine(Dictionary<T1, IState<T2>> states) => this.states = states ?? new Dictionary<T1, IState<T2>>();

        public void Change(T1 name, T2 context)
        {
            if (!states.TryGetValue(name, out IState<T2>? next))
            {
                return;
            }

            // The old state exits while it is still current, and the new one is entered only after
            // both fields are set, so a state that asks for the current name in its Enter gets its
            // own. Changing to the name already current exits and re-enters that state.
            currentState?.Exit();
            currentState = next;
            currentStateName = name;
            next.Enter(context);
        }

        public override void Update(float dt) => currentState?.Update(dt);

        /// <summary>
        /// Before the first successful Change this is the enum's zero value, which does not mean
        /// that such a state was entered.
        /// </summary>
        public T1 CurrentState() => currentStateName;
    }

    public abstract class IStateStackState<T> : StateBase<T>
        where T : StateContextBase
    {
        /// <summary>Whether the states beneath this one stop receiving updates.</summary>
        public abstract bool IsBlock();
    }

    /// <summary>A stack of states updated from the top down to the first blocking one.</summary>
    public class StateStack<T>
        where T : StateContextBase
    {
        protected readonly List<IStateStackState<T>> stack = new();

        public int Count => stack.Count;

        public void Push(IStateStackState<T> state, T context)
        {
            // On the stack before Enter, so Top already returns it there. The state below is not
            // exited or told.
            stack.Add(state);
            state.Enter(context);
        }

        /// <summary>The state taken off the top, or null (with an error) when the stack is empty.</summary>
        public IStateStackState<T>? Pop()
        {
            if (stack.Count == 0)
            {
                Log.Error("Pop on an empty state stack");
                return null;
            }

            IStateStackState<T> top = stack[^1];
            // Removed before Exit, so the leaving state's exit code sees the stack without it.
            stack.RemoveAt(stack.Count - 1);
            top.Exit();
            return top;
        }

        public IStateStackState<T>? Top() => stack.Count > 0 ? stack[^1] : null;

        /// <summary>
        /// Exits from the top down, and also takes off anything an exiting state pushes.
        /// </summary>
        public void PopAll()
        {
            while (stack.Count > 0)
            {
                Pop();
            }
        }

        public void Update(float dt)
        {
            for (int i = stack.Count - 1; i >= 0; i--)
            {
                // A state may pop itself or others while it updates.
                if (i >= stack.Count)
                {
                    // With three states, if the top one pops itself and the next, Count drops to
                    // 1: index 1 is skipped and index 0 still updates.
                    continue;
                }

                IStateStackState<T> state = stack[i];
                state.Update(dt);
                // Asked after the update, so a state can change its answer during it, and one that
                // has just popped itself still counts.
                if (state.IsBlock())
                {
                    break;
                }
            }
        }
    }
}
