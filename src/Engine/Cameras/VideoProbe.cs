/*
 * Finds out a video's size, frame rate and pixel format by running ffprobe once and reading the
 * key=value lines it prints. Probe locates the program, collects both output streams and hands the
 * text to Parse, which builds the VideoInfo or words the failure with the help of Summary.
 * Failures handled here come back as null plus an error text, and a successful result leaves the
 * error null. No state is kept between calls.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Os;

namespace Engine.Cameras;

/// <summary>What ffprobe says about a file's first video stream.</summary>
/// <param name="PixelFormat">ffprobe's pix_fmt, as ffmpeg names it</param>
/// <param name="Yuv">how we convert its frames ourselves; null when ffmpeg converts them to RGBA</param>
public sealed record VideoInfo(int Width, int Height, double FramesPerSecond, string PixelFormat = "", YuvFormat? Yuv = null);

/// <summary>Asks ffprobe for the size and rate of a video, with every argument passed as its own word.</summary>
public static class VideoProbe
{
    /// <summary>What to do when ffmpeg or ffprobe is missing, in this system's words.</summary>
    public static string Install => DesktopSystem.Current.FfmpegAdvice;

    /// <param name="ffprobe">ffprobe's path; a bare name is looked up on PATH only (<see cref="ProgramPath"/>)</param>
    public static VideoInfo? Probe(string ffprobe, string path, out string? error)
    {
        if (ProgramPath.Find(ffprobe) is not { } program)
        {
            error = ProgramPath.Missing(Path.GetFileName(ffprobe), Install);
            return null;
        }

        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The noprint_wrappers option drops the section brackets, leaving the plain key=value
        // lines that Parse splits. The full path is rooted, so a file name starting with a dash is
        // not read as an option.
        foreach (var argument in new[]
        {
            "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,r_frame_rate,pix_fmt,color_space,color_range:stream_side_data=rotation",
            "-of", "default=noprint_wrappers=1", Path.GetFullPath(path),
        })
        {
            info.ArgumentList.Add(argument);
        }

        string output;
        string errors;
        try
        {
            using var process = Process.Start(info)!;
            // Stderr is drained while stdout is read. Reading them one after the other could
            // deadlock, with ffprobe blocked on a full stderr pipe and this thread waiting for
            // stdout to end.
            var stderr = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEnd();
            errors = stderr.GetAwaiter().GetResult();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                error = "ffprobe did not answer";
                return null;
            }
        }
        catch (Win32Exception e)
        {
            error = program + " could not be started (" + e.Message + ")";
            return null;
        }

        return Parse(output, errors, out error);
    }

    /// <summary>
    /// Works on text alone, so it needs no process. Keys may come in any order, and one that is
    /// absent keeps its default.
    /// </summary>
    internal static VideoInfo? Parse(string output, string errors, out string? error)
    {
        int width = 0, height = 0, rotation = 0;
        var fps = 0.0;
        string pixelFormat = "", colorSpace = "", colorRange = "";
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first '=' separates, so a value may itself contain one.
            var eq = line.IndexOf('=');
            if (eq < 0)
            {
                continue;
            }

            var key = line[..eq];
            var value = line[(eq + 1)..];
            switch (key)
            {
                // A failed TryParse leaves 0, which the size check below rejects; for rotation, 0
                // means upright.
                case "width": _ = int.TryParse(value, CultureInfo.InvariantCulture, out width); break;
                case "height": _ = int.TryParse(value, CultureInfo.InvariantCulture, out height); break;
                case "rotation": _ = int.TryParse(value, CultureInfo.InvariantCulture, out rotation); break;
                case "r_frame_rate": fps = ParseRate(value); break;
                case "pix_fmt": pixelFormat = value; break;
                case "color_space": colorSpace = value; break;
                case "color_range": colorRange = value; break;
                default: break;
            }
        }

        // Success is judged by a usable size: without one, ffprobe's own messages decide which of
        // the two errors is reported.
        if (width <= 0 || height <= 0)
        {
            var reason = Summary(errors);
            error = reason.Length > 0
                ? "the file is damaged or not a video (" + reason + ")"
                : "the file holds no video stream";
            return null;
        }

        // ffmpeg turns rotated phone videos upright, so a quarter turn swaps the sides.
        if (Math.Abs(rotation) % 180 == 90)
        {
            (width, height) = (height, width);
        }

        error = null;
        // A rate outside 0 to 1000, both ends excluded, becomes 25, which also covers an absent or
        // unreadable one. YuvFormat.For gets the upright size, since its even-size test must apply
        // to the frames as ffmpeg delivers them: yuv422p at 640x361 turned a quarter is 361 wide
        // and yields null.
        return new VideoInfo(width, height, fps > 0 && fps < 1000 ? fps : 25.0, pixelFormat,
            YuvFormat.For(pixelFormat, colorSpace, colorRange, width, height));
    }

    /// <summary>ffmpeg's error lines without their "[demuxer @ 0x...]" and "path:" prefixes, joined.</summary>
    internal static string Summary(string errors)
    {
        var parts = new List<string>();
        foreach (var raw in errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var line = raw;
            if (line.StartsWith('[') && line.IndexOf("] ", StringComparison.Ordinal) is var close and > 0)
            {
                line = line[(close + 2)..];
            }

            // The slash test limits the cut to paths: "/tmp/a.mp4: Invalid data" becomes "Invalid
            // data", while "Error: no data" stays whole.
            if (line.IndexOf(": ", StringComparison.Ordinal) is var colon and > 0 && line[..colon].Contains('/'))
            {
                line = line[(colon + 2)..];
            }

            if (line.Length > 0 && !parts.Contains(line))
            {
                parts.Add(line);
            }
        }

        // Only the last three distinct lines are kept, so a long log stays a short message; empty
        // input gives an empty string.
        return string.Join("; ", parts.TakeLast(3));
    }

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97. Unreadable text or a
    /// zero denominator, as in "0/0", gives 0, which Parse replaces with its default.
    /// </summary>
    private static double ParseRate(string value)
    {
        var slash = value.IndexOf('/');
        if (slash < 0)
        {
            return double.TryParse(value, CultureInfo.InvariantCulture, out var plain) ? plain : 0;
        }

        return double.TryParse(value[..slash], CultureInfo.InvariantCulture, out var n)
            && double.TryParse(value[(slash + 1)..], CultureInfo.InvariantCulture, out var d) && d != 0
            ? n / d
            : 0;
    }
}
