using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

/// <summary>Two hands at once on real pictures: the shared two-hands photo, the one-hand ones, and a video of two hands passing.</summary>
public class TwoHandTrackingTests
{
    private static bool Found(in HandInfo hand) => hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND;

    /// <summary>The entries of each frame of <paramref name="frames"/>, two hands asked for, the clock at 25 images a second.</summary>
    private static List<HandInfo[]> Run(IEnumerable<Rgba32[]> frames, int w, int h, out int detectorRuns)
    {
        var t = 0.0;
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        var session = RealHands.DefaultSession();
        var all = new List<HandInfo[]>();
        foreach (var frame in frames)
        {
            var hands = new HandInfo[2];
            Assert.Equal(2, engine.ProcessFrameHands(frame, w, h, ref session, hands));
            all.Add(hands);
            t += 1 / 25.0;
        }

        detectorRuns = engine.DetectorRuns;
        return all;
    }

    [VideoModelFact]
    public void Two_hands_passing_each_other_keep_their_entries()
    {
        var file = Path.Combine(RealHands.Folder, "two_hands_passing.mp4");
        var (w, h) = RealHands.Probe(file);
        var run = Run(RealHands.Frames(file), w, h, out var detectorRuns);
        var seen = new List<string>();
        for (var n = 0; n < run.Count; n++)
        {
            var s = "";
            foreach (var hand in run[n])
            {
                // Which of the two it is: the one coming from the left points its fingers up, the other down.
                var j = hand.tracking_info.skeleton.joints;
                s += !Found(hand) ? "-" : j[0].y < j[12].y ? "U" : "D";
            }

            seen.Add(s);
        }

        // One run of each: the first hand alone, both, the first alone again once the second has left. A swap
        // would show as DU or D-, a hand lost and found again as a run more.
        var runs = string.Join(" ", seen.Where((s, i) => i == 0 || s != seen[i - 1]));
        var both = seen.Count(s => !s.Contains('-'));

        // MediaPipe's own tracking on the same frames: where it has two hands, and how far ours are from its.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RealHands.Folder, "two-hands-passing-reference.json")));
        var reference = doc.RootElement.GetProperty("frames").EnumerateArray().Select(f => RealHands.Hands(f.GetProperty("hands"))).ToArray();
        var firstPair = Array.FindIndex(reference, r => r.Length == 2);
        var errors = new List<double>();
        for (var n = 0; n < run.Count; n++)
        {
            foreach (var hand in run[n].Where(x => Found(x)))
            {
                errors.Add(reference[n].Length == 0 ? 1 : reference[n].Min(r => RealHands.JointError(hand, r.Landmarks, w, h)));
            }
        }

        Console.WriteLine($"passing: {runs}; two hands in {both} of {seen.Count} frames (MediaPipe {reference.Count(r => r.Length == 2)}), " +
            $"from frame {seen.IndexOf("UD")} (MediaPipe {firstPair}); joint error from MediaPipe's nearest hand mean {errors.Average():P2}, " +
            $"worst {errors.Max():P2}; detector runs {detectorRuns}");
        Assert.Equal("U- UD U-", runs);
        Assert.InRange(seen.IndexOf("UD"), firstPair - 2, firstPair + VisionEngine.SearchEvery);
        Assert.True(both >= reference.Count(r => r.Length == 2) - VisionEngine.SearchEvery, $"two hands in {both} frames");
        Assert.True(errors.Average() <= 0.01, $"mean joint error {errors.Average():P2}");
    }

