using System.Globalization;
using Platform;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>The content of one reward box: an amount of a currency or an item.</summary>
    public abstract class RewardBox
    {
        /// <summary>Set on the box the player opened for free.</summary>
        public bool isFree;

        /// <summary>A text naming the content.</summary>
        public abstract override string ToString();

        /// <summary>Grants the content.</summary>
        public abstract void Reward();

        /// <summary>Marks an item as discovered; nothing for a currency.</summary>
        public virtual void Show()
        {
        }

        /// <summary>The text shown for the content.</summary>
        public abstract string DisplayValue { get; }

        /// <summary>The content can be displayed.</summary>
        public virtual bool isReady => true;

        /// <summary>Loading the content failed.</summary>
        public virtual bool isError => false;
    }

    /// <summary>An amount of money.</summary>
    public class MoneyRewardBox : RewardBox
    {
        public int value;

        public MoneyRewardBox(int value) => this.value = value;

        public override string DisplayValue => value.ToString(CultureInfo.InvariantCulture);

        public override void Reward() => UserData.Money.GainValue(value);

        public override string ToString() => "Money " + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An amount of gold.</summary>
    public class GoldRewardBox : RewardBox
    {
        public int value;

        public GoldRewardBox(int value) => this.value = value;

        public override string DisplayValue => value.ToString(CultureInfo.InvariantCulture);

        public override void Reward() => UserData.Gold.GainValue(value);

        public override string ToString() => "Gold " + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An item, unlocked and equipped when granted; its definition starts loading when the box is made.</summary>
    public class PlayerItemRewardBox : RewardBox
    {
        public string item;
        public PlayerItemModel? itemModel;
        public bool _ready;
        public bool _error;

        public PlayerItemRewardBox(string item)
        {
            this.item = item ?? "";
            AssetManager.LoadAsset<PlayerItemModel>(this.item, OnLoaded, OnFailed);
        }

        public override bool isReady => _ready;

        public override bool isError => _error;

        public override string DisplayValue => item;

        /// <summary>The inventory of the item's kind, read from the id in lower case: head, then body, then gun.</summary>
        public PlayerInventory? Inventory => InventoryOf(item);

        public static PlayerInventory? InventoryOf(string? id)
        {
            string lower = (id ?? "").ToLowerInvariant();
            if (lower.Contains("head", StringComparison.Ordinal))
            {
                return UserData.Head;
            }

            if (lower.Contains("body", StringComparison.Ordinal))
            {
                return UserData.Body;
            }

            return lower.Contains("gun", StringComparison.Ordinal) ? UserData.Gun : null;
        }

        public override void Reward()
        {
            PlayerInventory? inventory = Inventory;
            if (inventory == null)
            {
                Log.Warning("No inventory holds " + item);
                return;
            }

            inventory.UnlockItem(item);
            inventory.EquipItem(item);
        }

        public override void Show() => Inventory?.ShowItem(item);

        public override string ToString() => "Item " + item;

        private void OnLoaded(string key, PlayerItemModel model)
        {
            itemModel = model;
            _ready = true;
        }

        private void OnFailed()
        {
            _error = true;
            _ready = true;
        }
    }
}
