using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Os;

namespace Engine.Cameras;

/// <summary>A camera ffmpeg can read through macOS's AVFoundation: its index in ffmpeg's list and its name.</summary>
public sealed record AvFoundationCamera(int Index, string Name)
{
    /// <summary>The name in the app's camera list.</summary>
    public string ListedName => Name + " (avfoundation " + Index.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>
/// macOS webcams through ffmpeg's AVFoundation input (-f avfoundation): the command that lists them, the reading of
/// its answer, and the input arguments of one camera, which the video device's ffmpeg reader then reads as it
/// reads a file, at a size it asks for.
/// </summary>
public static class AvFoundationCameras
{
    /// <summary>Webcams of the Macs this was written for offer this rate at 640 × 480; ffmpeg's own default (29.97) most refuse.</summary>
    public const int FramesPerSecond = 30;

    private static readonly TimeSpan ListTimeout = TimeSpan.FromSeconds(10);

    /// <summary>ffmpeg's arguments that list the devices (on standard error); ffmpeg then exits with an error, as it opened no input.</summary>
    public static IReadOnlyList<string> ListArguments { get; } = ["-hide_banner", "-nostdin", "-f", "avfoundation", "-list_devices", "true", "-i", ""];

    /// <summary>ffmpeg's input arguments for one camera at the requested size, video only (":none" takes no sound).</summary>
    public static IReadOnlyList<string> InputArguments(AvFoundationCamera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return
        [
            "-f", "avfoundation",
            "-framerate", FramesPerSecond.ToString(CultureInfo.InvariantCulture),
            "-video_size", width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture),
            "-i", camera.Index.ToString(CultureInfo.InvariantCulture) + ":none",
        ];
    }

    /// <summary>
    /// The video devices in ffmpeg's list, which reads like "[AVFoundation indev @ 0x...] [0] FaceTime HD Camera"
    /// under "AVFoundation video devices:"; the screens it also offers for capture are no cameras.
    /// </summary>
    public static IReadOnlyList<AvFoundationCamera> Parse(string listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        var cameras = new List<AvFoundationCamera>();
        var inVideo = false;
        foreach (var raw in listing.Split('\n', StringSplitOptions.TrimEntries))
        {
            var line = raw.StartsWith('[') && raw.IndexOf("] ", StringComparison.Ordinal) is var tag and > 0 ? raw[(tag + 2)..] : raw;
            if (line.EndsWith("video devices:", StringComparison.Ordinal))
            {
                inVideo = true;
                continue;
            }

            if (line.EndsWith("devices:", StringComparison.Ordinal))
            {
                inVideo = false;
                continue;
            }

            var close = line.IndexOf("] ", StringComparison.Ordinal);
            if (!inVideo || !line.StartsWith('[') || close < 2
                || !int.TryParse(line.AsSpan(1, close - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                continue;
            }

            var name = line[(close + 2)..].Trim();
            if (name.Length > 0 && !name.StartsWith("Capture screen", StringComparison.Ordinal))
            {
                cameras.Add(new AvFoundationCamera(index, name));
            }
        }

        return cameras;
    }

    /// <summary>The webcams for the camera list, each read by ffmpeg when opened; none, and a line saying why, without ffmpeg.</summary>
    public static IReadOnlyList<(CameraDeviceInfo Info, Func<ICameraDevice> Create)> Webcams(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (ProgramPath.Find("ffmpeg") is not { } ffmpeg)
        {
            log.Info("Camera: on {0} webcams are read through ffmpeg, which was not found on PATH; install it ({1}) to use the webcam",
                DesktopSystem.Current.Name, DesktopSystem.Current.InstallFfmpeg);
            return [];
        }

        var cameras = List(ffmpeg, out var error);
        if (error is not null)
        {
            log.Warning("Webcams could not be listed: {0}", error);
        }

        return [.. cameras.Select(c => (new CameraDeviceInfo(c.ListedName, false),
            (Func<ICameraDevice>)(() => new VideoFileCameraDevice(c.ListedName, (w, h) => InputArguments(c, w, h), log, ffmpeg))))];
    }

    /// <summary>Asks ffmpeg for the cameras; none when it cannot be run or does not answer in time.</summary>
    /// <param name="ffmpeg">ffmpeg's absolute path, found on PATH</param>
    public static IReadOnlyList<AvFoundationCamera> List(string ffmpeg, out string? error)
    {
        var info = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in ListArguments)
        {
            info.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var listing = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ListTimeout))
            {
                process.Kill(entireProcessTree: true);
                error = "ffmpeg did not list the cameras within " + ListTimeout.TotalSeconds + " seconds";
                return [];
            }

            _ = output.GetAwaiter().GetResult();
            error = null;
            return Parse(listing.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            error = ffmpeg + " could not be started (" + e.Message + ")";
            return [];
        }
    }
}
