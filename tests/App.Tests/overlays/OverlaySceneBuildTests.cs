/*
 * Checks the overlay scene as its builders assemble it, where GizmoRig wires the manager by hand.
 * Build puts the background, skeleton and gizmo canvas into an OverlayScene and runs the first
 * frame, and each test then inspects the result. They cover the named parts, the switches and
 * session features after a first start, the skeleton's joints and bones, the trigger colours, and
 * how panels and markers fit windows of other shapes.
 */
using System.Numerics;
using Engine.Ui;

namespace App.Tests.Overlays;

[Collection(OverlayCollection.Name)]
public sealed class OverlaySceneBuildTests
{
    /// <summary>
    /// The three layers must exist before Started, whose first frame runs their start-up code.
    /// Started also sizes the manager to a 640x480 camera frame, whatever window size is passed
    /// here.
    /// </summary>
    private static (OverlayScene S, GizmoManager Gizmos, SkeletonManager Skeleton, TaviVisualization Background) Build(int width = 1280, int height = 720)
    {
        var s = new OverlayScene(width, height);
        var background = BackgroundLayer.Build(s.Scene);
        var skeleton = SkeletonModels.Build(s.Scene);
        var gizmos = GizmoCanvas.Build(s.Scene);
        s.Started();
        return (s, gizmos, skeleton, background);
    }

    [Fact]
    public void The_gizmo_canvas_carries_the_manager_and_every_named_part()
    {
        var (s, gizmos, _, _) = Build();

        Assert.Same(gizmos, s.Scene.Find(GizmoCanvas.CanvasName)!.GetComponent<GizmoManager>());
        Assert.Same(gizmos, GizmoManager.Instance);
        foreach (var panel in new[] { gizmos.taviClassGizmo, gizmos.handSideGizmo, gizmos.continuousGestureGizmo })
        {
            Assert.NotNull(panel!.FindChild("Description")!.GetComponent<UiText>());
        }

        // The sequence comparison makes the order of the flags count, not just their names.
        Assert.Equal(["Top", "Right", "Left"], gizmos.flagHolderGizmo!.Children.Select(c => c.Name));
        Assert.NotNull(gizmos.depthEstimationGizmo!.FindChild("DepthValue")!.GetComponent<UiText>());
        Assert.NotNull(gizmos.depthEstimationGizmo.FindChild("CurrentLevel")!.GetComponent<UiImage>());
        Assert.Equal(GizmoCanvas.StateSegments, gizmos.stateImages.Length);
        Assert.Equal(20, gizmos.triggerObjectPool.Count);
        // Sphere names are written out here instead of taken from constants, so a rename shows up
        // as a failure.
        Assert.Equal("LeftWristSphere", gizmos.wristInfoGizmo!.leftWrist3D!.Name);
        Assert.Equal("RightWristSphere", gizmos.wristInfoGizmo.rightWrist3D!.Name);
        Assert.Equal("LeftFingerSphere", gizmos.fingerInfoGizmo!.leftFingerPoint3D!.Name);
        Assert.Equal("RightFingerSphere", gizmos.fingerInfoGizmo.rightFingerPoint3D!.Name);
        Assert.Equal(BackgroundLayer.ObjectName, s.Scene.Find(BackgroundLayer.ObjectName)!.Name);
    }

    [Fact]
    public void A_first_start_shows_the_useful_set_and_computes_what_it_shows()
    {
        var (s, gizmos, _, background) = Build();

        Assert.True(background.ShowBackgroundLayer);
        Assert.True(gizmos.ShowTaviClass && gizmos.ShowHandSide && gizmos.ShowContinuousGestures && gizmos.ShowHandStates);
        Assert.True(gizmos.ShowWarnings && gizmos.ShowDepthEstimation && gizmos.ShowSkeleton3d && gizmos.ShowGestures);
        Assert.True(gizmos.ShowPickTriggerGesture && gizmos.ShowDropTriggerGesture && gizmos.ShowClickTriggerGesture
            && gizmos.ShowSwipeHorizontalTriggerGesture && gizmos.ShowSwipeVerticalTriggerGesture
            && gizmos.ShowGrabTriggerGesture && gizmos.ShowReleaseTriggerGesture);
        // One true switch makes the whole expression true, so all five have to be off.
        Assert.False(gizmos.ShowContour || gizmos.ShowWristInfo || gizmos.ShowFingerInfo || gizmos.ShowSmoothingSlider || gizmos.Fastmode);

        var f = s.Manager.TaviTrack_Session.enabled_features;
        // The session mirrors the switches: skeleton and gestures are shown and so computed, while
        // the hidden measurements and fast mode stay at 0.
        Assert.Equal((1, 1, 0, 0, 0, 0), (f.skeleton_3d, f.gestures, f.fast_mode, f.wrist_info, f.finger_info, f.contour));
    }

