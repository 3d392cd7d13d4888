/*
 * Turns label text into styled runs in one left-to-right pass. Plain characters collect in a
 * buffer, and each accepted tag first flushes that buffer as a run in the style held so far, then
 * changes the style or adds a line break. The style lives in one State object created per parse,
 * so nothing carries over between calls and a tag left open lasts to the end of the text. A
 * refused tag changes nothing, and its characters are kept as ordinary text.
 */
using System.Globalization;
using System.Text;

namespace Engine.Ui;

/// <summary>
/// Splits label text into runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; with their
/// closing tags, and &lt;br&gt;; a newline breaks the line. Anything that is not a well-formed tag stays as text.
/// </summary>
public static class RichTextParser
{
    public static List<TextRun> Parse(string? text, bool rich = true)
    {
        var runs = new List<TextRun>();
        Parse(text, rich, runs);
        return runs;
    }

    /// <summary>
    /// Clears and refills the caller's list, so one list can serve many calls; null or empty text
    /// leaves it empty.
    /// </summary>
    public static void Parse(string? text, bool rich, List<TextRun> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var state = new State();
        var buffer = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Flush(buffer, state, into);
                into.Add(new TextRun(string.Empty, state.Bold > 0, state.Italic > 0, state.Color, state.Size, LineBreak: true));
                i++;
                continue;
            }

            // Skipping it makes "\r\n" a single line break; a lone carriage return simply
            // vanishes.
            if (ch == '\r')
            {
                i++;
                continue;
            }

            if (rich && ch == '<')
            {
                // When the tag is refused, only this '<' becomes text and scanning resumes one
                // character later. With "a < c" followed by a real b tag, the first try reads up
                // to that tag's '>' and fails, yet the tag's own '<' is reached later and still
                // works.
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(text.AsSpan(i + 1, close - i - 1), state, buffer, into))
                {
                    i = close + 1;
                    continue;
                }
            }

            buffer.Append(ch);
            i++;
        }

        // Text after the last tag or newline is still in the buffer and would be lost without
        // this.
        Flush(buffer, state, into);
    }

    /// <summary>The text without tags, line breaks as '\n'.</summary>
    public static string PlainText(string? text, bool rich = true)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text, rich))
        {
            sb.Append(run.LineBreak ? "\n" : run.Text);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Returns true only when the tag took effect. Refusals are decided before Flush runs, so false
    /// leaves the buffer, state and list as they were.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, State state, StringBuilder buffer, List<TextRun> into)
    {
        var lower = tag.Trim();
        if (lower.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            Flush(buffer, state, into);
            state.Bold++;
            return true;
        }

        if (lower.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // A stray closing tag stays visible as text, and the count cannot drop below zero.
            if (state.Bold == 0)
            {
                return false;
            }

            Flush(buffer, state, into);
            state.Bold--;
            return true;
        }

        // Bold and italic are counted apart, so they may overlap: b open, i open, b close leaves
        // the text italic only.
        if (lower.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            Flush(buffer, state, into);
            state.Italic++;
            return true;
        }

        if (lower.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (state.Italic == 0)
            {
                return false;
            }

            Flush(buffer, state, into);
            state.Italic--;
            return true;
        }

        if (lower.Equals("br", StringComparison.OrdinalIgnoreCase) || lower.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            Flush(buffer, state, into);
            into.Add(new TextRun(string.Empty, state.Bold > 0, state.Italic > 0, state.Color, state.Size, LineBreak: true));
            return true;
        }

        if (lower.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Spaces go first, then quotes, so both red and "red" are accepted.
            var value = lower[6..].Trim().Trim('"');
            if (!ColorF.TryParseHex(value, out var color) && !TryNamedColor(value, out color))
            {
                return false;
            }

            Flush(buffer, state, into);
            state.Colors.Push(color);
            return true;
        }

        if (lower.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (state.Colors.Count == 0)
            {
                return false;
            }

            Flush(buffer, state, into);
            state.Colors.Pop();
            return true;
        }

        if (lower.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // A quoted "20px" loses its quotes, then its unit, and parses as 20; zero and negative
            // sizes are refused.
            var value = lower[5..].Trim().Trim('"');
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            {
                value = value[..^2];
            }

            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0)
            {
                return false;
            }

            Flush(buffer, state, into);
            state.Sizes.Push(size);
            return true;
        }

        if (lower.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (state.Sizes.Count == 0)
            {
                return false;
            }

            Flush(buffer, state, into);
            state.Sizes.Pop();
            return true;
        }

        return false;
    }

    /// <summary>
    /// Clear doubles as the "not found" mark, so a name mapped to a colour equal to Clear would be
    /// refused.
    /// </summary>
    private static bool TryNamedColor(ReadOnlySpan<char> name, out ColorF color)
    {
        color = name.ToString().ToLowerInvariant() switch
        {
            "white" => ColorF.White,
            "black" => ColorF.Black,
            "red" => ColorF.Red,
            "green" => ColorF.Green,
            "blue" => ColorF.Blue,
            "yellow" => ColorF.Yellow,
            "cyan" => ColorF.Cyan,
            "magenta" => ColorF.Magenta,
            "grey" or "gray" => ColorF.Gray,
            _ => ColorF.Clear,
        };
        return color != ColorF.Clear;
    }

    /// <summary>
    /// Stamps the buffered text with the current style, so it must run before that style changes.
    /// An empty buffer adds nothing, which keeps adjacent tags from leaving empty runs.
    /// </summary>
    private static void Flush(StringBuilder buffer, State state, List<TextRun> into)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        into.Add(new TextRun(buffer.ToString(), state.Bold > 0, state.Italic > 0, state.Color, state.Size));
        buffer.Clear();
    }

    private sealed class State
    {
        public int Bold;
        public int Italic;
        /// <summary>
        /// Stacks let a closing tag bring back the enclosing colour or size; once empty, the run
        /// carries null.
        /// </summary>
        public readonly Stack<ColorF> Colors = new();
        public readonly Stack<float> Sizes = new();

        public ColorF? Color => Colors.Count > 0 ? Colors.Peek() : null;

        public float? Size => Sizes.Count > 0 ? Sizes.Peek() : null;
    }
}
