using System.Diagnostics;
using System.Text.Json;

namespace Tavitrack.Tests.Vision;

/// <summary>The shared photographs and video of real hands, with MediaPipe's own landmarks for each.</summary>
internal static class RealHands
{
    public static string Folder
    {
        get
        {
            // ../shared/hands from the repository root; walk up from the test binary to find it.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "..", "shared", "hands");
                if (File.Exists(Path.Combine(candidate, "mediapipe-reference.json")))
                {
                    return Path.GetFullPath(candidate);
                }
            }
            throw new DirectoryNotFoundException("../shared/hands not found above " + AppContext.BaseDirectory);
        }
    }

    public sealed record Hand(string Label, float Score, float[][] Landmarks);

    public static JsonDocument Reference() => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, "mediapipe-reference.json")));

    public static Hand[] Hands(JsonElement list) => list.EnumerateArray().Select(h => new Hand(
        h.GetProperty("label").GetString()!, h.GetProperty("score").GetSingle(),
        h.GetProperty("landmarks").EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToArray())).ToArray();

    public static (int Width, int Height) Probe(string file)
    {
        var output = RunFfprobe(file);
        var parts = output.Trim().Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string RunFfprobe(string file)
    {
        var psi = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height", "-of", "csv=s=x:p=0", file })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return o.Split('\n')[0];
    }

    /// <summary>Decodes an image or video to RGBA frames, one at a time, through ffmpeg.</summary>
    public static IEnumerable<Rgba32[]> Frames(string file)
    {
        var (w, h) = Probe(file);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", file, "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var s = p.StandardOutput.BaseStream;
        var bytes = new byte[w * h * 4];
        while (true)
        {
            var read = 0;
            while (read < bytes.Length)
            {
                var n = s.Read(bytes, read, bytes.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }
            if (read < bytes.Length)
            {
                break;
            }

            var frame = new Rgba32[w * h];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba32>(bytes).CopyTo(frame);
            yield return frame;
        }
        p.WaitForExit();
    }

    public static bool HasFfmpeg()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("ffmpeg", "-version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
