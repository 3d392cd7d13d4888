namespace App.Cli;

/// <summary>
/// What the console shows without --verbose. The log file keeps every line at its level; the console shows the
/// warnings and errors, and of the information lines only those a user acts on: which camera and which engine run,
/// where the log is, a model fetch that makes the start slow, the screenshot written, and how to stop a headless run.
/// The rest (library calls, resizes, the tutorial's bookkeeping) is for a developer reading the log.
/// </summary>
internal static class ConsoleLines
{
    public const string LogFile = "Log file: ";

    private static readonly string[] UserInfo =
    [
        LogFile,
        "Camera: ",
        "Tracking: ",
        "Simulated hand: playing the timeline ",
        "Fetching ",
        "Hand models ready",
        "The hand models arrived",
        "Screenshot written to ",
        "Running headless until Ctrl+C",
        JsonSettingsStore.KeptNowhere,
    ];

    // The camera input logs this error at every start, before any camera can be open (it is enabled before it
    // starts), on a machine with a webcam as on one without: true to the record in the log file, only alarming here.
    private static readonly string[] FileOnly = ["I dont have a backfacing Camera"];

    public static bool Show(LogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (level == LogLevel.Info)
        {
            return Array.Exists(UserInfo, prefix => text.StartsWith(prefix, StringComparison.Ordinal));
        }

        return !Array.Exists(FileOnly, line => line == text);
    }
}
