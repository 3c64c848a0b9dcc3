using Content.Audio;
using Content.Interface;
using DunVortle;
using DunVortle.UI;
using Norva.Base;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace Content.Menus;

/// <summary>
/// The scene "Lobby": the start-up of the game's data, the services, the character on its stage, the lobby's screen
/// with its entries and windows, the story before the first run, the prompts and the popups.
/// </summary>
public static class LobbySceneBuilder
{
    public const string Name = "Lobby";
    public const string PanelCanvasName = "LobbyPanelCanvas";
    public const int PanelOrder = 10;

    /// <summary>What the lobby's screens are made of, for the fixtures that open one of them.</summary>
    public sealed class Parts
    {
        public LobbyStage.Parts Stage = null!;
        public LobbyHud.Parts Hud = null!;
        public SceneObject Inventory = null!;
        public SceneObject Shop = null!;
        public SceneObject Missions = null!;
        public SceneObject Abilities = null!;
        public SettingGUI Settings = null!;
        public StoryBoard Story = null!;
    }

    public static void Build() => Compose();

    public static Parts Compose()
    {
        Services();
        Ui.EventSystem();
        LobbyStage.Parts stage = LobbyStage.Build();
        LobbyHud.Parts hud = LobbyHud.Build(stage.Character.Transform);
        LobbyHud.GiftEffects(hud);

        UIRect panels = Ui.Canvas(PanelCanvasName, PanelOrder);
        SceneObject inventory = LobbyInventory.Build(panels, stage, hud);
        SceneObject shop = LobbyGunShop.Build(panels);
        SceneObject missions = LobbyMissions.Build(panels);
        SceneObject abilities = LobbyAbilities.Build(panels, AbilityCatalogue.Create());
        SettingGUI settings = LobbySettings.Build(panels);

        hud.Inventory.Click.onInteract.AddPersistent(() =>
        {
            hud.Entries.SetActive(false);
            inventory.SetActive(true);
        });
        hud.Shop.Click.onInteract.AddPersistent(LobbyGunShop.Opener(shop));
        hud.Missions.Click.onInteract.AddPersistent(LobbyMissions.Opener(missions));
        hud.Abilities.Click.onInteract.AddPersistent(Ui.Show(abilities));
        hud.Settings.Click.onInteract.AddPersistent(settings.Show);

        StoryBoard story = LobbyStory.Build();
        LobbyPrompts.Build();
        Popups.Build();
        return new Parts
        {
            Stage = stage,
            Hud = hud,
            Inventory = inventory,
            Shop = shop,
            Missions = missions,
            Abilities = abilities,
            Settings = settings,
            Story = story,
        };
    }

    // Everything that runs before the screens: the screen's turn, the language table, the sounds, the game's data,
    // the badges, the missions, the ads and their pacing, the analytics, and the lobby's music.
    private static void Services()
    {
        var services = new SceneObject("Services");
        services.AddComponent<DeviceOrientationStarter>();
        services.AddComponent<LocalizationGO>().langFile = LocalizationGO.LoadBuiltInTable();
        services.AddComponent<NorvaFxSoundManager>();
        LobbyInitializer boot = services.AddComponent<LobbyInitializer>();
        boot.defaultValue = GameTextAssets.DefaultValues;
        boot.inventory = GameTextAssets.GameDatabase;
        services.AddComponent<RedDotNotification>().RedDotKey.AddRange(RedDotNotification.DefaultKeys);
        services.AddComponent<MissionManager>();
        services.AddComponent<AdsManager>();
        services.AddComponent<InterstitialAdsCounter>();
        services.AddComponent<FirebaseTracking>();
        Music();
    }

    // The lobby's loop plays on a source of its own, as the run's does, so neither outlives its scene.
    private static void Music()
    {
        var o = new SceneObject("Music");
        Platform.Audio.AudioSource source = o.AddComponent<Platform.Audio.AudioSource>();
        source.Clip = GameSounds.NormalMusic;
        source.Loop = true;
        source.Volume = 0.5f;
        source.PlayOnAwake = true;
        SyncWithAudioSettings sync = o.AddComponent<SyncWithAudioSettings>();
        sync._source = source;
        sync.state = SoundState.BGM;
    }
}
