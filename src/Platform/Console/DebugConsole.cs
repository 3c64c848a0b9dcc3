/*
 * Keeps a table of named debug commands and runs them from typed lines. Each Register overload
 * passes its delegate to Add together with the matching ArgKind, and Run later uses that kind to
 * parse the argument and cast the delegate back. Registered holds what Run executes and Listing
 * what callers may see; both share the same indexes, so they must change together.
 */
using System.Globalization;

namespace Platform;

/// <summary>
/// The in-game debug console: named commands taking nothing, an integer or a text.
/// A command line is "name" or "name argument"; the argument is the rest of the line, trimmed.
/// </summary>
public static class DebugConsole
{
    private enum ArgKind : byte
    {
        None,
        Int,
        Text,
    }

    private sealed class Command
    {
        public required string Name;
        public required string Description;
        /// <summary>
        /// Must match the delegate type in Action, since Run casts by it without a check of its
        /// own.
        /// </summary>
        public required ArgKind Kind;
        public required Delegate Action;
    }

    private static readonly List<Command> Registered = new();
    private static readonly List<(string Name, string Description)> Listing = new();
    /// <summary>
    /// A live read-only view made once: later registrations show through it, and callers cannot
    /// alter the list.
    /// </summary>
    private static readonly IReadOnlyList<(string Name, string Description)> ListingView = Listing.AsReadOnly();

    /// <summary>The commands as (name, description), in registration order.</summary>
    public static IReadOnlyList<(string Name, string Description)> Commands => ListingView;

    public static void Register(string name, string description, Action action) => Add(name, description, ArgKind.None, action);

    public static void Register(string name, string description, Action<int> action) => Add(name, description, ArgKind.Int, action);

    public static void Register(string name, string description, Action<string> action) => Add(name, description, ArgKind.Text, action);

    public static bool IsRegistered(string name) => IndexOf(name) >= 0;

    /// <summary>Runs one command line. Failures (unknown command, bad argument, a command that throws) are logged and answer false.</summary>
    public static bool Run(string commandLine)
    {
        string line = (commandLine ?? "").Trim();
        if (line.Length == 0)
        {
            Log.Error("Debug console: empty command");
            return false;
        }

        // Splits at the first white space only, so "give  5 " yields the name "give" and the
        // argument "5", while "say a b" passes on "a b".
        int split = IndexOfWhiteSpace(line);
        string name = split < 0 ? line : line[..split];
        string arg = split < 0 ? "" : line[(split + 1)..].Trim();

        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Debug console: unknown command \"{name}\"");
            return false;
        }

        // Holding the command itself lets its action register or clear commands without disturbing
        // this run.
        Command command = Registered[index];
        try
        {
            switch (command.Kind)
            {
                case ArgKind.None:
                    if (arg.Length > 0)
                    {
                        Log.Error($"Debug console: \"{name}\" takes no argument");
                        return false;
                    }

                    ((Action)command.Action)();
                    return true;

                case ArgKind.Int:
                    // Takes a sign, as in "-5", but a missing argument, "1,000", "1 2" or a number
                    // beyond the int range is refused. The invariant culture keeps the result the
                    // same on every machine.
                    if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                    {
                        Log.Error($"Debug console: \"{name}\" needs an integer, got \"{arg}\"");
                        return false;
                    }

                    ((Action<int>)command.Action)(value);
                    return true;

                // Text commands get an empty string when the line holds only the name.
                default:
                    ((Action<string>)command.Action)(arg);
                    return true;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Removes every command.</summary>
    public static void Clear()
    {
        Registered.Clear();
        Listing.Clear();
    }

    private static void Add(string name, string description, ArgKind kind, Delegate action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Run cuts the name at the first white space, so a name containing any could never be
        // matched.
        if (string.IsNullOrEmpty(name) || IndexOfWhiteSpace(name) >= 0)
        {
            throw new ArgumentException("A command name must be a non-empty word.", nameof(name));
        }

        var command = new Command { Name = name, Description = description ?? "", Kind = kind, Action = action };
        int index = IndexOf(name);
        // Registering a name again replaces the command in place, whatever its kind, and keeps its
        // position in the listing.
        if (index >= 0)
        {
            Registered[index] = command;
            Listing[index] = (name, command.Description);
        }
        else
        {
            Registered.Add(command);
            Listing.Add((name, command.Description));
        }
    }

    /// <summary>
    /// Compares ordinally, so "Give" and "give" are different commands; answers -1 when none
    /// matches.
    /// </summary>
    private static int IndexOf(string name)
    {
        for (int i = 0; i < Registered.Count; i++)
        {
            if (string.Equals(Registered[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static int IndexOfWhiteSpace(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsWhiteSpace(s[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
