/*
 * Exercises the panel that offers random abilities, from the draw to the pick. The constructor
 * loads the constants, the save, the user data and the events that the later steps rely on. A test
 * registers assets with Ability, publishes the drawable ids with Database, and only then builds a
 * Panel, because showing the panel is what starts the draw. Slots load their abilities over
 * several frames, so results are read after stepping Runtime. Payment reaches the panel through
 * the price tag's success event, and a pick reaches the player through the slot's Interact.
 */
using System.Text.Json.Nodes;
using DunVortle;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.Game;
using DunVortle.UI;
using Game.Tests.Run;
using Platform;
using Platform.UI;

namespace Game.Tests.Lobby;

public sealed class AbilityChoiceTests : DataWorld
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// One shared instance, so Assert.Same can tell a slot that is still waiting from one that has
    /// its own picture.
    /// </summary>
    private static readonly Sprite Loading = Sprite.Create(new Texture2D(2, 2), name: "loading");

    public AbilityChoiceTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
        InitEvents();
    }

    /// <summary>
    /// Registers the asset under its id, with loadFrames setting how long a load of it takes. The
    /// display name differs from the id, so a slot that printed the asset key instead of
    /// abilityName would be noticed.
    /// </summary>
    private static InfiniteAmmo Ability(string id, int loadFrames = 0)
    {
        var ability = new InfiniteAmmo { Name = id, abilityName = "Name of " + id, displayImage = Sprite.Create(new Texture2D(2, 2), name: id) };
        Addressables.Register(id, ability, loadFrames);
        return ability;
    }

    /// <summary>
    /// Replaces the list of drawable ids. The ids are not checked against the registered assets,
    /// which is how a test arranges a draw whose load fails.
    /// </summary>
    private static void Database(params string[] abilities) =>
        GameDB.Init(new JsonObject { ["ability_list"] = new JsonArray(abilities.Select(a => (JsonNode)a).ToArray()) }.ToJsonString());

    private static GamePlayAbilityItemUI Slot(Transform parent, int i)
    {
        UIRect root = UIRect.Create("Slot" + i, parent);
        GamePlayAbilityItemUI slot = root.SceneObject.AddComponent<GamePlayAbilityItemUI>();
        slot.loadingImage = Loading;
        slot.abilityItemImage = UIRect.Create("Picture", root.Transform).SceneObject.AddComponent<Image>();
        slot.abilityName = UIRect.Create("Name", root.Transform).SceneObject.AddComponent<RichText>();
        return slot;
    }

    /// <summary>A choice panel with its slots and a re-draw price bound to the draw, as the run scene holds it.</summary>
    private static ChooseAbilityUI Panel(SceneObject? on = null, int slots = 3, params string[] defaults)
    {
        SceneObject root = on ?? UIRect.Create("ChooseAbility").SceneObject;
        bool wasActive = root.ActiveSelf;
        // The object stays inactive while it is wired, so the panel does not draw before its
        // slots, defaults and price tag are in place.
        root.SetActive(false);
        ChooseAbilityUI panel = root.GetComponent<ChooseAbilityUI>() ?? root.AddComponent<ChooseAbilityUI>();
        panel.UIItems = Enumerable.Range(0, slots).Select(i => Slot(root.Transform, i)).ToArray();
        panel.defaultAbilities = defaults;
        var price = new SceneObject("Redraw");
        price.Transform.SetParent(root.Transform, false);
        panel.priceTag = price.AddComponent<PriceTag>();
        panel.priceTag.priceText.Pyxo_Text = UIRect.Create("Amount", price.Transform).SceneObject.AddComponent<RichText>();
        // A successful payment calls ReRoll directly, so a test that pays gets its redraw without
        // touching the panel.
        panel.priceTag.onPaymentSuccessful.AddListener(panel.ReRoll);
        // A root made here is always shown. A root passed in only returns to the state it had, so
        // the hidden panel of a run stays hidden and does not draw until the run itself shows it.
        if (on == null || wasActive)
        {
            root.SetActive(true);
        }

        return panel;
    }

    /// <summary>
    /// Gives the ids in slot order, with null for a slot that has no ability. Tests of a random
    /// draw sort the list before comparing it.
    /// </summary>
    private static List<string?> Shown(ChooseAbilityUI panel) => panel.UIItems.Select(s => s.ability?.Name).ToList();

    [Fact]
    public void The_panel_draws_three_different_abilities_shows_them_and_offers_a_redraw_for_250_gold()
    {
        string[] ids = { "a", "b", "c", "d", "e" };
        foreach (string id in ids)
        {
            Ability(id);
        }

        Database(ids);
        // The draw is random, so one good round proves little. Three independent picks from five
        // ids would all differ in only 48% of rounds (5*4*3 of 125), and twenty such rounds in a
        // row would come less than once in a million runs.
        for (int round = 0; round < 20; round++)
        {
            ChooseAbilityUI panel = Panel();
            Runtime.Frames(2, Dt);

            List<string?> shown = Shown(panel);
            Assert.Equal(3, shown.Distinct().Count());
            Assert.All(shown, s => Assert.Contains(s, ids));
            GamePlayAbilityItemUI slot = panel.UIItems[0];
            Assert.Equal("Name of " + slot.ability!.Name, slot.abilityName!.Text);
            Assert.Same(slot.ability.displayImage, slot.abilityItemImage!.Sprite);
            Assert.Equal("250", panel.priceTag!.priceText.Pyxo_Text!.Text);
            Assert.Equal(CurrencyType.Gold, panel.priceTag.currencyType);
            Objects.Destroy(panel.SceneObject);
        }
    }

    [Fact]
    public void A_drawn_ability_that_cannot_be_loaded_shows_the_slots_default_instead()
    {
        Ability("b");
        Ability("c");
        Ability("fallback");
        // Three ids for three slots means each id is drawn once, so the id without an asset is
        // certain to land in some slot.
        Database("missing", "b", "c");

        // The slots share one default because the draw decides which of them fails. Sorting then
        // gives the same three names in every case.
        ChooseAbilityUI panel = Panel(defaults: new[] { "fallback", "fallback", "fallback" });
        Runtime.Frames(3, Dt);

        Assert.Equal(new[] { "b", "c", "fallback" }, Shown(panel).Order());
    }

    [Fact]
    public void A_tap_before_the_first_load_does_nothing_and_during_a_redraw_picks_the_ability_loaded_before()
    {
        Ability("slow", loadFrames: 5);
        Ability("next", loadFrames: 5);
        var displayObject = new SceneObject("AbilityButton");
        AbilityDisplay display = displayObject.AddComponent<AbilityDisplay>();
        // The display is tied to the player's ability slot, and it is through this pair that a
        // pick becomes visible to the test.
        new SceneObject("AbilitySlot").AddComponent<PlayerAbilitySlot>().display = display;
        GamePlayAbilityItemUI slot = Slot(UIRect.Create("Panel").Transform, 0);
        int picks = 0;
        slot.onSelectAbility.AddListener(() => picks++);

        slot.SetContent("slow", null);
        Assert.Same(Loading, slot.abilityItemImage!.Sprite);
        // Nothing has loaded yet, so the tap has no ability to hand over: no event is raised and
        // the display stays empty.
        slot.Interact();
        Assert.Equal(0, picks);
        Assert.Null(display.ability);

        // Six frames outlast the five-frame load, so "slow" lands. Requesting "next" brings back
        // the loading picture but keeps "slow" as the slot's ability until the new load is done,
        // and the tap picks that one.
        Runtime.Frames(6, Dt);
        slot.SetContent("next", null);
        Assert.Same(Loading, slot.abilityItemImage.Sprite);
        slot.Interact();

        Assert.Equal(1, picks);
        Assert.Equal("slow", display.ability!.Name);
    }

    [Fact]
    public void Only_the_latest_load_of_a_slot_lands_even_when_an_older_one_finishes_last()
    {
        Ability("old", loadFrames: 8);
        Ability("new", loadFrames: 1);
        Ability("fallback", loadFrames: 1);
        GamePlayAbilityItemUI slot = Slot(UIRect.Create("Panel").Transform, 0);

        // "old" needs eight frames and "new" only one, so the older request finishes last. Twelve
        // frames let both complete, and the late result has to be dropped for the slot to keep
        // "new".
        slot.SetContent("old", null);
        slot.SetContent("new", null);
        Runtime.Frames(12, Dt);
        Assert.Equal("new", slot.ability!.Name);
        Assert.Equal("Name of new", slot.abilityName!.Text);

        // A failed older request does not fetch its default over the latest either.
        slot.SetContent("gone", "fallback");
        slot.SetContent("old", null);
        Runtime.Frames(12, Dt);
        Assert.Equal("old", slot.ability!.Name);
    }

    [Fact]
    public void A_redraw_without_enough_gold_changes_nothing_and_a_paid_one_draws_again()
    {
        foreach (string id in new[] { "a", "b", "c", "d" })
        {
            Ability(id);
        }

        Database("a", "b", "c", "d");
        ChooseAbilityUI panel = Panel();
        Runtime.Frames(2, Dt);
        List<AbilityBase?> before = panel.UIItems.Select(s => s.ability).ToList();
        // One gold short of the price of 250. The balance is flushed before the file is read, so
        // any later difference in the bytes would come from the refused payment.
        UserData.Gold.SetValue(249);
        FlushSave();
        byte[] file = File.ReadAllBytes(SaveFilePath);

        panel.priceTag!.Pay();
        Runtime.Frames(2, Dt);

        Assert.Equal(before, panel.UIItems.Select(s => s.ability));
        Assert.Equal(249, UserData.Gold.Value);
        Assert.Equal(file, File.ReadAllBytes(SaveFilePath));

        Ability("e", loadFrames: 3);
        // Three equal ids make the result certain whichever entries are drawn, and the three-frame
        // load leaves the loading picture visible right after the payment.
        Database("e", "e", "e");
        UserData.Gold.SetValue(250);
        panel.priceTag.Pay();
        // No frame passes between Pay and these checks, so the charge and the start of the redraw
        // both happen inside the call.
        Assert.Equal(0, UserData.Gold.Value);
        Assert.All(panel.UIItems, s => Assert.Same(Loading, s.abilityItemImage!.Sprite));
        Runtime.Frames(5, Dt);
        Assert.All(panel.UIItems, s => Assert.Equal("e", s.ability!.Name));
    }

    [Fact]
    public void Fewer_ids_slots_or_defaults_than_three_fill_what_there_is()
    {
        Ability("a");
        Database("a", "missing");

        ChooseAbilityUI panel = Panel(slots: 3);
        Runtime.Frames(3, Dt);
        // Two ids cannot fill three slots, and one of them does not load. With no defaults, two
        // slots stay null, and nulls sort first.
        Assert.Equal(new[] { null, null, "a" }, Shown(panel).Order());

        ChooseAbilityUI small = Panel(slots: 1, defaults: Array.Empty<string>());
        Runtime.Frames(3, Dt);
        Database();
        // Redraws from an empty list with one slot and no defaults. The only demand is that no
        // exception reaches the log.
        small.ReRoll();

        Assert.Equal(0, Logs.Count(LogType.Exception));
    }

    [Fact]
    public void In_a_run_the_panel_draws_when_shown_and_a_pick_arms_the_ability_and_starts_the_run()
    {
        Ability("a");
        Ability("b");
        Ability("c");
        Database("a", "b", "c");
        var scene = new RunScene();
        ChooseAbilityUI panel = Panel(scene.ChoicePanel);
        AbilityDisplay display = new SceneObject("AbilityButton").AddComponent<AbilityDisplay>();
        new SceneObject("AbilitySlot").AddComponent<PlayerAbilitySlot>().display = display;

        scene.Begin(RunScene.Map("M0", RunScene.Level("L0", cars: 1)));
        foreach (GamePlayAbilityItemUI slot in panel.UIItems)
        {
            // The pick event is what moves the run on, so this listener is needed for Interact to
            // leave the start state.
            slot.onSelectAbility.AddListener(scene.StartState.ChangeToProcessState);
        }

        // The run has begun but the choice panel is still hidden, so nothing has been drawn. By
        // 0.55 s it must be visible with its abilities loaded.
        Assert.All(panel.UIItems, s => Assert.Null(s.ability));
        Runtime.Advance(0.55f, Dt);
        Assert.True(scene.ChoicePanel.ActiveSelf);

        // One tap hands the slot's ability to the display, hides the panel and switches the run to
        // PROCESS, all before another frame runs.
        panel.UIItems[1].Interact();

        Assert.Same(panel.UIItems[1].ability, display.ability);
        Assert.False(scene.ChoicePanel.ActiveSelf);
        Assert.Equal(GameStateMachineKeys.PROCESS, scene.State);
    }
}
