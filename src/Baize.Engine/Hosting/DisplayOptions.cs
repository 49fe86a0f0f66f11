namespace Baize.Engine.Hosting;

/// <summary>How the window covers the screen.</summary>
public enum WindowMode
{
    /// <summary>A window with its frame, at the chosen size.</summary>
    Windowed = 0,
    /// <summary>The monitor's own video mode, the window alone on it.</summary>
    Fullscreen = 1,
    /// <summary>A frameless window over the whole monitor at its resolution (no change of video mode).</summary>
    Borderless = 2,
}

/// <summary>
/// What the window shows and how fast: its mode, the windowed size, vsync, a frame cap (frames a second,
/// 0 for none) and 4× multisampling (read only when the window opens).
/// </summary>
public sealed record DisplayOptions
{
    public WindowMode Mode { get; init; } = WindowMode.Windowed;
    public WindowSize Size { get; init; } = WindowSize.Default;
    public bool VSync { get; init; } = true;
    /// <summary>Frames a second the loop waits for; 0 runs as fast as it can (vsync may still hold it).</summary>
    public int FrameCap { get; init; } = 60;
    public bool Msaa { get; init; }
}

/// <summary>
/// The window's display, as the game may change it while it runs (a scene service of the window host;
/// the headless host has none). <see cref="Apply"/> changes what can change at once; multisampling
/// waits for the next start, and <see cref="MsaaActive"/> says what the window opened with.
/// </summary>
public interface IDisplay
{
    DisplayOptions Current { get; }
    /// <summary>Whether the window opened with multisampling (it cannot change until the next start).</summary>
    bool MsaaActive { get; }
    /// <summary>The size of the monitor the window is on, in pixels.</summary>
    WindowSize MonitorSize { get; }
    /// <summary>Applies the options; a size larger than the monitor is made to fit it. Returns what was applied.</summary>
    DisplayOptions Apply(DisplayOptions options);
}

public static class DisplayFit
{
    /// <summary>
    /// A windowed size that fits the monitor: each side at most the monitor's, keeping the size's shape
    /// when it must shrink, and never below <see cref="WindowSize.Min"/>. An unknown monitor (0) changes nothing.
    /// </summary>
    public static WindowSize Clamp(WindowSize size, WindowSize monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return size;
        if (size.Width <= monitor.Width && size.Height <= monitor.Height) return size;
        float k = MathF.Min(monitor.Width / (float)size.Width, monitor.Height / (float)size.Height);
        int w = Math.Max(WindowSize.Min.Width, Math.Min(monitor.Width, (int)MathF.Floor(size.Width * k)));
        int h = Math.Max(WindowSize.Min.Height, Math.Min(monitor.Height, (int)MathF.Floor(size.Height * k)));
        return new WindowSize(w, h);
    }
}
