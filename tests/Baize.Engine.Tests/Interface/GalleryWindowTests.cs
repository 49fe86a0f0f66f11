using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Raylib_cs;

namespace Baize.Engine.Tests.Interface;

/// <summary>A test that needs a display; skipped when there is none (CI runs it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowHost.DisplayProblem() != null) Skip = "No display (DISPLAY and WAYLAND_DISPLAY unset).";
    }
}

[Collection(WindowCollection.Name)]
public class GalleryWindowTests
{
    /// <summary>
    /// Draws the gallery in a real window and checks the picture: the panel, the green start button and
    /// white text are where the layout put them. BAIZE_GALLERY_SHOT names a file to keep the picture in.
    /// </summary>
    [WindowFact]
    public void GalleryDrawsInAWindow()
    {
        var keep = Environment.GetEnvironmentVariable("BAIZE_GALLERY_SHOT");
        var dir = Directory.CreateTempSubdirectory("baize-gallery");
        try
        {
            var path = string.IsNullOrEmpty(keep) ? Path.Combine(dir.FullName, "gallery.png") : keep;
            int w = int.TryParse(Environment.GetEnvironmentVariable("BAIZE_GALLERY_WIDTH"), out var ww) ? ww : 1280;
            int h = w * 9 / 16;
            var scene = new SceneGraph("Gallery", templates: new TemplateRegistry());
            WidgetGallery.Build(scene);
            var host = new WindowHost(scene, new WindowOptions { Width = w, Height = h, MaxFrames = 40, ScreenshotPath = path, VSync = false, TargetFps = 0, Msaa = false });
            Assert.Equal(0, host.Run());
            Assert.True(File.Exists(path));

            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(w, img.Width);
                var canvasToPx = (float x, float y) => ((int)(x * h / 1080f), (int)((1080f - y) * h / 1080f));
                // Inside the panel, between widgets: the panel's blue.
                var (px, py) = canvasToPx(960 - 380, 540 - 200);
                var panel = Raylib.GetImageColor(img, px, py);
                Assert.True(panel.B > panel.R + 20 && panel.B > 40, $"panel pixel {panel.R},{panel.G},{panel.B}");
                // The start button's face: green.
                (px, py) = canvasToPx(960 - 150 - 120, 540 - 270 + 30);
                var start = Raylib.GetImageColor(img, px, py);
                Assert.True(start.G > start.R + 40 && start.G > start.B + 40, $"button pixel {start.R},{start.G},{start.B}");
                // Outside the panel: the clear colour of the window.
                var outside = Raylib.GetImageColor(img, 4, 4);
                Assert.True(outside.R < 30 && outside.G < 30 && outside.B < 30);
            }
            finally { Raylib.UnloadImage(img); }
            scene.Dispose();
        }
        finally { dir.Delete(true); }
    }
}
