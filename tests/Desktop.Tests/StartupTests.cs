/*
 * Starts the built program as a child process and judges it by exit code, error lines and output:
 * 1 for a data folder it can't use, 2 for a bad size, 0 for help. Each test case gets its own
 * temporary folder, made in the constructor and deleted in Dispose, while Run does the launching
 * and collects the Outcome. The data folder tests also compare the folder's contents, to show that
 * a refused start leaves them as they were.
 */
using System.Diagnostics;
using Platform;

namespace Desktop.Tests;

/// <summary>The program's start-up, run as the real program in a process of its own: what it refuses, it refuses before the window opens.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunvortle-desktop-test-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that can't be deleted must not fail a test that has passed, so an IOException
        // leaves it behind.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed record Outcome(int ExitCode, string[] Errors, string Output);

    private Outcome Run(string? dataEnvironment, params string[] args)
    {
        // The dotnet tool sets DOTNET_HOST_PATH to its own path, so the child runs on the same
        // host; without it, dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "dunvortle.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // No display: a start-up that wrongly went on to open the window fails instead of showing one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Unless a test names a folder, the variable points into the temporary one, which keeps
        // the program away from a player's real data.
        start.Environment["DUNVORTLE_DATA"] = dataEnvironment ?? Path.Combine(folder, "unused");
        using Process process = Process.Start(start)!;
        process.StandardInput.Close();
        // Output is read in the background while errors are read here; reading one after the other
        // could leave the child blocked on a full pipe.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the program did not end");
        return new Outcome(process.ExitCode, errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), output.Result);
    }

    /// <summary>
    /// Sorted, because the file system promises no order and the lists are compared item by item.
    /// </summary>
    private string[] Entries(string path) =>
        Directory.GetFileSystemEntries(path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_second_copy_on_the_data_folder_of_a_running_one_says_so_in_one_line_and_exits_before_writing()
    {
        // This process holds the lock while the child, a separate process, asks for it. Taking it
        // also creates the folder that the save file written next needs.
        string data = Path.Combine(folder, "data");
        using DataFolderLock running = DataFolderLock.TryTake(data, out string? problem) ?? throw new InvalidOperationException(problem);
        File.WriteAllText(Path.Combine(data, "dun_vortle.sav"), "progress");
        string[] before = Entries(data);

        Outcome second = Run(null, "--data-dir", data, "--frames", "1");

        Assert.Equal(1, second.ExitCode);
        Assert.Equal(new[] { $"dunvortle: the data folder {data} is in use by another copy of the game" }, second.Errors);
        Assert.Equal(before, Entries(data));
        Assert.Equal("progress", File.ReadAllText(Path.Combine(data, "dun_vortle.sav")));
    }

    [Theory]
    [InlineData("switch", "plain", "is a file, not a folder")]
    [InlineData("environment", "plain", "is a file, not a folder")]
    [InlineData("switch", "plain/data", "can't be created: ")]
    [InlineData("environment", "plain/data", "can't be created: ")]
    public void A_data_folder_that_cannot_be_made_or_written_is_one_line_and_a_failure_before_the_window(string how, string where, string reason)
    {
        File.WriteAllText(Path.Combine(folder, "plain"), "not a folder");
        string data = Path.Combine(folder, where);

        // In the switch case the variable points to the unused folder, so just --data-dir can
        // cause the refusal; in the environment case no switch is given.
        Outcome outcome = how == "switch" ? Run(null, "--data-dir", data, "--frames", "1") : Run(data, "--frames", "1");

        Assert.Equal(1, outcome.ExitCode);
        Assert.Single(outcome.Errors);
        Assert.StartsWith($"dunvortle: the data folder {data} {reason}", outcome.Errors[0]);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(folder, "plain")));
        Assert.Equal(new[] { Path.Combine(folder, "plain") }, Entries(folder));
    }

    [Theory]
    [InlineData("16384x16384")]
    [InlineData("8193x960")]
    [InlineData("540x8193")]
    [InlineData("63x960")]
    [InlineData("540x0")]
    public void A_window_size_outside_64_to_8192_pixels_a_side_is_refused_with_the_usual_message(string size)
    {
        Outcome outcome = Run(null, "--size", size);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal($"dunvortle: --size wants WIDTHxHEIGHT between 64 and 8192, got \"{size}\"", outcome.Errors[0]);
        Assert.StartsWith("Usage: dunvortle", outcome.Errors[1]);
    }

    [Theory]
    [InlineData("64x64")]
    [InlineData("8192x8192")]
    public void The_ends_of_the_size_range_are_accepted(string size)
    {
        // --help ends the program without a window, so exit code 0 shows that the size was
        // accepted.
        Outcome outcome = Run(null, "--size", size, "--help");

        Assert.Equal(0, outcome.ExitCode);
        Assert.Empty(outcome.Errors);
        Assert.StartsWith("Usage: dunvortle", outcome.Output);
    }
}
