/*
 * Exercises the inventory previewers: which model stands on the stand, when their events are
 * raised, how the stat panel and unlock widget follow the previewed gun, and how body and head
 * items dress a character. Most gun tests register guns first, then build an enabled previewer,
 * because enabling is what makes it look up the equipped gun and start loading it. Loads can be
 * delayed by a number of frames, and tests step the runtime to let them arrive. Money, discovered
 * items and the equipped id live in the static UserData, so the order of the arranging calls
 * matters.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Shoot;
using DunVortle.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Inventory;

public class InventoryPreviewTests : InventoryWorld
{
    /// <summary>
    /// Differs from one on purpose: a pop-up that ended at unit scale instead of the model's own
    /// scale would fail the comparison.
    /// </summary>
    private static readonly Vector3 ModelScale = new(2f, 2f, 2f);

    public InventoryPreviewTests()
    {
        // This is the colour a body or head without a material falls back to; the dressing test
        // compares against the same three numbers.
        GameConstants.Instance!.CHARACTER_DEFAULT_MATERIAL = new Color(0.9f, 0.7f, 0.6f);
    }

    /// <summary>
    /// The scale is set inside the builder, so an instance already carries it when the previewer
    /// receives it and can take it as the target of the pop-up.
    /// </summary>
    private static Template Model(string name) => new(name, () =>
    {
        var root = new SceneObject(name);
        root.Transform.LocalScale = ModelScale;
        return root;
    });

    /// <summary>
    /// The stat panel's numbers come from the CharacterGun on this item template, while the model
    /// on the stand comes from the separate preview template.
    /// </summary>
    private static Template GunTemplate(string name, int magazine, float reload, float power) => new(name, () =>
    {
        var root = new SceneObject(name);
        CharacterGun gun = root.AddComponent<CharacterGun>();
        gun.magazineSize = magazine;
        gun.reloadTime = reload;
        gun.powerRating = power;
        return root;
    });

    /// <summary>
    /// Registers the gun and its two templates under the given id. With loadFrames left at -1 the
    /// load is finished by the time the enabling call returns, so a test can read the model without
    /// running a frame; a positive value keeps it pending for that many frames.
    /// </summary>
    private static PlayerGun Gun(string id, int magazine = 30, float reload = 1.5f, float power = 40f, int gold = 0, int money = 100, int loadFrames = -1) =>
        Offer(
            new PlayerGun
            {
                Name = id,
                item = GunTemplate(id + " gun", magazine, reload, power),
                previewObject = Model(id + " model"),
                goldCost = gold,
                moneyCost = money,
            },
            loadFrames);

    private GunPreview GunPreviewer(bool active = true)
    {
        var o = new SceneObject("GunPreview");
        // The object stays inactive while its fields are wired, because enabling it starts the
        // preview of the equipped gun and that needs the stand, the panel and the widget. Passing
        // active as false leaves the last step to the caller, who can then attach listeners first.
        o.SetActive(false);
        GunPreview preview = o.AddComponent<GunPreview>();
        preview.previewParent = Child("Stand", o).Transform;
        SceneObject stats = UIRect.Create("Stats", CanvasRoot().Transform).SceneObject;
        stats.SetActive(false);
        preview.stats = stats.AddComponent<GunStats>();
        preview.stats.ammoStats = Label("Ammo", stats);
        preview.stats.reloadStats = Label("Reload", stats);
        preview.stats.powerStats = Label("Power", stats);
        preview.outerPriceTag = UnlockWidget(o);
        if (active)
        {
            o.SetActive(true);
        }

        return preview;
    }

    /// <summary>
    /// Gives null while no model stands on the stand, for instance during a pending load.
    /// </summary>
    private static string? Shown(GunPreview preview) => preview.currentObject?.Name;

    [Fact]
    public void Enabling_the_gun_preview_shows_the_equipped_gun_with_its_stats_and_hides_the_unlock_widget()
    {
        // Nothing here equips the gun: the test relies on Gun_1 being the equipped id in the
        // starting data.
        Gun("Gun_1", magazine: 30, reload: 1.5f, power: 40f);

        GunPreview preview = GunPreviewer();
        Runtime.Frame(Dt);

        Assert.Equal("Gun_1", preview.currentPreview);
        Assert.Equal("Gun_1 model", Shown(preview));
        Assert.Same(preview.previewParent, preview.currentObject!.Transform.Parent);
        Assert.True(preview.stats!.SceneObject.ActiveSelf);
        Assert.Equal("30", preview.stats.ammoStats!.Text);
        Assert.Equal("1.5", preview.stats.reloadStats!.Text);
        Assert.Equal("40", preview.stats.powerStats!.Text);
        Assert.False(preview.outerPriceTag!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Enabling_the_preview_tells_the_cells_the_equipped_id_before_its_load_arrives()
    {
        Gun("Gun_1", loadFrames: 3);
        GunPreview preview = GunPreviewer(active: false);
        var heard = new List<string>();
        int previews = 0;
        // Both listeners are attached before enabling, since the id event is raised during that
        // very call. The model event comes later: with a load of three frames its count is still 0
        // after enabling and 1 after five frames.
        preview.onItemPreviewChange += heard.Add;
        preview.onPreviewChange.AddListener(() => previews++);

        preview.SceneObject.SetActive(true);

        Assert.Equal(new[] { "Gun_1" }, heard);
        Assert.Equal(0, previews);
        Assert.Null(preview.currentObject);

        Runtime.Frames(5, Dt);

        Assert.Equal("Gun_1 model", Shown(preview));
        Assert.Equal(1, previews);
    }

    [Fact]
    public void A_second_preview_replaces_the_first_model_and_a_late_load_of_the_equipped_gun_is_ignored()
    {
        // The three-frame load of the equipped gun is still pending when the other two guns are
        // previewed, so it lands after them and has to be dropped.
        Gun("Gun_1", loadFrames: 3);
        PlayerGun two = Gun("Gun_2");
        PlayerGun three = Gun("Gun_3");
        UserData.Gun.ShowItem("Gun_2");
        UserData.Gun.ShowItem("Gun_3");
        GunPreview preview = GunPreviewer();

        preview.Preview(two);
        SceneObject first = preview.currentObject!;
        preview.Preview(three);
        // Six frames outlast the pending load. A single child on the stand then proves both that
        // the replaced model is gone and that the late one was not added.
        Runtime.Frames(6, Dt);

        Assert.False(first.IsAlive());
        Assert.Equal("Gun_3", preview.currentPreview);
        Assert.Equal("Gun_3 model", Shown(preview));
        Assert.Equal(1, preview.previewParent!.ChildCount);
    }

    [Fact]
    public void The_preview_shows_the_unlock_widget_for_a_discovered_locked_gun_and_resetting_goes_back_to_the_equipped_one()
    {
        // With no gold cost the widget asks for money, hence the text "300" below.
        PlayerGun two = Gun("Gun_2", money: 300);
        Gun("Gun_1");
        UserData.Gun.ShowItem("Gun_2");
        GunPreview preview = GunPreviewer();
        Runtime.Frame(Dt);

        preview.Preview(two);
        Assert.True(preview.outerPriceTag!.SceneObject.ActiveSelf);
        Assert.Equal("300", preview.outerPriceTag.priceText.Pyxo_Text!.Text);

        preview.ResetToEquipedItem();

        Assert.Equal("Gun_1", preview.currentPreview);
        Assert.Equal("Gun_1 model", Shown(preview));
        Assert.False(preview.outerPriceTag.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Buying_through_the_unlock_widget_unlocks_and_equips_once_and_a_short_balance_changes_nothing()
    {
        InstallTracking();
        PlayerGun two = Gun("Gun_2", gold: 0, money: 300);
        Gun("Gun_1");
        UserData.Gun.ShowItem("Gun_2");
        GunPreview preview = GunPreviewer();
        preview.RegisterEvent();
        Runtime.Frame(Dt);
        var unlocks = new List<string>();
        UserData.Gun.onItemUnlock += unlocks.Add;
        preview.Preview(two);
        // One below the price of 300, the closest balance that must still be refused.
        UserData.Money.SetValue(299);
        // Read after the balance is set, so the comparison covers the refused payment and not the
        // arranging calls.
        byte[] before = File.ReadAllBytes(SaveFilePath);

        preview.outerPriceTag!.Interact();

        Assert.Equal(299, UserData.Money.Value);
        Assert.Empty(unlocks);
        Assert.True(preview.outerPriceTag.SceneObject.ActiveSelf);
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));

        UserData.Money.SetValue(300);
        // The balance now equals the price, which is enough and leaves 0. The single tracked event
        // afterwards also shows that the refused attempt tracked nothing.
        preview.outerPriceTag.Interact();

        Assert.Equal(0, UserData.Money.Value);
        Assert.Equal(new[] { "Gun_2" }, unlocks);
        Assert.Single(Tracked("unlock_item"));
        Assert.True(UserData.Gun.IsItemUnlocked("Gun_2"));
        Assert.Equal("Gun_2", UserData.Gun.usingItem);
        Assert.False(preview.outerPriceTag.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Registering_again_replaces_the_run_time_listeners_of_the_unlock_widget()
    {
        GunPreview preview = GunPreviewer();
        int stray = 0;
        // Attached before registering, to show that RegisterEvent clears listeners added at run
        // time and does not merely add its own. Two registrations must leave one listener, and
        // raising the event must not reach this one.
        preview.outerPriceTag!.onPaymentSuccessful.AddListener(() => stray++);

        preview.RegisterEvent();
        preview.RegisterEvent();

        Assert.Equal(1, preview.outerPriceTag.onPaymentSuccessful.ListenerCount);
        preview.outerPriceTag.onPaymentSuccessful.Invoke();
        Assert.Equal(0, stray);
    }

    [Fact]
    public void A_model_pops_up_from_nothing_to_its_own_scale_in_scaled_time()
    {
        Gun("Gun_1");
        GunPreview preview = GunPreviewer();
        Transform model = preview.currentObject!.Transform;
        Assert.Equal(Vector3.Zero, model.LocalScale);

        // Thirty frames with scaled time stopped must leave the model at zero, which shows that
        // the pop-up does not run on real time.
        Clock.TimeScale = 0f;
        Runtime.Frames(30, Dt);
        Assert.Equal(Vector3.Zero, model.LocalScale);

        Clock.TimeScale = 1f;
        // Ten running frames bring the scale past its target of 2, and after twenty it rests at
        // exactly 2, so the overshoot has to be looked for in the middle.
        Runtime.Frames(10, Dt);
        Assert.True(model.LocalScale.X > ModelScale.X, "the out-back ease overshoots before it settles");
        Runtime.Frames(10, Dt);
        Assert.Equal(ModelScale, model.LocalScale);
    }

    [Fact]
    public void The_stat_panel_pops_in_over_a_tenth_of_a_second_of_real_time_even_with_the_game_stopped()
    {
        Gun("Gun_1");
        // Time is stopped before the previewer is built, so the panel's whole animation runs with
        // scaled time at zero, unlike the model's, which would wait.
        Clock.TimeScale = 0f;
        GunPreview preview = GunPreviewer();
        Transform panel = preview.stats!.Transform;

        Runtime.Frame(Dt);
        Assert.True(panel.LocalScale.X < 1f);

        Runtime.Frames(10, Dt);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Clock.TimeScale = 1f;
    }

    [Theory]
    [InlineData(30f, "30")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.25f, "0.25")]
    public void Stats_are_written_as_plain_numbers_whatever_the_language(float value, string text)
    {
        System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would give "1,5"
        // where "1.5" is expected.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            GunStats stats = new SceneObject("Stats").AddComponent<GunStats>();
            stats.ammoStats = Label("Ammo", stats.SceneObject);

            stats.SetStats(value, 0f, 0f);
            Assert.Equal(text, stats.ammoStats.Text);

            // The label must show the third-from-last meaning of nothing but the first number: a
            // value of 1.5 gives "2.5", and the 5 passed last does not appear in the text.
            stats.SetDefaultItem(stats.ammoStats, value + 1f, 5f);
            Assert.Equal((value + 1f).ToString(System.Globalization.CultureInfo.InvariantCulture), stats.ammoStats.Text);
        }
        finally
        {
            // The current culture outlives the test on its thread, so it is put back even when an
            // assertion throws.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_or_head_preview_dresses_the_character_and_an_item_without_colour_gets_the_default(bool body)
    {
        var character = new SceneObject("Character");
        MeshRenderer renderer = character.AddComponent<SkinnedMeshRenderer>();
        var red = new Color(1f, 0f, 0f);
        PlayerOutfit plain = body ? new PlayerBody { Name = "Plain", item = PrimitiveMesh.Capsule } : new PlayerHead { Name = "Plain", item = PrimitiveMesh.Capsule };
        PlayerOutfit coloured = body ? new PlayerBody { Name = "Red", item = PrimitiveMesh.Sphere, material = red } : new PlayerHead { Name = "Red", item = PrimitiveMesh.Sphere, material = red };
        InventoryItemPreview preview;
        if (body)
        {
            BodyPreview b = new SceneObject("Preview").AddComponent<BodyPreview>();
            b.renderer = renderer;
            preview = b;
        }
        else
        {
            HeadPreview h = new SceneObject("Preview").AddComponent<HeadPreview>();
            h.renderer = renderer;
            preview = h;
        }

        // The coloured item goes first so that the renderer is red when the plain one arrives; the
        // default colour seen afterwards must then have been written by the second preview.
        preview.Preview(coloured);
        Assert.Equal(PrimitiveMesh.Sphere, renderer.Mesh);
        Assert.Equal(red, renderer.Color);

        preview.Preview(plain);
        Assert.Equal(PrimitiveMesh.Capsule, renderer.Mesh);
        Assert.Equal(new Color(0.9f, 0.7f, 0.6f), renderer.Color);
        Assert.Equal("Plain", preview.currentPreview);
    }

    [Fact]
    public void Mini_me_and_vehicle_previews_pop_up_their_preview_models()
    {
        var minime = new SceneObject("MiniMePreview").AddComponent<MiniMePreview>();
        minime.previewParent = minime.Transform;
        var vehicle = new SceneObject("VehiclePreview").AddComponent<VehiclePreview>();
        vehicle.previewParent = vehicle.Transform;

        minime.Preview(new PlayerMiniMe { Name = "MiniMe_2", previewObj = Model("Buddy") });
        // The vehicle has both a preview model and a road model with different names, so "Kart"
        // below proves which of the two is put on show.
        vehicle.Preview(new PlayerVehicle { Name = "Vehicle_2", previewObject = Model("Kart"), item = Model("Road kart") });
        Runtime.Frames(20, Dt);

        Assert.Equal("Buddy", minime.currentObject!.Name);
        Assert.Equal("Kart", vehicle.currentObject!.Name);
        Assert.Equal(ModelScale, vehicle.currentObject.Transform.LocalScale);
    }

    [Fact]
    public void An_empty_equipped_id_previews_nothing_and_raises_no_error()
    {
        // Equipping comes before the previewer is built, because enabling it is what reads the
        // equipped id.
        UserData.Gun.EquipItem("");

        GunPreview preview = GunPreviewer();
        Runtime.Frame(Dt);

        Assert.Equal("", preview.currentPreview);
        Assert.Null(preview.currentObject);
        Assert.Equal(0, Logs.Count(LogType.Error) + Logs.Count(LogType.Exception));
    }
}
