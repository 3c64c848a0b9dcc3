/*
 * Checks colliders made from triangle meshes against rays, sphere overlaps, falling bodies, a
 * moving lift and a fast trigger ball. MeshObject places an object and gives it a mesh, and Ground
 * uses it for a wide flat plane. The query tests ask Physics directly after building, without
 * running a frame, while the motion tests step the world through Runtime first. Which side of a
 * triangle is met matters throughout: rays hit a face from its front and pass through it from
 * behind.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

using Physics = Platform.Physics.Physics;

public sealed class MeshColliderTests : WorldTest
{
    private const float Step = 0.02f;

    /// <summary>
    /// The journal is static, and xUnit builds this class anew for each test, so entries left by
    /// earlier tests are dropped here.
    /// </summary>
    public MeshColliderTests() => ContactProbe.Journal.Clear();

    /// <summary>
    /// Scale and turn are optional: null means unit scale and no rotation. The angles are in
    /// degrees, and the transform is complete before the collider gets its mesh.
    /// </summary>
    private static MeshCollider MeshObject(string name, Mesh mesh, Vector3 at, Vector3? scale = null, Vector3? euler = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.Transform.Rotation = MathUtil.Euler(euler ?? Vector3.Zero);
        MeshCollider c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        return c;
    }

    /// <summary>A flat ground of many small triangles, its top at y = 0.</summary>
    private static MeshCollider Ground() => MeshObject("Plane", Mesh.Of("ground", PrimitiveMesh.Plane), Vector3.Zero, new Vector3(4f, 1f, 4f));

    [Fact]
    public void Rays_hit_the_outside_of_a_scaled_turned_mesh_with_its_face_normal_and_pass_out_from_inside()
    {
        MeshCollider box = MeshObject("box", Mesh.Of("box", PrimitiveMesh.Box), new Vector3(0f, 0f, 10f), new Vector3(2f, 1f, 3f), new Vector3(0f, 90f, 0f));

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit, 100f));
        Assert.Same(box, hit.Collider);

        // Turned a quarter about y, the box is 2 deep along z.
        Assert.Equal(9f, hit.Distance, 3);
        // The normal points back at the ray's start, turned into world space along with the box.
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // This ray starts at the box's centre, so it meets the triangles only from behind and
        // leaves without a hit.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 0f, 10f), Vector3.UnitZ), out _, 100f));
        // Asks this one collider instead of the whole scene. Its top is at 0.5, so a ray from 5
        // travels 4.5.
        Assert.True(box.Raycast(new Ray(new Vector3(0f, 5f, 10f), -Vector3.UnitY), out RaycastHit top, 10f));
        Assert.Equal(4.5f, top.Distance, 3);
        Assert.Equal(1f, top.Normal.Y, 3);
    }

    [Fact]
    public void A_plane_mesh_is_hit_from_the_side_it_faces()
    {
        Ground();

        Assert.True(Physics.Raycast(new Ray(new Vector3(3f, 5f, -2f), -Vector3.UnitY), out RaycastHit hit, 10f));
        Assert.Equal(5f, hit.Distance, 3);
        // The same column as above, but from below, where the plane shows its back.
        Assert.False(Physics.Raycast(new Ray(new Vector3(3f, -5f, -2f), Vector3.UnitY), out _, 10f));
    }

    [Fact]
    public void A_sphere_overlap_finds_a_mesh_it_touches_and_not_one_it_misses()
    {
        MeshCollider box = MeshObject("box", Mesh.Of("box", PrimitiveMesh.Box), new Vector3(0f, 0f, 5f));

        // The near face is at 4.5 and the centre at 4.2, a gap of 0.3, so the radii 0.31 and 0.29
        // fall just on either side of touching.
        Assert.Same(box, Physics.OverlapSphere(new Vector3(0f, 0f, 4.2f), 0.31f).Single());
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 4.2f), 0.29f));
        Assert.Equal(new Vector3(0f, 0f, 4.5f), box.ClosestPoint(new Vector3(0f, 0f, 3f)));
    }

    public enum Shape
    {
        Ball,
        Box,
        Capsule,
    }

    [Theory]
    [InlineData(Shape.Ball, 0f)]
    [InlineData(Shape.Box, 0f)]
    [InlineData(Shape.Box, 30f)]
    [InlineData(Shape.Capsule, 90f)]
    public void Bodies_dropped_on_a_mesh_ground_come_to_rest_on_it(Shape shape, float tilt)
    {
        Ground();
        var o = new SceneObject("body");
        o.Transform.Position = new Vector3(2.3f, 3f, -1.7f);
        // The tilt about x sets the starting pose: 90 lays the capsule on its side, and 30 makes
        // the box land on an edge.
        o.Transform.Rotation = MathUtil.Euler(tilt, 10f, 0f);
        Collider c = shape switch
        {
            Shape.Ball => o.AddComponent<SphereCollider>(),
            Shape.Box => o.AddComponent<BoxCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        Rigidbody rb = o.AddComponent<Rigidbody>();

        Runtime.Advance(5f, Step);

        // The lowest point of the bounds is checked, not the centre, so one range fits each shape
        // and whatever side it came to rest on.
        Assert.InRange(c.Bounds.Min.Y, -0.01f, 0.01f);
        Assert.True(rb.IsSleeping(), "still moving: " + rb.Velocity);
    }

    [Fact]
    public void A_kinematic_mesh_moved_from_code_lifts_what_rests_on_it()
    {
        MeshCollider lift = MeshObject("lift", Mesh.Of("slab", PrimitiveMesh.Box), Vector3.Zero, new Vector3(4f, 0.5f, 4f));
        lift.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        Rigidbody box = PhysicsScene.Box(new Vector3(0f, 0.8f, 0f));
        // Lets the box drop its last 0.05 onto the slab's top at 0.25 and settle, so that the lift
        // starts under a resting body.
        Runtime.Advance(1f, Step);

        for (int i = 0; i < 50; i++)
        {
            // Each target is built from the present position, so a frame has to run between calls
            // for the steps to add up: 50 x 0.02 = 1 unit.
            lift.GetComponent<Rigidbody>()!.MovePosition(lift.Transform.Position + new Vector3(0f, 0.02f, 0f));
            Runtime.Frame(Step);
        }

        // The lift's rise, plus half the slab's thickness, plus half the box's height: 1.75.
        Assert.Equal(1f + 0.25f + 0.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_fast_bullet_meeting_a_thin_mesh_wall_is_told_where_it_touched_the_face()
    {
        MeshCollider wall = MeshObject("wall", Mesh.Of("wall", PrimitiveMesh.Box), new Vector3(0f, 1f, 6f), new Vector3(3f, 3f, 0.1f));
        // At 90 units a second the ball covers 1.8 units per step, 18 times the wall's thickness,
        // so testing its position only at the end of steps could miss the wall.
        Rigidbody bullet = PhysicsScene.Bullet(new Vector3(0.4f, 1.2f, 0f), new Vector3(0f, 0f, 90f));
        ContactPoint touch = default;
        int enters = 0;
        bullet.SceneObject.AddComponent<TouchProbe>().OnEnter = () =>
        {
            enters++;
            // Read inside the callback, while the contact it describes is the one being reported.
            touch = Physics.CurrentTriggerContact;
        };

        Runtime.Advance(0.2f, Step);

        Assert.Equal(1, enters);
        // The near face is at 5.95. The point must lie on that face and on the bullet's line of
        // flight, x = 0.4, with the normal facing back along the flight.
        Assert.Equal(6f - 0.05f, touch.Point.Z, 2);
        Assert.Equal(0.4f, touch.Point.X, 2);
        Assert.Equal(-1f, touch.Normal.Z, 3);
        _ = wall;
    }

    [Fact]
    public void Changing_the_meshs_triangles_changes_the_collider()
    {
        // In the order 0, 1, 2 these corners give a normal along +Y, so the triangle faces the ray
        // that comes down from above.
        var mesh = new Mesh("tri")
        {
            Vertices = new[] { new Vector3(-1f, 0f, -1f), new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, -1f) },
            Triangles = new[] { 0, 1, 2 },
        };
        MeshObject("tri", mesh, Vector3.Zero);
        var down = new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, out RaycastHit before, 10f));
        Assert.Equal(5f, before.Distance, 3);

        // Only the vertices are replaced: SharedMesh is not set again and no frame runs, yet the
        // next ray must meet the triangle at height 2, 5 - 2 = 3 away.
        mesh.Vertices = new[] { new Vector3(-1f, 2f, -1f), new Vector3(0f, 2f, 1f), new Vector3(1f, 2f, -1f) };

        Assert.True(Physics.Raycast(down, out RaycastHit after, 10f));
        Assert.Equal(3f, after.Distance, 3);
    }

    /// <summary>
    /// Passes the trigger call on to a delegate that the test sets after adding the component;
    /// while it is null the call does nothing.
    /// </summary>
    private sealed class TouchProbe : Component
    {
        public Action? OnEnter;

        protected internal override void OnTriggerEnter(Collider other) => OnEnter?.Invoke();
    }
}
