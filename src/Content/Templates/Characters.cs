using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Templates;

/// <summary>
/// The shooting characters: one body plan shared by the player and the gunmen (hips with the legs, a chest with the
/// arms and the right hand, a head; three ragdoll bodies tied by ball joints), the poses their states call, the
/// gunman templates of three looks with a timing table of six difficulty steps, and the suicide bomber.
/// </summary>
public static class Characters
{
    // Triggers the states fire; the poses below are named after what they show.
    public const string CrouchTrigger = "Crounch";
    public const string ShootTrigger = "Shoot";
    public const string StandTrigger = "Stand";
    public const string SitShootTrigger = "SitShoot";
    public const string LeanTrigger = "Lean";

    public const string HipsBone = "Hips";
    public const string LegsBone = "Legs";
    public const string ChestBone = "Chest";
    public const string HeadBone = "Head";
    public const string RightHandName = "RightHand";

    private static readonly Color Skin = new(0.93f, 0.76f, 0.6f);

    /// <summary>The player's poses in a run: down behind the cab, or up and aiming.</summary>
    public static readonly AnimatorController PlayerPoses = MakePlayerPoses();

    /// <summary>The lobby character's one pose: standing with the gun.</summary>
    public static readonly AnimatorController LobbyPoses = MakeLobbyPoses();

    /// <summary>The gunman's poses: sitting low, standing up, sitting up to shoot, leaning out of the right side.</summary>
    public static readonly AnimatorController GunmanPoses = MakeGunmanPoses();

    /// <summary>A gunman's timings by difficulty, 0 (slow to act, short bouts) to 5 (quick, long bouts).</summary>
    public static List<EnemyTime> TimingTable() => new()
    {
        Times(3.0f, 2.4f, 1.5f, 6.0f),
        Times(2.5f, 2.1f, 1.8f, 5.2f),
        Times(2.1f, 1.8f, 2.0f, 4.6f),
        Times(1.7f, 1.5f, 2.3f, 4.0f),
        Times(1.3f, 1.2f, 2.6f, 3.4f),
        Times(1.0f, 1.0f, 3.0f, 2.8f),
    };

    /// <summary>A street thug: red shirt, one hit in the body more than a head shot.</summary>
    public static readonly Template Thug = Gunman("Gunman_Thug", new Color(0.78f, 0.18f, 0.15f), new Color(0.2f, 0.25f, 0.45f), new Color(0.15f, 0.12f, 0.1f), 2, 0.45f, 1.2f);

    /// <summary>A soldier in olive: tougher and a better shot.</summary>
    public static readonly Template Soldier = Gunman("Gunman_Soldier", new Color(0.35f, 0.42f, 0.22f), new Color(0.3f, 0.33f, 0.2f), new Color(0.28f, 0.32f, 0.18f), 3, 0.55f, 1f);

    /// <summary>An elite in black with a red mask: the hardest to bring down and the surest shot.</summary>
    public static readonly Template Elite = Gunman("Gunman_Elite", new Color(0.12f, 0.12f, 0.14f), new Color(0.1f, 0.1f, 0.12f), new Color(0.75f, 0.1f, 0.1f), 4, 0.65f, 0.8f);

    /// <summary>The bomber who rides the suicide car with his bomb.</summary>
    public static readonly Template Bomberman = Gunman("Bomberman", new Color(0.9f, 0.55f, 0.1f), new Color(0.25f, 0.2f, 0.15f), new Color(0.1f, 0.1f, 0.1f), 2, 0.3f, 1.5f);

    private static EnemyTime Times(float start, float aim, float bout, float between) => new()
    {
        DelayStartAction = start,
        DelayShootTime = aim,
        DelayShootToIdleTime = bout,
        DelayBetwwenAction = between,
    };

