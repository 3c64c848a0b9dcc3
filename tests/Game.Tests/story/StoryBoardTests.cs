/*
 * Checks the timing and the skip rules of StoryBoard, which reveals its panels in turn, each with
 * a sound. Board builds a scene with one panel per argument and wires the events into a shared
 * list, and the tests then advance the clock in small steps. A tap means different things over
 * time: it skips the current panel while the story plays and loads the game scene once it has
 * ended. The preference SeenPref carries the fact that the story was shown over to later boards.
 */
using DunVortle.UI;
using Norva.UI.Common;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Game.Tests.Story;

public sealed class StoryBoardTests : GameTest
{
    /// <summary>
    /// Events can only happen on a frame, so measured times may be late by up to this step. The
    /// range checks below allow for that.
    /// </summary>
    private const float Dt = 0.05f;

    private readonly List<string> heard = new();
    /// <summary>
    /// Holds the clock time of each fade start and end, the latest one if an event repeats. Skip
    /// and finish events go only into the list above, without a time.
    /// </summary>
    private readonly Dictionary<string, float> at = new();

    /// <summary>
    /// Each argument creates one panel and sets its fadeIn. The root stays inactive during the
    /// building, so the board wakes only when panels, buttons and listeners are all in place.
    /// </summary>
    private StoryBoard Board(params bool[] fades)
    {
        UIRect root = UIRect.Create("StoryBoard");
        root.SceneObject.SetActive(false);
        for (int i = 0; i < fades.Length; i++)
        {
            UIRect panel = UIRect.Create("Panel" + i, root.Transform);
            // Uneven colour channels let a test see that a fade changes only the alpha.
            panel.SceneObject.AddComponent<Image>().Color = new Color(0.5f, 0.25f, 1f, 1f);
            // 5000 samples at 1000 Hz last 5 seconds, longer than a fade, so a sound that has
            // stopped was stopped by the board and did not run out.
            panel.SceneObject.AddComponent<AudioSource>().Clip = new AudioClip("Sound" + i, new float[5000], 1, 1000);
            StoryBoardItem item = panel.SceneObject.AddComponent<StoryBoardItem>();
            item.fadeIn = fades[i];
            // The lambdas need a copy: a for loop shares one variable between its passes, so
            // capturing i would make every panel report the final count.
            int n = i;
            item.onFadeStart.AddListener(() => Heard("start" + n));
            item.onFadeEnd.AddListener(() => Heard("end" + n));
            item.onSkip.AddListener(() => heard.Add("skip" + n));
        }

        StoryBoard board = root.SceneObject.AddComponent<StoryBoard>();
        board.skipAllButton = UIRect.Create("SkipAll", root.Transform).SceneObject.AddComponent<CommonButton>();
        board.continueButton = UIRect.Create("Continue", root.Transform).SceneObject.AddComponent<CommonButton>();
        board.onFinishStoryBoard.AddListener(() => heard.Add("finish"));
        root.SceneObject.SetActive(true);
        return board;
    }

    private void Heard(string what)
    {
        heard.Add(what);
        at[what] = Clock.Time;
    }

    private static float Alpha(StoryBoard board, int i) => board.items[i].image!.Color.a;

    private static bool Sounding(StoryBoard board, int i) => board.items[i].audio!.IsPlaying;

