using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Engine.Cameras;

/// <summary>
/// A video file played as a camera: ffmpeg decodes it in real time to raw frames on its standard output, a reader
/// thread hands each one over, and the file starts again at its end. An 8-bit YUV video comes in its own pixel
/// format, which is smaller than RGBA and which we convert faster than ffmpeg does; any other comes as RGBA.
/// The same reader reads a live camera that ffmpeg opens (macOS's AVFoundation), at the size asked for and for as
/// long as it delivers.
/// </summary>
public sealed class VideoFileCameraDevice : BufferedCameraDevice
{
    private readonly string _path;
    private readonly string _ffmpeg;
    private readonly string _ffprobe;
    private readonly object _processGate = new();
    private Thread? _reader;
    private FfmpegChild? _process;
    private volatile bool _stopping;
    private readonly IClock? _playback;
    private double _startedAt;

    /// <param name="ffmpeg">ffmpeg's path; a bare name is looked up on PATH only (<see cref="ProgramPath"/>)</param>
    /// <param name="lockstep">
    /// Decode as fast as frames are taken instead of in real time, so a scripted run sees the same images on every
    /// run: one new image per frame, or as <paramref name="playback"/> says.
    /// </param>
    /// <param name="playback">
    /// In lockstep, the app's clock: the image shown at app time t after Start is the file's frame at t, so a
    /// 25 fps file shows its frame floor(t · 25) whatever the app's frame rate.
    /// </param>
    public VideoFileCameraDevice(string path, ILog log, IClock? clock = null, string ffmpeg = "ffmpeg", string ffprobe = "ffprobe",
        bool lockstep = false, IClock? playback = null)
        : base(NameFor(path), log, clock)
    {
        _path = path;
        Lockstep = lockstep;
        // Empty when missing; the start says so.
        _ffmpeg = ProgramPath.Find(ffmpeg) ?? string.Empty;
        _ffprobe = ProgramPath.Find(ffprobe) ?? string.Empty;
        _playback = lockstep ? playback : null;
    }

    /// <summary>A live camera that ffmpeg reads: not probed and not looped; its images come as the camera delivers them.</summary>
    /// <param name="input">ffmpeg's input arguments for the requested width and height (see <see cref="AvFoundationCameras.InputArguments"/>)</param>
    public VideoFileCameraDevice(string name, Func<int, int, IReadOnlyList<string>> input, ILog log, string ffmpeg = "ffmpeg")
        : base(name, log, null)
    {
        _path = name;
        _liveInput = input;
        _ffmpeg = ProgramPath.Find(ffmpeg) ?? string.Empty;
        _ffprobe = string.Empty;
    }

    private readonly Func<int, int, IReadOnlyList<string>>? _liveInput;
    private IReadOnlyList<string>? _liveArguments;

    public VideoInfo? Info { get; private set; }

    public bool Lockstep { get; }

    /// <summary>How many times the file was started from its beginning.</summary>
    public int Passes { get; private set; }

    /// <summary>The running ffmpeg, for diagnostics.</summary>
    internal int? ProcessId
    {
        get
        {
            lock (_processGate)
            {
                return _process?.Id;
            }
        }
    }

    public static string NameFor(string path) => "Video file " + path;

    /// <summary>How ffmpeg converts to RGBA: each chroma sample repeated, exact rounding; what <see cref="YuvToRgba"/> does.</summary>
    internal const string ConversionFlags = "neighbor+accurate_rnd+full_chroma_int";

    protected override TimeSpan FirstImageWait => TimeSpan.FromSeconds(10);

    protected override TimeSpan FrameWait => Lockstep ? TimeSpan.FromSeconds(2) : TimeSpan.Zero;

    // A small margin, so a frame time that lands on an image's time in exact arithmetic shows that image.
    protected override long? ImagesDue => _playback is not null && Info is { FramesPerSecond: > 0 } info
        ? 1 + (long)Math.Floor(((_playback.Seconds - _startedAt) * info.FramesPerSecond) + 1e-6)
        : null;

    protected override string? StartCapture(int requestedWidth, int requestedHeight)
    {
        if (_liveInput is not null)
        {
            if (_ffmpeg.Length == 0)
            {
                return ProgramPath.Missing("ffmpeg", VideoProbe.Install);
            }

            Info = new VideoInfo(requestedWidth, requestedHeight, AvFoundationCameras.FramesPerSecond);
            _liveArguments = _liveInput(requestedWidth, requestedHeight);
            return StartReader();
        }

        if (Directory.Exists(_path) || !File.Exists(_path))
        {
            return "the file " + _path + " does not exist";
        }

        if (_ffmpeg.Length == 0 || _ffprobe.Length == 0)
        {
            return ProgramPath.Missing(_ffmpeg.Length == 0 ? "ffmpeg" : "ffprobe", VideoProbe.Install);
        }

        if (Info is null)
        {
            Info = VideoProbe.Probe(_ffprobe, _path, out var error);
            if (Info is null)
            {
                return error;
            }
        }

        return StartReader();
    }

