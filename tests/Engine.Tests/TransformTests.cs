/*
 * Checks the transform hierarchy: reparenting, conversion between local and world space, rotation
 * and LookAt. Most tests hang a child on the object made by Parent, whose quarter turn maps local
 * +Z to world +X and local +X to world -Z, so expected values can be worked out by hand. Rotations
 * are compared through SameRotation or through direction vectors, and positions with a small
 * tolerance.
 */
using System.Numerics;

namespace Throttlevale.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    /// <summary>At (10, 0, 0), turned to face +X, scaled by <paramref name="scale"/>.</summary>
    private static Transform Parent(Vector3 scale)
    {
        Transform t = new GameObject("Parent").Transform;
        t.SetPositionAndRotation(new Vector3(10, 0, 0), Mathx.Euler(0, 90, 0));
        t.LocalScale = scale;
        return t;
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_when_asked()
    {
        Transform parent = Parent(new Vector3(2, 2, 2));
        Transform child = new GameObject("Child").Transform;
        child.SetPositionAndRotation(new Vector3(1, 2, 3), Mathx.Euler(0, 30, 0));

        child.SetParent(parent, worldPositionStays: true);

        Assert.Same(parent, child.Parent);
        Assert.Same(child, parent.GetChild(0));
        Near(new Vector3(1, 2, 3), child.Position);
        SameRotation(Mathx.Euler(0, 30, 0), child.Rotation);
        // The offset from the parent is (-9, 2, 3). Undoing the quarter turn gives (-3, 2, -9),
        // and halving for the parent's scale gives this value.
        Near(new Vector3(-1.5f, 1f, -4.5f), child.LocalPosition);
        // The world yaw of 30 less the parent's 90 is -60, which reads back as 300.
        Near(300f, child.LocalEulerAngles.Y, 1e-3f);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        Near(Vector3.One, child.LossyScale);

        // Detaching has to bake the parent's pose and scale back into the local values, which
        // restores the numbers from before the attachment.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.Position);
        Near(30f, child.EulerAngles.Y, 1e-3f);
        Near(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void SetParent_keeps_the_local_pose_otherwise()
    {
        Transform parent = Parent(new Vector3(2, 2, 2));
        Transform child = new GameObject("Child").Transform;
        child.SetPositionAndRotation(new Vector3(1, 2, 3), Mathx.Euler(0, 30, 0));

        child.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), child.LocalPosition);
        // The local position (1, 2, 3) is doubled to (2, 4, 6), turned to (6, 4, -2) and then
        // moved by 10 along X. The yaws add up to 120.
        Near(new Vector3(16, 4, -2), child.Position);
        Near(120f, child.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void A_child_follows_its_parent()
    {
        Transform parent = Parent(Vector3.One);
        Transform child = new GameObject("Child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(11, 0, 0), child.Position);

        // The child is read after each change to the parent, so a world pose left stale after a
        // move or a turn would be noticed.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.Position);
        parent.Rotation = Quaternion.Identity;
        Near(new Vector3(0, 5, 1), child.Position);
        Near(Vector3.UnitZ, child.Forward);
    }

    /// <summary>
    /// The uneven scale makes the order visible. The point (1, 1, 1) scales to (1, 2, 3), turns to
    /// (3, 2, -1) and moves to (13, 2, -1); turning before scaling would end at (11, 2, -3).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 13, 0, 0)]
    [InlineData(1, 0, 0, 10, 0, -1)]
    [InlineData(1, 1, 1, 13, 2, -1)]
    [InlineData(0, 0, 0, 10, 0, 0)]
    public void TransformPoint_applies_scale_then_rotation_then_position(float x, float y, float z, float ex, float ey, float ez)
    {
        Transform parent = Parent(new Vector3(1, 2, 3));
        Near(new Vector3(ex, ey, ez), parent.TransformPoint(new Vector3(x, y, z)));
        Near(new Vector3(x, y, z), parent.InverseTransformPoint(new Vector3(ex, ey, ez)));
    }

    [Fact]
    public void TransformPoint_and_InverseTransformPoint_round_trip_through_a_hierarchy()
    {
        Transform parent = Parent(new Vector3(1, 2, 3));
        Transform child = new GameObject("Child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(-2, 1, 4);
        child.LocalRotation = Mathx.Euler(20, 70, -15);
        child.LocalScale = new Vector3(0.5f, 1.5f, 1f);

        foreach (Vector3 p in (Vector3[])[Vector3.Zero, new(1, 2, 3), new(-7, 0.5f, 11)])
            Near(p, child.InverseTransformPoint(child.TransformPoint(p)), 1e-3f);
        // A child's world position is its local position sent through the parent: (-2, 1, 4)
        // scales to (-2, 2, 12), turns to (12, 2, 2) and lands at (22, 2, 2).
        Near(parent.TransformPoint(new Vector3(-2, 1, 4)), child.Position, 1e-3f);
        Near(child.Position, child.TransformPoint(Vector3.Zero));
        Near(child.TransformDirection(Vector3.UnitZ), child.Forward);
        Near(Vector3.UnitZ, child.InverseTransformDirection(child.Forward));
        // The parent's rotation stands on the left: in System.Numerics the right factor acts
        // first, so the local turn is applied before the parent's.
        SameRotation(parent.Rotation * Mathx.Euler(20, 70, -15), child.Rotation);
    }

    [Fact]
    public void Rotate_turns_about_local_or_world_axes()
    {
        Transform self = new GameObject("Self").Transform;
        Transform world = new GameObject("World").Transform;
        // Both objects start with the same rotation, so any difference in the results comes from
        // the chosen space alone.
        self.Rotation = world.Rotation = Mathx.Euler(0, 90, 0); // facing +X; local X is world -Z

        self.Rotate(90, 0, 0, Space.Self);
        world.Rotate(90, 0, 0, Space.World);

        Near(new Vector3(0, -1, 0), self.Forward);   // pitched down about its own right
        Near(new Vector3(1, 0, 0), self.Up);
        Near(new Vector3(1, 0, 0), world.Forward);   // rolled about the world X axis it faces along
        Near(new Vector3(0, 0, 1), world.Up);
    }

    [Fact]
    public void Rotate_in_world_space_ignores_a_rotated_parent()
    {
        Transform parent = Parent(Vector3.One);
        Transform child = new GameObject("Child").Transform;
        child.SetParent(parent, false);

        child.Rotate(0, 90, 0, Space.World);
        // The child begins facing +X through its parent. Each quarter turn moves it on, first to
        // -Z and then to -X.
        Near(new Vector3(0, 0, -1), child.Forward);
        child.Rotate(0, 90, 0, Space.Self);
        Near(new Vector3(-1, 0, 0), child.Forward);
    }

    // Target and the expected Euler angles, looking from (1, 0, 1).
    [Theory]
    [InlineData(11, 0, 1, 0, 90, 0)]
    [InlineData(1, 0, -9, 0, 180, 0)]
    [InlineData(-9, 0, 1, 0, 270, 0)]
    [InlineData(1, 10, 11, 315, 0, 0)]
    [InlineData(1, -10, 11, 45, 0, 0)]
    public void LookAt_faces_the_target_upright(float x, float y, float z, float ex, float ey, float ez)
    {
        Transform parent = Parent(new Vector3(2, 2, 2));
        Transform t = new GameObject("Looker").Transform;
        t.SetParent(parent, false);
        t.Position = new Vector3(1, 0, 1);

        t.LookAt(new Vector3(x, y, z));

        SameRotation(Mathx.Euler(ex, ey, ez), t.Rotation);
        Near(Vector3.Normalize(new Vector3(x - 1, y, z - 1)), t.Forward);
        // A level right axis, to four decimals, means the object has no roll.
        Assert.Equal(0f, t.Right.Y, 4);
    }
}
