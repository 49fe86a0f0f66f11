namespace Baize.Engine.Storage;

/// <summary>
/// Read-only text resources shipped with the game under content/ beside the executable, addressed by
/// resource path without extension ("Json/L_Map" reads content/Json/L_Map.json). A resource that is
/// missing, or a path that would leave content/, is absent (null).
/// </summary>
public static class TextResources
{
    /// <summary>The content folder shipped beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The current game's content folder; defaults to <see cref="DefaultRoot"/>.</summary>
    public static string Root
    {
        get => EngineContext.CurrentOrNull?.ContentRoot ?? DefaultRoot;
        set => EngineContext.Current.ContentRoot = value;
    }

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
