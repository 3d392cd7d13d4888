using System.Runtime.InteropServices;
using Engine.Cameras;
using Tavitrack.Simulated;

/// <summary>Draws the simulated hand into each synthetic camera frame and tells the hand which pose that frame shows.</summary>
internal static class SyntheticHandPainter
{
    public static SyntheticFramePainter For(SimulatedHand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var painter = new HandPainter();
        return (pixels, width, height, _) =>
        {
            var pose = hand.Pose;
            painter.Draw(MemoryMarshal.Cast<Rgba32, Tavitrack.Records.Rgba32>(pixels), width, height, pose);
            hand.MarkDrawn(pose);
        };
    }
}
