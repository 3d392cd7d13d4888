/*
 * Checks the mapping between viewport, screen and world points, and which camera the scene reports
 * as its main one. MakeCamera sets the fake screen size and adds the camera; the tests then
 * compare points with values worked out by hand.
 */
using System.Numerics;
using Engine.Rendering;

using Engine.Tests.Scenes;

namespace Engine.Tests.Rendering;

public class SceneCameraTests
{
    private static SceneCamera MakeCamera(TestScene t, int width = 1280, int height = 720)
    {
        var device = (FakeDeviceServices)t.Services.Device;
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        return t.Scene.CreateObject("Main Camera").AddComponent<SceneCamera>();
    }

    [Fact]
    public void Viewport_points_map_to_the_view_frustum_at_their_distance()
    {
        var t = new TestScene();
        var camera = MakeCamera(t);
        // Half of a 60 degree vertical view. At distance 10 the view reaches 5.77 up and, times
        // 16/9, 10.26 sideways.
        var tan30 = MathF.Tan(MathF.PI / 6f);
        var aspect = 1280f / 720f;

        HierarchyTests.AssertNear(new(0, 0, 7), camera.ViewportToWorldPoint(new(0.5f, 0.5f, 7)));
        HierarchyTests.AssertNear(new(aspect * tan30 * 10, tan30 * 10, 10), camera.ViewportToWorldPoint(new(1, 1, 10)));
        HierarchyTests.AssertNear(new(-aspect * tan30 * 10, -tan30 * 10, 10), camera.ViewportToWorldPoint(new(0, 0, 10)));
        // 0.5 * 1280 = 640 and 0.25 * 720 = 180; the distance passes through unchanged.
        Assert.Equal(new Vector3(640, 180, 3), camera.ViewportToScreenPoint(new(0.5f, 0.25f, 3)));
    }

    [Fact]
    public void A_moved_and_turned_camera_maps_along_its_own_axis_and_world_points_map_back()
    {
        var t = new TestScene();
        var camera = MakeCamera(t, 800, 600);
        camera.Transform.Position = new(1, 2, 3);
        // A 90 degree turn about Y points the camera along +X, so 5 units ahead of (1, 2, 3) is
        // (6, 2, 3).
        camera.Transform.EulerAngles = new(0, 90, 0);

        HierarchyTests.AssertNear(new(6, 2, 3), camera.ViewportToWorldPoint(new(0.5f, 0.5f, 5)));

        var viewport = new Vector3(0.2f, 0.9f, 4f);
        var world = camera.ViewportToWorldPoint(viewport);
        HierarchyTests.AssertNear(viewport, camera.WorldToViewportPoint(world));
        // 0.2 * 800 = 160 and 0.9 * 600 = 540. Pixel values are hundreds of times larger than
        // viewport ones, and so is their rounding error, hence the wider tolerance.
        HierarchyTests.AssertNear(new(160, 540, 4), camera.WorldToScreenPoint(world), 1e-2f);
    }

    [Fact]
    public void The_first_enabled_camera_on_an_active_object_is_the_main_camera()
    {
        var t = new TestScene();
        var first = MakeCamera(t);
        var second = t.Scene.CreateObject("Other").AddComponent<SceneCamera>();

        Assert.Same(first, t.Scene.MainCamera);
        // No frame runs between the changes and the checks, so the main camera must follow Enabled
        // and SetActive at once.
        first.Enabled = false;
        Assert.Same(second, t.Scene.MainCamera);
        second.SceneObject.SetActive(false);
        Assert.Null(t.Scene.MainCamera);
    }
}
