/*
 * Keeps a skeleton cycling between an idle clip and clips drawn at random. Creation fetches the
 * two possible animation components and starts the idle clip, which schedules the first switch on
 * the timer. From then on every step arranges its successor, either by a timed wait or by the
 * clip's completion callback, so the cycle runs without a central loop. Update has to advance the
 * timer for the timed steps to happen.
 */
using System.Numerics;
using Platform;
using Timer = Tavik.TimerSystem.Timer;

namespace Norva.Utilities;

/// <summary>Loops an idle clip and breaks it at random intervals with other clips chosen at random.</summary>
public class RandomOsteoAnimation : Component
{
    public OsteoAnimOT? animOT;
    public OsteoAnimationWorldOT? worldOT;
    public Timer timer = new();
    public bool loopSwitchAnimation;
    public bool switchToIdleWhenFinishAnimation;
    public TimeIntervalComponent toOtherSwitchAnimationTime = new();
    public TimeIntervalComponent idleToSwitchAnimationTime = new();
    public string idleAnimationName = string.Empty;
    public string[] switchAnimations = Array.Empty<string>();
    public int currentSwitchAnimation;

    private Action? switchAnimation;
    private Action? switchToIdle;

    /// <summary>A wait that is either fixed or drawn from a range.</summary>
    [Serializable]
    public sealed class TimeIntervalComponent
    {
        public bool randomTime;
        public float interval = 1f;
        public Vector2 intervalRange = new(0.1f, 10f);

        /// <summary>
        /// Draws a new value at each call when random, so successive waits differ.
        /// </summary>
        public float GetTime() => randomTime ? Platform.Random.Range(intervalRange.X, intervalRange.Y) : interval;
    }

    protected override void OnCreate()
    {
        timer = new Timer();
        // Kept as delegates so that the cycle does not allocate a new one at each step.
        switchAnimation = SwitchAnimation;
        switchToIdle = SwitchToIdleAnimation;
        animOT = GetComponent<OsteoAnimOT>();
        if (animOT == null)
        {
            Log.Warning("<color = red>No osteo anim OT found</color>");
        }

        worldOT = GetComponent<OsteoAnimationWorldOT>();
        if (worldOT == null)
        {
            Log.Warning("<color = red>No osteo AnimationWorldOT found</color>");
        }

        SwitchToIdleAnimation();
    }

    protected override void Update() => timer.Update(Clock.DeltaTime);

    /// <summary>
    /// Sends the same request to whichever of the two components was found; a missing one is
    /// skipped.
    /// </summary>
    public void SetAnimation(string name, bool loop, Action? onComplete)
    {
        animOT?.SetAnimation(name, loop, onComplete, null);
        worldOT?.SetAnimation(name, loop, onComplete, null);
    }

    public void SwitchToIdleAnimation()
    {
        SetAnimation(idleAnimationName, true, null);
        // A single wait, not a repeating one: SwitchAnimation decides what follows.
        timer.After(idleToSwitchAnimationTime.GetTime(), switchAnimation ??= SwitchAnimation, false, string.Empty);
    }

    public void SwitchAnimation()
    {
        int n = switchAnimations?.Length ?? 0;
        if (n == 0)
        {
            // Nothing to switch to: the idle clip keeps looping.
            return;
        }

        // Folds any stored index, even a negative one, into 0 to n-1: with n = 4, 6 becomes 2 and
        // -1 becomes 3.
        int current = ((currentSwitchAnimation % n) + n) % n;

        // From 1 to n-1: never the same clip twice in a row (with one clip, always that one).
        int next = n == 1 ? 0 : (current + Platform.Random.Range(1, n)) % n;
        currentSwitchAnimation = next;
        string name = switchAnimations![next];
        Action after = switchToIdleWhenFinishAnimation ? (switchToIdle ??= SwitchToIdleAnimation) : (switchAnimation ??= SwitchAnimation);
        if (loopSwitchAnimation)
        {
            // A looping clip has no end to wait for, so the timer ends its turn and no completion
            // callback is passed.
            SetAnimation(name, true, null);
            timer.After(toOtherSwitchAnimationTime.GetTime(), after, false, string.Empty);
        }
        else
        {
            // Here the clip's own end triggers the next step, and toOtherSwitchAnimationTime plays
            // no part.
            SetAnimation(name, false, after);
        }
    }
}
