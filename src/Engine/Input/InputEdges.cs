namespace Engine.Input;

/// <summary>
/// Presses and releases of a set of buttons or keys, per frame. A device reports its state once a frame, so a press
/// and its release inside one frame (a touchpad tap, a quick click, a short key tap) leave no trace in the state;
/// the events seen between two polls are noted here and still count as a press and a release.
/// </summary>
public sealed class InputEdges
{
    private readonly bool[] _down;
    private readonly bool[] _pressed;
    private readonly bool[] _released;
    private readonly bool[] _notedPress;
    private readonly bool[] _notedRelease;

    public InputEdges(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _down = new bool[count];
        _pressed = new bool[count];
        _released = new bool[count];
        _notedPress = new bool[count];
        _notedRelease = new bool[count];
    }

    /// <summary>A press event since the last poll (from a callback or an event queue).</summary>
    public void NotePress(int index)
    {
        if ((uint)index < (uint)_notedPress.Length)
        {
            _notedPress[index] = true;
        }
    }

    /// <summary>A release event since the last poll.</summary>
    public void NoteRelease(int index)
    {
        if ((uint)index < (uint)_notedRelease.Length)
        {
            _notedRelease[index] = true;
        }
    }

    /// <summary>
    /// The state at this poll: pressed when it went down or a press was noted, released when it went up or a
    /// release was noted; the noted events are then spent.
    /// </summary>
    public void Poll(int index, bool down)
    {
        if ((uint)index >= (uint)_down.Length)
        {
            return;
        }

        var was = _down[index];
        _pressed[index] = _notedPress[index] || (down && !was);
        _released[index] = _notedRelease[index] || (!down && was);
        _down[index] = down;
        _notedPress[index] = false;
        _notedRelease[index] = false;
    }

    public bool Down(int index) => (uint)index < (uint)_down.Length && _down[index];

    public bool Pressed(int index) => (uint)index < (uint)_pressed.Length && _pressed[index];

    public bool Released(int index) => (uint)index < (uint)_released.Length && _released[index];
}
