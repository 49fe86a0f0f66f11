using Baize.Engine.Hosting;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Tests.Interface;
using Raylib_cs;

namespace Baize.Engine.Tests.Hosting;

[Collection(WindowCollection.Name)]
public class WindowResizeTests
{
    /// <summary>
    /// The window grows at run time, goes fullscreen and comes back: each time the camera's picture
    /// fills the whole window (its far corner is the camera's colour, not the black outside a viewport
    /// left at the opening size), the game is told the new size, and the windowed size is remembered.
    /// </summary>
    [WindowFact]
    public void AResizedAndAFullscreenWindowIsDrawnEdgeToEdge()
    {
        var scene = new SceneGraph("Resize", templates: new TemplateRegistry());
        scene.CreateObject("Camera").AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0f, 1f, 0f) });
        var host = new WindowHost(scene, new WindowOptions { Width = 480, Height = 270, MaxFrames = 60, VSync = false, TargetFps = 30 });
        var seen = new Dictionary<int, (System.Numerics.Vector2 size, byte green)>();
        (int w, int h) monitor = default;
        host.FrameDrawn += () =>
        {
            int f = host.FramesRendered;
            var size = host.Input.ScreenSize;
            seen[f] = (size, GlPixels.Read((int)size.X - 3, (int)size.Y - 3).g);
            if (f == 5) Raylib.SetWindowSize(800, 600);
            if (f == 20) { monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())); host.ToggleFullscreen(); }
            if (f == 40) host.ToggleFullscreen();
        };
        Assert.Equal(0, host.Run());
        scene.Dispose();
        Assert.Equal((new System.Numerics.Vector2(480, 270), (byte)255), seen[3]);
        Assert.Equal((new System.Numerics.Vector2(800, 600), (byte)255), seen[18]);
        Assert.Equal((new System.Numerics.Vector2(monitor.w, monitor.h), (byte)255), seen[38]);
        Assert.Equal((new System.Numerics.Vector2(800, 600), (byte)255), seen[58]);
        Assert.Equal(new WindowSize(800, 600), host.WindowedSize);
        Assert.True(host.WindowedSizeChanged);
    }
}
