/*
 * Checks a scale punch that swells a label and returns it to its rest scale, plus the deferred
 * destruction of child objects. Counter builds a label whose child carries the player; a test
 * starts or stops that player, steps the runtime by hand and reads the label's scale. The rest
 * scale has to come back exactly, whether the punch ends, is restarted or is stopped.
 */
using System.Numerics;
using Platform.Feedback;
using Platform.Tests.Core;

namespace Platform.Tests.Feedback;

public sealed class FeedbackPlayerTests : WorldTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The player sits on a child of the label, so instantiating the label copies both together.
    /// </summary>
    private static (FeedbackPlayer Player, Transform Label) Counter(Vector3 rest)
    {
        var label = new SceneObject("label");
        label.Transform.LocalScale = rest;
        var fb = new SceneObject("scaleFb");
        fb.Transform.SetParent(label.Transform, false);
        FeedbackPlayer player = fb.AddComponent<FeedbackPlayer>();
        player.AddScalePunch(label.Transform, punch: 0.3f, duration: 0.2f);
        return (player, label.Transform);
    }

    [Fact]
    public void A_scale_punch_swells_the_target_and_puts_it_back_at_its_rest_scale()
    {
        (FeedbackPlayer player, Transform label) = Counter(new Vector3(2f, 2f, 1f));
        player.PlayFeedbacks();
        Assert.True(player.IsPlaying);

        float peak = 0f;
        // 15 frames of 1/60 s make 0.25 s, enough to outlast the 0.2 s punch.
        for (int i = 0; i < 15; i++)
        {
            Runtime.Frame(Dt);
            peak = MathF.Max(peak, label.LocalScale.X);
        }

        // The punch is relative to rest: 2 * 1.3 = 2.6. The lower bound allows for frames that
        // miss the exact top.
        Assert.InRange(peak, 2.5f, 2.6f + 1e-4f);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(2f, 2f, 1f), label.LocalScale);
    }

    [Fact]
    public void Playing_again_while_it_runs_starts_over_from_the_same_rest_scale()
    {
        (FeedbackPlayer player, Transform label) = Counter(Vector3.One);
        // If a restart took the swollen scale as its rest, the label would grow past 1.3 over
        // these frames.
        for (int i = 0; i < 30; i++)
        {
            player.PlayFeedbacks();
            Runtime.Frame(Dt);
            Assert.InRange(label.LocalScale.X, 1f - 1e-4f, 1.3f + 1e-4f);
        }

        Runtime.Advance(0.5f, Dt);
        Assert.Equal(Vector3.One, label.LocalScale);
    }

    [Fact]
    public void Stopping_puts_the_target_back_at_once_and_an_inactive_player_plays_nothing()
    {
        (FeedbackPlayer player, Transform label) = Counter(Vector3.One);
        player.PlayFeedbacks();
        Runtime.Frames(3, Dt);
        Assert.True(label.LocalScale.X > 1.05f);
        player.StopFeedbacks();
        // No frame runs in between, so StopFeedbacks itself must restore the scale.
        Assert.Equal(Vector3.One, label.LocalScale);

        player.SceneObject.SetActive(false);
        player.PlayFeedbacks();
        Runtime.Frames(3, Dt);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_copied_counter_punches_its_own_label()
    {
        (FeedbackPlayer player, Transform label) = Counter(Vector3.One);
        SceneObject copy = Objects.Instantiate(label.SceneObject);
        FeedbackPlayer copied = copy.GetComponentInChildren<FeedbackPlayer>()!;
        copied.PlayFeedbacks();
        Runtime.Frames(5, Dt);
        Assert.True(copy.Transform.LocalScale.X > 1.05f);
        // The source label would swell here if the copied punch still pointed at it.
        Assert.Equal(Vector3.One, label.LocalScale);
    }

    [Fact]
    public void Destroying_all_children_keeps_them_counted_until_the_frame_ends()
    {
        var parent = new SceneObject("list");
        for (int i = 0; i < 3; i++)
        {
            new SceneObject("row" + i).Transform.SetParent(parent.Transform, false);
        }

        parent.Transform.DestroyAllChildren();
        Assert.Equal(3, parent.Transform.ChildCount);
        Runtime.Frame(Dt);
        Assert.Equal(0, parent.Transform.ChildCount);
        ((Transform?)null).DestroyAllChildren();
    }
}