    private string? StartReader()
    {
        _stopping = false;
        _startedAt = _playback?.Seconds ?? 0;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "video reader" };
        _reader.Start(Info);
        return null;
    }

    protected override void StopCapture()
    {
        _stopping = true;
        lock (_processGate)
        {
            _process?.Kill();
        }

        _reader?.Join(TimeSpan.FromSeconds(3));
        _reader = null;
    }

    private void ReadLoop(object? state)
    {
        var info = (VideoInfo)state!;
        var frame = new byte[info.Yuv is { } yuv ? yuv.FrameBytes(info.Width, info.Height) : info.Width * info.Height * 4];
        var damageNoted = false;
        while (!_stopping)
        {
            var (frames, exitCode, errors) = RunOnce(info, frame);
            if (_stopping)
            {
                return;
            }

            // A camera that ffmpeg stopped reading is not started again.
            if (_liveArguments is not null)
            {
                Fail((frames == 0 ? "ffmpeg could not open it (" : "ffmpeg stopped reading it (") + (errors ?? "exit code " + exitCode) + ")");
                return;
            }

            if (frames == 0)
            {
                Fail("ffmpeg could not decode it (" + (errors ?? "exit code " + exitCode) + ")");
                return;
            }

            if (exitCode != 0 && !damageNoted)
            {
                damageNoted = true;
                Note("ffmpeg stopped before the end (" + (errors ?? "exit code " + exitCode) + "); starting the video again");
            }

            Passes++;
        }
    }

    /// <summary>ffmpeg's input arguments for a file of the probed size.</summary>
    internal static IReadOnlyList<string> FileInput(string path, VideoInfo info) =>
        ["-threads", Threads(info), "-i", Path.GetFullPath(path)];

    /// <summary>
    /// ffmpeg's threads for decoding and for converting, each: one up to the pixels of 1920 × 1080, which one thread
    /// decodes at well over 100 images a second, and which a second thread costs a fifth more CPU time for nothing;
    /// two for larger videos, which one thread would not decode at 60 a second. The default, a thread per core
    /// for each, costs more in switching than it gains.
    /// </summary>
    internal static string Threads(VideoInfo info) => (long)info.Width * info.Height <= 1920 * 1080 ? "1" : "2";

    private (long Frames, int ExitCode, string? Errors) RunOnce(VideoInfo info, byte[] frame)
    {
        var errorLines = new List<string>();
        FfmpegChild ffmpeg;
        try
        {
            ffmpeg = FfmpegChild.Start(_ffmpeg, FfmpegArguments(_liveArguments ?? FileInput(_path, info), info, realTime: !Lockstep && _liveArguments is null),
                line =>
                {
                    lock (errorLines)
                    {
                        if (line.Length > 0 && errorLines.Count < 50)
                        {
                            errorLines.Add(line);
                        }
                    }
                },
                frame.Length);
        }
        catch (Win32Exception)
        {
            return (0, -1, ProgramPath.Missing("ffmpeg", VideoProbe.Install));
        }

        lock (_processGate)
        {
            _process = ffmpeg;
        }

        long frames = 0;
        var output = ffmpeg.Output;
        try
        {
            while (!_stopping && output.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
            {
                if (info.Yuv is { } yuv)
                {
                    YuvToRgba.Convert(frame, yuv, info.Width, info.Height, BeginPublish(info.Width, info.Height));
                    EndPublish(info.Width, info.Height);
                }
                else
                {
                    Publish(MemoryMarshal.Cast<byte, Rgba32>(frame), info.Width, info.Height);
                }

                frames++;
                while (Lockstep && !_stopping && !WaitUntilTaken(TimeSpan.FromMilliseconds(100)))
                {
                }
            }
        }
        catch (IOException)
        {
            // The stream closes when ffmpeg is killed on stop.
        }

        var exitCode = ffmpeg.WaitForExit(TimeSpan.FromSeconds(5));
        lock (_processGate)
        {
            _process = null;
        }

        ffmpeg.Dispose();
        string summary;
        lock (errorLines)
        {
            summary = VideoProbe.Summary(string.Join('\n', errorLines));
        }

        return (frames, exitCode, summary.Length > 0 ? summary : null);
    }

    /// <summary>ffmpeg's whole command line: the input, then raw frames of the probed or asked-for size on standard output.</summary>
    /// <param name="realTime">paced as a camera delivers (a file out of lockstep); a live camera paces itself</param>
    internal static string[] FfmpegArguments(IReadOnlyList<string> input, VideoInfo info, bool realTime) =>
    [
        "-hide_banner", "-nostdin", "-loglevel", "error",
        .. realTime ? ["-re"] : Array.Empty<string>(),
        // Where ffmpeg converts to RGBA, it repeats each chroma sample and rounds exactly, as our own conversion
        // does, so every video gets the same colours.
        .. input,
        "-an", "-sn", "-s", info.Width + "x" + info.Height, "-threads", Threads(info), "-sws_flags", ConversionFlags,
        "-f", "rawvideo", "-pix_fmt", info.Yuv is null ? "rgba" : info.PixelFormat, "pipe:1",
    ];
}
