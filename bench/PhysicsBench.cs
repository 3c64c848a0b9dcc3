/*
 * Builds a physics world of bodies, trigger zones and bullets, then times ray casts and simulation
 * steps separately. Run calls Physics.Simulate directly instead of Runtime.Frame, so other
 * per-frame work stays out of the figures. The frames fall into phases: bodies drop, come to rest,
 * and in the last third are woken before each step. Mean and Max then reduce fixed windows of the
 * step times to the Result.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Bench;

/// <summary>
/// 300 bodies over a ground, 50 fast bullets through hit zones and 100 ray casts a frame,
/// one physics step a frame: time per step and bytes allocated.
/// </summary>
public static class PhysicsBench
{
    public sealed class Result
    {
        public double FallMeanMs;
        public double FallWorstMs;
        public double RestMeanMs;
        public double RestWorstMs;
        public double AwakeMeanMs;
        public double RaysMeanMs;
        public long BytesPerStep;
        public int Awake;
        public int ZoneEnters;

        public override string ToString() =>
            $"physics: falling {FallMeanMs:F3} ms/step (worst {FallWorstMs:F3}), resting {RestMeanMs:F3} (worst {RestWorstMs:F3}), " +
            $"all awake {AwakeMeanMs:F3}, 100 rays {RaysMeanMs:F3} ms/frame, {BytesPerStep} bytes/step, zone enters {ZoneEnters}";
    }

    private sealed class ZoneCounter : Component
    {
        /// <summary>
        /// Static, so all 20 zones add to one total; Run clears it before the loop.
        /// </summary>
        public static int Enters;

        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// Needs at least 300 frames: the resting window starts 200 steps before the two-thirds mark,
    /// and below that its index would be negative.
    /// </summary>
    public static Result Run(int frames = 1500)
    {
        Runtime.Reset();
        // A fixed seed repeats the same poses and rays. Each body draws three values and the rays
        // draw after them, so an extra draw shifts everything that follows.
        Platform.Random.InitState(7);
        const float dt = 0.02f;
        var ground = new SceneObject("Plane");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("body" + i);
            // Layers of 100 bodies, each 5 rows of 20, with up to 2 units of random height. Body
            // 147 sits in column 7, row 2, layer 1: X -6.6, Y from 3.5, Z 0.
            o.Transform.Position = new Vector3(((i % 20) - 10) * 2.2f, 1f + ((i / 100) * 2.5f) + (Platform.Random.Value * 2f), (((i / 20) % 5) - 2) * 2.5f);
            o.Transform.Rotation = MathUtil.Euler(Platform.Random.Range(0f, 360f), Platform.Random.Range(0f, 360f), 0f);
            switch (i % 3)
            {
                case 0:
                    o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.8f, 1.6f);
                    break;
                case 1:
                    o.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                default:
                    o.AddComponent<CapsuleCollider>().Height = 1.5f;
                    break;
            }

            bodies.Add(o.AddComponent<Rigidbody>());
        }

        int enemy = Layers.NameToLayer("Enemy");
        for (int i = 0; i < 20; i++)
        {
            var zone = new SceneObject("zone" + i) { Layer = enemy };
            // Integer division gives two rows, at heights 8 and 9, in the same X lanes that
            // BulletStart uses.
            zone.Transform.Position = new Vector3(((i % 10) - 5) * 4f, 8f + (i / 10), 30f);
            BoxCollider c = zone.AddComponent<BoxCollider>();
            c.Size = new Vector3(3f, 1f, 0.3f);
            c.IsTrigger = true;
            zone.AddComponent<ZoneCounter>();
        }

        int bulletLayer = Layers.NameToLayer("PlayerBullet");
        var bullets = new List<Rigidbody>();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("bullet" + i) { Layer = bulletLayer };
            o.Transform.Position = BulletStart(i);
            SphereCollider c = o.AddComponent<SphereCollider>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // At 0.02 s a step a bullet moves 0.8 units, more than the zone's 0.3 depth plus its
            // own 0.2 diameter, so testing only the end positions of steps could miss a zone.
            rb.Velocity = new Vector3(0f, 0f, 40f);
            bullets.Add(rb);
        }

        // Made before the loop so that no random draws or array allocation fall into the ray
        // timing.
        var rays = new Ray[100];
        for (int i = 0; i < rays.Length; i++)
        {
            rays[i] = new Ray(new Vector3(Platform.Random.Range(-22f, 22f), 30f, Platform.Random.Range(-6f, 6f)), new Vector3(Platform.Random.Range(-0.1f, 0.1f), -1f, 0.2f));
        }

        var stopwatch = new Stopwatch();
        var rayWatch = new Stopwatch();
        var steps = new double[frames];
        long bytes = 0;
        int counted = 0;
        ZoneCounter.Enters = 0;
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < bullets.Count; i++)
            {
                // From Z -5 a bullet passes 40 after about 57 steps, then starts over with its
                // velocity untouched, so zones keep being hit throughout the run.
                if (bullets[i].Transform.Position.Z > 40f)
                {
                    bullets[i].Transform.Position = BulletStart(i);
                }
            }

            // The last third wakes everything each frame: the worst case of a busy scene.
            if (f >= frames * 2 / 3)
            {
                for (int i = 0; i < bodies.Count; i++)
                {
                    bodies[i].WakeUp();
                }
            }

            // This watch is never reset and sums up all frames, while the step watch restarts to
            // give one time per step.
            rayWatch.Start();
            for (int i = 0; i < rays.Length; i++)
            {
                Platform.Physics.Physics.Raycast(rays[i], out _, 100f);
            }

            rayWatch.Stop();
            long before = GC.GetAllocatedBytesForCurrentThread();
            stopwatch.Restart();
            Platform.Physics.Physics.Simulate(dt);
            stopwatch.Stop();
            // The first 50 steps are left out of the byte count, so early growth does not weigh on
            // the average.
            if (f >= 50)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                counted++;
            }

            steps[f] = stopwatch.Elapsed.TotalMilliseconds;
        }

        // With 1500 frames the windows are steps 5 to 99 for falling, 800 to 999 for resting and
        // 1010 to 1499 for all awake; the gap of 10 skips the change-over.
        int fallEnd = 100;
        int restEnd = frames * 2 / 3;
        var r = new Result
        {
            FallMeanMs = Mean(steps, 5, fallEnd),
            FallWorstMs = Max(steps, 5, fallEnd),
            RestMeanMs = Mean(steps, restEnd - 200, restEnd),
            RestWorstMs = Max(steps, restEnd - 200, restEnd),
            AwakeMeanMs = Mean(steps, restEnd + 10, frames),
            RaysMeanMs = rayWatch.Elapsed.TotalMilliseconds / frames,
            BytesPerStep = counted > 0 ? bytes / counted : 0,
            ZoneEnters = ZoneCounter.Enters,
        };
        Runtime.Reset();
        return r;
    }

    /// <summary>
    /// Twenty lanes matching the zones, with later bullets queued one unit behind. Bullet 37 starts
    /// at X 8, Y 9, Z -6.
    /// </summary>
    private static Vector3 BulletStart(int i) => new(((i % 10) - 5) * 4f, 8f + ((i / 10) % 2), -5f - (i / 20));

    /// <summary>
    /// Covers from up to but not including to; an empty range gives 0, since the divisor is at
    /// least 1.
    /// </summary>
    private static double Mean(double[] a, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++)
        {
            s += a[i];
        }

        return s / Math.Max(1, to - from);
    }

    private static double Max(double[] a, int from, int to)
    {
        // Starting from 0 suits elapsed times, which are not negative, and is also the result for
        // an empty range.
        double m = 0;
        for (int i = from; i < to; i++)
        {
            m = Math.Max(m, a[i]);
        }

        return m;
    }
}
