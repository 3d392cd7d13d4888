/*
 * Draws filled shapes, glyphs and blurs into an in-memory pixel array on the CPU. The fill methods
 * clip a bounding box to the canvas, test or weigh each pixel centre, and pass the hits to Blend,
 * which mixes the colour over what is there and flips y into the stored row order. BoxBlur instead
 * rewrites pixels in place through BlurLine. Later calls paint over earlier ones, so drawing order
 * decides what is visible, and a blur affects just what was drawn before it.
 */
using System.Numerics;

namespace Engine.Software;

/// <summary>
/// An Rgba32 image with the few primitives the screenshot renderer needs. Coordinates are screen pixels with y up
/// from the bottom left, as everywhere in the engine; <see cref="Pixels"/> is stored top row first, as PNG wants.
/// </summary>
public sealed class SoftwareCanvas
{
    public SoftwareCanvas(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Rgba32[] Pixels { get; private set; } = [];

    /// <summary>
    /// Sizes below 1 become 1, so the array is never empty. It is replaced only when the pixel
    /// count changes: going from 4x2 to 2x4 keeps the same array with its old contents, so Clear is
    /// needed before drawing a new image. After a replacement, a reference taken from Pixels
    /// earlier no longer shows the canvas.
    /// </summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (Pixels.Length != Width * Height)
        {
            Pixels = new Rgba32[Width * Height];
        }
    }

    /// <summary>
    /// The colour's alpha is overridden with 1, in keeping with Blend and BlurLine, which also
    /// write opaque pixels.
    /// </summary>
    public void Clear(ColorF color) => Array.Fill(Pixels, Opaque(color));

    /// <summary>Colour at screen pixel (x, y), y up.</summary>
    public Rgba32 At(int x, int y) => Pixels[((Height - 1 - y) * Width) + x];

    /// <summary>
    /// The corners may come in either order: a reversed side makes u or v negative and flips the
    /// determinant with it, so s and t still run from 0 to 1 inside.
    /// </summary>
    public void FillRect(float x0, float y0, float x1, float y1, ColorF color) =>
        FillQuad(new Vector2(x0, y0), new Vector2(x1 - x0, 0), new Vector2(0, y1 - y0), color, null);

    /// <summary>
    /// Fills the parallelogram origin + s·u + t·v (s, t in 0..1), tinted, optionally textured; <paramref name="keep"/>
    /// decides per (s, t) whether a pixel is drawn (used for image fills).
    /// </summary>
    public void FillQuad(Vector2 origin, Vector2 u, Vector2 v, ColorF tint, TextureSampler? texture, Func<float, float, bool>? keep = null)
    {
        // The signed area of the parallelogram. Near zero, u and v are parallel or empty, and the
        // divisions below would blow up.
        var det = (u.X * v.Y) - (u.Y * v.X);
        if (MathF.Abs(det) < 1e-6f || tint.A <= 0f)
        {
            return;
        }

        var corners = (Min: Vector2.Min(Vector2.Min(origin, origin + u), Vector2.Min(origin + v, origin + u + v)),
            Max: Vector2.Max(Vector2.Max(origin, origin + u), Vector2.Max(origin + v, origin + u + v)));
        var xStart = Math.Max(0, (int)MathF.Floor(corners.Min.X));
        var xEnd = Math.Min(Width - 1, (int)MathF.Ceiling(corners.Max.X));
        var yStart = Math.Max(0, (int)MathF.Floor(corners.Min.Y));
        var yEnd = Math.Min(Height - 1, (int)MathF.Ceiling(corners.Max.Y));
        for (var y = yStart; y <= yEnd; y++)
        {
            for (var x = xStart; x <= xEnd; x++)
            {
                // Solves d = s·u + t·v for the pixel's centre by Cramer's rule. With origin (0,
                // 0), u = (4, 0) and v = (0, 2), det is 8; pixel (1, 0) has d = (1.5, 0.5), giving
                // s = 0.375 and t = 0.25.
                var d = new Vector2(x + 0.5f, y + 0.5f) - origin;
                var s = ((d.X * v.Y) - (d.Y * v.X)) / det;
                var t = ((u.X * d.Y) - (u.Y * d.X)) / det;
                if (s < 0f || s > 1f || t < 0f || t > 1f || (keep is not null && !keep(s, t)))
                {
                    continue;
                }

                var c = texture is null ? tint : texture.Sample(s, t) * tint;
                Blend(x, y, c, 1f);
            }
        }
    }

