/*
 * Checks the log filter, the application settings it depends on, and a few small scene components.
 * CustomLogHandler puts itself in front of the current log handler when constructed, so a test
 * installs LogCapture first and then reads which lines got through. ApplicationSettings is looked
 * up as a resource, so a test that needs a given mode registers the record before the code under
 * test runs.
 */
using Platform;
using Tavik.Extension;
using Tavik.Utilities;

namespace Game.Tests.Assets;

public sealed class LogFilterTests : GameTest
{
    /// <summary>
    /// Registers the record under the name by which ApplicationSettings finds it; without this call
    /// the mode counts as development.
    /// </summary>
    private static void Settings(bool production) =>
        Resources.Register(ApplicationSettings.ResourceName, new ApplicationSettings { isProduction = production, publicVersion = "1.4" });

    [Theory]
    [InlineData(true, LogType.Warning, false)]
    [InlineData(true, LogType.Log, false)]
    [InlineData(true, LogType.Assert, false)]
    [InlineData(true, LogType.Error, true)]
    [InlineData(false, LogType.Warning, true)]
    [InlineData(false, LogType.Log, true)]
    public void Production_builds_keep_only_errors_and_exceptions(bool production, LogType type, bool kept)
    {
        Settings(production);
        using var log = LogCapture.Install();
        // The instance is discarded because the constructor does the installing. Built before
        // LogCapture, it would sit behind the capture and filter nothing the test sees.
        _ = new CustomLogHandler();

        Log.Format(type, null, "{0}", "Corrupt save file, using default save now");
        Log.Exception(new InvalidOperationException("x"));

        Assert.Equal(kept, log.Entries.Any(e => e.Type == type));
        // Exceptions pass in both modes, so this count does not depend on the row.
        Assert.Equal(1, log.Count(LogType.Exception));
    }

    [Fact]
    public void The_filter_adds_no_lines_of_its_own_and_a_missing_record_counts_as_development()
    {
        using var log = LogCapture.Install();
        _ = new CustomLogHandler();

        Log.Warning("w");

        Assert.Equal(new[] { "w" }, log.Entries.Select(e => e.Text));
        Assert.False(ApplicationSettings.IsProduction);
        Assert.Equal("", ApplicationSettings.PublicVersion);
    }

    [Fact]
    public void The_start_up_hook_installs_the_filter_once()
    {
        Settings(true);
        using var log = LogCapture.Install();

        // The hook is found by scanning the assembly that holds CustomLogHandler. Running it again
        // returns 0 and so does not stack a second filter on the first.
        StartupHooks.Run(typeof(CustomLogHandler).Assembly);
        Assert.IsType<CustomLogHandler>(Log.Handler);
        Log.Info("dropped");
        Log.Error("State with Nowhere is not existed");

        Assert.Equal(new[] { "State with Nowhere is not existed" }, log.Entries.Select(e => e.Text));
        Assert.Equal(0, StartupHooks.Run(typeof(CustomLogHandler).Assembly));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Development_only_objects_are_shown_only_in_development(bool production, bool active)
    {
        Settings(production);

        var o = new SceneObject("debug");
        // The component sets the object's state as soon as it is added, so no frame is needed
        // before the check.
        o.AddComponent<ActiveInDevelopOnly>();

        Assert.Equal(active, o.ActiveSelf);
        Assert.Equal("1.4", ApplicationSettings.PublicVersion);
    }

    [Fact]
    public void The_clear_button_deletes_every_stored_preference()
    {
        Prefs.SetInt("aim_assist", 1);

        new SceneObject("button").AddComponent<ClearStoredPrefs>().Trigger();

        Assert.False(Prefs.HasKey("aim_assist"));
    }
}

public sealed class RenderComponentTests : GameTest
{
    [Fact]
    public void A_linked_renderer_follows_the_other_ones_order_with_its_offset()
    {
        var other = new SceneObject("other").AddComponent<Platform.Rendering.MeshRenderer>();
        var o = new SceneObject("own");
        var own = o.AddComponent<Platform.Rendering.MeshRenderer>();
        var link = o.AddComponent<Norva.Utilities.RenderOrderLink>();
        link.SetLinkWith(other);
        link.SetOffsetOrder(2);
        // The order changes after the link is made, so 7 (5 plus the offset 2) can only come from
        // the update in the next frame, not from a copy taken when linking.
        other.SortingOrder = 5;

        Runtime.Frame(0.01f);

        Assert.Equal(7, own.SortingOrder);
    }

    [Fact]
    public void The_pipeline_setter_activates_its_settings_when_created()
    {
        var settings = new RenderPipelineAsset { Name = "Mobile" };
        var o = new SceneObject("setter");
        // The object is switched off while the component is added, which leaves time to assign the
        // asset before activation wakes the setter.
        o.SetActive(false);
        o.AddComponent<Norva.Utilities.RenderPipelineSetter>().asset = settings;

        o.SetActive(true);

        Assert.Same(settings, GraphicsSettings.RenderPipeline);
    }
}