    /// <summary>
    /// The shared two-hands photo shown 75 times, as a still camera would (3 s at 25 images a second): after the first
    /// second both hands are in at least 95 % of the frames, each within 1 % of one of MediaPipe's two and each
    /// with the is_right that the engine of one hand gives it today (found with the other hand painted white).
    /// </summary>
    [ModelFact]
    public void The_two_hands_photo_gives_both_hands_close_to_MediaPipe_with_todays_sides()
    {
        const string name = "two_open_hands_back.jpg";
        var file = Path.Combine(RealHands.Folder, name);
        var (w, h) = RealHands.Probe(file);
        var photo = RealHands.Frames(file).First();
        using var doc = RealHands.Reference();
        var reference = RealHands.Hands(doc.RootElement.GetProperty("images").GetProperty(name));
        Assert.Equal(2, reference.Length);

        var run = Run(Enumerable.Repeat(photo, 75), w, h, out _);
        var after = run.Skip(25).ToList();
        var both = after.Count(e => Found(e[0]) && Found(e[1]));
        Console.WriteLine($"{name}: two hands in {both} of {after.Count} frames after the first second, {run.Take(25).Count(e => Found(e[0]) && Found(e[1]))} of 25 in it");
        Assert.True(both >= 0.95 * after.Count, $"two hands in {both} of {after.Count} frames");

        // Each entry is one of MediaPipe's hands, a different one for each, and close to it.
        var nearest = new int[2];
        for (var entry = 0; entry < 2; entry++)
        {
            var found = after.Where(e => Found(e[entry])).Select(e => e[entry]).ToList();
            nearest[entry] = RealHands.JointError(found[^1], reference[0].Landmarks, w, h) <= RealHands.JointError(found[^1], reference[1].Landmarks, w, h) ? 0 : 1;
            var errors = found.Select(hand => RealHands.JointError(hand, reference[nearest[entry]].Landmarks, w, h)).ToList();
            Console.WriteLine($"{name} entry {entry}: MediaPipe hand {nearest[entry]}, joint error mean {errors.Average():P2}, worst {errors.Max():P2}, is_right {found[^1].gesture_info.is_right}");
            Assert.True(errors.Max() <= 0.01, $"entry {entry}: joint error up to {errors.Max():P2}");
        }

        Assert.NotEqual(nearest[0], nearest[1]);

        // Today's one-hand answer for each hand: the photo with the other hand painted out.
        for (var entry = 0; entry < 2; entry++)
        {
            var mine = reference[nearest[entry]];
            var other = reference[1 - nearest[entry]];
            var alone = WithoutHand(photo, w, h, other.Landmarks);
            var t = 0.0;
            using var oneHand = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
            var session = RealHands.DefaultSession();
            var hand = HandInfo.CreateInitial();
            oneHand.ProcessFrame(alone, w, h, ref session, ref hand);
            Assert.True(Found(hand) && RealHands.JointError(hand, mine.Landmarks, w, h) <= 0.01, "the one-hand engine finds that hand alone");
            Assert.All(after.Where(e => Found(e[entry])), e => Assert.Equal(hand.gesture_info.is_right, e[entry].gesture_info.is_right));
        }
    }

    /// <summary>The photo with the box around <paramref name="landmarks"/>, grown by a fifth, painted white like its background.</summary>
    private static Rgba32[] WithoutHand(Rgba32[] photo, int w, int h, float[][] landmarks)
    {
        var copy = (Rgba32[])photo.Clone();
        float minX = landmarks.Min(p => p[0]) * w, maxX = landmarks.Max(p => p[0]) * w;
        float minY = landmarks.Min(p => p[1]) * h, maxY = landmarks.Max(p => p[1]) * h;
        var (gx, gy) = ((maxX - minX) * 0.2f, (maxY - minY) * 0.2f);
        for (var y = Math.Max(0, (int)(minY - gy)); y < Math.Min(h, (int)(maxY + gy)); y++)
        {
            for (var x = Math.Max(0, (int)(minX - gx)); x < Math.Min(w, (int)(maxX + gx)); x++)
            {
                copy[y * w + x] = new Rgba32(255, 255, 255);
            }
        }

        return copy;
    }

    [ModelTheory]
    [InlineData("pointing.jpg")]
    [InlineData("index_half_curled.jpg")]
    [InlineData("fist.jpg")]
    public void A_photo_of_one_hand_never_reports_two(string name)
    {
        var file = Path.Combine(RealHands.Folder, name);
        var (w, h) = RealHands.Probe(file);
        var run = Run(Enumerable.Repeat(RealHands.Frames(file).First(), 75), w, h, out var detectorRuns);

        Assert.All(run, e => Assert.False(Found(e[1]), "a second hand"));
        Assert.True(run.Count(e => Found(e[0])) >= 74);
        // With one hand tracked, the detector looks for another every SearchEvery images only.
        Assert.InRange(detectorRuns, 1, 1 + (75 / VisionEngine.SearchEvery));
    }

