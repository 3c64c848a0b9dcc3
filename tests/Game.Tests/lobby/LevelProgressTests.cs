/*
 * Checks how the saved level is shown in the lobby, as a strip of dots with two map pictures and
 * as two text labels. Strip sets the level, builds the widget while it is inactive and then shows
 * it, so the widget draws itself from that level. Dots turns the result into one letter per dot
 * for easy comparison. Labels builds the two texts, which are tested for following later level
 * changes and for falling silent once destroyed.
 */
using DunVortle;
using DunVortle.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Lobby;

public sealed class LevelProgressTests : DataWorld
{
    /// <summary>
    /// The three sprites are told apart by name in Dots. "scene" marks a picture that the widget
    /// has left alone.
    /// </summary>
    private static readonly Sprite Current = Sprite.Create(new Texture2D(2, 2), name: "current");
    private static readonly Sprite Cleared = Sprite.Create(new Texture2D(2, 2), name: "cleared");
    private static readonly Sprite Untouched = Sprite.Create(new Texture2D(2, 2), name: "scene");

    public LevelProgressTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
    }

    private static LobbyLevelProgressUI Strip(int level, int dots = 10, int icons = 3, int interval = 10)
    {
        // The level has to be set before the strip is shown, because the tests change nothing
        // afterwards and read what the start has drawn.
        UserData.Level.SetValue(level);
        UIRect root = UIRect.Create("LevelStrip");
        root.SceneObject.SetActive(false);
        LobbyLevelProgressUI strip = root.SceneObject.AddComponent<LobbyLevelProgressUI>();
        // The interval is independent of the number of dots, so a test can make the strip shorter
        // than a stretch of levels.
        strip.interval = interval;
        strip.elements = Enumerable.Range(0, dots).Select(i =>
        {
            UIRect dot = UIRect.Create("Dot" + i, root.Transform);
            dot.SceneObject.AddComponent<Image>().Sprite = Untouched;
            LobbyLevelProgressElement element = dot.SceneObject.AddComponent<LobbyLevelProgressElement>();
            element.currentSprite = Current;
            element.clearedSprite = Cleared;
            return element;
        }).ToArray();
        strip.mapsIcon = Enumerable.Range(0, icons).Select(i => Sprite.Create(new Texture2D(2, 2), name: "map" + i)).ToArray();
        strip.currentMap = UIRect.Create("CurrentMap", root.Transform).SceneObject.AddComponent<Image>();
        strip.nextMap = UIRect.Create("NextMap", root.Transform).SceneObject.AddComponent<Image>();
        strip.currentMap.Sprite = Untouched;
        strip.nextMap.Sprite = Untouched;
        root.SceneObject.SetActive(true);
        Runtime.Frame(1f / 60f);
        return strip;
    }

    // One letter per dot: C current, x cleared, . as the scene left it.
    private static string Dots(LobbyLevelProgressUI strip) =>
        string.Concat(strip.elements.Select(e => e.GetComponent<Image>()!.Sprite!.Name switch
        {
            "current" => 'C',
            "cleared" => 'x',
            _ => '.',
        }));

    /// <summary>
    /// With an interval of 10, level 23 leaves a remainder of 3: dots 0 to 2 are cleared and dot 3
    /// is current. The quotient 2 selects map2, and the next index, 3, wraps around the three icons
    /// to map0.
    /// </summary>
    [Fact]
    public void Level_23_clears_three_dots_marks_the_fourth_and_shows_the_third_map_then_the_first()
    {
        LobbyLevelProgressUI strip = Strip(23);

        Assert.Equal(3, strip.currentLevel);
        Assert.Equal("xxxC......", Dots(strip));
        Assert.Equal("map2", strip.currentMap!.Sprite!.Name);
        Assert.Equal("map0", strip.nextMap!.Sprite!.Name);
    }

    /// <summary>
    /// Level -4 is drawn like level 0. Level 7 lies beyond a strip of five dots, so all are cleared
    /// and none is current. Without icons the map pictures stay as they were. An interval of zero
    /// or less gives nothing to divide by, so the dots and both maps are left alone.
    /// </summary>
    [Theory]
    [InlineData(-4, 10, 3, 10, "C.........", "map0", "map1")]
    [InlineData(7, 5, 3, 10, "xxxxx", "map0", "map1")]
    [InlineData(23, 10, 0, 10, "xxxC......", "scene", "scene")]
    [InlineData(23, 4, 3, 0, "....", "scene", "scene")]
    [InlineData(23, 4, 3, -2, "....", "scene", "scene")]
    public void A_negative_level_a_short_strip_no_icons_or_no_interval_show_what_they_can(
        int level, int dots, int icons, int interval, string expected, string map, string next)
    {
        LobbyLevelProgressUI strip = Strip(level, dots, icons, interval);

        Assert.Equal(expected, Dots(strip));
        Assert.Equal(map, strip.currentMap!.Sprite!.Name);
        Assert.Equal(next, strip.nextMap!.Sprite!.Name);
        Assert.Equal(0, Logs.Count(LogType.Exception));
    }

    /// <summary>
    /// The label gets its text assigned, while the number is expected to find the Text added to its
    /// object beforehand. The follow flag goes only to the label.
    /// </summary>
    private static (PlayerLevelDisplay Label, UserLevelProgressText Number) Labels(bool follow)
    {
        UIRect labelRoot = UIRect.Create("LevelLabel");
        PlayerLevelDisplay label = labelRoot.SceneObject.AddComponent<PlayerLevelDisplay>();
        label.text = labelRoot.SceneObject.AddComponent<RichText>();
        label.realTimeUpdate = follow;
        UIRect numberRoot = UIRect.Create("LevelNumber");
        numberRoot.SceneObject.AddComponent<Text>();
        UserLevelProgressText number = numberRoot.SceneObject.AddComponent<UserLevelProgressText>();
        Runtime.Frame(1f / 60f);
        return (label, number);
    }

    /// <summary>
    /// Level 4 reads "Level 5" on the label, which adds one, and "4" on the number. Without
    /// realTimeUpdate the label keeps the "Level 1" from its start, while the number follows in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(true, "Level 5")]
    [InlineData(false, "Level 1")]
    public void The_label_counts_levels_from_one_the_number_shows_the_level_itself_and_both_follow_changes(bool follow, string afterChange)
    {
        (PlayerLevelDisplay label, UserLevelProgressText number) = Labels(follow);
        Assert.Equal("Level 1", label.text!.Text);
        Assert.Equal("0", number.text!.Text);

        UserData.Level.SetValue(4);

        Assert.Equal(afterChange, label.text.Text);
        Assert.Equal("4", number.text.Text);

        Objects.Destroy(label.SceneObject);
        Objects.Destroy(number.SceneObject);
        Runtime.Frame(1f / 60f);
        // Both widgets are gone, so a new level must not reach their texts, which can still be
        // read through the old references.
        UserData.Level.SetValue(6);
        Assert.Equal(afterChange, label.text.Text);
        Assert.Equal("4", number.text.Text);
    }
}
