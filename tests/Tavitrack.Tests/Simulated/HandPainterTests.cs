/*
 * Checks which pixels the painter colours, by finding skin through the fixture's colour test and
 * by looking for any change in a blank buffer.
 */
using Tavitrack.Simulated;

namespace Tavitrack.Tests.Simulated;

public class HandPainterTests
{
    [Fact]
    public void Background_has_no_skin_and_the_hand_shows_its_side()
    {
        var f = new SimulatedFixture(160, 120);
        f.Painter.DrawBackground(f.Frame, 160, 120);
        Assert.DoesNotContain(f.Frame, SimulatedFixture.IsHand);

        f.Step(HandPose.Default);
        var palm = f.Frame.Count(SimulatedFixture.IsHand);
        var palmCentre = f.Result.tracking_info.palm_center;
        var (c, r) = f.Pixel(palmCentre.x, palmCentre.y);
        var palmColour = f.Frame[(r * 160) + c];
        // Only the tilt changes, by half a turn, so the same pixel now shows the back of the hand.
        f.Step(HandPose.Default with { Tilt = MathF.PI });
        var backColour = f.Frame[(r * 160) + c];

        // The upper limit is a quarter of the image, 4800 pixels.
        Assert.InRange(palm, 500, 160 * 120 / 4);
        Assert.True(palmColour.B > backColour.B, $"palm {palmColour} should be paler than the back {backColour}");
    }

    [Fact]
    public void Hidden_hand_and_a_buffer_too_small_draw_nothing()
    {
        var painter = new HandPainter();
        var frame = new Rgba32[64 * 48];
        painter.Draw(frame, 64, 48, HandPose.Default with { Hidden = true });
        // The span holds 100 pixels where 64 by 48 needs 3072. The four draws share one buffer, so
        // a single check at the end covers them all.
        painter.Draw(frame.AsSpan(0, 100), 64, 48, HandPose.Default);
        painter.Draw(frame, 0, 48, HandPose.Default);
        painter.Draw(frame, 64, 48, HandPose.Default with { X = 5, Y = -3 });
        Assert.All(frame, p => Assert.Equal(default, p));
    }
}
