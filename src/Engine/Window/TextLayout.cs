/*
 * Breaks styled runs into positioned pieces that refer back to the source string by index, so no
 * substrings are made. Layout walks the runs with a pen position, Add records a piece, and EndLine
 * closes a line and moves down by its height. Align then makes a second pass over the finished
 * lines, because the vertical offset needs the total height and the horizontal one each line's
 * final width. The results stay in the instance until the next Layout call.
 */
namespace Engine.Window;

/// <summary>Pen advances of one font at its base size; both back ends measure text through this.</summary>
public interface IFontMetrics
{
    /// <summary>
    /// Divides run sizes to get the scale, so it must not be zero: a run of size 28 on a base of 14
    /// doubles every advance.
    /// </summary>
    float BaseSize { get; }

    /// <summary>Line height at <see cref="BaseSize"/>.</summary>
    float LineHeight { get; }

    float Advance(char c, bool bold);
}

/// <summary>A styled stretch of a source string.</summary>
public readonly record struct TextRun(int Start, int Length, float Size, bool Bold, ColorF Color);

/// <summary>A run piece placed on a line: x from the box's left, top from the box's top, growing down.</summary>
public readonly record struct PlacedText(int Start, int Length, float X, float Top, float Size, bool Bold, ColorF Color);

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Lays styled runs out in a box: explicit line breaks, optional word wrap, then alignment. Buffers are kept between
/// calls so laying out a label every frame allocates nothing once sized.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedText> _placed = [];
    private readonly List<(int First, int Count, float Width, float Height)> _lines = [];

    /// <summary>
    /// A live view of the reused buffer: the next Layout call clears and refills it, so read it
    /// before laying out other text.
    /// </summary>
    public IReadOnlyList<PlacedText> Placed => _placed;

    public float Width { get; private set; }

    public float Height { get; private set; }

    public int LineCount => _lines.Count;

    public void Layout(string text, IReadOnlyList<TextRun> runs, IFontMetrics font, float boxWidth, float boxHeight,
        HorizontalAlign horizontal, VerticalAlign vertical, bool wrap)
    {
        _placed.Clear();
        _lines.Clear();
        var lineStart = 0;
        var x = 0f;
        var lineHeight = 0f;
        var top = 0f;
        foreach (var run in runs)
        {
            var scale = run.Size / font.BaseSize;
            var end = Math.Min(text.Length, run.Start + run.Length);
            // A piece is the part of this run on the current line; it starts where the previous
            // run left the pen, so runs can share a line.
            var pieceStart = run.Start;
            var pieceX = x;
            // The tallest run on a line sets its height.
            lineHeight = Math.Max(lineHeight, font.LineHeight * scale);
            for (var i = run.Start; i < end; i++)
            {
                var c = text[i];
                if (c == '\n')
                {
                    // A newline directly after another adds no piece here, but still closes an
                    // empty line with the run's height.
                    Add(pieceStart, i - pieceStart, pieceX, top, run);
                    EndLine(ref lineStart, ref x, ref top, ref lineHeight, font.LineHeight * scale);
                    pieceStart = i + 1;
                    pieceX = 0f;
                    continue;
                }

                var advance = font.Advance(c, run.Bold) * scale;
                // Spaces may hang past the edge, and x > 0 keeps at least one character on a line,
                // so a character wider than the box cannot cause endless breaks.
                if (wrap && x + advance > boxWidth && x > 0f && c != ' ')
                {
                    // Move the word in progress to the next line when it started on this one; else break inside it.
                    var breakAt = LastSpace(text, pieceStart, i);
                    if (breakAt >= 0)
                    {
                        Add(pieceStart, breakAt - pieceStart, pieceX, top, run);
                        // The pen is already past the break, so the closed line's width is
                        // measured again up to the space. With unit advances and a box of 5, "ab
                        // cde" overflows at "e": "ab" closes with width 2, and "cd" starts the
                        // next line with the pen at 2.
                        x = pieceX + Measure(font, text, pieceStart, breakAt, run.Bold, scale);
                        EndLine(ref lineStart, ref x, ref top, ref lineHeight, font.LineHeight * scale);
                        // The space at the break belongs to neither line.
                        pieceStart = breakAt + 1;
                        pieceX = 0f;
                        x = Measure(font, text, pieceStart, i, run.Bold, scale);
                    }
                    else
                    {
                        // Only the current piece is searched for a space, so without one the line
                        // ends just before this character.
                        Add(pieceStart, i - pieceStart, pieceX, top, run);
                        EndLine(ref lineStart, ref x, ref top, ref lineHeight, font.LineHeight * scale);
                        pieceStart = i;
                        pieceX = 0f;
                    }
                }

                x += advance;
            }

            Add(pieceStart, end - pieceStart, pieceX, top, run);
        }

        // Closes the last line if it holds pieces. Text without any line still gets one, while a
        // trailing newline adds no extra empty line.
        if (_placed.Count > lineStart || _lines.Count == 0)
        {
            EndLine(ref lineStart, ref x, ref top, ref lineHeight, lineHeight);
        }

        Height = top;
        Align(font, text, boxWidth, boxHeight, horizontal, vertical);
    }

    /// <summary>
    /// Empty or negative lengths are dropped here, so callers need not check for them.
    /// </summary>
    private void Add(int start, int length, float x, float top, in TextRun run)
    {
        if (length > 0)
        {
            _placed.Add(new PlacedText(start, length, x, top, run.Size, run.Bold, run.Color));
        }
    }

    /// <summary>
    /// The next line starts with the height passed in, because the run in progress continues there
    /// without passing the line that raises the height.
    /// </summary>
    private void EndLine(ref int lineStart, ref float x, ref float top, ref float lineHeight, float nextHeight)
    {
        _lines.Add((lineStart, _placed.Count - lineStart, x, lineHeight));
        // The first line overwrites the width left from an earlier call.
        Width = _lines.Count == 1 ? x : Math.Max(Width, x);
        lineStart = _placed.Count;
        top += lineHeight;
        x = 0f;
        lineHeight = nextHeight;
    }

    private static float Measure(IFontMetrics font, string text, int from, int to, bool bold, float scale)
    {
        var width = 0f;
        for (var k = from; k < to; k++)
        {
            width += font.Advance(text[k], bold) * scale;
        }

        return width;
    }

    private static int LastSpace(string text, int from, int to)
    {
        for (var k = to - 1; k >= from; k--)
        {
            if (text[k] == ' ')
            {
                return k;
            }
        }

        return -1;
    }

    private void Align(IFontMetrics font, string text, float boxWidth, float boxHeight, HorizontalAlign horizontal, VerticalAlign vertical)
    {
        // Text taller than the box gets a negative offset when centred or bottom aligned, so it
        // sticks out above the top.
        var dy = vertical switch
        {
            VerticalAlign.Middle => (boxHeight - Height) / 2f,
            VerticalAlign.Bottom => boxHeight - Height,
            _ => 0f,
        };
        // Recomputed from the trimmed widths, replacing the running value from EndLine.
        Width = 0f;
        foreach (var line in _lines)
        {
            // Trailing spaces do not count towards a line's width, so wrapped lines align on their last word.
            var width = line.Width;
            if (line.Count > 0)
            {
                var last = _placed[line.First + line.Count - 1];
                // Trimming stops at the start of the line's last piece; spaces ending an earlier
                // piece still count.
                for (var k = last.Start + last.Length - 1; k >= last.Start && text[k] == ' '; k--)
                {
                    width -= font.Advance(' ', last.Bold) * last.Size / font.BaseSize;
                }
            }

            Width = Math.Max(Width, width);
            var dx = horizontal switch
            {
                HorizontalAlign.Center => (boxWidth - width) / 2f,
                HorizontalAlign.Right => boxWidth - width,
                _ => 0f,
            };
            for (var i = line.First; i < line.First + line.Count; i++)
            {
                var p = _placed[i];
                // PlacedText is a value type, so the shifted copy has to be written back.
                _placed[i] = p with { X = p.X + dx, Top = p.Top + dy };
            }
        }
    }
}
