using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Storage;
using Newtonsoft.Json;

namespace Baize.Game.Data;

/// <summary>
/// Small helpers shared by the whole game: JSON text of records, deep copies, float comparison, local time,
/// gold formatting, shuffling and a little table geometry. Other files add the camera and physics helpers.
/// </summary>
public static partial class Tools
{
    // The serializer's defaults are the file formats: public members by name, enumerations as integers,
    // floats with a fraction (1.0), dates as "yyyy-MM-ddTHH:mm:ss.FFFFFFFK". Own settings, so that nothing
    // set process-wide (JsonConvert.DefaultSettings) can change what the game writes.
    internal static readonly JsonSerializerSettings JsonSettings = new() { Formatting = Formatting.None };

    /// <summary>The JSON text of obj on one line. isCompress is ignored.</summary>
    public static string ToJson(object? obj, bool isCompress = false) =>
        JsonConvert.SerializeObject(obj, JsonSettings);

    /// <summary>
    /// The value read from json, or the type's default when json is null or empty or cannot be read;
    /// a read failure is logged with its message. isDecompress is ignored.
    /// </summary>
    public static T? ToObject<T>(string? json, bool isDecompress = false) => ReadJson<T>(json, null);

    /// <summary>As <see cref="ToObject{T}(string?, bool)"/> for a type known at run time.</summary>
    public static object? ToObject(string? json, Type type, bool isDecompress = false) => ReadJson(json, type, null);

    /// <summary>As <see cref="ToObject{T}(string?, bool)"/>, naming source (a file or resource) in the log line.</summary>
    public static T? ReadJson<T>(string? json, string? source)
    {
        var value = ReadJson(json, typeof(T), source);
        return value is T t ? t : default;
    }

    /// <summary>As <see cref="ReadJson{T}"/> for a type known at run time.</summary>
    public static object? ReadJson(string? json, Type type, string? source)
    {
        if (string.IsNullOrEmpty(json)) return null;
        if (json[0] == '\uFEFF') json = json[1..]; // a byte-order mark kept by a reader that did not drop it
        try
        {
            return JsonConvert.DeserializeObject(json, type, JsonSettings);
        }
        catch (JsonException e)
        {
            Log.Error(source == null ? e.Message : $"{source}: {e.Message}");
            return null;
        }
    }

    /// <summary>A deep copy of the serialised members of obj, made through its JSON text.</summary>
    public static T Clone<T>(T obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var json = ToJson(obj);
        return (T)JsonConvert.DeserializeObject(json, obj.GetType(), JsonSettings)!;
    }

    /// <summary>
    /// The text of a written JSON file: the value on one line, then a line break. Files are written as UTF-8
    /// with a byte-order mark (<see cref="WriteJsonFile"/>).
    /// </summary>
    public static string ToJsonFileText(object? value) => ToJson(value) + "\n";

    /// <summary>
    /// Writes value's JSON text to fullPath (UTF-8 with a byte-order mark, one line, a line break), replacing
    /// the file only once the new text is complete on disk.
    /// </summary>
    public static void WriteJsonFile(string fullPath, object? value) => WriteTextFile(fullPath, ToJsonFileText(value), true);

    /// <summary>Writes text to fullPath through a temporary file beside it, so a failed write leaves the old file whole.</summary>
    public static void WriteTextFile(string fullPath, string text, bool byteOrderMark)
    {
        var dir = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = fullPath + ".tmp";
        File.WriteAllText(temp, text, new System.Text.UTF8Encoding(byteOrderMark));
        File.Move(temp, fullPath, overwrite: true);
    }

    // ---- time ----

    private sealed class ClockState { public Func<DateTime> Now = () => DateTime.Now; }

    /// <summary>The local clock the current game reads (the wall clock unless a test replaces it).</summary>
    public static Func<DateTime> LocalClock
    {
        get => EngineContext.Current.State<ClockState>().Now;
        set => EngineContext.Current.State<ClockState>().Now = value;
    }

    /// <summary>The current local date and time.</summary>
    public static DateTime GetNowTime() => LocalClock();

    /// <summary>|time2 − time1| in seconds, taken as a float and truncated to whole seconds.</summary>
    public static long GetTimeDifferSecond(DateTime time1, DateTime time2) =>
        (long)(float)Math.Abs((time2 - time1).TotalSeconds);

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to the local time now (no time-zone conversion).</summary>
    public static long GetTimeStamp() =>
        (long)(GetNowTime() - new DateTime(1970, 1, 1, 0, 0, 0)).TotalSeconds;

    // ---- numbers ----

    /// <summary>
    /// Approximate equality: |a − b| below the larger of a millionth of max(|a|, |b|) and eight times the
    /// smallest positive float.
    /// </summary>
    public static bool FloatEquals(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>value cut (toward zero) to two decimals.</summary>
    public static float EllipsisFloat2(float value) => (int)(value * 100f) / 100f;

    /// <summary>Gold as shown to the player: up to 99999 in full, then K, M and G with one decimal.</summary>
    public static string Convert_Gold(long count)
    {
        var inv = CultureInfo.InvariantCulture;
        if (count <= 99_999) return count.ToString(inv);
        if (count <= 999_999) return (count / 1000f).ToString("f1", inv) + "K";
        if (count <= 999_999_999) return (count / 1_000_000f).ToString("f1", inv) + "M";
        return (count / 1_000_000_000f).ToString("f1", inv) + "G";
    }

    /// <summary>
    /// A new list with the elements of list in random order. Each draw takes an index from 0 to count − 2
    /// (0 when one is left) and moves that element to the result, so the last element always stays last.
    /// </summary>
    public static List<T> RandomList<T>(IReadOnlyList<T> list, Random? random = null)
    {
        random ??= Random.Shared;
        var copy = new List<T>(list);
        var result = new List<T>(copy.Count);
        while (copy.Count > 0)
        {
            int index = copy.Count > 1 ? random.Next(0, copy.Count - 1) : 0;
            result.Add(copy[index]);
            copy.RemoveAt(index);
        }
        return result;
    }

    // ---- geometry ----

    /// <summary>The angle from v1 to v2 in degrees, signed about the normal n (atan2 form).</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * 57.29578f;

    /// <summary>
    /// The angle between from and to in 0..360 degrees: the unsigned angle when (from × to).y is above 0,
    /// otherwise 360 minus it.
    /// </summary>
    public static float Angle_360(Vector3 from, Vector3 to)
    {
        float angle = Mathf.Angle(from, to);
        return Vector3.Cross(from, to).Y > 0f ? angle : 360f - angle;
    }

    /// <summary>True when pos lies outside the playing area (x −15..15, z −7.5..7.5).</summary>
    public static bool OutTable(Vector3 pos) => pos.Z > 7.5f || pos.X < -15f || pos.Z < -7.5f || pos.X > 15f;
}
