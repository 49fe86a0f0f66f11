/*
 * Checks how LocalData_Map turns a list of countries, whose cities each hold a run of stages, into
 * lookups and a play order. The tests build the table in memory and pass it to Fill, which has to
 * run before the queries. Play order follows the stage numbers and not the order of the list,
 * which is why the shared sample lists its countries out of order. Small maps cover an order that
 * ends early and ids that repeat.
 */
using Baize.Game.Player;
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

public class MapTableTests
{
    /// <summary>
    /// Stages run upwards from first without a gap: City(31, 7, 3) holds 7, 8 and 9.
    /// </summary>
    private static City City(int id, int first, int count) => new() { ID = id, Name = "C" + id, StageList = Enumerable.Range(first, count).ToList() };

    /// <summary>
    /// Five countries, two pages. In file order 30, 10, 20, 50, 40; play order 10 (1-3), 20 (4-6), 30 (7-9),
    /// 40 (10-12), 50 (13-15) on page 0, then 16-35 on page 1 in the same order.
    /// </summary>
    private static LocalData_Map Map()
    {
        var countries = new List<Country>();
        int[] fileOrder = { 30, 10, 20, 50, 40 };
        foreach (var id in fileOrder)
        {
            // k is the country's place in play order, counted from 0. Country 30 has k = 2, so
            // city 31 gets stages 7-9 (from 1 + 3 * 2) and city 32 gets 24-27 (from 16 + 4 * 2).
            int k = id / 10 - 1;
            countries.Add(new Country { ID = id, Name = "N" + id, CityList = { City(id + 1, 1 + 3 * k, 3), City(id + 2, 16 + 4 * k, 4) } });
        }
        var map = new LocalData_Map();
        map.Fill(countries);
        return map;
    }

    [Fact]
    public void Play_order_follows_the_first_cities()
    {
        var map = Map();
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, map.GetCountryIDOrderList());
        Assert.Equal(10, map.GetFristCountryID());
        Assert.Equal(new[] { 30, 10, 20, 50, 40 }, map.GetCountryList().Select(c => c.ID));
    }

    [Theory]
    [InlineData(1, 10, 11)]
    [InlineData(15, 50, 51)]
    [InlineData(16, 10, 12)]
    [InlineData(35, 50, 52)]
    [InlineData(36, null, null)]
    [InlineData(0, null, null)]
    public void Stage_lookups(int stage, int? country, int? city)
    {
        var map = Map();
        Assert.Equal(country, map.GetStageFromCountry(stage)?.ID);
        Assert.Equal(city, map.GetStageFromCity(stage)?.ID);
    }

    /// <summary>
    /// The stage after the city's last one decides. City 0 of country 10 ends at 3, and stage 4
    /// belongs to country 20. An unknown country or city index gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 20)]
    [InlineData(50, 0, 10)]  // after 15 comes page 1, which starts in the first country
    [InlineData(50, 1, null)] // after the last stage
    [InlineData(99, 0, null)]
    [InlineData(10, 5, null)]
    public void Next_country_after_a_city(int country, int cityIndex, int? next) =>
        Assert.Equal(next, Map().GetNextCountry(country, cityIndex)?.ID);

    /// <summary>
    /// The gate is the country two places earlier in play order, on the same page, and progress
    /// must reach the stage just before its city's first one. For country 50 on page 0 that is
    /// country 30, whose city starts at 7, so progress 6 shows it and 5 does not.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, true)]
    [InlineData(30, 1, 0, true)]   // the first three in play order are always shown
    [InlineData(40, 0, 2, false)]  // fourth: shown once city 0 of the second country (stage 4) is reached
    [InlineData(40, 0, 3, true)]
    [InlineData(50, 0, 5, false)]
    [InlineData(50, 0, 6, true)]
    [InlineData(40, 1, 18, false)] // page 1: city 1 of country 20 starts at 20
    [InlineData(40, 1, 19, true)]
    [InlineData(77, 0, 0, true)]   // not in the order at all: position −1
    public void Country_visibility(int country, int cityIndex, int progress, bool shown) =>
        Assert.Equal(shown, Map().CheckCountryIsShow(country, cityIndex, progress));

    [Fact]
    public void City_lookup_requires_an_existing_id()
    {
        var map = Map();
        Assert.Equal("C42", map.GetCity(42).Name);
        Assert.Throws<KeyNotFoundException>(() => map.GetCity(43));
        Assert.Null(map.GetCountry(43));
    }

    [Fact]
    public void Order_stops_at_a_country_already_listed()
    {
        var map = new LocalData_Map();
        map.Fill(new List<Country>
        {
            new() { ID = 1, CityList = { City(1, 1, 2) } },
            new() { ID = 2, CityList = { City(2, 3, 2) } },
            new() { ID = 3, CityList = { City(3, 5, 2) } },
        });
        Assert.Equal(new[] { 1, 2, 3 }, map.GetCountryIDOrderList());

        var loop = new LocalData_Map();
        // Stage 3 follows the first city but lies in the same country, so the walk meets country 1
        // again and has to end there.
        loop.Fill(new List<Country> { new() { ID = 1, CityList = { City(1, 1, 2), City(2, 3, 2) } } });
        Assert.Equal(new[] { 1 }, loop.GetCountryIDOrderList());

        // The walk starts at stage 1. Here the stages begin at 2, so it has no start and the order
        // is empty.
        var noStageOne = new LocalData_Map();
        noStageOne.Fill(new List<Country> { new() { ID = 1, CityList = { City(1, 2, 2) } } });
        Assert.Empty(noStageOne.GetCountryIDOrderList());
    }

    /// <summary>
    /// Each row breaks one rule only. In the last, country and city ids differ, and the runs 1-2
    /// and 2-3 share just stage 2.
    /// </summary>
    public static TheoryData<List<Country>, string> Duplicates => new()
    {
        { new() { new() { ID = 1, CityList = { City(1, 1, 2) } }, new() { ID = 1, CityList = { City(2, 3, 2) } } }, "country id 1" },
        { new() { new() { ID = 1, CityList = { City(1, 1, 2) } }, new() { ID = 2, CityList = { City(1, 3, 2) } } }, "city id 1" },
        { new() { new() { ID = 1, CityList = { City(1, 1, 2) } }, new() { ID = 2, CityList = { City(2, 2, 2) } } }, "stage 2" },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void Repeated_ids_are_data_errors(List<Country> countries, string message)
    {
        var map = new LocalData_Map();
        var e = Assert.Throws<InvalidDataException>(() => map.Fill(countries));
        Assert.Contains(message, e.Message);
        Assert.Contains("Json/L_Map", e.Message);
    }
}
