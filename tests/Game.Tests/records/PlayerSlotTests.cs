/*
 * Checks the slots that put equipped items on a character: head, body, gun, mini-me and vehicle.
 * Tests register item models with Addressables, build a character holding a slot, and run a frame
 * so that the slot looks up the equipped id and loads its model. Changes are then made through
 * UserData or the static trial gun, and the result is read from the renderer, the spawned children
 * or the slot's current item. Items must be registered and slot fields set before that first
 * frame.
 */
using DunVortle;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.Shoot;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Game.Tests.Records;

public class PlayerSlotTests : DataWorld
{
    /// <summary>
    /// The overrides do nothing because the tests only hand the ability to the display callback,
    /// where its trigger name is what counts.
    /// </summary>
    private sealed class Dash : AbilityBase
    {
        public override void OnActive()
        {
        }

        public override void OnExpire()
        {
        }

        public override void OnForceStop()
        {
        }
    }

    /// <summary>
    /// The test framework constructs the class anew for every test, so each one starts from the
    /// default save. Constants come first and Init last, since Init reads from both.
    /// </summary>
    public PlayerSlotTests()
    {
        LoadConstants(c => c.CHARACTER_DEFAULT_MATERIAL = new Color(0.9f, 0.7f, 0.6f));
        InstallSave(GameTextAssets.DefaultValues);
        UserData.Init();
    }

    private const float Dt = 1f / 60f;

    [Fact]
    public void Equipping_a_head_dresses_the_character_at_once_and_a_head_without_colour_gets_the_default()
    {
        // Head_1 has no material, so the slot must fall back to the default colour set in the
        // constructor.
        Offer(new PlayerHead { Name = "Head_1", item = PrimitiveMesh.Sphere });
        Offer(new PlayerHead { Name = "Head_2", item = PrimitiveMesh.Box, material = new Color(1f, 0f, 0f) });
        var character = new SceneObject("Character");
        PlayerHeadSlot slot = character.AddComponent<PlayerHeadSlot>();
        slot.renderer = character.AddComponent<MeshRenderer>();
        int updates = 0;
        slot.onUpdateItem.AddListener(() => updates++);
        Runtime.Frame(Dt);

        Assert.Equal(PrimitiveMesh.Sphere, slot.renderer.Mesh);
        Assert.Equal(new Color(0.9f, 0.7f, 0.6f), slot.renderer.Color);

        // No frame is run after this call, so the slot has to change mesh and colour during
        // EquipItem itself.
        UserData.Head.EquipItem("Head_2");
        Assert.Equal(PrimitiveMesh.Box, slot.renderer.Mesh);
        Assert.Equal(new Color(1f, 0f, 0f), slot.renderer.Color);
        // The listener was attached before the first frame, yet only one update is counted across
        // the first dressing and the change of head.
        Assert.Equal(1, updates);
    }

    [Fact]
    public void An_empty_equipped_id_shows_nothing_and_raises_no_error()
    {
        UserData.Body.EquipItem("");
        var character = new SceneObject("Character");
        PlayerBodySlot slot = character.AddComponent<PlayerBodySlot>();
        slot.renderer = character.AddComponent<MeshRenderer>();
        // A mesh set beforehand shows whether the slot touches the renderer: with an empty id, the
        // cone must still be there.
        slot.renderer.Mesh = PrimitiveMesh.Cone;

        Runtime.Frame(Dt);

        Assert.Equal(PrimitiveMesh.Cone, slot.renderer.Mesh);
        Assert.Equal(0, Logs.Count(LogType.Error) + Logs.Count(LogType.Exception));
    }

    [Fact]
    public void A_trial_gun_serves_exactly_the_next_run_and_is_tracked_once()
    {
        InstallTracking();
        OfferGun("Gun_1");
        OfferGun("Gun_4");
        UserData.Level.Value = 6;
        // The trial is requested before any slot exists, so it waits in static state until a slot
        // in a run picks it up.
        PlayerGunSlot.SetTemporaryWeapon("Gun_4");

        // The lobby slot starts first on purpose. It must show Gun_1 and leave the trial for the
        // run that follows.
        PlayerGunSlot lobby = MakeGunSlot(inRun: false);
        Runtime.Frame(Dt);
        PlayerGunSlot run = MakeGunSlot(inRun: true);
        Runtime.Frame(Dt);
        PlayerGunSlot nextRun = MakeGunSlot(inRun: true);
        Runtime.Frame(Dt);

        Assert.Equal("Gun_1", lobby.current!.Name);
        Assert.Equal("Gun_4", run.current!.Name);
        Assert.Equal("Gun_1", nextRun.current!.Name);
        // The trial never reaches the inventory, so the player's own choice is still Gun_1
        // afterwards.
        Assert.Equal("Gun_1", UserData.Gun.GetEquipedItem());
        var tracked = Assert.Single(Tracked("trial_gun"));
        Assert.Equal(new[] { ("gun", "Gun_4"), ("level", "6") }, tracked.Parameters.Select(p => (p.Name, p.ValueText)));
    }

