using System.IO.Compression;

namespace Engine.Software;

/// <summary>The embedded glyph coverage maps; scaled with bilinear filtering to any size.</summary>
internal sealed class BitmapFont
{
    public const int First = 32;
    public const int Last = 126;
    public const float PointSize = 32f;

    /// <summary>Pixels per line at which the glyphs were made: DejaVu's ascent plus descent at 32 points, as the window's font counts size.</summary>
    public const float BaseSize = PointSize * 1.164f;

    private static readonly Lazy<(BitmapFont Regular, BitmapFont Bold)> Fonts = new(Load);

    private readonly int[] _widths = new int[Last - First + 1];
    private readonly float[] _advances = new float[Last - First + 1];
    private readonly int[] _offsets = new int[Last - First + 1];
    private readonly byte[] _coverage;

    private BitmapFont(byte[] data, ref int pos)
    {
        Height = data[pos++];
        var start = pos;
        for (var i = 0; i < _widths.Length; i++)
        {
            _widths[i] = data[pos++];
            _advances[i] = data[pos++] / 4f;
            _offsets[i] = pos - start;
            pos += _widths[i] * Height;
        }

        _coverage = data[start..pos];
    }

    public static BitmapFont Regular => Fonts.Value.Regular;

    public static BitmapFont Bold => Fonts.Value.Bold;

    /// <summary>Height of every glyph map, slightly more than <see cref="BaseSize"/>.</summary>
    public int Height { get; }

    /// <summary>Pen advance at <see cref="BaseSize"/>; characters outside the set draw as '?'.</summary>
    public float Advance(char c) => _advances[Index(c)];

    public int GlyphWidth(char c) => _widths[Index(c)];

    /// <summary>Coverage 0..255 of glyph <paramref name="c"/> at base-size pixel (x, y), y down from the line's top.</summary>
    public byte Coverage(char c, int x, int y)
    {
        var i = Index(c);
        return (uint)x < (uint)_widths[i] && (uint)y < (uint)Height ? _coverage[_offsets[i] + (y * _widths[i]) + x] : (byte)0;
    }

    private static int Index(char c) => c is >= (char)First and <= (char)Last ? c - First : '?' - First;

    private static (BitmapFont, BitmapFont) Load()
    {
        var packed = Convert.FromBase64String(string.Concat(BitmapFontData.Compressed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        using var input = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        var data = output.ToArray();
        var pos = 0;
        var regular = new BitmapFont(data, ref pos);
        var bold = new BitmapFont(data, ref pos);
        return (regular, bold);
    }
}
