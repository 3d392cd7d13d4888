/*
 * Checks how the camera image is fitted to the screen, turned and mirrored, and how hand points
 * are mapped onto it. Build creates a scene with a background layer; a test then sets the device,
 * session or mirror switch, processes a camera frame and compares the layer's transform and
 * texture. That processing also updates the correction ratio, which the mapping methods read, so
 * mapping results depend on whether a fit has happened. Other tests call BackgroundFitting
 * directly or set the ratio by hand to check the arithmetic alone.
 */
using System.Numerics;
using Engine.Rendering;

namespace App.Tests.Overlays;

[Collection(OverlayCollection.Name)]
public sealed class BackgroundTests
{
    /// <summary>
    /// Returns a started scene that has run one frame but processed no camera image yet, so a test
    /// calls ProcessCameraFrame before it looks at the fit.
    /// </summary>
    private static (OverlayScene Scene, TaviVisualization Visualization) Build(int screenWidth, int screenHeight, int deviceOrientation)
    {
        var s = new OverlayScene(screenWidth, screenHeight, deviceOrientation);
        var visualization = s.Scene.CreateObject("TaviVisualization").AddComponent<TaviVisualization>();
        // The template must be in place before the scene starts. It needs a MeshRenderer, as that
        // is where the image and the enabled state are read from.
        visualization.genericLayerTemplate = static (scene, parent) =>
        {
            var layer = scene.CreateObject("Layer", parent);
            layer.AddComponent<MeshRenderer>();
            return layer;
        };
        visualization.ShowBackgroundLayer = true;
        s.Started();
        s.Frames(1);
        return (s, visualization);
    }

