using System.Diagnostics;
using Desktop.Audio;
using Desktop.Rendering;
using Desktop.Text;
using Platform;
using Platform.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>The window and its loop: one <see cref="Runtime.Frame"/> per drawn frame.</summary>
internal sealed class Host
{
    public const string Title = "Dun Vortle";

    // A long stall (a breakpoint, a dragged window) must not arrive as one huge step.
    private const float MaxFrameSeconds = 0.1f;

    private readonly HostOptions options;
    private bool quitRequested;
    private bool screenshotTaken;
    private readonly FrameStats? stats;

    public Host(HostOptions options)
    {
        this.options = options;
        stats = options.Stats ? new FrameStats() : null;
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent; answers the exit code.</summary>
    public int Run(string startScene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window.");
            return 1;
        }

        Raylib.SetWindowMinSize(135, 240);

        // Escape belongs to the game (it is the back button), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);

        Autoplay? autoplay = options.Autoplay ? new Autoplay(options.Shots) : null;
        if (autoplay == null)
        {
            Input.Source = new RaylibInput();
        }

        bool audio = OpenAudio();
        Action onQuit = () => quitRequested = true;
        Application.QuitRequested += onQuit;
        int exitCode = 0;
        try
        {
            using var fonts = new Fonts();
            using var renderer = new SceneRenderer();
            using var ui = new UiRenderer(fonts);
            ConsoleInput? console = null;
            if (options.Console)
            {
                console = new ConsoleInput(new DebugConsoleSink());
                console.Start();
            }

            Scenes.Load(startScene);
            exitCode = Loop(renderer, ui, console, autoplay);
            Runtime.Quit();

            // The game may have asked to quit before the requested frame: the picture is still wanted.
            if (options.Screenshot != null && !screenshotTaken)
            {
                Raylib.BeginDrawing();
                renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ui.Draw();
                exitCode = Capture(options.Screenshot) ? exitCode : 1;
                Raylib.EndDrawing();
            }

            Runtime.Shutdown();
            if (stats != null)
            {
                Console.WriteLine(stats.Report());
            }
        }
        finally
        {
            Application.QuitRequested -= onQuit;
            if (audio)
            {
                AudioSystem.UseNullBackend();
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
        }

        return exitCode;
    }

    private int Loop(SceneRenderer renderer, UiRenderer ui, ConsoleInput? console, Autoplay? autoplay)
    {
        int exitCode = 0;
        int frames = 0;
        int targetFps = int.MinValue;
        bool paused = false;
        bool everFocused = false;
        bool hadFocus = false;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long frameStart = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !quitRequested && !Runtime.IsQuitting)
        {
            // Only a window that once had focus can lose it: under a bare X server nothing ever has focus.
            bool focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            if (focused != hadFocus)
            {
                hadFocus = focused;
                Runtime.Focus(focused);
            }

            bool away = Raylib.IsWindowMinimized() || (everFocused && !focused);
            if (away != paused)
            {
                paused = away;
                Runtime.Pause(paused);
            }

            if (Clock.TargetFrameRate != targetFps)
            {
                targetFps = Clock.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps > 0 && !options.Uncapped ? targetFps : 0);
            }

            console?.Drain();

            // The world stands still while the window is away, as a phone app does in the background.
            if (!paused)
            {
                float dt = Raylib.GetFrameTime();
                if (!(dt > 0f))
                {
                    dt = 1f / (targetFps > 0 ? targetFps : 60);
                }

                ui.BeforeFrame();
                Runtime.Frame(MathF.Min(dt, MaxFrameSeconds));
            }

            frames++;
            bool last = options.Frames > 0 && frames >= options.Frames;
            long updated = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // A software GL draws at the flush: without waiting, the whole picture would count as presenting.
            if (stats != null)
            {
                GlSync.Finish();
            }

            long sceneDrawn = Stopwatch.GetTimestamp();
            ui.Draw();
            if (stats != null)
            {
                GlSync.Finish();
            }
            if (last && options.Screenshot != null && !Capture(options.Screenshot))
            {
                exitCode = 1;
            }

            if (autoplay != null && !autoplay.AfterDraw(CaptureMoment))
            {
                exitCode = 1;
            }

            long uiDrawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            stats?.Add(end - frameStart, updated - frameStart, sceneDrawn - updated, uiDrawn - sceneDrawn, end - uiDrawn, DrawCalls.Take(), bytes - bytesBefore);
            bytesBefore = bytes;
            frameStart = end;
            if (last || autoplay?.Done == true)
            {
                break;
            }
        }

        return exitCode;
    }

    // A moment's picture is not the last frame's: --screenshot still takes that one.
    private bool CaptureMoment(string path)
    {
        bool taken = screenshotTaken;
        bool ok = Capture(path);
        screenshotTaken = taken;
        return ok;
    }

    /// <summary>Saves what was drawn so far this frame as a PNG; must run before the buffers swap.</summary>
    private unsafe bool Capture(string path)
    {
        screenshotTaken = true;
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                Log.Error($"Could not encode the screenshot for {path}.");
                return false;
            }

            try
            {
                string full = Path.GetFullPath(path);
                string? folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                if (!AtomicFile.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size)))
                {
                    Log.Error($"Could not write the screenshot {full}.");
                    return false;
                }

                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Could not write the screenshot {path}: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Opens the sound device; without one the game goes on silent after one warning.</summary>
    private static bool OpenAudio()
    {
        // raylib's own complaint would be a second warning for the same fact.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (QuietStderr.Begin())
        {
            Raylib.InitAudioDevice();
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
        {
            AudioSystem.UseBackend(new RaylibAudio());
            return true;
        }

        Log.Warning("No audio device: running without sound.");
        return false;
    }
}
