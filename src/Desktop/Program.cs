using Content;
using Desktop;
using Platform;
using Raylib_cs;

HostOptions? options = HostOptions.Parse(args, out string? error);
if (options == null)
{
    Console.Error.WriteLine("dunvortle: " + error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

if (options.CheckImage != null)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    return ImageCheck.Run(options.CheckImages);
}

if (options.DataDir != null)
{
    DataFolder.Override(options.DataDir);
}

// Before anything is written there, the log included: a second copy or a folder that takes no writes stops here.
if (!DataFolder.TryClaim(out string? problem))
{
    Console.Error.WriteLine("dunvortle: " + problem);
    return 1;
}

GameContent.Register();

// The game's start-up hooks (the log filter among them) run before the first scene loads.
StartupHooks.Run(typeof(GameContent).Assembly, typeof(ApplicationSettings).Assembly);
string scene = options.Scene ?? GameContent.StartScene;
if (!Scenes.IsRegistered(scene))
{
    Console.Error.WriteLine($"dunvortle: no scene \"{scene}\"; there are: {string.Join(", ", Scenes.Names)}");
    return 2;
}

try
{
    return new Host(options).Run(scene);
}
catch (Exception e)
{
    Log.Exception(e);
    return 1;
}
