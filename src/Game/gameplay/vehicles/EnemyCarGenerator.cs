using Norva.Utilities;
using Platform;

namespace DunVortle;

/// <summary>Creates the level's vehicles at random spawn points under the road, seats and arms their gunmen and gives them their targets.</summary>
public class EnemyCarGenerator : Component
{
    public Transform? enemiesParent;
    public List<Transform> initialPos = new();
    public List<Transform> initialHeliPos = new();
    public Transform? joinRoadTarget;
    public Transform? heliJoinLaneTarget;

    /// <summary>A car of the record on the given lane, or none when the record has no car.</summary>
    public EnemyCarController? Generate(CarInfo? carInfo, Transform? target)
    {
        if (carInfo?.Car == null)
        {
            return null;
        }

        EnemyCarController? car = Place<EnemyCarController>(carInfo.Car, initialPos);
        if (car == null)
        {
            return null;
        }

        car.TargetToJoinRoad = joinRoadTarget;
        car.Target = target;
        car.SetHP(car.IsBoss() ? carInfo.HP : VehicleTuning.Constants.DEFAULT_HP);
        SeatGunmen(car, carInfo);
        return car;
    }

    /// <summary>A helicopter of the record with its first lane point and all of them, or none when the record has no helicopter.</summary>
    public HelicopterController? Generate(HelicopterInfo? info, Transform? firstTarget, List<Transform>? availableTargets)
    {
        if (info?.Helicopter == null)
        {
            return null;
        }

        HelicopterController? helicopter = Place<HelicopterController>(info.Helicopter, initialHeliPos);
        if (helicopter == null)
        {
            return null;
        }

        helicopter.TargetToJoinRoad = heliJoinLaneTarget;
        helicopter.Target = firstTarget;
        helicopter.AvailableTargets = availableTargets ?? new List<Transform>();
        helicopter.SetHP(info.HP);
        return helicopter;
    }

    /// <summary>Makes the template under the vehicles' parent at a random spawn point, facing the middle of the road.</summary>
    private T? Place<T>(Template template, List<Transform> spawnPoints)
        where T : EnemyCarController
    {
        SceneObject vehicle = Objects.Instantiate(template, enemiesParent);
        Transform? spawn = NorvaUtil.RandomSelect(spawnPoints);
        if (spawn.IsAlive())
        {
            vehicle.Transform.Position = spawn!.Position;
        }

        vehicle.Transform.Rotation = MathUtil.Euler(0f, vehicle.Transform.Position.X < 0f ? 90f : -90f, 0f);
        T? controller = vehicle.GetComponent<T>();
        if (controller == null)
        {
            Log.Error("The vehicle template " + template.Name + " has no " + typeof(T).Name);
            Objects.Destroy(vehicle);
        }

        return controller;
    }

    private static void SeatGunmen(EnemyCarController car, CarInfo carInfo)
    {
        List<EnemyCarSeat> seats = car.GetSeats();
        for (int i = 0; i < carInfo.SeatList.Count && i < seats.Count; i++)
        {
            SeatInfo? record = carInfo.SeatList[i];
            EnemyCarSeat seat = seats[i];
            if (record?.Character == null || seat == null)
            {
                continue;
            }

            GamePlay.EnemyController? gunman = car.SpawnCharacter(record.Character, seat.IsDriverSeat);
            if (gunman == null)
            {
                continue;
            }

            gunman.SetSeat(seat);
            if (seat.Position.IsAlive())
            {
                gunman.Transform.Position = seat.Position!.Position;
            }

            if (record.Gun != null)
            {
                gunman.data?.SpawnWeapon(record.Gun);
            }

            gunman.Difficulty = record.Difficulty;
            car.AddChar(gunman);
        }
    }
}
