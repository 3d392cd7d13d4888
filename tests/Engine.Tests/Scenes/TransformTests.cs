/*
 * Checks a scene object's transform: how Euler angles in degrees turn its axes, how LookAt aims
 * it, and how a child combines with its parent. Each test builds its own TestScene, sets transform
 * properties and reads derived ones straight back without stepping a frame. Vectors are compared
 * through HierarchyTests.AssertNear, because rotations leave small rounding errors.
 */
using System.Numerics;

namespace Engine.Tests.Scenes;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // y turns forward towards +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // x tilts forward down
    [InlineData(0, 0, 90, 0, 0, 1)]    // z rolls without moving forward
    public void Euler_angles_turn_the_forward_axis(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new TestScene();
        var obj = t.Scene.CreateObject("o");
        obj.Transform.EulerAngles = new(x, y, z);

        HierarchyTests.AssertNear(new(fx, fy, fz), obj.Transform.Forward);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back_as_set()
    {
        var t = new TestScene();
        var obj = t.Scene.CreateObject("o");
        var angles = new Vector3(30, 45, 60);
        obj.Transform.LocalEulerAngles = angles;

        var rad = MathF.PI / 180f;
        // In a System.Numerics quaternion product the right-hand factor acts first, so this turns
        // about z, then x, then y. Swapping factors would describe a different rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * rad);
        HierarchyTests.AssertNear(Vector3.Transform(Vector3.UnitX, expected), obj.Transform.Right);
        HierarchyTests.AssertNear(Vector3.Transform(Vector3.UnitY, expected), obj.Transform.Up);
        HierarchyTests.AssertNear(angles, obj.Transform.LocalEulerAngles, 1e-3f);

        // Angles read back in the range from 0 upwards, so -10 returns as 350, the same rotation.
        obj.Transform.LocalEulerAngles = new(-10, 0, 0);
        HierarchyTests.AssertNear(new(350, 0, 0), obj.Transform.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up_upright()
    {
        var t = new TestScene();
        var obj = t.Scene.CreateObject("o");
        obj.Transform.Position = new(1, 1, 1);

        obj.Transform.LookAt(new Vector3(1, 1, -5));

        HierarchyTests.AssertNear(-Vector3.UnitZ, obj.Transform.Forward);
        HierarchyTests.AssertNear(Vector3.UnitY, obj.Transform.Up);
        HierarchyTests.AssertNear(new(0, 180, 0), obj.Transform.EulerAngles, 1e-3f);
    }

    [Fact]
    public void Children_follow_the_parents_position_rotation_and_scale()
    {
        var t = new TestScene();
        var parent = t.Scene.CreateObject("p");
        parent.Transform.Position = new(0, 0, 10);
        parent.Transform.EulerAngles = new(0, 90, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var child = t.Scene.CreateObject("c", parent);
        child.Transform.LocalPosition = new(0, 0, 1);

        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the 90 degree yaw
        // turns it to (2, 0, 0), and the parent's position makes (2, 0, 10).
        HierarchyTests.AssertNear(new(2, 0, 10), child.Transform.Position);
        HierarchyTests.AssertNear(new(2, 2, 2), child.Transform.LossyScale);
        HierarchyTests.AssertNear(Vector3.UnitX, child.Transform.Forward);

        // Setting a world position runs the same steps backwards: (0, 4, 10) less the parent's
        // position is (0, 4, 0), the yaw leaves it alone, and halving gives (0, 2, 0).
        child.Transform.Position = new(0, 4, 10);
        HierarchyTests.AssertNear(new(0, 2, 0), child.Transform.LocalPosition);
    }
}
