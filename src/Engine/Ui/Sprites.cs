namespace Engine.Ui;

/// <summary>Shapes made in code, shared; all white so an image's colour tints them.</summary>
public static class Sprites
{
    private static readonly Lazy<Sprite> s_white = new(() => Sprite.Draw(4, 4, static (_, _) => new Rgba32(255, 255, 255), "WhiteSquare"));
    private static readonly Lazy<Sprite> s_circle = new(() => MakeCircle(64));
    private static readonly Dictionary<int, Sprite> s_rounded = [];

    public static Sprite WhiteSquare => s_white.Value;

    /// <summary>A white disc of 64 pixels with a soft edge.</summary>
    public static Sprite Circle => s_circle.Value;

    public static Sprite MakeCircle(int diameter)
    {
        var r = diameter / 2f;
        return Sprite.Draw(diameter, diameter, (x, y) => Coverage(x + 0.5f - r, y + 0.5f - r, r), "Circle");
    }

    /// <summary>A white rounded rectangle, nine-sliced so the corner radius (in pixels) stays as it is at any size.</summary>
    public static Sprite RoundedRect(int radius)
    {
        radius = Math.Clamp(radius, 1, 256);
        lock (s_rounded)
        {
            if (s_rounded.TryGetValue(radius, out var cached))
            {
                return cached;
            }

            var size = (radius * 2) + 2;
            var sprite = Sprite.Draw(size, size, (x, y) =>
            {
                // Distance from the nearest corner centre; the middle row and column are flat.
                var cx = x + 0.5f < radius ? radius : x + 0.5f > size - radius ? size - radius : x + 0.5f;
                var cy = y + 0.5f < radius ? radius : y + 0.5f > size - radius ? size - radius : y + 0.5f;
                return Coverage(x + 0.5f - cx, y + 0.5f - cy, radius);
            }, "RoundedRect" + radius, radius);
            s_rounded[radius] = sprite;
            return sprite;
        }
    }

    private static Rgba32 Coverage(float dx, float dy, float radius)
    {
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        var alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
        return new Rgba32(255, 255, 255, (byte)MathF.Round(alpha * 255f));
    }
}
