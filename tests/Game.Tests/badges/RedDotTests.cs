/*
 * Exercises a tree of badge counts addressed by slash-separated paths, in which leaves take counts
 * and inner nodes hold the sum of their children. Changes go to callbacks on the nodes and into
 * the save under "notification". The earlier tests build a tree directly from Keys; later ones use
 * the shared tree behind RedDotNotification and the views that display one node of it. Each test
 * installs a save or a save handler first, because a tree reads stored counts when it is built and
 * writes them when a count is set.
 */
using System.Text.Json.Nodes;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace Game.Tests.Badges;

public class RedDotTests : DataWorld
{
    /// <summary>
    /// "Root/Inventory" is not listed: it comes into being as the parent of Character and Gun,
    /// which makes it an inner node. The order matters too, as the saved children are expected in
    /// it.
    /// </summary>
    private static readonly string[] Keys = { "Root", "Root/Mission", "Root/Inventory/Character", "Root/Inventory/Gun", "Root/GunShop" };

    [Fact]
    public void Setting_a_leaf_notifies_it_and_each_ancestor_whose_sum_changes()
    {
        InstallSave();
        var tree = new RedDotSystem(Keys);
        var heard = new List<string>();
        tree.AddRedDotCallback("Root/Inventory/Gun", n => heard.Add(n.rdName + "=" + n.rdCount));
        tree.AddRedDotCallback("Root/Inventory", n => heard.Add(n.rdName + "=" + n.rdCount));
        tree.RootNode.countChangeFunc += n => heard.Add(n.rdName + "=" + n.rdCount);

        tree.Set("Root/Inventory/Gun", 1);
        // The leaf reports first and the change then climbs to the root, each parent with its sum
        // already updated.
        Assert.Equal(new[] { "Gun=1", "Inventory=1", "Root=1" }, heard);

        heard.Clear();
        // Setting the same count again still notifies the leaf, but no sum changes, so the
        // ancestors stay silent.
        tree.Set("Root/Inventory/Gun", 1);
        Assert.Equal(new[] { "Gun=1" }, heard);

        tree.Set("Root/Mission", 2);
        Assert.Equal(3, tree.GetRedDotCount("Root/Inventory/Gun") + tree.GetRedDotCount("Root/Mission"));
        Assert.Equal(3, tree.RootNode.rdCount);
    }

    [Fact]
    public void The_saved_tree_keeps_value_first_and_children_in_insertion_order()
    {
        InstallSave();
        var tree = new RedDotSystem(Keys);
        tree.Set("Root/Inventory/Gun", 1);

        JsonObject saved = ReadSaveFile()["notification"]!.AsObject();
        JsonObject root = saved["Root"]!.AsObject();
        // Inventory stands between Mission and GunShop because the path to Character first names
        // it there.
        Assert.Equal(new[] { "value", "Mission", "Inventory", "GunShop" }, root.Select(m => m.Key));
        Assert.Equal(new[] { "value", "Character", "Gun" }, root["Inventory"]!.AsObject().Select(m => m.Key));
        Assert.Equal(1, (int)root["value"]!);
        Assert.Equal(1, (int)root["Inventory"]!["Gun"]!["value"]!);
    }

    /// <summary>
    /// A negative count becomes 0, and a count set on Inventory or Root is ignored because their
    /// values come from their children. The save is written in each row, even where no count
    /// changed.
    /// </summary>
    [Theory]
    [InlineData("Root/Mission", -5, 0)]
    [InlineData("Root/Mission", 4, 4)]
    [InlineData("Root/Inventory", 3, 0)]
    [InlineData("Root", 7, 0)]
    public void Counts_clamp_to_zero_and_only_leaves_take_them(string path, int set, int mission)
    {
        InstallSave();
        var tree = new RedDotSystem(Keys);

        tree.Set(path, set);

        Assert.Equal(mission, tree.GetRedDotCount("Root/Mission"));
        Assert.Equal(0, tree.GetRedDotCount("Root/Inventory"));
        Assert.NotNull(ReadSaveFile()["notification"]);
    }

    [Fact]
    public void A_wrong_root_is_logged_at_information_level_by_Set_and_nothing_is_saved()
    {
        InstallSave();
        var tree = new RedDotSystem(Keys);

        tree.Set("Mission", 1);

        Assert.True(Logs.ContainsExactly(LogType.Log, "Get Wrong RootNod? current is Mission"));
        // The null shows two things: building a tree with nothing stored does not write the key,
        // and a refused Set does not either.
        Assert.Null(ReadSaveFile()["notification"]);
    }

    /// <summary>
    /// Unlike Set, the callback methods log at error level and with another wording. "Root/" passes
    /// the root check but ends in an empty segment, so the child name in its message is blank.
    /// </summary>
    [Fact]
    public void Callback_operations_log_their_errors()
    {
        InstallSave();
        var tree = new RedDotSystem(Keys);

        tree.AddRedDotCallback("Mission", _ => { });
        tree.AddRedDotCallback("Root/", _ => { });
        tree.RemoveRedDotCallback("Root/Inventory/Head", _ => { });

        Assert.True(Logs.ContainsExactly(LogType.Error, "Get Wrong Root Node! current is Mission"));
        Assert.True(Logs.ContainsExactly(LogType.Error, "Does Not Contain child Node: "));
        Assert.True(Logs.ContainsExactly(LogType.Error, "Does Not Contain child Node: Head"));
    }

