using System.Text.Json;
using System.Text.Json.Nodes;
using DunVortle.GamePlay;
using Platform;
using Tavik.AdvancedSystem;

namespace DunVortle
{
    /// <summary>Boots the game's data once per process when the lobby is first created: save, database, records, events.</summary>
    [StartOrder(-100)]
    public class LobbyInitializer : Component
    {
        private static bool isInited;

        /// <summary>The default-values record (JSON text) that seeds a new or unreadable save file.</summary>
        public string? defaultValue;

        /// <summary>The game-database record (JSON text).</summary>
        public string? inventory;

        // A fresh world stands for a fresh process.
        static LobbyInitializer() => Runtime.AfterReset += () => isInited = false;

        public static bool IsInited => isInited;

        public static void SetMoney(int value) => UserData.Money.SetValue(value);

        public static void SetGold(int value) => UserData.Gold.SetValue(value);

        public static void SetLevel(int lev) => UserData.Level.SetValue(lev);

        public static void ShowInventory()
        {
            ShowInventory(UserData.Vehicle, GameDB.GetVehicleList());
            ShowInventory(UserData.MiniMe, GameDB.GetMiniMeList());
            ShowInventory(UserData.Gun, GameDB.GetGunList());
            ShowInventory(UserData.Body, GameDB.GetBodyList());
            ShowInventory(UserData.Head, GameDB.GetHeadList());
        }

        public static void ShowInventory(PlayerInventory inventory, string[] items)
        {
            foreach (string id in items)
            {
                inventory.ShowItem(id);
            }
        }

        public static void UnlockInventory()
        {
            UnlockInventory(UserData.Vehicle, GameDB.GetVehicleList());
            UnlockInventory(UserData.MiniMe, GameDB.GetMiniMeList());
            UnlockInventory(UserData.Gun, GameDB.GetGunList());
            UnlockInventory(UserData.Body, GameDB.GetBodyList());
            UnlockInventory(UserData.Head, GameDB.GetHeadList());
        }

        public static void UnlockInventory(PlayerInventory inventory, string[] items)
        {
            foreach (string id in items)
            {
                inventory.UnlockItem(id);
            }
        }

        /// <summary>Every record reloads from the restored defaults, keeping its object, so listeners stay subscribed.</summary>
        public static void OnClearData() => UserData.Init();

        protected override void OnCreate()
        {
            if (isInited)
            {
                return;
            }

            DebugConsole.Register("set_money", "Set money value", SetMoney);
            DebugConsole.Register("set_gold", "Set gold value", SetGold);
            DebugConsole.Register("unlock_all", "Unlock all inventory", UnlockInventory);
            DebugConsole.Register("show_all", "Show all inventory", ShowInventory);
            DebugConsole.Register("set_level", "Set Current Level", SetLevel);

            _ = new FileSaveLoadHandler(ParseDefaults(defaultValue));
            SaveLoadManager.onClearData += OnClearData;
            GameDB.Init(inventory ?? "");
            UserData.Init();
            GamePlayEventInitializer.InitAllEventResovlers();
            isInited = true;
        }

        // A default-values text that is not one JSON object seeds an empty save rather than none.
        private static JsonObject ParseDefaults(string? text)
        {
            try
            {
                if (JsonNode.Parse(text ?? "") is JsonObject parsed)
                {
                    return parsed;
                }
            }
            catch (JsonException e)
            {
                Log.Error("The default values are not valid JSON: " + e.Message);
                return new JsonObject();
            }

            Log.Error("The default values are not a JSON object");
            return new JsonObject();
        }
    }
}
