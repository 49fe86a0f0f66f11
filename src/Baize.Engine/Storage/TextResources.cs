namespace Baize.Engine.Storage;

/// <summary>
/// Read-only text resources shipped with the game under content/ beside the executable, addressed by
/// resource path without extension ("Json/L_Map" reads content/Json/L_Map.json). A resource that is
/// missing, or a path that would leave content/, is absent (null).
/// </summary>
public static class TextResources
{
    private static string? _root;

    /// <summary>The content folder; defaults to "content" beside the executable.</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => _root = value;
    }

    /// <summary>Back to the default root (tests).</summary>
    public static void Reset() => _root = null;

    /// <summary>The file a resource path names, or null when the path is not acceptable.</summary>
    public static string? FileOf(string resourcePath, string extension = ".json")
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        return SafePath.Combine(Root, resourcePath + extension);
    }

    /// <summary>The text of the resource (a byte-order mark is dropped), or null when absent.</summary>
    public static string? Load(string resourcePath, string extension = ".json")
    {
        var file = FileOf(resourcePath, extension);
        if (file == null)
        {
            Log.Warning($"Refused resource path \"{resourcePath}\".");
            return null;
        }
        if (!File.Exists(file)) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (IOException e)
        {
            Log.Error($"Could not read resource \"{resourcePath}\" ({file}): {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Could not read resource \"{resourcePath}\" ({file}): {e.Message}");
            return null;
        }
    }

    public static bool Exists(string resourcePath, string extension = ".json")
    {
        var f = FileOf(resourcePath, extension);
        return f != null && File.Exists(f);
    }
}