    [Fact]
    public void A_path_through_a_missing_segment_counts_zero()
    {
        InstallSave();
        var tree = new RedDotSystem(Keys);
        tree.Set("Root/Mission", 1);

        // The walk stops at the missing segment and does not fall through to Mission, which holds
        // 1.
        Assert.Equal(0, tree.GetRedDotCount("Root/Nowhere/Mission"));
        // The bare root path also answers 0 although the root's sum is 1; the total has to be read
        // from RootNode.rdCount.
        Assert.Equal(0, tree.GetRedDotCount("Root"));
    }

    [Fact]
    public void Loading_stored_counts_writes_the_save_key_once_with_the_loaded_tree()
    {
        // This handler records its calls, so the test can count writes and not only look at the
        // final content.
        var handler = new RecordingSaveHandler();
        SaveLoadManager.SetHandler(handler);
        handler.Store["notification"] = JsonNode.Parse(
            """{"Root": {"value": 3, "Mission": {"value": 1}, "Inventory": {"value": 2, "Gun": {"value": 2}}}}""")!.AsObject();

        var tree = new RedDotSystem(Keys);

        // Two leaves were loaded, yet there is one write: saving happens once for the whole load,
        // not once for each leaf.
        Assert.Equal(new[] { "save notification" }, handler.Calls);
        Assert.Equal(2, (int)handler.Store["notification"]["Root"]!["Inventory"]!["Gun"]!["value"]!);
        Assert.Equal(3, tree.RootNode.rdCount);

        handler.Calls.Clear();
        tree.Set("Root/Mission", 0);
        Assert.Equal(new[] { "save notification" }, handler.Calls);
    }

    [Fact]
    public void Stored_counts_load_into_the_tree_and_leaves_it_no_longer_has_are_dropped()
    {
        // The stored sums of 9 are wrong on purpose. They must be worked out again from the
        // leaves: Gun gives Inventory 2, and Mission adds 1 for a root of 3. The file is rewritten
        // during the load, which is why "Old" is gone from it afterwards.
        InstallSave("""
            {"notification": {"Root": {"value": 9, "Mission": {"value": 1}, "Old": {"value": 4},
              "Inventory": {"value": 9, "Gun": {"value": 2}, "Character": 3}}}}
            """);

        var tree = new RedDotSystem(Keys);

        Assert.Equal(1, tree.GetRedDotCount("Root/Mission"));
        Assert.Equal(2, tree.GetRedDotCount("Root/Inventory/Gun"));

        // An integer member counts for its object's own path, whatever its name: here an inner node, so nothing.
        Assert.Equal(0, tree.GetRedDotCount("Root/Inventory/Character"));
        Assert.Equal(2, tree.GetRedDotCount("Root/Inventory"));
        Assert.Equal(3, tree.RootNode.rdCount);
        JsonObject saved = ReadSaveFile()["notification"]!["Root"]!.AsObject();
        Assert.False(saved.ContainsKey("Old"));
        Assert.Equal(3, (int)saved["value"]!);
    }

    [Fact]
    public void A_count_set_before_any_holder_builds_the_tree_from_the_game_paths()
    {
        InstallSave();

        // With no holder in any scene, the first use of System has to make the tree itself, from
        // paths that include the garage.
        RedDotNotification.System.Set("Root/Inventory/Garage", 1);

        Assert.Equal(1, RedDotNotification.System.GetRedDotCount("Root/Inventory/Garage"));

        // The first holder in the scene finds the tree made and keeps it.
        var holder = new SceneObject("Badges").AddComponent<RedDotNotification>();
        holder.RedDotKey.Add("Other");
        Assert.Equal(1, RedDotNotification.System.GetRedDotCount("Root/Inventory/Garage"));
    }

    [Fact]
    public void The_first_holder_builds_the_tree_from_its_keys()
    {
        InstallSave();
        var template = new Template("Badges", () =>
        {
            var o = new SceneObject("Badges");
            // The keys are filled in inside the template, so they are there when the instantiated
            // holder builds the tree. They are written without the root, which is put in front:
            // "Bag/Coins" is reached as "Root/Bag/Coins".
            o.AddComponent<RedDotNotification>().RedDotKey.AddRange(new[] { "Shop", "Bag/Coins" });
            return o;
        });

        Objects.Instantiate(template);
        RedDotNotification.System.Set("Root/Bag/Coins", 2);

        Assert.Equal(2, RedDotNotification.System.GetRedDotCount("Root/Bag"));
        Assert.Equal(0, RedDotNotification.System.GetRedDotCount("Root/Mission"));
    }

