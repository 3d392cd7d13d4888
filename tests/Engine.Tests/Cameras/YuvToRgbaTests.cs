/*
 * Checks the conversion of YUV frames to RGBA from three sides: against ffmpeg's output on real
 * images, the vector code against the scalar code on random bytes, and the scalar code against
 * known colours. Together they tie the fast path to the standards, since Convert must equal
 * ConvertScalar exactly, while both may be one level away from the outside references. A second
 * class checks how ffprobe's description of a video becomes a YuvFormat, or null when ffmpeg has
 * to convert.
 */
using System.Runtime.InteropServices;
using Engine.Cameras;

namespace Engine.Tests.Cameras;

[Collection(FfmpegCollection.Name)]
public sealed class YuvToRgbaTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("yuv-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Every 50th frame of the shared video, turned into the format and tags of the row by ffmpeg (losslessly
    // stored), then compared with ffmpeg's own conversion to RGBA. The first row is the shared video itself,
    // against the conversion ffmpeg makes when told nothing.
    [FfmpegTheory]
    [InlineData("", "", "", YuvLayout.Planar444, YuvMatrix.Bt601, false)]
    [InlineData("yuv444p", "bt709", "pc", YuvLayout.Planar444, YuvMatrix.Bt709, true)]
    [InlineData("yuv420p", "", "", YuvLayout.Planar420, YuvMatrix.Bt601, false)]
    [InlineData("yuv420p", "bt709", "tv", YuvLayout.Planar420, YuvMatrix.Bt709, false)]
    [InlineData("yuvj420p", "", "", YuvLayout.Planar420, YuvMatrix.Bt601, true)]
    [InlineData("yuv422p", "smpte170m", "pc", YuvLayout.Planar422, YuvMatrix.Bt601, true)]
    [InlineData("nv12", "bt2020nc", "tv", YuvLayout.Nv12, YuvMatrix.Bt2020, false)]
    [InlineData("nv21", "bt709", "pc", YuvLayout.Nv21, YuvMatrix.Bt709, true)]
    public void FramesOfTheSharedVideoMatchFfmpegsConversionWithinOneLevel(string pixelFormat, string colorSpace, string colorRange,
        YuvLayout layout, YuvMatrix matrix, bool fullRange)
    {
        // An empty pixel format stands for the shared video itself; the other rows first make a
        // clip of their own.
        var path = pixelFormat.Length == 0 ? TestData.HandsVideo : Clip(pixelFormat, colorSpace, colorRange);
        var info = VideoProbe.Probe(TestData.Ffprobe, path, out var error);
        Assert.Null(error);
        // The probe must arrive at the row's layout, matrix and range by itself, because the
        // conversion below uses the probed format and not the row's.
        Assert.Equal(new YuvFormat(layout, matrix, fullRange), info!.Yuv);
        var yuv = info.Yuv!.Value;

        // The frames are selected here only for the shared video. A clip already holds just the
        // seven, and selecting again would keep only its frame 0.
        string[] input = ["-hide_banner", "-loglevel", "error", "-i", path, .. pixelFormat.Length == 0 ? EveryFiftieth : []];
        // Asking for the video's own pixel format gives the stored YUV bytes without a conversion,
        // as input for our code.
        var raw = TestData.Run(TestData.Ffmpeg, [.. input, "-f", "rawvideo", "-pix_fmt", info.PixelFormat, "pipe:1"]);
        string[] flags = pixelFormat.Length == 0 ? [] : ["-sws_flags", VideoFileCameraDevice.ConversionFlags];
        var rgba = TestData.Run(TestData.Ffmpeg, [.. input, .. flags, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);

        var (w, h) = (info.Width, info.Height);
        // The size follows from the layout: w * h * 3 bytes for 4:4:4, but w * h * 3 / 2 for
        // 4:2:0, where each chroma sample serves four pixels.
        var frameBytes = yuv.FrameBytes(w, h);
        var frames = raw.Length / frameBytes;
        Assert.Equal(7, frames);
        // Both outputs must hold the same number of frames, or frame f of one would be compared
        // with another image in the other.
        Assert.Equal(frames * w * h * 4, rgba.Length);
        var ours = new Rgba32[w * h];
        var reference = new Rgba32[w * h];
        var worst = 0;
        for (var f = 0; f < frames; f++)
        {
            var frame = raw.AsSpan(f * frameBytes, frameBytes);
            YuvToRgba.Convert(frame, yuv, w, h, ours);
            YuvToRgba.ConvertScalar(frame, yuv, w, h, reference);
            // No tolerance here: the vector and scalar code must agree to the bit, so a change of
            // rounding in one needs the same change in the other.
            Assert.True(ours.AsSpan().SequenceEqual(reference), $"frame {f}: the vector conversion differs from the scalar one");
            var theirs = MemoryMarshal.Cast<byte, Rgba32>(rgba.AsSpan(f * w * h * 4, w * h * 4));
            for (var i = 0; i < ours.Length; i++)
            {
                // The largest difference over the colour channels of all frames is kept and judged
                // once at the end, so a failure reports how far off the worst pixel is.
                worst = Math.Max(worst, Math.Max(Math.Abs(ours[i].R - theirs[i].R),
                    Math.Max(Math.Abs(ours[i].G - theirs[i].G), Math.Abs(ours[i].B - theirs[i].B))));
                Assert.Equal(255, ours[i].A);
            }
        }

        Assert.InRange(worst, 0, 1);
    }

    private string Clip(string pixelFormat, string colorSpace, string colorRange)
    {
        // The tags are part of the name, so rows that share a pixel format do not write to the
        // same file.
        var path = Path.Combine(_dir, $"{pixelFormat}-{colorSpace}-{colorRange}.mkv");
        // Matroska keeps the colour tags; it stores 4:4:4 losslessly only through a codec.
        string[] codec = pixelFormat == "yuv444p" ? ["-c:v", "ffv1"] : ["-c:v", "rawvideo"];
        // Without a colour space both options are left out, the range too, so the row tests what
        // an untagged video falls back to.
        string[] tags = colorSpace.Length == 0 ? [] : ["-colorspace", colorSpace, "-color_range", colorRange];
        TestData.Run(TestData.Ffmpeg, ["-hide_banner", "-loglevel", "error", "-i", TestData.HandsVideo, .. EveryFiftieth,
            "-pix_fmt", pixelFormat, .. codec, .. tags, path]);
        return path;
    }

    // Seven frames, numbered again so that the clip holds just them.
    private static readonly string[] EveryFiftieth = ["-vf", @"select=not(mod(n\,50)),setpts=N/(25*TB)"];

    // Widths around the vector sizes (16, 32 and 64 pixels a step), so narrow rows, exact fits and overlapping
    // last vectors all run; random bytes reach every clamp.
    [Theory]
    [InlineData(YuvLayout.Planar444)]
    [InlineData(YuvLayout.Planar422)]
    [InlineData(YuvLayout.Planar420)]
    [InlineData(YuvLayout.Nv12)]
    [InlineData(YuvLayout.Nv21)]
    public void TheVectorConversionEqualsTheScalarOneAtEverySize(YuvLayout layout)
    {
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(24);
        // The sizes are even because the subsampled layouts need it. For example, 14 is narrower
        // than a 16-pixel step, 32 fits exactly, and 34 leaves two pixels over.
        foreach (var (w, h) in new[] { (2, 2), (14, 2), (30, 4), (32, 2), (34, 6), (64, 2), (66, 4), (128, 2), (130, 4), (622, 6) })
        {
            foreach (var format in new[] { new YuvFormat(layout, YuvMatrix.Bt601, false), new YuvFormat(layout, YuvMatrix.Bt709, true) })
            {
                var frame = new byte[format.FrameBytes(w, h)];
                random.NextBytes(frame);
                var vector = new Rgba32[w * h];
                var scalar = new Rgba32[w * h];
                YuvToRgba.Convert(frame, format, w, h, vector);
                YuvToRgba.ConvertScalar(frame, format, w, h, scalar);
                Assert.True(vector.AsSpan().SequenceEqual(scalar), $"{format} at {w}x{h}");
            }
        }
    }

    // Colour-bar values from the standards: black, white and the primaries.
    [Theory]
    [InlineData(YuvMatrix.Bt601, false, 16, 128, 128, 0, 0, 0)]
    [InlineData(YuvMatrix.Bt601, false, 235, 128, 128, 255, 255, 255)]
    [InlineData(YuvMatrix.Bt601, false, 81, 90, 240, 255, 0, 0)]
    [InlineData(YuvMatrix.Bt601, false, 145, 54, 34, 0, 255, 0)]
    [InlineData(YuvMatrix.Bt601, true, 76, 85, 255, 255, 0, 0)]
    [InlineData(YuvMatrix.Bt709, false, 63, 102, 240, 255, 0, 0)]
    [InlineData(YuvMatrix.Bt709, false, 32, 240, 118, 0, 0, 255)]
    [InlineData(YuvMatrix.Bt709, true, 255, 128, 128, 255, 255, 255)]
    [InlineData(YuvMatrix.Bt2020, false, 74, 97, 240, 255, 0, 0)]
    public void StandardColoursComeOutWithinOneLevel(YuvMatrix matrix, bool fullRange, byte y, byte u, byte v, int r, int g, int b)
    {
        var format = new YuvFormat(YuvLayout.Planar444, matrix, fullRange);
        var pixel = new Rgba32[1];

        // In 4:4:4 a single pixel is a whole frame of three bytes, one from each plane, so no
        // neighbour affects the result.
        YuvToRgba.ConvertScalar([y, u, v], format, 1, 1, pixel);

        Assert.InRange(pixel[0].R, r - 1, r + 1);
        Assert.InRange(pixel[0].G, g - 1, g + 1);
        Assert.InRange(pixel[0].B, b - 1, b + 1);
    }

    [Fact]
    public void AShortFrameOrAnOddSizeIsRefused()
    {
        var format = new YuvFormat(YuvLayout.Planar420, YuvMatrix.Bt601, false);
        // A 2 x 2 frame in 4:2:0 needs 4 luma bytes and one each for U and V, so 5 are one too
        // few.
        Assert.Throws<ArgumentException>(() => YuvToRgba.Convert(new byte[5], format, 2, 2, new Rgba32[4]));
        // The frame is complete this time, but the target has room for three of the four pixels.
        Assert.Throws<ArgumentException>(() => YuvToRgba.Convert(new byte[6], format, 2, 2, new Rgba32[3]));
        // Both lengths fit 3 x 2, as 3 * 2 * 3 / 2 = 9 bytes and 6 pixels, so only the odd width
        // can cause the refusal.
        Assert.Throws<ArgumentException>(() => YuvToRgba.Convert(new byte[9], format, 3, 2, new Rgba32[6]));
    }
}

public sealed class YuvFormatTests
{
    /// <summary>
    /// Null means that ffmpeg has to convert. An unknown matrix falls back to Bt601, and an unknown
    /// range to limited, except for yuvj420p, whose name alone implies full range. Odd sizes are
    /// judged by layout: 4:4:4 accepts 621 x 1081, 4:2:2 accepts an odd height but not an odd
    /// width, and 4:2:0 needs both even.
    /// </summary>
    public static TheoryData<string, string, string, int, int, YuvFormat?> Cases => new()
    {
        { "yuv420p", "unknown", "unknown", 620, 1080, new YuvFormat(YuvLayout.Planar420, YuvMatrix.Bt601, false) },
        { "yuv420p", "bt709", "tv", 1280, 720, new YuvFormat(YuvLayout.Planar420, YuvMatrix.Bt709, false) },
        { "yuvj420p", "bt470bg", "unknown", 640, 480, new YuvFormat(YuvLayout.Planar420, YuvMatrix.Bt601, true) },
        { "nv12", "bt709", "pc", 1920, 1080, new YuvFormat(YuvLayout.Nv12, YuvMatrix.Bt709, true) },
        { "yuv422p", "bt2020nc", "tv", 640, 480, new YuvFormat(YuvLayout.Planar422, YuvMatrix.Bt2020, false) },
        { "yuv444p", "smpte240m", "unknown", 621, 1081, new YuvFormat(YuvLayout.Planar444, YuvMatrix.Smpte240M, false) },
        { "yuv422p", "fcc", "unknown", 640, 481, new YuvFormat(YuvLayout.Planar422, YuvMatrix.Fcc, false) },
        // More than 8 bits, packed or RGB formats, and subsampled odd sizes: ffmpeg converts them itself.
        { "yuv420p10le", "bt709", "tv", 1920, 1080, null },
        { "yuyv422", "unknown", "unknown", 640, 480, null },
        { "rgb24", "gbr", "pc", 640, 480, null },
        { "yuv420p", "unknown", "unknown", 621, 480, null },
        { "nv12", "unknown", "unknown", 640, 481, null },
        { "yuv422p", "unknown", "unknown", 641, 480, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatFfprobeReportsPicksTheLayoutMatrixAndRangeOrFfmpegsOwnConversion(string pixelFormat, string colorSpace,
        string colorRange, int width, int height, YuvFormat? expected) =>
        Assert.Equal(expected, YuvFormat.For(pixelFormat, colorSpace, colorRange, width, height));
}
