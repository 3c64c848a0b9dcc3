using Content.Menus;
using Content.World;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using Platform;

namespace Content.Fixtures;

/// <summary>
/// Scenes for looking at one screen in the window ("--scene Lobby.Inventory"): the real lobby, past its story, with
/// a purse and every item discovered, and the screen opened as its entry would open it; and the real run, with the
/// first ability picked, played on to a won or a lost end ("--scene GamePlay.Win").
/// </summary>
public static class ScreenFixtures
{
    public static readonly string[] LobbyScreens = { "Lobby.Home", "Lobby.Inventory", "Lobby.Shop", "Lobby.Missions", "Lobby.Settings", "Lobby.Abilities" };

    // The desktop program runs the start-up hooks before it looks the requested scene up.
    [BeforeSceneLoad]
    private static void RegisterScenes() => Register();

    public static void Register()
    {
        Lobby("Lobby.Home", _ => null);
        Lobby("Lobby.Inventory", lobby => lobby.Hud.Inventory.Click.ClickInvoke);
        Lobby("Lobby.Shop", lobby => lobby.Hud.Shop.Click.ClickInvoke);
        Lobby("Lobby.Missions", lobby => lobby.Hud.Missions.Click.ClickInvoke);
        Lobby("Lobby.Settings", lobby => lobby.Hud.Settings.Click.ClickInvoke);
        Lobby("Lobby.Abilities", lobby => lobby.Hud.Abilities.Click.ClickInvoke);
        Lobby("Lobby.Inventory.Heads", lobby => lobby.Hud.Inventory.Click.ClickInvoke, then: () => Tab(1));
        Lobby("Lobby.Inventory.Buddies", lobby => lobby.Hud.Inventory.Click.ClickInvoke, then: () => Tab(3));
        Lobby("Lobby.Inventory.Rides", lobby => lobby.Hud.Inventory.Click.ClickInvoke, then: () => Tab(4));
        Lobby("Lobby.Popup", _ => () => Norva.UI.Common.PopupManager.ShowPopup(
            new Norva.UI.Common.OneButtonPopupContext(Localization.GetContentOfKey(DunVortle.UI.LobbyAdsRewardResolver.MoreAdsKey, true), null)));
        Lobby("Lobby.Rate", _ => null, () => Tavik.Extension.ApplicationRateManager.finishCount = 3);
        Scenes.Register("Lobby.Story", LobbySceneBuilder.Build);
        Run("GamePlay.Run", RunFixtureStarter.Ending.None, 0);
        Run("GamePlay.Hud", RunFixtureStarter.Ending.None, 0, showHud: true);
        Run("GamePlay.Win", RunFixtureStarter.Ending.Win, 0);
        Run("GamePlay.Box", RunFixtureStarter.Ending.Win, 90);
        Run("GamePlay.BoxOpen", RunFixtureStarter.Ending.Win, 90, openBox: true);
        Run("GamePlay.Lose", RunFixtureStarter.Ending.Lose, 0);
    }

    private static void Run(string name, RunFixtureStarter.Ending ending, int boxPercentage, bool openBox = false, bool showHud = false) => Scenes.Register(name, () =>
    {
        GamePlayScene.Build();
        RunFixtureStarter starter = new SceneObject("FixtureStarter").AddComponent<RunFixtureStarter>();
        starter.ending = ending;
        starter.boxPercentage = boxPercentage;
        starter.openBox = openBox;
        starter.showHud = showHud;
    });

    private static void Lobby(string name, Func<LobbySceneBuilder.Parts, Action?> open, Action? before = null, Action? then = null) => Scenes.Register(name, () =>
    {
        before?.Invoke();
        Prefs.SetInt(DunVortle.UI.StoryBoard.SeenPref, 1);
        LobbySceneBuilder.Parts lobby = LobbySceneBuilder.Compose();
        ScreenFixtureStarter starter = new SceneObject("FixtureStarter").AddComponent<ScreenFixtureStarter>();
        starter.open = open(lobby);
        starter.then = then;
    });

    // The inventory's tab at that place, tapped.
    private static void Tab(int index) =>
        Objects.FindFirstInActiveScene<DunVortle.UI.InventoryTabGroup>()?.buttons[index].GetComponent<Norva.UI.Common.CommonButton>()?.ClickInvoke();
}

/// <summary>Gives the fixture's player a purse and a discovered inventory, then opens the fixture's screen.</summary>
[StartOrder(50)]
public sealed class ScreenFixtureStarter : Component
{
    public Action? open;

    /// <summary>Run a few frames after the screen opened, once it has started.</summary>
    public Action? then;

    private int frames;

    protected override void Start()
    {
        LobbyInitializer.SetMoney(2400);
        LobbyInitializer.SetGold(75);
        LobbyInitializer.ShowInventory();
        open?.Invoke();
    }

    protected override void Update()
    {
        if (++frames == 3)
        {
            then?.Invoke();
        }
    }
}

/// <summary>Picks the first ability of the run's choice, then ends the run as the fixture asks, a few seconds in.</summary>
[StartOrder(50)]
public sealed class RunFixtureStarter : Component
{
    public const float PickAt = 0.8f;
    public const float EndAt = 3f;

    public enum Ending
    {
        None,
        Win,
        Lose,
    }

    public Ending ending;
    public int boxPercentage;

    /// <summary>Opens the first reward box as soon as the boxes show.</summary>
    public bool openBox;

    /// <summary>Shows the combo and the reload call once the run is under way, for a look at them.</summary>
    public bool showHud;

    private float time;
    private bool picked;
    private bool ended;

    protected override void Start()
    {
        LobbyInitializer.SetGold(300);
        UserData.BoxPercentage.SetValue(boxPercentage);
    }

    protected override void Update()
    {
        time += Clock.DeltaTime;
        if (openBox && Objects.FindFirstInActiveScene<DunVortle.UI.RewardBoxUI>() is { IsReady: true } boxes)
        {
            openBox = false;
            boxes.uiItems[0].Interact();
        }

        if (!picked && time >= PickAt)
        {
            picked = true;
            Objects.FindFirstInActiveScene<DunVortle.UI.ChooseAbilityUI>()?.UIItems[0].Interact();
        }

        if (showHud && time >= EndAt)
        {
            showHud = false;
            Objects.FindFirstInActiveScene<DunVortle.GamePlay.UI.EnemyKillComboSystemUI>()?.SetCombo(7, ComboRank.B);
            DunVortle.UI.GamePlayUI.ShowReloadText(1f);
        }

        if (ended || ending == Ending.None || time < EndAt)
        {
            return;
        }

        ended = true;
        if (ending == Ending.Win)
        {
            Objects.FindFirstInActiveScene<GameProcessState>()?.SkipLevelInstantly();
        }
        else
        {
            PlayerController.Instance?.Dead();
        }
    }
}
