/*
 * Checks contacts of bodies that travel further in a step than the things they hit are thick. The
 * main theory builds 40 lanes side by side, each with a bullet flying along +Z towards a thin
 * trigger zone on a moving container, and reads what Hits recorded. Two facts cover the rest: a
 * body placed by code skips what lies between while a kinematic one moved by MovePosition meets
 * it, and a fast landing reports its contact at ground level. Components record inside the
 * callbacks, and the assertions run after the frames.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

using Physics = Platform.Physics.Physics;

public sealed class SweepTests : WorldTest
{
    /// <summary>
    /// The journal is static and outlives a test, so entries left by an earlier one would upset the
    /// DoesNotContain check.
    /// </summary>
    public SweepTests() => ContactProbe.Journal.Clear();

    private const float Step = 0.02f;
    private const float BulletSpeed = 60f;
    private const float BulletRadius = 0.05f;
    private const float ZoneDepth = 0.2f;

    public enum Carrier
    {
        /// <summary>The zone has no body: it moves only with its container.</summary>
        Plain,

        /// <summary>The container itself is a kinematic body moved from code.</summary>
        Kinematic,

        /// <summary>The zone hangs from a dynamic car body that rides in the container.</summary>
        Car,
    }

    /// <summary>Moves its object in its physics-step call, as the road container does.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;

        protected internal override void OnPhysicsStep() => Transform.Position += Velocity * Clock.DeltaTime;
    }

    /// <summary>Keeps what the bullet heard of its first trigger enter.</summary>
    private sealed class Hits : Component
    {
        public int Enters;
        public ContactPoint Touch;
        public float BulletZ;
        public float ZoneZ;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Counts every enter but records the first, so a repeated enter shows in Enters
            // without overwriting the data. Both positions are read during the call, because the
            // objects go on moving afterwards.
            if (Enters++ == 0)
            {
                Touch = Physics.CurrentTriggerContact;
                BulletZ = Transform.Position.Z;
                ZoneZ = other.Transform.Position.Z;
            }
        }
    }

    private sealed class Lane
    {
        public Hits Bullet = null!;
        public BoxCollider Zone = null!;
        public float X;
    }

    private static Lane BuildLane(int index, float phase, float roadSpeed, Carrier carrier)
    {
        // Lanes lie 10 apart and zones are 2 wide, so a bullet flying straight along Z meets just
        // the zone of its own lane.
        float x = index * 10f;
        var road = new SceneObject("road " + index);
        road.Transform.Position = new Vector3(x, 0f, 4f + phase);
        road.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, roadSpeed);
        Transform holder = road.Transform;
        if (carrier == Carrier.Kinematic)
        {
            road.AddComponent<Rigidbody>().IsKinematic = true;
        }
        else if (carrier == Carrier.Car)
        {
            var car = new SceneObject("car " + index);
            // With false the child takes its local pose under the road, so car and zone end up at
            // the road's own position.
            car.Transform.SetParent(road.Transform, false);
            Rigidbody body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            holder = car.Transform;
        }

        var zone = new SceneObject("zone " + index);
        zone.Transform.SetParent(holder, false);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, ZoneDepth);
        box.IsTrigger = true;

        Rigidbody bullet = PhysicsScene.Bullet(new Vector3(x, 0.3f, 0f), new Vector3(0f, 0f, BulletSpeed), radius: BulletRadius);
        return new Lane { Bullet = bullet.SceneObject.AddComponent<Hits>(), Zone = box, X = x };
    }

    [Theory]
    [InlineData(-20f, Carrier.Plain)]
    [InlineData(-25f, Carrier.Plain)]
    [InlineData(-30f, Carrier.Plain)]
    [InlineData(-30f, Carrier.Kinematic)]
    [InlineData(-25f, Carrier.Car)]
    [InlineData(20f, Carrier.Plain)]
    [InlineData(30f, Carrier.Kinematic)]
    [InlineData(30f, Carrier.Car)]
    public void A_fast_bullet_never_misses_a_thin_zone_riding_a_moving_container_and_is_told_where_it_touched_the_face(float roadSpeed, Carrier carrier)
    {
        const int Phases = 40;
        // Closing distance per step: at a road speed of -20 it is (60 + 20) * 0.02 = 1.6, while
        // zone depth and bullet diameter together make 0.3. Checking overlap just at step ends
        // would miss most phases.
        float closing = (BulletSpeed - roadSpeed) * Step;
        var lanes = new List<Lane>();
        for (int i = 0; i < Phases; i++)
        {
            // Spreads the starting distance evenly over one step's closing distance, 0.04 apart in
            // that case, so the crossing falls at 40 different points within a step.
            lanes.Add(BuildLane(i, closing * i / Phases, roadSpeed, carrier));
        }

        Runtime.Advance(1f, Step);

        int misses = lanes.Count(l => l.Bullet.Enters == 0);
        Assert.Equal(0, misses);
        foreach (Lane lane in lanes)
        {
            Assert.Equal(1, lane.Bullet.Enters);
            ContactPoint touch = lane.Bullet.Touch;

            // On the near face, inside its rectangle, the normal facing the bullet.
            Assert.InRange(touch.Point.X - lane.X, -1f, 1f);
            Assert.InRange(touch.Point.Y, -1f, 1f);
            Assert.Equal(-1f, touch.Normal.Z, 3);

            // Both the face and the bullet's front were at the touch point the same time before the call.
            float faceNow = lane.Bullet.ZoneZ - (ZoneDepth / 2f);
            float frontNow = lane.Bullet.BulletZ + BulletRadius;
            // Rewinds to the moment of touch. If the front is 0.6 past the touch point, since is
            // 0.6 / 60 = 0.01 s; a face moving at -20 was then 0.2 further along +Z and must have
            // been at that same point.
            float since = (frontNow - touch.Point.Z) / BulletSpeed;
            Assert.InRange(since, -1e-4f, Step + 1e-4f);
            Assert.InRange(faceNow - (roadSpeed * since) - touch.Point.Z, -2e-3f, 2e-3f);
        }
    }

    [Fact]
    public void A_body_placed_by_code_jumps_there_while_a_kinematic_one_moved_by_code_sweeps_its_way()
    {
        PhysicsScene.Zone(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f), "still zone").SceneObject.AddComponent<ContactProbe>();
        Rigidbody jumper = PhysicsScene.Ball(Vector3.Zero, 0.1f, "jumper");
        jumper.UseGravity = false;

        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(20f, 0f, 0f);
        BoxCollider gateBox = gate.AddComponent<BoxCollider>();
        gateBox.Size = new Vector3(2f, 2f, 0.2f);
        gateBox.IsTrigger = true;
        gate.AddComponent<Rigidbody>().IsKinematic = true;
        gate.AddComponent<ContactProbe>();
        Rigidbody ball = PhysicsScene.Ball(new Vector3(20f, 0f, 5f), 0.1f, "sitter");
        ball.UseGravity = false;
        Runtime.Frames(2, Step);

        // Goes from 0 to 10, past the zone at 5, by a plain position write.
        jumper.Transform.Position = new Vector3(0f, 0f, 10f);
        for (int i = 0; i < 5; i++)
        {
            // Stops at 2, 4, 6, 8 and 10. The ball at 5 lies between two of them, its centre 0.9
            // from the nearest gate face, so an enter can come just from the path swept.
            gate.GetComponent<Rigidbody>()!.MovePosition(gate.Transform.Position + new Vector3(0f, 0f, 2f));
            Runtime.Frame(Step);
        }

        Assert.DoesNotContain("still zone.enter:jumper", ContactProbe.Journal);
        Assert.Contains("gate.enter:sitter", ContactProbe.Journal);
    }

    private sealed class Landing : Component
    {
        public ContactPoint First;
        public int Count;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (Count++ == 0)
            {
                First = collision.GetContact(0);
            }
        }
    }

    [Fact]
    public void A_fast_ball_landing_is_told_it_touched_the_ground_on_the_ground()
    {
        PhysicsScene.Ground();
        Rigidbody ball = PhysicsScene.Ball(new Vector3(0f, 2.03f, 0f));
        ball.Velocity = new Vector3(0f, -15f, 0f);
        Landing landing = ball.SceneObject.AddComponent<Landing>();

        Runtime.Frames(20, Step);

        // A second enter would mean the ball had bounced clear and landed again within these 0.4
        // s.
        Assert.Equal(1, landing.Count);
        Assert.Equal(0f, landing.First.Point.Y, 2);
        Assert.Equal(1f, landing.First.Normal.Y, 3);
    }
}
