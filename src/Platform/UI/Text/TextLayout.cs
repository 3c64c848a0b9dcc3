/*
 * Turns a label's tagged string into styled characters and then into measured lines. TextGraphic
 * parses first, which fills the plain characters and a style for each, and then has the engine
 * break them against a maximum width into a list that it owns and reuses. It cuts each line into
 * runs wherever the style changes. Lines hold only indexes into the parsed text, so they go out of
 * date with the next parse. Widths and heights come from the current TextMetrics.Measurer, so a
 * new measurer means breaking the lines again.
 */
using System.Globalization;
using System.Text;

namespace Platform.UI;

/// <summary>One piece of a laid-out line drawn in one style.</summary>
public readonly struct TextRun
{
    public TextRun(string text, float x, float top, float fontSize, FontStyle style, Color color, float lineHeight)
    {
        Text = text;
        X = x;
        Top = top;
        FontSize = fontSize;
        Style = style;
        Color = color;
        LineHeight = lineHeight;
    }

    public string Text { get; }

    /// <summary>Left edge in the text's own space (the rectangle's pivot at the origin).</summary>
    public float X { get; }

    /// <summary>Top of the run's line in the text's own space (y grows upward, so it is above the glyphs).</summary>
    public float Top { get; }

    public float FontSize { get; }

    public FontStyle Style { get; }

    public Color Color { get; }

    /// <summary>
    /// Height of the whole line, taken from its largest character, so runs of different sizes on
    /// one line share the same value.
    /// </summary>
    public float LineHeight { get; }

    public override string ToString() => Text;
}

/// <summary>
/// The styled characters of a text after its rich-text tags were read: bold, italic, size and colour per
/// character. Unknown or malformed tags stay in the text as written.
/// </summary>
internal sealed class StyledText : ICopyOnInstantiate
{
    /// <summary>
    /// Plain and Styles grow together, one entry per kept character, so one index serves both.
    /// </summary>
    public readonly StringBuilder Plain = new();
    public readonly List<CharStyle> Styles = new();

    /// <summary>
    /// A null Color means no colour tag applies; the label's own colour is filled in when runs are
    /// built. Neighbouring characters whose styles compare equal are merged into one run.
    /// </summary>
    public readonly record struct CharStyle(FontStyle Style, float Size, Color? Color);

    /// <summary>The plain characters as one string, made once per parse.</summary>
    public string PlainString = string.Empty;

    /// <summary>Set on copies made for a copied label: they hold nothing yet.</summary>
    public bool Stale;

    /// <summary>
    /// The copy starts empty and marked Stale, which makes the copied label parse its own text
    /// before it measures anything.
    /// </summary>
    public object CopyForInstance() => new StyledText { Stale = true };

    public void Parse(string text, bool rich, float baseSize, FontStyle baseStyle)
    {
        Stale = false;
        Plain.Clear();
        Styles.Clear();
        int bold = 0, italic = 0;
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, out int end, out string name, out string? value, out bool closing))
            {
                bool known = true;
                switch (name)
                {
                    case "b":
                        // A closing tag with nothing open is still removed from the text, but the
                        // count stays at 0, so a later opening tag works normally.
                        bold += closing ? (bold > 0 ? -1 : 0) : 1;
                        break;
                    case "i":
                        italic += closing ? (italic > 0 ? -1 : 0) : 1;
                        break;
                    case "size" when closing:
                        if (sizes.Count > 0)
                        {
                            sizes.Pop();
                        }

                        break;
                    // When the value doesn't parse, the guard fails and the tag falls to the
                    // default case, which leaves it visible as text.
                    case "size" when value != null && TryParseSize(value, baseSize, out float sz):
                        sizes.Push(sz);
                        break;
                    case "color" when closing:
                        if (colors.Count > 0)
                        {
                            colors.Pop();
                        }

                        break;
                    case "color" when value != null && TryParseColor(value, out Color col):
                        colors.Push(col);
                        break;
                    default:
                        // Only the '<' is then kept as a character and scanning resumes right
                        // after it, so in "<<b>" the first '<' is shown and the "<b>" behind it
                        // still works.
                        known = false;
                        break;
                }

                if (known)
                {
                    i = end + 1;
                    continue;
                }
            }

            FontStyle st = baseStyle;
            if (bold > 0)
            {
                st |= FontStyle.Bold;
            }

            if (italic > 0)
            {
                st |= FontStyle.Italic;
            }

            Plain.Append(c);
            Styles.Add(new CharStyle(st, sizes.Count > 0 ? sizes.Peek() : baseSize, colors.Count > 0 ? colors.Peek() : null));
            i++;
        }

        PlainString = Plain.ToString();
    }

    private static bool TryTag(string s, int start, out int end, out string name, out string? value, out bool closing)
    {
        end = s.IndexOf('>', start + 1);
        name = string.Empty;
        value = null;
        closing = false;
        if (end < 0)
        {
            return false;
        }

        ReadOnlySpan<char> body = s.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..].Trim();
        }

        int eq = body.IndexOf('=');
        if (eq >= 0)
        {
            // A closing tag that carries a value, such as "</size=3>", is not accepted as a tag
            // and stays in the text.
            if (closing)
            {
                return false;
            }

            value = body[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString();
            body = body[..eq].Trim();
        }

        name = body.ToString().ToLowerInvariant();
        return name.Length > 0;
    }

    private static bool TryParseSize(string v, float baseSize, out float size)
    {
        size = 0f;
        bool percent = v.EndsWith('%');
        string n = percent ? v[..^1] : v;
        // Parsing with the invariant culture keeps '.' as the decimal point on every machine; zero
        // and negative sizes are refused.
        if (!float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || f <= 0f)
        {
            return false;
        }

        // A percentage refers to the label's own size, not to an enclosing size tag, so nested
        // percentages don't compound: with a base of 14, "150%" gives 21 at any depth.
        size = percent ? baseSize * f / 100f : f;
        return true;
    }

    /// <summary>"#rgb", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryParseColor(string v, out Color color)
    {
        color = Color.White;
        if (v.StartsWith('#'))
        {
            string hex = v[1..];
            // Short forms double each digit: "f80" becomes "ff8800", and a fourth digit becomes
            // the alpha pair.
            if (hex.Length == 3 || hex.Length == 4)
            {
                var sb = new StringBuilder();
                foreach (char h in hex)
                {
                    sb.Append(h).Append(h);
                }

                hex = sb.ToString();
            }

            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                // Six digits carry no alpha, so an opaque one is appended: ff8800 becomes
                // ff8800ff, which puts red in the top byte as in the eight-digit form.
                x = (x << 8) | 0xFF;
            }

            color = new Color(((x >> 24) & 0xFF) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
            return true;
        }

        switch (v.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = new Color(0f, 0.5f, 0f); return true;
            case "lime": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = new Color(1f, 1f, 0f); return true;
            case "cyan": color = new Color(0f, 1f, 1f); return true;
            case "magenta": color = new Color(1f, 0f, 1f); return true;
            case "orange": color = new Color(1f, 0.647f, 0f); return true;
            case "grey":
            case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
            case "clear": color = Color.Clear; return true;
            default: return false;
        }
    }
}

