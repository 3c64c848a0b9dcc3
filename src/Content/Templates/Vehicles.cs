/*
 * Builds the run's vehicles in code, as trees of objects wrapped in templates whose builder
 * delegates do the work when they are run. The enemy cars share one generic builder, which takes
 * measurements, a body mesh and seats, sets common defaults, then lets a callback add or replace
 * parts before the health bar and the state machine go on. The helicopter and the player's pickup
 * have builders of their own but use the same small helpers for tyres, launchers and positions. In
 * car space the ground is y = 0 and the front is +z, and meshes, colliders and seats are all
 * measured from there.
 */
using System.Numerics;
using DunVortle;
using DunVortle.EnemyCar;
using DunVortle.Shoot;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Templates;

/// <summary>
/// The enemy vehicles, each a template: a sedan, a pickup with crates in its bed, an armoured van, the boss truck
/// with its roof turret, the bomber's buggy and the helicopter with two missile launchers. Every car is one body
/// mesh, four wheels that roll and can be shot off, its seats, its aim targets and its state machine; the player's
/// own pickup is a model of the same kind without any of the fighting parts.
/// </summary>
public static class Vehicles
{
    /// <summary>
    /// Two and a half turns a second. Tyre hands it to the Spinner as a fixed rate, so the roll
    /// does not follow the vehicle's real speed.
    /// </summary>
    public const float WheelSpinDegrees = 900f;

    /// <summary>
    /// Static fields are initialised in the order they are written, so these colours must stay
    /// above the meshes and car templates. Those initialisers read them at once, and a colour moved
    /// below them would still hold its default value when the mesh is made.
    /// </summary>
    private static readonly Color Glass = new(0.15f, 0.2f, 0.26f);
    private static readonly Color Trim = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Lamp = new(1f, 0.95f, 0.7f);
    private static readonly Color Tail = new(0.85f, 0.1f, 0.1f);
    private static readonly Color Rubber = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Hub = new(0.7f, 0.7f, 0.72f);

