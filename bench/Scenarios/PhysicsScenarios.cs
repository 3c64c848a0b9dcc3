using System.Numerics;
using Platform;
using Platform.Physics;

namespace Bench.Scenarios;

/// <summary>
/// 300 bodies (boxes, balls, capsules) over a ground, 50 fast bullets crossing 20 thin hit zones and
/// 100 ray casts a frame. One body a frame is thrown back into the air, so the pile keeps landing,
/// tumbling and settling. Beside them 20 six-part ragdolls tied by ball joints are thrown in turn, and
/// 50 more bullets fly at 10 thin targets riding a container that moves every physics step.
/// </summary>
public class PhysicsScenario : Scenario
{
    public const int Bodies = 300;
    public const int Bullets = 50;
    public const int Zones = 20;
    public const int Rays = 100;
    public const int Ragdolls = 20;
    public const int Targets = 10;
    public const float ContainerSpeed = 25f;
    public const float TargetSpacing = 4f;

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Vector3> homes = new();
    private readonly List<Rigidbody> bullets = new();
    private readonly List<Rigidbody> ragdollHips = new();
    private readonly List<Rigidbody> sweepBullets = new();
    private readonly List<SceneObject> targets = new();
    private Driver? driver;
    private SceneObject? container;

    public override string Name => "physics";

    public override string Description => "300 bodies landing and settling, 20 ragdolls, 50 bullets through 20 hit zones and 50 at 10 moving targets, 100 rays a frame";

    /// <summary>A frame holds 0.83 physics steps at 60 frames a second; the step itself must stay under 1 ms.</summary>
    public override double? TargetNsPerFrame => 1_000_000;

    public override int MeasuredFrames => 6_000;

    // Long enough for every body to have been thrown once, so the pools and arrays are at their steady size.
    public override int WarmUpFrames => 3000;

    /// <summary>Whether every body is kept awake each frame: the worst case, nothing resting.</summary>
    protected virtual bool KeepAwake => false;

    /// <summary>Ray casts a frame; none isolates the cost of the steps themselves.</summary>
    protected virtual int RaysPerFrame => Rays;

    public override void Setup()
    {
        Platform.Random.InitState(7);
        var ground = new SceneObject("Plane") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        bodies.Clear();
        homes.Clear();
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
            homes.Add(o.Transform.Position);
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

        BuildRagdolls();
        BuildMovingTargets();
        ZoneCounter.Enters = 0;
        TargetCounter.Enters = 0;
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

        if (driver == null || (driver.Hits == 0 && RaysPerFrame > 0))
        {
            return "no ray hit anything";
        }

        if (TargetCounter.Enters == 0)
        {
            return "no bullet hit a moving target";
        }

        foreach (Rigidbody hips in ragdollHips)
        {
            foreach (BallJoint j in hips.GetComponentsInChildren<BallJoint>())
            {
                Vector3 own = j.Transform.TransformPoint(j.Anchor);
                Vector3 other = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
                if (Vector3.Distance(own, other) > 0.1f)
                {
                    return j.Name + " came apart";
                }
            }
        }

        return null;
    }

    // Six parts each, away from the pile: hips, chest with head, two arms and two legs.
    private void BuildRagdolls()
    {
        ragdollHips.Clear();
        for (int i = 0; i < Ragdolls; i++)
        {
            var root = new SceneObject("ragdoll " + i);
            root.Transform.Position = new Vector3(-40f + ((i % 5) * 3f), 0.1f, -10f + ((i / 5) * 3f));
            Rigidbody hips = RagdollPart("hips", root.Transform, new Vector3(0f, 1f, 0f), 3f, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.25f, 0.25f));
            Rigidbody chest = RagdollPart("chest", hips.Transform, new Vector3(0f, 0.35f, 0f), 3f, o =>
            {
                o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.25f);
                SphereCollider head = o.AddComponent<SphereCollider>();
                head.Center = new Vector3(0f, 0.35f, 0f);
                head.Radius = 0.13f;
            });
            Tie(chest, hips, new Vector3(0f, -0.2f, 0f), 30f, 20f);
            for (int side = -1; side <= 1; side += 2)
            {
                Rigidbody arm = RagdollPart("arm", chest.Transform, new Vector3(side * 0.28f, -0.1f, 0f), 1f, o => Limb(o, 0.06f, 0.55f));
                Tie(arm, chest, new Vector3(0f, 0.25f, 0f), 70f, 30f);
                Rigidbody leg = RagdollPart("leg", hips.Transform, new Vector3(side * 0.12f, -0.55f, 0f), 2f, o => Limb(o, 0.08f, 0.85f));
                Tie(leg, hips, new Vector3(0f, 0.4f, 0f), 50f, 20f);
            }