    /// <summary>Blurs what is already drawn inside <paramref name="rect"/> (y up) with a box of the given radius, rows then columns.</summary>
    public void BoxBlur(Ui.RectF rect, int radius)
    {
        // Turns the y-up rectangle into stored rows, which count down from the top, with the end
        // exclusive. At Height 100, YMin 10 and YMax 30 give rows 70 to 89. Fractional edges round
        // outwards and the clamps keep the indices inside the array.
        var x0 = Math.Clamp((int)rect.XMin, 0, Width);
        var x1 = Math.Clamp((int)MathF.Ceiling(rect.XMax), 0, Width);
        var top = Math.Clamp(Height - (int)MathF.Ceiling(rect.YMax), 0, Height);
        var bottom = Math.Clamp(Height - (int)rect.YMin, 0, Height);
        if (radius < 1 || x1 - x0 < 2 || bottom - top < 2)
        {
            return;
        }

        // One scratch buffer, long enough for a row or a column, serves both passes.
        var line = new Rgba32[Math.Max(x1 - x0, bottom - top)];
        for (var y = top; y < bottom; y++)
        {
            BlurLine(Pixels, (y * Width) + x0, 1, x1 - x0, radius, line);
        }

        for (var x = x0; x < x1; x++)
        {
            BlurLine(Pixels, (top * Width) + x, Width, bottom - top, radius, line);
        }
    }

    /// <summary>
    /// Averages each pixel with its neighbours up to radius away along one line; stride 1 follows a
    /// row, stride Width a column. Sums read from the copy, since pixels already written would
    /// smear into later ones. The window shrinks at the ends and n counts what is left: with radius
    /// 1, values 0, 90, 90 become 45, 60, 90.
    /// </summary>
    private static void BlurLine(Rgba32[] pixels, int start, int stride, int count, int radius, Rgba32[] copy)
    {
        for (var i = 0; i < count; i++)
        {
            copy[i] = pixels[start + (i * stride)];
        }

        for (var i = 0; i < count; i++)
        {
            int r = 0, g = 0, b = 0, n = 0;
            for (var k = Math.Max(0, i - radius); k <= Math.Min(count - 1, i + radius); k++)
            {
                r += copy[k].R;
                g += copy[k].G;
                b += copy[k].B;
                n++;
            }

            pixels[start + (i * stride)] = new Rgba32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
        }
    }