    /// <summary>
    /// At distance 10 a 60 degree view is 2 * 10 * tan(30°) = 11.547 high. In portrait that is the
    /// layer's long side, and the short one is 0.75 of it, 8.660. In landscape the width fills the
    /// view, 11.547 * 1920 / 1080 = 20.528, and the height is 20.528 / 1.3333 = 15.396. The
    /// correction is how far the image overhangs the screen: 15.396 / 11.547 = 1.3333.
    /// </summary>
    [Theory]
    [InlineData(1, 1080, 1920, 11.547f, 8.660f, 0f, 1.3333f, 1f)]
    [InlineData(3, 1920, 1080, 20.528f, 15.396f, 0f, 1f, 1.3333f)]
    public void A_processed_frame_fits_the_layer_with_the_worked_values(
        int orientation, int screenWidth, int screenHeight, float scaleX, float scaleY, float scaleZ, float correctionX, float correctionY)
    {
        var (s, visualization) = Build(screenWidth, screenHeight, orientation);
        Assert.Equal(orientation, s.Manager.TaviTrack_Session.orientation);

        s.ProcessCameraFrame();

        var layer = visualization.BackgroundRenderer!;
        Assert.Equal(TaviVisualization.BackgroundName, layer.SceneObject.Name);
        Assert.Same(s.Camera.SceneObject, layer.SceneObject.Parent);
        Assert.Equal(new Vector3(0, 0, 10), layer.Transform.LocalPosition);
        Assert.True(layer.Enabled);
        // Without mirroring the layer shows the manager's own texture, not a copy.
        Assert.Same(s.Manager.Visualization_info.rgb_image, layer.Material.MainTexture);
        AssertClose(new Vector3(scaleX, scaleY, scaleZ), layer.Transform.LocalScale, 0.001f);
        AssertClose(new Vector3(correctionX, correctionY, 1f), s.Utils.correction_ratio, 0.0001f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_mirrored_view_flips_the_shown_image_and_every_mapped_point_while_the_library_sees_the_camera_image(int orientation)
    {
        var (s, visualization) = Build(1920, 1080, orientation);
        var w = OverlayScene.FrameWidth;
        var h = OverlayScene.FrameHeight;
        for (var i = 0; i < s.FramePixels.Length; i++)
        {
            // Red holds the column and green the row, so a pixel tells where it came from: index 2
            // * w + 5 gets red 5 and green 2. Columns past 255 wrap round in the byte.
            s.FramePixels[i] = new Rgba32((byte)(i % w), (byte)(i / w), 0, 255);
        }

        var point = new Vector3(0.2f, 0.3f, 0f);
        s.ProcessCameraFrame();
        // Taken after a processed frame, so the correction is already fitted and the two positions
        // differ only by the mirroring.
        var plain = s.Utils.CalculateScreenPosition(point, 0f);
        s.Utils.mirrorView = true;
        s.ProcessCameraFrame();

        var shown = visualization.BackgroundRenderer!.Material.MainTexture!;
        Assert.NotSame(s.Manager.Visualization_info.rgb_image, shown);
        // Mirroring works on a separate texture; the pixels handed to the library keep their
        // order.
        Assert.Equal(s.FramePixels, s.Manager.FramePixelColors.ToArray());
        if (orientation == 3)
        {
            // Upright: each row reversed.
            Assert.Equal(s.FramePixels[w - 1], shown.GetPixel(0, 0));
            // Column 5 lands at w - 1 - 5 = w - 6, and the row stays the same.
            Assert.Equal(s.FramePixels[(2 * w) + 5], shown.GetPixel(w - 6, 2));
        }
        else
        {
            // Turned a quarter on screen: the rows in reverse order flip it left to right there.
            Assert.Equal(s.FramePixels[(h - 1) * w], shown.GetPixel(0, 0));
        }

        var mirrored = s.Utils.CalculateScreenPosition(point, 0f);
        // Mirroring reflects x about the middle of the 1920 pixel wide screen: 400 becomes 1520.
        // Height is untouched, which is why the upper edge warning below keeps its name while
        // right becomes left.
        Assert.Equal(1920f - plain.X, mirrored.X, 2);
        Assert.Equal(plain.Y, mirrored.Y, 2);
        Assert.Equal(Warning.WARNING_APPROACHING_LEFT_EDGE, BackgroundFitting.Mirror(Warning.WARNING_APPROACHING_RIGHT_EDGE, true));
        Assert.Equal(Warning.WARNING_APPROACHING_UPPER_EDGE, BackgroundFitting.Mirror(Warning.WARNING_APPROACHING_UPPER_EDGE, true));

        s.Utils.mirrorView = false;
        s.ProcessCameraFrame();
        // With mirroring off, the layer goes back to the manager's own texture.
        Assert.Same(s.Manager.Visualization_info.rgb_image, visualization.BackgroundRenderer!.Material.MainTexture);
    }

    [Fact]
    public void The_worked_ratio_and_size_of_both_orientations()
    {
        // The ratio is 480 / 640 in portrait and 640 / 480 in landscape. 0.75 is exact in binary
        // and can be compared without a tolerance, 1.3333 cannot.
        Assert.Equal(0.75f, BackgroundFitting.Ratio(1, 640, 480));
        Assert.Equal(11.547f, BackgroundFitting.Size(1, 60f, 10f, 1080, 1920, 0.75f), 0.001f);
        Assert.Equal(1.3333f, BackgroundFitting.Ratio(3, 640, 480), 0.0001f);
        Assert.Equal(15.396f, BackgroundFitting.Size(3, 60f, 10f, 1920, 1080, 4f / 3f), 0.001f);
    }

    /// <summary>
    /// With add-on 0 the orientation picks the angle, and 0, 1, 5 and 6 share -90. With add-on 4
    /// the angle is 0 for the orientations tried here.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 90f)]
    [InlineData(0, 3, 0f)]
    [InlineData(0, 4, 180f)]
    [InlineData(0, 0, -90f)]
    [InlineData(0, 1, -90f)]
    [InlineData(0, 5, -90f)]
    [InlineData(0, 6, -90f)]
    [InlineData(4, 1, 0f)]
    [InlineData(4, 2, 0f)]
    [InlineData(4, 4, 0f)]
    public void The_turning_angle_follows_orientation_and_add_on(int addOn, int orientation, float degrees) =>
        Assert.Equal(degrees, BackgroundFitting.Angle(addOn, orientation));

    [Fact]
    public void An_orientation_out_of_range_leaves_the_turn_and_the_correction()
    {
        // Null means "leave the rotation alone", which differs from an angle of 0. The correction
        // is handed back unchanged for 7 and also for 0, although 0 does have a turning angle.
        Assert.Null(BackgroundFitting.Angle(0, 7));
        var previous = new Vec3(1.5f, 1f, 1f);
        Assert.Equal(previous, BackgroundFitting.Correction(7, 1280, 720, 0.75f, previous));
        Assert.Equal(previous, BackgroundFitting.Correction(0, 1280, 720, 0.75f, previous));
    }

    [Fact]
    public void Turning_the_device_to_portrait_turns_the_image_a_quarter_clockwise_on_the_next_frame()
    {
        var (s, visualization) = Build(1280, 960, 3);
        s.ProcessCameraFrame();
        var layer = visualization.BackgroundRenderer!.Transform;
        // In orientation 3 the image is not turned, so its x axis still points right; the later
        // check measures the turn from here.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, layer.LocalRotation), 1e-5f);

        s.Device.DeviceOrientation = 1;
        // The device change needs a scene frame before the next camera frame is processed with it.
        s.Frames(1);
        s.ProcessCameraFrame();

        // The image's right edge now points down the screen.
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitX, layer.LocalRotation), 1e-5f);
        // The portrait ratio 0.75 times screen height over width, 960 / 1280, gives 0.5625. The
        // value lies below 1 because the turned image is narrower than this wide screen.
        AssertClose(new Vector3(0.75f * (960f / 1280f), 1f, 1f), s.Utils.correction_ratio, 1e-5f);
    }

