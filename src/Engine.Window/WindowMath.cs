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

    /// <summary>
    /// A window size of the asked shape that fits inside <paramref name="maxWidth"/> × <paramref name="maxHeight"/>,
    /// shrunk evenly, and no smaller than the window's minimum on either side (a shape too extreme for both loses its
    /// aspect before it leaves the monitor).
    /// </summary>
    public static (int Width, int Height) FitInside(int width, int height, float maxWidth, float maxHeight, int minWidth, int minHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var scale = maxWidth > 0 && maxHeight > 0 ? MathF.Min(1f, MathF.Min(maxWidth / width, maxHeight / height)) : 1f;
        var w = Math.Max(minWidth, (int)MathF.Round(width * scale));
        var h = Math.Max(minHeight, (int)MathF.Round(height * scale));
        return maxWidth > 0 && maxHeight > 0
            ? (Math.Min(w, Math.Max(minWidth, (int)maxWidth)), Math.Min(h, Math.Max(minHeight, (int)maxHeight)))
            : (w, h);
    }
}
