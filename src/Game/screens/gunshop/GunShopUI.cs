using System.Collections;
using System.Text.Json.Nodes;
using DunVortle.GamePlay;
using Platform;
using Platform.Feedback;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace DunVortle.UI
{
    /// <summary>
    /// The lobby's gun shop: three discounted guns drawn from the game database, kept under "gun_shop" and drawn anew
    /// after a number of won levels or a clear of the saved data. The state is the process's; the panel shows it.
    /// </summary>
    public class GunShopUI : Component
    {
        public const string SaveKey = "gun_shop";
        public const string BadgePath = "Root/GunShop";
        public const int OfferCount = 3;

        public static GunShopData? data;
        public static string[] items = Array.Empty<string>();
        public static string[] defaultItems = Array.Empty<string>();
        public static int resetCountDown;
        public static bool inited;

        public List<GunShopUIItem> UIItems = new();

        // A fresh world stands for a fresh process.
        static GunShopUI() => Runtime.AfterReset += () =>
        {
            data = null;
            items = Array.Empty<string>();
            defaultItems = Array.Empty<string>();
            resetCountDown = 0;
            inited = false;
        };

        /// <summary>Sets the shop state up once per process: the stored selection, or a new one.</summary>
        public static void Init()
        {
            if (inited)
            {
                return;
            }

            SaveLoadManager.onClearData += ResetGunList;
            data = GameDB.GetGunShop();
            if (!TryLoad())
            {
                ResetGunList();
            }

            EC_LevelClear.RegisterListener(OnLevelClear);
            inited = true;
        }

        /// <summary>Draws a new selection and its fallbacks, restarts the countdown and saves.</summary>
        public static void ResetGunList()
        {
            GunShopData shop = data ??= GameDB.GetGunShop();
            RedDotNotification.System.Set(BadgePath, 1);
            defaultItems = Draw(shop.defaultGuns);
            resetCountDown = shop.resetGameCount;
            items = Draw(shop.gunIds);
            SaveData();
        }

        public static void SaveData()
        {
            var guns = new JsonArray();
            foreach (string id in items)
            {
                guns.Add(id);
            }

            SaveLoadManager.Save(SaveKey, new JsonObject { ["guns"] = guns, ["reset"] = resetCountDown });
        }

        protected override void OnCreate()
        {
            UIItems.Clear();
            GetComponentsInChildren(UIItems);
        }

        protected override void OnEnable()
        {
            // The shop button sets the state up; a panel opened without one must not show an empty shop.
            Init();
            StartRoutine(Open());
        }

        private IEnumerator Open()
        {
            string[] slots = items;
            int ready = 0;
            for (int i = 0; i < slots.Length; i++)
            {
                int slot = i;
                AssetManager.LoadAsset<PlayerGun>(
                    slots[i],
                    (_, _) => ready++,
                    () =>
                    {
                        if (slot < defaultItems.Length)
                        {
                            slots[slot] = defaultItems[slot];
                        }

                        ready++;
                    });
            }

            while (ready < slots.Length)
            {
                yield return null;
            }

            SaveData();
            float discount = data?.discount ?? 0f;
            for (int i = 0; i < items.Length && i < UIItems.Count; i++)
            {
                if (UIItems[i].IsAlive())
                {
                    UIItems[i].Setup(items[i], discount);
                }
            }
        }

        // The stored selection counts only with both fields and at least as many guns as a draw would give.
        private static bool TryLoad()
        {
            JsonObject? stored = SaveLoadManager.Load(SaveKey);
            if (JsonRead.Member(stored, "guns") is not JsonArray guns || !JsonRead.TryInt(JsonRead.Member(stored, "reset"), out int reset))
            {
                return false;
            }

            var ids = new List<string>(guns.Count);
            foreach (JsonNode? node in guns)
            {
                if (!JsonRead.TryString(node, out string id))
                {
                    return false;
                }

                ids.Add(id);
            }

            if (ids.Count < Math.Min(OfferCount, data!.gunIds.Count))
            {
                return false;
            }

            items = ids.Count > OfferCount ? ids.GetRange(0, OfferCount).ToArray() : ids.ToArray();
            resetCountDown = reset;
            defaultItems = Draw(data.defaultGuns);
            return true;
        }

        // A uniform shuffle of a copy, then its first three; a shorter list gives what there is.
        private static string[] Draw(List<string> source)
        {
            var copy = new List<string>(source);
            copy.Shuffle();
            return copy.GetRange(0, Math.Min(OfferCount, copy.Count)).ToArray();
        }

        private static void OnLevelClear(EC_LevelClear context)
        {
            resetCountDown--;
            if (resetCountDown <= 0)
            {
                ResetGunList();
            }

            SaveData();
        }
    }

    /// <summary>The lobby's gun-shop button: it sets the shop state up when it first starts.</summary>
    public class GunShopUIButton : Component
    {
        protected override void Start() => GunShopUI.Init();
    }

    /// <summary>An empty scene component kept for the scenes that hold it.</summary>
    public class DiscountGunData : Component
    {
    }

    /// <summary>An empty scene component kept for the scenes that hold it.</summary>
    public class DiscountGunUI : Component
    {
    }

    /// <summary>An empty scene component kept for the scenes that hold it.</summary>
    public class DiscountGunUIItem : Component
    {
    }
}
