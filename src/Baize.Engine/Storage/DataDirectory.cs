namespace Baize.Engine.Storage;

/// <summary>
/// The player's writable data directory: --data-dir, else BAIZE_DATA_DIR, else $XDG_DATA_HOME/baize,
/// else ~/.local/share/baize. It holds the settings store, custom stage files, pocket-event files,
/// exported replays and logs. Tests point it at a temporary directory.
/// </summary>
public static class DataDirectory
{
    private static string? _path;

    public const string EnvironmentVariable = "BAIZE_DATA_DIR";

    /// <summary>The directory in use (created on first use).</summary>
    public static string Path
    {
        get
        {
            if (_path == null) Use(DefaultPath());
            return _path!;
        }
    }

    /// <summary>Uses the given directory from now on, creating it when needed.</summary>
    public static void Use(string directory)
    {
        var full = System.IO.Path.GetFullPath(directory);
        Directory.CreateDirectory(full);
        _path = full;
    }

    public static void Reset() => _path = null;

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
