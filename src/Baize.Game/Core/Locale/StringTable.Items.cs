namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of the items and aids (undo, free ball, ball locking, telescope), read once when the table is built.
    private static Row[] ItemRows => new Row[]
    {
    };
}
