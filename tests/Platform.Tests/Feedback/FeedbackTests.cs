/*
 * Checks the Shuffle extensions for lists and arrays and the AutoRotate component. The shuffle
 * tests judge the resulting order and contents, while the rotation tests step the runtime in
 * frames of 0.1 s and compare the angle with speed times elapsed time.
 */
using System.Numerics;
using Platform.Feedback;
using Platform.Tests.Core;

namespace Platform.Tests.Feedback;

public sealed class FeedbackTests : WorldTest
{
    [Fact]
    public void ShuffleKeepsTheElementsAndReachesEveryOrderAboutEquallyOften()
    {
        // A fixed seed makes the counts repeat from run to run.
        Random.InitState(7);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            string key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // 6000 shuffles over 3! = 6 orders average 1000 each, so the range allows 15 percent
        // either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void ArrayShuffleIsAPermutationAndEmptyOrMissingCollectionsAreLeftAlone()
    {
        int[] values = Enumerable.Range(0, 50).ToArray();
        values.Shuffle();
        // Sorting the result shows that no value was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 50), values.Order());

        new List<string>().Shuffle();
        Array.Empty<int>().Shuffle();
        ((List<int>?)null).Shuffle();
        ((int[]?)null).Shuffle();
    }

    [Fact]
    public void AutoRotateTurnsAtItsSpeedUntilStopped()
    {
        var rotor = new SceneObject("icon").AddComponent<AutoRotate>();
        rotor.RotateOnStart = false;
        rotor.RotationSpeed = new Vector3(0f, 0f, 90f);
        Runtime.Frames(5, 0.1f);
        Assert.Equal(Quaternion.Identity, rotor.Transform.LocalRotation);

        rotor.StartRotating();
        Runtime.Frames(5, 0.1f);
        // 90 degrees per second for 5 * 0.1 s gives 45.
        Assert.Equal(45f, rotor.Transform.LocalEulerAngles.Z, 2);

        rotor.StopRotating();
        Runtime.Frames(5, 0.1f);
        Assert.Equal(45f, rotor.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void AutoRotateFollowsScaledTimeUnlessToldOtherwise()
    {
        var scaled = new SceneObject("a").AddComponent<AutoRotate>();
        var real = new SceneObject("b").AddComponent<AutoRotate>();
        scaled.RotationSpeed = real.RotationSpeed = new Vector3(0f, 0f, 10f);
        real.IgnoreTimeScale = true;
        // With scaled time stopped, real still turns 10 degrees over 10 * 0.1 s.
        Clock.TimeScale = 0f;
        Runtime.Frames(10, 0.1f);
        Assert.Equal(0f, scaled.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(10f, real.Transform.LocalEulerAngles.Z, 2);
    }
}