    [Fact]
    public void A_trial_gun_that_fails_to_load_leaves_the_player_with_the_equipped_gun()
    {
        OfferGun("Gun_1");
        Addressables.RegisterFailing("Gun_7", "not downloaded");
        // Gun_7 is registered to fail on load, so the run has to turn to the equipped Gun_1 within
        // the same frame.
        PlayerGunSlot.SetTemporaryWeapon("Gun_7");

        PlayerGunSlot run = MakeGunSlot(inRun: true);
        Runtime.Frame(Dt);

        Assert.Equal("Gun_1", run.current!.Name);
        // The request is spent even though loading failed, so the next run does not try Gun_7
        // again.
        Assert.False(PlayerGunSlot.useTemporaryNext);
    }

    [Fact]
    public void Equipping_another_gun_replaces_the_one_in_hand()
    {
        OfferGun("Gun_1");
        OfferGun("Gun_2");
        PlayerGunSlot slot = MakeGunSlot(inRun: false);
        Runtime.Frame(Dt);

        UserData.Gun.EquipItem("Gun_2");
        Runtime.Frame(Dt);

        // A count of one proves that the old model left the hand; checking the name alone would
        // miss a second gun beside it.
        Assert.Equal(1, slot.spawnTarget!.ChildCount);
        Assert.Equal("Gun_2", slot.spawnTarget.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void A_second_mini_me_leaves_one_on_the_character()
    {
        Offer(new PlayerMiniMe { Name = "MiniMe_1", item = Model("MiniMe_1") });
        Offer(new PlayerMiniMe { Name = "MiniMe_2", item = Model("MiniMe_2") });
        PlayerMiniMeSlot slot = MakeMiniMeSlot();
        Runtime.Frame(Dt);

        // The first mini-me is already on the character at this point, so the new one must take
        // its place and sit at the container's origin.
        UserData.MiniMe.EquipItem("MiniMe_2");
        Runtime.Frame(Dt);

        Assert.Equal(1, slot.container!.ChildCount);
        Assert.Equal("MiniMe_2", slot.container.GetChild(0).SceneObject.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, slot.spawnedObject!.Transform.LocalPosition);
    }

    [Fact]
    public void The_mini_me_plays_the_abilitys_trigger_and_a_destroyed_slot_lets_go_of_the_display_callback()
    {
        Offer(new PlayerMiniMe { Name = "MiniMe_1", item = AnimatedModel("MiniMe_1") });
        PlayerMiniMeSlot lobby = MakeMiniMeSlot();
        Runtime.Frame(Dt);
        // The slot finds the animation by this name and sets it as a trigger on the animator
        // inside the spawned model.
        var dash = new Dash { Name = "Dash", triggerFX = new AbilityFX { MinimeAnimationTrigger = "Cheer" } };

        AbilityDisplay.onActiveAbility!(dash);
        Assert.True(lobby.spawnedObject!.GetComponentInChildren<Animator>()!.IsTriggerSet("Cheer"));

        Objects.DestroyImmediate(lobby.SceneObject);
        // The callback is static and outlives the scene object, so a slot that left it set would
        // be called after its destruction.
        Assert.Null(AbilityDisplay.onActiveAbility);

        // A slot destroyed after a newer one took over leaves the newer one's callback alone.
        PlayerMiniMeSlot first = MakeMiniMeSlot();
        Runtime.Frame(Dt);
        PlayerMiniMeSlot second = MakeMiniMeSlot();
        Runtime.Frame(Dt);
        // Here the older slot goes while the newer one owns the callback. Clearing it regardless
        // of owner would make the next call fail on null.
        Objects.DestroyImmediate(first.SceneObject);
        AbilityDisplay.onActiveAbility!(dash);
        Assert.True(second.spawnedObject!.GetComponentInChildren<Animator>()!.IsTriggerSet("Cheer"));
    }

    /// <summary>
    /// Both cases spawn the same gun with a lobby controller; only isInGamePlay decides whether it
    /// replaces "RunPose" on the character.
    /// </summary>
    [Theory]
    [InlineData(false, "LobbyPose")]
    [InlineData(true, "RunPose")]
    public void Only_the_lobby_character_takes_the_guns_lobby_controller(bool inRun, string expected)
    {
        var lobbyPose = new AnimatorController("LobbyPose");
        Offer(new PlayerGun
        {
            Name = "Gun_1",
            item = new Template("Gun_1", () =>
            {
                var o = new SceneObject("Gun_1");
                o.AddComponent<CharacterGun>().lobbyAnimator = lobbyPose;
                return o;
            }),
        });
        PlayerGunSlot slot = MakeGunSlot(inRun);
        // The animator is attached after the slot is made but before the frame that loads the gun,
        // which is when the controller is applied.
        slot.targetAnimator = slot.SceneObject.AddComponent<Animator>();
        slot.targetAnimator.Controller = new AnimatorController("RunPose");

        Runtime.Frame(Dt);

        Assert.Equal(expected, slot.targetAnimator.Controller!.Name);
    }

    [Fact]
    public void A_slot_destroyed_while_its_item_loads_takes_nothing()
    {
        // Loading takes three frames and only one is run before the slot is destroyed, so the item
        // arrives while nobody is left to take it.
        Addressables.Register("Vehicle_1", new PlayerVehicle { Name = "Vehicle_1", item = Model("Car"), lobbyPreviewObject = Model("LobbyCar") }, loadFrames: 3);
        var holder = new SceneObject("Character");
        PlayerVehicleSlot slot = holder.AddComponent<PlayerVehicleSlot>();
        Runtime.Frame(Dt);

        Objects.DestroyImmediate(holder);
        // Five frames outlast the load, so a late completion would have spawned LobbyCar by now.
        Runtime.Frames(5, Dt);

        Assert.Null(Objects.FindByName("LobbyCar"));
        Assert.Null(slot.current);
    }

    [Theory]
    [InlineData(false, "LobbyCar")]
    [InlineData(true, "Car")]
    public void The_vehicle_slot_shows_the_lobby_model_or_the_run_vehicle(bool inRun, string shown)
    {
        // The two models carry different names, so the name of the current object tells which one
        // the slot picked.
        Offer(new PlayerVehicle { Name = "Vehicle_1", item = Model("Car"), lobbyPreviewObject = Model("LobbyCar") });
        var holder = new SceneObject("Character");
        PlayerVehicleSlot slot = holder.AddComponent<PlayerVehicleSlot>();
        slot.isInGamePlay = inRun;

        Runtime.Frame(Dt);

        Assert.Equal(shown, slot.current!.Name);
    }

    /// <summary>
    /// Registers under the item's id, which is what a slot asks for. Callers set only Name, so that
    /// name has to match the equipped id.
    /// </summary>
    private static void Offer(PlayerItemModel item) => Addressables.Register(item.id, item);

    private static void OfferGun(string id) => Offer(new PlayerGun { Name = id, item = Model(id) });

    /// <summary>
    /// The spawned object takes the template's name, which lets tests recognise it among the
    /// children.
    /// </summary>
    private static Template Model(string name) => new(name, () => new SceneObject(name));

    /// <summary>
    /// The animator sits on a child and not on the root, so it is found only by a search through
    /// the children.
    /// </summary>
    private static Template AnimatedModel(string name) => new(name, () =>
    {
        var o = new SceneObject(name);
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        body.AddComponent<Animator>();
        return o;
    });

    /// <summary>
    /// Returns before any frame has run, so the caller can still add to the slot. The hand starts
    /// empty, which makes its child count equal to the number of guns spawned.
    /// </summary>
    private static PlayerGunSlot MakeGunSlot(bool inRun)
    {
        var character = new SceneObject("Character");
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(character.Transform, false);
        PlayerGunSlot slot = character.AddComponent<PlayerGunSlot>();
        slot.spawnTarget = hand.Transform;
        slot.isInGamePlay = inRun;
        return slot;
    }

    /// <summary>
    /// The container is a separate empty child, so its only children are the mini-me models that
    /// the slot spawns.
    /// </summary>
    private static PlayerMiniMeSlot MakeMiniMeSlot()
    {
        var character = new SceneObject("Character");
        var spot = new SceneObject("MiniMeSpot");
        spot.Transform.SetParent(character.Transform, false);
        PlayerMiniMeSlot slot = character.AddComponent<PlayerMiniMeSlot>();
        slot.container = spot.Transform;
        return slot;
    }
}
