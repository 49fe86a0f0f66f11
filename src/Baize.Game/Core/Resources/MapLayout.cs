using Baize.Engine.Interface;
using Baize.Game.Core.Locale;
using System.Numerics;
using Baize.Engine;

namespace Baize.Game.Core;

/// <summary>
/// Where things sit on the map, in map units (1920 × 1080, origin at the centre, y up): the countries'
/// places, the harbour the journey starts from, and the names and colours of the five pages.
/// </summary>
public static class MapLayout
{
    public const float Width = 1920f, Height = 1080f;

    /// <summary>The harbour at the map's left edge that the first path leaves from (country id 0).</summary>
    public static readonly Vector2 Entry = new(-835f, -235f);

    private static readonly Dictionary<int, Vector2> Places = new()
    {
        [1] = new(-560f, 195f),
        [2] = new(-285f, -95f),
        [3] = new(10f, 175f),
        [4] = new(205f, -230f),
        [5] = new(520f, 165f),
        [6] = new(735f, -215f),
    };

    /// <summary>The place of a country's slot; countries beyond the drawn six go on a spiral round the centre.</summary>
    public static Vector2 CountryPlace(int countryID)
    {
        if (Places.TryGetValue(countryID, out var p)) return p;
        float a = countryID * 2.4f;
        return new Vector2(MathF.Cos(a) * 300f, MathF.Sin(a) * 200f);
    }

    public static readonly string[] PageNames = { "Capitals", "Big Cities", "Harbours", "Hidden Gems", "Grand Finale" };

    public const string PageTitleFormat = "WORLD TOUR {0}  ·  {1}";

    /// <summary>The title of a page ("WORLD TOUR 1 · Capitals") in the player's language.</summary>
    public static string PageTitle(int page) => Strings.F(PageTitleFormat, page + 1, PageName(page));

    /// <summary>Puts the title of a page on a label, to follow a change of language.</summary>
    public static void SetPageTitle(Text? label, int page) => Strings.Set(label, PageTitleFormat, page + 1, PageName(page));

    private static string PageName(int page) => page >= 0 && page < PageNames.Length ? PageNames[page] : "";

    /// <summary>The land's colours per page: meadow, autumn, dunes, snow, dusk.</summary>
    public static readonly (Color low, Color high)[] LandColours =
    {
        (new(0.36f, 0.66f, 0.30f), new(0.58f, 0.82f, 0.40f)),
        (new(0.72f, 0.46f, 0.20f), new(0.93f, 0.70f, 0.33f)),
        (new(0.80f, 0.64f, 0.38f), new(0.96f, 0.84f, 0.58f)),
        (new(0.62f, 0.72f, 0.78f), new(0.93f, 0.96f, 1.00f)),
        (new(0.46f, 0.36f, 0.64f), new(0.72f, 0.58f, 0.86f)),
    };

    /// <summary>The accent of a page (the slot frames, the title plate).</summary>
    public static readonly Color[] PageAccent =
    {
        new(0.98f, 0.78f, 0.22f), new(1.00f, 0.56f, 0.30f), new(0.35f, 0.80f, 0.95f), new(0.72f, 0.86f, 1.00f), new(0.90f, 0.55f, 1.00f),
    };

    /// <summary>A country's two flag colours (ring and badge of its slot).</summary>
    public static (Color a, Color b) FlagColours(int countryID) => countryID switch
    {
        1 => (new(0.80f, 0.10f, 0.18f), new(0.96f, 0.96f, 0.96f)),
        2 => (new(0.00f, 0.24f, 0.62f), new(0.93f, 0.16f, 0.22f)),
        3 => (new(0.00f, 0.55f, 0.27f), new(0.81f, 0.17f, 0.21f)),
        4 => (new(0.81f, 0.07f, 0.15f), new(0.10f, 0.10f, 0.10f)),
        5 => (new(0.87f, 0.16f, 0.06f), new(1.00f, 0.87f, 0.00f)),
        6 => (new(0.00f, 0.61f, 0.23f), new(1.00f, 0.87f, 0.00f)),
        _ => (new(0.35f, 0.45f, 0.75f), new(0.95f, 0.95f, 0.95f)),
    };
}
