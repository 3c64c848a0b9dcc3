using System.Numerics;

namespace Platform.UI;

/// <summary>Whether text wraps at the rectangle's width or runs past it.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

/// <summary>Whether lines below the rectangle are dropped or drawn anyway.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>
/// What the two text kinds share: the text with optional rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;size=..&gt;,
/// &lt;color=..&gt;), font, size, style, alignment and wrapping, laid out into runs that the renderer draws with
/// the real font. Layouts measure with <see cref="TextMetrics.Measurer"/>.
/// </summary>
public abstract class TextGraphic : Graphic, ILayoutElement
{
    private readonly StyledText styled = new();
    private readonly List<TextLayoutEngine.Line> lines = new();
    private readonly List<TextRun> runs = new();
    private readonly List<TextRun> previousRuns = new();
    private string text = string.Empty;
    private float fontSize;
    private FontStyle fontStyle;
    private TextAnchor alignment;
    private bool richText = true;
    private float lineSpacing = 1f;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private Font font = Font.Default;
    private bool parsed;
    private int layoutKeyRect = -1;
    private int layoutKeyMetrics = -1;
    private bool layoutStale = true;
    private float preferredWidth = -1f;
    private int preferredMetrics = -1;
    private Vector2 contentSize;

    protected TextGraphic(float defaultFontSize) => fontSize = defaultFontSize;

    public virtual string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (text == value)
            {
                return;
            }

            text = value;
            Changed(true);
        }
    }

    public Font Font
    {
        get => font;
        set
        {
            font = value ?? Font.Default;
            Changed(true);
        }
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, MathF.Max(0f, value), true);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value, true);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value, false);
    }

    /// <summary>Whether tags are read as styles; otherwise they show as written.</summary>
    public bool SupportRichText
    {
        get => richText;
        set => Set(ref richText, value, true);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value, true);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value, true);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value, false);
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return styled.PlainString;
        }
    }

    /// <summary>The laid-out runs at the rectangle's current size, in reading order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureLayout();
            return runs;
        }
    }

    /// <summary>The number of lines shown at the rectangle's current width.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return lines.Count;
        }
    }

    /// <summary>Width and height the laid-out lines take (before truncation).</summary>
    public Vector2 ContentSize
    {
        get
        {
            EnsureLayout();
            return contentSize;
        }
    }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth
    {
        get
        {
            EnsureParsed();
            if (preferredWidth < 0f || preferredMetrics != TextMetrics.Version)
            {
                preferredMetrics = TextMetrics.Version;
                TextLayoutEngine.BreakLines(styled, float.PositiveInfinity, lineSpacing, fontSize, lines);
                float w = 0f;
                foreach (TextLayoutEngine.Line l in lines)
                {
                    w = MathF.Max(w, l.Width);
                }

                preferredWidth = w;
                layoutStale = true;
            }

            return preferredWidth;
        }
    }

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => ContentSize.Y;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Text builds no mesh: the renderer draws its runs with the font.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
    }

    private void Set<T>(ref T field, T value, bool affectsSize)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed(affectsSize);
        }
    }

    private void Changed(bool affectsSize)
    {
        parsed = parsed && !affectsSize;
        preferredWidth = affectsSize ? -1f : preferredWidth;
        layoutStale = true;
        SetVerticesDirty();
        if (affectsSize)
        {
            SetLayoutDirty();
        }
    }

    private void EnsureParsed()
    {
        if (styled.Stale)
        {
            // A copied label rebuilds its own caches.
            parsed = false;
            preferredWidth = -1f;
            layoutStale = true;
        }

        if (!parsed)
        {
            styled.Parse(text, richText, fontSize, fontStyle);
            parsed = true;
        }
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        UIRect r = RectTransform;
        int rv = r.Version;
        if (!layoutStale && rv == layoutKeyRect && layoutKeyMetrics == TextMetrics.Version)
        {
            return;
        }

        layoutStale = false;
        layoutKeyRect = rv;
        layoutKeyMetrics = TextMetrics.Version;
        Rect area = r.Rect;
        float maxWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? area.Width : float.PositiveInfinity;
        TextLayoutEngine.BreakLines(styled, maxWidth, lineSpacing, fontSize, lines);
        float total = 0f, widest = 0f;
        foreach (TextLayoutEngine.Line l in lines)
        {
            total += l.Height;
            widest = MathF.Max(widest, l.Width);
        }

        contentSize = new Vector2(widest, total);
        BuildRuns(area, total);
    }

    private void BuildRuns(Rect area, float total)
    {
        // The previous runs' strings are reused when a run holds the same characters, so a label that
        // only moves or resizes lays out again without making strings.
        previousRuns.Clear();
        previousRuns.AddRange(runs);
        runs.Clear();
        int a = (int)alignment;
        float hAlign = (a % 3) * 0.5f;
        float vAlign = (a / 3) * 0.5f;
        float top = area.YMax - (area.Height - total) * vAlign;
        ITextMeasurer m = TextMetrics.Measurer;
        Color baseColor = Color;
        foreach (TextLayoutEngine.Line line in lines)
        {
            if (verticalOverflow == VerticalWrapMode.Truncate && top - line.Height < area.YMin - 1e-3f && runs.Count > 0)
            {
                break;
            }

            float x = area.XMin + (area.Width - line.Width) * hAlign;
            int i = line.Start;
            int end = line.Start + line.Length;
            while (i < end)
            {
                StyledText.CharStyle s = styled.Styles[i];
                int j = i + 1;
                while (j < end && styled.Styles[j] == s)
                {
                    j++;
                }

                string piece = Piece(i, j - i);
                float w = 0f;
                for (int k = i; k < j; k++)
                {
                    w += m.Advance(styled.Plain[k], s.Size, (s.Style & FontStyle.Bold) != 0);
                }

                runs.Add(new TextRun(piece, x, top, s.Size, s.Style, s.Color ?? baseColor, line.Height));
                x += w;
                i = j;
            }

            top -= line.Height;
        }
    }

    private string Piece(int start, int length)
    {
        ReadOnlySpan<char> chars = styled.PlainString.AsSpan(start, length);
        int k = runs.Count;
        if (k < previousRuns.Count && chars.SequenceEqual(previousRuns[k].Text))
        {
            return previousRuns[k].Text;
        }

        return start == 0 && length == styled.PlainString.Length ? styled.PlainString : new string(chars);
    }

    public override Color Color
    {
        get => base.Color;
        set
        {
            if (base.Color != value)
            {
                base.Color = value;
                layoutStale = true;
            }
        }
    }
}

/// <summary>The interface system's legacy label.</summary>
public class Text : TextGraphic
{
    public Text()
        : base(14f)
    {
    }
}

/// <summary>The rich vector label: the same abilities, drawn crisp at any size.</summary>
public class RichText : TextGraphic
{
    public RichText()
        : base(36f)
    {
    }

    /// <summary>Sets the text (the vector label's usual way of writing).</summary>
    public void SetText(string value) => Text = value;
}
