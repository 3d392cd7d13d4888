using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Engine.Window;

/// <summary>
/// Asks the X display for an OpenGL 3.3 core context, the one the window library needs, and releases it again.
/// The window library crashes the process when that context cannot be made, so this runs first; X errors go to
/// a handler of ours instead of the default one, which would end the process too.
/// </summary>
[SupportedOSPlatform("linux")]
internal static unsafe partial class GlProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    private static bool s_xError;

    /// <summary>The OpenGL renderer's name as the last successful probe saw it, for example "llvmpipe (LLVM 15.0.6, 256 bits)".</summary>
    public static string? Renderer { get; private set; }

    /// <summary>
    /// True when the last probe found a renderer that draws on the CPU (Mesa's llvmpipe or softpipe, as under
    /// Xvfb or in a virtual machine), where every multisample costs a whole pixel's work.
    /// </summary>
    public static bool IsSoftware => Renderer is { } r
        && (r.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || r.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || r.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Null when a context can be made; else what failed, in a few words. On success the display stays connected
    /// (<paramref name="held"/>) until <see cref="Release"/>: an X server resets when its last client leaves, and a
    /// window that connects during that reset is refused (1 start in about 30 on a fresh virtual display).
    /// </summary>
    public static string? Problem(out nint held)
    {
        held = 0;
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library libX11.so.6 is missing";
        }

        if (display == 0)
        {
            return "the X display cannot be opened";
        }

        var previous = XSetErrorHandler(&OnXError);
        s_xError = false;
        string? problem;
        try
        {
            problem = TryContext(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the OpenGL library libGL.so.1 is missing";
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
        }

        if (problem is null)
        {
            held = display;
        }
        else
        {
            XCloseDisplay(display);
        }

        return problem;
    }

    /// <summary>Lets go of the display held by <see cref="Problem"/>, once the window has its own connection.</summary>
    public static void Release(nint held)
    {
        if (held != 0)
        {
            XCloseDisplay(held);
        }
    }

    private static string? TryContext(nint display)
    {
        // GLX_RENDER_TYPE = RGBA, GLX_DRAWABLE_TYPE = window, GLX_DOUBLEBUFFER = true.
        int* configAttributes = stackalloc int[] { 0x8011, 1, 0x8010, 1, 5, 1, 0 };
        int count;
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), configAttributes, &count);
        if (configs == null || count == 0)
        {
            return "no OpenGL frame buffer configuration";
        }

        try
        {
            var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)GetProc("glXCreateContextAttribsARB"u8);
            if (create == null)
            {
                return "OpenGL 3.3 is not available";
            }

            // Version 3.3, core profile.
            int* contextAttributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
            var context = create(display, configs[0], 0, 1, contextAttributes);
            XSync(display, 0);
            if (context == 0 || s_xError)
            {
                return "OpenGL 3.3 is not available";
            }

            // A 3.x context may be current without a drawable; made current only to read the renderer's name.
            if (glXMakeContextCurrent(display, 0, 0, context) != 0)
            {
                var name = glGetString(0x1F01);
                Renderer = name == null ? null : Marshal.PtrToStringUTF8((nint)name);
                glXMakeContextCurrent(display, 0, 0, 0);
            }

            glXDestroyContext(display, context);
            return null;
        }
        finally
        {
            XFree(configs);
        }
    }

    private static nint GetProc(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name)
        {
            return glXGetProcAddressARB(p);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint errorEvent)
    {
        s_xError = true;
        return 0;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(Gl)]
    private static partial nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);

    [LibraryImport(Gl)]
    private static partial nint glXGetProcAddressARB(byte* name);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(nint display, nint context);

    [LibraryImport(Gl)]
    private static partial int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);

    [LibraryImport(Gl)]
    private static partial byte* glGetString(int name);
}
