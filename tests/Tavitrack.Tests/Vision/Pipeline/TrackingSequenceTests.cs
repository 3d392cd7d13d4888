using System.Security.Cryptography;
using System.Text.Json;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

/// <summary>
/// Hard sequences made from the finger-spelling video (darkened, flattened, blurred, noised, moving, partly out of
/// the image), tracked at their own 25 fps as MediaPipe's tracking ran them: our engine holds the hand in every
/// frame in which MediaPipe's does.
/// </summary>
public sealed class TrackingSequenceTests
{
    private static string Folder => Path.Combine(RealHands.Folder, "tracking");

    /// <summary>
    /// The two sequences that first showed MediaPipe holding a hand longer than we did, too large to keep as
    /// pixels: ffmpeg makes them again from the video, and the hash of the raw frames says they are the same.
    /// </summary>
    internal static readonly Dictionary<string, (int Seed, string Sha256)> Remade = new()
    {
        ["h300_seed1"] = (1, "51c43959245f2742304d45122666f6ec0ed9b7c456b2359642423729f0c0fb1a"),
        ["h300_seed10"] = (10, "da5e2518fc4ba0b98481d0121a838c7c1969c382daf3c83153a12af91c467d74"),
    };

    private const int RemadeWidth = 640, RemadeHeight = 480;

    internal static byte[] RemadeFrames(int seed) => TestData.Run(TestData.Ffmpeg, "-nostdin", "-v", "error", "-ss", "7", "-i", RealHands.Video,
        "-frames:v", "80", "-filter_complex",
        "color=c=0x9ec3d6:s=640x480:r=25[bg];[0:v]crop=620:760:0:80,scale=-2:300,setsar=1[h];" +
        "[bg][h]overlay=x='330-150*t':y=(H-h)/2+20:shortest=1," +
        "eq=eval=frame:brightness='-0.15-0.0025*n':contrast='0.5-0.004*n',gblur=sigma=5," +
        $"noise=alls=6:allf=t+u:all_seed={seed},format=rgb24",
        "-f", "rawvideo", "-pix_fmt", "rgb24", "-");

    private static IEnumerable<Rgba32[]> Split(byte[] rgb, int w, int h)
    {
        for (var o = 0; o + w * h * 3 <= rgb.Length; o += w * h * 3)
        {
            var f = new Rgba32[w * h];
            for (var i = 0; i < f.Length; i++)
            {
                f[i] = new Rgba32(rgb[o + 3 * i], rgb[o + 3 * i + 1], rgb[o + 3 * i + 2]);
            }

            yield return f;
        }
    }

    /// <summary>Per frame, whether MediaPipe's tracking had a hand.</summary>
    private static bool[] MediaPipe(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, name + ".mediapipe.json")));
        return doc.RootElement.GetProperty("frames").EnumerateArray().Select(f => f.GetProperty("hands").GetArrayLength() > 0).ToArray();
    }

    private static string Row(IEnumerable<bool> frames) => string.Concat(frames.Select(f => f ? '1' : '0'));

    [VideoModelTheory]
    [InlineData("dark_left")]
    [InlineData("lowcontrast_right")]
    [InlineData("blur_down")]
    [InlineData("fast_left")]
    [InlineData("dark_up")]
    public void EveryFrameInWhichMediaPipesTrackingHoldsTheHandOursDoesToo(string name) => HoldsAsMediaPipe(name);

    [RemadeSequenceTheory]
    [InlineData("h300_seed1")]
    [InlineData("h300_seed10")]
    public void OnTheRemadeSequencesOursHoldsTheHandAsMediaPipesTrackingDoes(string name) => HoldsAsMediaPipe(name);

    private static void HoldsAsMediaPipe(string name)
    {
        Rgba32[][] frames;
        int w, h;
        if (Remade.TryGetValue(name, out var remade))
        {
            var rgb = RemadeFrames(remade.Seed);
            Assert.Equal(remade.Sha256, Convert.ToHexStringLower(SHA256.HashData(rgb)));
            (frames, w, h) = (Split(rgb, RemadeWidth, RemadeHeight).ToArray(), RemadeWidth, RemadeHeight);
        }
        else
        {
            var file = Path.Combine(Folder, name + ".mkv");
            (w, h) = RealHands.Probe(file);
            frames = RealHands.Frames(file).ToArray();
        }

        var reference = MediaPipe(name);
        Assert.Equal(reference.Length, frames.Length);
        var t = 0.0;
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        var session = Session.CreateDefault(orientation: 3);
        session.enabled_features.gestures = 1;
        var hand = HandInfo.CreateInitial();
        var ours = new List<bool>();
        foreach (var frame in frames)
        {
            engine.ProcessFrame(frame, w, h, ref session, ref hand);
            ours.Add(hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND);
            t += 1 / 25.0;
        }

        Console.WriteLine($"{name,-18} MediaPipe {Row(reference)} {reference.Count(f => f),3}");
        Console.WriteLine($"{name,-18} ours      {Row(ours)} {ours.Count(f => f),3}, detector runs {engine.DetectorRuns}");
        var dropped = Enumerable.Range(0, frames.Length).Where(i => reference[i] && !ours[i]).Select(i => $"f{i + 1:D3}").ToList();
        Assert.True(dropped.Count == 0, $"{name}: no hand where MediaPipe's tracking holds one in {string.Join(", ", dropped)}");
    }
}

/// <summary>
/// Runs where ffmpeg makes the remade sequences bit for bit as they were when MediaPipe's reference was made;
/// another ffmpeg build may scale, blur or noise them otherwise, and then there is nothing to compare with.
/// </summary>
public sealed class RemadeSequenceTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> Reason = new(() =>
    {
        var (seed, sha256) = TrackingSequenceTests.Remade["h300_seed1"];
        return Convert.ToHexStringLower(SHA256.HashData(TrackingSequenceTests.RemadeFrames(seed))) == sha256
            ? null
            : $"this ffmpeg ({TestData.Ffmpeg}) makes other frames than the ones MediaPipe's reference was made on";
    });

    public RemadeSequenceTheoryAttribute() => Skip = HandModels.SkipReason ?? TestData.FfmpegSkipReason ?? Reason.Value;
}
