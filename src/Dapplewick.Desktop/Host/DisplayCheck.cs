using System.Runtime.InteropServices;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// Makes sure the game's window can be opened before the window library is asked to: on Linux, that a display is
/// named, that it answers, that it offers OpenGL and that an OpenGL 3.3 core context can be made on it. The window
/// library gives up on any of these with a crash, so the game checks first and says in one line what is missing.
/// Nothing here touches the data directory.
/// </summary>
public static unsafe partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    /// <summary>What is missing for the window, in a few words, or null when the window can be opened.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display to open the window on (DISPLAY is not set)";
        try
        {
            return ProbeOpenGl(display);
        }
        catch (DllNotFoundException)
        {
            return "the system's X11 or OpenGL libraries (libX11.so.6, libGL.so.1) are not installed";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"the system's OpenGL library lacks a function the window needs ({e.Message})";
        }
    }

    // GLX frame-buffer and context attributes.
    private const int DrawableType = 0x8010, RenderType = 0x8011, XRenderable = 0x8012, WindowBit = 1, RgbaBit = 1, DoubleBuffer = 5,
        RedSize = 8, GreenSize = 9, BlueSize = 10, DepthSize = 12;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfile = 0x9126, CoreProfile = 1;

    private static int _xErrors;

    private static string? ProbeOpenGl(string display)
    {
        nint dpy = XOpenDisplay(0);
        if (dpy == 0) return $"the display {display} does not answer (is the X server running, and may this user use it?)";
        var previousHandler = XSetErrorHandler(&OnXError);
        try
        {
            int screen = XDefaultScreen(dpy);
            if (glXQueryExtension(dpy, out _, out _) == 0) return $"the display {display} has no OpenGL (its GLX extension is missing)";

            int* wanted = stackalloc int[]
            {
                XRenderable, 1, DrawableType, WindowBit, RenderType, RgbaBit, DoubleBuffer, 1,
                RedSize, 8, GreenSize, 8, BlueSize, 8, DepthSize, 16, 0,
            };
            nint configs = glXChooseFBConfig(dpy, screen, wanted, out int count);
            if (configs == 0 || count == 0) return $"the display {display} offers no OpenGL drawing surface for a colour window";
            nint config = *(nint*)configs;
            XFree(configs);

            var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)GetProc("glXCreateContextAttribsARB");
            if (create == null) return $"the OpenGL on display {display} cannot make an OpenGL 3.3 context (it is older than 3.3)";
            int* attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfile, CoreProfile, 0 };
            _xErrors = 0;
            nint context = create(dpy, config, 0, 1, attributes);
            XSync(dpy, 0);
            if (context == 0 || _xErrors > 0)
                return $"OpenGL 3.3 is not available on display {display} (the game draws with OpenGL 3.3 or later)";
            glXDestroyContext(dpy, context);
            return null;
        }
        finally
        {
            XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previousHandler);
            XCloseDisplay(dpy);
        }
    }

    private static void* GetProc(string name)
    {
        byte* ascii = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++) ascii[i] = (byte)name[i];
        ascii[name.Length] = 0;
        return (void*)glXGetProcAddressARB(ascii);
    }

    // A refused context is reported as an X error; the default handler would end the process.
    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        _xErrors++;
        return 0;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [LibraryImport(Gl)] private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);
    [LibraryImport(Gl)] private static partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);
    [LibraryImport(Gl)] private static partial nint glXGetProcAddressARB(byte* name);
    [LibraryImport(Gl)] private static partial void glXDestroyContext(nint display, nint context);
}
