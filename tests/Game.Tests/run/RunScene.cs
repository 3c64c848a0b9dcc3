/*
 * Assembles a small playable run and the level data to feed it. The constructor creates the
 * surroundings at once (road, enemy generator, overlay, choice panel, music, target points) but
 * only describes the run itself as a template. Begin adds the maps, instantiates that template,
 * looks up its parts and plays one frame, after which the states drive themselves as time
 * advances. The static helpers make maps, levels and vehicle templates, and Vehicles lists what is
 * currently alive. TestCar and TestEndState replace behaviour that a test wants to decide or
 * merely observe.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Game;
using Platform;
using Platform.Audio;
using Tavik.StateMachine.Behavior;

namespace Game.Tests.Run;

/// <summary>A car whose wreck a test decides: it breaks when told, without the vehicle's own state machine.</summary>
public sealed class TestCar : EnemyCarController
{
    /// <summary>
    /// Set by the test; nothing in this class changes it, so the car stays whole until told
    /// otherwise.
    /// </summary>
    public bool broken;

    public override bool IsBroken() => broken;
}

/// <summary>The run's "End" for these tests: it only writes down that it was entered and what the run knew then.</summary>
public sealed class TestEndState : StateComponent<GameContext>
{
    public readonly List<string> Entries = new();

    public override string ID => GameStateMachineKeys.END;

    /// <summary>
    /// Appends one line per entry, so a state entered twice is visible. Without a context the line
    /// is just the prefix.
    /// </summary>
    public override void OnEnter() => Entries.Add("End:" + Context?.Result);

    public override void OnExit()
    {
    }

    public override void OnUpdate()
    {
    }
}

/// <summary>
/// A run scene as the game's would hold it, made small: the machine with its three states over the context, two or
/// more lanes and helicopter points, the enemy generator under a road, a loading overlay, a choice panel and music.
/// </summary>
internal sealed class RunScene
{
    /// <param name="endState">Makes the "End" state on the object given, in place of the one that only takes notes.</param>
    public RunScene(int lanes = 2, LevelData? preset = null, Action<SceneObject>? endState = null)
    {
        var campaign = new SceneObject("GameData");
        Campaign = campaign.AddComponent<GameData>();

        var road = new SceneObject("RoadContainer");
        road.AddComponent<MoveByTranslate>().speed = 20f;
        Road = road.AddComponent<RoadContainer>();
        var tiles = new SceneObject("RoadGenerator");
        tiles.Transform.SetParent(road.Transform, false);
        Roads = tiles.AddComponent<RoadGenerator>();
        Roads.timeBtwSequenceTiles = 0.49f;
        var enemies = new SceneObject("Enemies");
        // The enemies' parent hangs under the moving road, while the generator object itself stays
        // outside it.
        enemies.Transform.SetParent(road.Transform, false);
        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(-10f, 0f, -5f);
        var heliSpawn = new SceneObject("HeliSpawn");
        heliSpawn.Transform.Position = new Vector3(10f, 8f, -5f);
        var generatorObject = new SceneObject("EnemyGenerator");
        Generator = generatorObject.AddComponent<EnemyCarGenerator>();
        Generator.enemiesParent = enemies.Transform;
        Generator.initialPos.Add(spawn.Transform);
        Generator.initialHeliPos.Add(heliSpawn.Transform);

        var overlayObject = new SceneObject("Loading");
        Overlay = overlayObject.AddComponent<LoadingUI>();
        ChoicePanel = new SceneObject("ChooseAbility");
        // Hidden from the beginning, so a test that later finds it active knows that the run
        // opened it.
        ChoicePanel.SetActive(false);
        ChoicePanel.AddComponent<DunVortle.UI.ChooseAbilityUI>();
        var music = new SceneObject("Music");
        Music = music.AddComponent<AudioSource>();
        NormalMusic = new AudioClip("Normal", new float[1000], 1, 1000);
        BossMusic = new AudioClip("Boss", new float[1000], 1, 1000);

        for (int i = 0; i < lanes; i++)
        {
            var lane = new SceneObject("Lane" + i);
            // Lanes lie 3 apart starting at -3, so two lanes are at x = -3 and 0, and a third
            // would be at 3. All are at z = 10, ahead of the spawn points at z = -5.
            lane.Transform.Position = new Vector3(-3f + 3f * i, 0f, 10f);
            Lanes.Add(lane.Transform);
        }

        for (int i = 0; i < 2; i++)
        {
            var point = new SceneObject("HeliPoint" + i);
            point.Transform.Position = new Vector3(-4f + 8f * i, 6f, 14f);
            HeliPoints.Add(point.Transform);
        }

        // The body runs only when Begin instantiates the template. By then the properties it reads
        // are filled, and so are the variables a caller's endState callback refers to.
        Root = new Template("Run", () =>
        {
            var root = new SceneObject("Run");
            GameContext context = root.AddComponent<GameContext>();
            // Left null by default, in which case the level comes from the maps given to Begin and
            // the saved level number.
            context.CurrentLevelData = preset;
            context.CarTargets.AddRange(Lanes);
            context.HeliTargets.AddRange(HeliPoints);
            root.AddComponent<GameStateMachine>();

            GameStartState startState = AddState<GameStartState>(root, "Start");
            // Marks where the machine begins; the first frame played by Begin enters this state.
            startState.isDefault = true;
            startState.loadingPanel = Overlay;
            startState.roadGenerator = Roads;
            startState.chooseAbilityUI = ChoicePanel.GetComponent<DunVortle.UI.ChooseAbilityUI>();
            startState.bgm = Music;
            startState.normalBGM = NormalMusic;
            startState.bossBGM = BossMusic;

            GameProcessState process = AddState<GameProcessState>(root, "Process");
            process.enemyGenerator = Generator;
            process.roadContainer = Road;
            if (endState == null)
            {
                AddState<TestEndState>(root, "End");
            }
            else
            {
                var end = new SceneObject("End");
                end.Transform.SetParent(root.Transform, false);
                // The callback gets an object already placed under the run, so a state added to it
                // sits beside the other two.
                endState(end);
            }

            return root;
        });
    }

    public Template Root { get; }

    public GameData Campaign { get; }

    public RoadContainer Road { get; }

    public EnemyCarGenerator Generator { get; }

    public RoadGenerator Roads { get; }

    public LoadingUI Overlay { get; }

    public SceneObject ChoicePanel { get; }

    public AudioSource Music { get; }

    public AudioClip NormalMusic { get; }

    public AudioClip BossMusic { get; }

    public List<Transform> Lanes { get; } = new();

    public List<Transform> HeliPoints { get; } = new();

    /// <summary>
    /// This and the other parts of the run are null until Begin has looked them up, so the
    /// properties must not be used before that call.
    /// </summary>
    public GameContext Context { get; private set; } = null!;

    public GameStateMachine Machine { get; private set; } = null!;

    public GameStartState StartState { get; private set; } = null!;

    public GameProcessState Process { get; private set; } = null!;

    /// <summary>
    /// Stays null even after Begin when the caller supplied an endState, since no TestEndState is
    /// added then.
    /// </summary>
    public TestEndState End { get; private set; } = null!;

    /// <summary>
    /// Reads the machine directly, so it throws if used before Begin.
    /// </summary>
    public string? State => Machine.GetCurrentState();

    /// <summary>Plays the given levels as map 0 (then map 1...), makes the run and lets its first frame start it.</summary>
    public RunScene Begin(params MapData[] maps)
    {
        // Maps are added before the run is instantiated, because its first frame already needs
        // them. They are appended, so their order gives the map numbers.
        Campaign.mapList.AddRange(maps);
        SceneObject run = Objects.Instantiate(Root);
        Context = run.GetComponent<GameContext>()!;
        Machine = run.GetComponent<GameStateMachine>()!;
        // The states live on child objects, unlike the context and the machine on the root, hence
        // the search through children.
        StartState = run.GetComponentInChildren<GameStartState>()!;
        Process = run.GetComponentInChildren<GameProcessState>()!;
        End = run.GetComponentInChildren<TestEndState>()!;
        Runtime.Frame(1f / 60f);
        return this;
    }

    public static MapData Map(string name, params LevelData[] levels)
    {
        var map = new MapData { Name = name };
        map.LevelList.AddRange(levels);
        return map;
    }

    /// <summary>Every car and helicopter now on the road.</summary>
    public static List<EnemyCarController> Vehicles() => Objects.FindAll<EnemyCarController>().Where(v => v.IsAlive() && !v.IsRemoved).ToList();

    /// <summary>
    /// Builds on TestCar, so breaking is up to the test, whereas the helicopter template below uses
    /// the game's own controller.
    /// </summary>
    public static Template Car(string name = "Car") => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<TestCar>();
        return o;
    });

    public static Template Helicopter(string name = "Helicopter") => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<HelicopterController>();
        return o;
    });

    public static LevelData Level(string name, int cars, int helicopters = 0, ThemeData? theme = null)
    {
        var level = new LevelData { Name = name, LevelTheme = theme };
        for (int i = 0; i < cars; i++)
        {
            // Each entry gets a template of its own, named after the level and its index, for
            // example L1_Car0 and L1_Car1 for a level L1 with two cars.
            level.CarsInLevel.Add(new CarInfo { Car = Car(name + "_Car" + i) });
        }

        for (int i = 0; i < helicopters; i++)
        {
            level.HelicoptersInLevel.Add(new HelicopterInfo { Helicopter = Helicopter(name + "_Heli" + i), HP = 5 });
        }

        return level;
    }

    /// <summary>
    /// Puts each state on a separate child of the run and returns it so that the caller can fill in
    /// its references.
    /// </summary>
    private static T AddState<T>(SceneObject root, string name)
        where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o.AddComponent<T>();
    }
}
