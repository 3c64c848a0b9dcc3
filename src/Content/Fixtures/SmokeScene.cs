/*
 * Assembles a complete test scene in code, with Build as the entry point. Build makes the ground,
 * camera and light, places shapes through Part, LetterL and Sparks, and then has SmokeCanvas,
 * SmokeWorldBar and SmokeRagdoll add their own pieces. Shape gives an object its mesh and colour,
 * and is shared by the ground, Part and Child. After that the scene moves by itself: physics
 * drives the crate and the ragdoll, while Orbit and Spin move their objects in each Update.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Fixtures;

/// <summary>
/// A fixture for checking the renderer by eye: a ground, a camera, a sun and a few lit shapes,
/// among them an L of boxes beside its mirror image (negative scale) and a spinning box; a crate that
/// falls onto the ground and tumbles, and a spark fountain that bursts again and again.
/// </summary>
public static class SmokeScene
{
    public const string Name = "Smoke";

    public static void Build()
    {
        var ground = new SceneObject("Plane") { Layer = Layers.NameToLayer("Ground") };
        Shape(ground, PrimitiveMesh.Plane, new Color(0.42f, 0.55f, 0.36f));
        ground.Transform.LocalScale = new Vector3(2f, 1f, 4f);
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(10f, 1f, 10f);
        // Lowers the one unit thick box by half, so its top lies at y = 0, level with the drawn
        // plane. The object's scale of (2, 1, 4) applies too, which makes the floor 20 x 40 units.
        floor.Center = new Vector3(0f, -0.5f, 0f);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 6f, -9f);
        // Must come after the position is set, since the direction is worked out from where the
        // camera stands.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 3f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);

        Part("Box", PrimitiveMesh.Box, new Color(0.85f, 0.2f, 0.15f), new Vector3(-2f, 0.5f, 0f), new Vector3(0f, 30f, 0f), Vector3.One);
        // The height is half the size, 1.5 / 2 = 0.75, so the sphere just touches the ground; a
        // new scale needs a new height.
        Part("Sphere", PrimitiveMesh.Sphere, new Color(0.2f, 0.45f, 0.9f), new Vector3(0f, 0.75f, 0f), Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f));
        Part("Cylinder", PrimitiveMesh.Cylinder, new Color(0.95f, 0.75f, 0.15f), new Vector3(2f, 1f, 0f), Vector3.Zero, Vector3.One);
        Part("Capsule", PrimitiveMesh.Capsule, new Color(0.6f, 0.3f, 0.8f), new Vector3(-1f, 0.5f, -2.5f), new Vector3(0f, 0f, 90f), new Vector3(0.8f, 0.6f, 0.8f));
        Part("Cone", PrimitiveMesh.Cone, new Color(0.95f, 0.5f, 0.1f), new Vector3(1f, 0.5f, -2.5f), Vector3.Zero, Vector3.One);

        SceneObject spinner = Part("Spinner", PrimitiveMesh.Box, new Color(0.9f, 0.9f, 0.92f), new Vector3(0f, 2.4f, 1.5f), new Vector3(20f, 0f, 35f), new Vector3(0.8f, 0.8f, 0.8f));
        spinner.AddComponent<Spin>();

        SceneObject crate = Part("Crate", PrimitiveMesh.Box, new Color(0.75f, 0.55f, 0.3f), new Vector3(-1f, 3.4f, 2.6f), new Vector3(25f, 30f, 40f), new Vector3(0.9f, 0.9f, 0.9f));
        // Shape adds only a renderer, so the crate needs its own collider to land on the floor
        // instead of falling through.
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().AngularVelocity = new Vector3(1.5f, 0f, 2f);

        Sparks(new Vector3(1.1f, 0.2f, 2.6f));

        SceneObject comet = Part("Comet", PrimitiveMesh.Sphere, new Color(0.95f, 0.95f, 1f), new Vector3(0f, 1.9f, 0f), Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        // The comet is created at the centre itself and jumps out to the orbit's radius at the
        // first Update.
        comet.AddComponent<Orbit>().Centre = new Vector3(0f, 1.9f, 0f);
        TrailRenderer trail = comet.AddComponent<TrailRenderer>();
        // At the default 200 degrees per second, 0.6 seconds of trail covers 120 degrees, a third
        // of the circle.
        trail.Time = 0.6f;
        trail.StartWidth = 0.16f;
        trail.StartColor = new Color(0.6f, 0.85f, 1f, 0.9f);
        trail.EndColor = new Color(0.6f, 0.85f, 1f, 0f);

        // The same L twice, once through a mirror: both must look solid and lit alike.
        LetterL("L", new Vector3(-2.5f, 0f, 4f), Vector3.One);
        // A scale of -1 on one axis reverses the winding of the triangles, so a renderer that
        // ignored the sign would cull the front faces and show the letter inside out.
        LetterL("L (mirrored)", new Vector3(2.5f, 0f, 4f), new Vector3(-1f, 1f, 1f));

        SmokeCanvas.Build();
        SmokeWorldBar.Build();
        SmokeRagdoll.Build();
    }

    private static void Sparks(Vector3 position)
    {
        var o = new SceneObject("Sparks");
        // Inactive during set-up, so the system starts playing with all its settings in place and
        // not with defaults.
        o.SetActive(false);
        o.Transform.Position = position;
        // Tips the emitter's forward axis to point up, so the cone sprays upwards.
        o.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.Duration = 0.8f;
        // No steady emission: each 0.8 second cycle gets its particles from the burst of 40 at
        // time 0. Lifetimes reach 1 second, so the last sparks of one burst overlap the next.
        p.RateOverTime = 0f;
        p.AddBurst(0f, 40);
        p.StartLifetime = new ValueRange(0.6f, 1f);
        p.StartSpeed = new ValueRange(2f, 4f);
        p.StartSize = new ValueRange(0.12f, 0.22f);
        p.StartColor = new Color(1f, 0.8f, 0.25f);
        p.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        p.EndSizeScale = 0.4f;
        p.GravityModifier = 0.6f;
        p.Shape = EmitShape.Cone;
        p.ShapeAngle = 35f;
        p.SimulationSpace = SimulationSpace.World;
        o.SetActive(true);
    }

    /// <summary>
    /// The origin is at the foot of the upright, which spans x from -0.3 to 0.3 and y from 0 to
    /// 2.5. The foot piece starts at 0.75 - 0.45 = 0.3, flush with the upright's side. The scale on
    /// the root carries to all three children, which is how the whole letter is mirrored.
    /// </summary>
    private static void LetterL(string name, Vector3 position, Vector3 scale)
    {
        var root = new SceneObject(name);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathUtil.Euler(0f, 20f, 0f);
        root.Transform.LocalScale = scale;
        Child(root, PrimitiveMesh.Box, new Color(0.15f, 0.7f, 0.65f), new Vector3(0f, 1.25f, 0f), new Vector3(0.6f, 2.5f, 0.6f));
        Child(root, PrimitiveMesh.Box, new Color(0.15f, 0.7f, 0.65f), new Vector3(0.75f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f));
        Child(root, PrimitiveMesh.Cone, new Color(0.9f, 0.25f, 0.45f), new Vector3(0.9f, 1f, 0f), new Vector3(0.5f, 0.8f, 0.5f), new Vector3(0f, 0f, -60f));
    }

    /// <summary>
    /// The object gets no parent, so the local values set here are also its world position,
    /// rotation and scale.
    /// </summary>
    private static SceneObject Part(string name, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var o = new SceneObject(name);
        Shape(o, mesh, color);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>
    /// Parents first without keeping the world pose, so position, angles and scale are all read in
    /// the parent's space, its mirroring included.
    /// </summary>
    private static void Child(SceneObject parent, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = new SceneObject(parent.Name + " " + mesh);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        Shape(o, mesh, color);
    }

    private static void Shape(SceneObject o, PrimitiveMesh mesh, Color color)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
    }
}

/// <summary>Circles its object about a centre, level, at a steady speed.</summary>
public sealed class Orbit : Component
{
    /// <summary>
    /// In world space, since Update writes the world position.
    /// </summary>
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 1.3f;

    public float DegreesPerSecond { get; set; } = 200f;

    /// <summary>
    /// In radians, and added up over the frames, so a change of speed alters the pace without a
    /// jump.
    /// </summary>
    private float angle;

    protected override void Update()
    {
        // Scaling by the frame time keeps the speed independent of the frame rate: at 200 degrees
        // per second, a 0.02 second frame adds 4 degrees, about 0.07 radians.
        angle += DegreesPerSecond * Clock.DeltaTime * MathUtil.Deg2Rad;
        // Replaces the position outright, so anything else that moves the object is overwritten;
        // its height stays that of Centre.
        Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
    }
}

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    /// <summary>
    /// World space matters for a tilted object: the spinner keeps its lean while it turns about the
    /// vertical, whereas in its own space it would turn about its leaning axis. At 45 degrees per
    /// second a full turn takes 8 seconds.
    /// </summary>
    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Clock.DeltaTime, 0f), Space.World);
}