    private static Template Gunman(string name, Color shirt, Color trousers, Color hat, int bodyHP, float hitRate, float accuracy) => new(name, () =>
    {
        var root = new SceneObject(name) { Layer = Layers.NameToLayer("Enemy") };
        Animator animator = root.AddComponent<Animator>();
        EnemyData data = root.AddComponent<EnemyData>();
        data.maxHP = bodyHP;
        data.CharacterTimeList.AddRange(TimingTable());
        EnemyController gunman = root.AddComponent<EnemyController>();
        gunman.explosionProtoform = Effects.Puff;
        gunman.hitRate = hitRate;
        gunman.accuracyRadius = accuracy;

        // Where he meets the destroy volume behind the player once he has fallen off his car.
        Shapes.Ball(root, 0.3f, new Vector3(0f, 0.4f, 0f), trigger: true);

        Body body = BuildBody(root, shirt, trousers, hat, seated: true);
        data.rightHand = body.RightHand;
        gunman.rootRigidbody = body.Hips;
        gunman.colliders.AddRange(body.Solids);
        foreach (Collider c in body.Solids)
        {
            c.Enabled = false;
        }

        Zone(body.Chest, HitZoneType.Body, bodyHP, isPlayer: false, new Vector3(0.42f, 0.5f, 0.3f));
        Zone(body.Head, HitZoneType.Head, 1, isPlayer: false, new Vector3(0.3f, 0.3f, 0.3f));
        body.Chest.AddComponent<AimAssistTarget>().priority = 2;
        AimAssistTarget headTarget = body.Head.AddComponent<AimAssistTarget>();
        headTarget.priority = 3;

        // The warning over his head while he takes aim.
        SceneObject warning = Shapes.Child(body.Head, "Warning", new Vector3(0f, 0.42f, 0f));
        Shapes.Part(warning, "Bar", PrimitiveMesh.Box, new Color(1f, 0.15f, 0.1f), new Vector3(0f, 0.08f, 0f), new Vector3(0.07f, 0.2f, 0.07f));
        Shapes.Part(warning, "Dot", PrimitiveMesh.Box, new Color(1f, 0.15f, 0.1f), new Vector3(0f, -0.1f, 0f), new Vector3(0.07f, 0.07f, 0.07f));
        warning.SetActive(false);
        gunman.notiObject = warning;

        SceneObject rig = Shapes.Child(root, "AimRig", Vector3.Zero);
        AimRig aim = rig.AddComponent<AimRig>();
        aim.BoneName = ChestBone;
        aim.Weight = 0.85f;
        rig.AddComponent<FacePlayer>();

        SceneObject machine = Shapes.Child(root, "StateMachine", Vector3.Zero);
        machine.AddComponent<EnemyContext>().anim = animator;
        machine.AddComponent<EnemyStateMachine>();
        EnemyCrounchState crouch = machine.AddComponent<EnemyCrounchState>();
        crouch.triggerName = CrouchTrigger;
        crouch.isDefault = true;
        EnemyAimingState aiming = machine.AddComponent<EnemyAimingState>();
        aiming.standTrigger = StandTrigger;
        aiming.sitShootTrigger = SitShootTrigger;
        aiming.leanTrigger = LeanTrigger;
        machine.AddComponent<EnemyDeadState>();
        return root;
    });

    /// <summary>
    /// Builds the player's character on <paramref name="root"/> (on the player's layer), returning its parts: the head
    /// and body renderers are the outfit slots' to dress.
    /// </summary>
    public static Body BuildPlayerBody(SceneObject root, int headHP, int bodyHP)
    {
        Body body = BuildBody(root, new Color(0.25f, 0.45f, 0.75f), new Color(0.2f, 0.2f, 0.24f), new Color(0.15f, 0.15f, 0.15f), seated: false);
        Zone(body.Chest, HitZoneType.Body, bodyHP, isPlayer: true, new Vector3(0.45f, 0.55f, 0.32f));
        Zone(body.Head, HitZoneType.Head, headHP, isPlayer: true, new Vector3(0.32f, 0.32f, 0.32f));
        return body;
    }

    private static void Zone(SceneObject part, HitZoneType type, int hp, bool isPlayer, Vector3 size)
    {
        Shapes.Box(part, size, trigger: true);
        CharacterHitZone zone = part.AddComponent<CharacterHitZone>();
        zone.hitZone = type;
        zone.MaxHP = hp;
        zone.isPlayer = isPlayer;
        zone.impactParticleNormal = Effects.Blood;
        zone.impactParticleDead = Effects.BloodBurst;
    }

