/*
 * Checks the path of an event from TrackingManager or a TrackingComponent through the
 * FirebaseTracking handler to Analytics, which keeps events in memory and writes them to a file as
 * JSON lines. A handler has to exist before an event is logged; without one the event is dropped
 * with a console line. Tests install it directly or through a registered scene, then look events
 * up by name.
 */
using System.Text.Json.Nodes;
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests.Tracking;

public class TrackingTests : DataWorld
{
    private const string MissingHandler = "<color=yellow>Tavik.AdvancedSystem.TrackingManager does not have any handler, using default handler now</color>";

    [Fact]
    public void Without_a_handler_events_go_nowhere_with_one_line_per_call()
    {
        TrackingManager.Log("level_clear", "level", 5);
        TrackingManager.Log("opened");

        Assert.Equal(2, Logs.Entries.Count(e => e.Text == MissingHandler));
        Assert.Empty(Platform.Services.Analytics.Events);
    }

    [Fact]
    public void The_handler_writes_typed_parameters_as_json_lines()
    {
        // A fixed UTC clock makes the time stamp predictable down to its seven decimals.
        Clock.SetUtcNow(new DateTime(2026, 5, 1, 12, 30, 0, DateTimeKind.Utc));
        InstallTracking();

        TrackingManager.Log("level_clear", "level", 10);
        TrackingManager.Log("score", "ratio", 0.5);
        // 1L << 40 is 1,099,511,627,776, beyond the range of an int, so a handler that narrowed
        // the value would be caught.
        TrackingManager.Log("big", "ticks", 1L << 40);
        // Dictionary values are strings and stay strings: "3" keeps its quotes in the file, while
        // the int 10 above is written as a bare number.
        TrackingManager.Log("unlock_item", new Dictionary<string, string> { ["item"] = "Gün_1", ["level"] = "3" });
        TrackingManager.Log("opened");

        string[] lines = File.ReadAllLines(Path.Combine(Folder, Platform.Services.Analytics.FileName));
        Assert.Equal(5, lines.Length);
        JsonObject first = JsonNode.Parse(lines[0])!.AsObject();
        Assert.Equal("2026-05-01T12:30:00.0000000Z", (string)first["time"]!);
        Assert.Equal("level_clear", (string)first["name"]!);
        Assert.Equal("""{"level":10}""", first["parameters"]!.ToJsonString());
        Assert.Equal("""{"ratio":0.5}""", JsonNode.Parse(lines[1])!["parameters"]!.ToJsonString());
        Assert.Equal(1L << 40, (long)JsonNode.Parse(lines[2])!["parameters"]!["ticks"]!);
        // Compared as raw text, not parsed JSON, to show that ü is written as itself and not as an
        // escape sequence.
        Assert.Contains("\"item\":\"Gün_1\",\"level\":\"3\"", lines[3]);
        Assert.Equal("{}", JsonNode.Parse(lines[4])!["parameters"]!.ToJsonString());
        Assert.Equal(5, Platform.Services.Analytics.Events.Count);
        Assert.DoesNotContain(Logs.Entries, e => e.Text == MissingHandler);
    }

    [Fact]
    public void The_handler_survives_scene_loads_and_each_visit_of_its_scene_keeps_the_one()
    {
        Scenes.Register("Lobby", () => new SceneObject("Tracking").AddComponent<FirebaseTracking>());
        Scenes.Load("Lobby");
        FirebaseTracking first = Objects.FindFirst<FirebaseTracking>()!;
        // Loading the scene again builds a second FirebaseTracking beside the surviving one. The
        // frame that follows gives the duplicate time to go, and the first must be the one left.
        Scenes.Load("Lobby");
        Runtime.Frame(1f / 60f);
        Scenes.Load("Lobby");
        Runtime.Frame(1f / 60f);

        var all = new List<FirebaseTracking>();
        Objects.FindAll(all);
        Assert.Same(first, Assert.Single(all));

        TrackingManager.Log("opened");
        // A single entry shows that the event was not handled twice after the repeated visits.
        Assert.Single(Platform.Services.Analytics.Named("opened"));
    }

