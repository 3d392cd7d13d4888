using System.Runtime.InteropServices;
using Bench.Support;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Cameras;

using Rgba32 = Engine.Pixels.Rgba32;

namespace Bench.Engine;

/// <summary>
/// The shared video decoded as the video camera does it, per image: ffmpeg as a child process with the camera's
/// own arguments, the pipe read, and each image in RGBA. Either ffmpeg converts to RGBA, or it hands over the
/// video's own 4:4:4 frames and we convert them; the frames come through a pipe or a socket. The CPU column holds
/// ffmpeg's time too.
/// </summary>
[MemoryDiagnoser, CpuTimeDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class VideoDecodeBenchmark
{
    private const int Frames = 325;
    private VideoInfo _info = null!;
    private Rgba32[] _rgba = [];
    private byte[] _frame = [];

    [Params(false, true)]
    public bool OwnConversion { get; set; }

    /// <summary>ffmpeg's frames through a socket (Linux's way) or a pipe grown to 1 MiB (the other systems').</summary>
    [Params(false, true)]
    public bool Socket { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var probed = VideoProbe.Probe(TestData.Ffprobe, TestData.HandsVideo, out var error)
            ?? throw new InvalidOperationException(error);
        _info = OwnConversion ? probed : probed with { Yuv = null };
        _rgba = new Rgba32[_info.Width * _info.Height];
        _frame = new byte[_info.Yuv is { } yuv ? yuv.FrameBytes(_info.Width, _info.Height) : _rgba.Length * 4];
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DecodeEveryImage()
    {
        var arguments = VideoFileCameraDevice.FfmpegArguments(VideoFileCameraDevice.FileInput(TestData.HandsVideo, _info), _info, realTime: false);
        using var ffmpeg = FfmpegChild.Start(TestData.Ffmpeg, arguments, _ => { }, _frame.Length, Socket);
        var images = 0;
        while (ffmpeg.Output.ReadAtLeast(_frame, _frame.Length, throwOnEndOfStream: false) == _frame.Length)
        {
            if (_info.Yuv is { } yuv)
            {
                YuvToRgba.Convert(_frame, yuv, _info.Width, _info.Height, _rgba);
            }
            else
            {
                MemoryMarshal.Cast<byte, Rgba32>(_frame).CopyTo(_rgba);
            }

            images++;
        }

        var exitCode = ffmpeg.WaitForExit(TimeSpan.FromSeconds(10));
        if (images != Frames || exitCode != 0)
        {
            throw new InvalidOperationException($"{images} images, exit code {exitCode}");
        }
    }
}
