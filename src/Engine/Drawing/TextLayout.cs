using Engine.Ui;

namespace Engine.Drawing;

/// <summary>Pen advances of one font at its base size; both back ends measure text through this.</summary>
public interface IFontMetrics
{
    public float BaseSize { get; }

    /// <summary>Line height at <see cref="BaseSize"/>.</summary>
    public float LineHeight { get; }

    public float Advance(char c, bool bold);
}

/// <summary>A piece of a run placed on a line: x from the box's left, top from the box's top, growing down.</summary>
public readonly record struct PlacedText(int Run, int Start, int Length, float X, float Top, float Size, bool Bold, ColorF Color);

/// <summary>
/// Lays a label's runs out in its box: line breaks, optional word wrap, then alignment. Buffers are kept between
/// calls so laying out a label every frame allocates nothing once sized.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedText> _placed = [];
    private readonly List<Line> _lines = [];

    private IReadOnlyList<TextRun> _runs = [];
    private IFontMetrics _font = null!;
    private float _x;
    private float _top;
    private float _lineHeight;
    private int _lineStart;

    /// <summary>The placed pieces; a list, so walking it every frame allocates no enumerator.</summary>
    public List<PlacedText> Placed => _placed;

    public float Width { get; private set; }

    public float Height { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>The characters of a placed piece.</summary>
    public ReadOnlySpan<char> TextOf(in PlacedText piece) => _runs[piece.Run].Text.AsSpan(piece.Start, piece.Length);

    public void Layout(IReadOnlyList<TextRun> runs, in TextStyle style, IFontMetrics font, float boxWidth, float boxHeight)
    {
        _placed.Clear();
        _lines.Clear();
        _runs = runs;
        _font = font;
        _x = _top = 0f;
        _lineStart = 0;
        _lineHeight = 0f;
        var lineFactor = font.LineHeight / font.BaseSize * Math.Max(0.1f, style.LineSpacing);
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.ResolveSize(style.Size);
            var bold = run.Bold || style.Bold;
            var color = run.ResolveColor(style.Color);
            var runHeight = size * lineFactor;
            if (run.LineBreak)
            {
                EndLine(runHeight);
                continue;
            }

            if (run.Text.Length > 0)
            {
                _lineHeight = Math.Max(_lineHeight, runHeight);
            }

            var text = run.Text;
            var scale = size / font.BaseSize;
            var pieceStart = 0;
            var pieceX = _x;
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                var advance = font.Advance(c, bold) * scale;
                if (style.Wrap && _x + advance > boxWidth && _x > 0f && c != ' ')
                {
                    // Carry the word in progress to the next line when it began on this one; else break inside it.
                    var breakAt = text.LastIndexOf(' ', i - 1, i - pieceStart);
                    if (breakAt >= 0)
                    {
                        Add(r, pieceStart, breakAt - pieceStart, pieceX, size, bold, color);
                        _x = pieceX + Measure(text, pieceStart, breakAt, bold, scale);
                        EndLine(runHeight);
                        _lineHeight = runHeight;
                        pieceStart = breakAt + 1;
                        _x = Measure(text, pieceStart, i, bold, scale);
                    }
                    else
                    {
                        Add(r, pieceStart, i - pieceStart, pieceX, size, bold, color);
                        EndLine(runHeight);
                        _lineHeight = runHeight;
                        pieceStart = i;
                    }

                    pieceX = 0f;
                }

                _x += advance;
            }

            Add(r, pieceStart, text.Length - pieceStart, pieceX, size, bold, color);
        }

        if (_placed.Count > _lineStart || _lines.Count == 0 || runs.Count > 0 && runs[^1].LineBreak)
        {
            EndLine(runs.Count > 0 ? runs[^1].ResolveSize(style.Size) * lineFactor : 0f);
        }

        Height = _top;
        Align(style.Align, boxWidth, boxHeight);
    }

    private void Add(int run, int start, int length, float x, float size, bool bold, ColorF color)
    {
        if (length > 0)
        {
            _placed.Add(new PlacedText(run, start, length, x, _top, size, bold, color));
        }
    }

    /// <summary>Closes the line; an empty one takes <paramref name="emptyHeight"/>, the size of the break that ended it.</summary>
    private void EndLine(float emptyHeight)
    {
        var height = _lineHeight > 0f ? _lineHeight : emptyHeight;
        _lines.Add(new Line(_lineStart, _placed.Count - _lineStart, _x));
        _lineStart = _placed.Count;
        _top += height;
        _x = 0f;
        _lineHeight = 0f;
    }

    private float Measure(string text, int from, int to, bool bold, float scale)
    {
        var width = 0f;
        for (var k = from; k < to; k++)
        {
            width += _font.Advance(text[k], bold) * scale;
        }

        return width;
    }

    private void Align(TextAlign align, float boxWidth, float boxHeight)
    {
        var column = (int)align % 3;
        var row = (int)align / 3;
        var dy = row switch
        {
            1 => (boxHeight - Height) / 2f,
            2 => boxHeight - Height,
            _ => 0f,
        };
        Width = 0f;
        foreach (var line in _lines)
        {
            // Trailing spaces do not count towards a line's width, so wrapped lines align on their last word.
            var width = line.Width;
            if (line.Count > 0)
            {
                var last = _placed[line.First + line.Count - 1];
                var text = TextOf(last);
                for (var k = text.Length - 1; k >= 0 && text[k] == ' '; k--)
                {
                    width -= _font.Advance(' ', last.Bold) * last.Size / _font.BaseSize;
                }
            }

            Width = Math.Max(Width, width);
            var dx = column switch
            {
                1 => (boxWidth - width) / 2f,
                2 => boxWidth - width,
                _ => 0f,
            };
            for (var i = line.First; i < line.First + line.Count; i++)
            {
                var p = _placed[i];
                _placed[i] = p with { X = p.X + dx, Top = p.Top + dy };
            }
        }
    }

    private readonly record struct Line(int First, int Count, float Width);
}

/// <summary>A label's own look, which its runs may override.</summary>
public readonly record struct TextStyle(float Size, bool Bold, ColorF Color, TextAlign Align, bool Wrap, float LineSpacing = 1f);
