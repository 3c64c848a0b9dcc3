/*
 * Turns the program's arguments into one object of settings that the start-up code and the
 * window's loop read. Parse walks the list once from left to right and fills a fresh instance
 * through the private setters, so callers can't change the single-valued settings afterwards.
 * TakeValue fetches the value of an option that needs one, and TryParseSize splits and checks the
 * window size. The first bad argument ends the walk with null and a message, so a half-filled
 * object is not handed out. Only form and ranges are checked here; whether a scene or an image
 * exists is found out later.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The command line of the desktop program.</summary>
internal sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // Past this a side, the window's buffers alone take gigabytes and a frame takes seconds.
    public const int MinSide = 64;
    public const int MaxSide = 8192;

    /// <summary>
    /// The default size is written out in this text, so it must be changed together with
    /// DefaultWidth and DefaultHeight.
    /// </summary>
    public const string Usage = """
        Usage: dunvortle [options]

          --help                 show this text and exit
          --data-dir DIR         keep the save file, preferences and logs in DIR
          --size WxH             window size in pixels (default 540x960)
          --frames N             quit after N frames
          --screenshot FILE      save the last frame as a PNG image
          --scene NAME           start in the scene NAME
          --console              read debug-console commands from standard input, one a line
          --stats                print frame time, its update, scene, interface and present shares,
                                 draw calls and bytes allocated a frame at exit
          --uncapped             draw as fast as the machine allows instead of at most 60 frames a second
          --check-image FILE     exit 1 unless FILE is a readable image with more than one colour;
                                 given more than once, also unless the images differ from each other
          --autoplay             a scripted player plays from the intro through a run and back to the lobby, then quits
          --shots DIR            with --autoplay, save a PNG of the intro, the run, the results and the lobby in DIR
        """;

    public bool Help { get; private set; }

    public string? DataDir { get; private set; }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>
    /// Null leaves the choice to the caller, which falls back to the game's own start scene.
    /// </summary>
    public string? Scene { get; private set; }

    public bool Console { get; private set; }

    public bool Stats { get; private set; }

    /// <summary>Lifts the frame-rate cap, for measuring.</summary>
    public bool Uncapped { get; private set; }

    /// <summary>
    /// Null when no image was given, which is how the caller tells a check run from a normal one;
    /// the check itself goes through the whole list.
    /// </summary>
    public string? CheckImage => CheckImages.Count > 0 ? CheckImages[0] : null;

    public List<string> CheckImages { get; } = new();

    /// <summary>
    /// When set, the host does not install the mouse as the input source.
    /// </summary>
    public bool Autoplay { get; private set; }

    /// <summary>
    /// Handed on only together with Autoplay; given alone it parses but has no effect.
    /// </summary>
    public string? Shots { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign, so "--data-dir=a=b" gives the name "--data-dir" and
            // the value "a=b". Requiring eq > 2 leaves "--=x" whole, to be refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a bad argument later in the line still gives
                    // an error instead of the help text.
                    o.Help = true;
                    break;
                case "--console":
                    o.Console = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, ref value, arg, out error))
                    {
                        return null;
                    }

                    o.DataDir = value;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, ref value, arg, out error))
                    {
                        return null;
                    }

                    if (!TryParseSize(value!, out int w, out int h))
                    {
                        error = $"--size wants WIDTHxHEIGHT between {MinSide} and {MaxSide}, got \"{value}\"";
                        return null;
                    }

                    o.Width = w;
                    o.Height = h;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, ref value, arg, out error))
                    {
                        return null;
                    }

                    // NumberStyles.None admits digits only, so signs, spaces and separators fail,
                    // as does a number too big for an int. Zero is refused because Frames uses it
                    // for "no limit".
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames wants a whole number of at least 1, got \"{value}\"";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, ref value, arg, out error))
                    {
                        return null;
                    }

                    o.Screenshot = value;
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, ref value, arg, out error))
                    {
                        return null;
                    }

                    o.Scene = value;
                    break;
                case "--check-image":
                    if (!TakeValue(args, ref i, ref value, arg, out error))
                    {
                        return null;
                    }

                    // Repeats add up here, while a repeated single-valued option keeps its last
                    // value.
                    o.CheckImages.Add(value!);
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--shots":
                    if (!TakeValue(args, ref i, ref value, arg, out error))
                    {
                        return null;
                    }

                    o.Shots = value;
                    break;
                default:
                    // Quotes args[i], not arg, so that the message shows what was typed, including
                    // any "=value" cut off above.
                    error = $"unknown option \"{args[i]}\"";
                    return null;
            }
        }

        return o;
    }

    /// <summary>
    /// For "540x960" the separator is at 3, giving "540" and "960"; both limits are inclusive. A
    /// missing or leading separator fails, and so does "540x960x2", whose second half is not a
    /// number. The out values may already be set on failure, so use them only after true.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide
            && height is >= MinSide and <= MaxSide;
    }

    /// <summary>
    /// A null value means none was attached with an equals sign, so the next argument is taken,
    /// whatever it looks like, and i moves on to keep the caller's loop from reading it as an
    /// option. "--scene=" arrives as an empty string, not null, so it is refused without consuming
    /// the next argument. After true, value is neither null nor empty.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, ref string? value, string name, out string? error)
    {
        error = null;
        if (value == null)
        {
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return false;
            }

            value = args[++i];
        }

        if (value.Length == 0)
        {
            error = $"{name} needs a value";
            return false;
        }

        return true;
    }
}
