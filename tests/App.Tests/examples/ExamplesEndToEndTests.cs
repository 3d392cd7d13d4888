/*
 * Runs the whole application headless with a simulated hand and checks what the examples show on
 * screen. Most tests begin with MainScreen, which writes settings that skip the consent and the
 * tutorial; one starts without a settings file and clicks through both. Results are read from
 * scene objects and from pictures drawn by SoftwareRenderer at 320 by 180. Markers without a
 * measurement wait at MarkerParking.Position, and the helpers search for anything visible there.
 */
using App.Tests.EndToEnd;
using Engine.Rendering;
using Engine.Software;
using Tavitrack.Simulated;

namespace App.Tests.Examples;

/// <summary>The examples reached as a user reaches them: from the menu of the whole application, headless.</summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class ExamplesEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests never share a settings file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("examples-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Returns an app that is past its opening screens and has run ten frames. The caller owns it
    /// and must dispose of it before Dispose deletes the folder.
    /// </summary>
    private HeadlessApp MainScreen(bool hand = true)
    {
        var path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, "{\"Policy\": 1, \"Instructions\": 1}");
        var app = new HeadlessApp(path);
        if (hand)
        {
            app.Hand.Pose = HandPose.Default;
        }

        app.Frames(10);
        return app;
    }

    /// <summary>Everything that would be drawn at the parking place: a renderer on or under a parked object, or a line with a parked end.</summary>
    private static List<string> DrawnWhileParked(Scene scene)
    {
        var drawn = new List<string>();
        foreach (var component in scene.Components)
        {
            // A mesh is judged by its object's place in the hierarchy, a line by its individual
            // points, because a line's ends can lie far from the object that carries it. One
            // parked end is enough: such a line would stretch across the view.
            var parked = component switch
            {
                MeshRenderer mesh => mesh.Visible && OnOrUnderParked(mesh.SceneObject),
                LineRenderer line => line.Visible && Enumerable.Range(0, line.PositionCount).Any(i => line.GetWorldPosition(i) == MarkerParking.Position),
                _ => false,
            };
            if (parked)
            {
                drawn.Add(component.SceneObject.Name);
            }
        }

        return drawn;
    }

    /// <summary>
    /// Walks up the parents because a child with an offset of its own is not exactly at the parking
    /// position, though it was moved there with its parent.
    /// </summary>
    private static bool OnOrUnderParked(SceneObject? obj)
    {
        for (; obj is not null; obj = obj.Parent)
        {
            if (obj.Transform.Position == MarkerParking.Position)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Renders the scene and cuts out rows 90 to 179 and columns 0 to 119, giving 90 * 120 = 10800
    /// pixels. Pixels are stored row by row, so the one at x, y has index y * 320 + x.
    /// </summary>
    private static Rgba32[] LowerLeftCorner(Scene scene)
    {
        var canvas = new SoftwareRenderer().Render(scene, 320, 180);
        var pixels = canvas.Pixels.ToArray();
        return [.. Enumerable.Range(90, 90).SelectMany(y => Enumerable.Range(0, 120).Select(x => pixels[(y * 320) + x]))];
    }

    [Fact]
    public void The_menu_puts_the_ring_on_the_finger_and_the_box_around_the_hand_and_greys_the_picture()
    {
        using var app = MainScreen();
        // The example objects are inactive until switched on, so the search has to include
        // inactive ones.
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
        // With its centre setting untouched, the ring belongs halfway between the two finger
        // points.
        Assert.True(System.Numerics.Vector3.Distance(
            System.Numerics.Vector3.Lerp(finger.LeftFingerPoint3DPosition, finger.RightFingerPoint3DPosition, 0.5f), ring.Transform.Position) < 1e-4f);
        Assert.True(finger.WidthBetweenFingerPoints > 0f);
        Assert.StartsWith("Top Left: X: ", box.top_left!.Text);
        Assert.True(box.SceneObject.ActiveInHierarchy);

        var canvas = new SoftwareRenderer().Render(app.Scene, 320, 180);
        // Equal channels make a pixel grey, so a single coloured pixel anywhere in the picture
        // fails the test.
        Assert.All(canvas.Pixels.ToArray(), p => Assert.True(p.R == p.G && p.G == p.B, $"not grey: {p}"));
    }

    [Fact]
    public void A_parked_marker_is_never_drawn_and_a_placed_one_is()
    {
        // Starting without a hand means the markers have had no measurement to be placed by.
        using var app = MainScreen(hand: false);
        var examples = app.Scene.FindComponent<ExampleSwitch>()!;
        var ring = app.Scene.FindComponent<RingExample>(includeInactive: true)!;
        var gizmos = GizmoManager.Instance!;
        // The synthetic camera's backdrop drifts: the image is held, so only a marker could change the corner.
        var cameraInput = app.Scene.FindComponent<InputManagerPhoneCamera>()!;
        cameraInput.holdFrames = true;
        // Reference picture, taken before the ring and the wrist markers are switched on.
        var withoutRing = LowerLeftCorner(app.Scene);

        // The ring switched on before any open hand was seen, with every measurement marker shown.
        examples.ShouldShowRing(true);
        gizmos.ShowWristInfo = true;
        app.Frames(3);
        Assert.Equal(RingExample.Parked, ring.Transform.Position);
        Assert.Equal(MarkerParking.Position, gizmos.fingerInfoGizmo!.LeftFingerPoint3DPosition);
        // Checked in two ways: by searching the scene for visible parked parts, and by comparing
        // pixels, which would also reveal something the search does not look for.
        Assert.Empty(DrawnWhileParked(app.Scene));
        Assert.Equal(withoutRing, LowerLeftCorner(app.Scene));
        cameraInput.holdFrames = false;

        app.Hand.Pose = HandPose.Default;
        app.Frames(5);
        Assert.NotEqual(RingExample.Parked, ring.Transform.Position);
        Assert.Empty(DrawnWhileParked(app.Scene));
        // The default hand shows its palm: the ring's back part faces the camera.
        Assert.Equal([RingModel.PartNames[2]], ring.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Visible).Select(r => r.SceneObject.Name));
        Assert.True(gizmos.fingerInfoGizmo.leftFingerPoint3D!.ActiveInHierarchy);
        Assert.True(gizmos.wristInfoGizmo!.leftWrist3D!.ActiveInHierarchy);
        Assert.True(app.Scene.FindComponent<TryOnLine>()!.lineRenderer!.Visible);

        // Drawn over the skeleton and beyond the near plane: all of the ring lies between them along the view.
        var camera = app.Scene.MainCamera!;
        var model = ring.ringModel!.Transform;
        // The absolute value is needed because the scale is negative when the ring is mirrored for
        // the palm side.
        var radius = 0.5f * MathF.Abs(model.LossyScale.X);
        // Depth along the view direction, not distance from the eye; the near plane is measured
        // the same way.
        var ahead = camera.WorldToCamera(model.Position).Z;
        Assert.True(ahead - radius > camera.Near, $"ring at {ahead} ± {radius}");
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.Equal(21, SkeletonManager.Instance!._listOfJoints.Count);
        // Compares the nearest point of a joint, its depth minus half its size, with the farthest
        // point of the ring, its depth plus the radius.
        Assert.All(SkeletonManager.Instance._listOfJoints, joint => Assert.True(
            camera.WorldToCamera(joint.Transform.Position).Z - (0.5f * joint.Transform.LossyScale.X) > ahead + radius, joint.Name));

        // Losing the hand must park and hide what was placed before, not leave it at the last
        // position.
        app.Hand.Pose = HandPose.Default with { Hidden = true };
        app.Frames(3);
        Assert.Equal(RingExample.Parked, ring.Transform.Position);
        Assert.Empty(DrawnWhileParked(app.Scene));
        Assert.False(app.Scene.FindComponent<TryOnLine>()!.lineRenderer!.Visible);
    }

    [Fact]
    public void The_examples_wait_behind_the_consent_and_the_tutorial_and_come_back_with_the_main_screen()
    {
        // This settings file does not exist, so the application opens with the consent screen.
        using var app = new HeadlessApp(Path.Combine(_folder, "first-start.json"));
        app.Hand.Pose = HandPose.Default;
        app.Frames(1);
        var examples = app.Scene.FindComponent<ExampleSwitch>()!;
        var finger = GizmoManager.Instance!.fingerInfoGizmo!;
        examples.ShouldShowRing(true);
        examples.ShouldShowBoundingBox(true);

        // Checks that the examples are hidden but not switched off: their objects and the finger
        // points are not shown while the switch still reports both as on. That is why they can
        // return later without another click.
        void AssertHidden(string canvas)
        {
            app.Frames(5);
            Assert.True(app.IsShown(canvas));
            Assert.False(app.IsShown(ExampleScene.RingExampleName));
            Assert.False(app.IsShown(ExampleScene.BoundingBoxExampleName));
            Assert.False(app.IsShown(ExampleScene.OutlineName));
            Assert.False(finger.leftFingerPoint3D!.ActiveInHierarchy);
            Assert.False(finger.rightFingerPoint3D!.ActiveInHierarchy);
            Assert.True(examples.IsRingOn && examples.IsBoundingBoxOn);
        }

        AssertHidden("PrivacyPolicyCanvas");
        app.Click("ApproveButton");
        AssertHidden("HowToInstructionCanvas");
        app.Click("ContinueButton");
        // Continuing stays on the same canvas, so the examples must remain hidden until the
        // tutorial is left.
        AssertHidden("HowToInstructionCanvas");

        app.Click("SkipButton");
        app.Frames(5);
        // Nothing has switched the examples on again; leaving the tutorial is enough.
        Assert.True(app.IsShown(ExampleScene.RingExampleName));
        Assert.True(app.IsShown(ExampleScene.BoundingBoxExampleName));
        Assert.True(finger.leftFingerPoint3D!.ActiveInHierarchy);
        Assert.NotEqual(RingExample.Parked, app.Scene.FindComponent<RingExample>()!.Transform.Position);
    }

    [Fact]
    public void Black_and_white_is_black_and_white_and_grey_is_grey()
    {
        using var app = MainScreen();
        var examples = app.Scene.FindComponent<ExampleSwitch>()!;
        var renderer = new SoftwareRenderer();
        // Renders afresh on each call and keeps only the distinct colours.
        HashSet<Rgba32> Colours() => [.. renderer.Render(app.Scene, 320, 180).Pixels.ToArray()];

        examples.ShouldApplyBWEffect(true);
        // Set equality demands that both colours occur and that no third one does.
        Assert.Equal(new HashSet<Rgba32> { new(0, 0, 0), new(255, 255, 255) }, Colours());

        // Black and white has to go first: combined with grayscale, it would still leave only two
        // shades. No frame runs before the next render, so the switch must act on the camera at
        // once.
        examples.ShouldApplyBWEffect(false);
        examples.ShouldApplyGrayscale(true);
        var greys = Colours();
        Assert.All(greys, p => Assert.True(p.R == p.G && p.G == p.B, $"not grey: {p}"));
        // Equal channels alone would also hold for a pure black and white picture; the number of
        // shades tells the two apart.
        Assert.True(greys.Count > 20, $"only {greys.Count} shades of grey");
    }
}
