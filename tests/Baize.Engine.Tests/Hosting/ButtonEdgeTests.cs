using System.Runtime.InteropServices;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Tests.Interface;
using Raylib_cs;

namespace Baize.Engine.Tests.Hosting;

public class ButtonEdgeQueueTests
{
    /// <summary>
    /// Each frame: the edges the stream brought ("d" press, "u" release, "D" a press while the pointer is
    /// elsewhere), raylib's state ("1" down, "0" up); out comes the state handed to the game per frame.
    /// </summary>
    [Theory]
    [InlineData("du:0 -:0 -:0", "100")]            // a click inside one frame: pressed, then released
    [InlineData("dudu:0 -:0 -:0 -:0 -:0", "10100")] // a double click inside one frame
    [InlineData("d:1 -:1 u:0 -:0", "1100")]         // a slow click: the same as raylib
    [InlineData("Du:0 -:0", "00")]                  // pressed elsewhere: neither edge is taken
    [InlineData("-:1 -:1 -:1 -:0 -:0 -:0", "011100")] // the stream missed it all: raylib's state, two frames late
    [InlineData("-:1 d:1 -:1", "011")]              // raylib first, the stream a frame later: one press, a frame late
    public void EdgesArriveOnePerFrameInTheirOrder(string frames, string expected)
    {
        var q = new ButtonEdgeQueue();
        var got = new System.Text.StringBuilder();
        foreach (var f in frames.Split(' '))
        {
            var (edges, raylib) = (f.Split(':')[0], f.Split(':')[1] == "1");
            foreach (var e in edges)
                if (e != '-') q.Record(PointerButton.Left, e is 'd' or 'D', acceptPress: e != 'D');
            got.Append(q.Next(PointerButton.Left, raylib) ? '1' : '0');
        }
        Assert.Equal(expected, got.ToString());
    }
}

/// <summary>A window test that also needs XInput 2 (libXi, which the host reads) and XTest (libXtst, which fakes the click).</summary>
public sealed class XInputWindowFactAttribute : FactAttribute
{
    public XInputWindowFactAttribute()
    {
        if (WindowHost.DisplayProblem() != null) Skip = "No display (DISPLAY and WAYLAND_DISPLAY unset).";
        else if (!NativeLibrary.TryLoad("libXi.so.6", out _) || !NativeLibrary.TryLoad("libXtst.so.6", out _))
            Skip = "libXi.so.6 or libXtst.so.6 is missing (apt-get install libxi6 libxtst6).";
    }
}

[Collection(WindowCollection.Name)]
public class QuickClickWindowTests
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var i = Scene.GetService<InputState>()!;
            if (i.WasPressed(PointerButton.Left)) Seen.Add($"{Scene.Clock.FrameCount} down");
            if (i.WasReleased(PointerButton.Left)) Seen.Add($"{Scene.Clock.FrameCount} up");
        }
    }

    /// <summary>
    /// The X server gets a press and a release between two frames (as a quick tap does): raylib's button
    /// state shows nothing, the game still sees the press in one frame and the release in the next.
    /// </summary>
    [XInputWindowFact]
    public void APressAndReleaseWithinOneFrameArriveOnTwoFrames()
    {
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var scene = new SceneGraph("QuickClick", templates: new TemplateRegistry());
            var probe = scene.CreateObject("Probe").AddComponent<Probe>();
            var host = new WindowHost(scene, new WindowOptions { Width = 320, Height = 180, MaxFrames = 14, VSync = false, TargetFps = 30 });
            bool raylibSawIt = false;
            host.FrameDrawn += () =>
            {
                raylibSawIt |= Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left);
                if (host.FramesRendered == 3)
                {
                    var p = Raylib.GetWindowPosition();
                    XTestFakeMotionEvent(x, -1, (int)p.X + 160, (int)p.Y + 90, 0);
                    XSync(x, 0);
                }
                if (host.FramesRendered == 8)
                {
                    XTestFakeButtonEvent(x, 1, 1, 0);
                    XTestFakeButtonEvent(x, 1, 0, 0);
                    XSync(x, 0);
                }
            };
            Assert.Equal(0, host.Run());
            scene.Dispose();
            Assert.False(raylibSawIt);
            Assert.Equal(2, probe.Seen.Count);
            Assert.EndsWith(" down", probe.Seen[0]);
            Assert.EndsWith(" up", probe.Seen[1]);
            long down = long.Parse(probe.Seen[0].Split(' ')[0]), up = long.Parse(probe.Seen[1].Split(' ')[0]);
            Assert.Equal(down + 1, up);
        }
        finally { XCloseDisplay(x); }
    }
}
