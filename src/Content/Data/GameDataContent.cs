using Content.Items;
using Platform;

namespace Content.Data;

/// <summary>The game's data assets: the tuning record, the mission pool and the item definitions.</summary>
public static class GameDataContent
{
    public static void Register()
    {
        DataAssets.Register(TuningData.Create());
        DataAssets.Register(MissionDefinitions.Create());
        ItemDefinitions.Register();
    }
}
