/*
 * Exercises the FunctionCommon helpers, from letter picking, time text and rounding to screen
 * scaling, shuffles, paths, colours, angles and scene objects. Helpers that draw at random are
 * checked by what holds for any draw, such as no entry being lost. MovePath has one running state
 * for all callers, shown by OnMovePath, so a test must let a movement end, or its object be
 * destroyed, before starting the next. Movement and highlights advance only as the tests run
 * frames.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Tests.Pools;

public sealed class FunctionCommonTests : GameTest
{
    [Fact]
    public void KeyboardLettersHoldTheWordAndOthers()
    {
        // Repeated because the letters are drawn at random; i % 2 switches the last argument
        // between its two values.
        for (int i = 0; i < 30; i++)
        {
            List<char> keys = FunctionCommon.GetListKeyBoard("book", 6, i % 2 == 0)!;
            // "book" has three different letters, so six keys are b, o, k and three others. With
            // false as the last argument the word's letters come first, in order.
            Assert.Equal(6, keys.Count);
            Assert.Equal(6, keys.Distinct().Count());
            Assert.Equal(3, keys.Count(c => "bok".Contains(c)));
            if (i % 2 == 1)
            {
                Assert.Equal(new[] { 'b', 'o', 'k' }, keys.Take(3));
            }
        }

        // "bookshelf" has eight different letters, which don't fit in six keys, so there is no
        // list at all.
        Assert.Null(FunctionCommon.GetListKeyBoard("bookshelf", 6, false));
        // Asked for 4, as many as the word is long, the result is only the three different letters
        // with no filler, so the list can be shorter than the count.
        Assert.Equal(new[] { 'b', 'o', 'k' }, FunctionCommon.GetListKeyBoard("book", 4, false)!);
        // This dictionary is static, so entries left in it would outlive the call.
        Assert.Empty(RandomSingleObject<char>.KeyDic);

        // This variant keeps both o's: four letters of the word, then two others.
        List<char> dup = FunctionCommon.GetListKeyBoardDuplicate("book", 6, false)!;
        Assert.Equal("book", new string(dup.Take(4).ToArray()));
        Assert.Equal(2, dup.Skip(4).Count(c => !"bok".Contains(c)));
    }

    /// <summary>
    /// 605 is 10 * 60 + 5. Minutes are not carried into hours, so 3600 reads 60:00.
    /// </summary>
    [Theory]
    [InlineData(605, "10:05", "10 : 05")]
    [InlineData(59, "00:59", "00 : 59")]
    [InlineData(75, "01:15", "01 : 15")]
    [InlineData(3600, "60:00", "60 : 00")]
    public void MinutesAndSeconds(int seconds, string plain, string spaced)
    {
        Assert.Equal(plain, FunctionCommon.ConvertIntToMinus(seconds));
        Assert.Equal(spaced, FunctionCommon.ConvertIntToMinusHasSpace(seconds));
    }

    /// <summary>
    /// 2.5 has to give 3; .NET's default rounding goes to the even number and would give 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2.49f, 2)]
    [InlineData(0f, 0)]
    [InlineData(7.999f, 8)]
    public void HalvesRoundUp(float value, int expected) => Assert.Equal(expected, FunctionCommon.ConvertToIn(value));

    [Fact]
    public void ConversionsAgainstTheReferenceScreen()
    {
        Screen.SetSize(1920, 1080);
        Assert.Equal(1f, FunctionCommon.screenScale);
        Assert.Equal(new Vector2(300f, 200f), FunctionCommon.ConvertInputScreenToRect(new Vector2(300f, 200f)));

        Screen.SetSize(960, 720);
        Assert.Equal(50f, FunctionCommon.ConvertDistanceByScreen(100f));
        // The width is half of 1920, so 100 becomes 200 on both axes. The height of 720 scales to
        // 1440, which is 360 more than 1080, and half of that, 180, is taken off y.
        Assert.Equal(new Vector2(200f, 200f - 180f), FunctionCommon.ConvertInputScreenToRect(new Vector2(100f, 100f)));
        // The upper bound is passed before the lower one, and a value equal to the lower bound is
        // inside.
        Assert.True(FunctionCommon.IsBetweenRange(2f, 3f, 2f));
        Assert.False(FunctionCommon.IsBetweenRange(3.5f, 3f, 2f));
    }

    [Fact]
    public void RandomOrdersKeepEveryEntry()
    {
        var items = Enumerable.Range(0, 12).ToList();
        // Sorting the result shows that nothing was lost or doubled. items is also the expected
        // list, so shuffling it in place would normally fail here.
        Assert.Equal(items, FunctionCommon<int>.Swap(items).Order());
        Assert.Equal(items, FunctionCommon.SwapIndex(items).Order());
        Assert.Equal(items, FunctionCommon.GetIndexList(12));
        Assert.Equal(5, FunctionCommon.RandomList(items, 5).Distinct().Count());
        // Asking for 13 of 12 entries gives all 12, whereas RandomIndex below answers too large a
        // count with null and an error.
        Assert.Equal(12, FunctionCommon.RandomList(items, 13).Count);

        List<int> picked = FunctionCommon.RandomIndex(10, 4)!;
        Assert.Equal(4, picked.Distinct().Count());
        Assert.All(picked, i => Assert.InRange(i, 0, 9));
        using var log = LogCapture.Install();
        Assert.Null(FunctionCommon.RandomIndex(3, 4));
        Assert.True(log.ContainsExactly(LogType.Error, "RandomIndex error"));

        List<int> swapped = FunctionCommon<int>.SwapIndex(new List<int> { 1, 2, 3 }, 0, 2);
        Assert.Equal(new[] { 3, 2, 1 }, swapped);
        // Index 9 is outside the list, so it comes back unchanged.
        Assert.Equal(new[] { 3, 2, 1 }, FunctionCommon<int>.SwapIndex(swapped, 0, 9));
        Assert.Equal(new[] { "a", "b" }, FunctionCommon.StringToListString("ab"));
        Assert.Equal("ab", FunctionCommon.RemoveLastChar("abc"));
        Assert.Equal(string.Empty, FunctionCommon.RemoveLastChar(string.Empty));
    }

    [Fact]
    public void ObjectsTradePlaces()
    {
        var objects = Enumerable.Range(0, 5).Select(i => new SceneObject("o" + i)).ToList();
        for (int i = 0; i < 5; i++)
        {
            objects[i].Transform.Position = new Vector3(i, 0f, 0f);
        }

        FunctionCommon.RandomPosition(objects);
        // Each X starts as the object's index; sorted, the five values must all still be there,
        // each held by one object.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, objects.Select(o => o.Transform.Position.X).Order());
    }

    [Fact]
    public void PathsAreSmoothedByCuttingCorners()
    {
        var path = new List<Vector3> { new(0, 0, 0), new(4, 0, 0), new(4, 4, 0) };
        // Each segment is replaced by its points at a quarter and three quarters, and both ends
        // are kept: 0 to 4 gives 1 and 3. The count doubles with each pass, 3 to 6 to 12.
        List<Vector3> once = FunctionCommon.LoopSmooth(path);
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(3, 0, 0), new(4, 1, 0), new(4, 3, 0), new(4, 4, 0) }, once);
        Assert.Equal(12, FunctionCommon.PathSmooth(path, 2)!.Count);

        using var log = LogCapture.Install();
        // Two points have no corner to cut, so the answer is null and an error.
        Assert.Null(FunctionCommon.PathSmooth(path.Take(2).ToList(), 1));
        Assert.True(log.ContainsExactly(LogType.Error, "PathSmooth error"));

        // The middle (1, 0) is moved sideways by 1. When both points are the same there is no
        // direction to move in, and the point itself is returned.
        Assert.Equal(new Vector3(1, 1, 0), FunctionCommon.GetMiddlePoint(new Vector3(0, 0, 0), new Vector3(2, 0, 0), 1f));
        Assert.Equal(new Vector3(1, 0, 0), FunctionCommon.GetMiddlePoint(new Vector3(1, 0, 0), new Vector3(1, 0, 0), 1f));
    }

    [Fact]
    public void AMovementVisitsEveryPointOnceAndRefusesASecondWhileItRuns()
    {
        Screen.SetSize(1920, 1080);
        var mover = new SceneObject("mover").Transform;
        var calls = new List<string>();
        var path = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(1, 2, 0) };
        FunctionCommon.MovePath(mover, path, 10f, () => calls.Add("done"), () => calls.Add("leg"));
        Assert.True(FunctionCommon.OnMovePath);
        // Refused while the first movement runs: "other" must not appear among the calls, and the
        // mover must not end at (8, 8).
        FunctionCommon.MovePath(mover, new List<Vector3> { new(9, 9, 0), new(8, 8, 0) }, 1f, () => calls.Add("other"), null);

        Runtime.Frames(40, 0.02f);
        // Three points make two legs, but "leg" is reported only at the middle point; the last one
        // reports "done" instead.
        Assert.Equal(new[] { "leg", "done" }, calls);
        Assert.Equal(new Vector3(1, 2, 0), mover.Position);
        Assert.False(FunctionCommon.OnMovePath);

        // A single point leaves no way to travel, so the completion callback runs before MovePath
        // returns.
        FunctionCommon.MovePath(mover, new List<Vector3> { new(5, 5, 0) }, 1f, () => calls.Add("short"), null);
        Assert.Equal("short", calls[^1]);
    }

    [Fact]
    public void AMovementWhoseObjectIsGoneDoesNotBlockTheNext()
    {
        var doomed = new SceneObject("doomed").Transform;
        // Far too long a way at this speed to end within the test, so only the loss of its object
        // can free the shared movement state.
        FunctionCommon.MovePath(doomed, new List<Vector3> { Vector3.Zero, new(100, 0, 0) }, 0.001f, null, null);
        Objects.Destroy(doomed.SceneObject);
        Runtime.Frame(0.1f);

        var next = new SceneObject("next").Transform;
        bool done = false;
        FunctionCommon.MovePath(next, new List<Vector3> { Vector3.Zero, new(0, 0.01f, 0) }, 10f, () => done = true, null);
        Runtime.Frames(10, 0.1f);
        Assert.True(done);
    }

    /// <summary>
    /// Order is red, green, blue, alpha. 0.5 * 255 = 127.5 rounds up to 128, or 80 in hex, and
    /// values outside 0 to 1 are clamped, so 2 gives FF and -1 gives 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000FF")]
    [InlineData(0.2f, 0.4f, 0.6f, 0f, "33669900")]
    [InlineData(2f, -1f, 0f, 1f, "FF0000FF")]
    public void ColoursAsHexBytes(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, FunctionCommon.ColorToHex(new Color(r, g, b, a)));

    [Fact]
    public void SidesAndAngles()
    {
        SideData right = FunctionCommon.CheckSide(new Vector2(0, 1), new Vector2(1, 0));
        Assert.Equal((Side.Right, 90f), (right.side, MathF.Round(right.angle, 3)));
        Assert.Equal(Side.Left, FunctionCommon.CheckSide(new Vector2(0, 1), new Vector2(-1, 1)).side);
        // Parallel vectors lie on neither side and count as Right. A zero vector has no direction,
        // and its angle is reported as 0.
        Assert.Equal(Side.Right, FunctionCommon.CheckSide(new Vector2(0, 1), new Vector2(0, 3)).side);
        Assert.Equal(0f, FunctionCommon.CheckSide(Vector2.Zero, new Vector2(1, 0)).angle);
    }

    [Fact]
    public void ChildrenLabelsAndHighlights()
    {
        var parent = new SceneObject("parent");
        for (int i = 0; i < 3; i++)
        {
            new SceneObject("child").Transform.SetParent(parent.Transform);
        }

        FunctionCommon.DeleteAllChild(parent);
        // The children are counted only after a frame has passed, which lets their removal take
        // effect.
        Runtime.Frame(0.1f);
        Assert.Equal(0, parent.Transform.ChildCount);

        var label = UIRect.Create("label").SceneObject.AddComponent<Text>();
        // The C# text holds a backslash and an n, two characters, which SetText turns into a real
        // line break.
        FunctionCommon.SetText(label.SceneObject, "one\\ntwo");
        Assert.Equal("one\ntwo", label.Text);
        // This object has no Text component; the call must simply do nothing.
        FunctionCommon.SetText(parent, "nothing happens");

        bool done = false;
        FunctionCommon.HightLightObj(parent, 1.5f, 0.2f, () => done = true);
        // Two frames of 0.1 s cover the 0.2 s of growth to 1.5; the next three leave time to
        // shrink back to 1 and call back.
        Runtime.Frames(2, 0.1f);
        Assert.Equal(new Vector3(1.5f), parent.Transform.LocalScale);
        Runtime.Frames(3, 0.1f);
        Assert.True(done);
        Assert.Equal(Vector3.One, parent.Transform.LocalScale);
    }
}
