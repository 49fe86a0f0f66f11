namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of the stage editor (read once, when the table is built).
    private static Row[] EditorRows => new Row[]
    {
    };
}
