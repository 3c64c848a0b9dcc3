using System.Numerics;
using Content.Audio;
using Content.Data;
using Content.Templates;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.Missions;
using DunVortle.UI;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Physics;
using Platform.Rendering;

namespace Content.World;

/// <summary>
/// The scene "GamePlay": one run of one level. The player stands in the bed of a pickup in the middle lane at the
/// player's line (z = 0), facing +z; the world streams toward -z at the road speed inside the moving road container,
/// which carries the road tiles and the enemy vehicles, while the player, the lanes, the join points and the trigger
/// volumes stay still.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>Units per second the world streams past; enemy speeds are ratios of it.</summary>
    public const float RoadSpeed = 20f;

    /// <summary>
    /// The road's cadence. The generator's timer fires on the first physics step that passes the delay and drops the
    /// overshoot, so the delay is half a step short of a tile's length over the road speed: the tiles are then laid
    /// exactly one tile length apart, with no seam.
    /// </summary>
    public const float TileCadence = (RoadTiles.Length / RoadSpeed) - (PhysicsStep * 0.5f);

    /// <summary>The fixed physics step the cadence is counted in.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Where each new tile is laid (its centre), far ahead; the first tile of a launch lies one tile nearer.</summary>
    public const float TileSpawnZ = 130f;

    /// <summary>Tiles laid in the scene before the run starts, from behind the camera to the first launched tile.</summary>
    public const float FirstPrelaidZ = -30f;

    public const float RoadTriggerZ = -50f;
    public const float DestroyTriggerZ = -24f;

    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);

    public static readonly Vector3 PlayerAt = new(0f, 0.95f, -1.2f);
    public static readonly Vector3 CameraAt = new(0.9f, 3.9f, -6.5f);
    public static readonly Vector3 CameraLooksAt = new(-0.2f, 0.9f, 16f);

    /// <summary>Lane targets the cars hold station behind: two beside the player and three further ahead.</summary>
    public static readonly Vector3[] LaneTargets =
    {
        new(-RoadTiles.LaneWidth, 0f, 12f),
        new(RoadTiles.LaneWidth, 0f, 12f),
        new(-RoadTiles.LaneWidth, 0f, 21f),
        new(RoadTiles.LaneWidth, 0f, 21f),
        new(0f, 0f, 26f),
    };

    public static readonly Vector3[] HeliPoints = { new(-4.5f, 7.5f, 24f), new(0f, 9f, 28f), new(4.5f, 7.5f, 24f) };

    /// <summary>Roadside spawn points beside the player's line; a launch volume over each sends the car at once.</summary>
    public static readonly Vector3[] CarSpawns = { new(-14f, 0f, 2f), new(14f, 0f, 2f) };

    public static readonly Vector3[] HeliSpawns = { new(-16f, 9f, -6f), new(16f, 9f, -6f) };

    public static readonly Vector3 JoinRoadPoint = new(0f, 0f, 14f);
    public static readonly Vector3 HeliJoinPoint = new(0f, 8.5f, 18f);

    public const int PlayerHeadHP = 12;
    public const int PlayerBodyHP = 20;

    public static void Build()
    {
        SetUpLayers();

        // So a run can also be started on its own (from the command line, in a test): the data boots once per process.
        LobbyInitializer boot = new SceneObject("LobbyInitializer").AddComponent<LobbyInitializer>();
        boot.defaultValue = GameTextAssets.DefaultValues;
        boot.inventory = GameTextAssets.GameDatabase;

        GameData campaign = new SceneObject("GameData").AddComponent<GameData>();
        campaign.gameConstants = GameConstants.Instance;
        campaign.missionPool = DataAssets.FindFirst<MissionPool>();
        campaign.mapList = LevelsData.Maps;

        Camera camera = GameCamera();
        var sun = new SceneObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        sun.Transform.Rotation = MathUtil.Euler(48f, -35f, 0f);
        Ground();
        Backdrop();

        var roadObject = new SceneObject("RoadContainer");
        MoveByTranslate move = roadObject.AddComponent<MoveByTranslate>();
        move.Direction = new Vector3(0f, 0f, -1f);
        move.speed = RoadSpeed;
        RoadContainer road = roadObject.AddComponent<RoadContainer>();
        RoadGenerator generator = Road(roadObject);
        var enemies = new SceneObject("Enemies");
        enemies.Transform.SetParent(roadObject.Transform, false);

        EnemyCarGenerator enemyGenerator = EnemyGenerator(enemies.Transform);
        List<Transform> lanes = Lanes();
        var heliPoints = new List<Transform>();
        for (int i = 0; i < HeliPoints.Length; i++)
        {
            heliPoints.Add(Shapes.Point("HeliPoint" + i, HeliPoints[i]));
        }

        SceneObject destroy = Shapes.Volume("DestroyCarTrigger", EnemyCarController.DestroyCarTriggerTag, new Vector3(0f, 2f, DestroyTriggerZ), new Vector3(90f, 16f, 1f));

        // A body of its own, so that what rides the road without one (a fallen gunman) still meets it.
        destroy.AddComponent<Rigidbody>().IsKinematic = true;
        Shapes.Volume("RoadTrigger", RoadTail.RoadTriggerTag, new Vector3(0f, 0.5f, RoadTriggerZ), new Vector3(60f, 4f, 1f));

        new SceneObject("ComboSystem").AddComponent<EnemyKillComboSystem>();
        Player();
        RunHud.Parts hud = RunHud.Build(camera);
        AudioSource music = Music();
        Run(generator, road, enemyGenerator, lanes, heliPoints, hud, music);
    }

    // Each side's bullets meet the other side only.
    private static void SetUpLayers()
    {
        int enemy = Layers.NameToLayer("Enemy");
        int enemyBullet = Layers.NameToLayer("EnemyBullet");
        int player = Layers.NameToLayer("Player");
        int playerBullet = Layers.NameToLayer("PlayerBullet");
        Physics.IgnoreLayerCollision(enemyBullet, enemy);
        Physics.IgnoreLayerCollision(enemyBullet, enemyBullet);
        Physics.IgnoreLayerCollision(playerBullet, player);
        Physics.IgnoreLayerCollision(playerBullet, playerBullet);

        // Enemies pass through each other and the player's pickup: two cars meeting at the join point, or a car
        // cutting past the pickup, would otherwise lock together there.
        Physics.IgnoreLayerCollision(enemy, enemy);
        Physics.IgnoreLayerCollision(enemy, player);
    }

    private static Camera GameCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = CameraAt;
        o.Transform.LookAt(CameraLooksAt);
        Camera camera = o.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.FarClip = 400f;
        camera.BackgroundColor = Sky;
        o.AddComponent<ImpulseSource>();
        o.AddComponent<ImpulseListener>();
        o.AddComponent<GamePlayCamera>();
        o.AddComponent<AudioListener>();
        return camera;
    }

    // The ground every car and wreck lands on; bullets that reach it stop there.
    private static void Ground()
    {
        var ground = new SceneObject("Plane") { Layer = Layers.NameToLayer("Ground"), Tag = DunVortle.Shoot.Bullet.BulletBlockTag };
        BoxCollider floor = Shapes.Box(ground, new Vector3(200f, 1f, 400f), new Vector3(0f, -0.5f, 100f));
        floor.Friction = 0f;
        Shapes.Part(ground, "Earth", PrimitiveMesh.Box, new Color(0.36f, 0.42f, 0.3f), new Vector3(0f, -0.2f, 100f), new Vector3(400f, 0.1f, 500f));
    }

    // Far hills that hide where the road is still being laid.
    private static void Backdrop()
    {
        var root = new SceneObject("Backdrop");
        var hills = new Mesh("Hills");
        Color[] tones = { new(0.45f, 0.55f, 0.66f), new(0.5f, 0.6f, 0.72f), new(0.42f, 0.52f, 0.62f) };
        for (int i = 0; i < 9; i++)
        {
            float x = -160f + (i * 40f);
            float height = 35f + ((i * 37) % 30);
            hills.Add(PrimitiveMesh.Cone, new Vector3(x, height * 0.5f - 2f, 230f + ((i % 3) * 15f)), Vector3.Zero, new Vector3(80f, height, 40f), tones[i % tones.Length]);
        }

        Shapes.Model(root, "Hills", hills);
    }

    private static RoadGenerator Road(SceneObject container)
    {
        var o = new SceneObject("RoadGenerator");
        o.Transform.SetParent(container.Transform, false);
        RoadGenerator generator = o.AddComponent<RoadGenerator>();
        generator.initialPos = Shapes.Point("TileSpawn", new Vector3(0f, 0f, TileSpawnZ));
        generator.firstTilePos = Shapes.Point("FirstTile", new Vector3(0f, 0f, TileSpawnZ - RoadTiles.Length));
        generator.timeBtwSequenceTiles = TileCadence;
        for (float z = FirstPrelaidZ; z < TileSpawnZ - RoadTiles.Length - 0.5f; z += RoadTiles.Length)
        {
            SceneObject tile = Objects.Instantiate(RoadTiles.Start, o.Transform);
            tile.Transform.Position = new Vector3(0f, 0f, z);
        }

        return generator;
    }

    private static EnemyCarGenerator EnemyGenerator(Transform enemies)
    {
        EnemyCarGenerator generator = new SceneObject("EnemyCarGenerator").AddComponent<EnemyCarGenerator>();
        generator.enemiesParent = enemies;
        for (int i = 0; i < CarSpawns.Length; i++)
        {
            generator.initialPos.Add(Shapes.Point("CarSpawn" + i, CarSpawns[i]));
            Shapes.Volume("CarTrigger" + i, EnemyCarController.CarTriggerTag, CarSpawns[i] + new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 7f));
        }

        for (int i = 0; i < HeliSpawns.Length; i++)
        {
            generator.initialHeliPos.Add(Shapes.Point("HeliSpawn" + i, HeliSpawns[i]));
            Shapes.Volume("HeliTrigger" + i, EnemyCarController.CarTriggerTag, HeliSpawns[i], new Vector3(8f, 6f, 8f));
        }

        generator.joinRoadTarget = Shapes.Point("JoinRoadTarget", JoinRoadPoint);
        generator.heliJoinLaneTarget = Shapes.Point("HeliJoinTarget", HeliJoinPoint);
        return generator;
    }

    // The lane markers wander a little along the road and sideways, so a car holding station on one weaves.
    private static List<Transform> Lanes()
    {
        var root = new SceneObject("Lanes");
        var lanes = new List<Transform>();
        for (int i = 0; i < LaneTargets.Length; i++)
        {
            Transform lane = Shapes.Point("Lane" + i, LaneTargets[i], root.Transform);
            EnemyCarTarget target = lane.SceneObject.AddComponent<EnemyCarTarget>();
            target.randomDirection = new Vector3(0.5f, 0f, 2.5f);
            target.speed = 1.2f;
            target.randomTime = 2.5f + (i * 0.3f);
            lanes.Add(lane);
        }

        return lanes;
    }

    private static void Player()
    {
        var vehicle = new SceneObject("PlayerVehicle");
        PlayerVehicleSlot vehicleSlot = vehicle.AddComponent<PlayerVehicleSlot>();
        vehicleSlot.container = vehicle.Transform;
        vehicleSlot.isInGamePlay = true;

        var aimTarget = new SceneObject("PlayerAimTarget");
        aimTarget.Transform.Position = new Vector3(0f, 1.5f, 20f);

        var root = new SceneObject("Player") { Layer = Layers.NameToLayer("Player") };
        root.Transform.Position = PlayerAt;
        Animator animator = root.AddComponent<Animator>();
        PlayerData data = root.AddComponent<PlayerData>();
        Characters.Body body = Characters.BuildPlayerBody(root, PlayerHeadHP, PlayerBodyHP);
        data.maxHP = PlayerBodyHP;
        data.rightHand = body.RightHand;
        PlayerController player = root.AddComponent<PlayerController>();
        player.aimtarget = aimTarget.Transform;
        player.projectTileSpawner = body.RightHand;
        player.head = body.Head.Transform;
        player.rootRigidbody = body.Hips;

        PlayerGunSlot gun = root.AddComponent<PlayerGunSlot>();
        gun.spawnTarget = body.RightHand;
        gun.isInGamePlay = true;
        gun.targetAnimator = animator;
        root.AddComponent<PlayerHeadSlot>().renderer = body.HeadModel;
        root.AddComponent<PlayerBodySlot>().renderer = body.TorsoModel;
        PlayerMiniMeSlot miniMe = root.AddComponent<PlayerMiniMeSlot>();
        miniMe.container = Shapes.Point("MiniMeSpot", PlayerAt + new Vector3(0.75f, 0f, -1.1f));

        SceneObject rigObject = Shapes.Child(root, "AimRig", Vector3.Zero);
        AimRig rig = rigObject.AddComponent<AimRig>();
        rig.BoneName = Characters.ChestBone;
        rig.Target = aimTarget.Transform;
        rig.Weight = 0f;

        SceneObject machine = Shapes.Child(root, "StateMachine", Vector3.Zero);
        machine.AddComponent<PlayerContext>().rig = rig;
        machine.AddComponent<PlayerStateMachine>();
        PlayerCrounchState crouch = machine.AddComponent<PlayerCrounchState>();
        crouch.triggerName = Characters.CrouchTrigger;
        crouch.isDefault = true;
        machine.AddComponent<PlayerShootState>().triggerName = Characters.ShootTrigger;
        machine.AddComponent<PlayerReloadState>().reloadClip = GameSounds.Reload;
        machine.AddComponent<PlayerDeadState>();
    }

    private static AudioSource Music()
    {
        var o = new SceneObject("Music");
        AudioSource source = o.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = 0.6f;
        SyncWithAudioSettings sync = o.AddComponent<SyncWithAudioSettings>();
        sync._source = source;
        sync.state = SoundState.BGM;
        return source;
    }

    private static void Run(
        RoadGenerator roadGenerator,
        RoadContainer road,
        EnemyCarGenerator enemyGenerator,
        List<Transform> lanes,
        List<Transform> heliPoints,
        RunHud.Parts hud,
        AudioSource music)
    {
        var root = new SceneObject("GameStateMachine");
        GameContext context = root.AddComponent<GameContext>();
        context.CarTargets.AddRange(lanes);
        context.HeliTargets.AddRange(heliPoints);
        root.AddComponent<GameStateMachine>();

        GameStartState start = Shapes.Child(root, "Start", Vector3.Zero).AddComponent<GameStartState>();
        start.isDefault = true;
        start.roadGenerator = roadGenerator;
        start.chooseAbilityUI = hud.AbilityChoice;
        start.bgm = music;
        start.normalBGM = GameSounds.NormalMusic;
        start.bossBGM = GameSounds.BossMusic;
        foreach (GamePlayAbilityItemUI item in hud.AbilityChoice.UIItems)
        {
            item.onSelectAbility.AddListener(start.ChangeToProcessState);
        }

        GameProcessState process = Shapes.Child(root, "Process", Vector3.Zero).AddComponent<GameProcessState>();
        process.enemyGenerator = enemyGenerator;
        process.roadContainer = road;

        // The results screens come with the interface of the run; without them the end still credits and advances.
        Shapes.Child(root, "End", Vector3.Zero).AddComponent<GameEndState>();
        Content.RunScreens.RunScreensBuilder.Build(root, start);
    }
}
