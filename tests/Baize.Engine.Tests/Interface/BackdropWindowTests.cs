using System.Runtime.InteropServices;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Interface;

[Collection(WindowCollection.Name)]
public class BackdropWindowTests
{
    private static (byte r, byte g, byte b, byte a) ReadPixel(int x, int y) => GlPixels.Read(x, y);

    [WindowFact]
    public void AHalfBlackBackdropHalvesThePictureUnderItAndTheWindowStaysOpaque()
    {
        var scene = new SceneGraph("Backdrop", templates: new TemplateRegistry());
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new System.Numerics.Vector3(0, 10, 0);
        cam.Transform.LookAt(System.Numerics.Vector3.Zero);
        cam.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(1f, 1f, 1f) });
        // A see-through sheet in the 3D view over the whole picture (as glows, shadows and aim lines are).
        var sheet = scene.CreateObject("sheet");
        sheet.AddComponent(new MeshRenderer(MeshFactory.Plane(400, 400), new Material("sheet", new Color(1f, 1f, 1f, 0.5f)) { Unlit = true, Queue = RenderQueue.Transparent, DoubleSided = true }));
        var canvas = Canvas.Create(scene);
        // The left half of the screen under a backdrop of black at half opacity.
        var dim = Ui.Image(canvas.Transform, "backdrop", null, new Color(0f, 0f, 0f, 0.5f));
        dim.RectTransform.AnchorMin = new System.Numerics.Vector2(0, 0);
        dim.RectTransform.AnchorMax = new System.Numerics.Vector2(0.5f, 1);
        dim.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
        var host = new WindowHost(scene, new WindowOptions { Width = 320, Height = 180, MaxFrames = 3, VSync = false, TargetFps = 0 });
        (byte r, byte g, byte b, byte a) under = default, beside = default;
        host.FrameDrawn += () => { under = ReadPixel(40, 90); beside = ReadPixel(280, 90); };
        Assert.Equal(0, host.Run());
        scene.Dispose();
        Assert.InRange(under.r, 120, 135);
        Assert.InRange(beside.r, 250, 255);
        Assert.Equal(255, (int)under.a);
        Assert.Equal(255, (int)beside.a);
    }
}

/// <summary>Reads the frame being drawn.</summary>
internal static class GlPixels
{
    [DllImport("libGL.so.1")]
    private static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, [Out] byte[] data);

    /// <summary>A pixel of the frame being drawn (origin at the bottom left), alpha included (raylib's own read-back makes every pixel opaque).</summary>
    public static (byte r, byte g, byte b, byte a) Read(int x, int y)
    {
        var p = new byte[4];
        glReadPixels(x, y, 1, 1, 0x1908 /* GL_RGBA */, 0x1401 /* GL_UNSIGNED_BYTE */, p);
        return (p[0], p[1], p[2], p[3]);
    }
}

/// <summary>Tests that open a window: one at a time (raylib has a single window per process).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
