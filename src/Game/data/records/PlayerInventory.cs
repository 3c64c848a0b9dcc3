using System.Globalization;
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace DunVortle;

public enum ItemStatus
{
    Hidden = 0,
    Show = 1,
    Unlock = 2,
}

public delegate void OnItemUnlock(string itemKey);

public delegate void OnItemEquip(string itemKey);

public delegate void OnItemShow(string itemKey);

public delegate void OnInventoryReload();

/// <summary>
/// The saved record of one item kind: a status per item id (absent counts as hidden) and the equipped id.
/// Showing and unlocking light the kind's badge; every change saves at once.
/// </summary>
public class PlayerInventory : SaveData
{
    private readonly string _key;
    public string notiValue;
    public readonly OrderedDictionary<string, int> itemStatus = new(StringComparer.Ordinal);
    public string usingItem;

    // What a reload falls back to when the store holds nothing for this kind.
    private string defaultItem;

    public PlayerInventory(string key, string defaultValue, string notiValue)
    {
        _key = key;
        defaultItem = defaultValue ?? "";
        usingItem = defaultItem;
        this.notiValue = notiValue ?? "";
    }

    public event OnItemUnlock? onItemUnlock;

    public event OnItemEquip? onItemEquip;

    public event OnItemShow? onItemShow;

    /// <summary>Raised after the saved data was cleared and reloaded; the only way a status can go down.</summary>
    public event OnInventoryReload? onReload;

    public override string Key => _key;

    public string DefaultItem => defaultItem;

    public bool IsItemUnlocked(string key) => Status(key) == ItemStatus.Unlock;

    [Obsolete("Item definitions answer visibility through IsUnlockable.")]
    public bool IsItemShow(string key) => HasBeenShown(key);

    public ItemStatus Status(string key) =>
        key != null && itemStatus.TryGetValue(key, out int status) ? (ItemStatus)status : ItemStatus.Hidden;

    public string GetEquipedItem() => usingItem;

    /// <summary>Equips without checking the item is unlocked: that check belongs to the screens.</summary>
    public void EquipItem(string key)
    {
        usingItem = key ?? "";
        Raise(onItemEquip, usingItem);
        Save();
    }

    public void ShowItem(string key)
    {
        if (key == null)
        {
            return;
        }

        Track("show_item", key);
        if (Status(key) > ItemStatus.Hidden)
        {
            return;
        }

        RedDotNotification.System.Set(notiValue, 1);
        itemStatus[key] = (int)ItemStatus.Show;
        Raise(onItemShow, key);
        Save();
    }

    /// <summary>Unlocks from any status; repeating it logs, announces, lights the badge and saves again.</summary>
    public void UnlockItem(string key)
    {
        if (key == null)
        {
            return;
        }

        Track("unlock_item", key);

        // Listeners still see the old status.
        Raise(onItemUnlock, key);
        RedDotNotification.System.Set(notiValue, 1);
        itemStatus[key] = (int)ItemStatus.Unlock;
        Save();
    }

    public override JsonObject Serialized()
    {
        var items = new JsonObject();
        foreach (KeyValuePair<string, int> pair in itemStatus)
        {
            items[pair.Key] = pair.Value;
        }

        return new JsonObject { ["items"] = items, ["using"] = usingItem ?? "" };
    }

    /// <summary>Copies every integer member of "items" into the status table, then takes "using".</summary>
    public override void DeSerialized(JsonObject data)
    {
        if (JsonRead.Member(data, "items") is JsonObject items)
        {
            foreach (KeyValuePair<string, JsonNode?> member in items)
            {
                if (JsonRead.TryInt(member.Value, out int status))
                {
                    itemStatus[member.Key] = status;
                }
            }
        }

        if (JsonRead.TryString(JsonRead.Member(data, "using"), out string equipped))
        {
            usingItem = equipped;
        }
    }

    internal bool HasBeenShown(string key) => Status(key) > ItemStatus.Hidden;

    internal void SetDefaultItem(string item)
    {
        defaultItem = item ?? "";
    }

    /// <summary>What a reload replaced, for announcing the changes once every record is loaded.</summary>
    internal readonly struct Snapshot
    {
        public Snapshot(Dictionary<string, int> statuses, string equipped)
        {
            Statuses = statuses;
            Equipped = equipped;
        }

        public Dictionary<string, int> Statuses { get; }

        public string Equipped { get; }
    }

    /// <summary>Back to what the store holds, the built-in state for a missing key.</summary>
    internal Snapshot ReloadQuietly()
    {
        var before = new Dictionary<string, int>(itemStatus.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, int> pair in itemStatus)
        {
            before[pair.Key] = pair.Value;
        }

        var snapshot = new Snapshot(before, usingItem);
        itemStatus.Clear();
        usingItem = defaultItem;
        Load();
        return snapshot;
    }

    /// <summary>
    /// Announces what a reload changed, so the screens and slots that listen to this record follow it without
    /// subscribing again: items now shown or unlocked by their events, a new equipped item by the equip event, and
    /// everything else (statuses that went down) by <see cref="onReload"/>.
    /// </summary>
    internal void AnnounceReload(Snapshot before)
    {
        foreach (KeyValuePair<string, int> pair in itemStatus)
        {
            before.Statuses.TryGetValue(pair.Key, out int old);
            if (old == pair.Value)
            {
                continue;
            }

            if (pair.Value == (int)ItemStatus.Show)
            {
                Raise(onItemShow, pair.Key);
            }
            else if (pair.Value == (int)ItemStatus.Unlock)
            {
                Raise(onItemUnlock, pair.Key);
            }
        }

        if (usingItem != before.Equipped)
        {
            Raise(onItemEquip, usingItem);
        }

        try
        {
            onReload?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Raise(OnItemUnlock? listeners, string key)
    {
        try
        {
            listeners?.Invoke(key);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Raise(OnItemEquip? listeners, string key)
    {
        try
        {
            listeners?.Invoke(key);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Raise(OnItemShow? listeners, string key)
    {
        try
        {
            listeners?.Invoke(key);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Track(string eventName, string item)
    {
        var parameters = new Dictionary<string, string>(2)
        {
            ["item"] = item,
            ["level"] = UserData.Level.Value.ToString(CultureInfo.InvariantCulture),
        };
        TrackingManager.Log(eventName, parameters);
    }
}
