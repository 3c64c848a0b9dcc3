/*
 * Checks how a typed line becomes a call of a registered console command. The constructor
 * registers three commands whose handlers append to the calls list, so a test runs a line and
 * compares what was recorded. Lines that can't run must return false, leave the list empty and log
 * an error, which LogCapture collects. The commands are reached through static calls, so tests
 * that register or clear work on shared state.
 */
using System.Globalization;

namespace Platform.Tests;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly List<string> calls = new();

    public DebugConsoleTests()
    {
        // Formatting with the invariant culture keeps the record as money -12 while the Swedish
        // test is running.
        DebugConsole.Register("set_money", "Set money value", (int v) => calls.Add("money " + v.ToString(CultureInfo.InvariantCulture)));
        DebugConsole.Register("show_all", "Show all inventory", () => calls.Add("show"));
        // The brackets show where the argument starts and ends, so a stray space or an empty
        // argument is visible.
        DebugConsole.Register("say", "Echo", (string s) => calls.Add("say [" + s + "]"));
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("set_money 42", "money 42")]
    [InlineData("  set_money\t-7  ", "money -7")]
    [InlineData("set_money +3", "money 3")]
    [InlineData("show_all", "show")]
    [InlineData("say hello  world ", "say [hello  world]")]
    [InlineData("say", "say []")]
    public void RunsCommands(string line, string expected)
    {
        Assert.True(DebugConsole.Run(line));
        Assert.Equal(new[] { expected }, calls);
    }

    /// <summary>
    /// The second value is a fragment looked for in the logged error. 99999999999 fails because it
    /// is above int's maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("", "empty command")]
    [InlineData("   ", "empty command")]
    [InlineData("nope 1", "unknown command \"nope\"")]
    [InlineData("SET_MONEY 1", "unknown command")]
    [InlineData("set_money", "needs an integer")]
    [InlineData("set_money abc", "needs an integer, got \"abc\"")]
    [InlineData("set_money 1.5", "needs an integer")]
    [InlineData("set_money 1,000", "needs an integer")]
    [InlineData("set_money 99999999999", "needs an integer")]
    [InlineData("set_money 1 2", "needs an integer")]
    [InlineData("show_all now", "takes no argument")]
    public void BadLinesAreLoggedAndCallNothing(string line, string error)
    {
        using var cap = LogCapture.Install();

        Assert.False(DebugConsole.Run(line));

        Assert.Empty(calls);
        Assert.True(cap.Contains(LogType.Error, error), string.Join("\n", cap.Entries));
    }

    [Fact]
    public void IntegersParseTheSameInAnyCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes the minus as U+2212 and groups with a space.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.True(DebugConsole.Run("set_money -12"));
            // U+2212 is refused although the current culture uses it as its minus, so parsing
            // doesn't follow that culture.
            Assert.False(DebugConsole.Run("set_money \u221212"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(new[] { "money -12" }, calls);
    }

    [Fact]
    public void ReRegisteringReplacesInPlace()
    {
        DebugConsole.Register("show_all", "Show everything", () => calls.Add("show v2"));

        // The comparison includes order: show_all keeps second place and takes the new
        // description.
        Assert.Equal(
            new[] { ("set_money", "Set money value"), ("show_all", "Show everything"), ("say", "Echo") },
            DebugConsole.Commands);
        Assert.True(DebugConsole.Run("show_all"));
        Assert.Equal(new[] { "show v2" }, calls);
    }

    [Fact]
    public void ACommandThatThrowsIsLoggedAndAnswersFalse()
    {
        DebugConsole.Register("boom", "Throws", () => throw new InvalidOperationException("bad command"));
        using var cap = LogCapture.Install();

        Assert.False(DebugConsole.Run("boom"));
        Assert.True(cap.Contains(LogType.Exception, "bad command"));
    }

    [Fact]
    public void ClearForgetsEverything()
    {
        DebugConsole.Clear();
        Assert.Empty(DebugConsole.Commands);
        using var cap = LogCapture.Install();
        Assert.False(DebugConsole.Run("show_all"));
    }

    /// <summary>
    /// A command name ends at the first whitespace of a line, so one containing a space could not
    /// be reached.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    public void BadNamesAreRefused(string name) =>
        Assert.Throws<ArgumentException>(() => DebugConsole.Register(name, "x", () => { }));
}
