/*
 * Runs an event bus addressed by integers or by message types, with helpers that tie a
 * subscription to a component's lifetime. A component's AddListener call finds or adds a listener
 * component on its object, which stores the subscription as an on/off callback and turns it on at
 * once. That callback registers the handler with the EventDispatcher singleton, whose observer for
 * the channel keeps an ordered list per key and calls it on Dispatch. The listener component's
 * lifetime hooks later replay the stored subscriptions with true or false, which relies on the
 * observer replacing an equal callback instead of storing it twice.
 */
using Platform;

namespace Norva.Lib.Common
{
    /// <summary>Marker of the message types of the typed channel.</summary>
    public interface IEventParams
    {
    }

    /// <summary>
    /// The classes are themselves the keys of the typed channel: handlers of OnInventoryChange are
    /// stored under its Type, so a new message needs only a class that implements IEventParams.
    /// </summary>
    public static class EventKey
    {
        public class OnInventoryChange : IEventParams
        {
            public int ID;
        }
    }

    /// <summary>
    /// A component that ties bus subscriptions to its object's lifetime. Each subscription is a callback that adds
    /// (true) or removes (false) one listener; all of them are kept.
    /// </summary>
    public class EventListenerBase : Component
    {
        /// <summary>
        /// Turning subscriptions off takes nothing out of this list, so a component that is enabled
        /// again can restore them all.
        /// </summary>
        protected readonly List<Action<bool>> listener = new();

        /// <summary>
        /// Counts stored subscriptions, not live handlers: setting the same callback twice for key
        /// 7 gives 2 here but 1 from the bus's CountListeners(7). Disabling the component does not
        /// lower it.
        /// </summary>
        public int SubscriptionCount => listener.Count;

