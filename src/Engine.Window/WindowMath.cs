using System.Numerics;

namespace Engine.Window;

/// <summary>
/// Conversions between the engine's frames and the window library's: the engine's screen has y up from the bottom
/// left and its world is left-handed (camera looking +z); the window's screen has y down from the top left and its
/// world is right-handed. Flipping z turns one world into the other without mirroring the picture.
/// </summary>
public static class WindowMath
{
    public static Vector2 ToEngineScreen(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    public static Vector2 ToWindowScreen(Vector2 enginePoint, int screenHeight) => new(enginePoint.X, screenHeight - enginePoint.Y);

    public static Vector3 ToRightHanded(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A rectangle given by its bottom-left corner (y up) as the window's top-left x, y, width, height.</summary>
    public static (float X, float Y, float W, float H) ToWindowRect(float x, float y, float width, float height, int screenHeight) =>
        (x, screenHeight - (y + height), width, height);
}
