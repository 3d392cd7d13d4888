using App.Startup;
using Engine.Rendering;

namespace App.Tests.Overlays;

/// <summary>
/// What every overlay needs under it, for the overlay tests and the benchmarks alike: the scene camera, the
/// orientation and mapping utility, and a tracking manager on a library that leaves the hand as the caller wrote it.
/// </summary>
internal static class OverlayRig
{
    public static (SceneCamera Camera, TaviUtils Utils, TaviTrackManager Manager) Build(Scene scene)
    {
        AppStatics.ResetAll();
        var camera = scene.CreateObject("Main Camera").AddComponent<SceneCamera>();
        var utils = scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        var manager = scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(new StillLibrary()));
        return (camera, utils, manager);
    }
}

/// <summary>A library that leaves the hand as the test wrote it.</summary>
internal sealed class StillLibrary : ITaviTrackLibrary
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
