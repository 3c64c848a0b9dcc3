/*
 * Covers the lobby gift that pays gold and money for a watched ad, three times between resets at
 * 03:00 universal time. The clock is set to 02:00 so that the next reset lies one hour ahead. A
 * test may write an earlier state with Store, then builds the resolver with Gift, which reads that
 * state and decides on a refill as it starts. Saved reads the result back from the save file, so
 * the checks cover what was written as well as what is in memory.
 */
using System.Text.Json.Nodes;
using DunVortle;
using DunVortle.UI;
using Game.Tests.Popups;
using Platform;
using Platform.Services;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Game.Tests.Lobby;

public sealed class DailyGiftTests : DataWorld
{
    /// <summary>
    /// The texts the widget looks up: key_31 is the prefix of "Gifts 3/3", and key_more_ads is the
    /// notice shown when no gift is left.
    /// </summary>
    private const string Table = "key,en\nbtn_ok,OK\ngeneric_error,Oops\nkey_31,Gifts\nkey_more_ads,Come back tomorrow\n";
    private const float Dt = 1f / 60f;
    private static readonly DateTime Morning = new(2026, 3, 10, 2, 0, 0, DateTimeKind.Utc);

    private readonly PopupScene popups;
    /// <summary>
    /// Collects one "ad" entry for each ad request, so an empty list proves that no ad was asked
    /// for.
    /// </summary>
    private readonly List<string> heard = new();

