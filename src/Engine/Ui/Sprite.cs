using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A region of a texture drawn by images; the border (left, bottom, right, top pixels) keeps corners unstretched.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectF rect, string name = "", float borderLeft = 0, float borderBottom = 0, float borderRight = 0, float borderTop = 0)
    {
        Texture = texture;
        Rect = rect;
        Name = name;
        BorderLeft = borderLeft;
        BorderBottom = borderBottom;
        BorderRight = borderRight;
        BorderTop = borderTop;
    }

    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, y up from the bottom of the image.</summary>
    public RectF Rect { get; }

    public string Name { get; }

    public float BorderLeft { get; }

    public float BorderBottom { get; }

    public float BorderRight { get; }

    public float BorderTop { get; }

    public bool HasBorder => BorderLeft > 0 || BorderBottom > 0 || BorderRight > 0 || BorderTop > 0;

    public static Sprite FromTexture(Texture2D texture, string name = "") =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), name);

    /// <summary>A sprite from pixels drawn in code, top row first; <paramref name="border"/> nine-slices it.</summary>
    public static Sprite FromPixels(int width, int height, ReadOnlySpan<Rgba32> pixels, string name = "", float border = 0)
    {
        var texture = new Texture2D(width, height) { Name = name };
        texture.SetPixels(pixels);
        texture.Apply();
        return new Sprite(texture, new RectF(0, 0, width, height), name, border, border, border, border);
    }

    /// <summary>A sprite drawn by a function of (x, y) with y from the top, for icons made in code.</summary>
    public static Sprite Draw(int width, int height, Func<int, int, Rgba32> pixel, string name = "", float border = 0)
    {
        var pixels = new Rgba32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = pixel(x, y);
            }
        }

        return FromPixels(width, height, pixels, name, border);
    }

    public override string ToString() => Name;
}
