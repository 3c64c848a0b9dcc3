/*
 * Checks the loading overlay's show, hide and activation behaviour, and the intro's timed walk
 * from two splash screens to the lobby. The overlay tests share a builder whose listeners note the
 * state seen while an event is being raised, so the order of steps inside a call can be checked as
 * well as its result. The intro test steps the runtime by hand and inspects the scene between
 * steps.
 */
using System.Numerics;
using DunVortle;
using DunVortle.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Intro;

public class IntroAndLoadingTests : DataWorld
{
    private static (LoadingUI Overlay, UIRect Mask, List<string> Heard) Overlay()
    {
        var heard = new List<string>();
        var root = new SceneObject("Loading");
        UIRect mask = UIRect.Create("Mask", root.Transform);
        LoadingUI overlay = root.AddComponent<LoadingUI>();
        overlay.mask = mask;
        // The string is built when the event fires, so it holds the active flag and mask size of
        // that moment, not those at the end of the call.
        overlay.showEvent.AddListener(() => heard.Add("show:" + overlay.SceneObject.ActiveSelf + ":" + mask.SizeDelta));
        overlay.hideEvent.AddListener(() => heard.Add("hide:" + overlay.SceneObject.ActiveSelf + ":" + mask.SizeDelta));
        return (overlay, mask, heard);
    }

    [Fact]
    public void Hide_on_an_inactive_overlay_activates_it_first_with_an_empty_mask()
    {
        (LoadingUI overlay, UIRect mask, List<string> heard) = Overlay();
        overlay.SetActive(false);
        mask.SizeDelta = new Vector2(300f, 300f);

        overlay.Hide();

        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "hide:True:" + Vector2.Zero }, heard);
    }

    [Fact]
    public void Show_and_hide_raise_their_event_at_every_call_and_set_active_raises_none()
    {
        (LoadingUI overlay, UIRect mask, List<string> heard) = Overlay();

        overlay.Show();
        overlay.Show();
        overlay.Hide();
        // The size is made non-zero after Hide, so the zero read at the end must come from
        // SetActive.
        mask.SizeDelta = new Vector2(5f, 5f);
        overlay.SetActive(false);

        Assert.Equal(3, heard.Count);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, mask.SizeDelta);
    }

    [Fact]
    public void The_intro_shows_both_splashes_then_loads_the_lobby_on_real_time_even_with_time_stopped()
    {
        bool lobbyBuilt = false;
        Scenes.Register(IntroScene.LobbyScene, () => lobbyBuilt = true);
        var maker = new SceneObject("MakerSplash");
        var game = new SceneObject("GameSplash");
        IntroScene intro = Objects.Instantiate(new Template("Intro", () =>
        {
            var o = new SceneObject("Intro");
            IntroScene c = o.AddComponent<IntroScene>();
            c.norvaSplash = maker;
            c.gameSplash = game;
            return o;
        })).GetComponent<IntroScene>()!;
        Clock.TimeScale = 0f;

        Runtime.Frame(0.1f);
        Assert.True(maker.ActiveSelf);
        Assert.False(game.ActiveSelf);

        Runtime.Advance(1f, 0.1f);
        Assert.False(maker.ActiveSelf);
        Assert.True(game.ActiveSelf);

        // About 1.1 s of real time has passed by now; this step reaches 2.9 s, before the lobby
        // loads, and the next reaches 3.4 s, after it.
        Runtime.Advance(1.8f, 0.1f);
        Assert.False(lobbyBuilt);
        Runtime.Advance(0.5f, 0.1f);
        Assert.True(lobbyBuilt);
        Assert.NotNull(intro);
    }
}
