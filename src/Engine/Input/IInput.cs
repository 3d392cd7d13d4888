using System.Numerics;

namespace Engine;

/// <summary>Mouse and keyboard, polled once per frame by the host.</summary>
public interface IInput
{
    /// <summary>Screen pixels, y up from the bottom left.</summary>
    Vector2 MousePosition { get; }

    bool MouseDown(int button);

    bool MousePressed(int button);

    bool MouseReleased(int button);

    float MouseWheel { get; }

    bool KeyDown(Key key);

    bool KeyPressed(Key key);

    /// <summary>Reads the devices; the host calls it once at the start of each frame.</summary>
    void Poll();
}
