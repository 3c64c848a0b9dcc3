/*
 * Builds the world the vehicle tests drive in and the templates they spawn. Constructing a scene
 * sets the layer rules, lays the ground and wires the road container, the generator and both
 * trigger volumes together; VehicleTest then spawns cars through the generator and switches the
 * launch trigger on or off. The template methods only describe a vehicle or effect, as its object
 * tree is built when the template's factory runs. Car, Boss and Bomber share one body through
 * Vehicle and differ in controller, configuration and states, while Helicopter assembles its own.
 */
using System.Numerics;
using DunVortle;
using DunVortle.EnemyCar;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Platform;
using Platform.Physics;

namespace Game.Tests.Vehicles;

/// <summary>
/// A small stretch of road: a frictionless ground named "Plane", a container moving toward -z that carries the
/// vehicles, a generator with one car spawn point at the side of the road, a launch trigger over it, a join point,
/// lane markers and a destroy trigger behind the player's line. The player's line is z = 0.
/// </summary>
internal sealed class VehicleScene
{
    public const float RoadSpeed = 10f;
    /// <summary>
    /// At y 0.5 a body one unit tall rests exactly on the ground, whose top is at y 0. The point
    /// has the same z as the join point and lies 8 units to the side of it.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(-12f, 0.5f, 20f);
    public static readonly Vector3 JoinPoint = new(-4f, 0.5f, 20f);
    /// <summary>
    /// From the join point a car has 4 units to cross in x and 8 to fall back in z before it is
    /// here.
    /// </summary>
    public static readonly Vector3 LanePoint = new(0f, 0.5f, 12f);
    public const float DestroyZ = -18f;

    public VehicleScene(float roadSpeed = RoadSpeed)
    {
        // Each side's bullets meet the other side only, as in the run.
        int enemy = Layers.NameToLayer("Enemy");
        int enemyBullet = Layers.NameToLayer("EnemyBullet");
        int player = Layers.NameToLayer("Player");
        int playerBullet = Layers.NameToLayer("PlayerBullet");
        // Four pairs are switched off. The pair of the two bullet layers is left alone, so these
        // calls do not keep a player's shot from meeting an enemy missile.
        Physics.IgnoreLayerCollision(enemyBullet, enemy);
        Physics.IgnoreLayerCollision(enemyBullet, enemyBullet);
        Physics.IgnoreLayerCollision(playerBullet, player);
        Physics.IgnoreLayerCollision(playerBullet, playerBullet);

        Ground = new SceneObject("Plane");
        // A height of 1 centred on y -0.5 puts the top face at y 0. The length of 200 centred on z
        // 30 reaches from -70 to 130, so both the spawn point and the destroy trigger lie over
        // ground.
        Ground.Transform.Position = new Vector3(0f, -0.5f, 30f);
        BoxCollider ground = Ground.AddComponent<BoxCollider>();
        ground.Size = new Vector3(80f, 1f, 200f);
        ground.Friction = 0f;

        var roadObject = new SceneObject("RoadContainer");
        Move = roadObject.AddComponent<MoveByTranslate>();
        Move.Direction = new Vector3(0f, 0f, -1f);
        Move.speed = roadSpeed;
        Road = roadObject.AddComponent<RoadContainer>();

        var generatorObject = new SceneObject("EnemyCarGenerator");
        Generator = generatorObject.AddComponent<EnemyCarGenerator>();
        // The parent for spawned vehicles is the moving container itself, the same object whose
        // RoadContainer VehicleTest hands to a car after generating it.
        Generator.enemiesParent = roadObject.Transform;
        Generator.initialPos.Add(Point("CarSpawn", SpawnPoint));
        // Helicopter points sit at y 8, clear of the launch trigger, which ends at y 2.5, and of
        // the destroy trigger, which ends at y 4.
        Generator.initialHeliPos.Add(Point("HeliSpawn", new Vector3(-10f, 8f, 30f)));
        Generator.joinRoadTarget = Point("JoinRoadTarget", JoinPoint);
        Generator.heliJoinLaneTarget = Point("HeliJoinTarget", new Vector3(0f, 8f, 25f));
        // The generator holds no reference to the lane from here; the caller passes it to
        // Generate, as VehicleTest does.
        Lane = Point("Lane", LanePoint);

        // Covers x -14 to -10 and z 18 to 22, so a car at the spawn point starts inside it while
        // the join point at x -4 is outside. It starts out active, and a test that wants the car
        // to wait has to deactivate it before spawning.
        LaunchTrigger = Volume("CarTrigger", EnemyCarController.CarTriggerTag, SpawnPoint, new Vector3(4f, 4f, 4f));
        // Reaches from x -30 to 30, far wider than the lanes, and from z -18.5 to -17.5.
        DestroyTrigger = Volume("DestroyCarTrigger", EnemyCarController.DestroyCarTriggerTag, new Vector3(0f, 1f, DestroyZ), new Vector3(60f, 6f, 1f));

        // A body of its own, so that bodiless things riding the road (a fallen gunman) still meet it.
        DestroyTrigger.AddComponent<Rigidbody>().IsKinematic = true;
    }

