using System.Numerics;
using Content.Audio;
using DunVortle;
using DunVortle.Shoot;
using Platform;
using Platform.Audio;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Templates;

/// <summary>
/// Guns and what they fire: the player's guns by item id, the gunmen's pistol, submachine gun and rifle, the bomber's
/// bomb, and the bullets of each kind (each with its own shot sound), the boss turret's shells and the helicopter's
/// missiles, which a shot can break in flight.
/// </summary>
public static class Weapons
{
    /// <summary>What a player's gun does, by item id.</summary>
    public readonly record struct GunStats(string Kind, float FireRate, int Magazine, float Reload, float Power, float Spread, Template Bullet);

    public static readonly Template PistolBullet = Bullet("Bullet_Pistol", GameSounds.PistolShot, 1, 90f, Effects.Tracer);
    public static readonly Template MagnumBullet = Bullet("Bullet_Magnum", GameSounds.RifleShot, 2, 100f, Effects.Tracer);
    public static readonly Template SmgBullet = Bullet("Bullet_Smg", GameSounds.SmgShot, 1, 90f, Effects.Tracer);
    public static readonly Template RifleBullet = Bullet("Bullet_Rifle", GameSounds.RifleShot, 2, 110f, Effects.Tracer);
    public static readonly Template ShotgunBullet = Bullet("Bullet_Shotgun", GameSounds.ShotgunShot, 3, 80f, Effects.Tracer);

    /// <summary>The gunmen's bullets: slow enough to be seen coming.</summary>
    public static readonly Template EnemyBullet = Bullet("Bullet_Enemy", GameSounds.EnemyShot, 1, 40f, Effects.EnemyTracer);

    /// <summary>The boss turret's shells.</summary>
    public static readonly Template TurretShell = Bullet("Bullet_Turret", GameSounds.TurretShot, 1, 45f, Effects.EnemyTracer);

    /// <summary>The helicopter's missile: slow, hurts more, and breaks when shot.</summary>
    public static readonly Template Missile = Bullet("Missile", GameSounds.MissileLaunch, 2, 16f, Effects.MissileBody, breakable: true, radius: 0.35f, impact: Effects.Explosion);

    private static readonly Dictionary<string, GunStats> PlayerGuns = new(StringComparer.Ordinal)
    {
        ["Gun_1"] = new("Pistol", 0.28f, 10, 1.2f, 10f, 0.15f, PistolBullet),
        ["Gun_2"] = new("Revolver", 0.45f, 6, 1.5f, 18f, 0.1f, MagnumBullet),
        ["Gun_3"] = new("SMG", 0.09f, 30, 1.8f, 22f, 0.35f, SmgBullet),
        ["Gun_4"] = new("Rifle", 0.16f, 24, 1.6f, 30f, 0.2f, RifleBullet),
        ["Gun_5"] = new("Shotgun", 0.6f, 6, 2f, 34f, 0.45f, ShotgunBullet),
        ["Gun_6"] = new("Machine gun", 0.07f, 60, 2.8f, 40f, 0.4f, SmgBullet),
        ["Gun_7"] = new("Assault rifle", 0.11f, 35, 1.5f, 46f, 0.25f, RifleBullet),
        ["Gun_8"] = new("Golden rifle", 0.08f, 40, 1.2f, 55f, 0.2f, RifleBullet),
    };

    private static readonly Dictionary<string, Template> PlayerGunTemplates = new(StringComparer.Ordinal);

    public static readonly Template EnemyPistol = EnemyGun("EnemyPistol", 0.55f, 6, 0.35f, new Color(0.25f, 0.25f, 0.27f));
    public static readonly Template EnemySmg = EnemyGun("EnemySmg", 0.18f, 15, 0.45f, new Color(0.18f, 0.18f, 0.2f));
    public static readonly Template EnemyRifle = EnemyGun("EnemyRifle", 0.32f, 10, 0.6f, new Color(0.35f, 0.25f, 0.15f));

    /// <summary>The bomber's bomb, held like a gun: it fires nothing, and it flashes on the suicide run.</summary>
    public static readonly Template Bomb = new("Bomb", () =>
    {
        var root = new SceneObject("Bomb");
        MeshRenderer casing = Shapes.Part(root, "Casing", PrimitiveMesh.Cylinder, new Color(0.8f, 0.2f, 0.1f), new Vector3(0f, 0f, 0.1f), new Vector3(0.22f, 0.16f, 0.22f));
        Shapes.Part(root, "Fuse", PrimitiveMesh.Box, new Color(1f, 0.9f, 0.3f), new Vector3(0f, 0.2f, 0.1f), new Vector3(0.04f, 0.1f, 0.04f));
        CharacterGun gun = root.AddComponent<CharacterGun>();
        gun.shortName = "Bomb";
        gun.animator = Characters.GunmanPoses;
        gun.fireRate = 1f;
        gun.magazineSize = 1;
        gun.reloadTime = 1f;
        gun.gunPoint = root.Transform;
        FlickerEffect flicker = root.AddComponent<FlickerEffect>();
        flicker.ren = casing;
        flicker.startColor = new Color(0.8f, 0.2f, 0.1f);
        flicker.endColor = new Color(1f, 1f, 0.6f);
        return root;
    });

