/*
 * Tweens values that plain interpolation doesn't cover: Euler rotations, text written out,
 * punches, shakes, jumps and delayed calls. The Tweener subclasses follow one path, in which
 * ReadStart captures the start and prepares what the motion needs, and Apply then computes the
 * value for a fraction and passes it to the setter. Punches and shakes share OffsetTweener, which
 * adds their Offset to the captured start, so they only describe the shape of the swing. Shakes
 * and scrambled text draw from the random source shared through TweenService, so their results
 * depend on the order of draws. CallTween stands apart: it has no value and only decides when its
 * callback is due.
 */
using System.Numerics;
using System.Text;

namespace Platform.Tweening;

/// <summary>A rotation towards Euler angles, in one of the <see cref="RotateMode"/>s.</summary>
internal sealed class RotationTweener : Tweener
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly RotateMode mode;
    /// <summary>
    /// A target orientation in the two Fast modes, an amount to turn by in the others.
    /// </summary>
    private Vector3 endEuler;
    private Quaternion startRotation;
    private Quaternion endRotation;
    private Vector3 startEuler;

    public RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endEuler = endEuler;
        this.mode = mode;
    }

    internal override void ReadStart()
    {
        if (!hasStart)
        {
            startRotation = Quaternion.Normalize(getter());
            startEuler = MathUtil.ToEuler(startRotation);
            hasStart = true;
        }

        // In the axis-adding modes the Euler angles are an offset already, so a relative setting
        // changes nothing there.
        if (relative && mode is RotateMode.Fast or RotateMode.FastBeyond360)
        {
            endEuler = startEuler + endEuler;
        }

        relative = false;
        endRotation = MathUtil.Euler(endEuler);
        // Picks the sign nearer to the start, so that both the slerp and the repeated change in
        // Apply take the short way, at most 180 degrees.
        if (Quaternion.Dot(startRotation, endRotation) < 0f)
        {
            endRotation = -endRotation;
        }
    }

    /// <summary>
    /// Angles differ by mode: from 0 to 720 degrees about one axis is no distance for Fast, but 720
    /// for FastBeyond360, which at a speed of 360 takes 2 seconds.
    /// </summary>
    internal override float Distance() => mode switch
    {
        RotateMode.Fast => MathUtil.Angle(startRotation, endRotation),
        RotateMode.FastBeyond360 => (endEuler - startEuler).Length(),
        _ => endEuler.Length(),
    };

    internal override void Apply(float f, int increments)
    {
        Quaternion q;
        switch (mode)
        {
            case RotateMode.Fast:
                q = Quaternion.Slerp(startRotation, endRotation, f);
                if (increments != 0)
                {
                    // Each finished incremental loop adds the whole start-to-end change once more.
                    q *= RotationMath.Power(Quaternion.Inverse(startRotation) * endRotation, increments);
                }

                break;
            case RotateMode.FastBeyond360:
                // Interpolating the angles themselves keeps full turns. From 0 to 90 degrees,
                // halfway through loop 2, the factor is 2.5 and the angle 225.
                q = MathUtil.Euler(startEuler + (endEuler - startEuler) * (f + increments));
                break;
            case RotateMode.WorldAxisAdd:
                // On the left the turn goes about the fixed axes the rotation is expressed in; the
                // default case multiplies on the right and turns about the object's own axes.
                q = MathUtil.Euler(endEuler * (f + increments)) * startRotation;
                break;
            default:
                q = startRotation * MathUtil.Euler(endEuler * (f + increments));
                break;
        }

        setter(Quaternion.Normalize(q));
    }
}

/// <summary>A text written out character by character towards its end text.</summary>
internal sealed class TextTweener : Tweener
{
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";

