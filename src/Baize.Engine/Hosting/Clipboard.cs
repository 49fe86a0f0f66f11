using Raylib_cs;

namespace Baize.Engine.Hosting;

/// <summary>The system clipboard of the game's window.</summary>
public static class Clipboard
{
    /// <summary>Puts text on the clipboard; false without a window (headless runs and tools).</summary>
    public static bool TrySetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
