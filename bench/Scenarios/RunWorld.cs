using System.Numerics;
using Content;
using Content.Data;
using Content.Templates;
using Content.World;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Content.Autoplay;
using Platform;
using Platform.Rendering;

namespace Bench.Scenarios;

/// <summary>What the run scenarios share: the real "GamePlay" scene played by the scripted player, and a census of it.</summary>
internal static class RunWorld
{
    /// <summary>Frames between two counts of the actors.</summary>
    public const int CensusEvery = 30;

    private static readonly List<EnemyCarController> Cars = new();
    private static readonly List<EnemyController> Gunmen = new();
    private static readonly List<Bullet> Bullets = new();
    private static readonly List<ParticleSystem> Particles = new();

    /// <summary>The content registered, the window's size, a seeded random and the scripted player behind a probe.</summary>
    public static RunProbe Start(int seed, int capacity)
    {
        GameContent.Register();
        Screen.SetSize(540, 960);
        Platform.Random.InitState(seed);
        ScriptedPlayer player = ScriptedPlayer.Install();
        var probe = new RunProbe(player, capacity);
        Input.Source = probe;
        return probe;
    }

    /// <summary>Loads the run scene at once (outside a frame), with its own level or the player's.</summary>
    public static void LoadRun() => Scenes.Load(GamePlayScene.Name);

    /// <summary>
    /// Loads the run scene at once on <paramref name="level"/>, with lanes enough for all its cars at the same time and
    /// a player who cannot die, so every vehicle comes and the whole level is fought.
    /// </summary>
    public static void LoadCrowdedRun(LevelData level)
    {
        Scenes.Load(GamePlayScene.Name);
        var map = new MapData { Name = "Map_Bench", Id = 0 };
        map.LevelList.Add(level);
        GameData.Instance.mapList = new List<MapData> { map };
        UserData.Map.SetValue(0);
        UserData.Level.SetValue(0);
        PlayerController.Instance!.SetInvulnerable(true);

        GameContext context = Objects.FindFirstInActiveScene<GameContext>()!;
        Transform lanes = context.CarTargets[0].Parent!;
        for (int i = 0; i < ExtraLanes.Length; i++)
        {
            var lane = new SceneObject("ExtraLane" + i);
            lane.Transform.SetParent(lanes, false);
            lane.Transform.Position = ExtraLanes[i];
            EnemyCarTarget target = lane.AddComponent<EnemyCarTarget>();
            target.randomDirection = new Vector3(0.5f, 0f, 2.5f);
            target.speed = 1.2f;
            target.randomTime = 2.5f + (i * 0.3f);
            context.CarTargets.Add(lane.Transform);
        }
    }

    // Behind the scene's own five: three lanes wide, further up the road.
    private static readonly Vector3[] ExtraLanes =
    {
        new(0f, 0f, 17f), new(-RoadTiles.LaneWidth, 0f, 31f), new(RoadTiles.LaneWidth, 0f, 31f), new(0f, 0f, 36f),
        new(-RoadTiles.LaneWidth, 0f, 41f), new(RoadTiles.LaneWidth, 0f, 41f), new(0f, 0f, 46f),
        new(-RoadTiles.LaneWidth, 0f, 51f), new(RoadTiles.LaneWidth, 0f, 51f),
    };

    public static string? RunState => Objects.FindFirstInActiveScene<GameStateMachine>()?.GetCurrentState();

    /// <summary>Plays frames until the run reaches <paramref name="state"/>, for at most <paramref name="frames"/>; whether it did.</summary>
    public static bool PlayUntil(string state, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (RunState == state)
            {
                return true;
            }

            Runtime.Frame(Harness.FrameSeconds);
        }

