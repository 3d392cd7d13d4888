using System.Numerics;

namespace Engine.Input;

/// <summary>Mouse and keyboard, polled once per frame by the host.</summary>
public interface IInput
{
    /// <summary>Screen pixels, y up from the bottom left.</summary>
    public Vector2 MousePosition { get; }

    public bool MouseDown(int button);

    public bool MousePressed(int button);

    public bool MouseReleased(int button);

    public float MouseWheel { get; }

    public bool KeyDown(Key key);

    public bool KeyPressed(Key key);

    /// <summary>Paths of the files dropped on the window since the previous frame, in the order dropped; empty in most frames.</summary>
    public IReadOnlyList<string> DroppedFiles { get; }

    /// <summary>Reads the devices; the host calls it once at the start of each frame.</summary>
    public void Poll();
}
