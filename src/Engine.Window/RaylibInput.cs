using System.Numerics;
using System.Runtime.InteropServices;
using Os;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Mouse and keyboard read from the window once per frame, so every component sees the same state. Presses and
/// releases seen between two frames count too (the window's events, and its queue of pressed keys), so a quick
/// click, a touchpad tap or a short key tap is never lost.
/// </summary>
internal sealed class RaylibInput : IInput
{
    private const int Buttons = 3;
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly int KeySlots = Keys.Max(k => (int)k) + 1;

    private readonly InputEdges _mouse = new(Buttons);
    private readonly InputEdges _keys = new(KeySlots);
    private readonly ILog? _log;
    private readonly List<string> _dropped = [];
    private bool _hookTried;

    public RaylibInput(ILog? log = null)
    {
        _log = log;
    }

    public Vector2 MousePosition { get; private set; }

    public float MouseWheel { get; private set; }

    public bool MouseDown(int button) => _mouse.Down(button);

    public bool MousePressed(int button) => _mouse.Pressed(button);

    public bool MouseReleased(int button) => _mouse.Released(button);

    public bool KeyDown(Key key) => _keys.Down((int)key);

    public bool KeyPressed(Key key) => _keys.Pressed((int)key);

    public IReadOnlyList<string> DroppedFiles => _dropped;

    // The library keeps a drop's paths until they are unloaded, and takes the next drop only then.
    private unsafe void TakeDroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                {
                    _dropped.Add(path);
                }
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    public void Poll()
    {
        if (!_hookTried)
        {
            // The window exists from the first frame on; the events of that frame's start are already in the state.
            _hookTried = true;
            var why = DesktopSystem.Current.ReadsElfSymbols
                ? GlfwEvents.TryInstall(_mouse, _keys, (int)Key.F12)
                : "only where the window library is an ELF file, on Linux";
            if (why is not null)
            {
                _log?.Info("Clicks shorter than a frame may be missed: the window's input events cannot be seen ({0})", why);
            }
        }

        MousePosition = WindowMath.ToEngineScreen(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        MouseWheel = Raylib.GetMouseWheelMove();
        _dropped.Clear();
        if (Raylib.IsFileDropped())
        {
            TakeDroppedFiles();
        }

        for (var b = 0; b < Buttons; b++)
        {
            _mouse.Poll(b, Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b));
        }

        // Every key pressed since the last frame is queued, also one already let go again.
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0)
        {
            if (KeyMap.FromRaylib((KeyboardKey)queued) is not Key.None and var key)
            {
                _keys.NotePress((int)key);
            }
        }

        foreach (var key in Keys)
        {
            var code = KeyMap.ToRaylib(key);
            _keys.Poll((int)key, code != KeyboardKey.Null && Raylib.IsKeyDown(code));
        }
    }
}
