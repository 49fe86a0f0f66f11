using Baize.Engine.Storage;

namespace Baize.Game.Data;

/// <summary>
/// Whole files in the player's data directory (custom stages, pocket-event files, merged lists). Names are
/// relative to the directory; a name that would leave it is refused.
/// </summary>
public static class IOUtil
{
    /// <summary>The data directory followed by "/".</summary>
    public static string path => DataDirectory.Path.TrimEnd('/', Path.DirectorySeparatorChar) + "/";

    /// <summary>The full path of fileName in the data directory; throws when the name would leave it.</summary>
    public static string GetFullPath(string fileName) =>
        DataDirectory.Resolve(fileName)
        ?? throw new ArgumentException($"\"{fileName}\" is not a file name inside the data directory {DataDirectory.Path}.", nameof(fileName));

    /// <summary>Whether that file exists; false for a name that would leave the data directory.</summary>
    public static bool isExist(string fileName)
    {
        var full = DataDirectory.Resolve(fileName);
        return full != null && File.Exists(full);
    }

    /// <summary>The whole text of that file, or null (logged) when it is missing, refused or unreadable.</summary>
    public static string? LoadFromJsonFile(string fileName)
    {
        var full = DataDirectory.Resolve(fileName);
        if (full == null)
        {
            Log.Error($"Refused data file name \"{fileName}\": it leaves the data directory {DataDirectory.Path}.");
            return null;
        }
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {full}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes value as a JSON file (UTF-8 with a byte-order mark, one line, a line break) to fileName in the
    /// data directory, replacing it, and logs "save to " with the full path.
    /// </summary>
    public static void SaveToJsonFile(object? value, string fileName)
    {
        var full = GetFullPath(fileName);
        Tools.WriteJsonFile(full, value);
        Log.Info("save to " + full);
    }

    /// <summary>
    /// The full path named by fullOrRelative when it lies inside the data directory (a relative name is taken
    /// from there), else null.
    /// </summary>
    public static string? ResolveInside(string fullOrRelative)
    {
        if (string.IsNullOrWhiteSpace(fullOrRelative)) return null;
        var relative = Path.IsPathRooted(fullOrRelative)
            ? Path.GetRelativePath(DataDirectory.Path, fullOrRelative)
            : fullOrRelative;
        return DataDirectory.Resolve(relative);
    }
}
