namespace Tavitrack.Library;

/// <summary>
/// One entry point beyond the six: several hands in one call. It sits apart from <see cref="ITaviTrackLibrary"/> so
/// that a library with only the six stays one: our in-process library has it, and so does the native binding, which
/// calls the native <c>processFrameHands</c> when the library exports it and otherwise <c>processFrame</c> for one hand.
/// </summary>
public interface ILibraryHands
{
    /// <summary>False when a call reports one hand at most (a native library without processFrameHands).</summary>
    public bool SeveralHands { get; }

    /// <summary>
    /// Reads the Session at <paramref name="session"/> and writes HandInfo records into the <paramref name="capacity"/>
    /// records that lie one after another at <paramref name="handInfos"/>. Returns how many it wrote, from entry 0:
    /// entry 0 is written as ProcessFrame would write its one record, and each hand keeps its entry while it stays in
    /// view, so an entry below the count may hold no hand. Records from the count on are not written; the caller
    /// takes them as no hand. 0 when there is nowhere to write.
    /// </summary>
    /// <remarks>Native signature: <c>int processFrameHands(HandInfo *hand_infos, int capacity, Session *session)</c>.</remarks>
    public int ProcessFrameHands(nint handInfos, int capacity, nint session);
}
