using Content.Autoplay;
using System.Globalization;
using System.Text.Json.Nodes;
using Content.Menus;
using DunVortle;
using DunVortle.Game;
using DunVortle.Missions;
using DunVortle.UI;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Services;
using Platform.UI;
using static Content.Autoplay.ScriptedPlayer;

namespace Content.Tests.EndToEnd;

/// <summary>
/// The whole loop of the game from the intro, played through the screens' buttons by the scripted player: runs until
/// the reward box opens, a mission claimed, a gun bought and equipped, the daily gift's ad, the language, and the
/// saved data cleared; after each step the records, the save file and the screen agree.
/// </summary>
public sealed class LobbyLoopTests : EndToEndWorld
{
    [Fact]
    public void From_the_intro_through_five_runs_the_reward_box_a_mission_the_shop_the_gift_the_language_and_a_clear_the_screens_records_and_save_agree()
    {
        // The intro leads into the lobby, where the story shows before the first run and rides on into it.
        Player.PlaysFromLobby = true;
        Player.ThenDo = AfterRun.Next;
        int moneyBeforeBox = 0;
        int goldBeforeBox = 0;
        bool boxOpened = false;
        Player.RunFinished += _ =>
        {
            if (Objects.FindAll<RewardBoxUI>().Any(b => b.SceneObject.ActiveInHierarchy))
            {
                // The box filled on this win: he opens it, then goes back to the lobby and stays there.
                moneyBeforeBox = UserData.Money.Value;
                goldBeforeBox = UserData.Gold.Value;
                boxOpened = true;
                Player.ThenDo = AfterRun.Lobby;
                Player.PlaysFromLobby = false;
            }
        };

        Assert.True(Scenes.Load(GameContent.StartScene));

        Assert.True(PlayUntil(() => boxOpened && Scenes.ActiveScene.Name == LobbySceneBuilder.Name, 900f), Player.RunsFinished + " runs, in " + Scenes.ActiveScene.Name);
        Play(2f);
        Assert.Equal(Player.RunsFinished, UserData.Level.Value);
        Assert.Equal(0, UserData.BoxPercentage.Value);

        // The free box paid what it showed.
        RewardGot box = OpenedBox;
        Assert.Equal(moneyBeforeBox + box.Money, UserData.Money.Value);
        Assert.Equal(goldBeforeBox + box.Gold, UserData.Gold.Value);
        Agree();

        ClaimAFinishedMission();
        BuyAndEquipAGun();
        WatchTheDailyGiftsAd();
        ChangeTheLanguage();
        ClearTheSavedDataAfterTheConfirmation();
        AssertNoProblems();
    }

    private RewardBoxUIItem? openedBox;


    public LobbyLoopTests() => Player.TapMade += target => openedBox ??= target.GetComponent<RewardBoxUIItem>();

    // What the free reward box held: its content is drawn at the tap, and it stays on the box's item.
    private RewardGot OpenedBox => openedBox?.currentItem switch
    {
        MoneyRewardBox m => new RewardGot(m.value, 0),
        GoldRewardBox g => new RewardGot(0, g.value),
        _ => default,
    };

    private readonly record struct RewardGot(int Money, int Gold);

    private void ClaimAFinishedMission()
    {
        Tap("MissionsEntry");
        List<MissionItemDisplay> lines = Objects.FindAll<MissionItemDisplay>().Where(l => l.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, lines.Count);
        MissionItemDisplay done = lines.First(l => l.completeButton!.SceneObject.ActiveInHierarchy);
        MissionData mission = done.currentData!;
        Assert.True(mission.isCompleted);
        int money = UserData.Money.Value;
        int gold = UserData.Gold.Value;
        int remaining = ReadSaveFile()["missions"]!["remaining"]!.GetValue<int>();
        int completed = UserData.CompletedMission.Value;

        // Paid, and replaced by a new mission while the day's allowance lasts.
        Tap(done.completeButton!.SceneObject);
        Assert.Equal(money + mission.money!.value, UserData.Money.Value);
        Assert.Equal(gold + mission.gold!.value, UserData.Gold.Value);
        Assert.True(mission.claimed);
        Assert.Equal(completed + 1, UserData.CompletedMission.Value);
        List<MissionItemDisplay> shown = Objects.FindAll<MissionItemDisplay>().Where(l => l.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, shown.Count);
        Assert.DoesNotContain(shown, l => l.currentData?.Id == mission.Id);
        JsonObject saved = ReadSaveFile()["missions"]!.AsObject();
        Assert.Equal(remaining - 1, saved["remaining"]!.GetValue<int>());
        Assert.Equal(
            shown.Select(l => l.currentData!.Id).OrderBy(id => id, StringComparer.Ordinal),
            saved["list"]!.AsObject().Select(p => p.Key).OrderBy(id => id, StringComparer.Ordinal));
        foreach (MissionItemDisplay line in shown)
        {
            Assert.Equal(line.currentData!.CurrentProgress, saved["list"]![line.currentData.Id]!["progress"]!.GetValue<int>());
        }

        Agree();
        ClosePanel("MissionsPanel");
    }