    /// <summary>
    /// An empty array still sends the event with its one parameter, instead of dropping either.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "lobby", "shop" }, "lobby,shop")]
    public void A_tracking_component_joins_its_elements_with_commas(string[] elements, string value)
    {
        InstallTracking();
        TrackingComponent tracking = new SceneObject("Tracker").AddComponent<TrackingComponent>();
        tracking.message = "screen";
        tracking.key = "name";
        tracking.elements = elements;

        tracking.Dispatch();

        AnalyticsParameter p = Assert.Single(Assert.Single(Platform.Services.Analytics.Named("screen")).Parameters);
        Assert.Equal(("name", AnalyticsValueKind.Text, value), (p.Name, p.Kind, p.Text));
    }

    /// <summary>
    /// Enable counts the scene load and the switch back on; Disable counts the switch off and the
    /// destruction of an active object. Awake, Start and Destroy happen once in a lifetime, and
    /// Manual logs nothing without a Dispatch call.
    /// </summary>
    [Theory]
    [InlineData(TrackingComponent.TrackTiming.Awake, 1)]
    [InlineData(TrackingComponent.TrackTiming.Start, 1)]
    [InlineData(TrackingComponent.TrackTiming.Enable, 2)]
    [InlineData(TrackingComponent.TrackTiming.Disable, 2)]
    [InlineData(TrackingComponent.TrackTiming.Destroy, 1)]
    [InlineData(TrackingComponent.TrackTiming.Manual, 0)]
    public void A_tracking_component_logs_at_its_moment(TrackingComponent.TrackTiming timing, int count)
    {
        // Built inside a scene so that message and timing are set before the component wakes; the
        // Awake case could not log "moment" otherwise. The tracking object comes first so that a
        // handler is there that early.
        Scenes.Register("Scene", () =>
        {
            new SceneObject("Tracking").AddComponent<FirebaseTracking>();
            TrackingComponent t = new SceneObject("Tracker").AddComponent<TrackingComponent>();
            t.message = "moment";
            t.timing = timing;
        });
        Scenes.Load("Scene");
        // Start needs a frame to run before the tracker is switched off.
        Runtime.Frame(1f / 60f);
        SceneObject tracker = Objects.FindByName("Tracker")!;
        tracker.SetActive(false);
        tracker.SetActive(true);
        Objects.DestroyImmediate(tracker);

        Assert.Equal(count, Platform.Services.Analytics.Named("moment").Count);
    }

    [Fact]
    public void An_interval_tracker_counts_real_time_and_pauses_while_disabled()
    {
        InstallTracking();
        var holder = new SceneObject("Tracker");
        TrackingComponent t = holder.AddComponent<TrackingComponent>();
        t.message = "tick";
        t.timing = TrackingComponent.TrackTiming.Interval;
        t.interval = 1f;
        Clock.TimeScale = 0f;

        Runtime.Advance(0.9f, 0.1f);
        Assert.Empty(Platform.Services.Analytics.Named("tick"));
        // 0.9 s and 0.3 s make 1.2 s, past the 1 s interval once, although scaled time stands
        // still.
        Runtime.Advance(0.3f, 0.1f);
        Assert.Single(Platform.Services.Analytics.Named("tick"));

        holder.SetActive(false);
        Runtime.Advance(3f, 0.1f);
        Assert.Single(Platform.Services.Analytics.Named("tick"));
        holder.SetActive(true);
        // Whether or not the 0.2 s left over from before is kept, 1.1 s brings exactly one more
        // tick; the 3 s spent disabled add none.
        Runtime.Advance(1.1f, 0.1f);
        Assert.Equal(2, Platform.Services.Analytics.Named("tick").Count);
    }
}
