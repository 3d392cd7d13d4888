using System.Runtime.InteropServices;
using Engine;
using Engine.Cameras;
using Tavitrack.Simulated;

/// <summary>The simulated hand in the scene: the driver that moves it and the synthetic camera that draws it.</summary>
public static class SimulationSetup
{
    public const string DriverObjectName = "SimulatedHand";

    /// <param name="timelinePath">A timeline to play instead of the built-in demo; a damaged one is refused.</param>
    public static SimulatedHandDriver Build(Scene scene, SimulatedHand hand, string? timelinePath = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hand);
        var timeline = timelinePath is null ? null : LoadTimeline(timelinePath, scene.Log);
        var driver = scene.CreateObject(DriverObjectName).AddComponent(new SimulatedHandDriver(hand, timeline));
        if (scene.Services.Cameras is DesktopCameraService cameras)
        {
            cameras.SyntheticPainter = Painter(hand);
        }

        return driver;
    }

    /// <summary>The timeline in the file, or null (the built-in demo) with one line saying why it was refused.</summary>
    public static HandTimeline? LoadTimeline(string path, ILog log)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning("Timeline {0} cannot be read ({1}); playing the built-in demo", path, e.Message);
            return null;
        }

        if (HandTimeline.TryParse(text, out var timeline, out var error))
        {
            log.Info("Simulated hand: playing the timeline {0}", path);
            return timeline;
        }

        log.Warning("Timeline {0} refused, {1}; playing the built-in demo", path, error);
        return null;
    }

    /// <summary>Draws the hand into a synthetic frame and tells the engine which pose that frame shows.</summary>
    public static SyntheticFramePainter Painter(SimulatedHand hand)
    {
        var painter = new HandPainter();
        return (pixels, width, height, _) =>
        {
            var pose = hand.Pose;
            painter.Draw(MemoryMarshal.Cast<Engine.Pixels.Rgba32, Tavitrack.Records.Rgba32>(pixels), width, height, pose);
            hand.MarkDrawn(pose);
        };
    }

    /// <summary>True when the first camera on offer is the synthetic one (no webcam or video, or --simulate).</summary>
    public static bool SyntheticCameraFirst(ICameraService cameras) =>
        cameras.Devices.Count == 0 || cameras.Devices[0].Name == SyntheticCameraDevice.DefaultName;
}
