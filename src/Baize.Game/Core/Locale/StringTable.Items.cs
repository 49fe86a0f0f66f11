namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of the items and aids (undo, free ball, ball locking, telescope), read once when the table is built.
    private static Row[] ItemRows => new Row[]
    {
        R("Undo items", null, "悔球道具"),
        R("Fill up your undo items to take shots back", null, "补满悔球道具，随时收回击球"),
        R("Take back the shot that cost your last life", null, "收回让你失去最后一条命的这一杆"),
        R("No undo items left", null, "悔球道具已用完"),
    };
}
