/*
 * Checks the static facade base that forwards calls to an installed handler, or to a default one
 * when none is set. Two small facades share a contract and a default type, so the tests can show
 * that their state is separate. Handlers are static and outlive a test, which is why Dispose
 * uninstalls them.
 */
using Norva.Base;
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Persistence;

public interface IGreeter
{
    string Greet();
}

public sealed class DefaultGreeter : IGreeter
{
    public string Greet() => "default";
}

/// <summary>
/// Passing the facade itself as the first type argument gives it its own closed generic base type,
/// and so its own static state.
/// </summary>
public sealed class GreeterFacade : HandlerManager<GreeterFacade, IGreeter, DefaultGreeter>
{
    public static string Greet() => CurrentHandler.Greet();
}

public sealed class OtherGreeterFacade : HandlerManager<OtherGreeterFacade, IGreeter, DefaultGreeter>
{
    public static string Greet() => CurrentHandler.Greet();
}

public sealed class HandlerManagerTests : GameTest
{
    private sealed class Loud : IGreeter
    {
        public string Greet() => "loud";
    }

    /// <summary>
    /// Contains the full type name, so renaming the facade or its namespace means changing this
    /// text.
    /// </summary>
    private const string GreeterLine = "<color=yellow>Game.Tests.Persistence.GreeterFacade does not have any handler, using default handler now</color>";

    public override void Dispose()
    {
        GreeterFacade.SetHandler(null);
        OtherGreeterFacade.SetHandler(null);
        base.Dispose();
    }

    /// <summary>
    /// The default is created once and reused, but the line is logged at each access: two reads
    /// give two entries.
    /// </summary>
    [Fact]
    public void Without_a_handler_every_use_logs_the_facade_line_and_reaches_the_one_default()
    {
        using var log = LogCapture.Install();

        IGreeter first = GreeterFacade.CurrentHandler;
        IGreeter second = GreeterFacade.CurrentHandler;

        Assert.Same(first, second);
        Assert.Same(GreeterFacade.DefaultHandler, first);
        Assert.Equal(new[] { GreeterLine, GreeterLine }, log.Entries.Select(e => e.Text));
        Assert.All(log.Entries, e => Assert.Equal(LogType.Log, e.Type));
    }

    [Fact]
    public void An_installed_handler_serves_silently_until_it_is_uninstalled()
    {
        var loud = new Loud();
        GreeterFacade.SetHandler(loud);
        // Capture starts after SetHandler, so the empty log speaks for the use of the handler, not
        // for its installation.
        using var log = LogCapture.Install();

        Assert.Equal("loud", GreeterFacade.Greet());
        Assert.Empty(log.Entries);

        GreeterFacade.SetHandler(null);
        Assert.Equal("default", GreeterFacade.Greet());
        Assert.True(log.ContainsExactly(LogType.Log, GreeterLine));
    }

    [Fact]
    public void A_fresh_world_starts_without_the_handler_of_the_old_one()
    {
        GreeterFacade.SetHandler(new Loud());

        Runtime.Reset();

        Assert.Equal("default", GreeterFacade.Greet());
    }

    /// <summary>
    /// Both defaults are of type DefaultGreeter, yet they must be two objects, one for each facade.
    /// </summary>
    [Fact]
    public void Each_facade_has_its_own_handler_and_its_own_default()
    {
        GreeterFacade.SetHandler(new Loud());

        Assert.Equal("loud", GreeterFacade.Greet());
        Assert.Equal("default", OtherGreeterFacade.Greet());
        Assert.NotSame(GreeterFacade.DefaultHandler, OtherGreeterFacade.DefaultHandler);
    }

    [Fact]
    public void The_save_facade_line_names_the_facade_not_its_contract()
    {
        using var log = LogCapture.Install();

        // The result is ignored; the call is there to make the facade look up a handler while none
        // is installed.
        SaveLoadManager.Load("money");

        Assert.True(log.ContainsExactly(
            LogType.Log,
            "<color=yellow>Tavik.AdvancedSystem.SaveLoadManager does not have any handler, using default handler now</color>"));
    }
}
