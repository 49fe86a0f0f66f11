using System.Diagnostics;
using Baize.Engine.Hosting;
using Raylib_cs;

namespace Baize.Engine.Tests.Rendering;

/// <summary>A test that needs a display: skipped when neither DISPLAY nor WAYLAND_DISPLAY is set (CI starts Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (WindowHost.DisplayProblem() != null) Skip = "No display (set DISPLAY, for example under xvfb-run).";
    }
}

public class ScreenshotTests
{
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Baize.sln"))) return d.FullName;
        throw new InvalidOperationException("Baize.sln not found above " + AppContext.BaseDirectory);
    }

    private static (int code, string output) Run(string workDir, string file, string args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{file} {args} did not finish in {timeoutMs} ms"); }
        return (p.ExitCode, output + err.Result);
    }

    [DisplayFact]
    public void TheAppWritesADemoScreenshotThatIsNotFlat()
    {
        var root = RepoRoot();
#if DEBUG
        const string config = "Debug";
#else
        const string config = "Release";
#endif
        var app = Path.Combine(root, "src", "Baize.App", "bin", config, "net10.0", "Baize.dll");
        if (!File.Exists(app))
        {
            var (bc, bo) = Run(root, "dotnet", $"build src/Baize.App -c {config}", 240_000);
            Assert.True(bc == 0, "building the app failed:\n" + bo);
        }
        var dir = Directory.CreateTempSubdirectory("baize-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "sub", "demo.png");
            var (code, output) = Run(dir.FullName, "dotnet", $"\"{app}\" --demo --data-dir \"{dir.FullName}\" --screenshot \"{png}\" --frames 8", 120_000);
            Assert.True(code == 0, $"the app exited with {code}:\n{output}");
            Assert.True(File.Exists(png), "no screenshot at " + png);

            var img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(1280, img.Width);
                Assert.Equal(720, img.Height);
                var colours = new HashSet<(byte, byte, byte)>();
                for (int y = 10; y < img.Height; y += 37)
                    for (int x = 10; x < img.Width; x += 41)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        colours.Add((c.R, c.G, c.B));
                    }
                Assert.True(colours.Count > 50, $"the picture has only {colours.Count} colours in its sample");
                // The felt is in the middle of the picture: mostly green there.
                var mid = Raylib.GetImageColor(img, 640, 430);
                Assert.True(mid.G > mid.R && mid.G > mid.B, $"expected cloth at the centre, got {mid.R},{mid.G},{mid.B}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(":99.0", null, true)]
    [InlineData(":42", null, false)]   // no server socket for display 42
    [InlineData("otherhost:0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void TheWindowOpensOnlyWithADisplay(string? display, string? wayland, bool opens)
    {
        if (!OperatingSystem.IsLinux()) return;
        var problem = WindowHost.DisplayProblem(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null,
            path => path == "/tmp/.X11-unix/X99");
        if (opens) Assert.Null(problem);
        else Assert.Contains("DISPLAY", problem);
    }
}
