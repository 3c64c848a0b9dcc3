using System.Numerics;
using Platform;
using Platform.Physics;

namespace Bench.Scenarios;

/// <summary>
/// 300 bodies (boxes, balls, capsules) over a ground, 50 fast bullets crossing 20 thin hit zones and
/// 100 ray casts a frame. One body a frame is thrown back into the air, so the pile keeps landing,
/// tumbling and settling.
/// </summary>
public class PhysicsScenario : Scenario
{
    public const int Bodies = 300;
    public const int Bullets = 50;
    public const int Zones = 20;
    public const int Rays = 100;

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Rigidbody> bullets = new();
    private Driver? driver;

    public override string Name => "physics";

    public override string Description => "300 bodies landing and settling, 50 bullets through 20 hit zones, 100 rays a frame";

    /// <summary>A frame holds 0.83 physics steps at 60 frames a second; the step itself must stay under 1 ms.</summary>
    public override double? TargetNsPerFrame => 1_000_000;

    public override int MeasuredFrames => 6_000;

    // Long enough for every body to have been thrown once, so the pools and arrays are at their steady size.
    public override int WarmUpFrames => 900;

    /// <summary>Whether every body is kept awake each frame: the worst case, nothing resting.</summary>
    protected virtual bool KeepAwake => false;

    public override void Setup()
    {
        Platform.Random.InitState(7);
        var ground = new SceneObject("Plane") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        bodies.Clear();
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("body " + i);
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
        for (int i = 0; i < Zones; i++)
        {
            var zone = new SceneObject("zone " + i) { Layer = enemy };
            zone.Transform.Position = new Vector3(((i % 10) - 5) * 4f, 8f + (i / 10), 30f);
            BoxCollider c = zone.AddComponent<BoxCollider>();
            c.Size = new Vector3(3f, 1f, 0.3f);
            c.IsTrigger = true;
            zone.AddComponent<ZoneCounter>();
        }

        int bulletLayer = Layers.NameToLayer("PlayerBullet");
        bullets.Clear();
        for (int i = 0; i < Bullets; i++)
        {
            var o = new SceneObject("bullet " + i) { Layer = bulletLayer };
            o.Transform.Position = BulletStart(i);
            SphereCollider c = o.AddComponent<SphereCollider>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0f, 0f, 40f);
            bullets.Add(rb);
        }

        ZoneCounter.Enters = 0;
        driver = new SceneObject("driver").AddComponent<Driver>();
        driver.Owner = this;
    }

    public override string? Check()
    {
        if (ZoneCounter.Enters == 0)
        {
            return "no bullet entered a hit zone";
        }

        foreach (Rigidbody b in bodies)
        {
            if (b.Transform.Position.Y < -0.5f)
            {
                return b.Name + " fell through the ground";
            }
        }

        if (driver == null || driver.Hits == 0)
        {
            return "no ray hit anything";
        }

        return null;
    }

    private static Vector3 BulletStart(int i) => new(((i % 10) - 5) * 4f, 8f + ((i / 10) % 2), -5f - (i / 20));

    /// <summary>Casts the rays, recycles the bullets and throws one body up, every frame.</summary>
    private sealed class Driver : Component
    {
        private readonly Ray[] rays = new Ray[Rays];
        private int next;

        public PhysicsScenario Owner = null!;

        public int Hits;

        protected override void OnCreate()
        {
            for (int i = 0; i < rays.Length; i++)
            {
                rays[i] = new Ray(new Vector3(Platform.Random.Range(-22f, 22f), 30f, Platform.Random.Range(-6f, 6f)), new Vector3(Platform.Random.Range(-0.1f, 0.1f), -1f, 0.2f));
            }
        }

        protected override void Update()
        {
            for (int i = 0; i < rays.Length; i++)
            {
                if (Platform.Physics.Physics.Raycast(rays[i], out _, 100f))
                {
                    Hits++;
                }
            }

            List<Rigidbody> bullets = Owner.bullets;
            for (int i = 0; i < bullets.Count; i++)
            {
                if (bullets[i].Transform.Position.Z > 40f)
                {
                    bullets[i].Transform.Position = BulletStart(i);
                }
            }

            List<Rigidbody> bodies = Owner.bodies;
            Rigidbody thrown = bodies[next];
            next = (next + 1) % bodies.Count;
            thrown.Transform.Position = new Vector3(thrown.Transform.Position.X, 6f, thrown.Transform.Position.Z);
            thrown.Velocity = new Vector3(0f, 2f, 0f);
            thrown.AngularVelocity = new Vector3(1f, 0f, 2f);
            if (Owner.KeepAwake)
            {
                for (int i = 0; i < bodies.Count; i++)
                {
                    bodies[i].WakeUp();
                }
            }
        }
    }

    private sealed class ZoneCounter : Component
    {
        public static int Enters;

        protected override void OnTriggerEnter(Collider other) => Enters++;
    }
}

/// <summary>The physics scene with no body ever allowed to sleep.</summary>
public sealed class PhysicsAwakeScenario : PhysicsScenario
{
    public override string Name => "physics-awake";

    public override string Description => "the physics scene with every body kept awake";

    protected override bool KeepAwake => true;
}
