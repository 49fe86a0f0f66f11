namespace Baize.Engine.Storage;

/// <summary>
/// The player's writable data directory: --data-dir, else BAIZE_DATA_DIR, else $XDG_DATA_HOME/baize,
/// else ~/.local/share/baize. It holds the settings store, custom stage files, pocket-event files,
/// exported replays and logs. It belongs to the current game context; tests point it at a temporary directory.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "BAIZE_DATA_DIR";

    /// <summary>The directory in use (created on first use).</summary>
    public static string Path
    {
        get
        {
            var context = EngineContext.Current;
            if (context.DataDirectoryPath == null) Use(DefaultPath());
            return context.DataDirectoryPath!;
        }
    }

    /// <summary>Uses the given directory from now on, creating it when needed.</summary>
    public static void Use(string directory)
    {
        var full = System.IO.Path.GetFullPath(directory);
        Directory.CreateDirectory(full);
        EngineContext.Current.DataDirectoryPath = full;
    }

    /// <summary>
    /// Null when a file can be made in the directory, else why not (read-only, no permission, not a
    /// real folder such as one under /proc). It makes and removes an empty file of its own name.
    /// </summary>
    public static string? WriteProblem(string directory)
    {
        var probe = System.IO.Path.Combine(directory, $".baize-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The reason without the name of the test file, which means nothing to the player.
            var why = e switch
            {
                UnauthorizedAccessException => "permission denied",
                FileNotFoundException or DirectoryNotFoundException => "it does not take new files",
                _ => e.Message.Replace($" : '{probe}'", "").Replace(probe, "a file").TrimEnd('.', ' '),
            };
            return "no file can be made in it: " + why;
        }
    }

    /// <summary>The default without a command-line override: the environment variable, then XDG.</summary>
    public static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !System.IO.Path.IsPathRooted(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, "baize");
    }

    /// <summary>The full path of a file inside the data directory, or null if relative would leave it.</summary>
    public static string? Resolve(string relative) => SafePath.Combine(Path, relative);
}
