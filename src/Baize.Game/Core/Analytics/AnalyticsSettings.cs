using Baize.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Core;

/// <summary>
/// The player's analytics settings, kept in the settings store under <see cref="StoreKey"/>: whether
/// play data may leave the machine (off until the player turns it on), the collector's address, and
/// the developer key and application id sent with it. Nothing is built in. Every value is checked
/// where it comes in (<see cref="Normalise"/>); a bad one is dropped with one log line.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string StoreKey = "AnalyticsSettings_1.0";
    public const string EndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";
    public const string DevKeyVariable = "BAIZE_ANALYTICS_DEV_KEY";
    public const string AppIdVariable = "BAIZE_ANALYTICS_APP_ID";
    public const int DevKeyLength = 22;
    public const int MaxAppIdLength = 200;
    public const int MaxEndpointLength = 2000;

    /// <summary>Whether the player lets play data be sent; false by default.</summary>
    public bool Sharing;
    /// <summary>The collector's base address (http or https), or empty.</summary>
    public string Endpoint = string.Empty;
    /// <summary>The analytics developer key (22 letters or digits), or empty.</summary>
    public string DevKey = string.Empty;
    /// <summary>The application id reported with every event, or empty.</summary>
    public string AppId = string.Empty;

    /// <summary>The address events go to: the setting, else the standard environment variable; null when neither is usable.</summary>
    public Uri? EffectiveEndpoint(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return ParseEndpoint(Endpoint) ?? ParseEndpoint(environment(EndpointVariable));
    }

    /// <summary>
    /// The settings with the developer key and application id taken from their environment variables
    /// where the stored ones are empty (checked like the stored ones).
    /// </summary>
    public AnalyticsSettings WithEnvironment(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var s = Copy();
        if (s.DevKey.Length == 0) s.DevKey = environment(DevKeyVariable)?.Trim() ?? string.Empty;
        if (s.AppId.Length == 0) s.AppId = environment(AppIdVariable)?.Trim() ?? string.Empty;
        return s.Normalise();
    }

    /// <summary>An absolute http or https address, or null.</summary>
    public static Uri? ParseEndpoint(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxEndpointLength) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return null; // no passwords in an address
        return uri;
    }

    /// <summary>Keeps what is valid and clears the rest, logging each value dropped.</summary>
    public AnalyticsSettings Normalise()
    {
        if (Endpoint.Length > 0 && ParseEndpoint(Endpoint) == null)
        {
            Log.Warning("The analytics address is not an http or https address and is ignored.");
            Endpoint = string.Empty;
        }
        if (DevKey.Length > 0 && (DevKey.Length != DevKeyLength || !DevKey.All(char.IsAsciiLetterOrDigit)))
        {
            Log.Warning($"The analytics developer key must be {DevKeyLength} letters or digits; it is ignored.");
            DevKey = string.Empty;
        }
        if (AppId.Length > 0 && (AppId.Length > MaxAppIdLength || !AppId.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')))
        {
            Log.Warning("The application id may hold only letters, digits, dots, dashes and underscores; it is ignored.");
            AppId = string.Empty;
        }
        return this;
    }

    /// <summary>The stored settings, or the defaults when none are stored or they cannot be read.</summary>
    public static AnalyticsSettings Load(IKeyValueStore? store)
    {
        var s = new AnalyticsSettings();
        string? text;
        try { text = store?.Get(StoreKey); }
        catch (KeyValueStoreException e) { Log.Warning("The analytics settings could not be read: " + e.Message); return s; }
        if (string.IsNullOrWhiteSpace(text)) return s;
        try
        {
            var o = JObject.Parse(text);
            s.Sharing = o.Value<bool?>("Sharing") ?? false;
            s.Endpoint = o.Value<string?>("Endpoint") ?? string.Empty;
            s.DevKey = o.Value<string?>("DevKey") ?? string.Empty;
            s.AppId = o.Value<string?>("AppId") ?? string.Empty;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or FormatException or ArgumentException)
        {
            Log.Warning("The analytics settings could not be read and sharing stays off: " + e.Message);
            return new AnalyticsSettings();
        }
        return s.Normalise();
    }

    public void Save(IKeyValueStore store)
    {
        var o = new JObject { ["Sharing"] = Sharing, ["Endpoint"] = Endpoint, ["DevKey"] = DevKey, ["AppId"] = AppId };
        store.Set(StoreKey, o.ToString(Newtonsoft.Json.Formatting.None));
    }

    public AnalyticsSettings Copy() => new() { Sharing = Sharing, Endpoint = Endpoint, DevKey = DevKey, AppId = AppId };
}
