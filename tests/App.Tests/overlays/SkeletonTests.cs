/*
 * Checks how SkeletonManager chooses a joint model, places and turns its joints, and fades their
 * materials, and how DrawLineBetweenJoints fills a bone line. Most tests build a Rig, which holds
 * two inactive models and a manager in an overlay scene. They pick a model through
 * ShouldCalculateSkeleton3D, change the reported hand, run frames and read the joints back.
 * JointEuler is also tested directly, and the bone line test builds its own small scene.
 */
using System.Numerics;
using Engine.Rendering;

namespace App.Tests.Overlays;

/// <summary>
/// xunit does not run classes of one collection in parallel with each other. That matters here
/// because SkeletonManager.Instance is shared static state.
/// </summary>
[Collection(OverlayCollection.Name)]
public sealed class SkeletonTests
{
    private sealed class Rig
    {
        /// <summary>
        /// The models and materials must exist before the manager is added, and the manager before
        /// Started runs. Passing a count other than 21 makes the second model one that the manager
        /// refuses.
        /// </summary>
        public Rig(int model1Joints = 21)
        {
            S = new OverlayScene();
            var scene = S.Scene;
            Materials = [new Material(Shader.Find("Unlit/Color")), new Material(Shader.Find("Unlit/Color"))];
            // The index matters: switching the 3D skeleton on selects Models[1], and switching it
            // off selects Models[0].
            Models = [Model("Model0", 21), Model("Model1", model1Joints)];
            Skeleton = scene.CreateObject("Skeleton").AddComponent(new SkeletonManager
            {
                jointModels = Models,
                jointsMaterial = Materials,
            });
            S.Started();
            // Gives the manager a hand to follow from the first frame; without confidence the
            // joints would stay where they are and the materials clear.
            S.Hand.tracking_info.skeleton.confidence = 0.9f;
        }

        public OverlayScene S { get; }

        public Material[] Materials { get; }

        public SceneObject[] Models { get; }

        public SkeletonManager Skeleton { get; }

        /// <summary>
        /// Returned by reference so that a test's writes to nested fields reach the scene's own
        /// hand.
        /// </summary>
        public ref HandInfo Hand => ref S.Hand;

        /// <summary>
        /// Turns a joint's world position back into image terms: x and y run from 0 to 1 across the
        /// view, and z is the distance ahead of the camera. Expected values then need no knowledge
        /// of the camera's set-up.
        /// </summary>
        public Vector3 JointViewport(int i) => S.Camera.WorldToViewportPoint(Skeleton._listOfJoints[i].Transform.Position);

        /// <summary>
        /// Builds a model whose direct children are exactly its joints, since the tests compare
        /// that child list with the manager's joint list.
        /// </summary>
        private SceneObject Model(string name, int joints)
        {
            var model = S.Scene.CreateObject(name);
            for (var i = 0; i < joints; i++)
            {
                S.Scene.CreateObject("Joint" + i, model);
            }

            // Lines ride on the wrist joint, in the order the manager sizes them: line 1 is the palm.
            for (var l = 0; l < 3 && joints > 0; l++)
            {
                var line = S.Scene.CreateObject("Line" + l, model.GetChild(0));
                // Starts at 2 points so that the 4, 6 and 4 expected later can only come from the
                // manager.
                line.AddComponent<LineRenderer>().PositionCount = 2;
            }

            // Left inactive so that a model found active was switched on by the manager.
            model.SetActive(false);
            return model;
        }
    }

    [Fact]
    public void Switching_the_feature_loads_the_matching_model_with_its_joints_and_lines()
    {
        var rig = new Rig();

        rig.S.Manager.ShouldCalculateSkeleton3D(true);

        Assert.True(rig.Models[1].ActiveSelf);
        Assert.False(rig.Models[0].ActiveSelf);
        Assert.Equal(rig.Models[1].Children, rig.Skeleton._listOfJoints);
        Assert.Equal([4, 6, 4], rig.Skeleton.LineRenderers.Select(l => l!.PositionCount));
        // A line's parent is the wrist joint and that joint's parent is the model, so two steps up
        // show which model the line came from.
        Assert.All(rig.Skeleton.LineRenderers, l => Assert.Same(rig.Models[1], l!.SceneObject.Parent!.Parent));

        rig.S.Manager.ShouldCalculateSkeleton3D(false);

        Assert.True(rig.Models[0].ActiveSelf);
        Assert.False(rig.Models[1].ActiveSelf);
        Assert.Equal(rig.Models[0].Children, rig.Skeleton._listOfJoints);
    }