    [VideoModelFact]
    public void The_one_hand_video_never_reports_two_and_entry_0_is_the_hand_of_one_hand_tracking()
    {
        var file = RealHands.Video;
        var (w, h) = RealHands.Probe(file);
        var t = 0.0;
        using var two = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        using var one = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        var (s2, s1) = (RealHands.DefaultSession(), RealHands.DefaultSession());
        var hands = new HandInfo[2];
        var single = HandInfo.CreateInitial();
        int frames = 0, second = 0, differ = 0;
        foreach (var frame in RealHands.Frames(file))
        {
            two.ProcessFrameHands(frame, w, h, ref s2, hands);
            one.ProcessFrame(frame, w, h, ref s1, ref single);
            second += Found(hands[1]) ? 1 : 0;
            differ += Bytes(hands[0]).SequenceEqual(Bytes(single)) ? 0 : 1;
            frames++;
            t += 1 / 25.0;
        }

        Console.WriteLine($"one-hand video, two hands asked: detector runs {two.DetectorRuns}, model runs {two.ModelRuns}; one asked: {one.DetectorRuns}, {one.ModelRuns}");
        Assert.Equal(325, frames);
        Assert.Equal(0, second);
        Assert.Equal(0, differ);
    }

    private static byte[] Bytes(HandInfo hand) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<HandInfo>(in hand)).ToArray();

    /// <summary>
    /// The two hands of the photo crossing at one height, drawn over each other (the darker pixel wins, as two hands
    /// in front of a white wall): one is hidden by the other for a while. No frame reports one hand twice, and after
    /// the crossing each hand is back in its own entry.
    /// </summary>
    [ModelFact]
    public void Two_hands_crossing_over_each_other_are_never_one_hand_twice_and_come_out_in_their_entries()
    {
        var file = Path.Combine(RealHands.Folder, "two_open_hands_back.jpg");
        var (pw, ph) = RealHands.Probe(file);
        var photo = RealHands.Frames(file).First();
        const int w = 1280, h = 400, frames = 100;
        IEnumerable<Rgba32[]> Crossing()
        {
            for (var n = 0; n < frames; n++)
            {
                var frame = new Rgba32[w * h];
                Array.Fill(frame, new Rgba32(255, 255, 255));
                Paste(frame, photo, pw, 0, 40 + (int)(8.4 * n));
                Paste(frame, photo, pw, pw / 2, 880 - (int)(8.4 * n));
                yield return frame;
            }

            void Paste(Rgba32[] frame, Rgba32[] from, int fromWidth, int left, int x)
            {
                for (var y = 0; y < ph; y++)
                {
                    for (var c = 0; c < fromWidth / 2; c++)
                    {
                        var (s, d) = (from[y * fromWidth + left + c], (y + 9) * w + x + c);
                        var o = frame[d];
                        frame[d] = new Rgba32(Math.Min(s.R, o.R), Math.Min(s.G, o.G), Math.Min(s.B, o.B));
                    }
                }
            }
        }

        var run = Run(Crossing(), w, h, out var detectorRuns);
        var seen = run.Select(e => string.Concat(e.Select(hand =>
        {
            var j = hand.tracking_info.skeleton.joints;
            return !Found(hand) ? '-' : j[0].y < j[12].y ? 'U' : 'D';
        }))).ToList();
        var runs = string.Join(" ", seen.Where((s, i) => i == 0 || s != seen[i - 1]));
        Console.WriteLine($"crossing: {runs}; detector runs {detectorRuns}");
        // Which entry each hand took is the detector's order on the first frame; from then on each keeps it.
        var start = seen[0];
        Assert.True(start is "UD" or "DU", $"first frame {start}");
        Assert.All(seen, s => Assert.True(s[0] is '-' || s[0] == start[0], $"entries {s}"));
        Assert.All(seen, s => Assert.True(s[1] is '-' || s[1] == start[1], $"entries {s}"));
        Assert.Equal(start, seen[^1]);
    }
}
