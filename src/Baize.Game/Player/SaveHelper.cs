using Baize.Engine.Storage;
using Baize.Game.Data;
using Newtonsoft.Json;

namespace Baize.Game.Player;

/// <summary>
/// Whole JSON files in the data directory (stage lists and the like; the player's records live in the
/// settings store instead). A file holds the value's JSON text and a line break, UTF-8 with a byte-order
/// mark. Paths are relative to the data directory and may not leave it.
/// </summary>
public sealed class SaveHelper<T>
{
    /// <summary>
    /// The data directory, "/", then filePath. Throws <see cref="ArgumentException"/> for a path that is
    /// empty, rooted or climbs out of the data directory.
    /// </summary>
    public string GetFullPath(string filePath)
    {
        var root = DataDirectory.Path;
        if (SafePath.Combine(root, filePath) == null)
            throw new ArgumentException($"The file path \"{filePath}\" is not inside the data directory {root}.", nameof(filePath));
        return root.TrimEnd('/', Path.DirectorySeparatorChar) + "/" + filePath;
    }

    public bool isExist(string filePath) => File.Exists(GetFullPath(filePath));

    public void DeleteDataFile(string filePath)
    {
        var full = GetFullPath(filePath);
        if (File.Exists(full)) File.Delete(full);
    }

    /// <summary>Writes saveData, replacing the file only once the new text is complete, then logs "save to " and the path.</summary>
    public void SaveToJsonFile(T saveData, string filePath)
    {
        var full = GetFullPath(filePath);
        Tools.WriteJsonFile(full, saveData);
        Log.Info("save to " + full);
    }

    /// <summary>
    /// Reads the file's value. Failures reach the caller: a missing file raises
    /// <see cref="FileNotFoundException"/>, text that is not a T raises <see cref="JsonException"/>
    /// (its message names the file).
    /// </summary>
    public T LoadFromJsonFile(string filePath)
    {
        var full = GetFullPath(filePath);
        var text = File.ReadAllText(full); // drops a byte-order mark
        try
        {
            return JsonConvert.DeserializeObject<T>(text)!;
        }
        catch (JsonException e)
        {
            throw new JsonSerializationException($"{full}: {e.Message}", e);
        }
    }
}
