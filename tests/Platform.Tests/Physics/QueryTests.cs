/*
 * Checks what rays and sphere overlaps report: the nearest hit, the order of several hits, and the
 * filters for layers, triggers, range and switched-off objects. Most scenes are rows of boxes
 * built by Wall along +Z, queried by the shared Forward ray from the origin, so each expected
 * distance follows from a wall's z. Apart from the test of a moved object, the queries are made
 * without running a frame, so they must see the scene just as it was built.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

using Physics = Platform.Physics.Physics;

public sealed class QueryTests : WorldTest
{
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// The wall is 1 thick and centred on z, so a ray from the origin meets it at z - 0.5.
    /// </summary>
    private static BoxCollider Wall(string name, float z, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(0f, 0f, z);
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(2f, 2f, 1f);
        c.IsTrigger = trigger;
        return c;
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_distance_and_collider()
    {
        // The farther wall is made first, so a query that returned the first collider created
        // would fail.
        Wall("far", 10f);
        BoxCollider near = Wall("near", 5f);

        Assert.True(Physics.Raycast(Forward, out RaycastHit hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Masks_and_the_trigger_switch_decide_what_a_ray_sees()
    {
        int enemy = Layers.NameToLayer("Enemy");
        Wall("trigger", 3f, trigger: true);
        Wall("enemy", 6f, enemy);
        // Layer 2 is outside the default mask, so this wall is missing from the unfiltered
        // RaycastAll below.
        Wall("ignored", 9f, 2);
        Wall("plain", 12f);

        Assert.True(Physics.Raycast(Forward, out RaycastHit first));
        Assert.Equal("trigger", first.Collider.Name);
        // With triggers ignored the ray passes the wall at 3 and stops at the next one on a
        // default layer.
        Assert.True(Physics.Raycast(Forward, out RaycastHit solid, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggers.Ignore));
        Assert.Equal("enemy", solid.Collider.Name);
        // Taking the Enemy bit out of the mask as well leaves only the wall at 12.
        Assert.True(Physics.Raycast(Forward, out RaycastHit masked, 100f, Physics.DefaultRaycastLayers & ~Layers.GetMask("Enemy"), QueryTriggers.Ignore));
        Assert.Equal("plain", masked.Collider.Name);
        Assert.True(Physics.Raycast(Forward, out RaycastHit only, 100f, 1 << enemy));
        Assert.Equal("enemy", only.Collider.Name);
        // The enemy wall's face is at 5.5, beyond the range of 5, so the right layer alone is not
        // enough.
        Assert.False(Physics.Raycast(Forward, 5f, 1 << enemy));

        RaycastHit[] all = Physics.RaycastAll(Forward);
        Assert.Equal(new[] { "trigger", "enemy", "plain" }, all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Switched_off_colliders_inactive_objects_and_a_start_inside_are_not_hit()
    {
        Wall("off", 3f).Enabled = false;
        Wall("hidden", 6f).SceneObject.SetActive(false);
        // Reaches from -0.5 to 0.5 and so contains the ray's start. Each of these three walls is
        // nearer than the last one and is passed over for a different reason.
        Wall("around", 0f);
        BoxCollider last = Wall("last", 9f);

        Assert.True(Physics.Raycast(Forward, out RaycastHit hit));
        Assert.Same(last, hit.Collider);
    }

    [Fact]
    public void Rays_see_objects_moved_since_the_last_physics_step()
    {
        BoxCollider wall = Wall("wall", 5f);
        // The frame lets physics take in the wall at its old place; it is then moved with no
        // further frame, so stale data would give 4.5 instead of 19.5.
        Runtime.Frame(0.02f);
        wall.Transform.Position = new Vector3(0f, 0f, 20f);

        Assert.True(Physics.Raycast(Forward, out RaycastHit hit));
        Assert.Equal(19.5f, hit.Distance, 4);
    }

    /// <summary>
    /// Row one meets the capsule's straight side at 5 - 0.5. Row two lowers it by 0.9, so the ray
    /// passes 0.4 above the centre of the top cap and goes sqrt(0.25 - 0.16) = 0.3 deep: 5 - 0.3 =
    /// 4.7. Row three meets the end of a capsule lying along the ray, at 5 - 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 4.5f)]
    [InlineData(0f, 0.9f, 5f, 4.7f)]
    [InlineData(90f, 0f, 5f, 4f)]
    public void Rays_hit_balls_and_capsules_on_their_surface(float capsuleZRotation, float offsetY, float z, float expected)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 0f, z + 30f);
        ball.AddComponent<SphereCollider>();
        var cap = new SceneObject("capsule");
        cap.Transform.Position = new Vector3(0f, -offsetY, z);
        cap.Transform.Rotation = MathUtil.Euler(0f, 0f, capsuleZRotation);
        CapsuleCollider c = cap.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 2f;
        if (capsuleZRotation != 0f)
        {
            // Lays the length along the capsule's own z axis. The turn about z leaves that axis in
            // place, so the capsule points along the ray.
            c.Direction = 2;
        }

        Assert.True(Physics.Raycast(Forward, out RaycastHit hit));
        Assert.Equal("capsule", hit.Collider.Name);
        Assert.Equal(expected, hit.Distance, 3);

        // Hiding the capsule uncovers the ball 30 units behind it, whose surface is at z + 30 -
        // 0.5.
        cap.SetActive(false);
        Assert.True(Physics.Raycast(Forward, out RaycastHit behind));
        Assert.Equal(z + 29.5f, behind.Distance, 3);
    }

    [Fact]
    public void Among_many_colliders_a_ray_finds_the_nearest_it_may_see_and_the_all_query_every_one_in_order()
    {
        // More walls than the query tests side by side at once, placed out of order, with the nearest on a masked layer.
        int enemy = Layers.NameToLayer("Enemy");
        for (int k = 0; k < 21; k++)
        {
            // 37 and 21 share no factor, so k * 37 % 21 takes each value from 0 to 20 once:
            // centres from 10 to 40, 1.5 apart, in mixed order. k = 17 gives 629 % 21 = 20 and so
            // the nearest, at 40 - 30 = 10.
            Wall("wall " + k, 40f - (k * 37 % 21) * 1.5f, k == 17 ? enemy : 0);
        }

        Assert.True(Physics.Raycast(Forward, out RaycastHit nearest));
        Assert.Equal("wall 17", nearest.Collider.Name);
        Assert.True(Physics.Raycast(Forward, out RaycastHit unmasked, 100f, ~Layers.GetMask("Enemy")));
        Assert.Equal(9.5f + 1.5f, unmasked.Distance, 4);

        RaycastHit[] all = Physics.RaycastAll(Forward, 35.5f);
        // Faces stand at 9.5 + 1.5 m. The range of 35.5 takes in m = 0 to 17, the last at 35, and
        // leaves out 36.5 and beyond.
        Assert.Equal(18, all.Length);
        for (int k = 1; k < all.Length; k++)
        {
            // A constant step of 1.5 shows order, gaps and repeats at once: a wall missed or
            // reported twice would break it.
            Assert.Equal(all[k - 1].Distance + 1.5f, all[k].Distance, 4);
        }
    }

    [Fact]
    public void A_sphere_overlap_honours_layers_triggers_and_reach()
    {
        int enemy = Layers.NameToLayer("Enemy");
        var inside = Wall("inside", 0f, enemy);
        // Its near face is at 2.9, just inside the radius of 3, while the wall at 4 begins at 3.5:
        // what counts is touching, not where the centre lies.
        var edge = Wall("edge", 3.4f, enemy);
        Wall("beyond", 4f, enemy);
        Wall("trigger", -2f, enemy, trigger: true);
        Wall("friend", 1f);

        // Sorted by name, so the comparison does not depend on the order in which the overlap
        // returns colliders.
        string Names(Collider[] cs) => string.Join(",", cs.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));

        Assert.Equal("edge,friend,inside,trigger", Names(Physics.OverlapSphere(Vector3.Zero, 3f)));
        Assert.Equal("edge,inside,trigger", Names(Physics.OverlapSphere(Vector3.Zero, 3f, 1 << enemy)));
        Assert.Equal("edge,inside", Names(Physics.OverlapSphere(Vector3.Zero, 3f, 1 << enemy, QueryTriggers.Ignore)));
        // This small sphere lies wholly inside the wall, touching no face, and still counts,
        // unlike a ray that starts inside.
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, 3.2f), 0.1f));
        Assert.Same(edge, Physics.OverlapSphere(new Vector3(0f, 0f, 3.2f), 0.1f).Single());
        Assert.Same(inside, Physics.OverlapSphere(new Vector3(0.5f, 0.5f, 0f), 0.1f).Single());
    }

    [Fact]
    public void A_mirrored_and_scaled_collider_is_placed_by_its_world_scale()
    {
        var o = new SceneObject("mirrored");
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        o.Transform.LocalScale = new Vector3(-2f, 1f, 3f);
        o.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(Forward, out RaycastHit hit));
        Assert.Equal(8.5f, hit.Distance, 4);
        // The extents are half of each scaled size and stay positive: the scale of -2 in x gives
        // 1. Depth 3 likewise puts the near face at 10 - 1.5 = 8.5.
        Assert.Equal(new Vector3(1f, 0.5f, 1.5f), o.GetComponent<BoxCollider>()!.Bounds.Extents);
    }
}
