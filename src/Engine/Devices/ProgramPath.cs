using Os;

namespace Engine.Devices;

/// <summary>
/// Finds an outside program (ffmpeg, the browser opener) on PATH only. Starting a bare name would let .NET look
/// in the app's folder and the working directory first, where anyone could plant a program of that name.
/// </summary>
public static class ProgramPath
{
    /// <summary>The program's absolute path from the absolute entries of PATH, or null when none holds it.</summary>
    /// <param name="path">the PATH value to search; null reads the environment's</param>
    public static string? Find(string name, string? path = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Path.IsPathRooted(name))
        {
            return IsProgram(name) ? name : null;
        }

        // A name with a folder in it would be resolved against the working directory.
        if (name.Contains(Path.DirectorySeparatorChar) || name.Contains(Path.AltDirectorySeparatorChar))
        {
            return null;
        }

        path ??= Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.TrimEntries))
        {
            // An empty or relative entry means the working directory.
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir))
            {
                continue;
            }

            foreach (var candidate in Candidates(dir, name))
            {
                if (IsProgram(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>The sentence for a program that is not on PATH, with what to install.</summary>
    public static string Missing(string name, string install) => $"{name} was not found on PATH; {install}";

    private static IEnumerable<string> Candidates(string dir, string name)
    {
        if (!DesktopSystem.Current.ProgramExtensions || Path.HasExtension(name))
        {
            yield return Path.Combine(dir, name);
            yield break;
        }

        foreach (var extension in (Environment.GetEnvironmentVariable("PATHEXT") ?? ".COM;.EXE;.BAT;.CMD").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            yield return Path.Combine(dir, name + extension);
        }
    }

    private static bool IsProgram(string file)
    {
        try
        {
            if (!File.Exists(file))
            {
                return false;
            }

            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return DesktopSystem.Current.ProgramExtensions || (File.GetUnixFileMode(file) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