    [Fact]
    public void Clearing_the_data_rebuilds_the_tree_before_other_subscribers_and_keeps_badge_views_live()
    {
        InstallSave();
        RedDotSystem tree = RedDotNotification.System;
        var shown = new List<int>();
        tree.AddRedDotCallback("Root/GunShop", n => shown.Add(n.rdCount));
        tree.Set("Root/GunShop", 1);
        tree.Set("Root/Mission", 1);

        // A subscriber that sets a badge while it reloads, as the gun shop does after a clear.
        void ReRoll() => RedDotNotification.System.Set("Root/GunShop", 1);
        // The event is static, so the handler is removed in the finally block; left behind, it
        // would run in later tests that clear the data.
        SaveLoadManager.onClearData += ReRoll;
        try
        {
            SaveLoadManager.ClearData();
        }
        finally
        {
            SaveLoadManager.onClearData -= ReRoll;
        }

        Assert.Equal(0, RedDotNotification.System.GetRedDotCount("Root/Mission"));
        Assert.Equal(1, RedDotNotification.System.GetRedDotCount("Root/GunShop"));
        // The 1 comes from the first Set, the 0 from the rebuild and the last 1 from ReRoll. Were
        // the tree rebuilt after the other subscribers, ReRoll's count would be wiped and the list
        // would end in 0. The callback was added before the clear and still hears all three.
        Assert.Equal(new[] { 1, 0, 1 }, shown);
        JsonObject saved = ReadSaveFile()["notification"]!["Root"]!.AsObject();
        Assert.Equal(0, (int)saved["Mission"]!["value"]!);
        Assert.Equal(1, (int)saved["GunShop"]!["value"]!);
    }

    [Fact]
    public void A_badge_view_shows_its_count_follows_changes_and_lets_go_when_destroyed()
    {
        InstallSave();
        RedDotNotification.System.Set("Root/Inventory/Gun", 2);
        RedDotItem badge = MakeBadge("Inventory");
        var triggers = new List<int>();
        badge.onTrigger.AddListener(n => triggers.Add(n.rdCount));
        // The view picks up its node on this frame. It shows the 2 set earlier without firing
        // onTrigger, which reports only later changes.
        Runtime.Frame(1f / 60f);

        Assert.True(badge.dotObj!.ActiveSelf);
        Assert.Equal("2", badge.dotCountText!.Text);
        Assert.Empty(triggers);

        // An inner node only follows its children.
        badge.SetValue(5);
        Assert.Empty(triggers);
        RedDotNotification.System.Set("Root/Inventory/Gun", 0);
        Assert.False(badge.dotObj.ActiveSelf);
        Assert.Equal("0", badge.dotCountText.Text);
        Assert.Equal(new[] { 0 }, triggers);

        Objects.DestroyImmediate(badge.SceneObject);
        // The list still holds just the earlier 0, so the destroyed view no longer hears its node.
        RedDotNotification.System.Set("Root/Inventory/Gun", 3);
        Assert.Equal(new[] { 0 }, triggers);
    }

    [Fact]
    public void A_badge_view_made_before_a_clear_shows_the_cleared_count_and_keeps_following()
    {
        InstallSave();
        RedDotItem badge = MakeBadge("Mission");
        Runtime.Frame(1f / 60f);
        RedDotNotification.System.Set("Root/Mission", 1);
        Assert.True(badge.dotObj!.ActiveSelf);

        SaveLoadManager.ClearData();
        // No frame runs between the clear and this check, so the view is brought up to date during
        // the clear itself.
        Assert.False(badge.dotObj.ActiveSelf);

        RedDotNotification.System.Set("Root/Mission", 1);
        Assert.True(badge.dotObj.ActiveSelf);
        Objects.DestroyImmediate(badge.SceneObject);
        // A delegate field is null once its last subscriber is gone. This looks at the node in the
        // tree after the clear, so the view must have let go of that one.
        Assert.Null(RedDotNotification.System.RootNode.FindChild("Mission")!.countChangeFunc);
    }

    [Fact]
    public void A_badge_with_an_empty_path_logs_and_shows_no_dot()
    {
        InstallSave();
        RedDotItem badge = MakeBadge("");

        Runtime.Frame(1f / 60f);

        Assert.True(Logs.ContainsExactly(LogType.Error, "Does Not Contain child Node: "));
        Assert.False(badge.dotObj!.ActiveSelf);
    }

    /// <summary>
    /// Builds a view whose path is relative to the root, so "Inventory" means "Root/Inventory". The
    /// path is set after the component is added, so callers run a frame before expecting the view
    /// to follow its node. The text sits on the dot object and is hidden along with it.
    /// </summary>
    private static RedDotItem MakeBadge(string path)
    {
        var o = new SceneObject("Badge");
        RedDotItem badge = o.AddComponent<RedDotItem>();
        badge.nodePath = path;
        badge.dotObj = new SceneObject("Dot");
        badge.dotObj.Transform.SetParent(o.Transform, false);
        badge.dotCountText = badge.dotObj.AddComponent<RichText>();
        return badge;
    }
}