    /// <summary>The parts of a built character.</summary>
    public sealed class Body
    {
        public Rigidbody Hips = null!;
        public SceneObject Chest = null!;
        public SceneObject Head = null!;
        public Transform RightHand = null!;
        public MeshRenderer HeadModel = null!;
        public MeshRenderer TorsoModel = null!;
        public readonly List<Collider> Solids = new();
    }

    // Hips at the root's origin plus the sitting or standing height; the chest above them; the head on the chest.
    private static Body BuildBody(SceneObject root, Color shirt, Color trousers, Color hat, bool seated)
    {
        var body = new Body();
        SceneObject hips = Shapes.Child(root, HipsBone, new Vector3(0f, seated ? 0.18f : 0.95f, 0f));
        Shapes.Part(hips, "Pelvis", PrimitiveMesh.Box, trousers, Vector3.Zero, new Vector3(0.36f, 0.2f, 0.24f));
        SceneObject legs = Shapes.Child(hips, LegsBone, new Vector3(0f, -0.05f, 0f), seated ? Vector3.Zero : new Vector3(90f, 0f, 0f));
        Shapes.Model(legs, "LegsModel", LegsMesh, colour: trousers);
        BoxCollider hipsSolid = Shapes.Box(hips, new Vector3(0.36f, 0.22f, 0.26f));
        body.Solids.Add(hipsSolid);
        body.Hips = hips.AddComponent<Rigidbody>();
        body.Hips.Mass = 3f;

        SceneObject chest = Shapes.Child(hips, ChestBone, new Vector3(0f, 0.32f, 0f));
        // The player's torso takes the body item's primitive, whose capsules and cylinders stand twice a box's height.
        body.TorsoModel = Shapes.Part(chest, "Torso", PrimitiveMesh.Box, shirt, Vector3.Zero, seated ? new Vector3(0.42f, 0.48f, 0.26f) : new Vector3(0.44f, 0.28f, 0.28f));
        Shapes.Model(chest, "Arms", ArmsMesh, colour: shirt);
        body.Solids.Add(Shapes.Box(chest, new Vector3(0.4f, 0.46f, 0.24f)));
        Tie(chest, body.Hips, new Vector3(0f, -0.22f, 0f), 30f, 25f, 3f);
        body.RightHand = Shapes.Child(chest, RightHandName, new Vector3(0.16f, 0.02f, 0.42f)).Transform;

        SceneObject head = Shapes.Child(chest, HeadBone, new Vector3(0f, 0.38f, 0f));
        body.HeadModel = Shapes.Part(head, "HeadModel", PrimitiveMesh.Sphere, Skin, Vector3.Zero, new Vector3(0.28f, 0.3f, 0.28f));
        Shapes.Part(head, "Cap", PrimitiveMesh.Cylinder, hat, new Vector3(0f, 0.12f, 0f), new Vector3(0.29f, 0.05f, 0.29f));
        body.Solids.Add(Shapes.Ball(head, 0.15f));
        Tie(head, chest.GetComponent<Rigidbody>()!, new Vector3(0f, -0.15f, 0f), 35f, 30f, 1f);

        body.Chest = chest;
        body.Head = head;
        return body;
    }

    private static void Tie(SceneObject part, Rigidbody to, Vector3 anchor, float swing, float twist, float mass)
    {
        Rigidbody rb = part.AddComponent<Rigidbody>();
        rb.Mass = mass;
        BallJoint joint = part.AddComponent<BallJoint>();
        joint.ConnectedBody = to;
        joint.Anchor = anchor;
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = swing;
        joint.LowTwistLimit = -twist;
        joint.HighTwistLimit = twist;
    }

    // Legs as built point forward (sitting); the standing poses turn them down.
    private static readonly Mesh LegsMesh = new Mesh("Legs")
        .Add(PrimitiveMesh.Box, new Vector3(-0.1f, 0f, 0.22f), Vector3.Zero, new Vector3(0.14f, 0.15f, 0.46f))
        .Add(PrimitiveMesh.Box, new Vector3(0.1f, 0f, 0.22f), Vector3.Zero, new Vector3(0.14f, 0.15f, 0.46f))
        .Add(PrimitiveMesh.Box, new Vector3(-0.1f, -0.2f, 0.45f), Vector3.Zero, new Vector3(0.13f, 0.4f, 0.13f))
        .Add(PrimitiveMesh.Box, new Vector3(0.1f, -0.2f, 0.45f), Vector3.Zero, new Vector3(0.13f, 0.4f, 0.13f));