    /// <summary>
    /// Modelled with its axle along y; Tyre turns it on its side. Enemy cars and the player's
    /// pickup share this one mesh, so a change here shows on both.
    /// </summary>
    private static readonly Mesh TyreMesh = new Mesh("Tyre")
        .Add(PrimitiveMesh.Cylinder, Vector3.Zero, Vector3.Zero, new Vector3(0.76f, 0.14f, 0.76f), Rubber)
        .Add(PrimitiveMesh.Box, Vector3.Zero, Vector3.Zero, new Vector3(0.5f, 0.3f, 0.12f), Hub);
    /// <summary>
    /// The barrel is 1.2 long and centred at z = 0.6, so it starts at the turret's middle and ends
    /// at z = 1.2. The boss's muzzle point is placed from that end.
    /// </summary>
    private static readonly Mesh TurretMesh = new Mesh("Turret")
        .Add(PrimitiveMesh.Cylinder, Vector3.Zero, Vector3.Zero, new Vector3(1f, 0.15f, 1f), new Color(0.18f, 0.19f, 0.16f))
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.12f, 0.6f), Vector3.Zero, new Vector3(0.15f, 0.15f, 1.2f), Trim);
    /// <summary>
    /// Two crossed blades lying flat and centred on the origin, so a spin about y turns them in
    /// place.
    /// </summary>
    private static readonly Mesh RotorMesh = new Mesh("Rotor")
        .Add(PrimitiveMesh.Box, Vector3.Zero, Vector3.Zero, new Vector3(7f, 0.04f, 0.3f), Trim)
        .Add(PrimitiveMesh.Box, Vector3.Zero, Vector3.Zero, new Vector3(0.3f, 0.04f, 7f), Trim);
    private static readonly Mesh HelicopterMesh = MakeHelicopterMesh();

    /// <summary>
    /// A seat written as plain data, in the car's own space, because no object exists yet when the
    /// templates are declared. Car turns it into an EnemyCarSeat with a child transform. Each seat
    /// list here marks one driver.
    /// </summary>
    private readonly record struct Seat(EnemyAttackingType Type, Vector3 At, bool Driver = false);

    /// <summary>
    /// Two rows of two: the left seats shoot sitting and the right ones lean out to the right. No
    /// extras are needed, so configure is null. The size gives the collider, wheels and explosion
    /// points but not the mesh, so SedanMesh must be kept in step with it by hand.
    /// </summary>
    public static readonly Template Sedan = Car<EnemyCarController>(
        "Sedan",
        new Vector3(1.9f, 1.45f, 4.2f),
        SedanMesh(new Color(0.2f, 0.45f, 0.8f)),
        mass: 12f,
        wheelHP: 3,
        seats: new[]
        {
            new Seat(EnemyAttackingType.SitShoot, new Vector3(-0.45f, 0.55f, 0.2f), Driver: true),
            new Seat(EnemyAttackingType.LeanRight, new Vector3(0.45f, 0.55f, 0.2f)),
            new Seat(EnemyAttackingType.SitShoot, new Vector3(-0.45f, 0.55f, -0.85f)),
            new Seat(EnemyAttackingType.LeanRight, new Vector3(0.45f, 0.55f, -0.85f)),
        },
        configure: null,
        CarStates);

    /// <summary>
    /// The driver sits in the cab and the two gunmen stand in the bed, which starts behind the
    /// cab's rear face at z = 0.05. Their seats are at y = 0.85, about level with the bed's floor
    /// at 0.62 + 0.25 = 0.87.
    /// </summary>
    public static readonly Template Pickup = Car<EnemyCarController>(
        "Pickup",
        new Vector3(2f, 1.5f, 4.8f),
        PickupMesh(new Color(0.75f, 0.2f, 0.15f), Trim),
        mass: 14f,
        wheelHP: 3,
        seats: new[]
        {
            new Seat(EnemyAttackingType.SitShoot, new Vector3(-0.45f, 0.6f, 0.9f), Driver: true),
            new Seat(EnemyAttackingType.StandUp, new Vector3(-0.4f, 0.85f, -1.2f)),
            new Seat(EnemyAttackingType.StandUp, new Vector3(0.45f, 0.85f, -1.6f)),
        },
        configure: car =>
        {
            // The first crate stands ahead of the gunman on the right, the second behind the one
            // on the left, both between the bed's low sides.
            Crate(car.SceneObject, new Vector3(0.5f, 1.2f, -0.8f));
            Crate(car.SceneObject, new Vector3(-0.55f, 1.2f, -2f));
        },
        CarStates);

    /// <summary>
    /// Both gunmen lean out of the gap in the right side of VanMesh, which is open from z = -1.7 to
    /// 1.2; their seats at -0.2 and -1.4 have to stay inside it. The armour plate covers z = 0.5 to
    /// 1.7, the front part of that gap, and sits at x = 1.08, just outside the body's side at 1.05.
    /// </summary>
    public static readonly Template Van = Car<EnemyCarController>(
        "Van",
        new Vector3(2.1f, 2f, 4.8f),
        VanMesh(new Color(0.85f, 0.85f, 0.82f)),
        mass: 16f,
        wheelHP: 4,
        seats: new[]
        {
            new Seat(EnemyAttackingType.SitShoot, new Vector3(-0.45f, 0.6f, 1.2f), Driver: true),
            new Seat(EnemyAttackingType.LeanRight, new Vector3(0.55f, 0.6f, -0.2f)),
            new Seat(EnemyAttackingType.LeanRight, new Vector3(0.55f, 0.6f, -1.4f)),
        },
        configure: car => Plate(car.SceneObject, new Vector3(1.08f, 1.15f, 1.1f)),
        CarStates);

    /// <summary>The boss truck: armoured, a turret on its roof that fires at the player while it holds station.</summary>
    public static readonly Template BossTruck = Car<Boss1CarController>(
        "BossTruck",
        new Vector3(2.5f, 2.1f, 5.6f),
        BossMesh(),
        mass: 30f,
        wheelHP: 6,
        seats: new[]
        {
            new Seat(EnemyAttackingType.SitShoot, new Vector3(-0.5f, 0.75f, 1.5f), Driver: true),
            new Seat(EnemyAttackingType.LeanRight, new Vector3(0.55f, 0.75f, 1.5f)),
        },
        configure: boss =>
        {
            // These values go on after Car has set its defaults and before the health bar is
            // attached, so the bar is given a car that is already marked as a boss.
            boss.isBoss = true;
            boss.hitRate = 0.45f;
            boss.accuracyRadius = 1.2f;
            // Replaces the ordinary explosion that Car has already assigned.
            boss.explosion = Effects.BigExplosion;
            SceneObject turret = Shapes.Child(boss.SceneObject, "Turret", new Vector3(0f, 2.35f, -0.6f));
            Shapes.Model(turret, "TurretModel", TurretMesh);
            Boss1Gun gun = turret.AddComponent<Boss1Gun>();
            gun.bulletPref = Weapons.TurretShell;
            gun.fireRate = 0.22f;
            gun.magazineSize = 5;
            gun.reloadTime = 3f;
            // A child of the turret, so it turns with it. At z = 1.25 it lies just past the
            // barrel's end at 1.2, and shells start outside the model.
            gun.gunPoint = Shapes.Child(turret, "Muzzle", new Vector3(0f, 0.12f, 1.25f)).Transform;
            boss.bossGun = gun;
            AimAssistTarget target = Shapes.Child(turret, "TurretTarget", Vector3.Zero).AddComponent<AimAssistTarget>();
            // Priorities in this class are 0 for a car's body, 1 for a wheel, 4 for this turret
            // and 5 for the helicopter. Weigh a new value against those.
            target.priority = 4;
            boss.aimAssistTarget = target;
        },
        machine =>
        {
            // The same set as CarStates, except that Boss1CarStableState stands in for
            // EnemyCarStableState. A change to the common states has to be repeated here.
            machine.AddComponent<EnemyCarContext>();
            machine.AddComponent<EnemyCarStateMachine>();
            machine.AddComponent<EnemyCarStartState>().isDefault = true;
            machine.AddComponent<EnemyCarJoinRoadState>();
            machine.AddComponent<EnemyCarChasingState>();
            machine.AddComponent<Boss1CarStableState>();
            machine.AddComponent<EnemyCarDeadState>();
        });

    /// <summary>The bomber's buggy: one seat for the bomber; it runs at the player and blows up.</summary>
    public static readonly Template BomberBuggy = Car<BombermanController>(
        "BomberBuggy",
        new Vector3(1.7f, 1.2f, 3.4f),
        BuggyMesh(),
        mass: 8f,
        wheelHP: 2,
        seats: new[] { new Seat(EnemyAttackingType.StandUp, new Vector3(0f, 0.5f, -0.3f), Driver: true) },
        configure: bomber => bomber.bombExplosion = Effects.BombBlast,
        machine =>
        {
            // Shares its start, join and dead states with the other cars, but chases with its own
            // state and has a suicide state where they have a stable one. The list is written out
            // separately, so changes to CarStates do not reach it.
            machine.AddComponent<EnemyCarContext>();
            machine.AddComponent<EnemyCarStateMachine>();
            machine.AddComponent<EnemyCarStartState>().isDefault = true;
            machine.AddComponent<EnemyCarJoinRoadState>();
            machine.AddComponent<BombermanChasingState>();
            machine.AddComponent<BombermanSuicideState>();
            machine.AddComponent<EnemyCarDeadState>();
        });

    /// <summary>The helicopter: a body that gravity leaves alone until it is shot down, a turning rotor, two launchers.</summary>
    public static readonly Template Helicopter = new("Helicopter", () =>
    {
        // The layer goes on before any child is made, because Shapes.Child copies the parent's
        // layer at that moment. Set later, it would leave the launchers, rotors and target on the
        // default layer.
        var root = new SceneObject("Helicopter") { Layer = Layers.NameToLayer("Enemy") };
        MeshRenderer body = Shapes.Model(root, "Body", HelicopterMesh);
        // The box is centred behind the origin and spans z = -3.2 to 2.0, which covers the hull
        // and most of the tail boom. The fin and the rotors are outside it and have no collider,
        // so they are drawn but cannot be hit.
        Shapes.Box(root, new Vector3(1.8f, 1.6f, 5.2f), new Vector3(0f, 0f, -0.6f));
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 20f;
        root.AddComponent<EnemyCarMove>().acceleration = 8f;
        FlickerEffect flicker = root.AddComponent<FlickerEffect>();
        // Points at the hull's renderer alone; the rotors and launcher pods have renderers of
        // their own, which this effect is not given.
        flicker.ren = body;
        flicker.endColor = new Color(1f, 0.35f, 0.3f);
        HelicopterController heli = root.AddComponent<HelicopterController>();
        heli.explosion = Effects.BigExplosion;
        heli.gunRate = 2f;
        heli.movingTime = 2f;
        heli.hitRate = 0.5f;
        // The launchers hang at the two ends of the stub wing in MakeHelicopterMesh, which is 2.5
        // wide at y = -0.35 and z = 0.4, hence x = -1.25 and 1.25. Move the wing and these
        // together.
        heli.gun1 = Launcher(root, "Launcher1", new Vector3(-1.25f, -0.35f, 0.4f));
        heli.gun2 = Launcher(root, "Launcher2", new Vector3(1.25f, -0.35f, 0.4f));
        heli.enemyContainer = Shapes.Child(root, "Enemies", Vector3.Zero).Transform;
        Interface.HealthBars.Attach(heli, 1.9f);

        // An empty pivot does the turning and the blades are its child. It sits at y = 1.05, just
        // above the mast, whose top is at 0.85 + 0.15 = 1.0.
        SceneObject rotor = Shapes.Child(root, "Rotor", new Vector3(0f, 1.05f, 0f));
        Shapes.Model(rotor, "Blades", RotorMesh);
        Spinner spin = rotor.AddComponent<Spinner>();
        spin.Axis = Vector3.UnitY;
        spin.DegreesPerSecond = 1080f;
        // Set 0.2 to the side so the blade clears the fin, which is 0.1 thick. Its Spinner is
        // given no axis here and turns about the component's default one. The scale is on the
        // blade and not on the pivot.
        SceneObject tailRotor = Shapes.Child(root, "TailRotor", new Vector3(0.2f, 0.55f, -4f));
        Shapes.Part(tailRotor, "Blade", PrimitiveMesh.Box, Trim, Vector3.Zero, new Vector3(0.05f, 1.1f, 0.12f));
        Spinner tailSpin = tailRotor.AddComponent<Spinner>();
        tailSpin.DegreesPerSecond = 1440f;

        Shapes.Child(root, "Target", new Vector3(0f, 0f, 0.5f)).AddComponent<AimAssistTarget>().priority = 5;
        // FallSmoke returns the object switched off, so nothing is emitted until it is made
        // active. It is handed to the dead state below, which is why it has to be built before the
        // state machine.
        SceneObject smoke = Effects.FallSmoke(root, new Vector3(0f, 0.6f, -1.5f));
        SceneObject machine = Shapes.Child(root, "StateMachine", Vector3.Zero);
        machine.AddComponent<HelicopterContext>();
        machine.AddComponent<HelicopterStateMachine>();
        machine.AddComponent<HelicopterStartState>().isDefault = true;
        machine.AddComponent<HelicopterJoinLaneState>();
        machine.AddComponent<HelicopterStableState>();
        HelicopterDeadState dead = machine.AddComponent<HelicopterDeadState>();
        dead.smoke = smoke;
        dead.torque = new Vector3(0.8f, 2.5f, 1.5f);
        return root;
    });

    /// <summary>Every enemy template of the run, cars first.</summary>
    public static IReadOnlyList<Template> AllCars => new[] { Sedan, Pickup, Van, BossTruck, BomberBuggy };

    /// <summary>The player's pickup for a vehicle item: the same build as an enemy pickup, with nothing that fights.</summary>
    public static Template PlayerPickup(string id, Color colour) => new(id, () =>
    {
        // Children copy this layer as they are made, so the wheels end up on the player's layer
        // too.
        var root = new SceneObject(id) { Layer = Layers.NameToLayer("Player") };
        // The mesh is made inside the builder, so each run of it creates a new one in this colour.
        // The enemy cars differ: their body mesh is an argument, made once and shared by all
        // copies.
        Shapes.Model(root, "Body", PickupMesh(colour, new Color(0.3f, 0.3f, 0.32f)));

        // The bed and the cab are solid on the player's side only, so his body falls onto them when he dies.
        Shapes.Box(root, new Vector3(2f, 0.5f, 4.8f), new Vector3(0f, 0.62f, 0f));
        // These two boxes repeat the centres and sizes of the first two boxes in PickupMesh.
        // Change one side without the other and the body would come to rest above or inside what
        // is drawn.
        Shapes.Box(root, new Vector3(1.9f, 0.75f, 1.5f), new Vector3(0f, 1.25f, 0.8f));
        // One wheel per Axel value, placed with the enemy Pickup's size so they fit the same body.
        // They get a rolling tyre but no collider and no EnemyCarWheel, so they cannot be shot
        // off.
        foreach (Axel axel in Enum.GetValues<Axel>())
        {
            SceneObject wheel = Shapes.Child(root, axel.ToString(), WheelAt(axel, new Vector3(2f, 1.5f, 4.8f)));
            Tyre(wheel);
        }

        return root;
    });

    /// <summary>
    /// The shared recipe for an enemy car. Arguments are evaluated once, when the template is
    /// declared, while the lambda runs for each build; the mesh and the seat array are therefore
    /// shared by all copies and must not be changed by a build. Here size is the full width, height
    /// and length, with the origin on the ground under the car's middle. configure may be null, but
    /// states must be given.
    /// </summary>
    private static Template Car<T>(
        string name,
        Vector3 size,
        Mesh bodyMesh,
        float mass,
        int wheelHP,
        Seat[] seats,
        Action<T>? configure,
        Action<SceneObject> states)
        where T : EnemyCarController, new() => new(name, () =>
        {
            var root = new SceneObject(name) { Layer = Layers.NameToLayer("Enemy") };
            MeshRenderer body = Shapes.Model(root, "Body", bodyMesh);
            // Raised by half its height so that the underside lies at y = 0: for the sedan the
            // centre is 1.45 / 2 = 0.725.
            BoxCollider box = Shapes.Box(root, size, new Vector3(0f, size.Y * 0.5f, 0f));
            // The car rests on this box and not on its wheels, so friction would drag on it as it
            // drives.
            box.Friction = 0f;
            Rigidbody rb = root.AddComponent<Rigidbody>();
            rb.Mass = mass;
            root.AddComponent<EnemyCarMove>().acceleration = 12f;
            EnemyCarDestroyer destroyer = root.AddComponent<EnemyCarDestroyer>();
            // VelocityChange takes no account of mass, so the same force of 8 moves the buggy,
            // with mass 8, as sharply as the boss truck, with mass 30.
            destroyer.forceMode = ForceMode.VelocityChange;
            destroyer.explodeForce = 8f;
            FlickerEffect flicker = root.AddComponent<FlickerEffect>();
            flicker.ren = body;
            flicker.endColor = new Color(1f, 0.35f, 0.3f);
            T car = root.AddComponent<T>();
            car.wheelHP = wheelHP;
            // A default that configure can replace. The boss does so; the bomber keeps it and sets
            // its separate bombExplosion as well.
            car.explosion = Effects.Explosion;
            car.enemyContainer = Shapes.Child(root, "Enemies", Vector3.Zero).Transform;
            for (int i = 0; i < seats.Length; i++)
            {
                // Seats keep the order of the array, so car.seats[0] belongs to the child Seat0.
                // Position is a child transform and not a fixed vector, so it moves with the car.
                car.seats.Add(new EnemyCarSeat
                {
                    AttackingType = seats[i].Type,
                    Position = Shapes.Child(root, "Seat" + i, seats[i].At).Transform,
                    IsDriverSeat = seats[i].Driver,
                });
            }

            // Walks the whole enum, so the map holds an entry for any defined point and a lookup
            // by one of them cannot miss.
            foreach (ExplosionPointType point in Enum.GetValues<ExplosionPointType>())
            {
                destroyer.explosionPointMap[point] = Shapes.Child(root, point.ToString(), PointAt(point, size)).Transform;
            }

            // The holder sits at the car's origin without rotation, so positions from WheelAt mean
            // the same under it as under the root.
            SceneObject wheels = Shapes.Child(root, "Wheels", Vector3.Zero);
            foreach (Axel axel in Enum.GetValues<Axel>())
            {
                SceneObject w = Shapes.Child(wheels, axel.ToString(), WheelAt(axel, size));
                // A solid ball that reaches past the body box, which is what lets a shot from the
                // side meet the wheel first. On the sedan its centre is at x = 0.83 and its edge
                // at 1.13, against 0.95 for the box. Its lowest point is 0.38 - 0.3 = 0.08, so it
                // stays clear of flat ground.
                Shapes.Ball(w, 0.3f);
                MeshRenderer tyre = Tyre(w);
                EnemyCarWheel wheel = w.AddComponent<EnemyCarWheel>();
                wheel.type = axel;
                wheel.canAutoAim = true;
                wheel.priority = 1;
                wheel.explosionProtoform = Effects.WheelPuff;
                wheel.brokenForce = 5f;
                // Each wheel has its own flicker on its own tyre's renderer, so a hit wheel can
                // flash without the body or the other wheels.
                FlickerEffect wheelFlash = w.AddComponent<FlickerEffect>();
                wheelFlash.ren = tyre;
                wheelFlash.startColor = Color.White;
                wheelFlash.endColor = new Color(1f, 0.4f, 0.3f);
            }

            // The aim point is a little above the middle of the body, at y = 0.8 on the sedan.
            AimAssistTarget bodyTarget = Shapes.Child(root, "BodyTarget", new Vector3(0f, size.Y * 0.55f, 0f)).AddComponent<AimAssistTarget>();
            bodyTarget.priority = 0;
            // Runs once the defaults, seats and wheels exist, so a callback can override or build
            // on any of them. It must stay ahead of the next two calls, which take the car as
            // configure leaves it.
            configure?.Invoke(car);
            // The bar's height follows the body's: 1.45 + 0.9 = 2.35 for the sedan, 3.0 for the
            // boss truck.
            Interface.HealthBars.Attach(car, size.Y + 0.9f);
            states(Shapes.Child(root, "StateMachine", Vector3.Zero));
            return root;
        });

    /// <summary>
    /// The states of the sedan, the pickup and the van, added to the child object that Car makes
    /// for them. The start state carries isDefault; a list built without that flag would name no
    /// first state. The boss truck and the buggy keep their own versions of this list.
    /// </summary>
    private static void CarStates(SceneObject machine)
    {
        machine.AddComponent<EnemyCarContext>();
        machine.AddComponent<EnemyCarStateMachine>();
        machine.AddComponent<EnemyCarStartState>().isDefault = true;
        machine.AddComponent<EnemyCarJoinRoadState>();
        machine.AddComponent<EnemyCarChasingState>();
        machine.AddComponent<EnemyCarStableState>();
        machine.AddComponent<EnemyCarDeadState>();
    }

    // A tyre and its hub, turned so the cylinder's axis is the axle; the hub shows the roll.
    private static MeshRenderer Tyre(SceneObject wheel)
    {
        // Turning by -90 about z points the mesh's y axis at +x, along the axle. A positive spin
        // about that axis carries the top of the tyre towards +z, the car's front; +90 would make
        // it roll backwards. The Spinner sits on this child, so the wheel object and its collider
        // do not turn.
        SceneObject o = Shapes.Child(wheel, "Tyre", Vector3.Zero, new Vector3(0f, 0f, -90f));
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = TyreMesh;
        Spinner spin = o.AddComponent<Spinner>();
        spin.Axis = Vector3.UnitY;
        spin.DegreesPerSecond = WheelSpinDegrees;
        return r;
    }

    /// <summary>
    /// Builds a crate that can be shot to pieces. The scale is on the Model child, so the crate
    /// object stays unscaled and its collider is given in real units.
    /// </summary>
    private static void Crate(SceneObject car, Vector3 at)
    {
        SceneObject crate = Shapes.Child(car, "Crate", at);
        Shapes.Part(crate, "Model", PrimitiveMesh.Box, new Color(0.6f, 0.42f, 0.22f), Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f));
        // Matches the drawn box, so change both together. As a trigger it registers touches but
        // pushes nothing, and the gunmen and the car are not shoved by it.
        Shapes.Box(crate, new Vector3(0.6f, 0.5f, 0.6f), trigger: true);
        CarDestructibleProp prop = crate.AddComponent<CarDestructibleProp>();
        prop.impactParticle = Effects.Debris;
    }

    private static void Plate(SceneObject car, Vector3 at)
    {
        SceneObject plate = Shapes.Child(car, "ArmourPlate", at);
        Shapes.Part(plate, "Model", PrimitiveMesh.Box, new Color(0.4f, 0.42f, 0.45f), Vector3.Zero, new Vector3(0.08f, 0.7f, 1.2f));
        // Slightly thicker than the drawn plate, 0.1 against 0.08, so the trigger stands 0.01
        // proud of it on both faces.
        Shapes.Box(plate, new Vector3(0.1f, 0.7f, 1.2f), trigger: true);
        CarDestructibleProp prop = plate.AddComponent<CarDestructibleProp>();
        prop.impactParticle = Effects.Debris;
    }

    /// <summary>
    /// Builds one missile pod and returns its gun for the controller to fire. The cylinder is laid
    /// along z; it is 2 high before scaling, so the pod ends at z = 0.45 and the muzzle at 0.6 lets
    /// a missile start clear of it.
    /// </summary>
    private static MissileGun Launcher(SceneObject root, string name, Vector3 at)
    {
        SceneObject o = Shapes.Child(root, name, at);
        Shapes.Part(o, "Pod", PrimitiveMesh.Cylinder, Trim, Vector3.Zero, new Vector3(0.3f, 0.45f, 0.3f), new Vector3(90f, 0f, 0f));
        MissileGun gun = o.AddComponent<MissileGun>();
        gun.bulletPref = Weapons.Missile;
        gun.gunPoint = Shapes.Child(o, "Muzzle", new Vector3(0f, 0f, 0.6f)).Transform;
        return gun;
    }

    /// <summary>
    /// Puts a wheel 0.12 in from the car's side and 0.85 in from its end. For the sedan, 1.9 by
    /// 4.2, that is x = 0.83 and z = 1.25 either way. The height is the tyre's radius, 0.76 / 2 =
    /// 0.38, so it touches the ground at y = 0. The size must be over 1.7 long, or front and rear
    /// would meet or swap. Rear right is the fallback, so a new Axel value would land on top of it.
    /// </summary>
    private static Vector3 WheelAt(Axel axel, Vector3 size)
    {
        float x = (size.X * 0.5f) - 0.12f;
        float z = (size.Z * 0.5f) - 0.85f;
        return axel switch
        {
            Axel.Front_Left => new Vector3(-x, 0.38f, z),
            Axel.Front_Right => new Vector3(x, 0.38f, z),
            Axel.Rear_Left => new Vector3(-x, 0.38f, -z),
            _ => new Vector3(x, 0.38f, -z),
        };
    }

    /// <summary>
    /// Places an explosion point on the edge of the car's footprint, 0.4 above the ground: FRONT on
    /// the sedan is (0, 0.4, 2.1). A value not named here falls to the rear right corner, so a new
    /// one needs its own arm.
    /// </summary>
    private static Vector3 PointAt(ExplosionPointType point, Vector3 size)
    {
        float x = size.X * 0.5f;
        float z = size.Z * 0.5f;
        return point switch
        {
            ExplosionPointType.FRONT => new Vector3(0f, 0.4f, z),
            ExplosionPointType.FRONT_RIGHT => new Vector3(x, 0.4f, z),
            ExplosionPointType.FRONT_LEFT => new Vector3(-x, 0.4f, z),
            ExplosionPointType.BEHIND => new Vector3(0f, 0.4f, -z),
            ExplosionPointType.BEHIND_LEFT => new Vector3(-x, 0.4f, -z),
            _ => new Vector3(x, 0.4f, -z),
        };
    }

    // An open cabin (roof on pillars) so the gunmen inside can be seen and shot.
    private static Mesh SedanMesh(Color paint) => new Mesh("SedanBody")
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.6f, 0f), Vector3.Zero, new Vector3(1.9f, 0.55f, 4.2f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.42f, -0.35f), Vector3.Zero, new Vector3(1.75f, 0.08f, 1.9f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.13f, 0.75f), new Vector3(-35f, 0f, 0f), new Vector3(1.7f, 0.62f, 0.06f), Glass)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.13f, -1.4f), new Vector3(35f, 0f, 0f), new Vector3(1.7f, 0.62f, 0.06f), Glass)
        .Add(PrimitiveMesh.Box, new Vector3(-0.84f, 1.12f, -0.35f), Vector3.Zero, new Vector3(0.07f, 0.6f, 0.1f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0.84f, 1.12f, -0.35f), Vector3.Zero, new Vector3(0.07f, 0.6f, 0.1f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.38f, 2.12f), Vector3.Zero, new Vector3(1.95f, 0.2f, 0.12f), Trim)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.38f, -2.12f), Vector3.Zero, new Vector3(1.95f, 0.2f, 0.12f), Trim)
        .Add(PrimitiveMesh.Box, new Vector3(-0.65f, 0.72f, 2.1f), Vector3.Zero, new Vector3(0.35f, 0.14f, 0.05f), Lamp)
        .Add(PrimitiveMesh.Box, new Vector3(0.65f, 0.72f, 2.1f), Vector3.Zero, new Vector3(0.35f, 0.14f, 0.05f), Lamp)
        .Add(PrimitiveMesh.Box, new Vector3(-0.7f, 0.72f, -2.1f), Vector3.Zero, new Vector3(0.3f, 0.14f, 0.05f), Tail)
        .Add(PrimitiveMesh.Box, new Vector3(0.7f, 0.72f, -2.1f), Vector3.Zero, new Vector3(0.3f, 0.14f, 0.05f), Tail);

    // A cab at the front and an open bed behind it, low sides the gunmen stand behind.
    private static Mesh PickupMesh(Color paint, Color trim) => new Mesh("PickupBody")
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.62f, 0f), Vector3.Zero, new Vector3(2f, 0.5f, 4.8f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.25f, 0.8f), Vector3.Zero, new Vector3(1.9f, 0.75f, 1.5f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.3f, 1.56f), new Vector3(-20f, 0f, 0f), new Vector3(1.7f, 0.5f, 0.05f), Glass)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.3f, 0.04f), Vector3.Zero, new Vector3(1.6f, 0.4f, 0.05f), Glass)
        .Add(PrimitiveMesh.Box, new Vector3(-0.96f, 1.05f, -1.3f), Vector3.Zero, new Vector3(0.08f, 0.35f, 2.2f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0.96f, 1.05f, -1.3f), Vector3.Zero, new Vector3(0.08f, 0.35f, 2.2f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.05f, -2.38f), Vector3.Zero, new Vector3(2f, 0.35f, 0.08f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.42f, 2.42f), Vector3.Zero, new Vector3(2.05f, 0.22f, 0.12f), trim)
        .Add(PrimitiveMesh.Box, new Vector3(-0.7f, 0.78f, 2.4f), Vector3.Zero, new Vector3(0.35f, 0.14f, 0.05f), Lamp)
        .Add(PrimitiveMesh.Box, new Vector3(0.7f, 0.78f, 2.4f), Vector3.Zero, new Vector3(0.35f, 0.14f, 0.05f), Lamp)
        .Add(PrimitiveMesh.Box, new Vector3(-0.75f, 0.95f, -2.43f), Vector3.Zero, new Vector3(0.25f, 0.14f, 0.05f), Tail)
        .Add(PrimitiveMesh.Box, new Vector3(0.75f, 0.95f, -2.43f), Vector3.Zero, new Vector3(0.25f, 0.14f, 0.05f), Tail);

    // A tall box with its right side door slid open, so the gunmen lean out there.
    private static Mesh VanMesh(Color paint) => new Mesh("VanBody")
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.6f, 0f), Vector3.Zero, new Vector3(2.1f, 0.5f, 4.8f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(-0.5f, 1.45f, -0.2f), Vector3.Zero, new Vector3(1.1f, 1.2f, 4.4f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0.5f, 1.45f, 1.6f), Vector3.Zero, new Vector3(1.1f, 1.2f, 0.8f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0.5f, 1.45f, -2.05f), Vector3.Zero, new Vector3(1.1f, 1.2f, 0.7f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 2.1f, -0.2f), Vector3.Zero, new Vector3(2.1f, 0.1f, 4.4f), paint)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 1.5f, 2.0f), new Vector3(-15f, 0f, 0f), new Vector3(1.9f, 0.6f, 0.05f), Glass)
        .Add(PrimitiveMesh.Box, new Vector3(0f, 0.42f, 2.42f), Vector3.Zero, new Vector3(2.15f, 0.22f, 0.12f), Trim)
        .Add(PrimitiveMesh.Box, new Vector3(-0.75f, 0.75f, 2.41f), Vector3.Zero, new Vector3(0.3f, 0.14f, 0.05f), Lamp)
        .Add(PrimitiveMesh.Box, new Vector3(0.75f, 0.75f, 2.41f), Vector3.Zero, new Vector3(0.3f, 0.14f, 0.05f), Lamp)
        .Add(PrimitiveMesh.Box, new Vector3(-0.8f, 1f, -2.41f), Vector3.Zero, new Vector3(0.25f, 0.3f, 0.05f), Tail)
        .Add(PrimitiveMesh.Box, new Vector3(0.8f, 1f, -2.41f), Vector3.Zero, new Vector3(0.25f, 0.3f, 0.05f), Tail);

    // Dark armour, a tall cab with slits, a plated box behind it.
    private static Mesh BossMesh()
    {
        // Details are set slightly proud of the armour, or they would be buried in it. The stripe
        // is 2.5 wide around a box of 2.45, and the slit is centred at z = 2.56 on a cab whose
        // front is at 1.6 + 0.95 = 2.55.
        var armour = new Color(0.22f, 0.24f, 0.2f);
        var stripe = new Color(0.85f, 0.65f, 0.1f);
        return new Mesh("BossBody")
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.75f, 0f), Vector3.Zero, new Vector3(2.5f, 0.7f, 5.6f), armour)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 1.6f, 1.6f), Vector3.Zero, new Vector3(2.4f, 1f, 1.9f), armour)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 1.75f, 2.56f), Vector3.Zero, new Vector3(2.1f, 0.18f, 0.05f), Glass)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 1.6f, -1.1f), Vector3.Zero, new Vector3(2.45f, 1f, 3.3f), armour)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 1.15f, -1.1f), Vector3.Zero, new Vector3(2.5f, 0.15f, 3.35f), stripe)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.5f, 2.85f), Vector3.Zero, new Vector3(2.6f, 0.35f, 0.2f), Trim)
            .Add(PrimitiveMesh.Box, new Vector3(-0.9f, 0.95f, 2.81f), Vector3.Zero, new Vector3(0.35f, 0.18f, 0.05f), Lamp)
            .Add(PrimitiveMesh.Box, new Vector3(0.9f, 0.95f, 2.81f), Vector3.Zero, new Vector3(0.35f, 0.18f, 0.05f), Lamp)
            .Add(PrimitiveMesh.Box, new Vector3(-0.95f, 1.3f, -2.81f), Vector3.Zero, new Vector3(0.3f, 0.2f, 0.05f), Tail)
            .Add(PrimitiveMesh.Box, new Vector3(0.95f, 1.3f, -2.81f), Vector3.Zero, new Vector3(0.3f, 0.2f, 0.05f), Tail);
    }

    // An open frame on big wheels, a roll bar, and a bright warning stripe.
    private static Mesh BuggyMesh()
    {
        // The roll bar's posts stand at x = -0.65 and 0.65 and are 0.08 thick, so the crossbar is
        // 1.3 + 0.08 = 1.38 long to end flush with them. The stripe is 1.52 wide to show outside
        // the 1.5 body.
        var paint = new Color(0.95f, 0.8f, 0.1f);
        return new Mesh("BuggyBody")
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.55f, 0f), Vector3.Zero, new Vector3(1.5f, 0.35f, 3.4f), paint)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.8f, 1.2f), new Vector3(-10f, 0f, 0f), new Vector3(1.4f, 0.2f, 0.9f), paint)
            .Add(PrimitiveMesh.Box, new Vector3(-0.65f, 1.25f, -0.8f), Vector3.Zero, new Vector3(0.08f, 0.9f, 0.08f), Trim)
            .Add(PrimitiveMesh.Box, new Vector3(0.65f, 1.25f, -0.8f), Vector3.Zero, new Vector3(0.08f, 0.9f, 0.08f), Trim)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 1.68f, -0.8f), Vector3.Zero, new Vector3(1.38f, 0.08f, 0.08f), Trim)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.75f, -0.3f), Vector3.Zero, new Vector3(1.52f, 0.08f, 0.5f), Tail)
            .Add(PrimitiveMesh.Box, new Vector3(-0.5f, 0.7f, 1.7f), Vector3.Zero, new Vector3(0.25f, 0.14f, 0.05f), Lamp)
            .Add(PrimitiveMesh.Box, new Vector3(0.5f, 0.7f, 1.7f), Vector3.Zero, new Vector3(0.25f, 0.14f, 0.05f), Lamp);
    }

    /// <summary>
    /// Unlike the cars, the origin here is near the middle of the hull and not on the ground; the
    /// skids hang below it at y = -1.05. The collider, launchers, rotors and smoke are placed by
    /// hand against these numbers, so moving a part here means moving its partner in Helicopter.
    /// </summary>
    private static Mesh MakeHelicopterMesh()
    {
        var paint = new Color(0.28f, 0.33f, 0.25f);
        return new Mesh("HelicopterBody")
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0.3f), Vector3.Zero, new Vector3(1.8f, 1.6f, 3f), paint)
            .Add(PrimitiveMesh.Sphere, new Vector3(0f, 0.15f, 1.3f), Vector3.Zero, new Vector3(1.3f, 0.95f, 1.2f), Glass)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.25f, -2.3f), Vector3.Zero, new Vector3(0.35f, 0.35f, 3.4f), paint)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.75f, -3.9f), new Vector3(-20f, 0f, 0f), new Vector3(0.1f, 1f, 0.6f), paint)
            .Add(PrimitiveMesh.Box, new Vector3(0f, -0.35f, 0.4f), Vector3.Zero, new Vector3(2.5f, 0.1f, 0.6f), paint)
            .Add(PrimitiveMesh.Box, new Vector3(0f, 0.85f, 0f), Vector3.Zero, new Vector3(0.5f, 0.3f, 0.8f), Trim)
            .Add(PrimitiveMesh.Box, new Vector3(-0.7f, -1.05f, 0.3f), Vector3.Zero, new Vector3(0.08f, 0.08f, 2.6f), Trim)
            .Add(PrimitiveMesh.Box, new Vector3(0.7f, -1.05f, 0.3f), Vector3.Zero, new Vector3(0.08f, 0.08f, 2.6f), Trim);
    }

}
