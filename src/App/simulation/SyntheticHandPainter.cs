using System.Runtime.InteropServices;
using Engine.Cameras;
using Tavitrack.Simulated;

/// <summary>
/// Draws the simulated hands into each synthetic camera frame, the first over the second, and tells each hand which
/// pose that frame shows.
/// </summary>
internal static class SyntheticHandPainter
{
    public static SyntheticFramePainter For(SimulatedHand hand, SimulatedHand? second = null)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var painter = new HandPainter();
        return (pixels, width, height, _) =>
        {
            var frame = MemoryMarshal.Cast<Rgba32, Tavitrack.Records.Rgba32>(pixels);
            if (second is not null)
            {
                var behind = second.Pose;
                painter.Draw(frame, width, height, behind);
                second.MarkDrawn(behind);
            }

            var pose = hand.Pose;
            painter.Draw(frame, width, height, pose);
            hand.MarkDrawn(pose);
        };
    }
}
