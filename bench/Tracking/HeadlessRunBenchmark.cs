using System.Diagnostics;
using Bench.Support;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench.Tracking;

/// <summary>
/// A whole headless run of the app on the shared video with real tracking, start-up and video decoding included,
/// per processed frame, and start-up with the first frame alone: the app is a child process, so the CPU column holds
/// its time and ffmpeg's. This is the build's own output, compiled as it runs; a release is compiled ahead (see the
/// README's whole-process figures).
/// </summary>
[MemoryDiagnoser, CpuTimeDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HeadlessRunBenchmark
{
    private const int Frames = 325;
    private string _dir = null!;

    /// <summary>--threads N; 0 passes none (the default).</summary>
    [Params(0, 2)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tavitrack-bench-").FullName;
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"Policy\": 1, \"Instructions\": 1}\n");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Run325Frames() => Run(Frames);

    /// <summary>Start-up and the first frame alone: the runtime, the models, ffprobe and ffmpeg, one tracking call.</summary>
    [Benchmark]
    public void FirstFrame() => Run(1);

    private void Run(int frames)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] args =
        [
            Path.Combine(AppContext.BaseDirectory, "tavitrack-demo.dll"), "--engine", "vision", "--video", TestData.HandsVideo,
            "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--record", Path.Combine(_dir, "run.jsonl"), "--settings", Path.Combine(_dir, "settings.json"),
            "--log", Path.Combine(_dir, "run.log"),
        ];
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (Threads > 0)
        {
            psi.ArgumentList.Add("--threads");
            psi.ArgumentList.Add(Threads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"the app failed ({p.ExitCode}): {errors.Result}");
        }
    }
}
