using Content.Autoplay;

namespace Desktop;

/// <summary>
/// The --autoplay switch: the end-to-end tests' scripted player takes the pointer's place, plays from the intro
/// through a run and back to the lobby, and with --shots a picture is kept of each of its moments.
/// </summary>
internal sealed class Autoplay
{
    private readonly string? shotsFolder;
    private readonly HashSet<string> taken = new();
    private string? pending;

    public Autoplay(string? shotsFolder)
    {
        this.shotsFolder = shotsFolder;
        ScriptedPlayer player = ScriptedPlayer.Install(ScriptedPlayer.Style.Fight, ScriptedPlayer.AfterRun.Lobby, playsFromLobby: true);
        player.Moment += moment => pending ??= moment;
    }

    /// <summary>Every moment has come (and been kept).</summary>
    public bool Done => taken.Count >= ScriptedPlayer.Moments.All.Length;

    /// <summary>With the frame drawn and not yet shown: keeps the picture of a moment that came this frame; false when it could not.</summary>
    public bool AfterDraw(Func<string, bool> capture)
    {
        if (pending == null)
        {
            return true;
        }

        string moment = pending;
        pending = null;
        taken.Add(moment);
        return shotsFolder == null || capture(Path.Combine(shotsFolder, moment + ".png"));
    }
}