    /// <summary>A solid triangle (either winding).</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        // Twice the signed area, negative for clockwise corners. Dividing the weights by it
        // cancels the sign, which is why both windings work.
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        for (var y = Math.Max(0, (int)MathF.Floor(min.Y)); y <= Math.Min(Height - 1, (int)MathF.Ceiling(max.Y)); y++)
        {
            for (var x = Math.Max(0, (int)MathF.Floor(min.X)); x <= Math.Min(Width - 1, (int)MathF.Ceiling(max.X)); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight is the centre's share of the area against one edge, and the three
                // add up to 1; a negative one means the centre lies beyond that edge. For (0, 0),
                // (4, 0), (0, 4) and pixel (0, 0) they are 0.125, 0.75 and 0.125.
                var w0 = Cross(b - a, p - a) / area;
                var w1 = Cross(c - b, p - b) / area;
                var w2 = Cross(a - c, p - c) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f)
                {
                    Blend(x, y, color, 1f);
                }
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    /// <summary>A flat-shaded disc: brighter towards the upper left so a sphere reads as round.</summary>
    public void FillSphere(Vector2 center, float radius, ColorF color)
    {
        if (radius <= 0.25f || color.A <= 0f)
        {
            return;
        }

        // One extra pixel on each side leaves room for the softened rim.
        var xStart = Math.Max(0, (int)(center.X - radius - 1));
        var xEnd = Math.Min(Width - 1, (int)(center.X + radius + 1));
        var yStart = Math.Max(0, (int)(center.Y - radius - 1));
        var yEnd = Math.Min(Height - 1, (int)(center.Y + radius + 1));
        for (var y = yStart; y <= yEnd; y++)
        {
            for (var x = xStart; x <= xEnd; x++)
            {
                // Offset in units of the radius, so a length of 1 is the rim whatever the size.
                var d = (new Vector2(x + 0.5f, y + 0.5f) - center) / radius;
                var r = d.Length();
                if (r > 1f + (1f / radius))
                {
                    continue;
                }

                // The edge fades over one pixel: full coverage from half a pixel inside the rim,
                // 0.5 on it and zero from half a pixel outside.
                var coverage = Math.Clamp((1f - r) * radius + 0.5f, 0f, 1f);
                // With y up, -d.X + d.Y grows towards the upper left. The factor is held between
                // 0.5 and 1; at the centre it is 0.75 + 0.25 · 0.3 = 0.825.
                var light = 0.75f + (0.25f * Math.Clamp((-d.X + d.Y) * 0.7f + 0.3f, -1f, 1f));
                Blend(x, y, new ColorF(color.R * light, color.G * light, color.B * light, color.A), coverage);
            }
        }
    }

    /// <summary>Draws one glyph with its line top at <paramref name="top"/> (y up) and its pen at <paramref name="x"/>.</summary>
    internal void DrawGlyph(BitmapFont font, char c, float x, float top, float size, ColorF color)
    {
        var scale = size / BitmapFont.BaseSize;
        var w = font.GlyphWidth(c) * scale;
        var h = font.Height * scale;
        var xStart = Math.Max(0, (int)MathF.Floor(x));
        var xEnd = Math.Min(Width - 1, (int)MathF.Ceiling(x + w));
        var yStart = Math.Max(0, (int)MathF.Floor(top - h));
        var yEnd = Math.Min(Height - 1, (int)MathF.Ceiling(top));
        for (var y = yStart; y <= yEnd; y++)
        {
            // Maps the pixel centre back into the glyph map, whose rows run down from the line's
            // top. The final 0.5 is there because map samples also sit at pixel centres: at scale
            // 1 with top 10, pixel row 9 gives exactly map row 0.
            var gy = ((top - (y + 0.5f)) / scale) - 0.5f;
            for (var px = xStart; px <= xEnd; px++)
            {
                var gx = ((px + 0.5f - x) / scale) - 0.5f;
                var coverage = Bilinear(font, c, gx, gy);
                if (coverage > 0f)
                {
                    Blend(px, y, color, coverage);
                }
            }
        }
    }

    private static float Bilinear(BitmapFont font, char c, float x, float y)
    {
        // Floor, not a cast, since coordinates just left of or above the glyph are negative and a
        // cast would round them to 0. Coverage returns 0 outside the map, so the outer edges fade
        // out smoothly.
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = (font.Coverage(c, x0, y0) * (1 - fx)) + (font.Coverage(c, x0 + 1, y0) * fx);
        var bottom = (font.Coverage(c, x0, y0 + 1) * (1 - fx)) + (font.Coverage(c, x0 + 1, y0 + 1) * fx);
        return ((top * (1 - fy)) + (bottom * fy)) / 255f;
    }

    /// <summary>
    /// Does no bounds check of its own; callers clip x and y to the canvas first. Colour alpha
    /// times coverage sets the mix, and the stored pixel stays opaque.
    /// </summary>
    private void Blend(int x, int y, ColorF c, float coverage)
    {
        ref var dst = ref Pixels[((Height - 1 - y) * Width) + x];
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        dst.R = Mix(dst.R, c.R, a);
        dst.G = Mix(dst.G, c.G, a);
        dst.B = Mix(dst.B, c.B, a);
        dst.A = 255;
    }

    /// <summary>
    /// Interpolates in byte units and rounds to nearest. For dst 100, src 1 and a 0.25 this is 75 +
    /// 63.75 = 138.75, stored as 139. A src above 1 is cut to 1 before mixing.
    /// </summary>
    private static byte Mix(byte dst, float src, float a) =>
        (byte)Math.Clamp(MathF.Round((dst * (1f - a)) + (Math.Clamp(src, 0f, 1f) * 255f * a)), 0f, 255f);

    private static Rgba32 Opaque(ColorF c) => c.WithAlpha(1f).ToRgba32();
}
