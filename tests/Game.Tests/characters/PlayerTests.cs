/*
 * Exercises the player from cover to shooting and back, with reloading, protection, death and
 * aiming. Build assembles the player under an inactive root and wakes it when its parts are
 * connected; it must run before a test uses the player fields. Press and Release change the
 * simulated pointer and run one frame each, which moves the state machine between Crounch, Shoot,
 * Reload and Dead. Results are read from the state name, the count of cover entries, the bullets
 * spawned from the shared template and the events raised.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Game.Tests.Weapons;
using Norva.Utilities;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.UI;
using Tavik.StateMachine.Behavior;

namespace Game.Tests.Characters;

/// <summary>The cover state, counting its entries.</summary>
public sealed class CountingCrounchState : PlayerCrounchState
{
    /// <summary>
    /// Shows entries that the state name cannot: leaving cover and returning within one frame still
    /// reads as "Crounch".
    /// </summary>
    public int Entries;

    public override void OnEnter()
    {
        Entries++;
        base.OnEnter();
    }
}

/// <summary>
/// Gives the generic machine a concrete type that can be added to an object. Together with EndState
/// it acts as a run that is over.
/// </summary>
public sealed class EndMachine : StateMachineComponent<GameContext>
{
}

/// <summary>
/// Has no behaviour of its own; its ID is what matters, as it marks the run as ended.
/// </summary>
public sealed class EndState : StateComponent<GameContext>
{
    public override string ID => GameStateMachineKeys.END;

    public override void OnEnter()
    {
    }

    public override void OnExit()
    {
    }

    public override void OnUpdate()
    {
    }
}

public sealed class PlayerTests : WeaponWorld
{
    private readonly SimulatedInput pointer;
    private readonly Template bullet;
    private readonly EnemyKillComboSystem combo;
    /// <summary>
    /// This field and the three after it are filled by Build, not by the constructor, and are null
    /// until then.
    /// </summary>
    private PlayerController player = null!;
    private CountingCrounchState crounch = null!;
    private PlayerShootState shoot = null!;
    private AimRig rig = null!;
    private int playerDeaths;

    public PlayerTests()
    {
        pointer = Input.Simulate();
        MainCamera();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var cross = new SceneObject("Crosshair");
        cross.Transform.SetParent(canvasObject.Transform, false);
        cross.AddComponent<UIRect>();
        cross.AddComponent<GunCorsair>();
        combo = new SceneObject("Combo").AddComponent<EnemyKillComboSystem>();
        bullet = BulletTemplate(change: b => b.projectileParticle = Effect("Trail"));
        EC_PlayerDead.RegisterListener(_ => playerDeaths++);
        // Keeps aim assist out of the results, so that the aim depends on the crosshair.
        DunVortle.Settings.GameSettings.SetAimAssist(false);
    }

    /// <summary>
    /// Counts bullets in the pool instead of asking the gun, so a shot shows up only if a bullet
    /// was really spawned.
    /// </summary>
    private int Fired => ObjectPool.CountSpawned(bullet);

    /// <summary>
    /// Ends with a frame, so the gun has started when the caller goes on. The gun callback runs
    /// after the default spread of 0 is set and can therefore override it.
    /// </summary>
    private void Build(Action<CharacterGun>? gun = null, bool withGun = true)
    {
        var root = new SceneObject("Player") { Layer = Layers.NameToLayer("Player"), };
        root.Transform.Position = new Vector3(0f, 0f, -2f);
        // Components added to an active root would wake one by one, before the data, context and
        // controller had their references. The root is activated once the fields are set.
        root.SetActive(false);
        root.AddComponent<Animator>();
        PlayerData data = root.AddComponent<PlayerData>();
        var chest = new SceneObject("Chest");
        chest.Transform.SetParent(root.Transform, false);
        rig = chest.AddComponent<AimRig>();
        rig.Weight = 0f;
        var hand = new SceneObject("RightHand");
        hand.Transform.SetParent(root.Transform, false);
        data.rightHand = hand.Transform;
        var target = new SceneObject("AimTarget");
        target.Transform.SetParent(root.Transform, false);
        var spawner = new SceneObject("ProjectileSpawner");
        spawner.Transform.SetParent(root.Transform, false);
        spawner.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        var machine = new SceneObject("Machine");
        machine.Transform.SetParent(root.Transform, false);
        PlayerContext context = machine.AddComponent<PlayerContext>();
        context.rig = rig;
        machine.AddComponent<PlayerStateMachine>();
        crounch = machine.AddComponent<CountingCrounchState>();
        crounch.isDefault = true;
        crounch.triggerName = "Crounch";
        shoot = machine.AddComponent<PlayerShootState>();
        shoot.triggerName = "Shoot";
        machine.AddComponent<PlayerReloadState>();
        machine.AddComponent<PlayerDeadState>();
        player = root.AddComponent<PlayerController>();
        player.aimtarget = target.Transform;
        player.projectTileSpawner = spawner.Transform;
        player.head = head.Transform;
        root.SetActive(true);
        if (withGun)
        {
            data.SpawnWeapon(GunTemplate(bullet, g =>
            {
                g.rangeOffset = 0f;
                gun?.Invoke(g);
            }));
        }

        Frame();
    }

    private void Press()
    {
        // The pointer stays down until Release, so frames run in between count as holding.
        pointer.Press(new Vector2(540f, 960f));
        Frame();
    }

    private void Release()
    {
        pointer.Release();
        Frame();
    }

    [Fact]
    public void The_first_gun_is_the_players_for_good_and_puts_him_in_cover()
    {
        Build();
        CharacterGun first = player.Gun!;
        Assert.Equal("Crounch", player.CurrentState());
        // Taken after Build, which has already entered cover. The refused second gun must not
        // cause another entry.
        int entries = crounch.Entries;

        player.SetGun(new SceneObject("Other").AddComponent<CharacterGun>());

        Assert.Same(first, player.Gun);
        Assert.Equal(entries, crounch.Entries);
        Assert.Same(player, PlayerController.Instance);
    }

    [Fact]
    public void A_press_rises_and_the_first_shot_follows_the_aim_pose_with_cover_lasting_a_while_after_rising()
    {
        // Large enough that no reload interrupts the holding.
        Build(g => g.magazineSize = 100);
        // Protection is not immediate: it takes a while in cover, and 0.6 seconds is enough.
        Runtime.Advance(0.6f, Step);
        Assert.True(player.isInvincible);

        Press();
        Assert.Equal("Shoot", player.CurrentState());
        Assert.True(combo.recording);
        // With the frame inside Press this makes nine frames without a shot. Four more bring
        // exactly one, so the first shot falls between frames 10 and 13.
        Frames(8);
        Assert.Equal(0, Fired);
        Assert.Equal(0f, rig.Weight);
        Frames(4);
        Assert.Equal(1, Fired);
        Assert.True(player.isInvincible);

        // The rig tween starts with the shots and takes the same time again to reach full weight.
        Frames(11);
        Assert.Equal(1f, rig.Weight, 3);
        // Frame 28 since the press. Protection still held at frame 13, so it outlasts the start of
        // shooting but not the whole rise.
        Frames(4);
        Assert.False(player.isInvincible);

        Release();
        Assert.Equal("Crounch", player.CurrentState());
        Assert.False(combo.recording);
        Assert.Equal(0f, rig.Weight);
        int fired = Fired;
        Frames(5);
        Assert.Equal(fired, Fired);
    }

    [Fact]
    public void A_tap_on_the_interface_does_not_make_the_player_rise()
    {
        Build();
        // Reports pointer 0, the one that presses, as being over the interface.
        Input.PointerOverInterface = id => id == 0;

        Press();

        Assert.Equal("Crounch", player.CurrentState());
    }

    [Fact]
    public void Without_a_gun_yet_a_press_does_not_make_the_player_rise()
    {
        Build(withGun: false);

        Press();

        Assert.Equal("Crounch", player.CurrentState());
    }

    [Fact]
    public void A_dry_magazine_while_held_passes_through_reload_into_cover_until_the_next_press_after_the_refill()
    {
        Build(g =>
        {
            g.magazineSize = 2;
            g.fireRate = 0.05f;
        });
        int before = crounch.Entries;

        Press();
        Runtime.Advance(0.5f, Step);
        Assert.Equal(2, Fired);
        Assert.Equal("Crounch", player.CurrentState());
        // One more entry, not several: the pointer is still down, but holding does not make the
        // player rise again.
        Assert.Equal(before + 1, crounch.Entries);
        Assert.Equal(0, player.Gun!.currentMagazine);

        // Still held, and a press on an empty magazine does nothing.
        Runtime.Advance(0.5f, Step);
        Assert.Equal("Crounch", player.CurrentState());
        Release();
        Press();
        Assert.Equal("Crounch", player.CurrentState());

        // The refill completes while the second press is still held. That press began on an empty
        // magazine, so it does not count afterwards and a new one is needed.
        Runtime.Advance(0.6f, Step);
        Assert.Equal(2, player.Gun.currentMagazine);
        Assert.Equal("Crounch", player.CurrentState());
        Release();
        Press();
        Assert.Equal("Shoot", player.CurrentState());
    }

    [Fact]
    public void A_release_in_the_frame_of_the_last_shot_reenters_cover_after_the_reload_passed_through()
    {
        Build(g => g.magazineSize = 1);
        // Puts the first shot in the eleventh frame: one from Press, nine here, and one from
        // Release.
        shoot.animationTime = 0.19f;
        Press();
        Frames(9);
        int before = crounch.Entries;
        Assert.Equal(0, Fired);

        // Released in the frame the first shot is due: it still leaves, the reload passes to cover, and cover is entered again.
        Release();

        Assert.Equal(1, Fired);
        Assert.Equal("Crounch", player.CurrentState());
        // Two entries in a single frame: one when the reload passes on to cover, and one from the
        // release itself.
        Assert.Equal(before + 2, crounch.Entries);
    }

    [Fact]
    public void A_short_rise_does_not_leave_the_player_protected_once_back_in_cover()
    {
        Build();
        Runtime.Advance(0.6f, Step);
        Assert.True(player.isInvincible);

        Press();
        // Far shorter than the rise, so the release comes while protection from the earlier stay
        // in cover could still be in force. It must be lost and earned again.
        Frames(3);
        Release();

        Assert.False(player.isInvincible);
        Runtime.Advance(0.6f, Step);
        Assert.True(player.isInvincible);
    }

    [Fact]
    public void Death_is_refused_while_invulnerable_or_protected_by_a_skill_and_after_the_run_only_logs()
    {
        Build();

        player.SetInvulnerable(true);
        player.Dead();
        Assert.False(player.isDead);
        player.SetInvulnerable(false);

        player.SetInvincibleBySkill(true);
        player.Dead();
        Assert.False(player.isDead);
        player.SetInvincibleBySkill(false);

        var run = new SceneObject("Run");
        run.AddComponent<EndMachine>();
        run.AddComponent<GameContext>();
        // Makes the end state the one entered in the next frame. From then on Dead writes
        // "GameEnd" and leaves the player alive.
        run.AddComponent<EndState>().isDefault = true;
        Frame();
        player.Dead();
        Assert.False(player.isDead);
        Assert.Contains(Logs.Entries, e => e.Text == "GameEnd");
        // Removed at once, without waiting for the end of a frame, so the next call to Dead no
        // longer finds an ended run.
        Objects.DestroyImmediate(run);

        player.Dead();
        Assert.True(player.isDead);
        Assert.Equal("Dead", player.CurrentState());
        // Dead was called four times, and only the last call, the one that took effect, raised the
        // event.
        Assert.Equal(1, playerDeaths);
    }

    [Fact]
    public void The_player_shoots_a_gunman_in_the_head_and_the_head_shot_and_the_kill_are_reported_once()
    {
        // Zeroed along with the gun's own spread, so the bullets go to the aimed point and the
        // head is hit reliably.
        Constants.PLAYER_GUN_OFFSET_RANGE = Vector3.Zero;
        int headShots = 0;
        var kills = new List<EC_EnemyDestroy>();
        EC_EnemyHeadShot.RegisterListener(_ => headShots++);
        EC_EnemyDestroy.RegisterListener(kills.Add);
        Build(g => g.rangeOffset = 0f);
        SceneObject gunmanObject = Objects.Instantiate(Enemies.GunmanScene.Gunman(), new Vector3(0f, -1.2f, 10f), Quaternion.Identity);
        EnemyController gunman = gunmanObject.GetComponent<EnemyController>()!;
        Frame();

        Press();
        Runtime.Advance(0.5f, Step);
        Release();

        Assert.True(gunman.isDead);
        Assert.Equal(1, headShots);
        // The trigger is held for half a second, so further bullets may follow the deadly one;
        // they must not report a second kill.
        Assert.Single(kills);
        Assert.False(kills[0].isBoss);
        Assert.False(player.isDead);
    }

    [Fact]
    public void The_aim_target_follows_the_crosshair_point_and_a_special_bullet_skips_the_gun()
    {
        Build();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        // One unit deep and centred at 10, so the face towards the player lies at 9.5, where the
        // aim target should be.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        Frame();

        Assert.Equal(9.5f, player.aimtarget!.Position.Z, 3);
        Assert.Equal(player.aimtarget.Position, player.GetTarget());

        player.SpawnSpecialBullet(bullet);
        Bullet special = ObjectPool.GetSpawned<Bullet>(bullet, null, false)[0];
        Assert.Equal(Layers.NameToLayer("PlayerBullet"), special.SceneObject.Layer);
        // The spawner's local height of 1 added to the root at (0, 0, -2). The head position below
        // follows in the same way from 1.7.
        Assert.Equal(new Vector3(0f, 1f, -2f), special.Transform.Position);
        // The magazine is still full, because the special bullet is not taken from the gun.
        Assert.Equal(player.Gun!.magazineSize, player.Gun.currentMagazine);
        Assert.Equal(new Vector3(0f, 1.7f, -2f), player.GetHeadPosition());
    }
}
