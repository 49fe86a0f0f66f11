namespace Baize.Game.Core.Locale;

public static partial class StringTable
{
    // The texts of display, controls and accessibility settings (read once, when the table is built).
    private static Row[] SettingsRows => new Row[]
    {
    };
}
