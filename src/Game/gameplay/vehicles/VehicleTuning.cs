namespace DunVortle;

/// <summary>The loaded tuning record, or its defaults when none is loaded, for the vehicle code.</summary>
internal static class VehicleTuning
{
    private static readonly GameConstants Defaults = new() { Name = "GameConstants (defaults)" };

    public static GameConstants Constants => GameConstants.Instance ?? Defaults;
}
