/*
 * Runs the vision engine over a 25 fps video of a real hand and checks its output against
 * landmarks MediaPipe recorded for the same frames. RealHands decodes the video and reads the
 * reference, and the two are paired by frame number, so both must be in the same order. Each frame
 * updates one session and one hand, and the misses, side disagreements and joint errors are
 * gathered in the loop and asserted after it.
 */
using Tavitrack.Vision;

namespace Tavitrack.Tests.Vision;

public class RealHandTests
{
    /// <summary>Mean joint distance, in image sizes (the larger side), between our skeleton and MediaPipe's landmarks.</summary>
    static double JointError(in HandInfo hand, float[][] reference, int width, int height)
    {
        var size = Math.Max(width, height);
        double sum = 0;
        for (var i = 0; i < 21; i++)
        {
            var j = hand.tracking_info.skeleton.joints[i];
            // Skeleton joints come as (1 − x, y up); back to x from the left, y from the top.
            var x = (1 - j.x) * width;
            var y = (1 - j.y) * height;
            // Both points are in pixels before they are subtracted, so a wide image does not
            // distort the distance. In a 640 by 480 image, a joint 6.4 pixels off adds 6.4 / 640 =
            // 0.01.
            sum += Math.Sqrt(Math.Pow(x - reference[i][0] * width, 2) + Math.Pow(y - reference[i][1] * height, 2)) / size;
        }
        return sum / 21;
    }

    static Session DefaultSession()
    {
        var s = Session.CreateDefault(orientation: 3);
        s.enabled_features.gestures = 1;
        s.enabled_features.skeleton_3d = 1;
        return s;
    }

    [ModelFact]
    public void VideoIsTrackedInEveryFrameCloseToMediaPipe()
    {
        var file = Path.Combine(RealHands.Folder, "asl_hand_25fps.mp4");
        var (w, h) = RealHands.Probe(file);
        using var doc = RealHands.Reference();
        var frames = doc.RootElement.GetProperty("video").GetProperty("frames").EnumerateArray().ToArray();
        var t = 0.0;
        // The clock lambda captures the variable t, not its value, so advancing t in the loop
        // moves the engine's time at the video's pace, however slowly the test runs.
        using var engine = new VisionEngine(new VisionEngineOptions(Models.Paths, Clock: () => t));
        var session = DefaultSession();
        var hand = HandInfo.CreateInitial();
        var n = 0;
        var missed = new List<int>();
        var wrongSide = new List<int>();
        double total = 0, worst = 0;
        foreach (var frame in RealHands.Frames(file))
        {
            engine.ProcessFrame(frame, w, h, ref session, ref hand);
            var reference = RealHands.Hands(frames[n].GetProperty("hands"));
            if (hand.gesture_info.tavi_class == (int)TaviClass.NO_HAND) missed.Add(n);
            else if (reference.Length > 0)
            {
                var e = JointError(hand, reference[0].Landmarks, w, h);
                total += e;
                worst = Math.Max(worst, e);
                // MediaPipe names the hand as in a mirror: "Left" is a right hand.
                if ((hand.gesture_info.is_right != 0) != (reference[0].Label == "Left")) wrongSide.Add(n);
            }
            n++;
            // Advanced only after the frame is processed, so frame 0 is seen at 0 s and frame 50
            // at about 2 s.
            t += 1 / 25.0;
        }
        Assert.Equal(325, n);
        Assert.Empty(missed);
        Assert.Empty(wrongSide);
        var mean = total / n;
        Console.WriteLine($"video: mean joint error {mean:P2} of the image, worst frame {worst:P2}, detector runs {engine.DetectorRuns}");
        Assert.True(mean <= 0.01, $"mean joint error {mean:P2} of the image's larger side");
    }
}
