/*
 * Stands in for the tracking library in tests, so a test can see what the manager asks of it and
 * decide what it answers. Calls keeps the recorded calls in order as text, with their arguments
 * where a test needs them, and Count searches that list. ProcessFrame then lets a test's handler
 * fill in the hand and session.
 */
using System.Runtime.CompilerServices;

namespace App.Tests.Tracking;

/// <summary>Records every entry-point call in order; <see cref="OnProcessFrame"/> plays the library's part.</summary>
internal sealed unsafe class FakeTaviTrackLibrary : ITaviTrackLibrary, ILibraryShortcuts
{
    public List<string> Calls { get; } = [];

    public nint FrameArray { get; private set; }

    public nint MRFrameArray { get; private set; }

    /// <summary>Runs inside ProcessFrame with the hand and session the manager handed over.</summary>
    public ProcessFrameHandler? OnProcessFrame { get; set; }

    public delegate void ProcessFrameHandler(ref HandInfo hand, ref Session session);

    public string Name => "fake";

    public bool WritesOcclusionBuffer { get; set; } = true;

    /// <summary>The camera image numbers told before each processFrame.</summary>
    public List<long> Sequences { get; } = [];

    public void SetImageSequence(long sequence) => Sequences.Add(sequence);

    /// <summary>
    /// Matches the bare name or the name followed by a space: "setResolution" counts calls of any
    /// size, "setResolution 640,480" only that size.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + " ", StringComparison.Ordinal));

    public void Init(TaviSettings settings) => Calls.Add($"init {settings.platform},{settings.image_format}");

    public void SetResolution(int width, int height) => Calls.Add($"setResolution {width},{height}");

    public void SetFrameArray(nint frame)
    {
        FrameArray = frame;
        Calls.Add("setFrameArray");
    }

    public void SetMRFrameArray(nint frame)
    {
        MRFrameArray = frame;
        Calls.Add("setMRFrameArray");
    }

    public void ProcessFrame(nint handInfo, nint session)
    {
        Calls.Add("processFrame");
        // The addresses become references without a copy, so what the handler writes lands in the
        // caller's own memory. Both must stay valid during the call.
        OnProcessFrame?.Invoke(ref Unsafe.AsRef<HandInfo>((void*)handInfo), ref Unsafe.AsRef<Session>((void*)session));
    }

    public void Stop() => Calls.Add("stop");

    public void Dispose()
    {
    }
}
