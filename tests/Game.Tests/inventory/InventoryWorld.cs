/*
 * Gives inventory tests a common starting state and builders for hand-made widgets. The
 * constructor fills static state (screen, save, game database, user data) before a test body runs.
 * The static helpers then build object trees and assign component fields directly, with no prefab
 * involved. Cell and UnlockWidget are the larger builders and rest on the small ones, while Offer
 * registers an item model so that it can be loaded by its id.
 */
using DunVortle;
using DunVortle.UI;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Game.Tests.Inventory;

/// <summary>A fresh data world with the shipped records and game database, and small inventory widgets built in code.</summary>
public abstract class InventoryWorld : DataWorld
{
    protected const float Dt = 1f / 60f;

    protected InventoryWorld()
    {
        // The save and the database are installed before UserData.Init, so whatever it reads from
        // them is already there; keep it last.
        Screen.SetSize(1080, 1920);
        LoadConstants();
        InstallSave(GameTextAssets.DefaultValues);
        GameDB.Init(GameTextAssets.GameDatabase);
        UserData.Init();
    }

    protected static T Offer<T>(T item, int loadFrames = -1)
        where T : PlayerItemModel
    {
        // The item's own id becomes its load key, so the id must be set before the call.
        Addressables.Register(item.id, item, loadFrames);
        return item;
    }

    protected static Sprite Picture(string name) => Sprite.Create(new Texture2D(4, 4), name: name);

    protected static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    protected static RichText Label(string name, SceneObject parent) =>
        UIRect.Create(name, parent.Transform).SceneObject.AddComponent<RichText>();

    protected static PriceTag Tag(SceneObject parent)
    {
        SceneObject o = UIRect.Create("Price", parent.Transform).SceneObject;
        PriceTag tag = o.AddComponent<PriceTag>();
        tag.goldIcon = Child("GoldIcon", o);
        tag.moneyIcon = Child("MoneyIcon", o);
        tag.priceText.Pyxo_Text = Label("Amount", o);
        return tag;
    }

    /// <summary>The unlock widget beside a preview, with its price part and ad offer.</summary>
    protected static InventoryPriceTag UnlockWidget(SceneObject parent)
    {
        SceneObject o = Child("Unlock", parent);
        InventoryPriceTag widget = o.AddComponent<InventoryPriceTag>();
        // Both icons and the amount hang under the currency object, so switching that one object
        // hides the whole price. The ads trigger is its sibling and is unaffected.
        widget.currencyObject = Child("Price", o);
        widget.goldIcon = Child("GoldIcon", widget.currencyObject);
        widget.moneyIcon = Child("MoneyIcon", widget.currencyObject);
        widget.priceText.Pyxo_Text = Label("Amount", widget.currencyObject);
        widget.rewardAds = Child("Ads", o).AddComponent<RewardAdsTrigger>();
        return widget;
    }

    /// <summary>A cell of <paramref name="type"/> with every layer, on a canvas of its own.</summary>
    protected static InventoryItemViewHolder Cell(InventoryType type, InventoryItemPreview? previewer = null, SceneObject? parent = null)
    {
        // Without a parent the cell's object is the canvas root itself; with one it is a child
        // rectangle, so several cells can share a canvas.
        SceneObject o = parent == null ? CanvasRoot() : UIRect.Create("Cell", parent.Transform).SceneObject;
        InventoryItemViewHolder cell = o.AddComponent<InventoryItemViewHolder>();
        cell.itemType = type;
        cell.previewer = previewer;
        cell.loadingImage = Picture("Loading");
        cell.image = UIRect.Create("Image", o.Transform).SceneObject.AddComponent<Image>();
        cell.hiddenLayer = Child("Hidden", o);
        cell.lockLayer = Child("Lock", o);
        cell.previewLayer = Child("Previewed", o);
        cell.priceTag = Tag(o);
        cell.watchAdsButton = Child("WatchAds", o);
        return cell;
    }

    /// <summary>
    /// ActiveSelf reads the tag's own switch, so a hidden parent does not make this false.
    /// </summary>
    protected static bool PriceShown(InventoryItemViewHolder cell) => cell.priceTag!.SceneObject.ActiveSelf;
}
