/*
 * Follows damage along its routes: hit zones on a character, bullets, area blasts and collisions,
 * together with the effects they show. The hit zone tests build a TestShooter, hang a zone on it
 * with Zone, run a frame and then mostly call Hit directly, while the other routes go through the
 * pool and the physics steps. Outcomes are read from the owner's isDead and Deaths, from
 * headShots, which the head shot event raises, from the probes' lists and from Count, which finds
 * effects by name.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Physics;

namespace Game.Tests.Weapons;

public sealed class HitZoneTests : WeaponWorld
{
    private int headShots;

    /// <summary>
    /// The base constructor has called InitEvents by the time this body runs, so the listener is
    /// added after the events are set up.
    /// </summary>
    public HitZoneTests() => EC_EnemyHeadShot.RegisterListener(_ => headShots++);

    private static CharacterHitZone Zone(TestShooter? owner, HitZoneType type, int maxHp = 1, bool isPlayer = false, Template? normal = null, Template? dead = null)
    {
        var o = new SceneObject(type.ToString());
        // Kept inactive until the parent and all fields are set, so the zone first becomes active
        // with its final MaxHP and with its owner above it. A null owner leaves it without a
        // parent.
        o.SetActive(false);
        if (owner != null)
        {
            o.Transform.SetParent(owner.Transform, false);
        }

        o.AddComponent<BoxCollider>().IsTrigger = true;
        CharacterHitZone zone = o.AddComponent<CharacterHitZone>();
        zone.hitZone = type;
        zone.MaxHP = maxHp;
        zone.isPlayer = isPlayer;
        zone.impactParticleNormal = normal;
        zone.impactParticleDead = dead;
        o.SetActive(true);
        return zone;
    }

    /// <summary>
    /// Looks at root objects only, so an effect hung under another object would not be counted;
    /// destroyed ones are left out.
    /// </summary>
    private static int Count(string name) => Runtime.ActiveScene.GetRootObjects().Count(o => o.Name == name && o.IsAlive());

    [Fact]
    public void A_zone_of_three_shows_the_normal_effect_twice_and_dies_on_the_third_hit()
    {
        TestShooter owner = Shooter("Enemy", "Crounch", "Dead");
        CharacterHitZone zone = Zone(owner, HitZoneType.Body, 3, normal: Effect("Spark"), dead: Effect("Blood"));
        Frame();

        // From 3 points the first two hits leave 2 and 1 and each show a spark. The third brings
        // it to 0, shows blood instead and kills the owner.
        zone.Hit(null, 1, true);
        zone.Hit(null, 1, true);
        Assert.Equal(2, Count("Spark"));
        Assert.False(owner.isDead);

        zone.Hit(null, 1, true);
        Assert.Equal(1, Count("Blood"));
        Assert.True(owner.isDead);

        // The effects go after their half second.
        Runtime.Advance(0.6f, Step);
        Assert.Equal(0, Count("Spark") + Count("Blood"));
    }

    [Fact]
    public void Cover_stops_hideable_hits_only()
    {
        TestShooter player = Shooter("Player", "Crounch", "Dead");
        CharacterHitZone zone = Zone(player, HitZoneType.Body, 1, isPlayer: true);
        Frame();
        player.SetInvincible(true);

        // Five damage against 1 point would kill, so only the invincibility holds it off. The same
        // damage with canHideable false ignores that protection.
        zone.Hit(null, 5, true);
        Assert.False(player.isDead);
        zone.Hit(null, 5, false);
        Assert.True(player.isDead);
    }

    [Fact]
    public void A_head_shot_is_reported_once_on_the_hit_that_ends_a_living_enemy_head()
    {
        TestShooter enemy = Shooter("Enemy", "Crounch", "Dead");
        CharacterHitZone head = Zone(enemy, HitZoneType.Head, 2, dead: Effect("Blood"));
        Frame();

        // The head has 2 points. The first hit wounds, the second ends the head and its owner and
        // raises the report, and the last two land on a dead character, so neither the report nor
        // Deaths grows.
        head.Hit(null, 1, true);
        Assert.Equal(0, headShots);
        head.Hit(null, 1, true);
        head.Hit(null, 1, true);
        head.Hit(null, 1, true);

        Assert.Equal(1, headShots);
        Assert.Equal(1, enemy.Deaths);

        // Later hits on the dead still show the dead effect.
        Assert.Equal(3, Count("Blood"));
    }

    [Fact]
    public void A_head_that_dies_after_its_character_reports_no_head_shot()
    {
        TestShooter enemy = Shooter("Enemy", "Crounch", "Dead");
        CharacterHitZone head = Zone(enemy, HitZoneType.Head);
        Frame();
        // The character dies first by another way, so the head reaches 0 on someone already dead
        // and the condition of a living enemy fails.
        enemy.Dead();

        head.Hit(null, 1, true);

        Assert.Equal(0, headShots);
    }

    [Fact]
    public void The_players_head_is_no_head_shot_and_a_zone_without_a_character_takes_hits_safely()
    {
        TestShooter player = Shooter("Player", "Crounch", "Dead");
        CharacterHitZone playerHead = Zone(player, HitZoneType.Head, isPlayer: true);
        CharacterHitZone loose = Zone(null, HitZoneType.Body);
        Frame();

        playerHead.Hit(null, 1, true);
        // With no character above it the zone still counts down, from 1 to 0 to -1: the points are
        // not held at zero.
        loose.Hit(null, 1, true);
        loose.Hit(null, 1, true);

        Assert.Equal(0, headShots);
        Assert.True(player.isDead);
        Assert.True(loose.currentHP < 0);
    }

    [Fact]
    public void A_bullet_kills_a_gunman_through_his_head_zone()
    {
        TestShooter enemy = Shooter("Enemy", "Crounch", "Dead");
        CharacterHitZone head = Zone(enemy, HitZoneType.Head);
        // Puts the head on the bullet's line along z. The hit comes through physics here instead
        // of a direct call, and must still give the death and one report.
        head.Transform.Position = new Vector3(0f, 0f, 5f);
        Template bullet = BulletTemplate(change: b => b.projectileParticle = Effect("Trail"));
        Frame();

        Bullet b = ObjectPool.Spawn<Bullet>(bullet)!;
        b.Init(new Vector3(0f, 0f, 100f), Vector3.Zero);
        Frames(10);

        Assert.True(enemy.isDead);
        Assert.Equal(1, headShots);
    }

    [Fact]
    public void An_area_blast_hurts_what_lies_in_its_sphere_at_every_activation_where_the_spawn_put_it()
    {
        // The factory builds each copy at the origin and the pool places it afterwards, so the
        // blast has to look for victims at its placed position.
        var blast = new Template("Blast", () =>
        {
            var o = new SceneObject("Blast");
            SphereCollider sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = 2f;
            sphere.IsTrigger = true;
            DamageZone zone = o.AddComponent<DamageZone>();
            zone.baseDamage = 7;
            // Matches the layer that Target gives its objects; the damage of 7 and the false flag
            // must arrive in each recorded hit unchanged.
            zone.layerToCheck = Layers.GetMask("Enemy");
            zone.canHideable = false;
            return o;
        });
        // This one is 1 unit from each of the three blast centres, inside the radius of 2. The
        // other two are about 10 away, and the one at the origin would be hit if a fresh copy
        // struck before it was moved.
        DamageProbe near = Target(new Vector3(10f, 0f, 0f));
        DamageProbe far = Target(new Vector3(20f, 0f, 0f));
        DamageProbe atOrigin = Target(Vector3.Zero);

        SceneObject first = ObjectPool.Spawn(blast, new Vector3(10f, 0f, 1f))!;
        Frame();
        // Returning the copy makes the second spawn reuse it, so this also checks that an object
        // activated again hurts again. One hit for each spawn gives 3.
        ObjectPool.Recycle(first);
        Frame();
        ObjectPool.Spawn(blast, new Vector3(10f, 0f, -1f));
        Frame();

        // With the first copy still out, the pool makes a fresh one, built at the origin and moved after.
        ObjectPool.Spawn(blast, new Vector3(10f, 1f, 0f));
        Frame();

        Assert.Equal(3, near.Hits.Count);
        Assert.All(near.Hits, h => Assert.Equal((7, false), (h.Damage, h.CanHideable)));
        Assert.Empty(far.Hits);
        Assert.Empty(atOrigin.Hits);
    }

    [Fact]
    public void A_responder_plays_its_effect_and_event_for_bullets_only()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 3f);
        BoxCollider c = wall.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        // Thin along z, the direction of flight, and placed 3 units along the bullet's path.
        c.Size = new Vector3(1f, 1f, 0.2f);
        BulletHitFeedback feedback = wall.AddComponent<BulletHitFeedback>();
        feedback.hitParticle = Effect("Dust");
        int heard = 0;
        feedback.onBulletHit.AddListener(() => heard++);
        Template bullet = BulletTemplate(change: b => b.projectileParticle = Effect("Trail"));
        PhysicsBall(new Vector3(0f, 5f, 3f));

        ObjectPool.Spawn<Bullet>(bullet)!.Init(new Vector3(0f, 0f, 100f), Vector3.Zero);
        Frames(10);

        Assert.Equal(1, heard);
        Assert.Equal(1, Count("Dust"));
    }

    [Fact]
    public void An_impact_spawner_shows_a_pooled_effect_for_its_duration()
    {
        Template spark = Effect("Spark");
        var o = new SceneObject("Spawner");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        ImpactSpawner spawner = o.AddComponent<ImpactSpawner>();
        spawner.impactParticle = spark;
        spawner.particleDuration = 0.5f;

        spawner.SpawnItem();
        // Checked with no frame in between: the effect is out at the spawner's position as soon as
        // SpawnItem returns.
        Assert.Equal(new Vector3(1f, 2f, 3f), ObjectPool.GetSpawned(spark, null, false)[0].Transform.Position);
        // Just past the 0.5 s duration. None spawned and one pooled means that the effect was
        // recycled, not destroyed.
        Runtime.Advance(0.55f, Step);
        Assert.Equal(0, ObjectPool.CountSpawned(spark));
        Assert.Equal(1, ObjectPool.CountPooled(spark));
    }

    [Fact]
    public void A_collision_hurts_what_can_be_hurt_by_collisions()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0. Neither box is made a
        // trigger, because this route depends on real collisions.
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        ground.AddComponent<DamageOnCollision>().damage = 4;
        var falling = new SceneObject("Falling");
        falling.Transform.Position = new Vector3(0f, 1f, 0f);
        falling.AddComponent<BoxCollider>();
        falling.AddComponent<Rigidbody>();
        CollisionProbe probe = falling.AddComponent<CollisionProbe>();

        Runtime.Advance(1f, Step);

        // A single entry in a whole second: lying on the ground after the landing must not hurt
        // again.
        Assert.Equal(new[] { 4 }, probe.Damages);
    }

    // A falling ball that is no bullet: the responder must ignore it.
    private static void PhysicsBall(Vector3 at)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        o.AddComponent<Rigidbody>();
    }
}

/// <summary>
/// Keeps each damage in the order received, so the list shows both the amount and how often it
/// came.
/// </summary>
public sealed class CollisionProbe : Component, IDamageOnCollision
{
    public readonly List<int> Damages = new();

    public void HitOnCollision(int damage) => Damages.Add(damage);
}
