using Baize.Engine.Interface;
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Game.Core;

/// <summary>
/// The map's pictures by their resource paths: "Textures/CountryIcon/{id}", "Textures/CountryBG/CountryBG_{id}",
/// "Flag_{id}" from the atlas "Textures/Flag/Sprite Atlas" and "CityIcon_{id}" from "Textures/CityIcon/Sprite Atlas".
/// The pictures are drawn in code; an atlas is made once and kept by its path.
/// </summary>
public sealed partial class ResMgr
{
    public const string CountryIconPath = "Textures/CountryIcon/", CountryBGPath = "Textures/CountryBG/CountryBG_";
    public const string FlagAtlasPath = "Textures/Flag/Sprite Atlas", CityIconAtlasPath = "Textures/CityIcon/Sprite Atlas";

    private sealed class AtlasCache { public readonly Dictionary<string, Dictionary<string, Sprite>> ByPath = new(StringComparer.Ordinal); }

    // The current game's atlases (they follow its map table).
    private static Dictionary<string, Dictionary<string, Sprite>> Atlases => GameContext.Current.State<AtlasCache>().ByPath;

    /// <summary>A country's medallion, or null (logged) for a country the map does not know.</summary>
    public static Sprite? LoadCountryIcon(int countryID) =>
        Known(countryID, CountryIconPath + countryID) ? MapArt.CountryIcon(countryID) : null;

    /// <summary>A country's backdrop for its panel, or null (logged) for an unknown country.</summary>
    public static Sprite? LoadCountryBG(int countryID) =>
        Known(countryID, CountryBGPath + countryID) ? MapArt.CountryBG(countryID) : null;

    /// <summary>A country's flag from the flag atlas, or null (logged) when the atlas has none.</summary>
    public static Sprite? LoadFlag(int countryID) => FromAtlas(FlagAtlasPath, "Flag_" + countryID);

    /// <summary>A city's badge from the city atlas, or null when the atlas has none (the slot then hides its icon).</summary>
    public static Sprite? LoadCityIcon(int cityID) => FromAtlas(CityIconAtlasPath, "CityIcon_" + cityID);

    /// <summary>The atlas at a path: its pictures by name, made on first use.</summary>
    public static IReadOnlyDictionary<string, Sprite> GetSpriteAtlas(string path)
    {
        lock (Atlases)
        {
            if (Atlases.TryGetValue(path, out var atlas)) return atlas;
            atlas = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            var map = LocalData_Map.Instance;
            switch (path)
            {
                case FlagAtlasPath:
                    foreach (var country in map.GetCountryList()) atlas["Flag_" + country.ID] = MapArt.Flag(country.ID);
                    break;
                case CityIconAtlasPath:
                    foreach (var country in map.GetCountryList())
                        foreach (var city in country.CityList) atlas["CityIcon_" + city.ID] = MapArt.CityIcon(city.ID);
                    break;
                default:
                    Log.Warning($"There is no picture atlas \"{path}\".");
                    break;
            }
            Atlases[path] = atlas;
            return atlas;
        }
    }

    /// <summary>Forgets the made atlases (tests; the map table may differ between them).</summary>
    public static void ClearSpriteAtlases() { lock (Atlases) Atlases.Clear(); }

    private static Sprite? FromAtlas(string path, string name)
    {
        if (GetSpriteAtlas(path).TryGetValue(name, out var s)) return s;
        Log.Warning($"The atlas \"{path}\" has no picture \"{name}\".");
        return null;
    }

    private static bool Known(int countryID, string path)
    {
        if (LocalData_Map.Instance.GetCountry(countryID) != null) return true;
        Log.Warning($"There is no picture \"{path}\": the map has no country {countryID}.");
        return false;
    }
}
