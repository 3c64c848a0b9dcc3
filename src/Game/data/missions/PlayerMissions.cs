/*
 * Keeps the current missions in an ordered table by id, next to two plain values, and turns them
 * into JSON and back for the SaveData base. Only progress and claim are written per mission;
 * loading takes the rest from the pool's definition and puts those two on it. Storing a mission or
 * setting either value saves at once, while removing or clearing missions changes memory alone
 * until a later save.
 */
using System.Text.Json.Nodes;
using Tavik.AdvancedSystem;

namespace DunVortle;

public delegate void OnMissionProgressUpdate(string missionKey, int previousValue, int newValue);

/// <summary>The saved daily missions: progress and claim per mission id, replacements left today, the next reset.</summary>
public class PlayerMissions : SaveData
{
    public readonly OrderedDictionary<string, MissionData> missionsList = new(StringComparer.Ordinal);
    public int remainingMission;

    /// <summary>The next daily reset, UTC, as a saved date-time text.</summary>
    public string resetTime = SavedTime.Write(DateTime.MinValue);

    public PlayerMissions() => remainingMission = DefaultRemaining;

    /// <summary>Nothing raises it; screens may subscribe.</summary>
#pragma warning disable CS0067
    public event OnMissionProgressUpdate? onMissionStatusUpdate;
#pragma warning restore CS0067

    public override string Key => "missions";

    /// <summary>
    /// Without loaded constants this gives 5 - 3 = 2.
    /// </summary>
    private static int DefaultRemaining => (GameConstants.Instance?.DAILY_MISSION_COUNT ?? 5) - 3;

    public void SaveMissionProgress(string key, MissionData data)
    {
        if (key == null || data == null)
        {
            return;
        }

        // The table holds the caller's own object, so later changes to it show in the getters at
        // once but reach the store only with the next save.
        missionsList[key] = data;
        Save();
    }

    public int GetMissionProgress(string key) => key != null && missionsList.TryGetValue(key, out MissionData? m) ? m.CurrentProgress : 0;

    public bool GetMissionClaimedStatus(string key) => key != null && missionsList.TryGetValue(key, out MissionData? m) && m.claimed;

    /// <summary>
    /// A new list, so a caller may remove missions while looping over it.
    /// </summary>
    public List<string> GetCurrentMissions() => new(missionsList.Keys);

    /// <summary>
    /// Being in the table is enough: a claimed mission still counts until it is removed.
    /// </summary>
    public bool IsInProgress(string key) => key != null && missionsList.ContainsKey(key);

    public void RemoveInProgressMission(string key)
    {
        if (key != null)
        {
            missionsList.Remove(key);
        }
    }

    public void ClearInProgressMission() => missionsList.Clear();

    public void SetRemainingMission(int value)
    {
        remainingMission = value;
        Save();
    }

    public void SetResetTime(string value)
    {
        resetTime = value ?? "";
        Save();
    }

    /// <summary>The next reset as a time; a text that can't be read counts as long past.</summary>
    public DateTime ResetTimeUtc => SavedTime.ReadOrPast(resetTime);

    public override JsonObject Serialized()
    {
        var list = new JsonObject();
        foreach (KeyValuePair<string, MissionData> pair in missionsList)
        {
            list[pair.Key] = new JsonObject { ["progress"] = pair.Value.CurrentProgress, ["claimed"] = pair.Value.claimed };
        }

        return new JsonObject { ["list"] = list, ["remaining"] = remainingMission, ["reset_time"] = resetTime ?? "" };
    }

    /// <summary>Ids the pool does not know are dropped; a missing "remaining" or "reset_time" takes its default.</summary>
    public override void DeSerialized(JsonObject data)
    {
        if (JsonRead.Member(data, "list") is JsonObject list)
        {
            foreach (KeyValuePair<string, JsonNode?> member in list)
            {
                // The pool hands out a clone, so the saved progress never lands on the shared
                // definition. The pool must be loaded by now, or every id is dropped.
                MissionData? mission = MissionPool.GetMission(member.Key);
                if (mission == null)
                {
                    continue;
                }

                // An entry that is not an object becomes null and reads as progress 0, unclaimed;
                // the mission itself stays.
                var entry = member.Value as JsonObject;
                JsonRead.TryInt(JsonRead.Member(entry, "progress"), out int progress);
                JsonRead.TryBool(JsonRead.Member(entry, "claimed"), out bool claimed);
                mission.SetProgress(progress);
                mission.SetClaimed(claimed);
                missionsList[member.Key] = mission;
            }
        }

        // Success of the read decides, not the number: a saved 0 stays 0.
        remainingMission = JsonRead.TryInt(JsonRead.Member(data, "remaining"), out int remaining) ? remaining : DefaultRemaining;
        resetTime = JsonRead.TryString(JsonRead.Member(data, "reset_time"), out string text) && text.Length > 0
            ? text
            : SavedTime.Write(DateTime.MinValue);
    }

    /// <summary>Back to what the store holds, in this same object.</summary>
    internal void Reload()
    {
        // DeSerialized only adds or overwrites entries, so without this clearing, missions absent
        // from the store would survive the reload.
        missionsList.Clear();
        remainingMission = DefaultRemaining;
        resetTime = SavedTime.Write(DateTime.MinValue);
        Load();
    }
}
