using System.Runtime.InteropServices;
using Engine;
using Engine.Cameras;
using Tavitrack.Simulated;

/// <summary>The simulated hand in the scene: the driver that moves it and the synthetic camera that draws it.</summary>
public static class SimulationSetup
{
    public const string DriverObjectName = "SimulatedHand";

    public static SimulatedHandDriver Build(Scene scene, SimulatedHand hand)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hand);
        var driver = scene.CreateObject(DriverObjectName).AddComponent(new SimulatedHandDriver(hand));
        if (scene.Services.Cameras is DesktopCameraService cameras)
            cameras.SyntheticPainter = Painter(hand);
        return driver;
    }

    /// <summary>Draws the hand into a synthetic frame and tells the engine which pose that frame shows.</summary>
    public static SyntheticFramePainter Painter(SimulatedHand hand)
    {
        var painter = new HandPainter();
        return (pixels, width, height, _) =>
        {
            var pose = hand.Pose;
            painter.Draw(MemoryMarshal.Cast<Engine.Rgba32, Tavitrack.Rgba32>(pixels), width, height, pose);
            hand.MarkDrawn(pose);
        };
    }

    /// <summary>True when the first camera on offer is the synthetic one (no webcam or video, or --simulate).</summary>
    public static bool SyntheticCameraFirst(ICameraService cameras) =>
        cameras.Devices.Count == 0 || cameras.Devices[0].Name == SyntheticCameraDevice.DefaultName;
}
