using Content.Items;
using DunVortle.Ability.UI;

namespace Content.Interface;

/// <summary>The catalogue of abilities the lobby lists: each ability's sign and the text keys of its name and descriptions.</summary>
public static class AbilityCatalogue
{
    public const string Name = "AbilityUIPool";

    /// <summary>The text key of an ability's name; its descriptions add "_short" and "_desc".</summary>
    public static string NameKey(string abilityId) => "key_ability_" + abilityId.ToLowerInvariant();

    public static AbilityUIPool Create()
    {
        var definitions = new AbilityUIDefinition[ItemDefinitions.AbilityIds.Length];
        for (int i = 0; i < definitions.Length; i++)
        {
            string id = ItemDefinitions.AbilityIds[i];
            definitions[i] = new AbilityUIDefinition
            {
                icon = ItemPictures.Ability(id),
                nameKey = NameKey(id),
                shortDescription = NameKey(id) + "_short",
                description = NameKey(id) + "_desc",
            };
        }

        return new AbilityUIPool { Name = Name, definition = definitions };
    }
}
