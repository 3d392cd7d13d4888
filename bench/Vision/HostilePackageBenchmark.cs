using System.IO.Compression;
using Bench.Support;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tavitrack.Vision.Models;

namespace Bench.Vision;

/// <summary>
/// A package whose entry claims 3 GB (and holds 3 GB of zeros, packed to a few megabytes), served in place of the
/// pinned one: the store must refuse it holding no more than a buffer. Model: the entry bears a model's name, refused
/// at its header. Other: it bears another name, so it is skipped until the archive passes what the pinned package
/// could unpack to. The package is made here from a stream of zeros; no fixture is kept. The peak working set of the
/// whole benchmark process is printed at the end.
/// </summary>
[MemoryDiagnoser, CpuTimeDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HostilePackageBenchmark
{
    private const long EntrySize = 3L << 30;
    private string _dir = null!;
    private string _package = null!;

    [Params("model", "other")]
    public string Entry { get; set; } = "model";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("hostile-package-").FullName;
        _package = Path.Combine(_dir, "hostile.tgz");
        var name = Entry == "model" ? "package/hand_landmark_full.tflite" : "package/hands_solution_simd_wasm_bin.wasm";
        using (var gz = new GZipStream(File.Create(_package), CompressionLevel.Optimal))
        {
            gz.Write(TarHeader.For(name, EntrySize));
            var zeros = new byte[1 << 20];
            for (long left = EntrySize; left > 0; left -= zeros.Length)
            {
                gz.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
            }

            gz.Write(new byte[1024]);
        }

        Console.WriteLine($"// package: {new FileInfo(_package).Length / 1e6:0.0} MB packed, an entry of {EntrySize / 1e9:0.0} GB named {name}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// peak working set of the whole process: {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:0} MB");
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public string? Refuse()
    {
        var models = Path.Combine(_dir, "models");
        var result = ModelStore.EnsureModels(models, fetcher: new Copy(_package));
        if (result.Ok || !result.Error!.EndsWith("refused", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("not refused: " + result.Error);
        }

        return result.Error;
    }

    private sealed class Copy(string package) : IPackageFetcher
    {
        public string Fetch(string workFolder, string packageSpec)
        {
            var to = Path.Combine(workFolder, Path.GetFileName(package));
            File.Copy(package, to);
            return to;
        }
    }
}