    private void BuyAndEquipAGun()
    {
        // Funds from the game's own console, as a tester gives them.
        DebugConsole.Run("set_money 5000");
        DebugConsole.Run("set_gold 500");
        Play(0.5f);
        Agree();

        Tap("GunShopEntry");
        GunShopUIItem offer = Objects.FindAll<GunShopUIItem>().First(o => o.SceneObject.ActiveInHierarchy && !UserData.Gun.IsItemUnlocked(o.itemKey));
        string gun = offer.itemKey;
        IntValue balance = offer.priceTag!.currencyType == CurrencyType.Gold ? UserData.Gold : UserData.Money;
        int before = balance.Value;
        Tap(offer.priceTag!.SceneObject);
        Assert.True(UserData.Gun.IsItemUnlocked(gun));
        Assert.True(balance.Value < before);
        Assert.True(offer.disableLayer!.ActiveInHierarchy);
        Assert.True(Items(ReadSaveFile(), "gun").ContainsKey(gun));
        Agree();
        ClosePanel("GunShopPanel");

        // In the inventory the bought gun's cell puts it in the character's hands.
        Tap("InventoryEntry");
        InventoryItemViewHolder cell = Objects.FindAll<InventoryItemViewHolder>()
            .First(c => c.SceneObject.ActiveInHierarchy && c.model?.id == gun);
        Tap(cell.SceneObject);
        Play(0.5f);
        Assert.Equal(gun, UserData.Gun.GetEquipedItem());
        Assert.Equal(gun, ReadSaveFile()["gun"]!["using"]!.GetValue<string>());
        Assert.Equal(gun, Objects.FindFirstInActiveScene<PlayerGunSlot>()!.current!.Name.Replace("(Clone)", "").Trim());

        // The inventory covers the counters; back in the lobby they agree, and the character still holds the gun.
        ClosePanel("InventoryPanel");
        Assert.Equal(gun, Objects.FindFirstInActiveScene<PlayerGunSlot>()!.current!.Name.Replace("(Clone)", "").Trim());
        Agree();
    }

    private void WatchTheDailyGiftsAd()
    {
        int gold = UserData.Gold.Value;
        int money = UserData.Money.Value;
        LobbyAdsRewardResolver gift = Objects.FindFirstInActiveScene<LobbyAdsRewardResolver>()!;
        Assert.Equal("Gifts today: 3/3", gift.remainingAdsText!.Text);
        Tap("DailyGiftEntry");
        Assert.True(PlayUntil(() => Objects.FindByName("AdPanel") != null, 3f), "no ad showed");

        // He watches it to its end and closes it.
        Assert.True(PlayUntil(() => Objects.FindByName("AdPanel") == null, AdNetwork.ShowSeconds + 3f), "the ad stayed");
        Play(1.5f);

        Assert.Null(Objects.FindByName("AdPanel"));
        Assert.True(UserData.Gold.Value > gold);
        Assert.True(UserData.Money.Value > money);
        Assert.Equal("Gifts today: 2/3", gift.remainingAdsText!.Text);
        Assert.Equal(2, ReadSaveFile()["daily_ads"]!["remaining"]!.GetValue<int>());
        Agree();
    }

    private void ChangeTheLanguage()
    {
        Tap("SettingsButton");
        Text missions = LabelOf("MissionsEntry");
        string english = missions.Text;
        Assert.Equal("en", Localization.GetCurrentLanguage());

        Tap(Named("Increase", "Chooser"));
        Assert.Equal("es", Localization.GetCurrentLanguage());
        Assert.Equal("es", Prefs.GetString(Localization.languagePref, ""));
        Assert.NotEqual(english, missions.Text);
        Assert.Equal(Localization.GetContentOfKey("es", "key_missions", false), missions.Text);
        Assert.Equal(Localization.GetContentOfKey("en", "key_missions", false), english);
        Agree();
    }

