using System.Globalization;
using System.Text.RegularExpressions;
using Baize.Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Data;

/// <summary>
/// Reads and writes a keyed JSON document: member rootName holds member nodeName, an array of row objects,
/// and each row has a key field keyName. Values are read as text, so a field may hold a string or a number.
/// </summary>
public sealed class ConfigHelper
{
    public JObject? _jd { get; private set; }
    public readonly string rootName;
    public readonly string nodeName;
    public readonly string keyName;

    /// <summary>Reads the text resource resourceName. A missing or unreadable resource gives no document (logged).</summary>
    public ConfigHelper(string resourceName, string rootName, string nodeName, string keyName)
        : this(rootName, nodeName, keyName)
    {
        var text = TextResources.Load(resourceName);
        if (text == null)
            Log.Warning($"Resource \"{resourceName}\" ({TextResources.FileOf(resourceName) ?? resourceName}) is missing; no document.");
        else
            _jd = Parse(text, $"Resource \"{resourceName}\" ({TextResources.FileOf(resourceName)})");
    }

    /// <summary>Parses json (isAndroid is ignored). Text that is not a JSON object gives no document (logged).</summary>
    public ConfigHelper(string json, bool isAndroid, string rootName, string nodeName, string keyName)
        : this(rootName, nodeName, keyName)
    {
        _jd = Parse(json, "Keyed document");
    }

    /// <summary>A document of its own: a copy of doc (so a reader that changes it changes nobody else's).</summary>
    public ConfigHelper(JObject doc, string rootName, string nodeName, string keyName)
        : this(rootName, nodeName, keyName)
    {
        _jd = (JObject)doc.DeepClone();
    }

    private ConfigHelper(string rootName, string nodeName, string keyName)
    {
        this.rootName = rootName;
        this.nodeName = nodeName;
        this.keyName = keyName;
    }

    /// <summary>Whether a document was read.</summary>
    public bool HasDocument => _jd != null;

    private static JObject? Parse(string text, string source)
    {
        try
        {
            return JObject.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: {e.Message}");
            return null;
        }
    }

    private JArray? Rows => (_jd?[rootName] as JObject)?[nodeName] as JArray;

    private static string? Text(JToken? token) => token switch
    {
        null => null,
        JValue { Type: JTokenType.Null } => null,
        JValue { Value: string s } => s,
        JValue v => Convert.ToString(v.Value, CultureInfo.InvariantCulture),
        _ => token.ToString(Formatting.None),
    };

    /// <summary>The first row whose key field, as text, equals key; null if none.</summary>
    public JObject? GetJsonData(string key)
    {
        var rows = Rows;
        if (rows == null) return null;
        foreach (var row in rows)
            if (row is JObject o && Text(o[keyName]) == key) return o;
        return null;
    }

    /// <summary>The row at that position, or null.</summary>
    public JObject? GetJsonData(int row)
    {
        var rows = Rows;
        return rows != null && row >= 0 && row < rows.Count ? rows[row] as JObject : null;
    }

    public bool Exists(string key) => GetJsonData(key) != null;

    /// <summary>The key field of every row as text, in order.</summary>
    public List<string> GetKeys()
    {
        var keys = new List<string>();
        var rows = Rows;
        if (rows == null) return keys;
        foreach (var row in rows)
            keys.Add(Text((row as JObject)?[keyName]) ?? string.Empty);
        return keys;
    }

    /// <summary>The field of the keyed row as text; null without such a row or field.</summary>
    public string? GetValue(string key, string fieldName) => Text(GetJsonData(key)?[fieldName]);

    public string? GetStringValue(string key, string fieldName) => GetValue(key, fieldName);

    /// <summary>
    /// The field of the keyed row as a decimal int; int.MinValue without such a row. Text that is not a
    /// decimal integer is a data error (<see cref="InvalidDataException"/>).
    /// </summary>
    public int GetIntValue(string key, string fieldName)
    {
        var row = GetJsonData(key);
        return row == null ? int.MinValue : ParseInt(row, fieldName, $"row \"{key}\"");
    }

    /// <summary>As <see cref="GetIntValue(string, string)"/> for a row by position; int.MinValue without such a row.</summary>
    public int GetIntValue(int row, string fieldName)
    {
        var data = GetJsonData(row);
        return data == null ? int.MinValue : ParseInt(data, fieldName, $"row {row}");
    }

    private int ParseInt(JObject row, string fieldName, string where)
    {
        var text = Text(row[fieldName]);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        throw new InvalidDataException($"Keyed document {rootName}/{nodeName}, {where}: \"{fieldName}\" is \"{text}\", not a decimal integer.");
    }

    /// <summary>The field's text split by the regular expression splitSymbol, ignoring case; empty without the field.</summary>
    public string[] GetStringArrayValue(string key, string fieldName, string splitSymbol)
    {
        var text = GetValue(key, fieldName);
        return text == null ? Array.Empty<string>() : Regex.Split(text, splitSymbol, RegexOptions.IgnoreCase);
    }

    /// <summary>Sets the keyed row's field to the string value; false without such a row.</summary>
    public bool SetValue(string key, string fieldName, string value)
    {
        var row = GetJsonData(key);
        if (row == null) return false;
        row[fieldName] = value;
        return true;
    }

    /// <summary>Sets the field of the row at that position to the string value; false without such a row.</summary>
    public bool SetValue(int row, string fieldName, string value)
    {
        var data = GetJsonData(row);
        if (data == null) return false;
        data[fieldName] = value;
        return true;
    }

    /// <summary>The whole document as compact JSON text ("null" without a document).</summary>
    public string ToJson() => _jd?.ToString(Formatting.None) ?? "null";

    /// <summary>
    /// Writes the document to fileName + ".json", creating or replacing it. fileName is a full path inside the
    /// data directory or a name relative to it; anything that would leave the data directory is refused.
    /// </summary>
    public void Save(string fileName)
    {
        var full = IOUtil.ResolveInside(fileName + ".json")
            ?? throw new ArgumentException($"\"{fileName}.json\" is not inside the data directory {DataDirectory.Path}.", nameof(fileName));
        Log.Info(fileName + ".json 保存");
        Tools.WriteTextFile(full, ToJson(), byteOrderMark: false);
    }
}
