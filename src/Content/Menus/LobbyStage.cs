using System.Numerics;
using Content.Templates;
using DunVortle;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tweening;

namespace Content.Menus;

/// <summary>
/// The lobby's world: the player's character on a round stage in the middle of the screen, dressed by the equipment
/// slots, and three stands to the side where the inventory shows a gun, a mini-me or a vehicle on its own. The
/// camera glides between the stage and the stands.
/// </summary>
public static class LobbyStage
{
    public static readonly Vector3 HomeCamera = new(0f, 1.6f, -5.6f);
    public static readonly Vector3 HomeLooksAt = new(0f, 1.05f, 0f);

    /// <summary>Where each preview stand is: the camera looks at it from the same distance as at the character.</summary>
    public static readonly Vector3 GunStand = new(-14f, 1.1f, 0f);
    public static readonly Vector3 MiniMeStand = new(14f, 0.25f, 0f);
    public static readonly Vector3 VehicleStand = new(0f, 0.25f, 16f);

    public const float GlideSeconds = 0.35f;

    /// <summary>The parts of the stage the screens reach.</summary>
    public sealed class Parts
    {
        public Camera Camera = null!;
        public SceneObject Character = null!;
        public MeshRenderer Head = null!;
        public MeshRenderer Body = null!;
        public Transform GunPreview = null!;
        public Transform MiniMePreview = null!;
        public Transform VehiclePreview = null!;
        public LobbyCamera Glide = null!;
    }

    public static Parts Build()
    {
        var parts = new Parts();
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        parts.Camera = eye.AddComponent<Camera>();
        parts.Camera.FieldOfView = 42f;
        parts.Camera.FarClip = 200f;
        parts.Camera.BackgroundColor = new Color(0.13f, 0.16f, 0.3f);
        eye.AddComponent<Platform.Audio.AudioListener>();
        parts.Glide = eye.AddComponent<LobbyCamera>();
        eye.Transform.Position = HomeCamera;
        eye.Transform.LookAt(HomeLooksAt);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.Rotation = MathUtil.Euler(40f, 30f, 0f);

        Scenery();
        Stand("Stage", Vector3.Zero, 2.2f);
        Stand("GunStand", new Vector3(GunStand.X, 0f, GunStand.Z), 1.4f);
        Stand("MiniMeStand", MiniMeStand - new Vector3(0f, 0.25f, 0f), 1.2f);
        Stand("VehicleStand", VehicleStand - new Vector3(0f, 0.25f, 0f), 3.2f);

        Character(parts);
        parts.GunPreview = Turntable("GunPreview", GunStand, 2.2f);
        parts.MiniMePreview = Turntable("MiniMePreview", MiniMeStand, 3f);
        parts.VehiclePreview = Turntable("VehiclePreview", VehicleStand, 0.9f);
        return parts;
    }

    // A dark skyline ring far behind every stand and a floor under all of them.
    private static void Scenery()
    {
        var root = new SceneObject("Scenery");
        Shapes.Part(root, "Floor", PrimitiveMesh.Box, new Color(0.16f, 0.18f, 0.28f), new Vector3(0f, -0.6f, 4f), new Vector3(80f, 1f, 80f));
        var skyline = new Mesh("Skyline");
        for (int i = 0; i < 24; i++)
        {
            float angle = i * 15f;
            float h = 6f + ((i * 37) % 9);
            Vector3 at = new Vector3(MathF.Sin(angle * MathUtil.Deg2Rad), 0f, MathF.Cos(angle * MathUtil.Deg2Rad)) * 34f;
            skyline.Add(PrimitiveMesh.Box, at + new Vector3(0f, h * 0.5f, 4f), new Vector3(0f, angle, 0f), new Vector3(7f, h, 3f), new Color(0.09f, 0.1f, 0.2f));
        }

        Shapes.Model(root, "Skyline", skyline);
    }

