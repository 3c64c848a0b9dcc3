/*
 * Loads each registered screen fixture by its scene name, so that a screen failing to open is
 * reported under its own name.
 */
using Content.Fixtures;
using Platform;

namespace Content.Tests.Interface;

public sealed class ScreenFixtureTests : InterfaceWorld
{
    public static TheoryData<string> Names => new()
    {
        "Lobby.Home", "Lobby.Inventory", "Lobby.Inventory.Rides", "Lobby.Shop", "Lobby.Missions", "Lobby.Settings",
        "Lobby.Abilities", "Lobby.Popup", "Lobby.Rate", "Lobby.Story", "GamePlay.Hud", "GamePlay.Win", "GamePlay.BoxOpen", "GamePlay.Lose",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_screen_fixture_opens_its_screen_without_an_error(string name)
    {
        ScreenFixtures.Register();
        Load(name);
        // Nine seconds leave room for screens that appear late, such as the results.
        Advance(9f);
        Assert.Equal(name, ActiveScene);
        Assert.Equal("", Problems());
    }
}
