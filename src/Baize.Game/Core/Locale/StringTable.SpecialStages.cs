namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of special stages and their rings (read once, when the table is built).
    private static Row[] SpecialStageRows => new Row[]
    {
    };
}