    private readonly Func<string?>? getter;
    private readonly Action<string> setter;
    private readonly string end;
    private readonly bool richText;
    private readonly ScrambleMode scramble;
    private readonly string scrambleChars;
    private readonly StringBuilder builder = new();
    /// <summary>
    /// Names of the new text's tags open at the cut, enough to write their closing tags.
    /// </summary>
    private readonly List<string> openTags = new();
    /// <summary>
    /// Whole opening tags of the old text, since reopening one needs its value as well as its name.
    /// </summary>
    private readonly List<string> startOpenTags = new();
    private string start = "";
    private int endVisible;
    /// <summary>
    /// Starts at -1 so that the first Apply writes even when no character is shown yet.
    /// </summary>
    private int lastShown = -1;

    public TextTweener(Func<string?>? getter, Action<string> setter, string end, float duration, bool richText, ScrambleMode scramble, string? scrambleChars)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end ?? "";
        this.richText = richText;
        this.scramble = scramble;
        this.scrambleChars = scramble switch
        {
            ScrambleMode.Uppercase => Upper,
            ScrambleMode.Lowercase => Lower,
            ScrambleMode.Numerals => Digits,
            ScrambleMode.Custom when !string.IsNullOrEmpty(scrambleChars) => scrambleChars,
            _ => Upper + Lower + Digits,
        };
    }

    internal override void ReadStart()
    {
        if (!hasStart)
        {
            start = getter?.Invoke() ?? "";
            hasStart = true;
        }

        // Counted here, before Distance and Apply, which both rely on it. In speed-based timing
        // the speed is thus visible characters per second.
        endVisible = VisibleLength(end);
        relative = false;
    }

    internal override float Distance() => endVisible;

    internal override void Apply(float f, int increments)
    {
        // Clamped because an overshooting ease can't show fewer than none or more than all
        // characters. With 10 characters, a fraction of 0.26 shows 3. Increments play no part.
        int shown = (int)MathF.Round(Math.Clamp(f, 0f, 1f) * endVisible);
        // An unchanged count needs no new text, except while scrambling, where the hidden part is
        // drawn afresh on each move until all is shown.
        if (shown == lastShown && (scramble == ScrambleMode.None || shown == endVisible))
        {
            return;
        }

        lastShown = shown;
        setter(Compose(shown));
    }

    /// <summary>
    /// Builds the first shown characters of the end text followed by filler. With the end
    /// "&lt;b&gt;Hello&lt;/b&gt;", the old text "World!" and 2 shown, the result is
    /// "&lt;b&gt;He&lt;/b&gt;rld!".
    /// </summary>
    private string Compose(int shown)
    {
        // The end text goes out untouched, with its own closing tags and any tags behind the last
        // character.
        if (shown >= endVisible)
        {
            return end;
        }

        builder.Clear();
        openTags.Clear();
        int i = 0;
        int visible = 0;
        while (i < end.Length && visible < shown)
        {
            int tagEnd = richText ? TagEnd(end, i) : -1;
            // A tag is copied whole and doesn't count as visible, so it is never cut in half.
            if (tagEnd > 0)
            {
                TrackTag(end, i, tagEnd);
                builder.Append(end, i, tagEnd - i + 1);
                i = tagEnd + 1;
                continue;
            }

            builder.Append(end[i]);
            i++;
            visible++;
        }

        // Closes the innermost tag first, and before the filler, which must not take on the new
        // text's style.
        for (int t = openTags.Count - 1; t >= 0; t--)
        {
            builder.Append("</").Append(openTags[t]).Append('>');
        }

        if (scramble != ScrambleMode.None)
        {
            System.Random random = TweenService.Instance.Random;
            // One random character for each one still hidden keeps the visible length at that of
            // the end text.
            for (int n = shown; n < endVisible; n++)
            {
                builder.Append(scrambleChars[random.Next(scrambleChars.Length)]);
            }
        }
        else
        {
            // The old text's tail, with the tags still open at the cut opened again.
            int from = SkipVisible(start, shown);
            // An old text no longer than the part shown has no tail left to add.
            if (from < start.Length)
            {
                // Outermost first, as in the old text; the closing tags for them follow in the
                // tail itself.
                for (int t = 0; t < startOpenTags.Count; t++)
                {
                    builder.Append(startOpenTags[t]);
                }

                builder.Append(start, from, start.Length - from);
            }
        }

        return builder.ToString();
    }

    private int VisibleLength(string s)
    {
        int count = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int tagEnd = richText ? TagEnd(s, i) : -1;
            if (tagEnd > 0)
            {
                // Lands on the closing bracket; the loop's own increment steps past it.
                i = tagEnd;
                continue;
            }

            count++;
        }

        return count;
    }

    // Index just past the first visible characters of s, and the tags still open there.
    private int SkipVisible(string s, int count)
    {
        startOpenTags.Clear();
        int i = 0;
        int visible = 0;
        // Stops as soon as the count is reached, so tags sitting right at the cut stay in the
        // tail. A count of 0 keeps the whole text.
        while (i < s.Length && visible < count)
        {
            int tagEnd = richText ? TagEnd(s, i) : -1;
            if (tagEnd > 0)
            {
                TrackOpening(s, i, tagEnd);
                i = tagEnd + 1;
                continue;
            }

            i++;
            visible++;
        }

        return i;
    }

    /// <summary>
    /// Where the style tag that starts at <paramref name="i"/> ends, or -1 when none starts there. Only the tags
    /// labels understand count; any other is shown as written, so it is written out like text.
    /// </summary>
    private static int TagEnd(string s, int i)
    {
        if (s[i] != '<')
        {
            return -1;
        }

        for (int j = i + 1; j < s.Length; j++)
        {
            char c = s[j];
            if (c == '>')
            {
                // "<size=20>" at index 0 ends at 8. "<>" and unknown names such as "<x>" answer -1
                // and are counted as text.
                return j > i + 1 && IsStyleTag(TagName(s, i, j)) ? j : -1;
            }

            // A second opening bracket before any closing one means the first was plain text, as
            // in "a < <b>".
            if (c == '<')
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>
    /// The match is case-sensitive.
    /// </summary>
    private static bool IsStyleTag(string name) => name is "b" or "i" or "size" or "color" or "material" or "quad";

    private void TrackTag(string s, int from, int to)
    {
        // A tag that closes itself encloses no text, so it never stays open.
        if (s[to - 1] == '/')
        {
            return;
        }

        bool closing = s[from + 1] == '/';
        string name = TagName(s, from, to);
        if (!closing)
        {
            openTags.Add(name);
            return;
        }

        // Drops the innermost open tag of that name, even if others were opened after it; a
        // closing tag without an opener changes nothing.
        for (int t = openTags.Count - 1; t >= 0; t--)
        {
            if (openTags[t] == name)
            {
                openTags.RemoveAt(t);
                return;
            }
        }
    }

    // The same bookkeeping for the old text, keeping each opening tag whole.
    private void TrackOpening(string s, int from, int to)
    {
        if (s[to - 1] == '/')
        {
            return;
        }

        if (s[from + 1] != '/')
        {
            startOpenTags.Add(s.Substring(from, to - from + 1));
            return;
        }

        string name = TagName(s, from, to);
        for (int t = startOpenTags.Count - 1; t >= 0; t--)
        {
            string open = startOpenTags[t];
            // The stored string is a whole tag, so its closing bracket sits at its last index.
            if (TagName(open, 0, open.Length - 1) == name)
            {
                startOpenTags.RemoveAt(t);
                return;
            }
        }
    }

    /// <summary>
    /// Gives the bare name between the bracket and the first '=', space or end: "&lt;color=red&gt;"
    /// and "&lt;/color&gt;" both give "color", which is how openers and closers are paired.
    /// </summary>
    private static string TagName(string s, int from, int to)
    {
        int nameStart = from + (s[from + 1] == '/' ? 2 : 1);
        int nameEnd = nameStart;
        while (nameEnd < to && s[nameEnd] != '=' && s[nameEnd] != ' ')
        {
            nameEnd++;
        }

        return s.Substring(nameStart, nameEnd - nameStart);
    }
}

/// <summary>A tween that moves a value by an offset from where it started: punches and shakes.</summary>
internal abstract class OffsetTweener : Tweener
{
    /// <summary>
    /// Either the vector pair or the rotation pair is set, depending on the constructor, and the
    /// other stays null.
    /// </summary>
    private readonly Func<Vector3>? vectorGetter;
    private readonly Action<Vector3>? vectorSetter;
    private readonly Func<Quaternion>? rotationGetter;
    private readonly Action<Quaternion>? rotationSetter;
    private Vector3 startVector;
    private Quaternion startRotation;

    protected OffsetTweener(Func<Vector3> getter, Action<Vector3> setter, float duration)
        : base(duration)
    {
        vectorGetter = getter;
        vectorSetter = setter;
        // Replaces the default ease set by the base constructor; the offset shapes its own swing
        // over time.
        ease = Ease.Linear;
    }

    protected OffsetTweener(Func<Quaternion> getter, Action<Quaternion> setter, float duration)
        : base(duration)
    {
        rotationGetter = getter;
        rotationSetter = setter;
        ease = Ease.Linear;
    }

    internal override void ReadStart()
    {
        if (!hasStart)
        {
            if (vectorGetter != null)
            {
                startVector = vectorGetter();
            }
            else if (rotationGetter != null)
            {
                startRotation = rotationGetter();
            }

            hasStart = true;
        }

        // An offset has no end to be relative to or to measure. Startup tests speedBased only
        // after this call, so clearing it here keeps the duration in seconds, which Prepare needs
        // for its counts.
        relative = false;
        speedBased = false;
        Prepare();
    }

    internal override float Distance() => 0f;

    internal override void Apply(float f, int increments)
    {
        // Increments are ignored: each loop swings about the same start, so looping doesn't make
        // the value drift.
        Vector3 offset = Offset(Math.Clamp(f, 0f, 1f));
        if (vectorSetter != null)
        {
            Vector3 v = startVector + offset;
            if (snapping)
            {
                v = Vector3Ops.Snap(v);
            }

            vectorSetter(v);
        }
        else
        {
            // The offset is read as Euler angles about the start's own axes. Snapping applies to
            // vectors only.
            rotationSetter!(Quaternion.Normalize(startRotation * MathUtil.Euler(offset)));
        }
    }

    protected virtual void Prepare()
    {
    }

    protected abstract Vector3 Offset(float f);
}

/// <summary>
/// Swings towards the punch and back, <c>vibrato</c> half-swings per second, dying away to rest at the start.
/// Elasticity scales the swings past the start (0: never past it).
/// </summary>
internal sealed class PunchTweener : OffsetTweener
{
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    /// <summary>
    /// Number of half-swings over the whole duration, at least 1; set in Prepare.
    /// </summary>
    private int halves;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, duration)
    {
        this.punch = punch;
        this.vibrato = vibrato;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public PunchTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, duration)
    {
        this.punch = punch;
        this.vibrato = vibrato;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    /// <summary>
    /// A vibrato of 10 over 0.5 seconds gives 5 half-swings. Negative or tiny products still give
    /// one.
    /// </summary>
    protected override void Prepare() => halves = Math.Max(1, (int)MathF.Round(Math.Max(vibrato, 0) * duration));

    protected override Vector3 Offset(float f)
    {
        // Returns exact zero, because the sine of a multiple of pi leaves a small rounding error.
        if (f >= 1f)
        {
            return Vector3.Zero;
        }

        // Odd half-swings go towards the punch, even ones past the start.
        float swing = MathF.Sin(MathF.PI * halves * f);
        float firstPeak = 0.5f / halves;
        // Full strength up to the first peak, then a straight fade to 0. A single half-swing needs
        // no fade, as its sine already ends at 0. With 5 halves and a fraction of 0.3, the sine is
        // -1 and the envelope 0.7 / 0.9, so an elasticity of 0.5 gives about -0.39 of the punch.
        float envelope = halves == 1 ? 1f : Math.Clamp((1f - f) / (1f - firstPeak), 0f, 1f);
        return punch * (swing * envelope * (swing < 0f ? elasticity : 1f));
    }
}

/// <summary>
/// Random swings through waypoints of the given strength per axis, back at the start at the end. Axes of no
/// strength take no part, so a shake along one axis swings at full reach and a flat one stays in its plane.
/// </summary>
internal sealed class ShakeTweener : OffsetTweener
{
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private readonly ShakeRandomness mode;
    /// <summary>
    /// 1 on each axis with strength, 0 on the others.
    /// </summary>
    private readonly Vector3 mask;
    private Vector3[] points = Array.Empty<Vector3>();

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode)
        : base(getter, setter, duration)
    {
        this.strength = strength;
        this.vibrato = vibrato;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        this.mode = mode;
        mask = Mask(strength);
    }

    public ShakeTweener(Func<Quaternion> getter, Action<Quaternion> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode)
        : base(getter, setter, duration)
    {
        this.strength = strength;
        this.vibrato = vibrato;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        this.mode = mode;
        mask = Mask(strength);
    }

    protected override void Prepare()
    {
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 0) * duration));
        // Waypoints from start to end. The first and last keep their zero, so the shake leaves
        // from the start and returns to it.
        points = new Vector3[segments + 1];
        // Without strength on any axis all points stay zero; this also spares Confine from
        // normalising a zero mask.
        if (mask == Vector3.Zero)
        {
            return;
        }

        System.Random random = TweenService.Instance.Random;
        Vector3 direction = Confine(RandomDirection(random), -Vector3.UnitX);
        // The largest angle a swing may deviate from straight back: with a randomness of 90, that
        // is 45 degrees in harmonic mode.
        float turn = mode == ShakeRandomness.Harmonic ? randomness * 0.5f : randomness;
        for (int i = 1; i < segments; i++)
        {
            if (i > 1)
            {
                // Each swing heads back across the start, roughly opposite to the last one.
                direction = Confine(Turn(-direction, turn * (float)random.NextDouble(), random), -direction);
            }

            // Harmonic swings have full reach, the others between half and full.
            float reach = mode == ShakeRandomness.Harmonic ? 1f : 0.5f + 0.5f * (float)random.NextDouble();
            if (fadeOut)
            {
                // With 5 segments the reach falls from 0.8 at the first waypoint to 0.2 at the
                // fourth.
                reach *= 1f - (float)i / segments;
            }

            points[i] = direction * strength * reach;
        }
    }

    protected override Vector3 Offset(float f)
    {
        int segments = points.Length - 1;
        // Covers the time before Prepare has filled the points, and keeps i + 1 below inside the
        // array.
        if (segments <= 0 || f >= 1f)
        {
            return Vector3.Zero;
        }

        // With 5 segments, a fraction of 0.5 gives 2.5: halfway from point 2 to point 3.
        float at = f * segments;
        int i = (int)at;
        return Vector3.Lerp(points[i], points[i + 1], at - i);
    }

    private static Vector3 Mask(Vector3 s) => new(s.X != 0f ? 1f : 0f, s.Y != 0f ? 1f : 0f, s.Z != 0f ? 1f : 0f);

    private static Vector3 RandomDirection(System.Random random)
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            float l = p.LengthSquared();
            // Points outside the unit sphere are drawn again, since the cube's corners would
            // favour diagonals; points near the centre are too short to divide by. The number of
            // draws therefore varies.
            if (l > 1e-4f && l <= 1f)
            {
                return p / MathF.Sqrt(l);
            }
        }
    }

    // Keeps a direction on the axes that shake; falls back when nothing of it is left there.
    private Vector3 Confine(Vector3 direction, Vector3 fallback)
    {
        Vector3 d = direction * mask;
        float l = d.LengthSquared();
        if (l > 1e-8f)
        {
            // Stretched back to unit length: (-0.5, 0.8, 0) with only X shaking becomes (-1, 0,
            // 0), so masking costs no reach.
            return d / MathF.Sqrt(l);
        }

        d = fallback * mask;
        l = d.LengthSquared();
        return l > 1e-8f ? d / MathF.Sqrt(l) : Vector3.Normalize(mask);
    }

    // Turns a unit direction by the angle (degrees) about a random axis across it.
    private static Vector3 Turn(Vector3 direction, float degrees, System.Random random)
    {
        // The cross product is at right angles to the direction, so the result deviates by the
        // full angle asked for.
        Vector3 axis = Vector3.Cross(direction, RandomDirection(random));
        // A random direction parallel to the given one yields no axis; the direction then stays
        // unturned.
        if (axis.LengthSquared() < 1e-8f)
        {
            return direction;
        }

        axis = Vector3.Normalize(axis);
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad));
    }
}

