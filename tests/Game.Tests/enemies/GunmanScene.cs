/*
 * Builds the scene pieces that the gunman tests put together: a gunman, a gun, a bullet and a
 * player. The first three come as templates, whose lambdas construct a new object tree when run,
 * while the player is created at once and handed back live. Each tree that has parts hangs them
 * under its root through Child, so an offset such as a head 1.2 up is relative to that root. A gun
 * takes a bullet template and a car seat takes the gunman and gun templates, so tests build from
 * the bullet outwards.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Game.Tests.Enemies;

/// <summary>Templates of a seated gunman and his gun, as the level data seats them in a car.</summary>
internal static class GunmanScene
{
    /// <summary>
    /// These trigger names serve two sides: Gunman writes them into the states, and the pose tests
    /// look the same strings up on the animator.
    /// </summary>
    public const string Crouch = "Sit";
    public const string Stand = "Stand";
    public const string SitShoot = "SitShoot";
    public const string Lean = "Lean";

    /// <summary>
    /// A gunman: animator, data with the given timing table, a ragdoll of one body (the hips) held by the animator,
    /// a head and a body hit zone, an aim target, a hidden warning marker, and his machine (crouch by default).
    /// </summary>
    public static Template Gunman(string name = "Gunman", Template? explosion = null, params EnemyTime[] times) => new(name, () =>
    {
        var root = new SceneObject(name) { Layer = Layers.NameToLayer("Enemy") };
        root.AddComponent<Animator>();
        EnemyData data = root.AddComponent<EnemyData>();
        data.maxHP = 1;
        // With no times given the table stays empty, and the gunman falls back to default timings
        // of 2, 2, 2 and 5 seconds.
        data.CharacterTimeList.AddRange(times);
        data.rightHand = Child(root, "RightHand", new Vector3(0.3f, 0.6f, 0.2f)).Transform;
        EnemyController gunman = root.AddComponent<EnemyController>();
        // Null unless a test passes a template; a killed gunman vanishes without one too.
        gunman.explosionProtoform = explosion;

        // Where the gunman himself meets trigger volumes.
        SphereCollider presence = root.AddComponent<SphereCollider>();
        presence.Radius = 0.3f;
        presence.Center = new Vector3(0f, 0.5f, 0f);
        presence.IsTrigger = true;

        SceneObject hips = Child(root, "Hips", new Vector3(0f, 0.5f, 0f));
        SphereCollider hipsCollider = hips.AddComponent<SphereCollider>();
        hipsCollider.Radius = 0.2f;
        // The ragdoll starts switched off and is listed in gunman.colliders. Tests find it still
        // off right after Dead() and on 0.15 seconds later, so it must not start enabled.
        hipsCollider.Enabled = false;
        Rigidbody hipsBody = hips.AddComponent<Rigidbody>();
        hipsBody.Mass = 1f;
        gunman.rootRigidbody = hipsBody;
        gunman.colliders.Add(hipsCollider);

        SceneObject head = Child(root, "Head", new Vector3(0f, 1.2f, 0f));
        // Child sets no layer, so each hit part copies the root's; otherwise it would not sit on
        // the Enemy layer.
        head.Layer = root.Layer;
        SphereCollider headCollider = head.AddComponent<SphereCollider>();
        headCollider.Radius = 0.15f;
        headCollider.IsTrigger = true;
        head.AddComponent<CharacterHitZone>().hitZone = HitZoneType.Head;
        head.AddComponent<AimAssistTarget>().priority = 2;

        SceneObject body = Child(root, "Body", new Vector3(0f, 0.8f, 0f));
        body.Layer = root.Layer;
        BoxCollider bodyCollider = body.AddComponent<BoxCollider>();
        bodyCollider.Size = new Vector3(0.4f, 0.6f, 0.3f);
        bodyCollider.IsTrigger = true;
        CharacterHitZone bodyZone = body.AddComponent<CharacterHitZone>();
        bodyZone.hitZone = HitZoneType.Body;
        // The body takes 3 points, while the head keeps the default of its class and falls to a
        // single player bullet.
        bodyZone.MaxHP = 3;

        SceneObject marker = Child(root, "Warning", new Vector3(0f, 1.8f, 0f));
        // Hidden at first because aiming shows the marker and firing hides it again; tests check
        // both changes.
        marker.SetActive(false);
        gunman.notiObject = marker;

        SceneObject machine = Child(root, "StateMachine", Vector3.Zero);
        machine.AddComponent<EnemyContext>();
        machine.AddComponent<EnemyStateMachine>();
        EnemyCrounchState crouch = machine.AddComponent<EnemyCrounchState>();
        crouch.triggerName = Crouch;
        // The machine starts in this state; aiming and dead are entered by a later change of
        // state.
        crouch.isDefault = true;
        EnemyAimingState aiming = machine.AddComponent<EnemyAimingState>();
        // All three poses belong to one aiming state. The seat's attacking type decides which
        // trigger is set, and both leans share the last one.
        aiming.standTrigger = Stand;
        aiming.sitShootTrigger = SitShoot;
        aiming.leanTrigger = Lean;
        machine.AddComponent<EnemyDeadState>();
        return root;
    });

    /// <summary>A gun with a magazine and a cooldown; <paramref name="bullet"/> may be none.</summary>
    public static Template Gun(string name = "Pistol", Template? bullet = null, int magazine = 3, float fireRate = 0.25f) => new(name, () =>
    {
        var root = new SceneObject(name);
        CharacterGun gun = root.AddComponent<CharacterGun>();
        gun.bulletPref = bullet;
        gun.magazineSize = magazine;
        gun.fireRate = fireRate;
        gun.reloadTime = 1f;
        // The muzzle is 0.4 ahead of the gun's origin, and tests measure a shot's direction from
        // the gun point, not from the gunman.
        gun.gunPoint = Child(root, "Muzzle", new Vector3(0f, 0f, 0.4f)).Transform;
        return root;
    });

    /// <summary>
    /// The offset is written after parenting, so it counts in the parent's space: under an
    /// unrotated, unscaled parent at (0, 0, 5), a local (0, 1, 0) ends up at (0, 1, 5).
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>The player's character as the enemies see it: a head and a body hit zone, standing at <paramref name="at"/>.</summary>
    public static PlayerController Player(Vector3 at, int zoneHP = 1)
    {
        var root = new SceneObject("Player") { Layer = Layers.NameToLayer("Player") };
        root.Transform.Position = at;
        // The root stays inactive while it is put together, so PlayerController first becomes
        // active with its head assigned and both zones in place.
        root.SetActive(false);
        root.AddComponent<Animator>();
        root.AddComponent<PlayerData>();
        SceneObject head = Child(root, "Head", new Vector3(0f, 1.6f, 0f));
        head.Layer = root.Layer;
        SphereCollider headCollider = head.AddComponent<SphereCollider>();
        headCollider.Radius = 0.2f;
        headCollider.IsTrigger = true;
        CharacterHitZone headZone = head.AddComponent<CharacterHitZone>();
        headZone.hitZone = HitZoneType.Head;
        headZone.isPlayer = true;
        // The points apply to each zone separately: the default gives 1 to the head and another 1
        // to the body.
        headZone.MaxHP = zoneHP;
        SceneObject body = Child(root, "Body", new Vector3(0f, 1f, 0f));
        body.Layer = root.Layer;
        BoxCollider bodyCollider = body.AddComponent<BoxCollider>();
        bodyCollider.Size = new Vector3(0.5f, 0.8f, 0.4f);
        bodyCollider.IsTrigger = true;
        // hitZone is not assigned here, so this zone keeps the default of its class.
        CharacterHitZone bodyZone = body.AddComponent<CharacterHitZone>();
        bodyZone.isPlayer = true;
        bodyZone.MaxHP = zoneHP;
        PlayerController player = root.AddComponent<PlayerController>();
        player.head = head.Transform;
        root.SetActive(true);
        return player;
    }

    /// <summary>A plain bullet: a small trigger ball with a body that gravity leaves alone.</summary>
    public static Template Bullet(string name = "Bullet", float speed = 40f, bool breakable = false, Action<Bullet>? change = null) => new(name, () =>
    {
        var o = new SceneObject(name);
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = 0.05f;
        c.IsTrigger = true;
        o.AddComponent<Rigidbody>().UseGravity = false;
        Bullet b = breakable ? o.AddComponent<BreakableBullet>() : o.AddComponent<Bullet>();
        b.moveSpeed = speed;
        // Runs last, so a test can override the speed or anything else set above; null skips it.
        change?.Invoke(b);
        return o;
    });
}
