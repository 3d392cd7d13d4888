/*
 * Checks how TaviUtils turns the device's orientation code into its current orientation, an event
 * and the manager's session field. Tests set the code on the scene's device and step frames, as
 * the change is noticed during a step.
 */
namespace App.Tests.Tracking;

public sealed class TaviUtilsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(6)]
    public void FlatOrUnknownOrientationsLeaveTheSessionAlone(int code)
    {
        using var t = new TrackingScene();
        t.Frames(1);
        Assert.Equal(3, t.Manager!.TaviTrack_Session.orientation);
        var raised = 0;
        TaviUtils.OnOrientationChanged += () => raised++;

        // The first frame has already settled on 3, so a code that was wrongly accepted would show
        // as a changed value and an event.
        t.Device.DeviceOrientation = code;
        t.Frames(2);

        Assert.Equal(0, raised);
        Assert.Equal(3, t.Utils!.currentOrientation);
        Assert.Equal(3, t.Manager.TaviTrack_Session.orientation);
    }

    [Fact]
    public void StartIsPortraitAndATurnToLandscapeLeftIsAnnouncedOnce()
    {
        using var t = new TrackingScene(build: false);
        t.Device.DeviceOrientation = 1;
        var utils = t.Scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        var manager = t.Scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(t.Library));
        var raised = 0;
        TaviUtils.OnOrientationChanged += () => raised++;

        t.Frames(2);
        // The first check announces portrait even though the device was never turned; the second
        // frame adds nothing.
        Assert.Equal((1, 1), (raised, utils.currentOrientation));

        t.Device.DeviceOrientation = 3;
        t.Frames(2);
        Assert.Equal((2, 3, 3), (raised, utils.currentOrientation, manager.TaviTrack_Session.orientation));
    }

    [Fact]
    public void ALaterInstanceDoesNotTakeOver()
    {
        using var t = new TrackingScene();
        var later = t.Scene.CreateObject("Other utils").AddComponent<TaviUtils>();
        t.Frames(1);

        Assert.Same(t.Utils, TaviUtils.Instance);
        // Unlike a second track manager, the later object stays active.
        Assert.True(later.SceneObject.ActiveSelf);
    }
}
