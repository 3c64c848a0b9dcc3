using System.Text.Json.Nodes;
using Tavik.AdvancedSystem;

namespace DunVortle;

/// <summary>Ability levels by ability id. Its saved form is an empty object both ways: the levels are not kept.</summary>
public class PlayerAbilities : SaveData
{
    public readonly Dictionary<string, int> abilitiesLevel = new(StringComparer.Ordinal);

    public override string Key => "abilities";

    public void SetAbilityLevel(string id, int level)
    {
        if (id != null)
        {
            abilitiesLevel[id] = level;
        }
    }

    public int GetAbilityLevel(string id) => id != null && abilitiesLevel.TryGetValue(id, out int level) ? level : 0;

    public override JsonObject Serialized() => new();

    public override void DeSerialized(JsonObject data)
    {
    }
}
