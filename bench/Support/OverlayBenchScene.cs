using App.Tests.Overlays;
using Engine.Hosting;

namespace Bench.Support;

/// <summary>
/// A headless host with the tracking manager, the background layer and the gizmo canvas, fed by a library that
/// leaves the hand result alone, so a benchmark writes the result it wants into entry 0 before each frame.
/// </summary>
internal sealed class OverlayBenchScene : IDisposable
{
    public OverlayBenchScene(int width, int height)
    {
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        Manager = OverlayRig.Build(Host.Scene).Manager;
        BackgroundLayer.Build(Host.Scene);
    }

    public HeadlessHost Host { get; }

    public TaviTrackManager Manager { get; }

    /// <summary>One frame on the given hand result.</summary>
    public void Frame(in HandInfo hand)
    {
        Manager.Hand_infos[0].hand_info = hand;
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}
