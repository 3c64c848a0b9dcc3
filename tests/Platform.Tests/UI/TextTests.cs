/*
 * Checks how text is split into styled runs, wrapped, aligned, cut off and measured. Label builds
 * a text component of either kind on its own canvas, and the tests read its runs and sizes
 * straight away, without a frame. The expected numbers rest on the fixed measurer set by the base
 * class.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TextTests : UITest
{
    private T Label<T>(string text, Vector2 size)
        where T : TextGraphic, new()
    {
        Canvas c = MakeCanvas();
        T t = Rect(c.Transform, "label", size).SceneObject.AddComponent<T>();
        // At size 20 the fixed measurer gives 10 per character, 11 in bold, and lines of 24; the
        // positions and sizes below are worked out from these.
        t.FontSize = 20f;
        t.Text = text;
        return t;
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_leave_unknown_tags_as_written()
    {
        Text t = Label<Text>("a<b>bold</b> <color=#ff0000>red <size=40>big</size></color> <wave>x</wave>", new Vector2(2000f, 100f));
        t.Color = Color.Green;
        Assert.Equal("abold red big <wave>x</wave>", t.PlainText);
        TextRun[] runs = t.Runs.ToArray();
        // Nested tags inherit, so "big" stays red at size 40. After the closing tags the label's
        // green returns, and the unknown tag joins the plain text around it in one run.
        Assert.Equal(new[] { "a", "bold", " ", "red ", "big", " <wave>x</wave>" }, runs.Select(r => r.Text));
        Assert.Equal(FontStyle.Bold, runs[1].Style);
        Assert.Equal(Color.Red, runs[3].Color);
        Assert.Equal(40f, runs[4].FontSize);
        Assert.Equal(Color.Red, runs[4].Color);
        Assert.Equal(Color.Green, runs[5].Color);

        // Each run starts where the one before ended: 10 per character, bold 11.
        Near(10f + 44f + 10f, runs[3].X - runs[0].X);

        t.SupportRichText = false;
        Assert.StartsWith("a<b>bold", t.PlainText);
    }

    [Fact]
    public void Both_text_kinds_wrap_at_words_and_align_in_their_rectangle()
    {
        foreach (TextGraphic t in new TextGraphic[] { Label<Text>("one two three", new Vector2(80f, 200f)), Label<RichText>("one two three", new Vector2(80f, 200f)) })
        {
            t.Alignment = TextAnchor.MiddleRight;
            Assert.Equal(new[] { "one two", "three" }, t.Runs.Select(r => r.Text));

            // Right edges at the rectangle's right edge (x = 40); the two lines of 24 centred vertically.
            Near(40f - 70f, t.Runs[0].X);
            Near(40f - 50f, t.Runs[1].X);
            Near(24f, t.Runs[0].Top);
            // The preferred width is that of the unwrapped text, 13 characters of 10, while the
            // preferred height counts the two wrapped lines.
            Near(130f, t.PreferredWidth);
            Near(48f, t.PreferredHeight);
        }
    }

    [Fact]
    public void Lines_below_the_rectangle_are_dropped_unless_overflow_is_allowed()
    {
        Text t = Label<Text>("aaaa\nbbbb\ncccc", new Vector2(200f, 50f));
        // Two lines take 48 of the 50 units; a third would need 72.
        Assert.Equal(2, t.Runs.Count);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.Runs.Count);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Far narrower than a line of 40, so the words would break if horizontal overflow did not
        // turn wrapping off.
        t.RectTransform.SizeDelta = new Vector2(10f, 50f);
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc" }, t.Runs.Select(r => r.Text));
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_inside_itself()
    {
        // Four characters take 40 of the 45 units and a fifth would need 50, which leaves two for
        // the last line.
        RichText t = Label<RichText>("abcdefghij", new Vector2(45f, 200f));
        Assert.Equal(new[] { "abcd", "efgh", "ij" }, t.Runs.Select(r => r.Text));
    }

    [Fact]
    public void Copied_labels_lay_out_their_own_text()
    {
        Text t = Label<Text>("first", new Vector2(200f, 50f));
        // Reading the runs lays the original out before it is copied, so a layout shared with the
        // copy would show below.
        Assert.Equal("first", t.Runs[0].Text);
        Text copy = Objects.Instantiate(t.SceneObject, t.Transform.Parent).GetComponent<Text>()!;
        copy.Text = "second";
        Assert.Equal("second", copy.Runs[0].Text);
        Assert.Equal("first", t.Runs[0].Text);
        Assert.Equal("first", t.PlainText);
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        public float Advance(char c, float fontSize, bool bold) => fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void The_preferred_width_follows_a_new_measurer()
    {
        Text t = Label<Text>("abcd", new Vector2(200f, 50f));
        Assert.Equal(40f, t.PreferredWidth, 3);
        TextMetrics.Measurer = new WideMeasurer();
        try
        {
            // Four characters of 20 each. The text has not changed since 40 was read, so a width
            // remembered from the old measurer would fail.
            Assert.Equal(80f, t.PreferredWidth, 3);
            Assert.Equal(80f, t.ContentSize.X, 3);
        }
        finally
        {
            // The measurer is static and would outlive this test, so it is put back even when a
            // check fails.
            TextMetrics.Measurer = new FixedAdvanceMeasurer();
        }
    }
}
