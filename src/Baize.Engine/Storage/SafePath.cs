namespace Baize.Engine.Storage;

/// <summary>Joins a relative path under a root and refuses anything that would leave the root.</summary>
public static class SafePath
{
    /// <summary>
    /// The full path of relative under root, or null when relative is empty, rooted, or climbs out of
    /// root (through "..", a drive or an absolute part).
    /// </summary>
    public static string? Combine(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || relative.IndexOf('\0') >= 0) return null;
        if (Path.IsPathRooted(relative)) return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var rootWithSep = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
