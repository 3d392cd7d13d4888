/*
 * Implements the interface drawing calls on a software canvas and doubles as its own font metrics
 * source. Quads and fans both end in the canvas's quad fill, with a null texture giving plain
 * tint; a fan adds a per-pixel test against its stored points. One sampler and one point buffer
 * are reused between calls, so drawing is not reentrant.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Software;

/// <summary>The interface primitives drawn into a <see cref="SoftwareCanvas"/> with the embedded font.</summary>
internal sealed class SoftwarePainter : IPainter, IFontMetrics
{
    private readonly TextureSampler _sampler = new();
    private Vector2[] _fan = [];
    /// <summary>
    /// Number of live points; the buffer only grows, so entries past this may be left from a larger
    /// fan.
    /// </summary>
    private int _fanCount;

    public SoftwareCanvas Canvas { get; set; } = new(1, 1);

    public IFontMetrics Font => this;

    public float BaseSize => BitmapFont.BaseSize;

    public float LineHeight => BitmapFont.BaseSize;

    public float Advance(char c, bool bold) => (bold ? BitmapFont.Bold : BitmapFont.Regular).Advance(c);

    /// <summary>
    /// The right and up arguments are corner positions, so subtracting the origin turns them into
    /// edge vectors.
    /// </summary>
    public void Quad(Texture2D? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ColorF tint) =>
        Canvas.FillQuad(origin, right - origin, up - origin, tint, Sampler(texture, source));

    public void Fan(Texture2D? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ReadOnlySpan<Vector2> points, ColorF tint)
    {
        if (points.Length < 3)
        {
            return;
        }

        if (_fan.Length < points.Length)
        {
            _fan = new Vector2[points.Length];
        }

        points.CopyTo(_fan);
        _fanCount = points.Length;
        // InFan compares the points with the quad's (s, t) coordinates, so they must be given in
        // that space, not in screen pixels.
        Canvas.FillQuad(origin, right - origin, up - origin, tint, Sampler(texture, source), InFan);
    }

    public void Glyph(char c, Vector2 topLeft, float size, bool bold, ColorF color)
    {
        // The glyph maps are a little taller than a line; centre them on it.
        var font = bold ? BitmapFont.Bold : BitmapFont.Regular;
        var overhang = (font.Height - BitmapFont.BaseSize) * size / BitmapFont.BaseSize / 2f;
        Canvas.DrawGlyph(font, c, topLeft.X, topLeft.Y + overhang, size, color);
    }

    public void Blur(RectF screenRect, Shader shader, float radius, ColorF tint)
    {
        // Blur before tinting, so the tint covers the softened backdrop and is not smeared itself.
        Canvas.BoxBlur(screenRect, (int)MathF.Round(Math.Clamp(radius, 0f, 32f)));
        Canvas.FillRect(screenRect.XMin, screenRect.YMin, screenRect.XMax, screenRect.YMax, tint);
    }

    private TextureSampler? Sampler(Texture2D? texture, RectF source) =>
        texture is null ? null : _sampler.Set(texture.PixelArray, texture.Width, texture.Height, source.X, source.Y, source.Width, source.Height, texture.Bilinear);

    private bool InFan(float s, float t)
    {
        var p = new Vector2(s, t);
        var centre = _fan[0];
        // Triangles share point 0: five points give (0,1,2), (0,2,3) and (0,3,4).
        for (var i = 1; i + 1 < _fanCount; i++)
        {
            if (InTriangle(p, centre, _fan[i], _fan[i + 1]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        // Mixed signs mean outside, so either winding works and edge points count as inside.
        return !(negative && positive);
    }
}
