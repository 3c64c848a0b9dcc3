/*
 * Drives the leaderboard panel, its list rows, the user record and the name and avatar components
 * in scenes built in code. Panel wires an inactive panel to a list whose prefab comes from
 * RowTemplate; a test then wakes it with the sample button or by activating it. Row tests leave
 * the list out and call UpdateView on one RankItem with a zero-based index, then read its labels
 * and pictures. The rank show tests post through the static EventDispatcher and look at the
 * player's own row straight afterwards, with no frame in between.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Norva.Core.Test;
using Norva.Core.Virtulist;
using Norva.UI.Common;
using Norva.UI.SyncData;
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Game.Tests.Widgets;

public sealed class LeaderboardTests : GameTest
{
    private const float Dt = 1f / 60f;

    public LeaderboardTests() => Screen.SetSize(1080, 1920);

    private static Text Label(string name, Transform parent)
    {
        UIRect rect = UIRect.Create(name, parent);
        return rect.SceneObject.AddComponent<Text>();
    }

    // A row template with rank, trophy and name labels, a rank picture and the view, kept inactive.
    private static RankItem RowTemplate(Transform parent)
    {
        UIRect row = UIRect.Create("Row", parent);
        row.SizeDelta = new Vector2(400f, 100f);
        // Switched off before the component is added, so the template does not wake itself.
        row.SceneObject.SetActive(false);
        RankItem item = row.SceneObject.AddComponent<RankItem>();
        item.userRank = Label("Rank", row.Transform);
        item.userTrophy = Label("Trophy", row.Transform);
        item.userName = Label("Name", row.Transform);
        return item;
    }

    // The leaderboard panel with a 400 x 400 list of 100-high rows and the player's own row.
    private static (RankGUI Gui, RankList List) Panel()
    {
        SceneObject canvas = CanvasRoot();
        UIRect panel = UIRect.Create("Leaderboard", canvas.Transform);
        // The panel stays asleep until its list and own row are assigned, so whatever it does on
        // waking finds them. Tests that need it awake activate it themselves or click the sample
        // button.
        panel.SceneObject.SetActive(false);
        RankGUI gui = panel.SceneObject.AddComponent<RankGUI>();
        UIRect view = UIRect.Create("View", panel.Transform);
        view.SizeDelta = new Vector2(400f, 400f);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = UIRect.Create("Content", view.Transform);
        RankList list = view.SceneObject.AddComponent<RankList>();
        // The template hangs from the canvas and not from the content, which keeps it out of the
        // list's own rows.
        list.Parameters.ItemPrefab = RowTemplate(canvas.Transform).SceneObject;
        gui.list = list;
        gui.selfRank = UIRect.Create("Self", panel.Transform).SceneObject;
        return (gui, list);
    }

    /// <summary>
    /// The default trophy count has seven digits so that row tests can see the thousands
    /// separators.
    /// </summary>
    private static UserModel User(string name, long trophy = 1234567, long id = 7) =>
        new(new JsonObject { ["id"] = id, ["name"] = name, ["avatar"] = "", ["trophy"] = trophy });

    /// <summary>
    /// Both large numbers are beyond the int limit of 2,147,483,647, so reading them through an int
    /// would fail.
    /// </summary>
    [Fact]
    public void A_user_is_read_from_its_json_object_and_missing_members_read_as_empty()
    {
        UserModel user = User("Ann", trophy: 5_000_000_000L, id: 9_000_000_000L);
        // The name is a number here, so a member of the wrong type must read as empty just like a
        // missing one.
        var bare = new UserModel(new JsonObject { ["name"] = 3 });

        Assert.Equal(9_000_000_000L, user.userId);
        Assert.Equal("Ann", user.userName);
        Assert.Equal(5_000_000_000L, user.userTrophy);
        Assert.Equal(0L, bare.userId);
        Assert.Equal(string.Empty, bare.userName);
        Assert.Equal(0L, bare.userTrophy);
        // Parsed text is checked separately because its numbers are held as JSON elements and
        // converted on reading, while an object built in code holds a long that can only be read
        // as a long.
        var parsed = new UserModel((JsonObject)JsonNode.Parse("{\"id\":5,\"trophy\":12,\"name\":\"Bo\"}")!);
        Assert.Equal((5L, 12L, "Bo"), (parsed.userId, parsed.userTrophy, parsed.userName));
        UserModel copy = user.Clone();
        Assert.NotSame(user, copy);
        Assert.Equal("Ann", copy.userName);
    }

    [Fact]
    public void The_sample_button_shows_a_hundred_numbered_users_with_a_hundred_trophies_each()
    {
        (RankGUI gui, RankList list) = Panel();
        var button = new SceneObject("Sample").AddComponent<RankButton>();
        button.rankGUI = gui;
        int shows = 0;
        // Attached before the click, since the click itself shows the panel and raises the event.
        gui.onShow.AddListener(() => shows++);

        button.OnPointerClick(new PointerEventData());
        // The list gets one frame to create its visible rows before they are looked up.
        Runtime.Frame(Dt);

        Assert.Equal(1, shows);
        Assert.True(gui.SceneObject.ActiveSelf);
        Assert.Equal(100, list.Data!.Count);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "UserName " + i), list.Data.List.Select(u => u.userName));
        Assert.All(list.Data.List, u => Assert.Equal(100L, u.userTrophy));
        var first = (RankItem)list.GetItemViewsHolder(0).GetViewComponent()!;
        // Ranks are shown from one while items are indexed from zero.
        Assert.Equal("1", first.userRank!.Text);
        Assert.Equal("UserName 0", first.userName!.Text);
        Assert.Equal("100", first.userTrophy!.Text);

        list.ScrollTo(99);
        Runtime.Frame(Dt);
        // Holders are numbered by their place among the rows on screen, not by item, so the last
        // visible one is looked up and its ItemIndex proves which user it shows.
        ListItemViewHolder<UserModel> last = list.GetItemViewsHolder(list.VisibleItemsCount - 1);
        Assert.Equal(99, last.ItemIndex);
        Assert.Equal("100", ((RankItem)last.GetViewComponent()!).userRank!.Text);
    }

    /// <summary>
    /// Covers both sides of the limit: twelve characters are kept, and thirteen become the first
    /// ten plus two dots. A shortened name is thus twelve long and never wider in characters than
    /// the longest whole one.
    /// </summary>
    [Theory]
    [InlineData("ElevenChars", "ElevenChars")]
    [InlineData("TwelveCharsX", "TwelveCharsX")]
    [InlineData("ThirteenChars", "ThirteenCh..")]
    public void Names_of_twelve_characters_or_fewer_stay_whole_and_longer_ones_keep_ten_and_two_dots(string name, string shown)
    {
        RankItem row = RowTemplate(new SceneObject("Holder").Transform);

        // Index 4 is shown as rank 5. The row is still inactive, so UpdateView has to work without
        // the row having been woken.
        row.UpdateView(4, User(name));

        Assert.Equal(shown, row.userName!.Text);
        Assert.Equal("5", row.userRank!.Text);
        Assert.Equal("1,234,567", row.userTrophy!.Text);
    }

    [Fact]
    public void Rows_written_through_text_records_show_the_same_values()
    {
        var holder = new SceneObject("Holder");
        RankItem row = holder.AddComponent<RankItem>();
        // Sends the values to the Rank, Trophy and Name records instead of the plain label fields,
        // which this row leaves unset.
        row.useNewReference = true;
        row.Rank = new NorvaTextComponent { label = Label("Rank", holder.Transform) };
        // usePyxo makes the record write to its rich text label; the other two records use the
        // plain one.
        row.Trophy = new NorvaTextComponent { usePyxo = true, pyxoLabel = UIRect.Create("Trophy", holder.Transform).SceneObject.AddComponent<RichText>() };
        row.Name = new NorvaTextComponent { label = Label("Name", holder.Transform) };
        // Turned off beforehand so that the check below proves UpdateView turns it on again.
        row.Rank.label!.SceneObject.SetActive(false);

        row.UpdateView(0, User("A very long player name"));

        Assert.True(row.Rank.label.SceneObject.ActiveSelf);
        Assert.Equal("1", row.Rank.label.Text);
        Assert.Equal("1,234,567", row.Trophy.pyxoLabel!.Text);
        // Spaces count towards the ten characters that are kept: "A very lon" is exactly ten.
        Assert.Equal("A very lon..", row.Name.label!.Text);
    }

    [Fact]
    public void The_top_three_rows_show_their_pictures_without_numbers_and_the_fourth_its_number_and_the_default()
    {
        var pictures = Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture2D(4, 4), name: "top" + i)).ToArray();
        Sprite fallback = Sprite.Create(new Texture2D(4, 4), name: "default");
        RankItem row = RowTemplate(new SceneObject("Holder").Transform);
        Image badge = UIRect.Create("Badge", row.Transform).SceneObject.AddComponent<Image>();
        row.useImageForTop = true;
        // The record shares the row's own rank label, so hiding the number for a top rank hides
        // the label that the row writes to.
        row.topRankImage = new TopRankImage { userRank = row.userRank, rankImage = badge, topImage = pictures, defaultTopImage = fallback };

        for (int i = 0; i < 3; i++)
        {
            row.UpdateView(i, User("u"));
            // ActiveSelf reads the object's own flag, so these checks hold even though the row
            // around it is inactive.
            Assert.False(row.userRank!.SceneObject.ActiveSelf);
            Assert.True(badge.SceneObject.ActiveSelf);
            Assert.Same(pictures[i], badge.Sprite);
        }

        // The same row recycled for rank 4 shows its number again.
        row.UpdateView(3, User("u"));
        Assert.True(row.userRank!.SceneObject.ActiveSelf);
        Assert.Equal("4", row.userRank.Text);
        Assert.True(badge.SceneObject.ActiveSelf);
        Assert.Same(fallback, badge.Sprite);

        // With no picture to fall back on, the badge must be hidden; otherwise a recycled row
        // would go on showing the picture of the rank it held before.
        row.topRankImage.defaultTopImage = null;
        row.UpdateView(5, User("u"));
        Assert.False(badge.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each array below holds a single top entry, so index 0 uses it and index 1 is already past
    /// its end and takes the default. The row is given no text labels, so UpdateView also has to
    /// manage without them.
    /// </summary>
    [Fact]
    public void Backgrounds_colours_and_events_follow_the_rank_with_defaults_past_the_top()
    {
        var holder = new SceneObject("Holder");
        RankItem row = holder.AddComponent<RankItem>();
        Image background = holder.AddComponent<Image>();
        Sprite gold = Sprite.Create(new Texture2D(2, 2), name: "gold");
        Sprite plain = Sprite.Create(new Texture2D(2, 2), name: "plain");
        Text label = Label("Label", holder.Transform);
        var events = new List<string>();
        var first = new SceneEvent();
        first.AddListener(() => events.Add("top"));
        row.useImageBackgroundForTop = true;
        row.topRankBackGroundImage = new TopRankBackgroundImage
        {
            rankBackGround = background,
            rankBackGroundTopImage = new Sprite?[] { gold },
            defaultRankBackGroundImage = plain,
            changeBackGroundColor = true,
            rankBackGroundTopColor = new[] { Color.Yellow },
            defaultRankBackGroundColor = Color.Gray,
        };
        row.changeGraphicColorForTop = true;
        // The null entry stands for an unfilled slot, which must be passed over without an error.
        row.topRankColors = new TopRankColorEffector?[] { new() { target = label, topColors = new[] { Color.Red }, defaultColor = Color.Blue }, null };
        row.eventForTop = true;
        row.topRankEvents = new TopRankEvent { topEvents = new SceneEvent?[] { first } };
        row.topRankEvents.defaultEvent.AddListener(() => events.Add("default"));

        row.UpdateView(0, User("u"));
        Assert.Same(gold, background.Sprite);
        Assert.Equal(Color.Yellow, background.Color);
        Assert.Equal(Color.Red, label.Color);

        row.UpdateView(1, User("u"));
        Assert.Same(plain, background.Sprite);
        Assert.Equal(Color.Gray, background.Color);
        Assert.Equal(Color.Blue, label.Color);
        // One entry for each update, in order: a top rank raises its own event and not the default
        // one as well.
        Assert.Equal(new[] { "top", "default" }, events);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_rank_show_event_hides_the_own_row_exactly_when_it_says_shown(bool isShow, bool selfShown)
    {
        (RankGUI gui, _) = Panel();
        gui.SceneObject.SetActive(true);
        // The own row starts in the opposite state to the expected one, so an event that did
        // nothing would fail.
        gui.selfRank!.SetActive(!selfShown);

        EventDispatcher.PostEvent(RankGUI.ShowEvent, new Dictionary<string, object> { ["is_show"] = isShow });

        Assert.Equal(selfShown, gui.selfRank.ActiveSelf);
    }

    [Fact]
    public void A_rank_show_event_without_parameters_counts_as_not_shown()
    {
        (RankGUI gui, _) = Panel();
        gui.SceneObject.SetActive(true);
        // Hidden before each post, so that finding it active shows the event brought it back.
        gui.selfRank!.SetActive(false);

        EventDispatcher.PostEvent(RankGUI.ShowEvent);
        Assert.True(gui.selfRank.ActiveSelf);

        gui.selfRank.SetActive(false);
        // The text "yes" is not a boolean and must count as false rather than cause a failed cast.
        EventDispatcher.PostEvent(RankGUI.ShowEvent, new Dictionary<string, object> { ["is_show"] = "yes" });
        Assert.True(gui.selfRank.ActiveSelf);
    }

    [Fact]
    public void Without_auto_hide_or_once_disabled_the_panel_ignores_the_rank_show_event()
    {
        (RankGUI gui, _) = Panel();
        // Set while the panel is still inactive, so it is already off when the panel wakes.
        gui.autoHideSelf = false;
        gui.SceneObject.SetActive(true);
        var shown = new Dictionary<string, object> { ["is_show"] = true };

        EventDispatcher.PostEvent(RankGUI.ShowEvent, shown);
        // The own row was active from the start and is_show is true, so a panel that reacted would
        // have hidden it.
        Assert.True(gui.selfRank!.ActiveSelf);

        // Auto-hide is on again at the second post, yet a disabled panel must still leave the row
        // alone.
        gui.autoHideSelf = true;
        gui.SceneObject.SetActive(false);
        EventDispatcher.PostEvent(RankGUI.ShowEvent, shown);
        Assert.True(gui.selfRank.ActiveSelf);
    }

    [Fact]
    public void The_view_port_height_is_the_gap_under_the_list()
    {
        (_, RankList list) = Panel();

        list.SetViewPortHeight(120f);

        // OffsetMin is the lower left corner measured from the anchors. The centred 400 x 400 view
        // starts at (-200, -200), so the call replaces both numbers: x with 0 and y with the given
        // height.
        Assert.Equal(new Vector2(0f, 120f), list.GetComponent<UIRect>()!.OffsetMin);
    }

    [Fact]
    public void Opponent_labels_show_the_computer_each_time_they_are_enabled_and_player_labels_the_player()
    {
        var o = new SceneObject("Opponent");
        // The component writes the name when it is enabled, so the object sleeps until usePyxoText
        // is set; the rich text would otherwise be missed the first time.
        o.SetActive(false);
        Text label = o.AddComponent<Text>();
        RichText rich = o.AddComponent<RichText>();
        CommonSyncOtherName other = o.AddComponent<CommonSyncOtherName>();
        other.usePyxoText = true;
        o.SetActive(true);
        Assert.Equal("Computer", label.Text);
        Assert.Equal("Computer", rich.Text);

        // Overwritten by hand to show that enabling writes the name again and not just the first
        // time.
        label.Text = "changed";
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal("Computer", label.Text);

        var p = new SceneObject("Player");
        Text own = p.AddComponent<Text>();
        RichText ownRich = p.AddComponent<RichText>();
        // Added to an active object, it runs at once with usePyxoText at its default, so the plain
        // label is filled and the rich one stays empty.
        p.AddComponent<CommonSyncUserName>();
        Assert.Equal("Player", own.Text);
        Assert.Equal(string.Empty, ownRich.Text);
    }

    [Fact]
    public void Avatar_images_take_the_built_in_pictures_when_enabled()
    {
        Sprite mine = Sprite.Create(new Texture2D(2, 2), name: "mine");
        Sprite theirs = Sprite.Create(new Texture2D(2, 2), name: "theirs");
        // Registered before the components are added, because each looks its picture up by
        // resource name as soon as it is enabled. For the same reason the Image goes on the object
        // first.
        Resources.Register("UserAvatar", mine);
        Resources.Register("OtherAvatar", theirs);
        var a = new SceneObject("A");
        Image own = a.AddComponent<Image>();
        a.AddComponent<CommonSyncUserAvatar>();
        var b = new SceneObject("B");
        Image other = b.AddComponent<Image>();
        b.AddComponent<CommonSyncOtherAvatar>();

        Assert.Same(mine, own.Sprite);
        Assert.Same(theirs, other.Sprite);
    }
}