    [Fact]
    public void The_start_up_push_loads_the_3d_skeleton_with_its_bones()
    {
        var (_, _, skeleton, _) = Build();

        Assert.Equal(21, skeleton._listOfJoints.Count);
        Assert.True(skeleton.jointModels[1].ActiveSelf);
        Assert.False(skeleton.jointModels[0].ActiveSelf);
        // Six lines with 27 points in all make 27 - 6 = 21 segments, as many as the hand has bones
        // in the test below, so no bone is drawn twice.
        Assert.Equal([5, 6, 4, 4, 4, 4], skeleton.LineRenderers.Select(l => l!.PositionCount));
        Assert.All(skeleton.jointsMaterial, m => Assert.Equal(0f, m.Color.A));
        // Lines borrow the joints' materials, so the zero alpha checked above hides the bones
        // together with the joints.
        Assert.All(skeleton.LineRenderers, l => Assert.Contains(l!.Material, skeleton.jointsMaterial));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_bones_join_every_finger_to_a_closed_palm(int model)
    {
        var (s, _, skeleton, _) = Build();
        // Index 1 is the 3D model; passing false selects model 0, and the same bones are expected
        // of both.
        s.Manager.ShouldCalculateSkeleton3D(model == 1);
        s.Hand.tracking_info.skeleton.confidence = 0.9f;
        // x runs from 0.1 to 0.9 and y from 0.2 to 0.38, so all 21 joints stay inside the
        // normalised image.
        for (var i = 0; i < 21; i++)
        {
            // Every joint in a place of its own, so a line's points name their joints.
            s.Hand.tracking_info.skeleton.joints[i] = new Tavitrack.Records.Vec3(0.1f + (0.04f * i), 0.2f + (0.03f * (i % 7)), 0f);
        }

        s.Frames(1);

        var joints = skeleton._listOfJoints.Select(j => j.Transform.Position).ToList();
        var bones = new HashSet<(int, int)>();
        foreach (var line in skeleton.LineRenderers)
        {
            // Each line point is traced back to the joint at the same place; -1 means it lies on
            // no joint, which the next check rejects.
            var points = line!.Positions.ToArray().Select(p => joints.FindIndex(j => Vector3.Distance(j, p) < 1e-5f)).ToArray();
            Assert.DoesNotContain(-1, points);
            for (var k = 1; k < points.Length; k++)
            {
                // The smaller index goes first, so the direction a line is drawn in does not
                // matter: a step from 17 to 0 is stored as (0, 17).
                bones.Add((Math.Min(points[k - 1], points[k]), Math.Max(points[k - 1], points[k])));
            }
        }

        (int, int)[] hand =
        [
            (0, 1), (1, 2), (2, 3), (3, 4),
            (0, 5), (5, 6), (6, 7), (7, 8),
            (5, 9), (9, 10), (10, 11), (11, 12),
            (9, 13), (13, 14), (14, 15), (15, 16),
            (13, 17), (17, 18), (18, 19), (19, 20),
            (0, 17),
        ];
        // Both sides are sorted because a hash set has no order. The pair (0, 17) closes the palm
        // ring 0, 5, 9, 13, 17, and a missing or an extra bone fails alike.
        Assert.Equal(hand.Order(), bones.Order());
    }

    [Fact]
    public void The_trigger_colours_tell_the_triggers_apart()
    {
        var (_, gizmos, _, _) = Build();
        var gizmo = gizmos.triggerObjectPool[0].GetComponent<TriggerGizmo>()!;

        ColorF[] colors = [gizmo.clickColor, gizmo.pickColor, gizmo.dropColor, gizmo.grabColor, gizmo.releaseColor, gizmo.swipeColor];

        // Distinct drops equal colours, so two triggers sharing one would bring the count below
        // six.
        Assert.Equal(colors.Length, colors.Distinct().Count());
        Assert.DoesNotContain(ColorF.White, colors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(640, 480)]
    public void Every_panel_lies_inside_the_window(int width, int height)
    {
        var (s, gizmos, _, _) = Build(width, height);
        // The slider is off after a first start, so it is switched on and given a frame before
        // measuring. The flags are switched on after that frame, so no manager update comes
        // between showing and measuring them.
        gizmos.ShowSmoothingSlider = true;
        s.Frames(1);
        foreach (var flag in gizmos.flagHolderGizmo!.Children)
        {
            flag.SetActive(true);
        }

        // Half a pixel of slack on each side absorbs rounding: a 1280 wide window accepts x from
        // -0.5 to 1280.5.
        var screen = RectF.FromMinMax(new(-0.5f, -0.5f), new(width + 0.5f, height + 0.5f));
        var drawn = s.Scene.Find(GizmoCanvas.CanvasName)!.GetComponentsInChildren<UiImage>();
        // Needed because Assert.All passes on an empty collection.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, image =>
        {
            var r = image.RectTransform.ScreenRect;
            Assert.True(screen.Contains(r.Min) && screen.Contains(r.Max), $"{image.SceneObject.Name} at {r} leaves {width}x{height}");
        });
    }

    [Fact]
    public void Markers_keep_their_size_relative_to_the_image_in_another_window_shape()
    {
        var (s, gizmos, skeleton, _) = Build(720, 1280);
        var joint = skeleton.jointModels[1].GetChild(5).Transform;
        var sphere = gizmos.fingerInfoGizmo!.leftFingerPoint3D!.Transform;
        var bone = skeleton.LineRenderers[0]!;
        // Taken before the camera frame goes through, as the base that the ratio is applied to
        // below.
        var (jointSize, sphereSize, boneWidth) = (joint.LocalScale, sphere.LocalScale, bone.StartWidth);

        s.ProcessCameraFrame();
        s.Frames(1);

        var shown = s.Utils.correction_ratio.y;
        // The window's shape divided by the camera frame's: 0.5625 / 1.3333 is about 0.4219, so
        // joints, spheres and bone widths all shrink to some 42 percent of their earlier size.
        Assert.Equal(720f / 1280f / (640f / 480f), shown, 1e-5f);
        BackgroundTests.AssertClose(jointSize * shown, joint.LocalScale, 1e-7f);
        BackgroundTests.AssertClose(sphereSize * shown, sphere.LocalScale, 1e-7f);
        Assert.Equal(boneWidth * shown, bone.StartWidth, 1e-7f);
    }
}