    public SceneObject Ground { get; }

    public MoveByTranslate Move { get; }

    public RoadContainer Road { get; }

    public EnemyCarGenerator Generator { get; }

    public Transform Lane { get; }

    public SceneObject LaunchTrigger { get; }

    public SceneObject DestroyTrigger { get; }

    /// <summary>
    /// The object gets no parent, so the position is a world position and the point stays put while
    /// the road container moves.
    /// </summary>
    public static Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>A still trigger volume; the vehicle's body is the moving side.</summary>
    public static SceneObject Volume(string name, string tag, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A pooled effect that counts its activations.</summary>
    public static Template Effect(string name) => new(name, () =>
    {
        var root = new SceneObject(name);
        root.AddComponent<EffectProbe>();
        return root;
    });

    /// <summary>
    /// An ordinary car: a 2 x 1 x 4 frictionless body, its speed controller, destroyer and flash, four wheels (one
    /// aim target each), an aim target on the body, <paramref name="seats"/> seats (the first drives) and its machine.
    /// </summary>
    public static Template Car(string name = "Car", int seats = 2, int wheelHP = 2, Template? explosion = null, Template? wheelExplosion = null) =>
        Vehicle<EnemyCarController>(name, seats, wheelHP, explosion, wheelExplosion, _ => { }, AddCarStates);

    /// <summary>
    /// Shared recipe for the wheeled vehicles. Each run of the factory builds a new object tree,
    /// while the explosion templates are captured and so shared by the vehicles built from it. The
    /// two callbacks supply what differs: configure adjusts the controller, and states fills the
    /// state machine object.
    /// </summary>
    public static Template Vehicle<T>(
        string name,
        int seats,
        int wheelHP,
        Template? explosion,
        Template? wheelExplosion,
        Action<T> configure,
        Action<SceneObject> states)
        where T : EnemyCarController, new() => new(name, () =>
        {
            var root = new SceneObject(name) { Layer = Layers.NameToLayer("Enemy") };
            BoxCollider body = root.AddComponent<BoxCollider>();
            body.Size = new Vector3(2f, 1f, 4f);
            // The ground has no friction either, so contact with it does not brake the car and the
            // speed controller decides the pace.
            body.Friction = 0f;
            Rigidbody rb = root.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            root.AddComponent<EnemyCarMove>().acceleration = 10f;
            EnemyCarDestroyer destroyer = root.AddComponent<EnemyCarDestroyer>();
            root.AddComponent<FlickerEffect>();
            T car = root.AddComponent<T>();
            car.wheelHP = wheelHP;
            car.explosion = explosion;
            car.enemyContainer = Child(root, "Enemies", Vector3.Zero).Transform;
            for (int i = 0; i < seats; i++)
            {
                // Seats alternate left and right and step back one unit each: seat 0 is at (-0.5,
                // 0.8, 1), seat 1 at (0.5, 0.8, 0), seat 2 at (-0.5, 0.8, -1). The attacking type
                // cycles through the values 0 to 3, so seat 4 has the type of seat 0. With zero
                // seats the list stays empty and there is no driver.
                car.seats.Add(new EnemyCarSeat
                {
                    AttackingType = (EnemyAttackingType)(i % 4),
                    Position = Child(root, "Seat" + i, new Vector3(i % 2 == 0 ? -0.5f : 0.5f, 0.8f, 1f - i)).Transform,
                    IsDriverSeat = i == 0,
                });
            }

            foreach (ExplosionPointType point in Enum.GetValues<ExplosionPointType>())
            {
                // Looping over the enum gives every defined point an entry, so a lookup by any of
                // them finds a transform.
                destroyer.explosionPointMap[point] = Child(root, point.ToString(), PointOffset(point)).Transform;
            }

            SceneObject wheels = Child(root, "Wheels", Vector3.Zero);
            foreach (Axel axel in Enum.GetValues<Axel>())
            {
                SceneObject w = Child(wheels, axel.ToString(), WheelOffset(axel));
                // Child assigns no layer, so the wheel copies the root's; otherwise the collision
                // rules set for the Enemy layer would not cover its collider.
                w.Layer = root.Layer;
                // The wheel's centre is 0.2 below the body's, so its lowest point is at -0.4 while
                // the body ends at -0.5. The car therefore rests on its box and the wheels hang
                // 0.1 above the ground.
                w.AddComponent<SphereCollider>().Radius = 0.2f;
                EnemyCarWheel wheel = w.AddComponent<EnemyCarWheel>();
                wheel.type = axel;
                wheel.canAutoAim = true;
                wheel.explosionProtoform = wheelExplosion;
            }

            Child(root, "BodyTarget", new Vector3(0f, 0.5f, 0f)).AddComponent<AimAssistTarget>().priority = 1;
            // Runs once seats, wheels and the body target exist but before the state machine
            // object does, so the callback can reach the car's parts and none of its states.
            configure(car);
            SceneObject machine = Child(root, "StateMachine", Vector3.Zero);
            states(machine);
            return root;
        });

    /// <summary>A boss car with a turret on its roof; its stable state fires the turret.</summary>
    public static Template Boss(Template bullet, int magazine = 3, float fireRate = 0.2f, float reloadTime = 1f, Template? explosion = null) =>
        Vehicle<Boss1CarController>("Boss", 2, 2, explosion, null, boss =>
        {
            boss.isBoss = true;
            SceneObject turret = Child(boss.SceneObject, "Turret", new Vector3(0f, 1f, 0f));
            Boss1Gun gun = turret.AddComponent<Boss1Gun>();
            gun.bulletPref = bullet;
            gun.magazineSize = magazine;
            gun.fireRate = fireRate;
            gun.reloadTime = reloadTime;
            // The muzzle is a child of the turret, so it follows when the turret turns.
            gun.gunPoint = Child(turret, "Muzzle", new Vector3(0f, 0f, 1f)).Transform;
            boss.bossGun = gun;
        }, machine =>
        {
            machine.AddComponent<EnemyCarContext>();
            machine.AddComponent<EnemyCarStateMachine>();
            machine.AddComponent<EnemyCarStartState>().isDefault = true;
            machine.AddComponent<EnemyCarJoinRoadState>();
            machine.AddComponent<EnemyCarChasingState>();
            // The one entry that differs from the set in AddCarStates.
            machine.AddComponent<Boss1CarStableState>();
            machine.AddComponent<EnemyCarDeadState>();
        });

    /// <summary>A suicide bomber: the car's states with the bomber's chase and its suicide run.</summary>
    public static Template Bomber(Template? bombExplosion, Template? explosion = null) =>
        Vehicle<BombermanController>("Bomber", 1, 2, explosion, null, bomber => bomber.bombExplosion = bombExplosion, machine =>
        {
            machine.AddComponent<EnemyCarContext>();
            machine.AddComponent<EnemyCarStateMachine>();
            machine.AddComponent<EnemyCarStartState>().isDefault = true;
            machine.AddComponent<EnemyCarJoinRoadState>();
            // The bomber has its own chase, and the suicide run stands where the other cars have a
            // stable state.
            machine.AddComponent<BombermanChasingState>();
            machine.AddComponent<BombermanSuicideState>();
            machine.AddComponent<EnemyCarDeadState>();
        });

    /// <summary>An explosion that blasts what can be hurt within <paramref name="radius"/>.</summary>
    public static Template Blast(string name, float radius, int damage = 5) => new(name, () =>
    {
        var root = new SceneObject(name);
        root.AddComponent<SphereCollider>().Radius = radius;
        // The assignment above yields the radius rather than the collider, so the collider is
        // fetched again to make it a trigger.
        root.GetComponent<SphereCollider>()!.IsTrigger = true;
        DamageZone zone = root.AddComponent<DamageZone>();
        zone.baseDamage = damage;
        zone.canHideable = false;
        // The mask holds the Player layer alone, which leaves vehicles on the Enemy layer out of
        // it.
        zone.layerToCheck = Layers.GetMask("Player");
        root.AddComponent<EffectProbe>();
        return root;
    });

    /// <summary>
    /// A helicopter: a gravity-free body with its speed controller, two missile launchers, an aim target, a hidden
    /// smoke and its four states.
    /// </summary>
    public static Template Helicopter(Template missile, Template? explosion = null, Action<HelicopterController>? configure = null) => new("Helicopter", () =>
    {
        var root = new SceneObject("Helicopter") { Layer = Layers.NameToLayer("Enemy") };
        BoxCollider body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(2f, 1.5f, 4f);
        Rigidbody rb = root.AddComponent<Rigidbody>();
        // Nothing in the scene holds a body up at flight height, so with gravity on it would sink
        // toward the ground.
        rb.UseGravity = false;
        rb.Mass = 20f;
        root.AddComponent<EnemyCarMove>().acceleration = 10f;
        HelicopterController heli = root.AddComponent<HelicopterController>();
        heli.explosion = explosion;
        // Launchers sit on the two sides of the body at x -1 and 1. Each muzzle is another 0.5
        // ahead of its launcher, which makes 1.5 ahead of the helicopter's centre.
        heli.gun1 = Launcher(root, "Gun1", new Vector3(-1f, 0f, 1f), missile);
        heli.gun2 = Launcher(root, "Gun2", new Vector3(1f, 0f, 1f), missile);
        Child(root, "Target", Vector3.Zero).AddComponent<AimAssistTarget>().priority = 5;
        SceneObject smoke = Child(root, "Smoke", new Vector3(0f, 1f, 0f));
        // Starts hidden, and the dead state below is given the reference to it.
        smoke.SetActive(false);
        SceneObject machine = Child(root, "StateMachine", Vector3.Zero);
        machine.AddComponent<HelicopterContext>();
        machine.AddComponent<HelicopterStateMachine>();
        machine.AddComponent<HelicopterStartState>().isDefault = true;
        machine.AddComponent<HelicopterJoinLaneState>();
        machine.AddComponent<HelicopterStableState>();
        HelicopterDeadState dead = machine.AddComponent<HelicopterDeadState>();
        dead.smoke = smoke;
        dead.torque = new Vector3(0f, 2f, 0f);
        // Called last, unlike the callback in Vehicle, so it sees the finished helicopter with its
        // states and can override whatever was set above.
        configure?.Invoke(heli);
        return root;
    });

    private static MissileGun Launcher(SceneObject root, string name, Vector3 at, Template missile)
    {
        MissileGun gun = Child(root, name, at).AddComponent<MissileGun>();
        gun.bulletPref = missile;
        gun.gunPoint = Child(gun.SceneObject, "Muzzle", new Vector3(0f, 0f, 0.5f)).Transform;
        return gun;
    }

    /// <summary>
    /// Puts the context, the machine and the states on one object. The start state alone is marked
    /// as default, as in the other state sets here.
    /// </summary>
    public static void AddCarStates(SceneObject machine)
    {
        machine.AddComponent<EnemyCarContext>();
        machine.AddComponent<EnemyCarStateMachine>();
        machine.AddComponent<EnemyCarStartState>().isDefault = true;
        machine.AddComponent<EnemyCarJoinRoadState>();
        machine.AddComponent<EnemyCarChasingState>();
        machine.AddComponent<EnemyCarStableState>();
        machine.AddComponent<EnemyCarDeadState>();
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the offset is measured from the parent and not from the world
        // origin.
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// Wheels sit on the sides of the body, 0.5 in from its ends. The last arm serves the rear
    /// right wheel and would also catch a value not named above.
    /// </summary>
    private static Vector3 WheelOffset(Axel axel) => axel switch
    {
        Axel.Front_Left => new Vector3(-1f, -0.2f, 1.5f),
        Axel.Front_Right => new Vector3(1f, -0.2f, 1.5f),
        Axel.Rear_Left => new Vector3(-1f, -0.2f, -1.5f),
        _ => new Vector3(1f, -0.2f, -1.5f),
    };

    /// <summary>
    /// Offsets lie on the front and rear faces of the 2 by 4 body, in the middle or at the corners.
    /// Values without an arm of their own get the rear right corner.
    /// </summary>
    private static Vector3 PointOffset(ExplosionPointType point) => point switch
    {
        ExplosionPointType.FRONT => new Vector3(0f, 0f, 2f),
        ExplosionPointType.FRONT_RIGHT => new Vector3(1f, 0f, 2f),
        ExplosionPointType.FRONT_LEFT => new Vector3(-1f, 0f, 2f),
        ExplosionPointType.BEHIND => new Vector3(0f, 0f, -2f),
        ExplosionPointType.BEHIND_LEFT => new Vector3(-1f, 0f, -2f),
        _ => new Vector3(1f, 0f, -2f),
    };

    /// <summary>Tuning values that make the scene's cars behave predictably.</summary>
    public static GameConstants Tuning(GameConstants c)
    {
        // Both components of each pair are equal, so a value picked between them has one possible
        // outcome.
        c.ENEMY_JOIN_ROAD_VELOCITY_RATE = new Vector2(1.5f, 1.5f);
        c.ENEMY_CHASE_VELOCITY_RATE = new Vector2(1.2f, 1.2f);
        c.ENEMY_ANGULAR_VELOCITY_WHEN_JOINING_ROAD = new Vector2(90f, 90f);
        c.ENEMY_ANGULAR_VELOCITY = 45f;
        c.DESTROY_FORCE_TO_ENEMY_CAR = new Vector2(20f, 20f);
        c.ENEMY_GENERATION_INTERVAL = new Vector2(1f, 1f);
        return c;
    }
}

/// <summary>Counts how often its object was activated and deactivated.</summary>
internal sealed class EffectProbe : Component
{
    /// <summary>
    /// Nothing resets the counts, so a pooled object carries them into its next use. Compare
    /// against an earlier reading when an object may have been used before.
    /// </summary>
    public int Activations;
    public int Deactivations;

    protected override void OnEnable() => Activations++;

    protected override void OnDisable() => Deactivations++;
}
