using Bench;
using Platform;

// Keep whatever the world writes out of the user's data.
DataFolder.Override(Path.Combine(Path.GetTempPath(), "dunvortle-bench-" + Environment.ProcessId));
Log.Handler = new QuietLog();

if (args.Length > 0 && args[0] == Bench.Drawing.DrawingBench.Name)
{
    int picture = Array.IndexOf(args, Bench.Drawing.PictureScene.Switch);
    return picture > 0 && picture + 1 < args.Length
        ? Bench.Drawing.PictureScene.Run(args[picture + 1])
        : Bench.Drawing.DrawingBench.Run(args[1..]);
}

List<Scenario> all = Harness.Discover();
if (args.Contains("--help") || args.Contains("-h") || args.Contains("--list"))
{
    Console.WriteLine("Usage: dotnet run -c Release --project bench [-- NAME ...]   (all scenarios when none is named)");
    Console.WriteLine("       xvfb-run -a dotnet run -c Release --project bench -- draw [WORD ...] [--shots DIR]   (the window's drawing against bare raylib loops; WORD picks rows by name)");
    Console.WriteLine("       xvfb-run -a dotnet run -c Release --project bench -- draw --picture FILE   (a still picture of everything the window draws)");
    foreach (Scenario s in all)
    {
        Console.WriteLine($"  {s.Name,-12} {s.Description}");
    }

    return 0;
}

var chosen = new List<Scenario>();
foreach (string name in args)
{
    Scenario? s = all.Find(x => x.Name == name);
    if (s == null)
    {
        Console.Error.WriteLine($"bench: no scenario \"{name}\"; there are: {string.Join(", ", all.Select(x => x.Name))}");
        return 2;
    }

    chosen.Add(s);
}

if (chosen.Count == 0)
{
    chosen.AddRange(all);
}

#if DEBUG
Console.WriteLine("bench: Debug build; the numbers mean little. Use -c Release.");
#endif

foreach (Scenario s in chosen)
{
    Harness.Result r = Harness.Run(s);
    Console.WriteLine(Harness.Describe(s, r));
}

return 0;

/// <summary>Drops informational entries so a chatty scenario does not measure the console.</summary>
internal sealed class QuietLog : ILogHandler
{
    public void LogFormat(LogType type, object? context, string format, params object?[] args)
    {
        if (type != LogType.Log)
        {
            Log.DefaultHandler.LogFormat(type, context, format, args);
        }
    }

    public void LogException(Exception exception, object? context) => Log.DefaultHandler.LogException(exception, context);
}
