/*
 * Fixes the conventions of the transform system: the direction of positive yaw and pitch, how
 * parent scale, rotation and position combine, and what changing parent preserves. Expected
 * vectors are worked out by hand and compared within a small tolerance. The last test covers tag
 * lookup, which must pass over inactive and destroyed objects.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_right_and_pitch_looks_down()
    {
        using var t = new TestEngine();
        var go = t.Engine.CreateObject("thing");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Unrotated, forward is +Z and right is +X. A yaw of 90 degrees takes them to +X and -Z.
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
        go.Transform.EulerAngles = new Vector3(30, 0, 0);
        // Pitching down by 30 degrees gives forward a Y of -sin 30 = -0.5, just past the limit.
        Assert.True(go.Transform.Forward.Y < -0.49f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(80, 0, 0)]
    [InlineData(0, 359, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var e = MathUtil.ToEuler(q);
        // Compares the rotations rather than the angles, because different Euler triples can
        // describe the same rotation.
        Assert.True(MathUtil.QuaternionAngle(q, MathUtil.FromEuler(e)) < 0.01f, $"{e}");
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("parent", new Vector3(10, 0, 0));
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child", new Vector3(0, 0, 1));
        // Scale turns the local (0, 0, 1) into (0, 0, 2), yaw turns that into (2, 0, 0), and the
        // parent's position brings it to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        var other = t.Engine.CreateObject("other", new Vector3(0, 5, 0));
        // SetParent recomputes the local pose, so world position and facing stay as they were
        // under a parent with different rotation and scale.
        child.Transform.SetParent(other.Transform);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.LookAt(new Vector3(12, 0, 10));
        Near(Vector3.UnitZ, child.Transform.Forward);
        child.Transform.Rotate(Vector3.UnitY, 90f);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The child already hangs under this object, so the move would close a loop in the
        // hierarchy and must throw.
        Assert.Throws<InvalidOperationException>(() => other.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Find_by_tag_skips_inactive_and_destroyed_objects()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("a");
        a.Tag = "Enemy";
        a.SetActive(false);
        var b = t.Engine.CreateObject("b");
        b.Tag = "Enemy";
        // Both objects carry the tag and a was created first, so finding b proves that the
        // inactive one was skipped.
        Assert.Same(b, t.Engine.Objects.FindWithTag("Enemy"));
        // The immediate form takes effect without a frame, so the lookup right after it finds
        // nothing.
        t.Engine.Objects.DestroyImmediate(b);
        Assert.Null(t.Engine.Objects.FindWithTag("Enemy"));
    }
}
