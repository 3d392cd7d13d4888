using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// Text from files, options and other programs as it may be shown: every control character written as an escape
/// (a newline as \n, an escape byte as \x1B), so nothing read from outside can move the terminal's cursor, clear it,
/// retitle it or start a line of its own in the log.
/// </summary>
public static class Printable
{
    /// <summary><paramref name="text"/> itself when it has no control character, else a copy with each one escaped.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        var first = text.AsSpan().IndexOfAnyInRange('\0', '\u001F');
        var high = text.AsSpan().IndexOfAnyInRange('\u007F', '\u009F');
        if (first < 0 && high < 0)
        {
            return text;
        }

        var start = first < 0 ? high : high < 0 ? first : Math.Min(first, high);
        var escaped = new StringBuilder(text.Length + 8).Append(text, 0, start);
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            _ = c switch
            {
                '\n' => escaped.Append("\\n"),
                '\r' => escaped.Append("\\r"),
                '\t' => escaped.Append("\\t"),
                _ when char.IsControl(c) => escaped.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture)),
                _ => escaped.Append(c),
            };
        }

        return escaped.ToString();
    }
}
