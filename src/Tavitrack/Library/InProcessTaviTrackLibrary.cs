using System.Runtime.CompilerServices;
using Tavitrack.Engines;

namespace Tavitrack.Library;

/// <summary>
/// Our own library behind the six entry points. Like a native one it keeps the addresses it is given and reads the
/// frame and the session from them on each ProcessFrame; an engine failure is logged once and answered with no hand.
/// An engine of several hands reports them through ProcessFrameHands; ProcessFrame asks it for one.
/// </summary>
public sealed unsafe class InProcessTaviTrackLibrary : ITaviTrackLibrary, ILibraryShortcuts, ILibraryHands
{
    private readonly Action<string>? _log;
    private readonly HandledImage _answered = new();
    private bool _failureLogged;
    private long _imageSequence;

    public InProcessTaviTrackLibrary(ITrackingEngine engine, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        _log = log;
    }

    public ITrackingEngine Engine { get; }

    public string Name => "in-process, engine " + Engine.Name;

    /// <summary>No engine of ours writes an occlusion image.</summary>
    public bool WritesOcclusionBuffer => false;

    public bool IsStopped { get; private set; }

    public TaviSettings Settings { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public nint FrameArray { get; private set; }

    public nint MRFrameArray { get; private set; }

    public void Init(TaviSettings settings)
    {
        Settings = settings;
        IsStopped = false;
    }

    public void SetResolution(int width, int height)
    {
        Width = width;
        Height = height;
        _answered.Forget();
    }

    public void SetFrameArray(nint frame)
    {
        FrameArray = frame;
        _answered.Forget();
    }

    public void SetImageSequence(long sequence) => _imageSequence = sequence;

    public void SetMRFrameArray(nint frame) => MRFrameArray = frame;

    public void ProcessFrame(nint handInfo, nint session)
    {
        if (handInfo != 0)
        {
            Process(new Span<HandInfo>((void*)handInfo, 1), session);
        }
    }

    /// <summary>True: our engines of several hands report each; the others report entry 0.</summary>
    public bool SeveralHands => true;

    public int ProcessFrameHands(nint handInfos, int capacity, nint session) =>
        handInfos == 0 || capacity <= 0 ? 0 : Process(new Span<HandInfo>((void*)handInfos, capacity), session);

    private int Process(Span<HandInfo> hands, nint session)
    {
        long pixels = (long)Width * Height;
        if (session == 0 || FrameArray == 0 || Width <= 0 || Height <= 0 || pixels > int.MaxValue)
        {
            HandInfo.SetNoHand(ref hands[0]);
            return 1;
        }

        // The caller keeps calling after Stop (focus comes back without a new init), so work simply resumes.
        IsStopped = false;
        ref var s = ref Unsafe.AsRef<Session>((void*)session);
        var frame = new ReadOnlySpan<Rgba32>((void*)FrameArray, (int)pixels);
        try
        {
            // The camera has no new image: an engine that answers from the image alone answers as before.
            if (_answered.IsShownAgain(_imageSequence) && Engine is IImageOnlyEngine same
                && same.TryAnswerAgain(Width, Height, s, hands, out var again))
            {
                return again;
            }

            _answered.Forget();
            var count = Math.Clamp(IHandsEngine.ProcessHands(Engine, frame, Width, Height, ref s, hands), 1, hands.Length);
            _answered.Handled(_imageSequence);
            return count;
        }
        catch (Exception e)
        {
            HandInfo.SetNoHand(ref hands[0]);
            if (!_failureLogged)
            {
                _failureLogged = true;
                _log?.Invoke($"Tracking engine {Engine.Name} failed, reporting no hand: {e.Message}");
            }

            return 1;
        }
    }

    public void Stop() => IsStopped = true;

    public void Dispose() => Engine.Dispose();
}
