using Norva.Core.Virtulist;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>The item kinds of the inventory screen's tabs.</summary>
    public enum InventoryType
    {
        Gun = 0,
        Head = 1,
        Body = 2,
        Ability = 3,
        MiniMe = 4,
        Vehicle = 5,
    }

    /// <summary>One entry of an inventory grid: the id of the item it shows.</summary>
    public class InventoryItemModel : IScrollViewItemModel
    {
        public string id;

        public InventoryItemModel(string id) => this.id = id;

        /// <summary>Loads the item's definition and hands the callbacks on.</summary>
        public void Preview(OnLoadAssetSuccessDelegate<PlayerItemModel>? onSuccess, Action? onFail) =>
            AssetManager.LoadAsset(id, onSuccess, onFail);
    }

    /// <summary>The grid of one item kind, in the game database's order, read once per grid.</summary>
    public class InventoryGrid : BaseGrid<InventoryItemModel>
    {
        public InventoryType inventoryType;
        public List<InventoryItemModel> list = new();

        public static List<InventoryItemModel> GetModels(string[] items)
        {
            var models = new List<InventoryItemModel>(items?.Length ?? 0);
            if (items != null)
            {
                foreach (string id in items)
                {
                    models.Add(new InventoryItemModel(id));
                }
            }

            return models;
        }

        public static string[] ItemIds(InventoryType type) => type switch
        {
            InventoryType.Gun => GameDB.GetGunList(),
            InventoryType.Head => GameDB.GetHeadList(),
            InventoryType.Body => GameDB.GetBodyList(),
            InventoryType.Ability => GameDB.GetAbilityList(),
            InventoryType.MiniMe => GameDB.GetMiniMeList(),
            InventoryType.Vehicle => GameDB.GetVehicleList(),
            _ => Array.Empty<string>(),
        };

        protected override void OnEnable()
        {
            if (list.Count == 0)
            {
                list = GetModels(ItemIds(inventoryType));
            }

            SetItems(list);
        }
    }
}