            ragdollHips.Add(hips);
        }
    }

    private static Rigidbody RagdollPart(string name, Transform parent, Vector3 local, float mass, Action<SceneObject> shape)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        shape(o);
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    private static void Limb(SceneObject o, float radius, float length)
    {
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = length;
    }

    private static void Tie(Rigidbody part, Rigidbody to, Vector3 anchor, float swing, float twist)
    {
        BallJoint j = part.SceneObject.AddComponent<BallJoint>();
        j.ConnectedBody = to;
        j.Anchor = anchor;
        j.Axis = Vector3.UnitY;
        j.SwingLimit = swing;
        j.LowTwistLimit = -twist;
        j.HighTwistLimit = twist;
    }

    // A container moved from code every physics step, carrying thin targets that bullets must not hop over.
    private void BuildMovingTargets()
    {
        int enemy = Layers.NameToLayer("Enemy");
        container = new SceneObject("moving container");
        container.Transform.Position = new Vector3(40f, 1f, 10f);
        container.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, -ContainerSpeed);
        targets.Clear();
        for (int i = 0; i < Targets; i++)
        {
            var target = new SceneObject("target " + i) { Layer = enemy };
            target.Transform.SetParent(container.Transform, false);
            target.Transform.LocalPosition = new Vector3(0f, 0f, i * TargetSpacing);
            BoxCollider c = target.AddComponent<BoxCollider>();
            c.Size = new Vector3(6f, 2f, 0.2f);
            c.IsTrigger = true;
            target.AddComponent<TargetCounter>();
            targets.Add(target);
        }

        int bulletLayer = Layers.NameToLayer("PlayerBullet");
        sweepBullets.Clear();
        for (int i = 0; i < Bullets; i++)
        {
            var o = new SceneObject("sweep bullet " + i) { Layer = bulletLayer };
            o.Transform.Position = SweepBulletStart(i);
            SphereCollider c = o.AddComponent<SphereCollider>();
            c.Radius = 0.05f;
            c.IsTrigger = true;
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0f, 0f, 60f);
            sweepBullets.Add(rb);
        }
    }

    private static Vector3 SweepBulletStart(int i) => new(38f + ((i % 10) * 0.4f), 0.5f + ((i / 10) * 0.25f), -5f - ((i % 7) * 0.6f));

    private static Vector3 BulletStart(int i) => new(((i % 10) - 5) * 4f, 8f + ((i / 10) % 2), -5f - (i / 20));

    /// <summary>Casts the rays, recycles the bullets and throws one body up, every frame.</summary>
    private sealed class Driver : Component
    {
        private readonly Ray[] rays = new Ray[Rays];
        private int next;
        private int nextRagdoll;
        private int frame;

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
            for (int i = 0; i < Owner.RaysPerFrame; i++)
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

            // Back up over its home spot, so the pile stays where it is and nothing rolls away for good.
            List<Rigidbody> bodies = Owner.bodies;
            Rigidbody thrown = bodies[next];
            Vector3 home = Owner.homes[next];
            next = (next + 1) % bodies.Count;
            thrown.Transform.Position = new Vector3(home.X, 6f, home.Z);
            thrown.Velocity = new Vector3(0f, 2f, 0f);
            thrown.AngularVelocity = new Vector3(1f, 0f, 2f);
            // A ragdoll thrown every six frames: each one flies and lands again every two seconds.
            if (++frame % 6 == 0)
            {
                Rigidbody hips = Owner.ragdollHips[nextRagdoll];
                nextRagdoll = (nextRagdoll + 1) % Owner.ragdollHips.Count;
                hips.AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange);
                hips.AddTorque(new Vector3(3f, 0f, 2f), ForceMode.VelocityChange);
            }

            List<Rigidbody> sweeping = Owner.sweepBullets;
            for (int i = 0; i < sweeping.Count; i++)
            {
                if (sweeping[i].Transform.Position.Z > 45f)
                {
                    sweeping[i].Transform.Position = SweepBulletStart(i);
                }
            }

            // Targets that passed the bullets' start go round again, taken out of the world and put back as a pool would.
            List<SceneObject> targets = Owner.targets;
            for (int i = 0; i < targets.Count; i++)
            {
                SceneObject t = targets[i];
                if (t.Transform.Position.Z < -10f)
                {
                    t.SetActive(false);
                    t.Transform.LocalPosition += new Vector3(0f, 0f, Targets * TargetSpacing);
                    t.SetActive(true);
                }
            }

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

    private sealed class TargetCounter : Component
    {
        public static int Enters;

        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>Moves its object in its physics-step call, as the road container does.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;

        protected override void OnPhysicsStep() => Transform.Position += Velocity * Clock.DeltaTime;
    }
}

/// <summary>The physics scene with no body ever allowed to sleep.</summary>
public sealed class PhysicsAwakeScenario : PhysicsScenario
{
    public override string Name => "physics-awake";

    public override string Description => "the physics scene with every body kept awake";

    protected override bool KeepAwake => true;
}

/// <summary>The physics scene without its ray casts: what the steps alone cost (0.83 of them a frame).</summary>
public sealed class PhysicsStepsScenario : PhysicsScenario
{
    public override string Name => "physics-steps";

    public override string Description => "the physics scene without ray casts";

    protected override int RaysPerFrame => 0;
}
