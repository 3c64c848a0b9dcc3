/*
 * Follows a pooled bullet from spawn to return and checks what it hurts, what stops it and what it
 * leaves behind. The constructor prepares one template with damage 2 and a one-second lifetime,
 * and Fire takes bullets from it. Most tests shoot along +z at probes or volumes placed on that
 * axis, step the world, then read the recorded hits, the bullet's active state and the pool's
 * counts. The counts tell the endings apart: a hit leaves an impact and a trail, a timeout only a
 * trail.
 */
using System.Numerics;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Physics;

namespace Game.Tests.Weapons;

public sealed class BulletTests : WeaponWorld
{
    /// <summary>
    /// Field initialisers run before the base constructor, so Effect cannot count on anything
    /// WeaponWorld's constructor sets up. The test framework makes a new instance for each test, so
    /// the counts per template start afresh.
    /// </summary>
    private readonly Template impact = Effect("Impact");
    private readonly Template trail = Effect("Trail");
    private readonly Template bulletTemplate;

    public BulletTests()
    {
        // Built here because a field initialiser may not refer to the instance fields impact and
        // trail.
        bulletTemplate = BulletTemplate(change: b =>
        {
            b.impactParticle = impact;
            b.projectileParticle = trail;
            b.baseDamage = 2;
            b.existTime = 1f;
        });
    }

    /// <summary>
    /// Init takes the target first and the origin second, the reverse of the order here.
    /// </summary>
    private Bullet Fire(Vector3 from, Vector3 to)
    {
        Bullet b = ObjectPool.Spawn<Bullet>(bulletTemplate)!;
        b.Init(to, from);
        return b;
    }

    private static readonly Vector3 Origin = Vector3.Zero;
    private static readonly Vector3 Far = new(0f, 0f, 100f);

    [Fact]
    public void A_hit_hands_the_damage_over_and_the_bullet_impact_and_trail_return_at_their_times()
    {
        DamageProbe target = Target(new Vector3(0f, 0f, 5f));
        Bullet bullet = Fire(Origin, Far);

        Frames(8);

        Assert.Single(target.Hits);
        Assert.Same(bullet.SceneObject, target.Hits[0].Context);
        Assert.Equal(2, target.Hits[0].Damage);
        Assert.True(target.Hits[0].CanHideable);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(1, ObjectPool.CountSpawned(impact));
        // The trail is still out although its bullet is already inactive, so it has to outlive the
        // bullet.
        Assert.Equal(1, ObjectPool.CountSpawned(trail));

        // The impact shows where the bullet met the zone's face, not where the step left the bullet.
        Vector3 at = ObjectPool.GetSpawned(impact, null, false)[0].Transform.Position;
        Assert.InRange(at.Z, 4.84f, 4.91f);

        // The two effects have different lifetimes: within this 0.15 s the trail is back, while
        // the impact stays out and returns during the following second.
        Runtime.Advance(0.15f, Step);
        Assert.Equal(0, ObjectPool.CountSpawned(trail));
        Assert.Equal(1, ObjectPool.CountSpawned(impact));
        Runtime.Advance(1f, Step);
        Assert.Equal(0, ObjectPool.CountSpawned(impact));
    }

    [Theory]
    [InlineData("CarTrigger")]
    [InlineData("DestroyCarTrigger")]
    public void Car_trigger_volumes_never_stop_a_bullet_nor_take_its_damage(string tag)
    {
        DamageProbe volume = Target(new Vector3(0f, 0f, 3f), "Trigger", tag);
        // The hit on this farther probe shows that the bullet really crossed the volume; an empty
        // hit list on the volume alone would also fit a bullet that never got there.
        DamageProbe behind = Target(new Vector3(0f, 0f, 6f));

        Fire(Origin, Far);
        Frames(10);

        Assert.Empty(volume.Hits);
        Assert.Single(behind.Hits);
    }

    [Fact]
    public void A_bullet_passes_what_cannot_be_hurt_and_stops_at_a_bullet_block()
    {
        Volume(new Vector3(0f, 0f, 3f));
        Volume(new Vector3(0f, 0f, 6f), "BulletBlock");
        // Behind the block, so it would record a hit if the block let the bullet through.
        DamageProbe behind = Target(new Vector3(0f, 0f, 9f));
        Bullet bullet = Fire(Origin, Far);

        Frames(12);

        Assert.Empty(behind.Hits);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(1, ObjectPool.CountSpawned(impact));
    }

