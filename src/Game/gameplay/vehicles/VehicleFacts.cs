using System.Runtime.CompilerServices;
using Platform;

namespace DunVortle;

/// <summary>
/// What a vehicle template is: a boss, a suicide bomber, how many seats it has. A template is a recipe, so the answer
/// is read off one inert copy (built under an inactive holder, so none of its components ever wakes), once per template.
/// </summary>
internal static class VehicleFacts
{
    private static readonly ConditionalWeakTable<Template, Facts> Known = new();

    public static Facts Of(Template car)
    {
        if (!Known.TryGetValue(car, out Facts? facts))
        {
            facts = Read(car);
            Known.AddOrUpdate(car, facts);
        }

        return facts;
    }

    private static Facts Read(Template car)
    {
        var holder = new SceneObject("(reading " + car.Name + ")");
        holder.SetActive(false);
        try
        {
            SceneObject copy = Objects.Instantiate(car, holder.Transform);
            EnemyCarController? vehicle = copy.GetComponent<EnemyCarController>();
            return vehicle == null
                ? new Facts(false, false, -1)
                : new Facts(vehicle.isBoss, vehicle is BombermanController, vehicle.seats?.Count ?? 0);
        }
        finally
        {
            Objects.DestroyImmediate(holder);
        }
    }

    internal sealed record Facts(bool IsBoss, bool IsBomber, int Seats);
}
