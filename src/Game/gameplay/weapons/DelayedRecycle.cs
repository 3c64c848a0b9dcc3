using System.Collections;
using Norva.Utilities;
using Platform;
using Tavik.Utilities;

namespace DunVortle.Shoot
{
    /// <summary>
    /// Returns pooled objects to their pool after a delay in scaled seconds, on the shared routine runner, so a return
    /// completes even after the object that asked for it is gone. One routine serves every pending return, so asking
    /// makes no garbage.
    /// </summary>
    public static class DelayedRecycle
    {
        private static readonly List<Entry> entries = new(64);
        private static Routine? pump;

        static DelayedRecycle() => Runtime.AfterReset += () =>
        {
            entries.Clear();
            pump = null;
        };

        /// <summary>Returns waiting for their time.</summary>
        public static int Pending => entries.Count;

        /// <summary>Recycles <paramref name="obj"/> once <paramref name="seconds"/> of scaled time have passed.</summary>
        public static void After(SceneObject? obj, float seconds)
        {
            if (obj == null)
            {
                return;
            }

            entries.Add(new Entry { obj = obj, left = seconds, frame = Clock.FrameCount });
            if (pump == null || pump.IsDone)
            {
                pump = FlowletsRunner.Instance.StartFlowlets(Pump());
            }
        }

        // It stays on once started, so a burst after a quiet spell starts no new routine.
        private static IEnumerator Pump()
        {
            while (true)
            {
                yield return null;
                if (entries.Count > 0)
                {
                    Step();
                }
            }
        }

        private static void Step()
        {
            int frame = Clock.FrameCount;
            float dt = Clock.DeltaTime;
            int count = entries.Count;
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                Entry e = entries[i];

                // The frame it was asked in does not count, as with a routine's wait.
                bool due = false;
                if (frame > e.frame)
                {
                    e.left -= dt;
                    due = e.left <= 0f;
                }

                if (due)
                {
                    if (e.obj.IsAlive())
                    {
                        ObjectPool.Recycle(e.obj);
                    }
                }
                else
                {
                    entries[kept++] = e;
                }
            }

            // Returns asked for by what was just recycled stay in line.
            for (int i = count; i < entries.Count; i++)
            {
                entries[kept++] = entries[i];
            }

            entries.RemoveRange(kept, entries.Count - kept);
        }

        private struct Entry
        {
            public SceneObject obj;
            public float left;
            public int frame;
        }
    }
}
