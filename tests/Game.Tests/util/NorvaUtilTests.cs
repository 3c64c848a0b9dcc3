/*
 * Checks the general helpers: number, name and duration text, removal of Vietnamese marks,
 * interpolation and plane geometry, random picks, enumeration parsing, compression and the
 * clipboard. Most cases call a static helper with inputs whose result can be worked out by hand.
 * Cases that depend on the device culture switch it for the current thread and put it back in a
 * finally block. Random cases repeat many draws, so that a wrong range or a missed element shows
 * up.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Norva.Utilities;
using Platform;
using Tavik.Extension;

namespace Game.Tests.util;

public sealed class NorvaUtilTests : GameTest
{
    /// <summary>
    /// The values have gaps and leave out 0, so a number can be told from a position, and the
    /// default value is none of the named members.
    /// </summary>
    private enum Fruit
    {
        Apple = 2,
        Pear = 5,
        Plum = 9,
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("vi-VN")]
    public void NumbersReadTheSameOnEveryDevice(string deviceCulture)
    {
        // Saved and restored in the finally block, so a failed assertion does not leave a foreign
        // culture behind for whatever runs next on this thread.
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(deviceCulture);
        try
        {
            // Whole numbers are grouped without decimals, while floating-point ones get two, with
            // comma and point in the same roles under German and Vietnamese settings.
            Assert.Equal("1,234,567", NorvaUtil.Format(1234567));
            Assert.Equal("-9,876,543,210", NorvaUtil.Format(-9876543210L));
            Assert.Equal("1,234.50", NorvaUtil.Format(1234.5));
            Assert.Equal("0.10", NorvaUtil.Format(0.1f));
            // Rounded, not cut: 11.999 becomes 12.00.
            Assert.Equal("12.00", NorvaUtil.Decimal2Digit(11.999));
            Assert.Equal("1,000", 1000L.LongNumberFormater());
            Assert.Equal("3.25", 3.25f.Format());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("en-US", 0.5f, 1, "50.0%")]
    [InlineData("de-DE", 0.5f, 1, "50,0 %")]
    [InlineData("en-US", 1.2345f, 2, "123.45%")]
    public void PercentFollowsTheDevicesCulture(string deviceCulture, float value, int decimals, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(deviceCulture);
        try
        {
            // Unlike the plain number formats, percentages follow the device: German uses a
            // decimal comma and a gap before the sign.
            Assert.Equal(expected, NorvaUtil.FormatPercent(value, decimals));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The limit covers the replacement too: with a limit of 8 and three dots, 5 characters of the
    /// name remain. Exactly 8 characters stay whole and 9 are cut. An empty replacement leaves room
    /// for the full limit.
    /// </summary>
    [Theory]
    [InlineData("Playername", 8, "...", "Playe...")]
    [InlineData("Player", 8, "...", "Player")]
    [InlineData("Playerna", 8, "...", "Playerna")]
    [InlineData("Playernam", 8, "...", "Playe...")]
    [InlineData("Playername", 4, "", "Play")]
    [InlineData("", 8, "...", "")]
    public void LongNamesAreCutOnlyPastTheLimit(string text, int limit, string replacement, string expected)
    {
        Assert.Equal(expected, NorvaUtil.Format(text, limit, replacement));
        Assert.Equal(expected, NorvaUtil.LimitName(text, limit, replacement));
    }

    /// <summary>
    /// 90061000 ms is 86400 + 3600 + 60 + 1 seconds, one of each unit. Leftover milliseconds are
    /// dropped, so 59999 stays at 59 seconds. The day field widens past two digits, and the largest
    /// long must pass without overflow.
    /// </summary>
    [Theory]
    [InlineData(90061000L, "01:01:01:01")]
    [InlineData(0L, "00:00:00:00")]
    [InlineData(59999L, "00:00:00:59")]
    [InlineData(8640000000L, "100:00:00:00")]
    [InlineData(long.MaxValue, "106751991167:07:12:55")]
    public void DurationsInMillisecondsReadAsDaysHoursMinutesSeconds(long ms, string expected) =>
        Assert.Equal(expected, NorvaUtil.ToTimeString(ms));

    [Fact]
    public void VietnameseMarksAreDroppedInBothCases()
    {
        // Đ does not decompose into D and a combining mark in Unicode, so stripping combining
        // marks alone would leave it in place.
        Assert.Equal("Tieng Viet DEP dep, Duong duong", NorvaUtil.NonUnicode("Tiếng Việt ĐẸP đẹp, Đường đường"));
        Assert.Equal("aaaaaaaaaaaaaaaaa AAAAAAAAAAAAAAAAA", NorvaUtil.NonUnicode("áàảãạâấầẩẫậăắằẳẵặ ÁÀẢÃẠÂẤẦẨẪẬĂẮẰẲẴẶ"));
        Assert.Equal("ooooooooooooooooo uuuuuuuuuuu yyyyy iiiii eeeeeeeeeee", NorvaUtil.NonUnicode("óòỏõọôốồổỗộơớờởỡợ úùủũụưứừửữự ýỳỷỹỵ íìỉĩị éèẻẽẹêếềểễệ"));
    }

    /// <summary>
    /// The columns give the indices around the value and then the elements there, for the list 1,
    /// 2, 3. A value equal to an element starts its interval, so 2 gives indices 1 and 2; the last
    /// element has nothing after it, so 3 closes that same interval. Below the first element both
    /// indices are -1 and both values 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1, 2, 2f, 3f)]
    [InlineData(3f, 1, 2, 2f, 3f)]
    [InlineData(5f, 1, -1, 2f, 0f)]
    [InlineData(0f, -1, -1, 0f, 0f)]
    [InlineData(1f, 0, 1, 1f, 2f)]
    [InlineData(1.5f, 0, 1, 1f, 2f)]
    [InlineData(2f, 1, 2, 2f, 3f)]
    public void FindPrevNextBracketsTheValue(float value, int prev, int next, float prevValue, float nextValue)
    {
        var expected = (prev, next, prevValue, nextValue);
        Assert.Equal(expected, NorvaUtil.FindPrevNext(new List<float> { 1f, 2f, 3f }, value));
        // The list and array overloads must agree.
        Assert.Equal(expected, NorvaUtil.FindPrevNext(new[] { 1f, 2f, 3f }, value));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(7f)]
    public void FindPrevNextWithoutNeighboursAnswersNone(float value)
    {
        // One element cannot form an interval, so the answer is none whether the value is below,
        // on or above it. An empty collection gives the same.
        Assert.Equal((-1, -1, 0f, 0f), NorvaUtil.FindPrevNext(new List<float> { 1f }, value));
        Assert.Equal((-1, -1, 0f, 0f), NorvaUtil.FindPrevNext(Array.Empty<float>(), value));
    }

    [Fact]
    public void RemapAndItsClampedForm()
    {
        Assert.Equal(15f, NorvaUtil.Remap(0.5f, 0f, 1f, 10f, 20f));
        // Remap extrapolates: 2 lies one full range past the end, so it gives 30. The clamped form
        // stops at 20.
        Assert.Equal(30f, NorvaUtil.Remap(2f, 0f, 1f, 10f, 20f));
        Assert.Equal(20f, NorvaUtil.RemapClamp(2f, 0f, 1f, 10f, 20f));
        Assert.Equal(10f, NorvaUtil.RemapClamp(-1f, 0f, 1f, 10f, 20f));
    }

    [Fact]
    public void BezierCurvesRunFromTheFirstToTheLastPoint()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(1, 2, 0);
        var p2 = new Vector3(2, 0, 0);
        Assert.Equal(p0, NorvaUtil.Bezier(0f, p0, p1, p2));
        // At one half the three weights are 1/4, 1/2 and 1/4, so x = 0.5 + 0.5 and y = 0.5 * 2.
        Assert.Equal(new Vector3(1, 1, 0), NorvaUtil.Bezier(0.5f, p0, p1, p2));
        Assert.Equal(new Vector3(3, 0, 0), NorvaUtil.Bezier(1f, p0, p1, p2, new Vector3(3, 0, 0)));
        // Four points make the curve cubic, with weights 1/8, 3/8, 3/8 and 1/8: x = 0.375 + 0.75 +
        // 0.375 = 1.5.
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), NorvaUtil.Bezier(0.5f, p0, p1, new Vector3(2, 2, 0), new Vector3(3, 0, 0)));
    }

    [Fact]
    public void LinesMeetOrParallelOnesAnswerTheFarPoint()
    {
        Assert.Equal(new Vector2(1, 1), NorvaUtil.GiaoDiem2DuongThang(new(0, 0), new(2, 2), new(0, 2), new(2, 0)));

        using var log = LogCapture.Install();
        Vector2 far = NorvaUtil.GiaoDiem2DuongThang(new(0, 0), new(1, 1), new(0, 1), new(1, 2));
        // Parallel lines give the largest float in both coordinates and log an error instead of
        // throwing, so callers must test for this point before using it.
        Assert.Equal(new Vector2(3.4028235e38f, 3.4028235e38f), far);
        Assert.True(log.ContainsExactly(LogType.Error, "Hai duong thang song song!!"));
    }

    [Fact]
    public void PerpendicularsAndTurnedVectors()
    {
        // A unit vector at right angles to the input; the product with (3, 0, 5) is zero.
        Assert.Equal(new Vector3(0, 1, 0), NorvaUtil.GetPerpendicular(new Vector3(3, 0, 5)));
        Assert.Equal(Vector3.Zero, NorvaUtil.Perpendicular(new Vector3(0, 0, 1)));

        Vector3 tilted = NorvaUtil.RotateVector(new Vector3(2, 0, 0), 45f, 0f);
        // The x part stays 2 and y becomes 2 * tan(45°) = 2, so the result is longer than the
        // input; its length is not preserved.
        Assert.Equal(2f, tilted.X, 4);
        Assert.Equal(2f, tilted.Y, 4);
        Vector3 turned = NorvaUtil.RotateVector(new Vector3(2, 0, 0), 45f, 90f);
        Assert.Equal(2f, turned.X, 4);
        Assert.Equal(0f, turned.Y, 4);
        // The second angle turns the tilt about the x axis, moving it from y into z. The absolute
        // value leaves the direction of the turn open.
        Assert.Equal(2f, MathF.Abs(turned.Z), 4);
    }

    [Fact]
    public void PercentRollsAtTheEndsAreCertain()
    {
        // Repeated because a roll that is off by one at either end would fail only now and then.
        for (int i = 0; i < 500; i++)
        {
            Assert.False(NorvaUtil.RandomPercent(0));
            Assert.True(NorvaUtil.RandomPercent(100));
            Assert.True(NorvaUtil.RandomPercent(100f));
        }
    }

    [Fact]
    public void RandomPicksCoverEveryElementAndEmptyCollectionsGiveTheDefault()
    {
        var seenList = new HashSet<string?>();
        var seenEnum = new HashSet<Fruit>();
        for (int i = 0; i < 300; i++)
        {
            seenList.Add(NorvaUtil.RandomSelect(new List<string> { "a", "b", "c" }));
            // Picks must come from the defined members. Drawing a number between 2 and 9 would add
            // unnamed values and push the count past 3.
            seenEnum.Add(NorvaUtil.RandomEnum<Fruit>());
        }

        Assert.Equal(3, seenList.Count);
        Assert.Equal(3, seenEnum.Count);
        Assert.Null(NorvaUtil.RandomSelect(new List<string>()));
        Assert.Equal(0, NorvaUtil.RandomSelect(Array.Empty<int>()));
        // The cast selects the array overload; a null array counts as an empty one.
        Assert.Null(NorvaUtil.RandomSelect((string[])null!));
    }

    [Fact]
    public void EnumerationValuesFromNumbersAndExactNames()
    {
        Assert.Equal(Fruit.Pear, NorvaUtil.IntToEnum<Fruit>(5));
        Assert.Equal(Fruit.Plum, NorvaUtil.ToEnum<Fruit>("Plum"));
        // Names are matched with case, and an unknown name gives the default value rather than an
        // exception.
        Assert.Equal(default, NorvaUtil.StringToEnum<Fruit>("plum"));
        Assert.Equal(default, NorvaUtil.ToEnum<Fruit>("Kiwi"));
    }

    [Fact]
    public void CompressionIsOneGzipStreamOfUtf16()
    {
        byte[] zipped = NorvaUtil.Compress("Xin chào");
        // The first two bytes are the gzip signature, so nothing such as a length prefix comes
        // before the stream.
        Assert.Equal(new byte[] { 0x1f, 0x8b }, zipped.Take(2));
        using var zip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var back = new MemoryStream();
        zip.CopyTo(back);
        // Encoding.Unicode is little-endian UTF-16; reading the bytes as UTF-8 would not give the
        // text back.
        Assert.Equal("Xin chào", Encoding.Unicode.GetString(back.ToArray()));
    }

    [Fact]
    public void CopiedTextLandsOnTheClipboard()
    {
        NorvaUtil.CopyToClipboard("room 42");
        Assert.Equal("room 42", Clipboard.Text);
    }
}
