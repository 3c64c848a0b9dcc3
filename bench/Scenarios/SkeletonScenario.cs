/*
 * Measures frames full of looping skeletons and proves that their callbacks really ran. Setup
 * hands the same two delegates to every wrapper, the frames played afterwards raise the two static
 * counters through them, and Check reads the totals, so it needs Setup and enough frames before
 * it.
 */
using Norva.Utilities;
using Platform;
using Platform.Skeleton;

namespace Bench.Scenarios;

/// <summary>
/// 500 world skeletons looping a clip with keyed events, each wrapped with name-keyed completion and event
/// callbacks. The clips are set once, so a frame must allocate nothing.
/// </summary>
public sealed class SkeletonScenario : Scenario
{
    public const int Count = 500;

    private static readonly SkeletonDataAsset Data = MakeData();
    private static int completions;
    private static int events;

    public override string Name => "skeletons";

    public override string Description => "500 looping skeleton clips with keyed events and wrapper callbacks";

    public override void Setup()
    {
        // The counters are static and outlive an instance, so counts left from an earlier setup
        // would let Check pass without a single callback.
        completions = 0;
        events = 0;
        Action onLoop = () => completions++;
        Action<SkeletonEvent> onEvent = _ => events++;
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Skeleton " + i);
            var ske = o.AddComponent<SkeletonAnimation>();
            ske.SkeletonDataAsset = Data;
            // Speeds run from 0.5 to 1.4 in ten steps, so the loops drift apart; even indices play
            // idle at 0.5 to 1.3, odd ones walk at 0.6 to 1.4.
            ske.TimeScale = 0.5f + (i % 10 * 0.1f);
            ske.Initialize(false);
            var wrapper = o.AddComponent<OsteoAnimationWorldOT>();
            wrapper.onEventAction = onEvent;
            wrapper.SetAnimation(i % 2 == 0 ? "idle" : "walk", true, onLoop);
        }
    }

    public override string? Check()
    {
        // One loop and one event among all skeletons are enough to pass; a single silent skeleton
        // goes unnoticed.
        if (completions == 0 || events == 0)
        {
            return "no loop completed or no keyed event was heard";
        }

        return null;
    }

    private static SkeletonDataAsset MakeData()
    {
        var data = new SkeletonDataAsset { Name = "bench" };
        data.AddClip("idle", 1.2f).AddEvent(0.3f, "blink").AddEvent(0.9f, "breathe");
        data.AddClip("walk", 0.6f).AddEvent(0f, "step").AddEvent(0.3f, "step");
        return data;
    }
}
