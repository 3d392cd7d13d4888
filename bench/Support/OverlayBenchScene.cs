using Engine.Hosting;
using Engine.Rendering;
using Tavitrack;

namespace Bench.Support;

/// <summary>
/// A headless host with the tracking manager, the background layer and the gizmo canvas, fed by a library that
/// leaves the hand result alone, so a benchmark writes the result it wants into entry 0 before each frame.
/// </summary>
internal sealed class OverlayBenchScene : IDisposable
{
    public OverlayBenchScene(int width, int height)
    {
        TaviTrackManager.ResetStatics();
        TaviUtils.ResetStatics();
        GizmoManager.ResetStatics();
        SkeletonManager.ResetStatics();

        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        var scene = Host.Scene;
        scene.CreateObject("Main Camera").AddComponent<SceneCamera>();
        scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        Manager = scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(new StillLibrary()));
        BackgroundLayer.Build(scene);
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

    private sealed class StillLibrary : ITaviTrackLibrary
    {
        public string Name => "still";

        public void Init(TaviSettings settings)
        {
        }

        public void SetResolution(int width, int height)
        {
        }

        public void SetFrameArray(nint frame)
        {
        }

        public void SetMRFrameArray(nint frame)
        {
        }

        public void ProcessFrame(nint handInfo, nint session)
        {
        }

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }
}
