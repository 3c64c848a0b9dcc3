/*
 * Checks how item definitions relate to the saved inventories: being shown, unlocked and equipped
 * are separate states, and they belong to the item's name. Tests that touch those states call
 * InstallSave first and then compare the definitions with UserData. Abilities are the exception,
 * as they have no inventory behind them.
 */
using DunVortle;
using DunVortle.Ability;

namespace Game.Tests.Definitions;

public class ItemModelTests : DataWorld
{
    /// <summary>
    /// The callbacks are empty because only ownership is tested and the ability is never activated.
    /// </summary>
    private sealed class Grenade : AbilityBase
    {
        public override void OnActive()
        {
        }

        public override void OnExpire()
        {
        }

        public override void OnForceStop()
        {
        }
    }

    [Fact]
    public void An_auto_shown_item_is_unlockable_but_not_unlocked()
    {
        InstallSave();
        var head = new PlayerHead { Name = "Head_9", autoShow = true };
        var other = new PlayerHead { Name = "Head_8" };

        Assert.True(head.IsUnlockable);
        Assert.False(head.IsUnlock);
        Assert.False(other.IsUnlockable);

        // Showing an item by name makes it unlockable just as autoShow does, yet neither unlocks
        // it.
        UserData.Head.ShowItem("Head_8");
        Assert.True(other.IsUnlockable);
        Assert.False(other.IsUnlock);
    }

    [Fact]
    public void Definitions_with_the_same_name_are_the_same_item_and_equip_works_when_locked()
    {
        InstallSave();
        var a = new PlayerGun { Name = "Gun_4" };
        var b = new PlayerGun { Name = "Gun_4" };

        // One object unlocks and the other equips, so the result can only agree if both reach the
        // same stored entry by name.
        a.Unlock();
        b.Equip();

        Assert.True(b.IsUnlock);
        Assert.Equal("Gun_4", UserData.Gun.GetEquipedItem());

        var locked = new PlayerVehicle { Name = "Vehicle_3" };
        // Equipping does not ask for ownership, and it does not grant it either.
        locked.Equip();
        Assert.Equal("Vehicle_3", UserData.Vehicle.GetEquipedItem());
        Assert.False(locked.IsUnlock);
    }

    [Fact]
    public void An_ability_is_always_owned_and_in_no_inventory()
    {
        var ability = new Grenade { Name = "Grenade" };

        ability.Unlock();
        ability.Equip();

        Assert.True(ability.IsUnlock);
        Assert.True(ability.IsUnlockable);
        Assert.Null(ability.Inventory);
    }
}
