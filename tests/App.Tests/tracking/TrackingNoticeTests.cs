/*
 * Checks the text that tells the user which tracking engine runs, on which camera, and why. The
 * rows pass the resolved engine name and the camera's state to TrackingNotice.For and compare the
 * whole sentence, so any change of wording must be made here too.
 */
using Engine.Cameras;

namespace App.Tests.Tracking;

public sealed class TrackingNoticeTests
{
    [Theory]
    [InlineData("sim", true, "Simulated hand on the synthetic camera, playing a demo. Move the mouse to take it; F1 lists its keys")]
    [InlineData("sim", false, "Simulated hand over the camera image (--engine sim). Move the mouse to take it; F1 lists its keys")]
    [InlineData("vision", false, "Real hand tracking on the camera image")]
    [InlineData("none", true, "No tracking: --engine none reports no hand")]
    public void The_notice_names_the_engine_and_why(string resolved, bool synthetic, string notice)
    {
        // The library runs the no-hand engine in all rows, even for "sim" and "vision", so the
        // differences in the text come from the other arguments.
        using var library = new Tavitrack.Library.InProcessTaviTrackLibrary(new Tavitrack.Engines.NoHandEngine());
        Assert.Equal(notice, TrackingNotice.For(library, resolved, new TrackingNotice.CameraState(synthetic), visionFailure: null));
    }

    /// <summary>
    /// Covers a camera that was asked for but passed over, with its reason, and a named timeline
    /// that replaces the demo. Real tracking on the synthetic camera has no hand to find, so that
    /// notice opens with this and points to --simulate.
    /// </summary>
    [Theory]
    [InlineData("vision", true, "Video file /v.mp4", "ffmpeg was not found; install ffmpeg to play video files", null,
        "No hand to track: Video file /v.mp4 cannot be used (ffmpeg was not found; install ffmpeg to play video files), " +
        "so real tracking runs on the synthetic camera's test pattern. --simulate shows the simulated hand")]
    [InlineData("vision", false, "Cam A", "it is busy", null,
        "Real hand tracking on the camera image. Cam A cannot be used (it is busy); using Cam B instead")]
    [InlineData("sim", true, "Video file /v.mp4", "the file /v.mp4 does not exist", null,
        "Simulated hand on the synthetic camera, playing a demo: Video file /v.mp4 cannot be used (the file /v.mp4 does not exist). " +
        "Move the mouse to take it; F1 lists its keys")]
    [InlineData("sim", true, null, null, "moves.timeline",
        "Simulated hand on the synthetic camera, playing the timeline moves.timeline. Move the mouse to take it; F1 lists its keys")]
    [InlineData("none", false, "Cam A", "it is busy", null, "No tracking: --engine none reports no hand. Cam A cannot be used (it is busy); using Cam B instead")]
    public void The_notice_names_the_camera_that_really_plays_and_the_timeline(string resolved, bool synthetic, string? passedOver,
        string? reason, string? timeline, string notice)
    {
        using var library = new Tavitrack.Library.InProcessTaviTrackLibrary(new Tavitrack.Engines.NoHandEngine());
        // "Cam B" is the camera that plays instead when the synthetic one is not in use;
        // passedOver is null where nothing had to be replaced.
        var camera = new TrackingNotice.CameraState(synthetic, synthetic ? SyntheticCameraDevice.DefaultName : "Cam B", passedOver, reason);
        Assert.Equal(notice, TrackingNotice.For(library, resolved, camera, visionFailure: null, timeline));
    }
}