        /// <summary>A registry of callbacks by key; a callback is keyed by itself, so adding it again replaces it.</summary>
        public class EventObserver<K, V>
            where K : notnull
        {
            private sealed class Listeners
            {
                public readonly List<KeyValuePair<Delegate, Action<V>>> Entries = new();
                /// <summary>
                /// Null means Entries changed since the last dispatch. A built array is not
                /// modified afterwards, so a running dispatch can finish on it while handlers add
                /// or remove callbacks.
                /// </summary>
                public Action<V>[]? Snapshot;
            }

            private readonly Dictionary<K, Listeners> observerDictionary = new();

            public void AddListener(K key, Action<V> callback) => Put(key, callback, callback);

            /// <summary>
            /// The wrapper drops the value, and the entry is keyed by the callback itself, because
            /// a wrapper made anew at removal would not equal the stored one.
            /// </summary>
            public void AddListener(K key, Action callback) => Put(key, callback, _ => callback());

            public void RemoveListener(K key, Action<V> callback) => Take(key, callback);

            public void RemoveListener(K key, Action callback) => Take(key, callback);

            /// <summary>Stores <paramref name="call"/> keyed by the callback it stands for.</summary>
            public void AddListener(K key, Delegate keyedBy, Action<V> call) => Put(key, keyedBy, call);

            public void RemoveListenerOf(K key, Delegate callback) => Take(key, callback);

            /// <summary>
            /// Drops the whole entry, while removing callbacks one by one leaves an empty list
            /// under the key. A dispatch already running for the key still finishes its array.
            /// </summary>
            public void RemoveListener(K key) => observerDictionary.Remove(key);

            public void RemoveAllListener() => observerDictionary.Clear();

            public int Count(K key) => observerDictionary.TryGetValue(key, out Listeners? l) ? l.Entries.Count : 0;

            /// <summary>Calls the key's callbacks in order, as they were when the dispatch began.</summary>
            public void Dispatch(K key, V value)
            {
                if (!observerDictionary.TryGetValue(key, out Listeners? l) || l.Entries.Count == 0)
                {
                    return;
                }

                // The array is built on the first dispatch after a change and reused until the
                // next one, so repeated dispatches allocate nothing here. A callback removed by an
                // earlier one in the same dispatch is still called this time; one added is first
                // called by the next dispatch.
                Action<V>[] calls = l.Snapshot ??= MakeSnapshot(l);
                for (int i = 0; i < calls.Length; i++)
                {
                    // The try sits inside the loop so that a callback that throws is logged and
                    // the ones after it still get the value.
                    try
                    {
                        calls[i](value);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }

            private static Action<V>[] MakeSnapshot(Listeners l)
            {
                var calls = new Action<V>[l.Entries.Count];
                for (int i = 0; i < calls.Length; i++)
                {
                    calls[i] = l.Entries[i].Value;
                }

                return calls;
            }

            private void Put(K key, Delegate id, Action<V> call)
            {
                if (!observerDictionary.TryGetValue(key, out Listeners? l))
                {
                    l = new Listeners();
                    observerDictionary[key] = l;
                }

                int at = IndexOf(l, id);
                if (at >= 0)
                {
                    // Replacing in place keeps the callback's turn: with A, B, C stored, adding B
                    // again leaves the order A, B, C. This also makes it harmless for a lifetime
                    // hook to add a subscription that is already on.
                    l.Entries[at] = new KeyValuePair<Delegate, Action<V>>(id, call);
                }
                else
                {
                    l.Entries.Add(new KeyValuePair<Delegate, Action<V>>(id, call));
                }

                // Needed after a replacement too, since the new call may be a different wrapper
                // from the one in the old array.
                l.Snapshot = null;
            }

            private void Take(K key, Delegate id)
            {
                if (observerDictionary.TryGetValue(key, out Listeners? l))
                {
                    int at = IndexOf(l, id);
                    if (at >= 0)
                    {
                        l.Entries.RemoveAt(at);
                        l.Snapshot = null;
                    }
                }
            }

            private static int IndexOf(Listeners l, Delegate id)
            {
                for (int i = 0; i < l.Entries.Count; i++)
                {
                    // Delegate equality compares type, target and method, so a method passed by
                    // name on the same object matches even though each use may create a new
                    // delegate. A lambda that captures variables generally matches only if the
                    // same delegate instance is kept for removal.
                    if (l.Entries[i].Key.Equals(id))
                    {
                        return i;
                    }
                }

                return -1;
            }
        }

        public class IntEventObserver : EventObserver<int, object?>
        {
        }

        public class ParamsEventObserver : EventObserver<Type, IEventParams?>
        {
        }

        public class StringEventObserver : EventObserver<string, object?>
        {
        }

        public void SetListener(int key, Action<object?> callback) =>
            Subscribe(on =>
            {
                if (on)
                {
                    // Resolves to the singleton in this namespace, not to the static class of the
                    // same name in Norva.Utilities. Instance is read on each switch, so the
                    // subscription holds no reference to a particular bus.
                    EventDispatcher.Instance.AddListener(key, callback);
                }
                else
                {
                    EventDispatcher.Instance.RemoveListener(key, callback);
                }
            });

        public void SetListener(int key, Action callback) =>
            Subscribe(on =>
            {
                if (on)
                {
                    EventDispatcher.Instance.AddListener(key, callback);
                }
                else
                {
                    EventDispatcher.Instance.RemoveListener(key, callback);
                }
            });

        public void SetListener<T>(Action<T> callback)
            where T : class, IEventParams =>
            Subscribe(on =>
            {
                if (on)
                {
                    EventDispatcher.Instance.AddListener(callback);
                }
                else
                {
                    EventDispatcher.Instance.RemoveListener(callback);
                }
            });

        /// <summary>
        /// The callback has no parameter to infer T from, so callers must name the message type,
        /// and it is passed on explicitly below.
        /// </summary>
        public void SetListener<T>(Action callback)
            where T : class, IEventParams =>
            Subscribe(on =>
            {
                if (on)
                {
                    EventDispatcher.Instance.AddListener<T>(callback);
                }
                else
                {
                    EventDispatcher.Instance.RemoveListener<T>(callback);
                }
            });

        protected void SetAll(bool on)
        {
            for (int i = 0; i < listener.Count; i++)
            {
                listener[i](on);
            }
        }

        private void Subscribe(Action<bool> subscription)
        {
            listener.Add(subscription);
            // Turned on here because the hook that would do it may already have run for this
            // component; otherwise a late subscription would stay silent.
            subscription(true);
        }
    }

    /// <summary>Subscribed from creation until destruction.</summary>
    public class EventDestroyListener : EventListenerBase
    {
        protected override void OnCreate() => SetAll(true);

        protected override void OnDestroy() => SetAll(false);
    }

    /// <summary>Subscribed while enabled.</summary>
    public class EvenDisableListener : EventListenerBase
    {
        /// <summary>
        /// The first enabling may find subscriptions already on, and adding them again only
        /// replaces them. After a disabling, this puts them back at the end of each key's order,
        /// behind handlers that stayed subscribed.
        /// </summary>
        protected override void OnEnable() => SetAll(true);

        protected override void OnDisable() => SetAll(false);
    }

    /// <summary>The library's bus: an integer-keyed channel and a channel keyed by message type.</summary>
    public class EventDispatcher : Norva.Lib.Singleton<EventDispatcher>
    {
        private EventListenerBase.IntEventObserver? intEventObserver;
        private EventListenerBase.ParamsEventObserver? paramsEventObserver;

        /// <summary>
        /// Only adding a listener goes through this property and creates the channel. Removing,
        /// dispatching and counting use the field with a null check, so on a bus without listeners
        /// they do nothing or answer 0.
        /// </summary>
        private EventListenerBase.IntEventObserver IntChannel => intEventObserver ??= new EventListenerBase.IntEventObserver();

        private EventListenerBase.ParamsEventObserver ParamsChannel => paramsEventObserver ??= new EventListenerBase.ParamsEventObserver();

        public void AddListener(int key, Action<object?> callback) => IntChannel.AddListener(key, callback);

        public void AddListener(int key, Action callback) => IntChannel.AddListener(key, callback);

        public void RemoveListener(int key, Action<object?> callback) => intEventObserver?.RemoveListener(key, callback);

        public void RemoveListener(int key, Action callback) => intEventObserver?.RemoveListener(key, callback);

        public void RemoveListener(int key) => intEventObserver?.RemoveListener(key);

        public void Dispatch(int key, object? value = null) => intEventObserver?.Dispatch(key, value);

        public int CountListeners(int key) => intEventObserver?.Count(key) ?? 0;

        /// <summary>
        /// Stored under the original callback so that RemoveListener can find it, while the wrapper
        /// does the cast. The cast holds because the typed Dispatch methods send only a T, or null,
        /// under typeof(T).
        /// </summary>
        public void AddListener<T>(Action<T> callback)
            where T : class, IEventParams =>
            ParamsChannel.AddListener(typeof(T), callback, p => callback((T)p!));

        public void AddListener<T>(Action callback)
            where T : class, IEventParams =>
            ParamsChannel.AddListener(typeof(T), callback);

        public void RemoveListener<T>(Action<T> callback)
            where T : class, IEventParams =>
            paramsEventObserver?.RemoveListenerOf(typeof(T), callback);

        public void RemoveListener<T>(Action callback)
            where T : class, IEventParams =>
            paramsEventObserver?.RemoveListener(typeof(T), callback);

        public void RemoveListener<T>()
            where T : class, IEventParams =>
            paramsEventObserver?.RemoveListener(typeof(T));

        /// <summary>
        /// Handlers that take a T receive null here, so they must accept it; parameterless handlers
        /// notice no difference.
        /// </summary>
        public void Dispatch<T>()
            where T : class, IEventParams =>
            paramsEventObserver?.Dispatch(typeof(T), null);

        /// <summary>
        /// The key is the compile-time T, not the message's runtime type: an OnInventoryChange
        /// passed as an IEventParams variable goes to handlers of IEventParams and misses those of
        /// OnInventoryChange.
        /// </summary>
        public void Dispatch<T>(T? message)
            where T : class, IEventParams =>
            paramsEventObserver?.Dispatch(typeof(T), message);

        public int CountListeners<T>()
            where T : class, IEventParams =>
            paramsEventObserver?.Count(typeof(T)) ?? 0;

        /// <summary>Removes every typed listener; the integer channel keeps its listeners.</summary>
        public void RemoveAllListener() => paramsEventObserver?.RemoveAllListener();

        /// <summary>
        /// Typed handlers go with the channel; a later typed AddListener starts an empty one.
        /// </summary>
        protected override void OnDispose() => paramsEventObserver = null;
    }

    /// <summary>Bus subscriptions and dispatches from a component, tied to its object's lifetime.</summary>
    public static class EventDispatcherExtension
    {
        /// <summary>
        /// With untilDisable the subscription is paused rather than ended by disabling, and comes
        /// back when the component is enabled again. Without it, it lasts until the object's
        /// listener component is destroyed.
        /// </summary>
        public static void AddListener(this Component solum, int key, Action<object?> callback, bool untilDisable = false) =>
            ListenerOf(solum, untilDisable).SetListener(key, callback);

        public static void AddListener(this Component solum, int key, Action callback, bool untilDisable = false) =>
            ListenerOf(solum, untilDisable).SetListener(key, callback);

        public static void AddListener<T>(this Component solum, Action<T> callback, bool untilDisable = false)
            where T : class, IEventParams =>
            ListenerOf(solum, untilDisable).SetListener(callback);

        public static void AddListener<T>(this Component solum, Action callback, bool untilDisable = false)
            where T : class, IEventParams =>
            ListenerOf(solum, untilDisable).SetListener<T>(callback);

        public static void Dispatch(this Component solum, int key) => EventDispatcher.Instance.Dispatch(key);

        public static void Dispatch(this Component solum, int key, object? param) => EventDispatcher.Instance.Dispatch(key, param);

        public static void Dispatch<T>(this Component solum)
            where T : class, IEventParams => EventDispatcher.Instance.Dispatch<T>();

        public static void Dispatch<T>(this Component solum, T? param)
            where T : class, IEventParams => EventDispatcher.Instance.Dispatch(param);

        public static T GetOrAddComponent<T>(this Component solum)
            where T : Component, new() => solum.GetComponent<T>() ?? solum.SceneObject.AddComponent<T>();

        /// <summary>
        /// The two lifetimes need separate components because each one switches its whole list at
        /// once. Subscriptions of the same kind share the component that GetComponent finds.
        /// </summary>
        private static EventListenerBase ListenerOf(Component solum, bool untilDisable) =>
            untilDisable ? solum.GetOrAddComponent<EvenDisableListener>() : solum.GetOrAddComponent<EventDestroyListener>();
    }
}
