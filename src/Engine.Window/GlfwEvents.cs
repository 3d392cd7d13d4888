using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Sees the window's mouse-button and key events as they arrive, not only the state once a frame. The window
/// library reads its input through callbacks of the windowing layer built into it, and keeps only the state: a
/// click or tap whose press and release arrive in one frame leaves no trace there. Its windowing layer's callback
/// setters are not exported, but the library carries its symbol table, so they are found there; our callbacks note
/// each event and hand it on to the library's own. F12 is kept from the library, which would otherwise save a
/// screenshot of its own into the working folder. Where the setters cannot be found (<see cref="GlfwSymbols"/>: another
/// platform, a stripped library) nothing changes and the per-frame state is all there is.
/// </summary>
[SupportedOSPlatform("linux")]
internal static unsafe class GlfwEvents
{
    private const int Press = 1;
    private const int Release = 0;
    private const int KeyF12 = 301;

    private static readonly string[] Symbols = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

    private static InputEdges? s_mouse;
    private static InputEdges? s_keys;
    private static int s_f12Index;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_nextMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_nextKey;

    /// <summary>Hooks the open window's callbacks; null when hooked, else why not, in a few words.</summary>
    public static string? TryInstall(InputEdges mouse, InputEdges keys, int f12Index)
    {
        ArgumentNullException.ThrowIfNull(mouse);
        ArgumentNullException.ThrowIfNull(keys);
        if (GlfwSymbols.TryFind(Symbols, out var found) is { } why)
        {
            return why;
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window is open";
        }

        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)found["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, nint>)found["glfwSetKeyCallback"];
        s_mouse = mouse;
        s_keys = keys;
        s_f12Index = f12Index;
        s_nextMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouse(window, &OnMouseButton);
        s_nextKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, &OnKey);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == Press)
        {
            s_mouse?.NotePress(button);
        }
        else if (action == Release)
        {
            s_mouse?.NoteRelease(button);
        }

        if (s_nextMouse is not null)
        {
            s_nextMouse(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == KeyF12)
        {
            if (action == Press)
            {
                s_keys?.NotePress(s_f12Index);
            }

            return;
        }

        if (s_nextKey is not null)
        {
            s_nextKey(window, key, scancode, action, mods);
        }
    }
}
