/*
 * Exercises a shooter character through death, taking a gun and playing an animation, and checks
 * how a gun spawned in the hand prepares itself, its owner and the object pools. WeaponWorld
 * supplies the shooters, templates and frame stepping. Shooter takes the names of the states to
 * build, so a test about death has to list "Dead". A frame is run before results that depend on
 * start-up are read.
 */
using System.Numerics;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Game.Tests.Weapons;
using Norva.Utilities;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Game.Tests.Characters;

public sealed class CharacterTests : WeaponWorld
{
    [Fact]
    public void A_death_happens_once_lets_the_ragdoll_go_and_reacts_once()
    {
        TestShooter shooter = Shooter("Player", "Crounch", "Dead");
        int onDead = 0;
        shooter.OnDead = () => onDead++;
        // Removes the random sideways part, so the velocity after death can be compared exactly.
        shooter.offsetRandomXDead = 0f;
        Frame();
        Rigidbody hips = shooter.rootRigidbody!;
        Assert.False(hips.UseGravity);

        shooter.Dead();
        // No frame runs between the two calls, so gravity cannot alter the velocity and a
        // difference could come only from a second impulse.
        Vector3 afterFirst = hips.Velocity;
        shooter.Dead();

        Assert.True(shooter.isDead);
        Assert.Equal("Dead", shooter.CurrentState());
        Assert.Equal(1, shooter.Deaths);
        Assert.Equal(1, onDead);
        Assert.True(hips.UseGravity);
        Assert.False(shooter.anim!.Enabled);

        // Straight up with the whole force: no sideways part when the random offset is 0.
        Assert.Equal(new Vector3(0f, shooter.deadForce / hips.Mass, 0f), afterFirst);
        Assert.Equal(afterFirst, hips.Velocity);
    }

    [Fact]
    public void The_death_impulse_leans_sideways_within_the_random_offset()
    {
        TestShooter shooter = Shooter("Player", "Crounch", "Dead");
        shooter.offsetRandomXDead = 0.5f;
        Frame();

        shooter.Dead();

        Vector3 v = shooter.rootRigidbody!.Velocity;
        // An offset of 0.5 allows a sideways part of up to half the force either way. The bounds
        // are not divided by the mass, so they rely on hips with a mass of 1.
        Assert.InRange(v.X, -0.5f * shooter.deadForce, 0.5f * shooter.deadForce);
        Assert.Equal(shooter.deadForce, v.Y, 4);
    }

    [Fact]
    public void Taking_a_gun_leaves_and_reenters_cover_even_when_already_there()
    {
        TestShooter shooter = Shooter("Player", "Crounch", "Dead");
        // Must be set before the first frame, in which the machine enters its default state.
        shooter.SceneObject.GetComponentInChildren<ShooterState>()!.isDefault = true;
        Frame();
        Assert.Equal(new[] { "Crounch.enter" }, Journal(shooter));

        shooter.SetGun(new SceneObject("g").AddComponent<CharacterGun>());

        // The exit and second entry happen within SetGun, without a frame, although the state does
        // not change.
        Assert.Equal(new[] { "Crounch.enter", "Crounch.exit", "Crounch.enter" }, Journal(shooter));
    }

    [Fact]
    public void Playing_an_animation_clears_a_trigger_still_pending()
    {
        TestShooter shooter = Shooter("Player", "Crounch");
        var controller = new AnimatorController("Body");
        // The controller has no transition that could use up a trigger, so "Aim" can be cleared
        // only by the second PlayAnim.
        controller.State("Idle");
        controller.AddTrigger("Aim");
        controller.AddTrigger("Sit");
        shooter.anim!.Controller = controller;

        shooter.PlayAnim("Aim");
        shooter.PlayAnim("Sit");

        Assert.False(shooter.anim.IsTriggerSet("Aim"));
        Assert.True(shooter.anim.IsTriggerSet("Sit"));
    }

    [Fact]
    public void A_gun_started_in_the_hand_arms_its_owner_and_fills_the_pools_once()
    {
        Template impact = Effect("Impact");
        Template trail = Effect("Trail");
        Template bullet = BulletTemplate(change: b =>
        {
            b.impactParticle = impact;
            b.projectileParticle = trail;
        });
        var body = new AnimatorController("GunBody");
        body.State("Idle");
        Template gunTemplate = GunTemplate(bullet, g => g.animator = body);
        TestShooter first = Shooter("Player", "Crounch");
        TestShooter second = Shooter("Player", "Crounch");

        CharacterGun? gun = first.data!.SpawnWeapon(gunTemplate);
        // A second gun from the same template. The pool counts below are totals after both guns
        // have started, so they would be larger if each gun filled the pools anew.
        second.data!.SpawnWeapon(gunTemplate);
        Frame();

        Assert.NotNull(gun);
        Assert.Same(first.data.rightHand, gun!.Transform.Parent);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), gun.Transform.LocalPosition);
        Assert.Same(gun, first.Gun);
        Assert.Same(first, gun.owner);
        Assert.Same(body, first.anim!.Controller);
        Assert.Equal(gun.magazineSize, gun.currentMagazine);
        Assert.Equal(10, ObjectPool.CountPooled(bullet));
        Assert.Equal(20, ObjectPool.CountPooled(impact));
        Assert.Equal(20, ObjectPool.CountPooled(trail));
    }
}
