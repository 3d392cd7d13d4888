namespace Engine.Software;

/// <summary>Bilinear lookups into a region of a texture's pixels (stored top row first; regions measured from the bottom).</summary>
public sealed class TextureSampler
{
    private Rgba32[] _pixels = [];
    private int _width;
    private int _height;
    private float _x;
    private float _y;
    private float _w;
    private float _h;
    private bool _bilinear = true;

    /// <summary>Points the sampler at <paramref name="pixels"/> and the region (x, y, w, h) in pixels, y up.</summary>
    public TextureSampler Set(Rgba32[] pixels, int width, int height, float x, float y, float w, float h, bool bilinear = true)
    {
        (_pixels, _width, _height, _x, _y, _w, _h, _bilinear) = (pixels, width, height, x, y, w, h, bilinear);
        return this;
    }

    /// <summary>Colour at (s, t) in 0..1 across the region, t up.</summary>
    public ColorF Sample(float s, float t)
    {
        if (_width <= 0 || _height <= 0)
        {
            return ColorF.White;
        }

        if (!_bilinear)
        {
            var px = Math.Clamp((int)(_x + (s * _w)), 0, _width - 1);
            var py = Math.Clamp((int)(_y + (t * _h)), 0, _height - 1);
            return _pixels[((_height - 1 - py) * _width) + px].ToColorF();
        }

        var fx = Math.Clamp(_x + (s * _w) - 0.5f, 0f, _width - 1);
        var fy = Math.Clamp(_y + (t * _h) - 0.5f, 0f, _height - 1);
        var x0 = (int)fx;
        var y0 = (int)fy;
        var x1 = Math.Min(x0 + 1, _width - 1);
        var y1 = Math.Min(y0 + 1, _height - 1);
        var ax = fx - x0;
        var ay = fy - y0;
        var row0 = (_height - 1 - y0) * _width;
        var row1 = (_height - 1 - y1) * _width;
        var bottom = Lerp(_pixels[row0 + x0], _pixels[row0 + x1], ax);
        var top = Lerp(_pixels[row1 + x0], _pixels[row1 + x1], ax);
        return ColorF.Lerp(bottom, top, ay);
    }

    private static ColorF Lerp(Rgba32 a, Rgba32 b, float t) => ColorF.Lerp(a.ToColorF(), b.ToColorF(), t);
}
