using Content.Menus;
using DunVortle;
using Platform;

namespace Content.Fixtures;

/// <summary>
/// Scenes for looking at one screen in the window ("--scene Lobby.Inventory"): the real lobby, past its story, with
/// a purse and every item discovered, and the screen opened as its entry would open it.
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
    }

    private static void Lobby(string name, Func<LobbySceneBuilder.Parts, Action?> open) => Scenes.Register(name, () =>
    {
        Prefs.SetInt(DunVortle.UI.StoryBoard.SeenPref, 1);
        LobbySceneBuilder.Parts lobby = LobbySceneBuilder.Compose();
        new SceneObject("FixtureStarter").AddComponent<ScreenFixtureStarter>().open = open(lobby);
    });
}

/// <summary>Gives the fixture's player a purse and a discovered inventory, then opens the fixture's screen.</summary>
[StartOrder(50)]
public sealed class ScreenFixtureStarter : Component
{
    public Action? open;

    protected override void Start()
    {
        LobbyInitializer.SetMoney(2400);
        LobbyInitializer.SetGold(75);
        LobbyInitializer.ShowInventory();
        open?.Invoke();
    }
}
