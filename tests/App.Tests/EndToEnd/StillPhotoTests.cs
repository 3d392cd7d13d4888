/*
 * Runs the app as a child process on a photo with a PATH that leads to no programs, then judges
 * the run by its console output and its recording. The hand models must be shared into the test's
 * folder before the process starts.
 */
using System.Text.Json;

namespace App.Tests.EndToEnd;

/// <summary>Real tracking on a photo, as a user without ffmpeg starts it: the photo is decoded in the app itself.</summary>
public sealed class StillPhotoTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("still-photo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [ModelsPresentFact]
    public void A_photo_given_as_the_video_finds_the_hand_with_no_ffmpeg_on_path()
    {
        AppProcess.ShareTestModels(_dir);
        // An empty folder is the whole PATH, so ffmpeg cannot be found by name even where it is
        // installed.
        var emptyPath = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        var record = Path.Combine(_dir, "run.jsonl");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{\"Policy\": 1, \"Instructions\": 1}");

        using var run = new AppProcess(_dir, _dir,
            ["--video", Path.Combine(TestData.Hands, "pointing.jpg"), "--headless", "--frames", "10", "--record", record, "--settings", settings],
            environment: new Dictionary<string, string?> { ["PATH"] = emptyPath });
        Assert.True(run.WaitForExit() == 0, run.Errors + string.Join('\n', run.Output));

        Assert.Contains(run.Output, l => l.Contains("Camera: Photo " + Path.Combine(TestData.Hands, "pointing.jpg") + " (480x640)", StringComparison.Ordinal));
        // A warning at the start of a line fails the test even if a hand was found.
        Assert.DoesNotContain(run.Output, l => l.StartsWith("WARN", StringComparison.Ordinal));
        // Each line of the recording is a JSON document of its own; judging the last lets earlier
        // frames be without a hand.
        using var last = JsonDocument.Parse(File.ReadLines(record).Last());
        var gesture = last.RootElement.GetProperty("hand_info").GetProperty("gesture_info");
        Assert.Equal((int)TaviClass.POINTER_GESTURE, gesture.GetProperty("tavi_class").GetInt32());
    }
}
