/*
 * Checks what each kind of ability does to the player's gun and how that effect is undone. The
 * constructor builds a player with a projectile spawner and a gun from a template, then runs a
 * frame so they are ready. Most tests call the ability's hooks directly, which leaves casting and
 * timing out; the last goes through AbilityDisplay to show that a death reaches the ability.
 * Kind() makes a named ability and lets the test adjust it before use.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Physics;

namespace Game.Tests.Abilities;

public class AbilityKindTests : DataWorld
{
    private const float Dt = 0.02f;

    private readonly CharacterGun gun;
    private readonly PlayerController player;

    public AbilityKindTests()
    {
        LoadConstants();
        InitEvents();
        // The factory puts the spawner and the gun under the player and sets a magazine of 10,
        // which the reload cases below depend on.
        SceneObject root = Objects.Instantiate(new Template("Player", () =>
        {
            var o = new SceneObject("Player");
            o.AddComponent<PlayerData>();
            o.AddComponent<PlayerController>();
            var spawner = new SceneObject("ProjectileSpawner");
            spawner.Transform.SetParent(o.Transform, false);
            spawner.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            o.GetComponent<PlayerController>()!.projectTileSpawner = spawner.Transform;
            var gunObject = new SceneObject("Gun");
            gunObject.Transform.SetParent(o.Transform, false);
            CharacterGun g = gunObject.AddComponent<CharacterGun>();
            g.magazineSize = 10;
            g.reloadTime = 2f;
            g.fireRate = 0.2f;
            return o;
        }));
        player = root.GetComponent<PlayerController>()!;
        gun = root.GetComponentInChildren<CharacterGun>()!;
        Runtime.Frame(Dt);
    }

    private static T Kind<T>(Action<T>? change = null)
        where T : AbilityBase, new()
    {
        var ability = new T { Name = typeof(T).Name };
        change?.Invoke(ability);
        return ability;
    }

    [Fact]
    public void Every_kind_is_cast_in_one_second_by_default()
    {
        Assert.All(
            new AbilityBase[] { Kind<InfiniteAmmo>(), Kind<InstantReload>(), Kind<SetFireRate>(), Kind<SpawnProjectile>() },
            a => Assert.Equal(1f, a.CastTime));
        Assert.Equal(0.5f, Kind<SetFireRate>().fireRateCoffiency);
    }

    /// <summary>
    /// Expiry and a forced stop are separate ways for the effect to end, so each is tried after its
    /// own activation.
    /// </summary>
    [Fact]
    public void Infinite_ammunition_stops_and_restores_bullet_use_on_the_players_gun()
    {
        Assert.Same(gun, player.Gun);
        InfiniteAmmo ability = Kind<InfiniteAmmo>();

        ability.OnActive();
        Assert.False(gun.ConsumeBullet);
        ability.OnExpire();
        Assert.True(gun.ConsumeBullet);

        ability.OnActive();
        ability.OnForceStop();
        Assert.True(gun.ConsumeBullet);
    }

    /// <summary>
    /// A count of zero fills the magazine; any other count is added and capped at its size. So 2 +
    /// 5 gives 7, while 8 + 5 = 13 is cut to 10.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 10)]
    [InlineData(5, 2, 7)]
    [InlineData(5, 8, 10)]
    public void Instant_reload_fills_or_adds_and_ends_a_reload_under_way(int count, int left, int after)
    {
        gun.currentMagazine = left;
        gun.Reload();
        // The tag on the gun's timer marks a reload in progress. It is checked first so that its
        // absence afterwards is the ability's doing.
        Assert.True(gun.timer.HasTag(CharacterGun.ReloadTag));

        Kind<InstantReload>(a => a.count = count).OnActive();

        Assert.Equal(after, gun.currentMagazine);
        Assert.False(gun.timer.HasTag(CharacterGun.ReloadTag));
    }

    [Fact]
    public void A_fire_rate_ability_forced_to_stop_puts_the_coefficient_back_to_one()
    {
        // A value other than one is used so that returning to one is a visible change.
        SetFireRate ability = Kind<SetFireRate>(a => a.fireRateCoffiency = 0.25f);

        ability.OnActive();
        Assert.Equal(0.25f, gun.fireRateCoffiency);
        ability.OnForceStop();
        Assert.Equal(1f, gun.fireRateCoffiency);

        ability.OnActive();
        ability.OnExpire();
        Assert.Equal(1f, gun.fireRateCoffiency);
    }

    [Fact]
    public void The_projectile_ability_fires_one_special_bullet_from_the_spawner_past_the_gun()
    {
        var projectile = new Template("Grenade", () =>
        {
            var o = new SceneObject("Grenade");
            SphereCollider c = o.AddComponent<SphereCollider>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            o.AddComponent<Rigidbody>().UseGravity = false;
            o.AddComponent<Bullet>().projectileParticle = new Template("Smoke", () => new SceneObject("Smoke"));
            return o;
        });
        int magazine = gun.currentMagazine;

        Kind<SpawnProjectile>(a => a.projectTile = projectile).OnActive();

        Assert.Equal(1, projectile.CountSpawned());
        Bullet fired = projectile.GetSpawned<Bullet>()[0];
        // The factory never sets a layer, so the bullet must have been given this one when it was
        // fired.
        Assert.Equal(Layers.NameToLayer("PlayerBullet"), fired.SceneObject.Layer);
        // The shot goes round the gun, so its magazine must not lose a round.
        Assert.Equal(magazine, gun.currentMagazine);
    }

    [Fact]
    public void The_players_death_while_infinite_ammunition_lasts_restores_bullet_use_at_once()
    {
        var button = new SceneObject("AbilityButton");
        AbilityDisplay display = button.AddComponent<AbilityDisplay>();
        Runtime.Frame(Dt);
        display.SetAbility(Kind<InfiniteAmmo>(a => a.upgrades = new[] { new AbilityUpgrade { duration = 5f, coolDown = 5f } }));
        display.Interact();
        // 1.1 s gets past the default 1 s cast and well short of the end of the 5 s duration, so
        // only the death can restore bullet use.
        Runtime.Advance(1.1f, Dt);
        Assert.False(gun.ConsumeBullet);

        // No frame runs between the death and the check, so the gun must be restored within this
        // call.
        player.Dead();

        Assert.True(gun.ConsumeBullet);
    }
}