    /// <summary>The stats of the player's gun <paramref name="id"/>; unknown ids get the pistol's.</summary>
    public static GunStats StatsOf(string id) => PlayerGuns.TryGetValue(id, out GunStats stats) ? stats : PlayerGuns["Gun_1"];

    /// <summary>The ids that have stats of their own.</summary>
    public static IEnumerable<string> PlayerGunIds => PlayerGuns.Keys;

    /// <summary>
    /// The player's gun <paramref name="id"/>: a body of <paramref name="length"/> in <paramref name="colour"/>, firing
    /// the bullet of its kind. One template per id, so every run shares its bullet pools.
    /// </summary>
    public static Template PlayerGun(string id, Color colour, float length)
    {
        if (PlayerGunTemplates.TryGetValue(id, out Template? known))
        {
            return known;
        }

        GunStats stats = StatsOf(id);
        Mesh model = GunMesh(id, colour, length);
        var template = new Template(id, () =>
        {
            var root = new SceneObject(id);
            Shapes.Model(root, "Model", model);
            CharacterGun gun = root.AddComponent<CharacterGun>();
            gun.shortName = stats.Kind;
            gun.animator = Characters.PlayerPoses;
            gun.lobbyAnimator = Characters.LobbyPoses;
            gun.bulletPref = stats.Bullet;
            gun.fireRate = stats.FireRate;
            gun.magazineSize = stats.Magazine;
            gun.reloadTime = stats.Reload;
            gun.powerRating = stats.Power;
            gun.rangeOffset = stats.Spread;
            gun.gunPoint = Shapes.Child(root, "Muzzle", new Vector3(0f, 0.03f, length + 0.05f)).Transform;
            return root;
        });
        PlayerGunTemplates[id] = template;
        return template;
    }

    private static Template EnemyGun(string name, float fireRate, int magazine, float length, Color colour)
    {
        Mesh model = GunMesh(name, colour, length);
        return new Template(name, () =>
        {
            var root = new SceneObject(name);
            Shapes.Model(root, "Model", model);
            CharacterGun gun = root.AddComponent<CharacterGun>();
            gun.shortName = name;
            gun.animator = Characters.GunmanPoses;
            gun.bulletPref = EnemyBullet;
            gun.fireRate = fireRate;
            gun.magazineSize = magazine;
            gun.reloadTime = 1.5f;
            gun.gunPoint = Shapes.Child(root, "Muzzle", new Vector3(0f, 0.03f, length + 0.05f)).Transform;
            return root;
        });
    }

    // Body, barrel, grip and magazine in one mesh, pointing along +z from the hand.
    private static Mesh GunMesh(string name, Color colour, float length)
    {
        var dark = new Color(0.12f, 0.12f, 0.13f);
        return new Mesh(name + "Model")
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.03f, length * 0.35f), Vector3.Zero, new Vector3(0.08f, 0.11f, length * 0.7f), colour)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.05f, length * 0.8f), Vector3.Zero, new Vector3(0.04f, 0.04f, length * 0.45f), dark)
            .Add(PrimitiveMesh.Box, new Vector3(0f, -0.07f, 0.02f), new Vector3(15f, 0f, 0f), new Vector3(0.06f, 0.14f, 0.07f), dark)
            .Add(PrimitiveMesh.Box, new Vector3(0f, -0.08f, length * 0.3f), Vector3.Zero, new Vector3(0.05f, 0.12f, 0.06f), colour);
    }

    private static Template Bullet(string name, AudioClip sound, int damage, float speed, Template projectile, bool breakable = false, float radius = 0.1f, Template? impact = null) =>
        new(name, () =>
        {
            var root = new SceneObject(name);
            Shapes.Ball(root, radius, trigger: true);
            Rigidbody rb = root.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            Bullet bullet = breakable ? root.AddComponent<BreakableBullet>() : root.AddComponent<Bullet>();
            bullet.moveSpeed = speed;
            bullet.baseDamage = damage;
            bullet.existTime = 3f;
            bullet.fireSound = sound;
            bullet.impactParticle = impact ?? Effects.Impact;
            bullet.projectileParticle = projectile;
            bullet.muzzleParticle = breakable ? null : Effects.Muzzle;
            return root;
        });
}