    [Fact]
    public void A_model_without_21_joints_is_refused_and_the_previous_model_stays()
    {
        var rig = new Rig(model1Joints: 20);
        // Loads the good model first, so that there is a previous one for the refusal to keep.
        rig.S.Manager.ShouldCalculateSkeleton3D(false);

        rig.S.Manager.ShouldCalculateSkeleton3D(true);

        Assert.Contains(rig.S.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Current model have 20 joints, need to have 21 joints");
        Assert.True(rig.Models[0].ActiveSelf);
        Assert.Equal(rig.Models[0].Children, rig.Skeleton._listOfJoints);
    }

    /// <summary>
    /// The depth estimate is held between 0.4 and 1: 0.2 is raised to 0.4, 0.7 passes, and 1.5 is
    /// cut to 1. Joint 3 has z = 0, so nothing is added to that. Its x of 0.25 shows at 0.75 and
    /// its y is unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1.5f, 1f)]
    public void Joints_lie_at_the_clamped_depth_with_x_mirrored(float depth, float ahead)
    {
        var rig = new Rig();
        rig.S.Manager.ShouldCalculateSkeleton3D(true);
        rig.Hand.tracking_info.depth_estimation = depth;
        rig.Hand.gesture_info.hand_side = (int)HandSide.Palmside;
        rig.Hand.tracking_info.skeleton.joints[3] = new Vec3(0.25f, 0.75f, 0f);

        rig.S.Frames(1);

        BackgroundTests.AssertClose(new Vector3(0.75f, 0.75f, ahead), rig.JointViewport(3), 1e-5f);
    }

    /// <summary>
    /// A joint's z counts for a tenth and is added to the depth of 0.5, but never pulls the joint
    /// nearer than that. At side 1 or -1, z = 5 adds 0.5. At side 0 the sign flips first, so 5
    /// turns negative and adds nothing, while -3 adds 0.3.
    /// </summary>
    [Theory]
    [InlineData(1, 5f, 0.5f + 0.5f)]
    [InlineData(-1, 5f, 0.5f + 0.5f)]
    [InlineData(0, 5f, 0.5f)]
    [InlineData(0, -3f, 0.5f + 0.3f)]
    public void The_back_side_negates_the_joint_depth_before_the_clamp(int side, float z, float ahead)
    {
        var rig = new Rig();
        rig.S.Manager.ShouldCalculateSkeleton3D(true);
        rig.Hand.tracking_info.depth_estimation = 0.5f;
        rig.Hand.gesture_info.hand_side = side;
        rig.Hand.tracking_info.skeleton.joints[0] = new Vec3(0.5f, 0.5f, z);

        rig.S.Frames(1);

        Assert.Equal(ahead, rig.JointViewport(0).Z, 1e-5f);
    }

    /// <summary>
    /// Radians become degrees, so 0.1 gives 5.7296. A right hand also gets 3.14 radians about y:
    /// 179.909 + 11.459 = 191.368. Side 1 negates x and z for either hand. At side 0 a left hand
    /// negates x alone and a right hand nothing, and at side -1 neither hand changes sign.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0f, 0f, 0f, 0f, 179.909f, 0f)]
    [InlineData(true, 1, 0.1f, 0.2f, 0.3f, -5.7296f, 191.368f, -17.1887f)]
    [InlineData(true, 0, 0.1f, 0.2f, 0.3f, 5.7296f, 191.368f, 17.1887f)]
    [InlineData(true, -1, 0.1f, 0.2f, 0.3f, 5.7296f, 191.368f, 17.1887f)]
    [InlineData(false, 1, 0.1f, 0.2f, 0.3f, -5.7296f, 11.4592f, -17.1887f)]
    [InlineData(false, 0, 0.1f, 0.2f, 0.3f, -5.7296f, 11.4592f, 17.1887f)]
    [InlineData(false, -1, 0.1f, 0.2f, 0.3f, 5.7296f, 11.4592f, 17.1887f)]
    public void Joint_angles_follow_hand_and_side(bool right, int side, float ox, float oy, float oz, float x, float y, float z)
    {
        var euler = SkeletonManager.JointEuler(new Vec3(ox, oy, oz), right, side);

        BackgroundTests.AssertClose(new Vector3(x, y, z), euler, 0.001f);
    }

    [Fact]
    public void A_right_palm_with_zero_angles_turns_joints_half_round_about_y()
    {
        var rig = new Rig();
        rig.S.Manager.ShouldCalculateSkeleton3D(true);
        rig.Hand.gesture_info.is_right = 1;
        rig.Hand.gesture_info.hand_side = (int)HandSide.Palmside;

        rig.S.Frames(1);

        var euler = SkeletonManager.JointEuler(default, rightHand: true, (int)HandSide.Palmside);
        // The half turn uses 3.14 and not full pi, so it comes to about 179.909 degrees; an
        // expected value of 180 would fail. The negative zeros compare equal to plain zero.
        Assert.Equal(new Vector3(-0f, 3.14f * 57.29578f, -0f), euler);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3.14f);
        // The dot product of two unit quaternions is close to 1 only when they describe nearly the
        // same rotation, so this checks that the angles reach the joint itself.
        Assert.True(Quaternion.Dot(expected, rig.Skeleton._listOfJoints[7].Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Joint_materials_fade_in_and_out_a_tenth_per_frame_with_the_confidence()
    {
        var rig = new Rig();
        Assert.All(rig.Materials, m => Assert.Equal(0f, m.Color.A));
        rig.S.Manager.ShouldCalculateSkeleton3D(true);

        rig.S.Frames(3);
        Assert.All(rig.Materials, m => Assert.Equal(0.3f, m.Color.A, 1e-5f));
        // Twelve frames in all would add up to 1.2; the alpha stops at exactly 1, so no tolerance
        // is needed.
        rig.S.Frames(9);
        Assert.All(rig.Materials, m => Assert.Equal(1f, m.Color.A));

        rig.Hand.tracking_info.skeleton.confidence = 0.0001f;
        // Moves the reported joint while the hand is lost, to show that the drawn joint keeps its
        // last position during the fade-out.
        rig.Hand.tracking_info.skeleton.joints[0] = new Vec3(0.1f, 0.1f, 0f);
        var held = rig.Skeleton._listOfJoints[0].Transform.Position;
        rig.S.Frames(4);

        Assert.False(rig.Skeleton.HasConfidence);
        // Four steps down from 1 leave 0.6. The ten that follow are more than the six still
        // needed, so they also show the stop at 0.
        Assert.All(rig.Materials, m => Assert.Equal(0.6f, m.Color.A, 1e-5f));
        Assert.Equal(held, rig.Skeleton._listOfJoints[0].Transform.Position);
        rig.S.Frames(10);
        Assert.All(rig.Materials, m => Assert.Equal(0f, m.Color.A));
    }

    /// <summary>
    /// The first manager stays the shared Instance. The later one has its whole scene object
    /// switched off, not just the component.
    /// </summary>
    [Fact]
    public void A_second_skeleton_manager_is_switched_off_with_a_warning()
    {
        var rig = new Rig();
        var second = rig.S.Scene.CreateObject("Skeleton2").AddComponent(new SkeletonManager());
        rig.S.Frames(1);

        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Same(rig.Skeleton, SkeletonManager.Instance);
        Assert.Contains(rig.S.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "More than 1 SkeletonManager in scene");
    }

    /// <summary>
    /// Four joints are written as a base. The wrist option adds a fifth and the palm option a fifth
    /// and sixth, but only if the line has the points: with useWrist and 4 points, 4 are written.
    /// Points beyond the written ones keep their zero position.
    /// </summary>
    [Theory]
    [InlineData(false, false, 4, 4)]
    [InlineData(true, false, 4, 4)]
    [InlineData(true, false, 5, 5)]
    [InlineData(false, true, 6, 6)]
    [InlineData(false, false, 6, 4)]
    public void A_bone_line_joins_its_joints_as_far_as_it_has_room(bool useWrist, bool usePalm, int pointCount, int written)
    {
        var s = new OverlayScene();
        var joints = Enumerable.Range(0, 6).Select(i =>
        {
            var joint = s.Scene.CreateObject("J" + i);
            // Positions start at x = 1, so no joint lies at the origin and an unwritten point
            // cannot pass for a written one.
            joint.Transform.Position = new Vector3(i + 1, 0, 0);
            return joint;
        }).ToArray();
        var lineObject = s.Scene.CreateObject("Bone");
        var line = lineObject.AddComponent<LineRenderer>();
        line.PositionCount = pointCount;
        lineObject.AddComponent(new DrawLineBetweenJoints { nextJoint = joints, useWrist = useWrist, usePalm = usePalm });

        s.Started();

        var expected = Enumerable.Range(0, pointCount).Select(i => i < written ? new Vector3(i + 1, 0, 0) : Vector3.Zero);
        Assert.Equal(expected, line.Positions.ToArray());
    }
}
