/*
 * Pins the messages for a window that cannot open, whatever the machine running the tests has
 * installed: the library probe and the environment lookup are passed in as delegates, so a row of
 * data simulates its own system. MissingLibraries turns refused files into one line, or null when
 * the window can do without them; GlxProblem turns a kind of failure into one line.
 */
using Baize.Engine.Hosting;
using static Baize.Engine.Hosting.WindowHostRequirements;

namespace Baize.Engine.Tests.Hosting;

public class WindowRequirementsTests
{
    [Theory]
    // refused files                         named in the line                    packages in the install command
    [InlineData("libX11.so.6", "libX11 (package libx11-6)", "libgl1 libx11-6 libxi6")]
    [InlineData("libGLX.so.0 libGL.so.1", "libGL (package libgl1)", "libgl1 libxi6")]
    [InlineData("libX11.so.6 libGLX.so.0 libGL.so.1", "libX11 (package libx11-6) and libGL (package libgl1)", "libgl1 libx11-6 libxi6")]
    public void AMissingLibraryIsNamedWithTheOneCommandThatBringsEverything(string refused, string named, string packages)
    {
        // The probe says yes to each file not listed, so a row with two names means both are
        // absent and the rest load.
        var missing = refused.Split(' ');
        var line = MissingLibraries(file => !missing.Contains(file));

        Assert.NotNull(line);
        Assert.StartsWith("the window needs " + named + ".", line);
        // EndsWith fixes the whole package list. With only libX11 refused it still holds libgl1
        // and libxi6, while libx11-6 is left out when libX11 loads.
        Assert.EndsWith("Install: sudo apt-get install --no-install-recommends " + packages, line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(3, NoDisplayExitCode);
    }

    [Theory]
    [InlineData("libGLX.so.0")] // libGL.so.1 alone is enough for the context, as for GLFW
    [InlineData("libGL.so.1")]
    [InlineData("libXi.so.6 libXrandr.so.2 libXinerama.so.1 libXcursor.so.1")] // GLFW does without these
    public void TheWindowAsksOnlyForWhatItCannotDoWithout(string refused)
    {
        var missing = refused.Split(' ');
        Assert.Null(MissingLibraries(file => !missing.Contains(file)));
    }

    [Theory]
    [InlineData(GlxFailure.NoServer, "", null, "DISPLAY is not set")]
    [InlineData(GlxFailure.NoServer, "remote:0", null, "DISPLAY=remote:0 could not be opened")]
    [InlineData(GlxFailure.NoGlx, ":1", null, "sudo apt-get install --no-install-recommends libgl1 libgl1-mesa-dri libglx-mesa0 libxi6")]
    [InlineData(GlxFailure.OldGlx, ":1", "1.2", "GLX 1.2")]
    [InlineData(GlxFailure.NoContext, ":1", "1.4", "no OpenGL 3.3 context")]
    [InlineData(GlxFailure.NoContext, ":1", "1.4", "LIBGL_ALWAYS_INDIRECT", "LIBGL_ALWAYS_INDIRECT", "1")]
    [InlineData(GlxFailure.NoContext, ":1", "1.4", "MESA_GL_VERSION_OVERRIDE (it is 3.0)", "MESA_GL_VERSION_OVERRIDE", "3.0")]
    public void AnOpenGlFailureSaysWhatAndHow(GlxFailure failure, string display, string? detail, string says,
        string? variable = null, string? value = null)
    {
        // The lookup knows at most one variable. Rows that name none leave it null, so a lookup by
        // any real name finds nothing.
        var line = GlxProblem(failure, display, detail, name => name == variable ? value : null);

        Assert.Contains(says, line);
        Assert.Contains("--headless", line);
        Assert.DoesNotContain('\n', line);
    }
}
