/*
 * Supplies recorded hand images and their MediaPipe landmarks, and measures how far a tracked
 * skeleton lies from them. Probe gives the image size, Frames yields the pixels, and Hands turns a
 * JSON list from Reference into arrays that JointError can compare. Photographs are decoded in the
 * process, while videos go through ffprobe and ffmpeg. Frames calls Probe itself for a video,
 * because raw output carries no dimensions.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tavitrack.Tests.Vision;

/// <summary>The shared photographs and video of real hands, with MediaPipe's own landmarks for each.</summary>
internal static class RealHands
{
    public static string Folder => TestData.Hands;

    public static string Video => TestData.HandsVideo;

    private static bool IsPhoto(string file) => file.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public sealed record Hand(string Label, float Score, float[][] Landmarks);

    /// <summary>
    /// The caller owns the document and must keep it undisposed while reading its elements.
    /// </summary>
    public static JsonDocument Reference() => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, "mediapipe-reference.json")));

    /// <summary>
    /// Copies labels, scores and coordinates out of the JSON, so the result stays usable after the
    /// document is disposed. A missing property throws.
    /// </summary>
    public static Hand[] Hands(JsonElement list) => list.EnumerateArray().Select(h => new Hand(
        h.GetProperty("label").GetString()!, h.GetProperty("score").GetSingle(),
        h.GetProperty("landmarks").EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToArray())).ToArray();

    /// <summary>Mean joint distance, in image sizes (the larger side), between our skeleton and MediaPipe's landmarks.</summary>
    public static double JointError(in HandInfo hand, float[][] reference, int width, int height)
    {
        var size = Math.Max(width, height);
        double sum = 0;
        for (var i = 0; i < 21; i++)
        {
            var j = hand.tracking_info.skeleton.joints[i];
            // Skeleton joints come as (1 − x, y up); back to x from the left, y from the top.
            var x = (1 - j.x) * width;
            var y = (1 - j.y) * height;
            // Landmarks are fractions of the width and height, so they are scaled per axis and the
            // distance is then divided by the larger side. At 640 by 480, an error of 32 pixels
            // counts as 0.05.
            sum += Math.Sqrt(Math.Pow(x - reference[i][0] * width, 2) + Math.Pow(y - reference[i][1] * height, 2)) / size;
        }
        return sum / 21;
    }

    /// <summary>The desktop's orientation, with the gestures and the skeleton computed.</summary>
    public static Session DefaultSession()
    {
        var s = Session.CreateDefault(orientation: 3);
        s.enabled_features.gestures = 1;
        s.enabled_features.skeleton_3d = 1;
        return s;
    }

    public static (int Width, int Height) Probe(string file)
    {
        if (IsPhoto(file))
        {
            var info = StbImageSharp.ImageInfo.FromStream(File.OpenRead(file)) ?? throw new InvalidDataException(file);
            return (info.Width, info.Height);
        }

        // This csv format drops the section name and separates the fields with x, so a line such
        // as 640x480 splits straight into width and height.
        var output = System.Text.Encoding.UTF8.GetString(TestData.Run(TestData.Ffprobe, "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height", "-of", "csv=s=x:p=0", file));
        var parts = output.Split('\n')[0].Trim().Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Decodes a photograph, or a video through ffmpeg, to RGBA frames, one at a time.</summary>
    public static IEnumerable<Rgba32[]> Frames(string file)
    {
        if (IsPhoto(file))
        {
            // As an iterator, this opens the file only once enumeration starts, and closes it when
            // enumeration ends or is abandoned.
            using var stream = File.OpenRead(file);
            var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var pixels = new Rgba32[image.Width * image.Height];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba32>(image.Data).CopyTo(pixels);
            yield return pixels;
            yield break;
        }

        var (w, h) = Probe(file);
        var psi = new ProcessStartInfo(TestData.Ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", file, "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Standard error is drained in the background, as ffmpeg would block on a full pipe while
        // this loop waits for pixels.
        _ = p.StandardError.ReadToEndAsync();
        var s = p.StandardOutput.BaseStream;
        var bytes = new byte[w * h * 4];
        while (true)
        {
            var read = 0;
            // A pipe read may return fewer bytes than asked for, so reads are joined until one
            // whole frame is filled. A 640 by 480 frame takes 1,228,800 bytes.
            while (read < bytes.Length)
            {
                var n = s.Read(bytes, read, bytes.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }
            // The stream has ended: nothing was read, or only part of a frame, which is dropped.
            if (read < bytes.Length)
            {
                break;
            }

            // The byte buffer is reused for the next frame, so each yielded frame gets its own
            // array and callers may keep it.
            var frame = new Rgba32[w * h];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba32>(bytes).CopyTo(frame);
            yield return frame;
        }
        p.WaitForExit();
    }
}
