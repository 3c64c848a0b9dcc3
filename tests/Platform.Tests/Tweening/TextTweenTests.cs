/*
 * Checks tweens that write a string out character by character over the old text, with rich text
 * tags, scrambled filler and speed-based duration. A shared field holds the text, and the linear
 * ease makes the share of characters written equal to the share of time passed.
 */
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TextTweenTests : WorldTest
{
    private const float Dt = 0.125f;

    private string text = "";

    private Tweener Write(string end, float duration = 1f, bool rich = true, ScrambleMode mode = ScrambleMode.None, string? chars = null) =>
        Tween.ToText(() => text, s => text = s, end, duration, rich, mode, chars).SetEase(Ease.Linear);

    /// <summary>
    /// Only visible characters count. Five characters at 0.375 make 1.875, rounded to 2. Bold text
    /// has nine, so 0.25 writes two, then closes the open tag and shows what is left of the old
    /// text from its third visible character, still in its own tags.
    /// </summary>
    [Theory]
    [InlineData("", "Hello", 0.375f, "He")]
    [InlineData("abcdefg", "Hi", 0.5f, "Hbcdefg")]
    [InlineData("<i>old</i>", "<b>Bold</b> text", 0.25f, "<b>Bo</b><i>d</i>")]
    [InlineData("", "<color=#ff0000>Red</color> and <b>bold</b>", 0.5f, "<color=#ff0000>Red</color> an")]
    public void Text_is_written_out_over_the_old_text_with_markup_kept_whole(string start, string end, float at, string expected)
    {
        text = start;
        Write(end);

        Runtime.Advance(at, Dt);
        Assert.Equal(expected, text);

        Runtime.Advance(1f, Dt);
        Assert.Equal(end, text);
    }

    [Fact]
    public void Without_rich_text_or_for_unknown_tags_markup_is_plain_characters()
    {
        Write("<b>ab</b>", rich: false);
        Runtime.Advance(0.375f, Dt);
        // Read as plain characters the string has nine, so 0.375 of it is the three of the opening
        // tag.
        Assert.Equal("<b>", text);

        Runtime.Advance(1f, Dt);
        Write("<wave>x</wave>");
        Runtime.Advance(0.5f, Dt);
        Assert.Equal("<wave>x", text);
    }

    [Theory]
    [InlineData(ScrambleMode.Numerals, null, "0123456789")]
    [InlineData(ScrambleMode.Uppercase, null, "ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData(ScrambleMode.Custom, "xy", "xy")]
    public void Scrambling_fills_the_unwritten_part_from_its_characters(ScrambleMode mode, string? chars, string allowed)
    {
        text = "old text that is long";
        Write("abcdefgh", 1f, true, mode, chars);
        var seen = new HashSet<string>();

        for (int i = 0; i < 4; i++)
        {
            Runtime.Frame(Dt);
            // The filler is sized by the new text, so the longer old text is gone from the first
            // frame on.
            Assert.Equal(8, text.Length);
            // Eight characters in one second make exactly one more written character per frame.
            Assert.StartsWith("abcdefgh"[..(i + 1)], text);
            Assert.All(text[(i + 1)..], c => Assert.Contains(c, allowed));
            seen.Add(text[(i + 1)..]);
        }

        Assert.True(seen.Count > 1);
        Runtime.Advance(1f, Dt);
        Assert.Equal("abcdefgh", text);
    }

    [Fact]
    public void Speed_based_text_counts_characters_per_second()
    {
        // The duration argument now means characters per second: ten characters at 5 per second
        // take 2 seconds.
        Tweener t = Write("0123456789", 5f).SetSpeedBased();
        Runtime.Advance(1f, Dt);
        Assert.Equal("01234", text);
        Assert.Equal(2f, t.Duration);
    }
}
