/*
 * Skips tests that need a C compiler when none is found, and builds C source into a shared library
 * for those that run. PATH is searched once, when the static field Path is initialised; the
 * attribute's constructor and BuildSharedLibrary both read that result. BuildSharedLibrary takes
 * Path as non-null, so call it only from tests that carry this attribute.
 */
namespace Tavitrack.Tests.Support;

/// <summary>A fact that is skipped, with the reason, when no C compiler is on PATH.</summary>
public sealed class CompilerFactAttribute : FactAttribute
{
    public CompilerFactAttribute()
    {
        if (CCompiler.Path is null)
        {
            Skip = "No C compiler (cc or gcc) on PATH: the native boundary is not checked on this machine.";
        }
    }
}

internal static class CCompiler
{
    /// <summary>
    /// Inside this class the field hides System.IO.Path, so file path calls must spell out the
    /// namespace.
    /// </summary>
    public static readonly string? Path = Find();

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        // The name is the outer loop: a cc in the last PATH directory wins over a gcc in the
        // first.
        foreach (var name in new[] { "cc", "gcc" })
        {
            foreach (var dir in dirs)
            {
                var candidate = System.IO.Path.Combine(dir, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>Builds <paramref name="source"/> as a shared library named for this system in <paramref name="folder"/>.</summary>
    public static string BuildSharedLibrary(string folder, string source)
    {
        var c = System.IO.Path.Combine(folder, "tavitrack.c");
        File.WriteAllText(c, source);
        var lib = System.IO.Path.Combine(folder, NativeTaviTrackLibrary.PlatformFileName);
        var psi = new System.Diagnostics.ProcessStartInfo(Path!)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "-shared", "-fPIC", "-O1", "-o", lib, c })
        {
            psi.ArgumentList.Add(arg);
        }

        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A failed build fails the calling test, with the compiler's own messages.
        Assert.True(p.ExitCode == 0, "cc failed: " + err);
        return lib;
    }
}
