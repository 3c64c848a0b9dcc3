/*
 * Checks which contact calls the physics step makes, to whom and how often. Tests place zones,
 * bodies and bullets with PhysicsScene, attach ContactProbe components and advance the runtime in
 * steps of 0.02 s. The probes write entries such as zone.enter:bullet, receiver first and other
 * object last, into one static journal, which the tests then count. That journal is cleared before
 * and after a test, since entries left by an earlier one would spoil the counts. Further tests
 * cover collision details, the layer matrix and the memory used by stepping.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

using Physics = Platform.Physics.Physics;

public sealed class ContactTests : WorldTest
{
    private const float Step = 0.02f;

    public ContactTests() => ContactProbe.Journal.Clear();

    public override void Dispose()
    {
        ContactProbe.Journal.Clear();
        base.Dispose();
    }

    private static int Count(string entry) => ContactProbe.Journal.Count(j => j == entry);

    /// <summary>
    /// The zone is 0.3 deep. At 20 units per second a step covers 0.4, at 400 it covers 8, so a
    /// check of end positions alone would miss the zone.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(150f)]
    [InlineData(400f)]
    public void A_fast_bullet_hits_a_thin_zone_once_and_leaves_it_once(float speed)
    {
        BoxCollider zone = PhysicsScene.Zone(new Vector3(0f, 1f, 6f), new Vector3(1f, 1f, 0.3f));
        zone.SceneObject.AddComponent<ContactProbe>();
        Rigidbody bullet = PhysicsScene.Bullet(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, speed));
        bullet.SceneObject.AddComponent<ContactProbe>();

        // The flight time shrinks with speed to aim for 20 units of travel, well past the zone at
        // z 6.
        Runtime.Advance(20f / speed, Step);

        Assert.Equal(1, Count("zone.enter:bullet"));
        Assert.Equal(1, Count("bullet.enter:zone"));
        Assert.Equal(1, Count("zone.exit:bullet"));
        Assert.Equal(1, Count("bullet.exit:zone"));
        Assert.True(bullet.Transform.Position.Z > 6.5f);
    }

    [Fact]
    public void A_bullet_passing_beside_a_zone_reports_nothing()
    {
        PhysicsScene.Zone(new Vector3(0f, 1f, 6f), new Vector3(1f, 1f, 0.3f)).SceneObject.AddComponent<ContactProbe>();
        // The zone ends at x 0.5, so the bullet's centre passes 0.2 beside it.
        PhysicsScene.Bullet(new Vector3(0.7f, 1f, 0f), new Vector3(0f, 0f, 100f));

        Runtime.Advance(0.5f, Step);

        Assert.Empty(ContactProbe.Journal);
    }

    [Fact]
    public void A_resting_overlap_reports_enter_then_stay_each_step_then_exit()
    {
        BoxCollider zone = PhysicsScene.Zone(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        zone.SceneObject.AddComponent<ContactProbe>();
        Rigidbody ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;

        Runtime.Frames(3, Step);
        // The step that reports enter reports no stay: three steps give one enter and two stays.
        Assert.Equal(new[] { "zone.enter:ball", "zone.stay:ball", "zone.stay:ball" }, ContactProbe.Journal);

        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        Runtime.Frames(2, Step);
        Assert.Equal("zone.exit:ball", ContactProbe.Journal[^1]);
        Assert.Equal(1, Count("zone.exit:ball"));
    }

    [Fact]
    public void Calls_reach_the_colliders_object_and_the_object_of_its_body()
    {
        PhysicsScene.Zone(new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 0.5f), "gate");
        var car = new SceneObject("car");
        car.AddComponent<ContactProbe>();
        // The body is on the car and the collider on its child, so a contact has two objects to
        // tell.
        Rigidbody rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var hitbox = new SceneObject("hitbox");
        hitbox.Transform.SetParent(car.Transform, false);
        hitbox.AddComponent<BoxCollider>();
        hitbox.AddComponent<ContactProbe>();
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        rb.Velocity = new Vector3(0f, 0f, 10f);

        // 20 steps at 10 units per second move the car 4 units, past the gate at z 3.
        Runtime.Frames(20, Step);

        Assert.Equal(1, Count("car.enter:gate"));
        Assert.Equal(1, Count("hitbox.enter:gate"));
        Assert.Equal(1, Count("car.exit:gate"));
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_disabled_components_hear_nothing()
    {
        BoxCollider off = PhysicsScene.Zone(new Vector3(0f, 0f, 2f), Vector3.One, "off");
        off.SceneObject.AddComponent<ContactProbe>();
        off.Enabled = false;
        BoxCollider hidden = PhysicsScene.Zone(new Vector3(0f, 0f, 4f), Vector3.One, "hidden");
        hidden.SceneObject.AddComponent<ContactProbe>();
        hidden.SceneObject.SetActive(false);
        BoxCollider deaf = PhysicsScene.Zone(new Vector3(0f, 0f, 6f), Vector3.One, "deaf");
        deaf.SceneObject.AddComponent<ContactProbe>().Enabled = false;
        // The bullet covers 10 units in 0.5 s, so it crosses the places of the three zones.
        PhysicsScene.Bullet(Vector3.Zero, new Vector3(0f, 0f, 20f));

        Runtime.Advance(0.5f, Step);

        Assert.Empty(ContactProbe.Journal);
    }

    [Fact]
    public void A_collider_switched_off_mid_touch_ends_without_an_exit_and_starts_again_when_back()
    {
        BoxCollider zone = PhysicsScene.Zone(Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.SceneObject.AddComponent<ContactProbe>();
        Rigidbody ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;
        Runtime.Frames(2, Step);

        // Deactivating the ball ends the touch silently; the ball hasn't moved, so its return
        // counts as a new enter.
        ball.SceneObject.SetActive(false);
        Runtime.Frames(2, Step);
        Assert.Equal(0, Count("zone.exit:ball"));

        ball.SceneObject.SetActive(true);
        Runtime.Frames(1, Step);
        Assert.Equal(2, Count("zone.enter:ball"));
    }

    [Fact]
    public void Contacts_of_an_object_deactivated_earlier_in_the_same_dispatch_are_dropped()
    {
        // Two zones met in the same step; the first one to hear of the bullet puts it away.
        ContactProbe first = PhysicsScene.Zone(new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 0.2f), "first").SceneObject.AddComponent<ContactProbe>();
        // At 60 units per second a step covers 1.2, so the third goes from z 2.4 to 3.6 and meets
        // both zones, which span 2.9 to 3.4.
        ContactProbe second = PhysicsScene.Zone(new Vector3(0f, 0f, 3.3f), new Vector3(1f, 1f, 0.2f), "second").SceneObject.AddComponent<ContactProbe>();
        first.OnEnter = (_, other) => other.SceneObject.SetActive(false);
        second.OnEnter = (_, other) => other.SceneObject.SetActive(false);
        Rigidbody bullet = PhysicsScene.Bullet(Vector3.Zero, new Vector3(0f, 0f, 60f));

        Runtime.Advance(0.3f, Step);

        // Either zone may hear of the bullet first, so the sum is checked and not which one it
        // was.
        int enters = Count("first.enter:bullet") + Count("second.enter:bullet");
        Assert.Equal(1, enters);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_box_landing_on_the_ground_reports_one_collision_to_each_side_and_one_exit_when_lifted()
    {
        SceneObject ground = PhysicsScene.Ground();
        ground.AddComponent<ContactProbe>();
        Rigidbody box = PhysicsScene.Box(new Vector3(0f, 2f, 0f));
        box.SceneObject.AddComponent<ContactProbe>();

        // Two seconds cover the fall and the rest on the ground, during which no second hit or
        // leave may appear.
        Runtime.Advance(2f, Step);
        Assert.Equal(1, Count("box.hit:Plane"));
        Assert.Equal(1, Count("Plane.hit:box"));
        Assert.Equal(0, Count("box.leave:Plane"));

        // Moving the transform breaks the contact without any upward velocity, and both sides must
        // still be told.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        Runtime.Frames(2, Step);
        Assert.Equal(1, Count("box.leave:Plane"));
        Assert.Equal(1, Count("Plane.leave:box"));
    }

    /// <summary>
    /// Keeps the numbers of the latest collision, which the probe's journal entries don't carry.
    /// </summary>
    private sealed class CollisionRecorder : Component
    {
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
        public int Contacts;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Contacts = collision.ContactCount;
            Normal = collision.GetContact(0).Normal;
            RelativeVelocity = collision.RelativeVelocity;
        }
    }

    [Fact]
    public void A_collision_tells_the_contact_points_the_normal_toward_the_receiver_and_the_closing_speed()
    {
        PhysicsScene.Ground();
        Rigidbody box = PhysicsScene.Box(new Vector3(0f, 0.52f, 0f));
        box.Velocity = new Vector3(0f, -3f, 0f);
        CollisionRecorder rec = box.SceneObject.AddComponent<CollisionRecorder>();

        // A step at 3 units per second moves the box 0.06, which closes the small starting gap.
        Runtime.Frames(2, Step);

        Assert.Equal(4, rec.Contacts);
        Assert.Equal(1f, rec.Normal.Y, 3);
        // The box falls at -3 and the ground is still, so a positive Y is the other side's
        // velocity minus the receiver's: 0 - (-3) = 3.
        Assert.True(rec.RelativeVelocity.Y > 2.9f);
    }

    [Theory]
    [InlineData("PlayerBullet", "Enemy", true)]
    [InlineData("PlayerBullet", "EnemyBullet", true)]
    [InlineData("PlayerBullet", "Player", false)]
    [InlineData("PlayerBullet", "PlayerBullet", false)]
    [InlineData("EnemyBullet", "Player", true)]
    [InlineData("EnemyBullet", "Enemy", false)]
    [InlineData("EnemyBullet", "EnemyBullet", false)]
    [InlineData("EnemyBullet", "Default", true)]
    public void The_default_layer_matrix_lets_each_sides_bullets_meet_only_the_other_side(string bulletLayer, string targetLayer, bool meets)
    {
        BoxCollider zone = PhysicsScene.Zone(new Vector3(0f, 0f, 3f), Vector3.One, "target", Layers.NameToLayer(targetLayer));
        zone.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        zone.SceneObject.AddComponent<ContactProbe>();
        PhysicsScene.Bullet(Vector3.Zero, new Vector3(0f, 0f, 30f), Layers.NameToLayer(bulletLayer));

        // 30 units per second for 0.3 s is 9 units, so the bullet's path leads past z 3 and a
        // count of 0 comes from the layer matrix.
        Runtime.Advance(0.3f, Step);

        Assert.Equal(meets ? 1 : 0, Count("target.enter:bullet"));
    }

    [Fact]
    public void A_scene_sets_its_own_layer_matrix_and_the_next_scene_starts_from_the_defaults()
    {
        int player = Layers.NameToLayer("Player");
        int enemyBullet = Layers.NameToLayer("EnemyBullet");
        Scenes.Register("Calm", () =>
        {
            // Set inside the scene's builder, so the rule is applied while Calm is being loaded.
            Physics.SetLayerCollision(enemyBullet, player, false);
            PhysicsScene.Zone(new Vector3(0f, 0f, 3f), Vector3.One, "target", player).SceneObject.AddComponent<ContactProbe>();
            PhysicsScene.Bullet(Vector3.Zero, new Vector3(0f, 0f, 30f), enemyBullet);
        });
        Scenes.Register("Other", () => { });

        Scenes.Load("Calm");
        Runtime.Advance(0.3f, Step);
        Assert.Empty(ContactProbe.Journal);
        // This query is the inverse of SetLayerCollision: false there reads as true here.
        Assert.True(Physics.GetIgnoreLayerCollision(enemyBullet, player));

        Scenes.Load("Other");
        Assert.False(Physics.GetIgnoreLayerCollision(enemyBullet, player));
    }

    [Fact]
    public void Stepping_a_busy_scene_allocates_nothing()
    {
        PhysicsScene.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            // Six columns 2 apart and five layers 1 apart: i = 7 lands at x 2, y 2.
            bodies.Add(PhysicsScene.Box(new Vector3((i % 6) * 2f, 1f + (i / 6), 0f)));
        }

        BoxCollider zone = PhysicsScene.Zone(new Vector3(0f, 1f, 5f), new Vector3(20f, 3f, 0.3f));
        zone.SceneObject.AddComponent<ContactProbe>();
        var bullets = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            bullets.Add(PhysicsScene.Bullet(new Vector3(i, 1f, 0f), new Vector3(0f, 0f, 40f)));
        }

        // Reused by the queries in each frame, so no new result list is counted as an allocation.
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        void Frame()
        {
            for (int i = 0; i < bullets.Count; i++)
            {
                // Back and forth through the zone: a steady stream of enters and exits.
                Rigidbody b = bullets[i];
                if (b.Transform.Position.Z > 10f)
                {
                    b.Transform.Position = new Vector3(i, 1f, 0f);
                }
            }

            for (int i = 0; i < 20; i++)
            {
                Physics.Raycast(new Ray(new Vector3(i * 0.5f, 10f, 0f), -Vector3.UnitY), out _, 50f);
            }

            Physics.RaycastAll(new Ray(new Vector3(0f, 1f, -5f), Vector3.UnitZ), hits);
            Physics.OverlapSphere(new Vector3(2f, 1f, 0f), 3f, found);
            Runtime.Frame(Step);
        }

        // Warm-up: buffers that grow and code compiled on first use are paid for before measuring.
        for (int i = 0; i < 100; i++)
        {
            Frame();
        }

        ContactProbe.Journal.Clear();
        // Reserved ahead so that the journal's own growth isn't measured.
        ContactProbe.Journal.Capacity = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The journal's strings are the probe's, not the world's.
        long journal = ContactProbe.Journal.Sum(s => 24L + (2L * s.Length)) + 1024;
        // The budget takes 24 bytes plus 2 per character for each entry, so zone.enter:bullet with
        // 17 characters adds 58, and 1024 bytes of slack come on top.
        Assert.True(allocated <= journal, allocated + " bytes over " + journal);
        // Without contacts in the measured frames the allocation check would prove little.
        Assert.NotEmpty(ContactProbe.Journal);
    }
}
