/*
 * Pins which log lines ConsoleLines.Show lets through to the console, given a line's level and its
 * text.
 */
using App.Cli;

namespace App.Tests.Cli;

public class ConsoleLinesTests
{
    /// <summary>
    /// Info and Error rows each occur with both answers, so the level alone cannot decide: the text
    /// counts too, and even an error may be held back from the console.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "Fetching the hand models (@mediapipe/hands@0.4.1675469240) into /c/models", true)]
    [InlineData(LogLevel.Info, "Fetching the hand models: 4 MB received", true)]
    [InlineData(LogLevel.Info, "The hand models arrived: real tracking starts", true)]
    [InlineData(LogLevel.Info, "Camera: Video file /v.mp4 (620x1080)", true)]
    [InlineData(LogLevel.Info, "Called ResizeTavitrackFrame", false)]
    [InlineData(LogLevel.Info, "Webcam devices 1", false)]
    [InlineData(LogLevel.Warning, "Real tracking could not start (x); reporting no hand. --simulate shows the simulated hand", true)]
    [InlineData(LogLevel.Error, "I dont have a backfacing Camera", false)]
    [InlineData(LogLevel.Error, "The app stopped: x", true)]
    public void TheConsoleShowsTheLinesAUserActsOn(LogLevel level, string text, bool shown) =>
        Assert.Equal(shown, ConsoleLines.Show(level, text));
}
