using System.Numerics;
using Content.World;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using Platform;
using Platform.UI;

namespace Content.Tests.World;

/// <summary>
/// The real "GamePlay" scene on a fresh data folder, at the window's size, with scripted input and the run's events
/// written down as they come.
/// </summary>
public abstract class RunWorld : ContentTestBase, IDisposable
{
    protected const float Dt = 1f / 60f;

    protected RunWorld()
    {
        // The same spawns, lanes and shots on every run of a test.
        Platform.Random.InitState(1);
        Logs = LogCapture.Install();
        Screen.SetSize(540, 960);
        Pointer = Input.Simulate();
        Assert.True(Scenes.Load(GamePlayScene.Name));
        Runtime.Frame(Dt);
        EC_EnemyCarDestroy.RegisterListener(e => CarsDestroyed.Add(e.currentCar));
        EC_LevelClear.RegisterListener(e => LevelsCleared.Add(e.level));
        EC_PlayerDead.RegisterListener(_ => PlayerDeaths++);
    }

    protected LogCapture Logs { get; }

    protected SimulatedInput Pointer { get; }

    protected List<EnemyCarController?> CarsDestroyed { get; } = new();

    protected List<int> LevelsCleared { get; } = new();

    protected int PlayerDeaths { get; private set; }

    protected static GameContext Context => GameContext.Instance!;

    protected static GameStartState StartState => Objects.FindAll<GameStartState>()[0];

    protected static string? RunState => Objects.FindAll<GameStateMachine>()[0].GetCurrentState();

    protected static PlayerController Player => PlayerController.Instance!;

    /// <summary>Every vehicle on the road now.</summary>
    protected static List<EnemyCarController> Vehicles() =>
        Objects.FindAll<EnemyCarController>().Where(v => v.IsAlive() && !v.IsRemoved).ToList();

    /// <summary>Passes the ability choice as its panel would, and lets the enemies come.</summary>
    protected static void SendEnemies()
    {
        Runtime.Advance(0.6f, Dt);
        StartState.ChangeToProcessState();
    }

    protected static void Advance(float seconds) => Runtime.Advance(seconds, Dt);

    /// <summary>Advances until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; whether it held.</summary>
    protected static bool AdvanceUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            if (done())
            {
                return true;
            }

            Runtime.Frame(Dt);
        }

        return done();
    }

    // The log goes back to its own handler before the world is reset.
    void IDisposable.Dispose()
    {
        Logs.Dispose();
        Dispose();
        GC.SuppressFinalize(this);
    }
}
