using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using Platform;

namespace Game.Tests.Vehicles;

/// <summary>A vehicle scene with the tuning loaded and the gameplay events recorded.</summary>
public abstract class VehicleTest : DataWorld
{
    protected const float Step = 0.02f;

    private readonly GamePlayEventDelegate<EC_EnemyCarDestroy> onCarDestroy;
    private readonly GamePlayEventDelegate<EC_EnemyDestroy> onEnemyDestroy;
    private readonly GamePlayEventDelegate<EC_EnemyWheelDestroyByBullet> onWheel;

    protected VehicleTest()
    {
        Constants = LoadConstants(c => VehicleScene.Tuning(c));
        InitEvents();
        onCarDestroy = e => CarsDestroyed.Add(e.currentCar);
        onEnemyDestroy = e => EnemiesDestroyed.Add(e);
        onWheel = e => WheelsDestroyed.Add(e);
        EC_EnemyCarDestroy.RegisterListener(onCarDestroy);
        EC_EnemyDestroy.RegisterListener(onEnemyDestroy);
        EC_EnemyWheelDestroyByBullet.RegisterListener(onWheel);
        Scene = new VehicleScene();
    }

    internal VehicleScene Scene { get; }

    protected GameConstants Constants { get; }

    protected List<EnemyCarController?> CarsDestroyed { get; } = new();

    protected List<EC_EnemyDestroy> EnemiesDestroyed { get; } = new();

    protected List<EC_EnemyWheelDestroyByBullet> WheelsDestroyed { get; } = new();

    /// <summary>
    /// A car of the template from the generator on the scene's lane, started. It waits at the roadside unless
    /// <paramref name="launch"/> leaves the launch trigger over its spawn point.
    /// </summary>
    internal T Spawn<T>(Template template, CarInfo? info = null, bool launch = false)
        where T : EnemyCarController
    {
        Scene.LaunchTrigger.SetActive(launch);
        info ??= new CarInfo();
        info.Car = template;
        EnemyCarController? car = Scene.Generator.Generate(info, Scene.Lane);
        Assert.NotNull(car);
        car!.SetRoadContainer(Scene.Road);
        Runtime.Frame(Step);
        return Assert.IsAssignableFrom<T>(car);
    }

    /// <summary>Puts a started vehicle straight into a state, as if it had driven there.</summary>
    protected static void Enter(EnemyCarController car, string state) => car.stateMachine!.ChangeState(state);

    protected static void Frames(float seconds) => Runtime.Advance(seconds, Step);
}
