namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of upgrades, cues and tables and the features revealed as the player goes (read once, when the table is built).
    private static Row[] UpgradeRows => new Row[]
    {
    };
}
