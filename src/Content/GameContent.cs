using Content.Audio;
using Content.Data;
using Content.Fixtures;
using Content.Menus;
using Content.World;
using Platform;

namespace Content;

/// <summary>Every scene the game ships, registered with the platform, and the one a run starts in.</summary>
public static class GameContent
{
    /// <summary>The scene the desktop program opens when no other is asked for.</summary>
    public static string StartScene => IntroSceneBuilder.Name;

    /// <summary>Registers every scene builder; call again after <see cref="Runtime.Reset"/>.</summary>
    public static void Register()
    {
        Scenes.Register(SmokeScene.Name, SmokeScene.Build);
        Scenes.Register(IntroSceneBuilder.Name, IntroSceneBuilder.Build);
        Scenes.Register(LobbySceneBuilder.Name, LobbySceneBuilder.Build);
        Scenes.Register(GamePlayScene.Name, GamePlayScene.Build);
        Resources.Register(ApplicationSettings.ResourceName, BuildSettings());
        Resources.Register(Norva.Utilities.SoundManager.ResourceName, SoundManagerTemplate.Create());
        GameDataContent.Register();
        Interface.ItemPictures.Give();
    }

    /// <summary>The build settings record: a development build, so every log line is kept.</summary>
    private static ApplicationSettings BuildSettings() => new()
    {
        Name = ApplicationSettings.ResourceName,
        isProduction = false,
        publicVersion = "1.0.0",
        buildNumber = 1,
        buildVersion = "1.0.0 (1)",
    };
}
