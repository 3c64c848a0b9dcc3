using Platform;
using Platform.Rendering;
using Platform.UI;

namespace DunVortle;

/// <summary>
/// An item definition (head, body, gun, mini-me, vehicle, ability). Its name is the item id: lists, inventories
/// and shops refer to items by it, and the asset loader fetches the definition by it.
/// </summary>
public abstract class PlayerItemModel : DataAsset
{
    /// <summary>The item's picture in lists, shops and result screens.</summary>
    public Sprite? displayImage;

    /// <summary>Counts as discovered in the inventory without ever being shown.</summary>
    public bool autoShow;

    public int goldCost;
    public int moneyCost;

    /// <summary>Unlocked by watching a rewarded ad instead of paying; shops and boxes must not hold such items.</summary>
    public bool watchAds;

    public string id => Name;

    public virtual bool IsUnlock => Inventory?.IsItemUnlocked(id) ?? false;

    public virtual bool IsUnlockable => autoShow || (Inventory?.HasBeenShown(id) ?? false);

    /// <summary>Equips even a locked item: the check belongs to the screens.</summary>
    public virtual void Equip() => Inventory?.EquipItem(id);

    public virtual void Unlock() => Inventory?.UnlockItem(id);

    /// <summary>A designer hook of the game database's tools.</summary>
    public abstract void SetupItem();

    /// <summary>The inventory of the item's kind, or none.</summary>
    public abstract PlayerInventory? Inventory { get; }
}

/// <summary>An item definition with what it puts on the character.</summary>
public abstract class PlayerItemModel<T> : PlayerItemModel
{
    public T? item;

    public T? GetItem() => item;
}

/// <summary>A head or a body: a mesh, and the colour it is drawn in.</summary>
public abstract class PlayerOutfit : PlayerItemModel<PrimitiveMesh>
{
    /// <summary>Without one the slots use the tuning record's default.</summary>
    public Color? material;
}

public class PlayerHead : PlayerOutfit
{
    public override PlayerInventory? Inventory => UserData.Head;

    public override void SetupItem()
    {
    }
}

public class PlayerBody : PlayerOutfit
{
    public override PlayerInventory? Inventory => UserData.Body;

    public override void SetupItem()
    {
    }
}

/// <summary>A gun: its payload is the gun's template.</summary>
public class PlayerGun : PlayerItemModel<Template>
{
    /// <summary>The model shown in the inventory preview.</summary>
    public Template? previewObject;

    public bool hideInInventory;
    public bool isRewardGun;

    public override PlayerInventory? Inventory => UserData.Gun;

    public override void SetupItem()
    {
    }
}

/// <summary>A mini-me: its payload is the companion's template.</summary>
public class PlayerMiniMe : PlayerItemModel<Template>
{
    /// <summary>The model shown in the inventory preview.</summary>
    public Template? previewObj;

    public override PlayerInventory? Inventory => UserData.MiniMe;

    public override void SetupItem()
    {
    }
}

/// <summary>A vehicle: its payload is the run's vehicle template; the lobby character shows another model.</summary>
public class PlayerVehicle : PlayerItemModel<Template>
{
    public Template? previewObject;

    /// <summary>Put on the lobby character instead of the item.</summary>
    public Template? lobbyPreviewObject;

    public override PlayerInventory? Inventory => UserData.Vehicle;

    public override void SetupItem()
    {
    }
}
