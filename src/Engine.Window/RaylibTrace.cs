using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The window library's own lines go to our log instead of its printf. While the window opens, they are also the
/// only sign that it failed: the library logs the failure and carries on into its first GL call, which crashes
/// the process, so <see cref="Opening"/> must end the process itself.
/// </summary>
internal static unsafe class RaylibTrace
{
    private static ILog? s_log;
    private static Action<WindowUnavailableException>? s_failed;
    private static string? s_lastError;

    public static void Install(ILog log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>While the window opens, a failure reported by the library goes to <paramref name="failed"/>, which must not return.</summary>
    public static void Opening(Action<WindowUnavailableException>? failed)
    {
        s_failed = failed;
        s_lastError = null;
    }

    /// <summary>The failure that the library's line reports, with the last error it gave before it; null for other lines.</summary>
    internal static WindowUnavailableException? Failure(string line, string? lastError)
    {
        if (!line.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            && !line.StartsWith("PLATFORM: Failed to initialize graphic", StringComparison.Ordinal))
        {
            return null;
        }

        // "GLFW: Error: 65550 Description: X11: Failed to open display :1"
        var detail = lastError is not null && lastError.IndexOf("Description: ", StringComparison.Ordinal) is var at and >= 0
            ? lastError[(at + "Description: ".Length)..]
            : line;
        const string NoDisplay = "X11: Failed to open display ";
        return detail.StartsWith(NoDisplay, StringComparison.Ordinal)
            ? new WindowUnavailableException(WindowProblem.DisplayUnreachable, detail[NoDisplay.Length..].Trim())
            : new WindowUnavailableException(WindowProblem.GlFailed, detail.TrimEnd('.'));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
            if (s_failed is { } failed && Failure(line, s_lastError) is { } failure)
            {
                s_failed = null;
                failed(failure);
            }

            if (level >= (int)TraceLogLevel.Error || line.StartsWith("GLFW: Error", StringComparison.Ordinal))
            {
                s_lastError = line;
            }

            if (level >= (int)TraceLogLevel.Error)
            {
                s_log?.Error("Window: {0}", line);
            }
            else if (level >= (int)TraceLogLevel.Warning)
            {
                s_log?.Warning("Window: {0}", line);
            }
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a lost window line is the lesser harm.
        }
    }
}
