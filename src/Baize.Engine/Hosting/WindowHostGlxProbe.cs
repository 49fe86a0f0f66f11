using System.Runtime.InteropServices;
using static Baize.Engine.Hosting.WindowHostRequirements;

namespace Baize.Engine.Hosting;

/// <summary>
/// Asks the X display for what GLFW will ask it when raylib opens the window: the server, GLX 1.3 with
/// core contexts, a double-buffered RGBA configuration for a window and an OpenGL 3.3 core context,
/// which is made and thrown away again. raylib crashes where any of these fails, so the host asks first.
/// The libraries are loaded the way GLFW loads them (and stay loaded for it).
/// </summary>
internal static unsafe class WindowHostGlxProbe
{
    private const int GLX_RENDER_TYPE = 0x8011, GLX_RGBA_BIT = 0x1, GLX_DRAWABLE_TYPE = 0x8010, GLX_WINDOW_BIT = 0x1;
    private const int GLX_DOUBLEBUFFER = 5, GLX_X_RENDERABLE = 0x8012;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 0x1;

    private static int _xErrors;

    /// <summary>The failure and what was seen of it, or null when the window can open on DISPLAY.</summary>
    public static (GlxFailure Failure, string? Detail)? Check()
    {
        if (!TryLoadAny(["libX11.so.6"], out var x11) || !TryLoadAny(["libGLX.so.0", "libGL.so.1"], out var glx))
            return (GlxFailure.NoGlx, null); // the library check comes first: only a library that loads and then fails gets here

        var xOpenDisplay = (delegate* unmanaged<byte*, IntPtr>)Export(x11, "XOpenDisplay");
        var xCloseDisplay = (delegate* unmanaged<IntPtr, int>)Export(x11, "XCloseDisplay");
        var xDefaultScreen = (delegate* unmanaged<IntPtr, int>)Export(x11, "XDefaultScreen");
        var xSync = (delegate* unmanaged<IntPtr, int, int>)Export(x11, "XSync");
        var xFree = (delegate* unmanaged<void*, int>)Export(x11, "XFree");
        var xSetErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)Export(x11, "XSetErrorHandler");
        var glXQueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(glx, "glXQueryExtension");
        var glXQueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(glx, "glXQueryVersion");
        var glXQueryExtensionsString = (delegate* unmanaged<IntPtr, int, byte*>)Export(glx, "glXQueryExtensionsString");
        var glXChooseFBConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)Export(glx, "glXChooseFBConfig");
        var glXGetProcAddress = (delegate* unmanaged<byte*, IntPtr>)Export(glx, "glXGetProcAddressARB");
        var glXDestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)Export(glx, "glXDestroyContext");

        var display = xOpenDisplay(null);
        if (display == IntPtr.Zero) return (GlxFailure.NoServer, null);
        try
        {
            int screen = xDefaultScreen(display);
            int errorBase, eventBase, major, minor;
            if (glXQueryExtension(display, &errorBase, &eventBase) == 0 || glXQueryVersion(display, &major, &minor) == 0)
                return (GlxFailure.NoGlx, null);
            string version = $"{major}.{minor}";
            // No extensions at all: no OpenGL driver took the screen (libglvnd without a vendor library, say).
            var listed = Marshal.PtrToStringUTF8((IntPtr)glXQueryExtensionsString(display, screen));
            if (string.IsNullOrWhiteSpace(listed)) return (GlxFailure.NoGlx, version);
            var extensions = " " + listed + " ";
            if (major < 1 || (major == 1 && minor < 3) ||
                !extensions.Contains(" GLX_ARB_create_context ", StringComparison.Ordinal) ||
                !extensions.Contains(" GLX_ARB_create_context_profile ", StringComparison.Ordinal))
                return (GlxFailure.OldGlx, version);

            int* configAttributes = stackalloc int[]
            {
                GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0,
            };
            int count = 0;
            var configs = glXChooseFBConfig(display, screen, configAttributes, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) xFree(configs);
                return (GlxFailure.NoConfig, version);
            }
            var config = configs[0];
            xFree(configs);

            IntPtr createContext;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createContext = glXGetProcAddress(name);
            if (createContext == IntPtr.Zero) return (GlxFailure.OldGlx, version);
            int* contextAttributes = stackalloc int[]
            {
                GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
            };
            // A refused context comes as an X error, whose default handler ends the process: counted here instead.
            xSync(display, 0);
            _xErrors = 0;
            var previous = xSetErrorHandler(&CountXError);
            var context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createContext)(display, config, IntPtr.Zero, 1, contextAttributes);
            xSync(display, 0);
            xSetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
            if (context == IntPtr.Zero) return (GlxFailure.NoContext, version);
            glXDestroyContext(display, context);
            return _xErrors == 0 ? null : (GlxFailure.NoContext, version);
        }
        finally
        {
            xCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly]
    private static int CountXError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    private static bool TryLoadAny(string[] files, out IntPtr handle)
    {
        foreach (var file in files)
            if (NativeLibrary.TryLoad(file, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }

    private static IntPtr Export(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address
            : throw new EntryPointNotFoundException($"{name} is missing from the X11/GLX library");
}
