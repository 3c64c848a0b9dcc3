/*
 * Builds the scenes that the weapon tests share: characters, guns, bullets, targets and a camera.
 * The WeaponWorld constructor loads the constants and sets up the events before a derived test's
 * own constructor body runs. Effect, BulletTemplate and GunTemplate return templates, whose
 * objects appear when something spawns them, while Shooter, Target, Volume and MainCamera put
 * objects in the scene at once. TestShooter, DamageProbe and the journal record the calls they
 * receive, so a test can assert on what the game code asked for.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Game.Tests.Enemies;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Tavik.StateMachine.Behavior;

namespace Game.Tests.Weapons;

/// <summary>The context of a test character's machine: a journal of what its states heard.</summary>
public sealed class ShooterContext : StateContextComponent
{
    /// <summary>
    /// The states of one machine write here through their shared context, so their entries and
    /// exits stand in one list in call order.
    /// </summary>
    public readonly List<string> Journal = new();

    protected override void OnAwake()
    {
    }
}

public sealed class ShooterMachine : StateMachineComponent<ShooterContext>
{
}

/// <summary>A state that only writes its entries and exits.</summary>
public sealed class ShooterState : StateComponent<ShooterContext>
{
    /// <summary>
    /// Set after the component is added. ID reads it at each call, so the later value is the one
    /// seen.
    /// </summary>
    public string id = "";

    public override string ID => id;

    /// <summary>
    /// A state with the id Crounch writes "Crounch.enter" here and "Crounch.exit" when it leaves.
    /// </summary>
    public override void OnEnter() => Context!.Journal.Add(id + ".enter");

    public override void OnExit() => Context!.Journal.Add(id + ".exit");

    public override void OnUpdate()
    {
    }
}

/// <summary>The smallest character: counts its reactions.</summary>
public sealed class TestShooter : CharacterController<CharacterData>
{
    public int Reloads;
    /// <summary>
    /// Counted beside the isDead flag, because a count also shows whether dying ran twice.
    /// </summary>
    public int Deaths;
    public int Shots;

    public override void StartShoot() => Shots++;

    /// <summary>
    /// Only counts the request and starts nothing on the gun, so any refill a test sees comes from
    /// the gun itself.
    /// </summary>
    public override void Reload() => Reloads++;

    protected override void InternalOnDead() => Deaths++;
}

/// <summary>Small scenes of characters, guns, bullets and targets, on a fresh world per test.</summary>
public abstract class WeaponWorld : DataWorld
{
    /// <summary>
    /// Seconds for each frame. 50 of them make the default gun's reload time of 1 s, so tests that
    /// count frames depend on this value.
    /// </summary>
    protected const float Step = 0.02f;

    protected WeaponWorld()
    {
        Constants = LoadConstants();
        InitEvents();
    }

    /// <summary>
    /// A test may set members before it acts, as the camera shake test does with its impulse
    /// signal.
    /// </summary>
    protected GameConstants Constants { get; }

    /// <summary>Advances one frame of one physics step.</summary>
    protected static void Frame() => Runtime.Frame(Step);

    protected static void Frames(int n) => Runtime.Frames(n, Step);

    /// <summary>
    /// The template and the object it builds share the name, which is how a test can find the
    /// effect in the scene.
    /// </summary>
    protected static Template Effect(string name) => new(name, () => new SceneObject(name));

    /// <summary>A bullet: a small trigger ball with a body that gravity leaves alone.</summary>
    protected static Template BulletTemplate(string name = "Bullet", Action<Bullet>? change = null, bool breakable = false) =>
        GunmanScene.Bullet(name, 50f, breakable, change);

    protected static Template GunTemplate(Template? bullet, Action<CharacterGun>? change = null) =>
        new("Gun", () =>
        {
            var o = new SceneObject("Gun");
            // Together with the muzzle's 0.5 along z, this puts the gun point at (0.1, 0.2, 0.8)
            // from the gun's parent. The three axes differ, so a mixed-up axis would show.
            o.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
            var muzzle = new SceneObject("Muzzle");
            muzzle.Transform.SetParent(o.Transform, false);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            CharacterGun gun = o.AddComponent<CharacterGun>();
            gun.bulletPref = bullet;
            gun.gunPoint = muzzle.Transform;
            gun.fireRate = 0.1f;
            gun.magazineSize = 3;
            gun.reloadTime = 1f;
            // Runs last so that it can override any value above, and again for each copy the
            // template builds.
            change?.Invoke(gun);
            return o;
        });

    /// <summary>A character with an animator, a ragdoll root body, a right hand and a machine of the given states.</summary>
    protected static TestShooter Shooter(string layer = "Player", params string[] states)
    {
        var root = new SceneObject("Shooter") { Layer = Layers.NameToLayer(layer) };
        // Stays inactive while the parts are added, so that they first become active together,
        // with the hand, the states and the root body already assigned.
        root.SetActive(false);
        root.AddComponent<Animator>();
        CharacterData data = root.AddComponent<CharacterData>();
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        Rigidbody hipsBody = hips.AddComponent<Rigidbody>();
        var hand = new SceneObject("RightHand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.3f, 1f, 0f);
        data.rightHand = hand.Transform;
        var machineObject = new SceneObject("Machine");
        machineObject.Transform.SetParent(root.Transform, false);
        machineObject.AddComponent<ShooterContext>();
        machineObject.AddComponent<ShooterMachine>();
        // One state component for each name, on the same object as the machine and its context.
        // Without names the machine has no states.
        foreach (string id in states)
        {
            ShooterState s = machineObject.AddComponent<ShooterState>();
            s.id = id;
        }

        TestShooter shooter = root.AddComponent<TestShooter>();
        shooter.rootRigidbody = hipsBody;
        root.SetActive(true);
        return shooter;
    }

    /// <summary>
    /// The context sits on the Machine child, hence the search below the shooter. A shooter without
    /// one makes this throw.
    /// </summary>
    protected static List<string> Journal(TestShooter shooter) =>
        shooter.GetComponentInChildren<ShooterContext>()!.Journal;

    /// <summary>A trigger box that counts the damage it takes.</summary>
    protected static DamageProbe Target(Vector3 at, string name = "Target", string tag = "Untagged", Vector3? size = null)
    {
        // The Enemy layer lets damage that filters by layer find the target, as the area blast
        // does.
        var o = new SceneObject(name) { Tag = tag, Layer = Layers.NameToLayer("Enemy") };
        o.Transform.Position = at;
        BoxCollider c = o.AddComponent<BoxCollider>();
        // Only 0.2 deep along z by default, the direction in which the tests shoot.
        c.Size = size ?? new Vector3(1f, 1f, 0.2f);
        c.IsTrigger = true;
        return o.AddComponent<DamageProbe>();
    }

    /// <summary>A plain trigger box that nothing can hurt.</summary>
    protected static BoxCollider Volume(Vector3 at, string tag = "Untagged", Vector3? size = null)
    {
        var o = new SceneObject("Volume") { Tag = tag };
        o.Transform.Position = at;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size ?? new Vector3(1f, 1f, 0.2f);
        c.IsTrigger = true;
        return c;
    }

    protected static Camera MainCamera(Vector3? at = null)
    {
        // The tag marks this camera as the main one for code that looks it up that way.
        var o = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at ?? Vector3.Zero;
        return o.AddComponent<Camera>();
    }
}

/// <summary>A damageable thing that writes down every hit.</summary>
public sealed class DamageProbe : Component, IDamagable
{
    /// <summary>
    /// Keeps all three arguments of each hit, so a test can check the amount and the flag as well
    /// as the count.
    /// </summary>
    public readonly List<(SceneObject? Context, int Damage, bool CanHideable)> Hits = new();

    public void Hit(SceneObject? context, int damage, bool canHideable) => Hits.Add((context, damage, canHideable));
}