    // Both arms reach forward to hold the gun at the right hand.
    private static readonly Mesh ArmsMesh = new Mesh("Arms")
        .Add(PrimitiveMesh.Box, new Vector3(0.27f, 0.08f, 0.18f), new Vector3(0f, -8f, 0f), new Vector3(0.11f, 0.11f, 0.42f))
        .Add(PrimitiveMesh.Box, new Vector3(-0.2f, 0.06f, 0.2f), new Vector3(0f, 25f, 0f), new Vector3(0.11f, 0.11f, 0.44f))
        .Add(PrimitiveMesh.Sphere, new Vector3(0.16f, 0.02f, 0.4f), Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), new Color(0.93f, 0.76f, 0.6f));

    private static AnimatorController MakePlayerPoses()
    {
        var c = new AnimatorController("PlayerPoses");
        c.State("Crouch", 1f)
            .Set(HipsBone, new Vector3(0f, 0.22f, -0.05f))
            .Set(LegsBone, localEulerAngles: new Vector3(20f, 0f, 0f))
            .Set(ChestBone, localEulerAngles: new Vector3(30f, 0f, 0f))
            .Blend(0.15f);
        c.State("Aim", 1f)
            .Set(HipsBone, new Vector3(0f, 0.95f, 0f))
            .Set(LegsBone, localEulerAngles: new Vector3(90f, 0f, 0f))
            .Set(ChestBone, localEulerAngles: Vector3.Zero)
            .Blend(0.15f);
        c.DefaultState = "Crouch";
        c.FromAny(CrouchTrigger, "Crouch");
        c.FromAny(ShootTrigger, "Aim");
        return c;
    }

    private static AnimatorController MakeLobbyPoses()
    {
        var c = new AnimatorController("LobbyPoses");
        c.State("Idle", 2f)
            .Set(HipsBone, new Vector3(0f, 0.95f, 0f))
            .Set(LegsBone, localEulerAngles: new Vector3(90f, 0f, 0f))
            .Set(ChestBone, localEulerAngles: new Vector3(0f, -20f, 0f));
        return c;
    }

    private static AnimatorController MakeGunmanPoses()
    {
        var c = new AnimatorController("GunmanPoses");
        c.State("Sit", 1f)
            .Set(HipsBone, new Vector3(0f, 0.1f, 0f), Vector3.Zero)
            .Set(LegsBone, localEulerAngles: Vector3.Zero)
            .Set(ChestBone, localEulerAngles: new Vector3(35f, 0f, 0f))
            .Blend(0.25f);
        c.State("Stand", 1f)
            .Set(HipsBone, new Vector3(0f, 0.85f, 0f), Vector3.Zero)
            .Set(LegsBone, localEulerAngles: new Vector3(90f, 0f, 0f))
            .Set(ChestBone, localEulerAngles: Vector3.Zero)
            .Blend(0.25f);
        c.State("SitShoot", 1f)
            .Set(HipsBone, new Vector3(0f, 0.22f, 0f), Vector3.Zero)
            .Set(LegsBone, localEulerAngles: Vector3.Zero)
            .Set(ChestBone, localEulerAngles: Vector3.Zero)
            .Blend(0.25f);
        c.State("Lean", 1f)
            .Set(HipsBone, new Vector3(0.3f, 0.32f, 0f), new Vector3(0f, 0f, -30f))
            .Set(LegsBone, localEulerAngles: new Vector3(0f, 0f, 30f))
            .Set(ChestBone, localEulerAngles: new Vector3(0f, 0f, -15f))
            .Blend(0.25f);
        c.DefaultState = "Sit";
        c.FromAny(CrouchTrigger, "Sit");
        c.FromAny(StandTrigger, "Stand");
        c.FromAny(SitShootTrigger, "SitShoot");
        c.FromAny(LeanTrigger, "Lean");
        return c;
    }
}
