using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input set by code, and the input of every run without a window (where nothing sets it, so it stays idle): tests
/// set what is held down, or tap a button or key (a press and its release before the next poll, as a quick click or
/// a touchpad tap arrives); presses and releases come out as a real device reports them.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private const int Buttons = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _mouse = new bool[Buttons];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly InputEdges _mouseEdges = new(Buttons);
    private readonly InputEdges _keyEdges = new(KeyCount);
    private float _pendingWheel;
    private readonly List<string> _pendingDrops = [];
    private readonly List<string> _dropped = [];

    public Vector2 MousePosition { get; set; }

    public float MouseWheel { get; private set; }

    public void SetMouseButton(int button, bool down) => _mouse[button] = down;

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>A press and release between two polls: the button is never seen held.</summary>
    public void TapMouseButton(int button)
    {
        _mouseEdges.NotePress(button);
        _mouseEdges.NoteRelease(button);
    }

    /// <summary>A key pressed and let go between two polls.</summary>
    public void TapKey(Key key)
    {
        _keyEdges.NotePress((int)key);
        _keyEdges.NoteRelease((int)key);
    }

    public void ScrollWheel(float amount) => _pendingWheel += amount;

    /// <summary>A file dropped on the window; seen in the next frame.</summary>
    public void DropFile(string path) => _pendingDrops.Add(path);

    public IReadOnlyList<string> DroppedFiles => _dropped;

    public bool MouseDown(int button) => _mouseEdges.Down(button);

    public bool MousePressed(int button) => _mouseEdges.Pressed(button);

    public bool MouseReleased(int button) => _mouseEdges.Released(button);

    public bool KeyDown(Key key) => _keyEdges.Down((int)key);

    public bool KeyPressed(Key key) => _keyEdges.Pressed((int)key);

    public void Poll()
    {
        for (var b = 0; b < Buttons; b++)
        {
            _mouseEdges.Poll(b, _mouse[b]);
        }

        for (var k = 0; k < KeyCount; k++)
        {
            _keyEdges.Poll(k, _keys[k]);
        }

        MouseWheel = _pendingWheel;
        _pendingWheel = 0;
        _dropped.Clear();
        _dropped.AddRange(_pendingDrops);
        _pendingDrops.Clear();
    }
}
