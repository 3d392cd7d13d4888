using System.Text;

namespace Os;

/// <summary>Starts this very program again in place of itself (same process, same console), with one more variable set.</summary>
public static class ProcessImage
{
    /// <summary>
    /// Replaces the running program with a fresh start of itself, <paramref name="name"/>=<paramref name="value"/> in
    /// its environment, when that variable is not set yet; files in <paramref name="ownFiles"/> (with {pid} for this
    /// process's id) are removed first, as the image that made them never reaches its own clean-up. False when nothing
    /// was done (the variable is set, or this system cannot replace a process), else it does not return.
    /// </summary>
    public static bool RestartWith(string name, string value, IEnumerable<string> ownFiles)
    {
        ArgumentNullException.ThrowIfNull(ownFiles);
        if (Environment.GetEnvironmentVariable(name) is not null || OperatingSystem.IsWindows() || CommandLine() is not { } argv)
        {
            return false;
        }

        var pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var pattern in ownFiles)
        {
            var full = pattern.Replace("{pid}", pid, StringComparison.Ordinal);
            var folder = Path.GetDirectoryName(full)!;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(full)))
                {
                    File.Delete(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the runtime's own clean-up, as before.
            }
        }

        // setenv changes the C library's environment, the one execv hands on, unlike the runtime's own copy.
        if (Native.SetEnv(name, value, 1) != 0)
        {
            return false;
        }

        Native.Execv(argv.Program, [.. argv.Arguments, null]);
        return false;
    }

    /// <summary>
    /// The arguments in /proc/self/cmdline: each one ends with a NUL, so only the last NUL is cut off; an empty
    /// argument at the end is still an argument.
    /// </summary>
    internal static string[] Arguments(ReadOnlySpan<byte> cmdline) =>
        Encoding.UTF8.GetString(cmdline.EndsWith((byte)0) ? cmdline[..^1] : cmdline).Split('\0');

    // The program and the arguments exactly as this process was started, with the runtime's host when it was one.
    private static (string Program, string[] Arguments)? CommandLine()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return ("/proc/self/exe", Arguments(File.ReadAllBytes("/proc/self/cmdline")));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        if (Environment.ProcessPath is not { } program)
        {
            return null;
        }

        var given = Environment.GetCommandLineArgs();
        // Under the `dotnet` host the first argument is the app's assembly, which the host needs again.
        var hosted = Path.GetFileNameWithoutExtension(program) == "dotnet";
        return (program, [program, .. hosted ? given : given[1..]]);
    }
}
