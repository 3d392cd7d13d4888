using System.Reflection;
using System.Text;

namespace TaviTrack.TermsAndServices;

/// <summary>
/// The terms: their text, which ships inside the app and is shown in the window, and the address of a terms page,
/// a setting of the build (the maker's host, <c>-p:TermsAndConditionsUrl=https://…/terms-and-conditions/</c>);
/// none by default, since the demo has no host of its own. The address is checked before the browser opens it.
/// </summary>
public static class TermsAndConditions
{
    public const string RequiredPath = "/terms-and-conditions/";

    public const string UrlSetting = "TermsAndConditionsUrl";

    private const string ResourceName = "terms.txt";

    private static readonly Lazy<string> s_text = new(Load);

    /// <summary>The terms as they ship with this version.</summary>
    public static string Text => s_text.Value;

    /// <summary>The terms page set for this build, or null when none (or an unacceptable one) is set.</summary>
    public static string? ConfiguredUrl { get; } = FromBuild(typeof(TermsAndConditions).Assembly);

    /// <summary>Only an absolute https address ending in the terms path is opened; anything else could open local content.</summary>
    public static bool IsAcceptable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && string.IsNullOrEmpty(uri.UserInfo)
        && uri.AbsolutePath == RequiredPath;

    internal static string? FromBuild(Assembly assembly)
    {
        var value = assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == UrlSetting)?.Value;
        return IsAcceptable(value) ? value : null;
    }

    /// <summary>
    /// The text broken into lines of at most <paramref name="width"/> characters, at spaces where it can be; each
    /// paragraph's lines, and the empty lines between paragraphs, as they stand.
    /// </summary>
    public static string[] Lines(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var paragraph in text.Replace("\r", string.Empty, StringComparison.Ordinal).TrimEnd('\n').Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                // A word longer than a line is cut, so no line ever runs past the box.
                var rest = word.AsSpan();
                while (line.Length == 0 && rest.Length > width)
                {
                    lines.Add(rest[..width].ToString());
                    rest = rest[width..];
                }

                if (line.Length > 0)
                {
                    line.Append(' ');
                }

                line.Append(rest);
            }

            lines.Add(line.ToString());
        }

        return [.. lines];
    }

    private static string Load()
    {
        using var stream = typeof(TermsAndConditions).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The terms are missing from the app (" + ResourceName + ").");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
