/*
 * Checks the abilities the game offers, loading them by id through AssetManager as the database
 * lists them. The constructor fills GameDB first, since both tests read its ability list.
 */
using Content.Items;
using DunVortle;
using DunVortle.Ability;
using DunVortle.Shoot;
using Platform;
using Tavik.AdvancedSystem;

namespace Content.Tests.Items;

public class AbilityDefinitionTests : ContentTestBase
{
    public AbilityDefinitionTests() => GameDB.Init(GameTextAssets.GameDatabase);

    [Theory]
    [InlineData("InfiniteAmmo", typeof(InfiniteAmmo), true)]
    [InlineData("InstantReload", typeof(InstantReload), false)]
    [InlineData("FastFire", typeof(SetFireRate), true)]
    [InlineData("Grenade", typeof(SpawnProjectile), false)]
    public void Every_offered_ability_loads_by_its_id_as_one_of_the_four_kinds(string id, Type kind, bool lasting)
    {
        AbilityBase? loaded = null;
        // The callback fills the local variable, and the asserts follow at once, so this relies on
        // the load finishing within the call.
        AssetManager.LoadAsset<AbilityBase>(id, (_, a) => loaded = a);

        Assert.NotNull(loaded);
        Assert.IsType(kind, loaded);
        Assert.Equal(id, loaded!.id);
        Assert.Contains(id, GameDB.GetAbilityList());
        Assert.False(string.IsNullOrEmpty(loaded.abilityName));
        Assert.Equal(1f, loaded.CastTime);
        Assert.NotEmpty(loaded.upgrades);
        Assert.All(loaded.upgrades, u => Assert.True(u.coolDown > 0f));
        // Duration at level 0 separates lasting abilities from instant ones: InfiniteAmmo must be
        // above zero, Grenade must not.
        Assert.Equal(lasting, loaded.GetDuration(0) > 0f);
    }

    [Fact]
    public void The_database_offers_exactly_the_shipped_abilities_and_the_grenade_is_a_bullet_with_its_trail()
    {
        // Sequences are compared in order, so a reordered list fails as well as a missing id.
        Assert.Equal(ItemDefinitions.AbilityIds, GameDB.GetAbilityList());

        SpawnProjectile? grenade = null;
        AssetManager.LoadAsset<SpawnProjectile>("Grenade", (_, a) => grenade = a);
        // The projectile is instantiated so that its Bullet component is checked on a real copy.
        Bullet? bullet = Objects.Instantiate(grenade!.projectTile!).GetComponent<Bullet>();
        Assert.NotNull(bullet);
        Assert.NotNull(bullet!.projectileParticle);
    }
}