/// <summary>A move to an end point in hops of a given height along an up direction.</summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly float height;
    private readonly int jumps;
    private readonly Vector3 up;
    private Vector3 start;
    private Vector3 end;

    public JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float height, int jumps, float duration, Vector3 up)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.height = height;
        this.jumps = Math.Max(1, jumps);
        this.up = up;
        // Keeps hops evenly timed unless an ease is set afterwards.
        ease = Ease.Linear;
    }

    /// <summary>
    /// An offset while a relative setting is still pending, an absolute point once ReadStart has
    /// run.
    /// </summary>
    internal Vector3 End
    {
        get => end;
        set => end = value;
    }

    internal override void ReadStart()
    {
        if (!hasStart)
        {
            start = getter();
            hasStart = true;
        }

        if (relative)
        {
            end += start;
            relative = false;
        }
    }

    internal override float Distance() => Vector3.Distance(start, end);

    internal override void Apply(float f, int increments)
    {
        // The hops use the clamped fraction, while the straight move below uses the raw one and
        // may overshoot.
        float hops = Math.Clamp(f, 0f, 1f) * jumps;
        float u = hops - MathF.Floor(hops);
        if (hops >= jumps)
        {
            u = 0f;
        }

        // The parabola 4u(1 - u) is 0 at both ends of a hop and 1 in its middle. With 2 jumps of
        // height 3, a fraction of 0.25 gives u = 0.5 and a lift of 3.
        Vector3 v = start + (end - start) * (f + increments) + up * (height * 4f * u * (1f - u));
        if (snapping)
        {
            v = Vector3Ops.Snap(v);
        }

        setter(v);
    }
}

/// <summary>A call after a delay.</summary>
internal sealed class CallTween : Tween
{
    private readonly Action callback;
    /// <summary>
    /// Keeps repeated moves within one loop from calling again.
    /// </summary>
    private bool called;

    public CallTween(float delay, Action callback, bool ignoreTimeScale)
    {
        this.callback = callback;
        this.delay = delay > 0f ? delay : 0f;
        independent = ignoreTimeScale;
        // Not a Tweener, so no base constructor shown here registers it; without this call the
        // service would not advance it.
        TweenService.Instance.Register(this);
    }

    internal override void Startup()
    {
    }

    internal override void ApplyAt(int loop, float inLoop, int previousLoop, float previousInLoop, bool callbacks)
    {
        if (!callbacks || !TargetAlive)
        {
            // A silent move rearms the call, so a later move with callbacks makes it again.
            called = false;
            return;
        }

        if (!called || loop != previousLoop)
        {
            // Set before the call, so a callback that leads back here within the same loop isn't
            // called twice. A change of loop calls again.
            called = true;
            Callbacks.Call(callback);
        }
    }
}
