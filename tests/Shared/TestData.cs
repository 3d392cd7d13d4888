using System.Diagnostics;

namespace Tests.Shared;

/// <summary>The fixtures under tests/data and the outside programs some tests need, found the same way by every test project and the benchmarks.</summary>
public static class TestData
{
    private static readonly Lazy<string> Root = new(FindRoot);
    private static readonly Lazy<string?> FfmpegPath = new(() => OnPath("ffmpeg"));
    private static readonly Lazy<string?> FfprobePath = new(() => OnPath("ffprobe"));

    /// <summary>tests/data/hands: real photographs and a video of hands, with MediaPipe's landmarks for each.</summary>
    public static string Hands => Path.Combine(Root.Value, "hands");

    /// <summary>The 325-frame, 25 fps finger-spelling video.</summary>
    public static string HandsVideo => Path.Combine(Hands, "asl_hand_25fps.mp4");

    public static string File(params string[] parts) => Path.Combine([Root.Value, .. parts]);

    public static string Ffmpeg => FfmpegPath.Value ?? throw new InvalidOperationException(NoFfmpeg);

    public static string Ffprobe => FfprobePath.Value ?? throw new InvalidOperationException(NoFfmpeg);

    /// <summary>Null when ffmpeg and ffprobe are on PATH; else why a test that needs them is skipped.</summary>
    public static string? FfmpegSkipReason => FfmpegPath.Value is null || FfprobePath.Value is null ? NoFfmpeg : null;

    private const string NoFfmpeg = "ffmpeg or ffprobe not found on PATH (apt-get install ffmpeg)";

    /// <summary>Runs ffmpeg or ffprobe with <paramref name="args"/>; returns standard output as bytes.</summary>
    public static byte[] Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {errors.Result}");
        }

        return ms.ToArray();
    }

    // Walks up from the test binary to the repository's tests/data, so a plain clone needs nothing beside it.
    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "data");
            if (System.IO.File.Exists(Path.Combine(candidate, "README.md")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("tests/data not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A program's absolute path from PATH, never the working directory: a program of that name planted there must not run.</summary>
    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathRooted(dir))
            {
                continue;
            }

            var full = Path.Combine(dir, name);
            if (System.IO.File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }
}
