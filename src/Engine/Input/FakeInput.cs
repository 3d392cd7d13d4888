/*
 * Setters change a pending state, and Poll copies it into the current snapshot after keeping the
 * old one as the previous snapshot; the queries read only those two. A change therefore shows up
 * at the next Poll, and a press or release lasts for one poll. A button set down and up again
 * between two polls leaves no trace.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Scriptable input: tests set what is held down; presses and releases are derived from the change since the
/// previous poll, as a real device would report them.
/// </summary>
public sealed class FakeInput : IInput
{
    private const int Buttons = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _mouse = new bool[Buttons];
    private readonly bool[] _mousePrev = new bool[Buttons];
    private readonly bool[] _mouseNow = new bool[Buttons];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysPrev = new bool[KeyCount];
    private readonly bool[] _keysNow = new bool[KeyCount];
    private float _pendingWheel;

    public Vector2 MousePosition { get; set; }

    public float MouseWheel { get; private set; }

    public void SetMouseButton(int button, bool down) => _mouse[button] = down;

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void ScrollWheel(float amount) => _pendingWheel += amount;

    /// <summary>
    /// The unsigned cast turns a negative button into a huge number, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public bool MouseDown(int button) => (uint)button < Buttons && _mouseNow[button];

    public bool MousePressed(int button) => (uint)button < Buttons && _mouseNow[button] && !_mousePrev[button];

    public bool MouseReleased(int button) => (uint)button < Buttons && !_mouseNow[button] && _mousePrev[button];

    public bool KeyDown(Key key) => _keysNow[(int)key];

    public bool KeyPressed(Key key) => _keysNow[(int)key] && !_keysPrev[(int)key];

    public void Poll()
    {
        // Saved before it is overwritten; in the other order both snapshots would match and no
        // press would ever show.
        Array.Copy(_mouseNow, _mousePrev, Buttons);
        Array.Copy(_mouse, _mouseNow, Buttons);
        Array.Copy(_keysNow, _keysPrev, KeyCount);
        Array.Copy(_keys, _keysNow, KeyCount);
        MouseWheel = _pendingWheel;
        _pendingWheel = 0;
    }
}
