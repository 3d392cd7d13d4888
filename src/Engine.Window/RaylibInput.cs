using System.Numerics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Mouse and keyboard read from the window once per frame, so every component sees the same state.</summary>
internal sealed class RaylibInput : IInput
{
    private const int Buttons = 3;
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly bool[] _down = new bool[Buttons];
    private readonly bool[] _pressed = new bool[Buttons];
    private readonly bool[] _released = new bool[Buttons];
    private readonly bool[] _keyDown = new bool[Keys.Max(k => (int)k) + 1];
    private readonly bool[] _keyPressed = new bool[Keys.Max(k => (int)k) + 1];

    public Vector2 MousePosition { get; private set; }

    public float MouseWheel { get; private set; }

    public bool MouseDown(int button) => (uint)button < Buttons && _down[button];

    public bool MousePressed(int button) => (uint)button < Buttons && _pressed[button];

    public bool MouseReleased(int button) => (uint)button < Buttons && _released[button];

    public bool KeyDown(Key key) => (uint)key < (uint)_keyDown.Length && _keyDown[(int)key];

    public bool KeyPressed(Key key) => (uint)key < (uint)_keyPressed.Length && _keyPressed[(int)key];

    public void Poll()
    {
        MousePosition = WindowMath.ToEngineScreen(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        MouseWheel = Raylib.GetMouseWheelMove();
        for (var b = 0; b < Buttons; b++)
        {
            var button = (Raylib_cs.MouseButton)b;
            _down[b] = Raylib.IsMouseButtonDown(button);
            _pressed[b] = Raylib.IsMouseButtonPressed(button);
            _released[b] = Raylib.IsMouseButtonReleased(button);
        }

        foreach (var key in Keys)
        {
            var code = KeyMap.ToRaylib(key);
            _keyDown[(int)key] = code != KeyboardKey.Null && Raylib.IsKeyDown(code);
            _keyPressed[(int)key] = code != KeyboardKey.Null && Raylib.IsKeyPressed(code);
        }
    }
}
