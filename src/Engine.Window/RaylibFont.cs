using System.Numerics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// A sans-serif face (regular and bold) loaded once at a large base size with bilinear filtering, so labels stay crisp
/// when scaled down: DejaVu Sans where it is installed, else the Arial that Windows and macOS ship; the window
/// library's own font stands in when none of the files is there.
/// </summary>
internal sealed class RaylibFont : IFontMetrics, IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/";
    private const int LoadSize = 64;
    private const int TableSize = 0x250;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _owned;
    private readonly float[] _regularAdvance = new float[TableSize];
    private readonly float[] _boldAdvance = new float[TableSize];

    public RaylibFont(ILog log)
    {
        var faces = Faces(Environment.GetFolderPath(Environment.SpecialFolder.Fonts, Environment.SpecialFolderOption.DoNotVerify));
        if (Find(faces, File.Exists) is { } face)
        {
            int[] codepoints = Codepoints();
            _regular = Smooth(Raylib.LoadFontEx(face.Regular, LoadSize, codepoints, codepoints.Length));
            _bold = face.Bold == face.Regular ? _regular : Smooth(Raylib.LoadFontEx(face.Bold, LoadSize, codepoints, codepoints.Length));
            _owned = true;
        }
        else
        {
            // Windows and macOS always have their Arial: only a Linux without DejaVu comes here.
            log.Warning("Font {0} not found; using the built-in font. Install fonts-dejavu-core for better text.", faces[0].Regular);
            _regular = _bold = Raylib.GetFontDefault();
        }

        BaseSize = _regular.BaseSize;
        // The window library sizes fonts by pixels per line (ascent plus descent), so a line is exactly one size tall.
        LineHeight = BaseSize;
        Fill(_regular, _regularAdvance);
        Fill(_bold, _boldAdvance);
    }

    public float BaseSize { get; }

    public float LineHeight { get; }

    public float Advance(char c, bool bold)
    {
        var table = bold ? _boldAdvance : _regularAdvance;
        return c < TableSize ? table[c] : AdvanceOf(bold ? _bold : _regular, c);
    }

    /// <summary>Draws one character with its line top at <paramref name="topLeft"/> (window coordinates, y down).</summary>
    public void Draw(char c, Vector2 topLeft, float size, bool bold, Color color)
    {
        if (c != ' ')
        {
            Raylib.DrawTextCodepoint(bold ? _bold : _regular, c, topLeft, size, color);
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_regular);
            if (_bold.Texture.Id != _regular.Texture.Id)
            {
                Raylib.UnloadFont(_bold);
            }
        }
    }

    /// <summary>
    /// The faces looked for, in order: DejaVu Sans (Linux), Arial in the system's fonts folder (Windows), macOS's Arial.
    /// Each system has one of them, so none is asked for by name.
    /// </summary>
    /// <param name="fontsFolder">the system's fonts folder; empty where it has none</param>
    internal static IReadOnlyList<(string Regular, string Bold)> Faces(string fontsFolder)
    {
        var faces = new List<(string Regular, string Bold)> { (DejaVu + "DejaVuSans.ttf", DejaVu + "DejaVuSans-Bold.ttf") };
        if (fontsFolder.Length > 0)
        {
            faces.Add((Path.Combine(fontsFolder, "arial.ttf"), Path.Combine(fontsFolder, "arialbd.ttf")));
        }

        faces.Add(("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"));
        return faces;
    }

    /// <summary>The first face whose regular file is there; its bold file, or the regular one again when the bold is missing.</summary>
    internal static (string Regular, string Bold)? Find(IEnumerable<(string Regular, string Bold)> faces, Func<string, bool> exists)
    {
        foreach (var (regular, bold) in faces)
        {
            if (exists(regular))
            {
                return (regular, exists(bold) ? bold : regular);
            }
        }

        return null;
    }

    /// <summary>Mipmaps with trilinear filtering keep thin strokes when a large glyph is drawn small.</summary>
    private static unsafe Font Smooth(Font font)
    {
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 0x180; c++)
        {
            list.Add(c);
        }

        // Symbols the interface uses in labels: multiplication sign, arrows, ellipsis, degree, bullets, check marks.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717]);
        return list.ToArray();
    }

    private static void Fill(Font font, float[] table)
    {
        for (var c = 0; c < table.Length; c++)
        {
            table[c] = AdvanceOf(font, c);
        }
    }

    private static unsafe float AdvanceOf(Font font, int c)
    {
        var index = Raylib.GetGlyphIndex(font, c);
        var advance = font.Glyphs[index].AdvanceX;
        return advance > 0 ? advance : font.Recs[index].Width;
    }
}
