using Content.Autoplay;
using System.Text;
using System.Text.Json.Nodes;
using Content.World;
using DunVortle.Game;
using DunVortle.UI;
using Platform;
using Tavik.AdvancedSystem;

namespace Content.Tests.EndToEnd;

/// <summary>
/// The game's real scenes on a fresh data folder at the window's size, played by the scripted player through the
/// pointer, with the log written down.
/// </summary>
public abstract class EndToEndWorld : ContentTestBase, IDisposable
{
    protected const float Dt = 1f / 60f;

    protected EndToEndWorld()
    {
        Platform.Random.InitState(1);
        Logs = LogCapture.Install();
        Screen.SetSize(540, 960);
        Player = ScriptedPlayer.Install();
    }

    protected LogCapture Logs { get; }

    protected ScriptedPlayer Player { get; }

    protected static GameContext? Run => GameContext.Instance;

    /// <summary>The lobby's counters as text.</summary>
    protected readonly record struct LobbyFigures(string Money, string Gold, string Level, string Box);

    /// <summary>Advances frame by frame until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; whether it held.</summary>
    protected static bool PlayUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            if (done())
            {
                return true;
            }

            Runtime.Frame(Dt);
        }

        return done();
    }

    protected static void Play(float seconds) => Runtime.Advance(seconds, Dt);

    /// <summary>The save file as it is on disk once what was saved has been written, decoded.</summary>
    protected JsonObject ReadSaveFile()
    {
        // A pause waits until every save is on disk, as the phone's background does.
        Runtime.Pause(true);
        Runtime.Pause(false);
        string path = Path.Combine(Folder, FileSaveLoadHandler.SaveFileName);
        string text = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(path)));
        return (JsonObject)JsonNode.Parse(text)!;
    }

    /// <summary>
    /// The game quit and started again on the same data folder: what was saved is flushed, the world reset and the
    /// scenes registered anew, so only what is on disk carries over.
    /// </summary>
    protected void RestartFromDisk()
    {
        Runtime.Pause(true);
        Runtime.Pause(false);
        Runtime.Reset();
        GameContent.Register();
        Screen.SetSize(540, 960);
        Input.Source = Player;
    }

    /// <summary>What the lobby's counters show: money, gold, the level label and the reward box's percentage.</summary>
    protected static LobbyFigures ReadLobby() => new(
        Objects.FindFirstInActiveScene<UserMoneyText>()!.text!.Text,
        Objects.FindFirstInActiveScene<UserGoldText>()!.text!.Text,
        Objects.FindFirstInActiveScene<PlayerLevelDisplay>()!.text!.Text,
        Objects.FindFirstInActiveScene<Content.Menus.BoxProgressDisplay>()!.label!.Text);

    void IDisposable.Dispose()
    {
        // A reset forgets only the platform's own simulated input; the next test must not find this player there.
        if (ReferenceEquals(Input.Source, Player))
        {
            Input.Source = null;
        }

        Logs.Dispose();
        Dispose();
        GC.SuppressFinalize(this);
    }
}
