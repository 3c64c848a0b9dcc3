using Content.Data;
using Content.Fixtures;
using Platform;

namespace Content;

/// <summary>Every scene the game ships, registered with the platform, and the one a run starts in.</summary>
public static class GameContent
{
    /// <summary>The scene the desktop program opens when no other is asked for.</summary>
    public static string StartScene => SmokeScene.Name;

    /// <summary>Registers every scene builder; call again after <see cref="Runtime.Reset"/>.</summary>
    public static void Register()
    {
        Scenes.Register(SmokeScene.Name, SmokeScene.Build);
        GameDataContent.Register();
    }
}
