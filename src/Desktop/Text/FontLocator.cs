namespace Desktop.Text;

/// <summary>Finds the interface fonts (DejaVu Sans, regular and bold) in the usual font folders.</summary>
internal static class FontLocator
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>The folders searched, system ones first; missing ones are skipped.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            yield return Path.Combine(xdg, "fonts");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>The full path of the first file named <paramref name="fileName"/> under the font folders, or null.</summary>
    public static string? Find(string fileName) => Find(fileName, SearchFolders());

    public static string? Find(string fileName, IEnumerable<string> folders)
    {
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseSensitive,
            AttributesToSkip = FileAttributes.System,
            MaxRecursionDepth = 8,
        };

        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                foreach (string path in Directory.EnumerateFiles(folder, fileName, options))
                {
                    return path;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is no reason to stop looking elsewhere.
            }
        }

        return null;
    }
}
