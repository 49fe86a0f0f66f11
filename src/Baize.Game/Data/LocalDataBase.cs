using Baize.Engine.Storage;

namespace Baize.Game.Data;

/// <summary>
/// A configuration table. Each game has its own Instance, made on first use with its defaults; Init
/// fills it once at start-up. Lookups that read the table's rows are instance members
/// (LocalData_Map.Instance.GetCountry); fixed values and rules that read no rows are static
/// (LocalData_Stage.GetMapIndex, LocalData_User.Default_HP).
/// </summary>
public abstract class LocalDataBase
{
    public virtual void Init() { }

    /// <summary>
    /// The rows of a shipped table resource. A resource that is missing is logged with its file and gives
    /// no rows; one that is not a list of rows is a data error (<see cref="InvalidDataException"/>); empty
    /// entries are skipped with a warning.
    /// </summary>
    protected static List<T> ReadTable<T>(string resourcePath) where T : class
    {
        var file = TextResources.FileOf(resourcePath) ?? resourcePath;
        var text = TextResources.Load(resourcePath);
        if (text == null)
        {
            Log.Error($"Configuration table \"{resourcePath}\" is missing ({file}); it has no rows.");
            return new List<T>();
        }
        // A shipped table that is there but cannot be read is a damaged installation: the game does not
        // go on without its rows.
        List<T?>? rows;
        try
        {
            rows = Newtonsoft.Json.JsonConvert.DeserializeObject<List<T?>>(text.TrimStart('\uFEFF'), Tools.JsonSettings);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw DataError(resourcePath, $"it is not a list of {typeof(T).Name}: {e.Message}");
        }
        if (rows == null) throw DataError(resourcePath, $"it is not a list of {typeof(T).Name}");
        var result = new List<T>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is { } row) result.Add(row);
            else Log.Warning($"Configuration table \"{resourcePath}\" ({file}): entry {i} is empty and was skipped.");
        }
        return result;
    }

    /// <summary>The error thrown for a data fault in a shipped table (a repeated key and the like).</summary>
    protected static InvalidDataException DataError(string resourcePath, string what) =>
        new($"Configuration table \"{resourcePath}\" ({TextResources.FileOf(resourcePath) ?? resourcePath}): {what}");
}