    // A round platform with a warm rim.
    private static void Stand(string name, Vector3 at, float radius)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        Shapes.Part(o, "Rim", PrimitiveMesh.Cylinder, new Color(1f, 0.6f, 0.15f), new Vector3(0f, -0.06f, 0f), new Vector3(radius * 2.1f, 0.2f, radius * 2.1f));
        Shapes.Part(o, "Top", PrimitiveMesh.Cylinder, new Color(0.24f, 0.27f, 0.42f), Vector3.Zero, new Vector3(radius * 2f, 0.25f, radius * 2f));
    }

    // The character faces the camera; its ragdoll stays still, since nothing here shoots it.
    private static void Character(Parts parts)
    {
        var root = new SceneObject("LobbyCharacter");
        root.Transform.Position = new Vector3(0f, 0.12f, 0f);
        root.Transform.Rotation = MathUtil.Euler(0f, 160f, 0f);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = Characters.LobbyPoses;
        Characters.Body body = Characters.BuildPlayerBody(root, 1, 1);
        foreach (Rigidbody rb in root.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }

        parts.Character = root;
        parts.Head = body.HeadModel;
        parts.Body = body.TorsoModel;

        root.AddComponent<PlayerHeadSlot>().renderer = body.HeadModel;
        root.AddComponent<PlayerBodySlot>().renderer = body.TorsoModel;
        PlayerGunSlot gun = root.AddComponent<PlayerGunSlot>();
        gun.spawnTarget = body.RightHand;
        gun.targetAnimator = animator;
        PlayerMiniMeSlot miniMe = root.AddComponent<PlayerMiniMeSlot>();
        miniMe.container = Shapes.Point("MiniMeSpot", new Vector3(0.55f, 0.12f, 0.7f));
        PlayerVehicleSlot vehicle = root.AddComponent<PlayerVehicleSlot>();
        // The ride's lobby model is a plain block, so it waits out of every view; the inventory shows rides on their stand.
        vehicle.container = Shapes.Point("VehicleSpot", new Vector3(0f, 0f, -16f));
    }

    private static Transform Turntable(string name, Vector3 at, float scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale, scale, scale);
        Platform.Feedback.AutoRotate spin = o.AddComponent<Platform.Feedback.AutoRotate>();
        spin.RotationSpeed = new Vector3(0f, 40f, 0f);
        return o.Transform;
    }
}

/// <summary>The lobby camera's glide between the character and the inventory's preview stands.</summary>
public sealed class LobbyCamera : Component
{
    /// <summary>How much farther the camera stands while the inventory covers the lower part of the screen.</summary>
    public const float InventoryDistance = 1.7f;

    /// <summary>Where the target then shows: half way up the upper half of the screen.</summary>
    public const float InventoryLift = 0.5f;

    private Tween? move;
    private Tween? turn;

    /// <summary>
    /// Glides to look at <paramref name="target"/> from the direction it looks at the character, <paramref name="distance"/>
    /// times as far, with the target <paramref name="lift"/> of the half screen above the middle.
    /// </summary>
    public void Frame(Vector3 target, float distance, float lift)
    {
        Vector3 offset = (LobbyStage.HomeCamera - LobbyStage.HomeLooksAt) * distance;
        Vector3 to = target + offset;
        float fov = GetComponent<Camera>()?.FieldOfView ?? 42f;
        float raise = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * offset.Length() * lift;
        Quaternion facing = MathUtil.LookRotation(target - new Vector3(0f, raise, 0f) - to);
        move?.Kill();
        turn?.Kill();
        move = Transform.MoveTo(to, LobbyStage.GlideSeconds).SetEase(Ease.OutQuad).SetTarget(this);
        turn = Transform.RotateTo(facing, LobbyStage.GlideSeconds).SetEase(Ease.OutQuad).SetTarget(this);
    }

    /// <summary>Looks at a stand over the inventory's sheet; a ride's stand from farther away, a ride being larger.</summary>
    public void LookAt(Vector3 target) =>
        Frame(target, target == LobbyStage.VehicleStand ? InventoryDistance * 1.7f : InventoryDistance, InventoryLift);

    public void LookAtCharacter() => Frame(LobbyStage.HomeLooksAt, 1f, 0f);

    protected override void OnDestroy()
    {
        move?.Kill();
        turn?.Kill();
    }
}
