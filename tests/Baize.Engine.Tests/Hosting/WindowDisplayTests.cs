using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Tests.Interface;

namespace Baize.Engine.Tests.Hosting;

[Collection(WindowCollection.Name)]
public class WindowDisplayTests
{
    /// <summary>
    /// The display changes while the window runs: a size larger than the monitor comes out inside it,
    /// borderless and the monitor's own fullscreen fill the monitor, and back in a window the chosen size
    /// returns; vsync off and no frame cap keep the loop going; the options read back as applied.
    /// </summary>
    [WindowFact]
    public void Each_display_option_applies_while_the_window_runs()
    {
        var scene = new SceneGraph("Display", templates: new TemplateRegistry());
        scene.CreateObject("Camera").AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0f, 1f, 0f) });
        var host = new WindowHost(scene, new WindowOptions { Width = 480, Height = 270, MaxFrames = 100, VSync = true, TargetFps = 60 });
        var display = scene.GetService<IDisplay>()!;
        var seen = new Dictionary<int, Vector2>();
        WindowSize monitor = default;
        DisplayOptions? big = null;
        host.FrameDrawn += () =>
        {
            int f = host.FramesRendered;
            seen[f] = host.Input.ScreenSize;
            if (f == 5)
            {
                monitor = display.MonitorSize;
                big = display.Apply(display.Current with { Size = new WindowSize(monitor.Width * 2, monitor.Height), VSync = false, FrameCap = 0 });
            }
            if (f == 25) display.Apply(display.Current with { Mode = WindowMode.Borderless });
            if (f == 45) display.Apply(display.Current with { Mode = WindowMode.Fullscreen });
            if (f == 65) display.Apply(display.Current with { Mode = WindowMode.Windowed, Size = new WindowSize(640, 360), FrameCap = 30 });
        };
        Assert.Equal(0, host.Run());
        scene.Dispose();
        Assert.Equal(new Vector2(480, 270), seen[3]);
        Assert.True(big!.Size.Width <= monitor.Width && big.Size.Height <= monitor.Height, $"{big.Size} inside {monitor}");
        Assert.Equal(new Vector2(monitor.Width, monitor.Height), seen[40]);
        Assert.Equal(new Vector2(monitor.Width, monitor.Height), seen[60]);
        Assert.Equal(new Vector2(640, 360), seen[95]);
        Assert.Equal(new DisplayOptions { Mode = WindowMode.Windowed, Size = new WindowSize(640, 360), VSync = false, FrameCap = 30 }, display.Current);
    }
}
