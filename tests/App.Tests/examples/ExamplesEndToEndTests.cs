using App.Tests.EndToEnd;
using Engine.Software;
using Tavitrack.Simulated;

namespace App.Tests.Examples;

/// <summary>The examples reached as a user reaches them: from the menu of the whole application, headless.</summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class ExamplesEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("examples-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private HeadlessApp MainScreen()
    {
        var path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, "{\"Policy\": 1, \"Instructions\": 1}");
        var app = new HeadlessApp(path);
        app.Hand.Pose = HandPose.Default;
        app.Frames(10);
        return app;
    }

    [Fact]
    public void The_menu_puts_the_ring_on_the_finger_and_the_box_around_the_hand_and_greys_the_picture()
    {
        using var app = MainScreen();
        var ring = app.Scene.FindComponent<RingExample>(includeInactive: true)!;
        var box = app.Scene.FindComponent<BoundingBoxUI>(includeInactive: true)!;
        Assert.False(ring.IsActiveAndEnabled);

        app.Click("MenuButton");
        app.Frames(10);
        app.Click("Icon ExampleRing");
        app.Click("Icon ExampleBoundingBox");
        app.Click("Icon EffectGrayscale");
        app.Click("MenuButton");
        app.Frames(5);

        var finger = ring.fingerInfoGizmo!;
        Assert.NotEqual(RingExample.Parked, ring.Transform.Position);
        Assert.True(System.Numerics.Vector3.Distance(
            System.Numerics.Vector3.Lerp(finger.LeftFingerPoint3DPosition, finger.RightFingerPoint3DPosition, 0.5f), ring.Transform.Position) < 1e-4f);
        Assert.True(finger.WidthBetweenFingerPoints > 0f);
        Assert.StartsWith("Top Left: X: ", box.top_left!.Text);
        Assert.True(box.SceneObject.ActiveInHierarchy);

        var canvas = new SoftwareRenderer().Render(app.Scene, 320, 180);
        Assert.All(canvas.Pixels.ToArray(), p => Assert.True(p.R == p.G && p.G == p.B, $"not grey: {p}"));
    }
}
