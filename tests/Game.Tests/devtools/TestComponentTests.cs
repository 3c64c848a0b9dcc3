/*
 * Exercises the components of the developer test scenes: position reset, animation swapping, a
 * stored slider, a ragdoll demo, a clicker, ray tests and mesh simplification. Each test builds
 * its own scene object, feeds it simulated input or moves it, steps frames of 0.02 seconds where
 * the component works per frame, and reads the result from the object, the log or the debug lines.
 * MainCamera serves the two ray tests, whose expected depths depend on where it stands.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Characters;
using DunVortle.Test;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Devtools;

public class TestComponentTests : DataWorld
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The distance of 5 is inclusive: 5 snaps back and 4.99 stays where it was put.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4.99f, false)]
    [InlineData(7f, true)]
    public void Reset_position_snaps_back_at_or_past_its_distance(float away, bool snaps)
    {
        var o = new SceneObject("Stray");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        o.AddComponent<ResetPosition>();
        // The component needs this frame to take the start position as its home before the object
        // is moved away.
        Runtime.Frame(Dt);

        o.Transform.Position = new Vector3(1f, 2f, 3f + away);
        Runtime.Frame(Dt);

        Assert.Equal(snaps ? new Vector3(1f, 2f, 3f) : new Vector3(1f, 2f, 3f + away), o.Transform.Position);
    }

    [Fact]
    public void Swapping_animations_walks_the_controllers_and_wraps_to_the_first()
    {
        var o = new SceneObject("Dummy");
        CharacterAnimationTest test = o.AddComponent<CharacterAnimationTest>();
        test.anim = o.AddComponent<Animator>();
        test.animControllers = new[] { new AnimatorController("A"), new AnimatorController("B"), new AnimatorController("C") };

        var shown = new List<string>();
        // Four swaps over three controllers show the wrap. The first swap gives B, as the walk
        // starts from the first controller.
        for (int i = 0; i < 4; i++)
        {
            test.SwapAnimation();
            shown.Add(test.anim.Controller!.Name);
        }

        Assert.Equal(new[] { "B", "C", "A", "B" }, shown);
    }

    [Fact]
    public void The_animation_test_stands_on_a_press_and_sits_on_a_release()
    {
        var o = new SceneObject("Dummy");
        CharacterAnimationTest test = o.AddComponent<CharacterAnimationTest>();
        test.anim = o.AddComponent<Animator>();
        // Simulated input replaces the real one from here on; a press or release made on it is
        // acted on in the next frame.
        SimulatedInput input = Input.Simulate();

        input.Press(new Vector2(10f, 10f));
        Runtime.Frame(Dt);
        Assert.True(test.anim.IsTriggerSet("Stand"));

        input.Release();
        Runtime.Frame(Dt);
        Assert.True(test.anim.IsTriggerSet("Sit"));
        // The release must also clear the opposite trigger, or Stand would still be pending next
        // to Sit.
        Assert.False(test.anim.IsTriggerSet("Stand"));
        Assert.True(Logs.ContainsExactly(LogType.Log, "Up"));
    }

    [Fact]
    public void A_slider_with_nothing_stored_shows_and_takes_its_minimum_and_stores_every_change()
    {
        // The range, the key and the preview are set inside the template's factory, so they are in
        // place when the instance comes alive and the saver loads its value.
        SceneObject root = Objects.Instantiate(new Template("Tuning", () =>
        {
            var o = new SceneObject("Tuning");
            Slider slider = o.AddComponent<Slider>();
            slider.MinValue = 2f;
            slider.MaxValue = 9f;
            SliderValueSaver saver = o.AddComponent<SliderValueSaver>();
            saver.prefKey = "slider_fire";
            saver.preview = o.AddComponent<Text>();
            return o;
        }));
        Slider slider = root.GetComponent<Slider>()!;
        Text preview = root.GetComponent<Text>()!;

        // The key has no stored value yet, so the slider takes its minimum of 2 instead of 0.
        Assert.Equal(2f, slider.Value);
        Assert.Equal("2", preview.Text);

        // Setting the value from code has to pass through the change event, which stores it and
        // renews the preview text.
        slider.Value = 4.5f;
        Assert.Equal(4.5f, Prefs.GetFloat("slider_fire"));
        Assert.Equal("4.5", preview.Text);
    }

    [Fact]
    public void The_demo_character_poses_by_animation_until_it_dies_as_a_ragdoll()
    {
        SceneObject root = Objects.Instantiate(new Template("Demo", () =>
        {
            var o = new SceneObject("Demo");
            o.AddComponent<Animator>();
            // Two child parts with a body each stand for the limbs. DemoCharacter is added after
            // them, and its rbs array has to hold both.
            for (int i = 0; i < 2; i++)
            {
                var part = new SceneObject("Part" + i);
                part.Transform.SetParent(o.Transform, false);
                part.AddComponent<BoxCollider>();
                part.AddComponent<Rigidbody>();
            }

            o.AddComponent<DemoCharacter>();
            return o;
        }));
        DemoCharacter demo = root.GetComponent<DemoCharacter>()!;
        Assert.Equal(2, demo.rbs.Length);
        Assert.All(demo.rbs, b => Assert.False(b.UseGravity));

        // Death hands the pose from the animator to physics, so the animator goes off and gravity
        // comes on for each body together.
        demo.Dead();

        Assert.False(root.GetComponent<Animator>()!.Enabled);
        Assert.All(demo.rbs, b => Assert.True(b.UseGravity));
    }

    [Fact]
    public void The_clicker_repeats_its_shot_tag_while_held_and_drops_it_on_release()
    {
        var o = new SceneObject("Clicker");
        AddForceClicker clicker = o.AddComponent<AddForceClicker>();
        SimulatedInput input = Input.Simulate();

        input.Press(Vector2.Zero);
        Runtime.Frame(Dt);
        Assert.True(clicker.timer!.HasTag(AddForceClicker.ShootTag));
        // At 0.02 seconds a frame this is about 60 frames of holding, after which the tag must
        // still be there or have been set again.
        Runtime.Advance(1.2f, Dt);
        Assert.True(clicker.timer.HasTag(AddForceClicker.ShootTag));

        input.Release();
        Runtime.Frame(Dt);
        Assert.False(clicker.timer.HasTag(AddForceClicker.ShootTag));
    }

    [Fact]
    public void Set_velocity_and_the_rotate_button_act_on_their_object()
    {
        var o = new SceneObject("Mover");
        o.AddComponent<SphereCollider>();
        Rigidbody body = o.AddComponent<Rigidbody>();
        // With gravity on, a physics step could alter the velocity and the exact comparison below
        // would no longer hold.
        body.UseGravity = false;
        o.AddComponent<SetVelocity>().vel = new Vector3(0f, 0f, 4f);
        Runtime.Frame(Dt);
        Assert.Equal(new Vector3(0f, 0f, 4f), body.Velocity);

        // The global prefix picks the Test component outside any namespace, apart from the
        // DunVortle.Test namespace imported above. One call turns the object by 30 degrees about
        // Y.
        o.AddComponent<global::Test>().TestRotate();
        Assert.Equal(30f, o.Transform.EulerAngles.Y, 3);
    }

    private static Camera MainCamera()
    {
        // The tag lets components find this camera as the main one. It stands at z = -10 and looks
        // along +Z, which the expected hit depths rely on.
        var o = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void The_ray_cast_test_keeps_the_point_under_its_rectangle_and_draws_its_ray()
    {
        MainCamera();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 1f);
        var rectObject = new SceneObject("Rect");
        UIRect rect = rectObject.AddComponent<UIRect>();
        // Half the screen size in pixels is the middle, hence the viewport point of 0.5, 0.5. The
        // wall is 1 thick and centred on the origin, so a ray from the camera meets its front face
        // at z = -0.5.
        rect.Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        TestRayCast cast = new SceneObject("RayCast").AddComponent<TestRayCast>();
        cast.rect = rect;

        Runtime.Frame(Dt);

        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), cast.GetViewPortPoint());
        Assert.Equal(-0.5f, cast.hitPos.Z, 3);
        Assert.Contains(Platform.Debug.ActiveLines, l => l.Color == Color.Red);
    }

    /// <summary>
    /// The wall is centred at z = 5 and 1 thick, so its near face is at 4.5. Without it the ray
    /// ends 30 units out at 20.3, which puts its start at -9.7, a little in front of the camera at
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(true, 4.5f)]
    [InlineData(false, 20.3f)]
    public void The_aiming_test_ends_its_ray_on_a_hit_or_thirty_units_out(bool wall, float endZ)
    {
        MainCamera();
        if (wall)
        {
            var o = new SceneObject("Wall");
            o.Transform.Position = new Vector3(0f, 0f, 5f);
            o.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 1f);
        }

        AimingTest aiming = new SceneObject("Aiming").AddComponent<AimingTest>();
        aiming.startRayPoint = new SceneObject("Start").Transform;
        aiming.endRayPoint = new SceneObject("End").Transform;
        aiming.gunPoint = new SceneObject("Gun").Transform;

        Runtime.Frame(Dt);

        Assert.Equal(endZ, aiming.endRayPoint.Position.Z, 2);
        // Comparing with the flag checks both ways: the message is logged with a wall and is
        // absent without one.
        Assert.Equal(wall, Logs.ContainsExactly(LogType.Log, "Hit"));
    }

    [Fact]
    public void Simplifying_puts_a_mesh_with_about_the_asked_share_of_triangles_in_place()
    {
        var o = new SceneObject("Rock");
        MeshFilter filter = o.AddComponent<MeshFilter>();
        Mesh source = Mesh.Of("Rock", PrimitiveMesh.Sphere);
        filter.SharedMesh = source;
        // This simplifier only counts triangles; it is initialised with the source first and with
        // the result later, so both counts are made the same way.
        var counter = new MeshSimplifier();
        counter.Initialize(source);
        int before = counter.SourceTriangleCount;
        SimplyfiMesh simplify = o.AddComponent<SimplyfiMesh>();

        simplify.Simplyfi();

        Assert.NotSame(source, filter.SharedMesh);
        counter.Initialize(filter.SharedMesh!);
        // At least one triangle must remain and no more than half of the source's, with the half
        // rounded down by integer division.
        Assert.InRange(counter.SourceTriangleCount, 1, before / 2);
    }
}
