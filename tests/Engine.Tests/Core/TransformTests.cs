/*
 * Checks transform placement, Euler conversion and sibling order against numbers worked by hand.
 * xUnit builds a new instance for each test case, so the constructor gives every case its own
 * headless host before any object is created. Positions go through Near, which allows a distance
 * of 1e-4 for rounding in the rotation maths.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Core;

public class TransformTests
{
    public TransformTests() => GameHost.CreateHeadless();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_placement_through_a_rotated_scaled_parent()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // +z turned 90 degrees about y points along +x
        Near(new Vector3(12, 0, 0), child.Position);
        // The way back undoes all three parts: (11,0,0) less the parent's position is (1,0,0),
        // turned back it is (0,0,1), and halved by the scale it is (0,0,0.5).
        Near(new Vector3(0, 0, 0.5f), parent.InverseTransformPoint(new Vector3(11, 0, 0)));

        // With no parent, local values equal world values, so the child must take over the
        // inherited scale of 2.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(10, 0, -24), child.Position); // local (12,0,0) kept, then turned and doubled by the parent
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 20)]
    [InlineData(90, 0, 0)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = QuaternionExt.Euler(x, y, z);
        // Different angle triples can describe one rotation, notably at a pitch of 90, so the
        // rotations are compared and not the angles.
        var back = QuaternionExt.Euler(q.ToEuler());
        Assert.True(QuaternionExt.Angle(q, back) < 0.05f, $"{q.ToEuler()}");
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_siblings_reorder()
    {
        var t = new GameObject("cam").Transform;
        t.Position = new Vector3(0, 10, -5);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 5)), t.Forward);

        var p = new GameObject("p").Transform;
        var a = new GameObject("a", p).Transform;
        var b = new GameObject("b", p).Transform;
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(b, p.Find("b"));
        // a is already a child of p, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }
}
