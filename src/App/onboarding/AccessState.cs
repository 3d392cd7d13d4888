namespace TaviTrack.TermsAndServices;

/// <summary>The integer stored under "Policy"; only <see cref="Granted"/> counts as approval.</summary>
public enum AccessState
{
    ShouldAsk = 0,
    Granted = 1,
    Denied = 2,
}