    private void ClearTheSavedDataAfterTheConfirmation()
    {
        int money = UserData.Money.Value;
        Tap("ClearData");
        Play(0.5f);
        TwoButtonPopup confirm = Objects.FindFirst<TwoButtonPopup>(includeInactive: true)!;
        Assert.True(confirm.SceneObject.ActiveInHierarchy);

        // Cancel keeps everything.
        Tap(confirm.SceneObject.Transform.Find("Window/Cancel")!.SceneObject);
        Play(0.5f);
        Assert.Equal(money, UserData.Money.Value);
        Agree();

        Tap("ClearData");
        Play(0.5f);
        Tap(Objects.FindFirst<TwoButtonPopup>(includeInactive: true)!.SceneObject.Transform.Find("Window/Confirm")!.SceneObject);
        Play(3f);
        Assert.Equal(LobbySceneBuilder.Name, Scenes.ActiveScene.Name);
        Assert.Equal(0, UserData.Money.Value);
        Assert.Equal(0, UserData.Gold.Value);
        Assert.Equal(0, UserData.Level.Value);
        Assert.Equal(0, UserData.BoxPercentage.Value);
        Assert.Equal("Gun_1", UserData.Gun.GetEquipedItem());
        Assert.Equal("Gun_1", ReadSaveFile()["gun"]!["using"]!.GetValue<string>());
        Agree();
    }

    /// <summary>Money, gold, level and reward box: the records, the save file and the lobby's counters say the same.</summary>
    private void Agree()
    {
        Play(1f);
        JsonObject save = ReadSaveFile();
        Assert.Equal(UserData.Money.Value, save["money"]!["value"]!.GetValue<int>());
        Assert.Equal(UserData.Gold.Value, save["gold"]!["value"]!.GetValue<int>());
        Assert.Equal(UserData.Level.Value, save["level"]!["value"]!.GetValue<int>());
        Assert.Equal(UserData.BoxPercentage.Value, save["box_percentage"]!["value"]!.GetValue<int>());
        LobbyFigures shown = ReadLobby();
        Assert.Equal(UserData.Money.Value.ToString(CultureInfo.InvariantCulture), shown.Money);
        Assert.Equal(UserData.Gold.Value.ToString(CultureInfo.InvariantCulture), shown.Gold);
        Assert.Equal(PlayerLevelDisplay.Prefix + (UserData.Level.Value + 1).ToString(CultureInfo.InvariantCulture), shown.Level);
        Assert.Equal(UserData.BoxPercentage.Value.ToString(CultureInfo.InvariantCulture) + "%", shown.Box);
    }

    // What a finger on the middle of the target meets first.
    private static string TopAt(SceneObject target)
    {
        Span<System.Numerics.Vector3> k = stackalloc System.Numerics.Vector3[4];
        UIRect? rect = target.GetComponent<UIRect>();
        Canvas? canvas = target.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null)
        {
            return "no rectangle or canvas: rect " + (rect != null) + ", shown " + target.ActiveInHierarchy;
        }

        rect.GetWorldCorners(k);
        System.Numerics.Vector2 at = canvas.WorldToScreenPoint((k[0] + k[2]) * 0.5f);
        var hits = new List<RaycastResult>();
        EventSystem.Current?.RaycastAll(at, hits);
        var names = new List<string>();
        for (Transform? t = hits.Count > 0 ? hits[0].GameObject!.Transform : null; t != null; t = t.Parent)
        {
            names.Add(t.Name);
        }

        return names.Count == 0 ? "nothing" : string.Join(" < ", names);
    }

    private void AssertNoProblems()
    {
        foreach (LogCapture.Entry entry in Logs.Entries)
        {
            Assert.False(entry.Type is LogType.Error or LogType.Exception or LogType.Assert, entry.Type + ": " + entry.Text);
        }
    }

    private static Dictionary<string, JsonNode?> Items(JsonObject save, string key) =>
        save[key]!["items"]!.AsObject().ToDictionary(p => p.Key, p => p.Value);

    /// <summary>A tap by the player's finger on <paramref name="target"/>, and the moment after it.</summary>
    private void Tap(SceneObject target)
    {
        Player.TapOn(target);
        Assert.True(PlayUntil(() => Player.PendingTap == null && !Player.Held, 3f), "could not tap " + target.Name + " under " + TopAt(target));
        Play(0.6f);
    }

    private void Tap(string name) => Tap(Named(name, null));

    private void ClosePanel(string panel) => Tap(Named("Close", panel));

    private static Text LabelOf(string entry) => Named(entry, null).GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == "Name");

    /// <summary>The object of that name (shown or not), under an object named <paramref name="under"/> when given.</summary>
    private static SceneObject Named(string name, string? under) =>
        Objects.FindAll<UIRect>(includeInactive: true).First(r => r.Name == name && (under == null || Under(r.Transform, under))).SceneObject;

    private static bool Under(Transform t, string name)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (p.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
