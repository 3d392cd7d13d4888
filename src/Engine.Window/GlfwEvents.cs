using System.Globalization;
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
/// screenshot of its own into the working folder. Where the setters cannot be found (another platform, a stripped
/// library) nothing changes and the per-frame state is all there is.
/// </summary>
[SupportedOSPlatform("linux")]
internal static unsafe class GlfwEvents
{
    private const int Press = 1;
    private const int Release = 0;
    private const int KeyF12 = 301;

    private static readonly string[] Symbols = ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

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
        try
        {
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var init)
                || !NativeLibrary.TryGetExport(library, "CloseWindow", out var close))
            {
                return "the window library is not loaded";
            }

            if (MappedFile(init) is not { } path)
            {
                return "the window library's file was not found";
            }

            var values = ElfSymbols.Find(path, Symbols);
            if (values.Count != Symbols.Length)
            {
                return "the window library carries no symbol table";
            }

            // The same load address must explain both exports, or the table belongs to another build.
            var loadedAt = (ulong)init - values["InitWindow"];
            if (loadedAt + values["CloseWindow"] != (ulong)close)
            {
                return "the symbol table does not match the loaded library";
            }

            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                return "no window is open";
            }

            var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(nint)(loadedAt + values["glfwSetMouseButtonCallback"]);
            var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, nint>)(nint)(loadedAt + values["glfwSetKeyCallback"]);
            s_mouse = mouse;
            s_keys = keys;
            s_f12Index = f12Index;
            s_nextMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouse(window, &OnMouseButton);
            s_nextKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, &OnKey);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return ex.Message;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    internal static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if (at >= start && at < end)
            {
                return line[slash..].Trim();
            }
        }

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
