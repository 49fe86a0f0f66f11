namespace Baize.Engine.Hosting;

/// <summary>
/// What the window needs from the system, checked before raylib opens it: raylib goes on after a failed
/// GLFW start or context and crashes, so everything it would fail on is asked here first. The shared
/// libraries come first (GLFW loads them at run time: libX11, and libGLX or libGL for the context), then
/// the display's OpenGL (<see cref="WindowHostGlxProbe"/>). Each failure is one line saying what is
/// missing and the Debian/Ubuntu command that brings it; the caller exits with
/// <see cref="NoDisplayExitCode"/>.
/// </summary>
public static class WindowHostRequirements
{
    /// <summary>The exit code of the game, its tools and benches when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>A library the window cannot open without: any one of its files will do.</summary>
    public sealed record Library(string Name, string Package, IReadOnlyList<string> Files);

    /// <summary>What GLFW in raylib's build loads and cannot do without, in the order it loads them.</summary>
    public static readonly IReadOnlyList<Library> Libraries =
    [
        new("libX11", "libx11-6", ["libX11.so.6"]),
        new("libGL", "libgl1", ["libGLX.so.0", "libGL.so.1"]),
    ];

    /// <summary>
    /// The packages that give the window everything, checked on a minimal Debian 12: libgl1 brings libX11
    /// and Mesa's OpenGL (with its software renderer) along; libxi6 lets the window catch a click shorter
    /// than a frame (without it the window still opens and reads the buttons once a frame).
    /// </summary>
    public static readonly IReadOnlyList<string> Packages = ["libgl1", "libxi6"];

    /// <summary>Mesa's OpenGL named one by one, for when libgl1 is there but no driver answers.</summary>
    private static readonly string[] MesaPackages = ["libgl1", "libglx-mesa0", "libgl1-mesa-dri"];

    /// <summary>The one command that installs <paramref name="packages"/> (in addition to <see cref="Packages"/>).</summary>
    public static string InstallCommand(IEnumerable<string>? packages = null)
    {
        var all = Packages.Concat(packages ?? []).Distinct().Order(StringComparer.Ordinal);
        return "sudo apt-get install --no-install-recommends " + string.Join(' ', all);
    }

    /// <summary>
    /// The libraries of <see cref="Libraries"/> that <paramref name="canLoad"/> finds none of the files of,
    /// as the line to print, or null when all are there.
    /// </summary>
    public static string? MissingLibraries(Func<string, bool> canLoad)
    {
        var missing = Libraries.Where(l => !l.Files.Any(canLoad)).ToList();
        if (missing.Count == 0) return null;
        var names = string.Join(" and ", missing.Select(l => $"{l.Name} (package {l.Package})"));
        return $"the window needs {names}. Install: {InstallCommand(missing.Select(l => l.Package))}";
    }

    /// <summary>Why the display's OpenGL cannot carry the window, as <see cref="WindowHostGlxProbe"/> found.</summary>
    public enum GlxFailure
    {
        /// <summary>XOpenDisplay failed: no server, or one that refuses this client.</summary>
        NoServer,
        /// <summary>The server has no GLX extension, or no OpenGL driver answers for it.</summary>
        NoGlx,
        /// <summary>GLX below 1.3, or without the extensions that ask for a core context.</summary>
        OldGlx,
        /// <summary>No double-buffered RGBA configuration for a window.</summary>
        NoConfig,
        /// <summary>The driver gave no OpenGL 3.3 core context.</summary>
        NoContext,
    }

    /// <summary>
    /// The line for a failure of the display's OpenGL. <paramref name="display"/> is DISPLAY (may be
    /// empty), <paramref name="detail"/> what the probe saw (a GLX version, say), <paramref name="environment"/>
    /// reads the variables that force Mesa below 3.3.
    /// </summary>
    public static string GlxProblem(GlxFailure failure, string? display, string? detail, Func<string, string?> environment)
    {
        if (failure == GlxFailure.NoServer)
        {
            if (string.IsNullOrEmpty(display))
                return "the window needs an X11 display and DISPLAY is not set (under Wayland it runs through XWayland). " +
                       "Set DISPLAY, run under Xvfb (xvfb-run -a -s \"-screen 0 1280x720x24\" ...), or use --headless.";
            return $"the window needs an X11 display and the X server on DISPLAY={display} could not be opened " +
                   "(not running, or it refuses this user). Start one (for example Xvfb) or use --headless.";
        }
        string what = failure switch
        {
            GlxFailure.NoGlx => $"the X server on DISPLAY={display} offers no OpenGL (GLX), or no OpenGL driver answers for it",
            GlxFailure.OldGlx => $"the display's OpenGL (GLX {detail}) cannot make core contexts (it takes GLX 1.3 with GLX_ARB_create_context_profile)",
            GlxFailure.NoConfig => "the display's OpenGL offers no double-buffered RGBA window",
            _ => "the display's OpenGL gives no OpenGL 3.3 context",
        };
        string hint = $"Install Mesa's OpenGL: {InstallCommand(MesaPackages)}";
        if (!string.IsNullOrEmpty(environment("LIBGL_ALWAYS_INDIRECT")))
            hint = "Unset LIBGL_ALWAYS_INDIRECT (indirect OpenGL stops at 1.4)";
        else if (!string.IsNullOrEmpty(environment("MESA_GL_VERSION_OVERRIDE")))
            hint = $"Unset MESA_GL_VERSION_OVERRIDE (it is {environment("MESA_GL_VERSION_OVERRIDE")})";
        return $"the window needs OpenGL 3.3 and {what}. {hint}, or run under Xvfb on this machine, or use --headless.";
    }
}