    /// <summary>
    /// With a 2 s wait, 0.2 s fades and a 1 s gap, panel 0 runs from 2.0 to 2.2 and panel 1 from
    /// 3.2 to 3.4. The checks fall at 1.95, 2.05, 2.35 and 3.55 seconds, on either side of those
    /// moments.
    /// </summary>
    [Fact]
    public void Panels_wait_two_seconds_then_fade_in_one_by_one_with_their_sound_a_second_apart()
    {
        StoryBoard board = Board(true, true);
        Assert.Equal(2, board.items.Count);
        Assert.Equal(0f, Alpha(board, 0));
        Assert.True(board.skipAllButton!.SceneObject.ActiveSelf);
        Assert.False(board.continueButton!.SceneObject.ActiveSelf);

        Runtime.Advance(1.95f, Dt);
        Assert.Empty(heard);
        Assert.False(Sounding(board, 0));

        Runtime.Advance(0.1f, Dt);
        Assert.True(Sounding(board, 0));
        Runtime.Advance(0.3f, Dt);
        Assert.Equal(1f, Alpha(board, 0));
        Assert.Equal(0f, Alpha(board, 1));
        Runtime.Advance(1.2f, Dt);

        Assert.Equal(new[] { "start0", "end0", "start1", "end1", "finish" }, heard);
        Assert.InRange(at["start0"], 2f - 0.001f, 2f + Dt);
        Assert.InRange(at["end0"] - at["start0"], 0.2f - Dt, 0.2f + Dt);
        Assert.InRange(at["start1"] - at["end0"], 1f - 0.001f, 1f + Dt);
        Assert.Equal(1f, Alpha(board, 1));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), board.items[1].image!.Color);
        Assert.True(board.isFinish);
        Assert.True(board.continueButton.SceneObject.ActiveSelf);
        Assert.False(board.skipAllButton.SceneObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(StoryBoard.SeenPref));
    }

    /// <summary>
    /// Five stopped seconds would be enough to finish the story on real time. The 2.5 seconds
    /// afterwards cover the full wait and the fade, which shows that nothing was counted while the
    /// clock stood still.
    /// </summary>
    [Fact]
    public void The_story_keeps_game_time_so_a_stopped_clock_holds_it()
    {
        StoryBoard board = Board(true);
        Clock.TimeScale = 0f;
        Runtime.Advance(5f, Dt);
        Assert.Empty(heard);

        Clock.TimeScale = 1f;
        Runtime.Advance(2.5f, Dt);
        Assert.Equal(1f, Alpha(board, 0));
    }

    /// <summary>
    /// Only the fade is left out, not the wait: the panel is still hidden at 1.95 s and fully shown
    /// at 2.05 s.
    /// </summary>
    [Fact]
    public void A_panel_without_its_fade_shows_at_once_on_its_turn()
    {
        StoryBoard board = Board(false);

        Runtime.Advance(1.95f, Dt);
        Assert.Equal(0f, Alpha(board, 0));
        Runtime.Advance(0.1f, Dt);

        Assert.Equal(1f, Alpha(board, 0));
        Assert.Equal("finish", heard[^1]);
    }

    [Fact]
    public void A_tap_during_a_fade_shows_the_panel_at_once_and_the_next_follows_a_second_later()
    {
        StoryBoard board = Board(true, true);
        // Stops about halfway through the first fade, which runs from 2.0 to 2.2 seconds, so the
        // tap has a fade to cut short.
        Runtime.Advance(2.1f, Dt);
        Assert.InRange(Alpha(board, 0), 0.01f, 0.99f);

        board.OnPointerClick(new PointerEventData());

        Assert.Equal(1f, Alpha(board, 0));
        Assert.False(Sounding(board, 0));
        // The skipped panel still raises its end event, and does so before the skip event;
        // listeners for the end of a fade can rely on it.
        Assert.Equal(new[] { "start0", "end0", "skip0" }, heard);
        Assert.Same(board.items[1], board.currentItem);
        // The pause restarts at the tap: after 0.95 s panel 1 is still hidden, and after 1.25 s
        // both the 1 s pause and its 0.2 s fade are over.
        Runtime.Advance(0.95f, Dt);
        Assert.Equal(0f, Alpha(board, 1));
        Runtime.Advance(0.3f, Dt);
        Assert.Equal(1f, Alpha(board, 1));
        Assert.True(board.isFinish);
    }

    [Fact]
    public void Skip_all_shows_every_panel_ends_the_story_and_a_tap_then_loads_the_run()
    {
        bool loaded = false;
        // Registering a loader under the scene's name makes the scene change visible as a flag.
        Scenes.Register(StoryBoard.GamePlayScene, () => loaded = true);
        StoryBoard board = Board(true, true, true);
        Runtime.Advance(0.5f, Dt);

        board.skipAllButton!.ClickInvoke();

        Assert.All(board.items, i => Assert.Equal(1f, i.image!.Color.a));
        Assert.True(board.continueButton!.SceneObject.ActiveSelf);
        Assert.False(board.skipAllButton.SceneObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(StoryBoard.SeenPref));
        // The button shows the panels, swaps the buttons and stores the preference at once, but
        // the finish event is left to the running chain.
        Assert.DoesNotContain("finish", heard);

        // The chain goes on: the later panels take their turn, already shown, and the end is heard.
        Runtime.Advance(2.6f, Dt);
        Assert.Equal("finish", heard[^1]);
        Assert.False(loaded);

        board.OnPointerClick(new PointerEventData());
        Assert.True(loaded);
    }

    [Fact]
    public void A_board_already_seen_hides_at_once_and_plays_nothing()
    {
        // Must be set before Board is called, because building the board activates it and that is
        // when it decides whether to play.
        Prefs.SetInt(StoryBoard.SeenPref, 1);
        StoryBoard board = Board(true);
        Runtime.Advance(3f, Dt);

        Assert.False(board.SceneObject.ActiveSelf);
        Assert.Empty(heard);
        Assert.False(Sounding(board, 0));
    }

    /// <summary>
    /// Without panels there is no two second wait: a single frame ends the story. The tap comes
    /// before that frame, when there is no panel to skip, and must raise nothing.
    /// </summary>
    [Fact]
    public void A_board_without_panels_ends_at_once_and_a_tap_before_that_skips_nothing()
    {
        StoryBoard board = Board();
        board.OnPointerClick(new PointerEventData());
        Assert.Empty(heard);

        Runtime.Frame(Dt);

        Assert.Equal(new[] { "finish" }, heard);
        Assert.True(board.isFinish);
        Assert.True(board.continueButton!.SceneObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(StoryBoard.SeenPref));
    }
}