    [Fact]
    public void An_add_on_keeps_the_image_unturned_while_the_fit_follows_the_orientation()
    {
        var (s, visualization) = Build(1080, 1920, 1);
        s.SetSession(x => x with { add_on = (int)AddOn.AR_ADDON });

        s.ProcessCameraFrame();

        var layer = visualization.BackgroundRenderer!.Transform;
        Assert.Equal(Quaternion.Identity, layer.LocalRotation);
        // The same size as the portrait case without an add-on: the add-on cancels the rotation,
        // not the fit.
        AssertClose(new Vector3(11.547f, 8.660f, 0f), layer.LocalScale, 0.001f);
    }

    [Fact]
    public void A_hidden_background_disables_the_layer_and_mapping_keeps_the_last_correction()
    {
        var (s, visualization) = Build(1080, 1920, 1);
        s.ProcessCameraFrame();
        var fitted = s.Utils.correction_ratio;

        visualization.ShowBackgroundLayer = false;
        // The screen is swapped to landscape so that a refit would show: 0.75 * 1080 / 1920 is
        // about 0.42, far from the 1.3333 fitted before.
        s.Device.ScreenWidth = 1920;
        s.Device.ScreenHeight = 1080;
        s.ProcessCameraFrame();

        Assert.False(visualization.BackgroundRenderer!.Enabled);
        Assert.Equal(fitted, s.Utils.correction_ratio);
    }

    [Fact]
    public void Mapping_uses_no_correction_before_the_first_fit()
    {
        // No camera frame is processed, so the ratio still holds its starting value of 1 and
        // viewport points map to themselves.
        var s = new OverlayScene().Started();

        Assert.Equal(new Vec3(1f, 1f, 1f), s.Utils.correction_ratio);
        var p = s.Camera.WorldToViewportPoint(s.Utils.CalculateNewPosition(new Vector3(0.2f, 0.7f, 0f), 0f));
        AssertClose(new Vector3(0.2f, 0.7f, 1f), p, 1e-5f);
    }

    /// <summary>
    /// Points spread from the centre by the ratio and are then clamped: 0.2 gives (0.2 - 0.5) * 4/3
    /// + 0.5 = 0.1, while 0.95 gives 1.1 and sticks at 1. At 0.125 the result is exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.125f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.95f, 1f)]
    [InlineData(-3f, 0f)]
    public void Corrected_points_spread_over_the_viewport_and_stick_to_its_edges(float x, float viewportX)
    {
        var s = new OverlayScene().Started();
        s.Utils.correction_ratio = new Vec3(4f / 3f, 1f, 1f);

        var world = s.Utils.CalculateNewPositionDepth(new Vector3(x, 1.5f, 2f), 0f);
        var viewport = s.Camera.WorldToViewportPoint(world);

        Assert.Equal(viewportX, viewport.X, 1e-5f);
        Assert.Equal(1f, viewport.Y, 1e-5f);
        // The depth is 1 although the point's own z is 2: this method takes depth from its
        // argument, here 0.
        Assert.Equal(1f, viewport.Z, 1e-5f);
    }

    [Fact]
    public void Mapped_depth_comes_from_the_point_and_the_depth_argument()
    {
        var s = new OverlayScene().Started();
        var origin = new Vector3(0.5f, 0.5f, 0f);

        Assert.Equal(1f, OverlayScene.Ahead(s.Utils.CalculateNewPosition(origin, 0f)), 1e-5f);
        // For a point with z 0 the depth argument makes no difference, so 0 and 7 give the same
        // position.
        Assert.Equal(s.Utils.CalculateNewPosition(origin, 0f), s.Utils.CalculateNewPosition(origin, 7f));
        Assert.Equal(1.5f, OverlayScene.Ahead(s.Utils.CalculateNewPosition(origin with { Z = 0.5f }, 3f)), 1e-5f);
        Assert.Equal(2f, OverlayScene.Ahead(s.Utils.CalculateNewPositionDepth(origin, 2f)), 1e-5f);

        var screen = s.Utils.CalculateScreenPosition(new Vector3(0.25f, 0.75f, 0f), 2f);
        // With no correction fitted, x is a quarter of 1280 and y three quarters of 960. The third
        // value is the depth argument passed through.
        Assert.Equal(new Vector3(320f, 720f, 2f), screen);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        // Measures the distance between the points, not each axis alone: an error of 0.0008 on all
        // three axes adds up to about 0.0014 and fails a tolerance of 0.001.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Number_keys_turn_the_simulated_device_and_the_image_follows()
    {
        var s = new OverlayScene(1280, 960, 3);
        var background = BackgroundLayer.Build(s.Scene);
        s.Started();
        var input = (ScriptedInput)s.Services.Input;

        // The scene starts in orientation 3, where the image is not turned, so the downward x axis
        // checked at the end can only come from this key.
        input.SetKey(Key.D1, true);
        input.Poll();
        s.Frames(2);
        s.ProcessCameraFrame();

        Assert.Equal(1, s.Device.DeviceOrientation);
        Assert.Equal(1, s.Manager.TaviTrack_Session.orientation);
        Assert.Contains(s.Log.Lines, l => l.Text == "Device orientation simulated: portrait (1)");
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitX, background.BackgroundRenderer!.Transform.LocalRotation), 1e-5f);
    }
}