    [Fact]
    public void A_timeout_ends_the_flight_with_its_trail_and_no_impact_so_the_next_flight_carries_one_trail()
    {
        Bullet bullet = Fire(Origin, Far);

        // Nothing stands in the way, so only the lifetime of 1 s can end the flight.
        Runtime.Advance(1.1f, Step);

        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(0, ObjectPool.CountSpawned(impact));
        Runtime.Advance(0.2f, Step);
        Assert.Equal(0, ObjectPool.CountSpawned(trail));

        Bullet again = Fire(Origin, Far);
        Assert.Same(bullet, again);
        Frame();
        // The pool hands out the same bullet again, so a trail left on it from the first flight
        // would make two children.
        Assert.Equal(1, again.Transform.ChildCount);
        Assert.Equal(1, ObjectPool.CountSpawned(trail));
    }

    [Fact]
    public void Two_zones_met_in_one_step_take_one_hit_and_the_bullet_is_recycled_once()
    {
        // With a depth of 3 the zones span z 0.5 to 3.5 and 0.7 to 3.7. Their near faces are only
        // 0.2 apart, so one step can enter both.
        DamageProbe first = Target(new Vector3(0f, 0f, 2f), size: new Vector3(1f, 1f, 3f));
        DamageProbe second = Target(new Vector3(0f, 0f, 2.2f), size: new Vector3(1f, 1f, 3f));
        Bullet bullet = Fire(Origin, Far);

        Frames(4);

        // The sum is checked because either zone may be the one that takes the hit.
        Assert.Equal(1, first.Hits.Count + second.Hits.Count);
        Assert.True(bullet.SceneObject.IsAlive());
        Assert.Equal(1, ObjectPool.CountPooled(bulletTemplate));
        Assert.Equal(1, ObjectPool.CountSpawned(impact));
    }

    [Fact]
    public void A_car_prop_swallows_the_damage_of_its_flight_and_breaks_and_the_next_flight_hurts_again()
    {
        var prop = new SceneObject("Prop");
        prop.Transform.Position = new Vector3(0f, 0f, 3f);
        BoxCollider c = prop.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(1f, 1f, 0.2f);
        Template propEffect = Effect("PropEffect");
        CarDestructibleProp breakable = prop.AddComponent<CarDestructibleProp>();
        breakable.impactParticle = propEffect;
        breakable.particleLocalPosition = new Vector3(0f, 1f, 0f);
        DamageProbe target = Target(new Vector3(0f, 0f, 6f));

        Bullet bullet = Fire(Origin, Far);
        Frames(5);
        Assert.False(bullet.dealDamage);
        Assert.False(prop.ActiveSelf);
        Assert.Equal(1, ObjectPool.CountSpawned(propEffect));
        // The prop's position (0, 0, 3) plus the local offset (0, 1, 0).
        Assert.Equal(new Vector3(0f, 1f, 3f), ObjectPool.GetSpawned(propEffect, null, false)[0].Transform.Position);
        Assert.Empty(target.Hits);

        Bullet next = Fire(Origin, Far);
        Assert.True(next.dealDamage);
        Frames(10);
        // One hit in all: the first bullet adds none, although these frames would have given it
        // time to arrive.
        Assert.Single(target.Hits);
        Runtime.Advance(0.6f, Step);
        Assert.Equal(0, ObjectPool.CountSpawned(propEffect));
    }

    [Fact]
    public void A_target_at_the_muzzle_gives_a_still_bullet_that_returns_after_its_lifetime()
    {
        // Origin and target coincide, so there is no direction to fly in. Normalising a zero
        // vector would give NaN, hence the check for a velocity of exactly zero.
        Bullet bullet = Fire(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f));

        Frames(10);
        Assert.Equal(Vector3.Zero, bullet.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(bullet.SceneObject.ActiveSelf);

        Runtime.Advance(1f, Step);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_player_bullet_that_meets_a_breakable_bullet_destroys_it_and_ends_its_own_flight()
    {
        // The two bullets start 10 units apart and fly at each other. The missile needs a template
        // of its own because it must be breakable.
        Template missileTemplate = BulletTemplate("Missile", b => b.projectileParticle = trail, breakable: true);
        Bullet missile = ObjectPool.Spawn<Bullet>(missileTemplate)!;
        missile.SceneObject.Layer = Layers.NameToLayer("EnemyBullet");
        missile.Init(new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, 10f));
        Bullet shot = Fire(Origin, Far);
        shot.SceneObject.Layer = Layers.NameToLayer("PlayerBullet");

        Frames(10);

        Assert.False(missile.SceneObject.ActiveSelf);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.False(missile.InFlight);
    }

    [Fact]
    public void A_bullet_turns_to_face_its_flight()
    {
        Bullet bullet = Fire(Origin, new Vector3(100f, 0f, 0f));

        Frames(2);

        Vector3 forward = bullet.Transform.Forward;
        // The direction has length 1, so an x of 1 means that it points wholly along the flight.
        Assert.Equal(1f, forward.X, 4);
    }
}
