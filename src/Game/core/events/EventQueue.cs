using Platform;

namespace Tavik.AdvancedSystem;

/// <summary>Empty base of the requests a queue hands over one at a time.</summary>
public class EventContext
{
}

public delegate void EventQueueResolveDelegate<T>(T context);

/// <summary>Hands contexts to one handler.</summary>
public abstract class EventResolver<T>
    where T : EventContext
{
    protected readonly EventQueueResolveDelegate<T>? eventResolver;

    protected EventResolver(EventQueueResolveDelegate<T>? resolver) => eventResolver = resolver;

    public abstract void AddContext(T context);

    public abstract void Continue();

    protected abstract T? GetNextEvent();

    /// <summary>Calls the handler; false when the context could not be handed over (no handler, or the handler failed).</summary>
    protected bool ProcessEvent(T? context)
    {
        if (context == null)
        {
            return false;
        }

        if (eventResolver == null)
        {
            Log.Warning("Event queue has no handler; " + context.GetType().Name + " is dropped");
            return false;
        }

        try
        {
            eventResolver(context);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}

/// <summary>
/// A first-in, first-out queue of contexts handled one at a time: the head is the one being handled, and
/// <see cref="Continue"/> drops it and hands over the next. The handler may call <see cref="Continue"/> while it
/// is being handed a context (for one it cannot show); a handler that fails moves the queue on as well.
/// </summary>
public class EventQueue<T> : EventResolver<T>
    where T : EventContext
{
    protected readonly Queue<T> collection = new();

    public EventQueue(EventQueueResolveDelegate<T>? resolver)
        : base(resolver)
    {
    }

    public int Count => collection.Count;

    public override void AddContext(T context)
    {
        if (context == null)
        {
            Log.Warning("Event queue: a null context was rejected");
            return;
        }

        // In the queue before it is handed over, so the handler can already pass it on.
        collection.Enqueue(context);
        if (collection.Count == 1)
        {
            HandOver(context);
        }
    }

    public override void Continue()
    {
        while (collection.Count > 0)
        {
            collection.Dequeue();
            if (collection.Count == 0)
            {
                return;
            }

            T next = collection.Peek();
            if (ProcessEvent(next) || !IsHead(next))
            {
                return;
            }

            // It could not be handed over: drop it and go on with the next one.
        }
    }

    protected override T? GetNextEvent() => collection.Count > 0 ? collection.Peek() : null;

    public T? Current => GetNextEvent();

    private void HandOver(T context)
    {
        if (!ProcessEvent(context) && IsHead(context))
        {
            Continue();
        }
    }

    private bool IsHead(T context) => collection.Count > 0 && ReferenceEquals(collection.Peek(), context);
}
