/*
 * Turns the touch records of a step into enter, stay and exit calls, and relies on MarkTouching
 * having set Now beforehand. Dispatch first walks the pairs, drops the dead ones, queues events
 * and shifts Now into Was; only then does it make the calls, so handlers run after that walk is
 * over. Deliver passes an event to the collider's own object and its body's object, where
 * DeliverTo calls the components that listen.
 */
namespace Platform.Physics;

// The contact calls: enters, stays and exits delivered to the components that listen.
internal sealed partial class PhysicsWorld
{
    private readonly List<Component> scratchComponents = new();

    /// <summary>The touch of the trigger call being made, as the receiver sees it.</summary>
    internal ContactPoint CurrentTrigger { get; private set; }

    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;

    // ---- Contact calls ----
    internal void Dispatch()
    {
        eventCount = 0;
        // Backwards, because Drop moves the last pair into the freed slot; going down, that pair
        // has been visited already.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            Pair p = pairs[i];
            // A pair lives only while both colliders are listed and carry the epochs stored when
            // it was made.
            bool live = !p.Stale && p.A.ListIndex >= 0 && p.B.ListIndex >= 0 && p.EpochA == p.A.Epoch && p.EpochB == p.B.Epoch;
            if (!live)
            {
                // Switched off, removed or disabled: the pair ends without a word.
                Drop(i, p);
                continue;
            }

            if (p.Now && !p.Was)
            {
                AddEvent(p.Trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, p);
            }
            else if (p.Now && p.Trigger)
            {
                AddEvent(ContactKind.TriggerStay, p);
            }
            else if (!p.Now)
            {
                AddEvent(p.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, p);
            }

            p.Was = p.Now;
            // Cleared here, so that a pair left unmarked in the next step comes out as an exit.
            p.Now = false;
        }

        // Oldest pairs first, as they were met.
        for (int i = eventCount - 1; i >= 0; i--)
        {
            ref ContactEvent e = ref events[i];
            Pair p = e.Pair;
            bool touch = e.Kind is ContactKind.TriggerEnter or ContactKind.TriggerStay;
            // A gets the stored normal reversed and B gets it as it is; an exit has no touch to
            // show.
            CurrentTrigger = touch ? new ContactPoint(p.TouchPoint, -p.TouchNormal, 0f) : default;
            Deliver(e.Kind, p.A, p.B, p.ForA);
            CurrentTrigger = touch ? new ContactPoint(p.TouchPoint, p.TouchNormal, 0f) : default;
            Deliver(e.Kind, p.B, p.A, p.ForB);
            CurrentTrigger = default;
            if (e.Kind is ContactKind.TriggerExit or ContactKind.CollisionExit)
            {
                int index = pairs.IndexOf(p);
                if (index >= 0 && !p.Was)
                {
                    Drop(index, p);
                }
            }

            e.Pair = null!;
        }

        eventCount = 0;
    }

    private void AddEvent(ContactKind kind, Pair p)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, eventCount * 2);
        }

        events[eventCount++] = new ContactEvent { Kind = kind, Pair = p };
    }

    private void Drop(int index, Pair p)
    {
        // The key is taken while A and B are still set. The map entry goes only if it is this very
        // record, as a newer one may have replaced a stale pair under the same key.
        long key = Key(p.A, p.B);
        if (pairMap.TryGetValue(key, out Pair? current) && current == p)
        {
            pairMap.Remove(key);
        }

        int last = pairs.Count - 1;
        pairs[index] = pairs[last];
        pairs.RemoveAt(last);
        p.A = null!;
        p.B = null!;
        p.Stale = false;
        pairPool.Push(p);
    }

    private void Deliver(ContactKind kind, Collider self, Collider other, Collision? collision)
    {
        if (!LiveForContacts(self) || !LiveForContacts(other))
        {
            return;
        }

        if (kind is ContactKind.CollisionEnter or ContactKind.CollisionExit)
        {
            if (collision == null)
            {
                return;
            }

            if (kind == ContactKind.CollisionExit)
            {
                collision.ClearContacts();
            }
        }

        SceneObject own = self.SceneObject;
        DeliverTo(own, kind, self, other, collision);
        Rigidbody? body = self.Attached;
        // A collider whose body sits on another object reports there too; the last test keeps one
        // object from being told twice.
        if (body != null && body.ListIndex >= 0 && body.SceneObject != own)
        {
            DeliverTo(body.SceneObject, kind, self, other, collision);
        }
    }

    private static bool LiveForContacts(Collider c) => c.IsAlive() && c.ListIndex >= 0 && c.IsActiveAndEnabled;

    private void DeliverTo(SceneObject target, ContactKind kind, Collider self, Collider other, Collision? collision)
    {
        List<Component> comps = target.Components;
        // The shared list serves as a stack: a nested delivery adds and removes its own entries
        // above this call's. Copying the listeners first lets handlers change the object's
        // components without upsetting the loop.
        int start = scratchComponents.Count;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ContactMethods.Has(comps[i], kind))
            {
                scratchComponents.Add(comps[i]);
            }
        }

        for (int i = start; i < scratchComponents.Count; i++)
        {
            Component c = scratchComponents[i];
            // Checked again before each call, since an earlier handler may have disabled this
            // component or a collider.
            if (!c.LifecycleEnabled || !LiveForContacts(self) || !LiveForContacts(other))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: c.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    default: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                // A failing handler is logged and the remaining ones still get their call.
                Log.Exception(e, c);
            }
        }

        scratchComponents.RemoveRange(start, scratchComponents.Count - start);
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Pair Pair;
    }
}
