using System.Collections.Concurrent;
using Platform;

namespace Desktop;

/// <summary>Where console lines go on the main thread.</summary>
internal interface IConsoleLineSink
{
    void Run(string line);
}

/// <summary>Hands lines to the game's debug console.</summary>
internal sealed class DebugConsoleSink : IConsoleLineSink
{
    public void Run(string line) => DebugConsole.Run(line);
}

/// <summary>
/// Reads standard input on a background thread; the main thread runs the lines between frames,
/// so commands never race the game.
/// </summary>
internal sealed class ConsoleInput
{
    private readonly ConcurrentQueue<string> lines = new();
    private readonly IConsoleLineSink sink;

    public ConsoleInput(IConsoleLineSink sink) => this.sink = sink;

    public void Start()
    {
        var reader = new Thread(Read) { IsBackground = true, Name = "console input" };
        reader.Start();
    }

    /// <summary>Runs every line that arrived since the last call.</summary>
    public void Drain()
    {
        while (lines.TryDequeue(out string? line))
        {
            if (line.Trim().Length > 0)
            {
                sink.Run(line);
            }
        }
    }

    private void Read()
    {
        try
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                lines.Enqueue(line);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Input closed under us: nothing more to read.
        }
    }
}
