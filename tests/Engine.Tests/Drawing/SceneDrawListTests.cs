/*
 * Checks how a scene is turned into flat lists for drawing: opaque and transparent meshes, line
 * bands and projected labels. The constructor sets up a scene with one camera on a fake 1280 x 720
 * screen. Each test then adds its objects, calls Build once and reads the lists. The camera is
 * left where it was created and looks along positive z, so an object's z is also its expected
 * depth.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Rendering;

namespace Engine.Tests.Drawing;

public sealed class SceneDrawListTests
{
    private readonly Scene _scene;
    private readonly SceneCamera _camera;

    public SceneDrawListTests()
    {
        var services = EngineServices.CreateFakes();
        ((FakeDeviceServices)services.Device).SetScreenSize(1280, 720);
        _scene = new Scene(services);
        _camera = _scene.CreateObject("Camera").AddComponent(new SceneCamera());
    }

    private MeshRenderer Sphere(string name, float z, float alpha)
    {
        var obj = _scene.CreateObject(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        // The alpha of the colour decides which list the sphere lands in: 1 goes to the opaque
        // one, 0.5 to the transparent one.
        return obj.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = new Material(Shader.Find("Standard")) { Color = ColorF.White.WithAlpha(alpha) } });
    }

    [Fact]
    public void OpaqueMeshesKeepSceneOrderAndTransparentOnesDrawBackToFront()
    {
        Sphere("near glass", 3, 0.5f);
        Sphere("solid", 8, 1f);
        Sphere("far glass", 9, 0.5f);
        var hidden = Sphere("switched off", 5, 1f);
        // Were it drawn, it would add a depth of 5 to the opaque list.
        hidden.SceneObject.SetActive(false);
        var list = new SceneDrawList();
        list.Build(_scene, _camera);

        Assert.Equal([8f], list.Opaque.Select(m => m.Depth));
        // Blending needs what lies behind to be drawn first, so the far glass comes before the
        // near one although it was created later.
        Assert.Equal([9f, 3f], list.Transparent.Select(m => m.Depth));
        Assert.True(list.Opaque[0].Lit);
    }

    [Fact]
    public void LineSegmentsBecomeBandsOfTheirWidthFacingTheCamera()
    {
        var line = _scene.CreateObject("Line").AddComponent(new LineRenderer { StartWidth = 0.2f, EndWidth = 0.4f });
        // Three points give two segments of equal length, so the middle point lies halfway and has
        // the width between 0.2 and 0.4, which is 0.3.
        line.SetPositions([new Vector3(-1, 0, 5), new Vector3(1, 0, 5), new Vector3(1, 2, 5)]);
        var list = new SceneDrawList();
        list.Build(_scene, _camera);

        Assert.Equal(2, list.Lines.Count);
        var first = list.Lines[0];
        Assert.Equal(0.2f, Vector3.Distance(first.StartLeft, first.StartRight), 4);
        Assert.Equal(0.3f, Vector3.Distance(first.EndLeft, first.EndRight), 4);
        // Facing the camera: the band spreads across the view (in y for a horizontal segment), not towards it.
        Assert.Equal(0f, first.StartRight.Z - first.StartLeft.Z, 4);
        Assert.Equal(0.2f, MathF.Abs(first.StartRight.Y - first.StartLeft.Y), 4);
    }

    [Fact]
    public void LabelsAreProjectedWithAPixelHeightThatShrinksWithDistance()
    {
        var near = _scene.CreateObject("Near");
        near.Transform.Position = new Vector3(0, 0, 5);
        near.AddComponent(new TextMesh3D { Text = "near", CharacterSize = 1f });
        var far = _scene.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent(new TextMesh3D { Text = "far", CharacterSize = 1f });
        var behind = _scene.CreateObject("Behind");
        behind.Transform.Position = new Vector3(0, 0, -3);
        behind.AddComponent(new TextMesh3D { Text = "behind", CharacterSize = 1f });
        var list = new SceneDrawList();
        list.Build(_scene, _camera);

        // The label at z = -3 lies behind the camera and is dropped.
        Assert.Equal(2, list.Labels.Count);
        // A point straight ahead lands in the middle of the 1280 x 720 screen, which ties this
        // value to the size set in the constructor.
        Assert.Equal(new Vector2(640, 360), list.Labels[0].Screen);
        // 60° vertical view: at 5 units the view is 2·5·tan 30° high, spread over 720 pixels.
        Assert.Equal(720f / (10f * MathF.Tan(MathF.PI / 6f)), list.Labels[0].PixelSize, 2);
        // Twice the distance gives half the height: about 124.7 pixels at 5 units and 62.4 at 10.
        Assert.Equal(list.Labels[0].PixelSize / 2f, list.Labels[1].PixelSize, 2);
    }
}