/// <summary>Breaks styled text into lines and runs with the current measurer.</summary>
internal static class TextLayoutEngine
{
    /// <summary>
    /// Start and Length index the plain text. Length still counts trailing spaces, while Width
    /// leaves them out.
    /// </summary>
    public readonly record struct Line(int Start, int Length, float Width, float Height);

    /// <summary>Lines of the text within <paramref name="maxWidth"/> (infinite: no wrapping).</summary>
    public static void BreakLines(StyledText t, float maxWidth, float lineSpacing, float baseSize, List<Line> lines)
    {
        lines.Clear();
        ITextMeasurer m = TextMetrics.Measurer;
        int n = t.Plain.Length;
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        int i = 0;
        while (i < n)
        {
            char c = t.Plain[i];
            // The newline belongs to neither line. Forgetting the last space here keeps a later
            // break from reaching back into the finished line.
            if (c == '\n')
            {
                lines.Add(MakeLine(t, lineStart, i - lineStart, width, lineSpacing, baseSize));
                i++;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            StyledText.CharStyle s = t.Styles[i];
            float adv = m.Advance(c, s.Size, (s.Style & FontStyle.Bold) != 0);
            // Spaces never trigger a break, so they may run past the edge. Requiring i > lineStart
            // puts at least one character on each wrapped line, without which a very narrow width
            // would loop forever. The small tolerance absorbs rounding when the text just fits.
            if (c != ' ' && width + adv > maxWidth + 1e-3f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space; the space itself is dropped.
                    lines.Add(MakeLine(t, lineStart, lastSpace - lineStart, widthAtSpace, lineSpacing, baseSize));
                    // Steps back so the word's characters are measured again on the new line. With
                    // 5 units per character and a width of 25, "ab cdef" overflows at 'e', emits
                    // "ab" with width 10 and resumes at 'c'.
                    i = lastSpace + 1;
                }
                else
                {
                    // One word wider than the line: break inside it.
                    lines.Add(MakeLine(t, lineStart, i - lineStart, width, lineSpacing, baseSize));
                }

                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            if (c == ' ')
            {
                lastSpace = i;
                // Width before the space is added, which is the line's width if it breaks here.
                widthAtSpace = width;
            }

            width += adv;
            i++;
        }

        // Runs even for empty text or after a final newline, so the result holds at least one
        // line.
        lines.Add(MakeLine(t, lineStart, n - lineStart, width, lineSpacing, baseSize));
    }

    private static Line MakeLine(StyledText t, int start, int length, float width, float lineSpacing, float baseSize)
    {
        ITextMeasurer m = TextMetrics.Measurer;
        float size = 0f;
        for (int k = start; k < start + length; k++)
        {
            size = MathF.Max(size, t.Styles[k].Size);
        }

        // A line without characters has no size of its own; the base size gives blank lines their
        // height.
        if (size <= 0f)
        {
            size = baseSize;
        }

        // Trailing spaces take no room at the line's end.
        int end = start + length;
        // Only the width shrinks, so centred and right-aligned lines are placed by their visible
        // characters.
        while (end > start && t.Plain[end - 1] == ' ')
        {
            StyledText.CharStyle s = t.Styles[end - 1];
            width -= m.Advance(' ', s.Size, (s.Style & FontStyle.Bold) != 0);
            end--;
        }

        return new Line(start, length, MathF.Max(0f, width), m.LineHeight(size) * lineSpacing);
    }
}
