using Baize.Engine;
namespace Baize.Game.Data;

/// <summary>The world map: countries, their cities (one per map page) and the play order of the countries.</summary>
public sealed class LocalData_Map : LocalDataBase
{
    public const string ResourcePath = "Json/L_Map";

    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_Map Instance => EngineContext.Current.State<LocalData_Map>();

    /// <summary>The countries in file order.</summary>
    public List<Country> countryList { get; private set; } = new();
    public Dictionary<int, Country> countryDict { get; private set; } = new();
    public Dictionary<int, City> cityDict { get; private set; } = new();
    public Dictionary<int, Country> stageCountryDict { get; private set; } = new();
    public Dictionary<int, City> stageCityDict { get; private set; } = new();
    /// <summary>Country ids in play order.</summary>
    public List<int> countryIDOrderList { get; private set; } = new();

    /// <summary>
    /// Reads the map. A repeated country, city or stage id is a data error (<see cref="InvalidDataException"/>);
    /// so is a stage id below 1; a missing map is logged and leaves the table empty.
    /// </summary>
    public override void Init() => Fill(ReadTable<Country>(ResourcePath));

    internal void Fill(List<Country> countries)
    {
        var countryById = new Dictionary<int, Country>();
        var cityById = new Dictionary<int, City>();
        var stageCountry = new Dictionary<int, Country>();
        var stageCity = new Dictionary<int, City>();
        foreach (var country in countries)
        {
            if (!countryById.TryAdd(country.ID, country))
                throw DataError(ResourcePath, $"country id {country.ID} is used twice.");
            country.CityList ??= new List<City>();
            foreach (var city in country.CityList)
            {
                if (city == null) throw DataError(ResourcePath, $"country {country.ID} has an empty city entry.");
                if (!cityById.TryAdd(city.ID, city))
                    throw DataError(ResourcePath, $"city id {city.ID} is used twice.");
                if (city.StageList == null || city.StageList.Count == 0)
                    throw DataError(ResourcePath, $"city {city.ID} has no stages.");
                foreach (var stage in city.StageList)
                {
                    if (stage <= 0) throw DataError(ResourcePath, $"city {city.ID} lists stage {stage}; stage ids start at 1.");
                    if (!stageCountry.TryAdd(stage, country))
                        throw DataError(ResourcePath, $"stage {stage} belongs to two cities (city {city.ID} and city {stageCity[stage].ID}).");
                    stageCity.Add(stage, city);
                }
            }
        }

        var order = new List<int>();
        stageCountry.TryGetValue(1, out var next);
        while (next != null && !order.Contains(next.ID))
        {
            order.Add(next.ID);
            if (next.CityList.Count == 0) break;
            stageCountry.TryGetValue(next.CityList[0].GetMaxStageID() + 1, out next);
        }

        countryList = countries;
        countryDict = countryById;
        cityDict = cityById;
        stageCountryDict = stageCountry;
        stageCityDict = stageCity;
        countryIDOrderList = order;
    }

    public Country? GetCountry(int id) => countryDict.GetValueOrDefault(id);

    /// <summary>The city with that id; the id must exist.</summary>
    public City GetCity(int id) =>
        cityDict.TryGetValue(id, out var city) ? city : throw new KeyNotFoundException($"There is no city {id} in {ResourcePath}.");

    /// <summary>The country that holds the stage, or null.</summary>
    public Country? GetStageFromCountry(int stageID) => stageCountryDict.GetValueOrDefault(stageID);

    /// <summary>The city that holds the stage, or null.</summary>
    public City? GetStageFromCity(int stageID) => stageCityDict.GetValueOrDefault(stageID);

    public List<Country> GetCountryList() => countryList;
    public List<int> GetCountryIDOrderList() => countryIDOrderList;

    /// <summary>The first country in play order; the order must not be empty.</summary>
    public int GetFristCountryID() => countryIDOrderList[0];

    /// <summary>
    /// The country that holds the stage after the last stage of city number cityIndex of the country, or null
    /// after the last stage (and for an unknown country or city number).
    /// </summary>
    public Country? GetNextCountry(int countryID, int cityIndex)
    {
        var country = GetCountry(countryID);
        if (country == null || cityIndex < 0 || cityIndex >= country.CityList.Count) return null;
        return GetStageFromCountry(country.CityList[cityIndex].GetMaxStageID() + 1);
    }

    /// <summary>
    /// Whether the map shows the country on page cityIndex for a player whose highest won normal stage is
    /// normalStageProgress: the first three countries in play order always; a later one once the player has
    /// reached city cityIndex of the country two places before it.
    /// </summary>
    public bool CheckCountryIsShow(int countryID, int cityIndex, int normalStageProgress)
    {
        int p = countryIDOrderList.IndexOf(countryID);
        if (p < 3) return true;
        var earlier = GetCountry(countryIDOrderList[p - 2]);
        if (earlier == null || cityIndex < 0 || cityIndex >= earlier.CityList.Count) return false;
        return normalStageProgress + 1 >= earlier.CityList[cityIndex].GetMinStageID();
    }
}