    public DailyGiftTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
        Clock.SetUtcNow(Morning);
        popups = new PopupScene();
        Localization.SetLanguageFile(new TextAsset("lang", Table));
        // Short, known ad timings: loading takes 0.5 s and an ad lasts 2 s. The time steps in
        // WatchAds and in the tests are chosen to pass these limits.
        ServiceSettings.Set(ServiceSettings.AdInitDelay, 0f);
        ServiceSettings.Set(ServiceSettings.AdLoadDelay, 0.5f);
        ServiceSettings.Set(ServiceSettings.AdSeconds, 2f);
    }

    private static CurrencyReward Coins(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        CurrencyReward coins = o.AddComponent<CurrencyReward>();
        coins.rndObjectCount = (2, 3);
        coins.objProtoform = new Template("Coin", () => new SceneObject("Coin"));
        return coins;
    }

    private LobbyAdsRewardResolver Gift()
    {
        UIRect root = UIRect.Create("DailyGift");
        // Wired while inactive, so the resolver starts with its label, trigger and rewards set.
        // State from Store and the clock must be in place before this method is called.
        root.SceneObject.SetActive(false);
        LobbyAdsRewardResolver gift = root.SceneObject.AddComponent<LobbyAdsRewardResolver>();
        gift.remainingAdsText = UIRect.Create("Count", root.Transform).SceneObject.AddComponent<RichText>();
        gift.rewardTrigger = new SceneObject("Ads").AddComponent<RewardAdsTrigger>();
        gift.rewardTrigger.Transform.SetParent(root.Transform, false);
        gift.rewardTrigger.onRequest.AddListener(() => heard.Add("ad"));
        gift.goldReward = Coins("GoldCoins", root.Transform);
        gift.moneyReward = Coins("MoneyCoins", root.Transform);
        root.SceneObject.SetActive(true);
        Runtime.Frame(Dt);
        return gift;
    }

    private JsonObject Saved() => ReadSaveFile()[LobbyAdsRewardResolver.KEY_SAVE]!.AsObject();

    /// <summary>
    /// Writes the saved state a resolver will find. Plain JSON nodes are taken so that a test can
    /// also store a wrong type or null as the reset time.
    /// </summary>
    private static void Store(JsonNode remaining, JsonNode? reset)
    {
        var data = new JsonObject { ["remaining"] = remaining, ["reset_time"] = reset };
        SaveLoadManager.Save(LobbyAdsRewardResolver.KEY_SAVE, data);
    }

    private static void WatchAds()
    {
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        // Passes the 0.5 s load time, so an ad is ready when the gift asks for one.
        Runtime.Advance(0.6f, Dt);
    }

    [Fact]
    public void A_first_start_fills_the_count_and_sets_the_next_reset_at_03_00_universal_time()
    {
        LobbyAdsRewardResolver gift = Gift();

        Assert.Equal(3, gift.todayRemaining);
        Assert.Equal("Gifts 3/3", gift.remainingAdsText!.Text);
        Assert.Equal(3, (int)Saved()["remaining"]!);
        Assert.Equal("03/10/2026 03:00:00", (string)Saved()["reset_time"]!);
    }

    /// <summary>
    /// At 02:59 the reset is still to come the same day; at 03:01 it has passed and moves to 03:00
    /// on the next day.
    /// </summary>
    [Theory]
    [InlineData(2, 59, "03/10/2026 03:00:00")]
    [InlineData(3, 1, "03/11/2026 03:00:00")]
    public void The_next_reset_is_todays_03_00_until_it_has_passed(int hour, int minute, string expected)
    {
        Clock.SetUtcNow(new DateTime(2026, 3, 10, hour, minute, 0, DateTimeKind.Utc));

        Assert.Equal(expected, SavedTime.Write(LobbyAdsRewardResolver.GetUTCResetTime()));
    }

    [Fact]
    public void A_watched_gift_pays_gold_and_money_counts_down_and_the_balances_hear_it_when_the_coins_land()
    {
        WatchAds();
        LobbyAdsRewardResolver gift = Gift();
        var balanceEvents = new List<string>();
        UserData.Gold.onValueUpdate += (from, to) => balanceEvents.Add("gold " + from + ">" + to);
        UserData.Money.onValueUpdate += (from, to) => balanceEvents.Add("money " + from + ">" + to);

        gift.CheckAndGrantReward();
        // Just past the end of the 2 s ad. The balances and the file already hold the reward, but
        // the balance events are held back while the coins fly, so the counters do not run ahead
        // of them.
        Runtime.Advance(2.1f, Dt);

        Assert.Equal(new[] { "ad" }, heard);
        Assert.Equal("Gifts 2/3", gift.remainingAdsText!.Text);
        Assert.Equal((5, 20), (UserData.Gold.Value, UserData.Money.Value));
        Assert.Equal(2, (int)Saved()["remaining"]!);
        Assert.True(gift.goldReward!.Transform.ChildCount >= 2);
        Assert.Empty(balanceEvents);

        // The coins have landed by now, and each balance reports its change once, from the old
        // value to the new one.
        Runtime.Advance(0.8f, Dt);
        Assert.Equal(new[] { "gold 0>5", "money 0>20" }, balanceEvents);
    }

    [Fact]
    public void With_no_gift_left_the_button_shows_the_notice_and_no_ad()
    {
        // The clock stands at 02:00, before the stored reset, so the zero is kept and not
        // refilled.
        Store(0, "03/10/2026 03:00:00");
        LobbyAdsRewardResolver gift = Gift();

        gift.CheckAndGrantReward();
        Runtime.Frame(Dt);

        Assert.Empty(heard);
        Assert.Equal("Come back tomorrow", popups.Head);
        Assert.Equal("Gifts 0/3", gift.remainingAdsText!.Text);
    }

    [Fact]
    public void The_count_is_refilled_at_the_first_lobby_load_after_the_reset_and_not_before()
    {
        Store(1, "03/10/2026 03:00:00");
        Clock.SetUtcNow(Morning.AddMinutes(59));
        LobbyAdsRewardResolver before = Gift();
        Assert.Equal(1, before.todayRemaining);
        // The refill is decided when a resolver starts, so the first one is removed and a second
        // is built at 03:01. At 02:59 the stored count of 1 was kept; now it becomes 3 and the
        // reset moves on a day.
        Objects.Destroy(before.SceneObject);

        Clock.SetUtcNow(Morning.AddMinutes(61));
        LobbyAdsRewardResolver after = Gift();

        Assert.Equal(3, after.todayRemaining);
        Assert.Equal(3, (int)Saved()["remaining"]!);
        Assert.Equal("03/11/2026 03:00:00", (string)Saved()["reset_time"]!);
    }

    /// <summary>
    /// Reset times that must not be believed: text that is no date, a month 13, an empty text, a
    /// number and null. The far-off one counts as well, because a genuine reset is at most a day
    /// ahead.
    /// </summary>
    public static TheoryData<JsonNode?> UnusableResets() => new()
    {
        JsonValue.Create("not a date"),
        JsonValue.Create("13/25/2026 03:00:00"),
        JsonValue.Create(""),
        JsonValue.Create(12345),
        null,

        // Three days ahead: a clock set back, or day and month read the wrong way round.
        JsonValue.Create("03/13/2026 03:00:00"),
    };

    [Theory]
    [MemberData(nameof(UnusableResets))]
    public void An_unreadable_or_far_off_reset_time_refills_the_count_and_is_written_anew(JsonNode? reset)
    {
        // A JSON node can have only one parent, so a copy goes into the saved object and the row's
        // own node stays free. The stored count of 0 makes the refill to 3 visible.
        Store(0, reset?.DeepClone());

        LobbyAdsRewardResolver gift = Gift();

        Assert.Equal(3, gift.todayRemaining);
        Assert.Equal("03/10/2026 03:00:00", (string)Saved()["reset_time"]!);
        Assert.Equal(0, Logs.Count(LogType.Exception));
    }

    [Fact]
    public void Two_rewards_in_one_frame_for_the_last_gift_pay_once_and_leave_zero()
    {
        Store(1, "03/10/2026 03:00:00");
        LobbyAdsRewardResolver gift = Gift();

        // Both calls come before any frame runs, so the first must lower the count at once for the
        // second to find nothing left. Paying twice would give 10 and 40 and a count of -1.
        gift.rewardTrigger!.onFinishAds.Invoke();
        gift.rewardTrigger.onFinishAds.Invoke();

        Assert.Equal(0, gift.todayRemaining);
        Assert.Equal(0, (int)Saved()["remaining"]!);
        Assert.Equal((5, 20), (UserData.Gold.Value, UserData.Money.Value));
    }
}
