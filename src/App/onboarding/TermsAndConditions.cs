namespace TaviTrack.TermsAndServices;

/// <summary>The terms page address: a setting (the maker's host is configured per build), checked before the browser opens it.</summary>
public static class TermsAndConditions
{
    public const string RequiredPath = "/terms-and-conditions/";

    public const string DefaultUrl = "https://tavitrack.example" + RequiredPath;

    /// <summary>Only an absolute https address ending in the terms path is opened; anything else could open local content.</summary>
    public static bool IsAcceptable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && string.IsNullOrEmpty(uri.UserInfo)
        && uri.AbsolutePath == RequiredPath;
}
