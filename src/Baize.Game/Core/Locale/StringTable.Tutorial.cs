namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of the guides (read once, when the table is built).
    private static Row[] TutorialRows => new Row[]
    {
    };
}