        return RunState == state;
    }

    /// <summary>
    /// The largest fight the content makes: the campaign's biggest boss level, its boss and helicopter kept, filled up
    /// with its ordinary cars to <paramref name="vehicles"/> cars plus two bombers, every seat taken by its quickest
    /// gunman with a submachine gun.
    /// </summary>
    public static LevelData LargestBossLevel(int vehicles = 10)
    {
        LevelData source = LevelsData.Maps[0].LevelList[0];
        foreach (MapData map in LevelsData.Maps)
        {
            foreach (LevelData l in map.LevelList)
            {
                if (l.IsBossLevel() && Size(l) >= Size(source))
                {
                    source = l;
                }
            }
        }

        var level = new LevelData { Name = source.Name + "_Full", LevelTheme = source.LevelTheme };
        level.RewardList.AddRange(source.RewardList);
        level.HelicoptersInLevel.AddRange(source.HelicoptersInLevel);
        SeatInfo? fighter = null;
        foreach (CarInfo car in source.CarsInLevel)
        {
            foreach (SeatInfo seat in car.SeatList)
            {
                fighter ??= seat.Character != null ? seat : null;
            }
        }

        for (int i = 0; level.CarsInLevel.Count < vehicles; i++)
        {
            CarInfo from = source.CarsInLevel[i % source.CarsInLevel.Count];
            if (i >= source.CarsInLevel.Count && VehicleTemplates.IsBoss(from.Car))
            {
                continue;
            }

            var car = new CarInfo { Car = from.Car, HP = from.HP };
            car.CheckCarSeat();
            for (int s = 0; s < car.SeatList.Count; s++)
            {
                SeatInfo seat = s < from.SeatList.Count && from.SeatList[s].Character != null ? from.SeatList[s] : fighter ?? new SeatInfo();
                car.SeatList[s] = new SeatInfo { Character = seat.Character, Gun = Weapons.EnemySmg, Difficulty = 5 };
            }

            level.CarsInLevel.Add(car);
        }

        level.CarsInLevel.Add(new CarInfo { Car = Vehicles.BomberBuggy });
        level.CarsInLevel.Add(new CarInfo { Car = Vehicles.BomberBuggy });
        foreach (CarInfo car in level.CarsInLevel)
        {
            car.CheckCarSeat();
        }

        level.UpdateBomberman(Characters.Bomberman, Weapons.Bomb);
        return level;
    }

    private static int Size(LevelData level) => level.CarsInLevel.Count + level.HelicoptersInLevel.Count;

    /// <summary>What is in the run now.</summary>
    public static Census Count()
    {
        Objects.FindAllInActiveScene(Cars);
        Objects.FindAllInActiveScene(Gunmen);
        Objects.FindAllInActiveScene(Bullets);
        Objects.FindAllInActiveScene(Particles);
        int vehicles = 0;
        int seated = 0;
        int ragdolls = 0;
        int inFlight = 0;
        int particles = 0;
        foreach (EnemyCarController v in Cars)
        {
            vehicles += v.IsAlive() && !v.IsBroken() && !v.IsRemoved ? 1 : 0;
        }

        foreach (EnemyController g in Gunmen)
        {
            if (g.isDead)
            {
                ragdolls++;
            }
            else
            {
                seated++;
            }
        }

        foreach (Bullet b in Bullets)
        {
            inFlight += b.InFlight ? 1 : 0;
        }

        foreach (ParticleSystem p in Particles)
        {
            particles += p.ParticleCount;
        }

        Cars.Clear();
        Gunmen.Clear();
        Bullets.Clear();
        Particles.Clear();
        return new Census(vehicles, seated, ragdolls, inFlight, particles);
    }

    /// <summary>Actors in the run at one moment: vehicles still fighting, gunmen alive, fallen gunmen, bullets flying, particles.</summary>
    public readonly record struct Census(int Vehicles, int Gunmen, int Ragdolls, int Bullets, int Particles)
    {
        public Census Max(Census o) => new(
            Math.Max(Vehicles, o.Vehicles),
            Math.Max(Gunmen, o.Gunmen),
            Math.Max(Ragdolls, o.Ragdolls),
            Math.Max(Bullets, o.Bullets),
            Math.Max(Particles, o.Particles));

        public override string ToString() =>
            $"{Vehicles} vehicles, {Gunmen} gunmen, {Ragdolls} fallen, {Bullets} bullets in flight, {Particles} particles";
    }
}
