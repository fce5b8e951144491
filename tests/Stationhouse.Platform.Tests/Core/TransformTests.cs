/*
 * Pins down the conventions of Transform: which way positive angles turn, how local and world
 * placement relate under a parent, and how activity passes down the hierarchy. Most tests set up
 * objects in a TestWorld and read the results at once, without stepping, so the values have to be
 * current as soon as a property is set. Near compares vectors by distance, because rotations in
 * floats rarely give exact results.
 */
using System.Numerics;
using CsCheck;

namespace Stationhouse.Platform.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]      // forward is +Z
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // positive yaw turns toward +X
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]   // turned round to face the camera side
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // positive pitch looks down
    public void Euler_angles_turn_forward_the_documented_way(float x, float y, float z, float fx, float fy, float fz)
    {
        using var w = new TestWorld();
        var t = w.Create().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_angles_read_back_as_the_same_rotation()
    {
        // Arguments arrive as yaw, pitch, roll, but Euler takes x, y, z. Pitch stays within 85°
        // because at 90° yaw and roll turn about the same axis and the angles are no longer
        // unique.
        Gen.Select(Gen.Float[-179f, 179f], Gen.Float[-85f, 85f], Gen.Float[-179f, 179f]).Sample((y, x, z) =>
        {
            var q = MathEx.Euler(x, y, z);
            // The rotations are compared, not the angles, since different triples can mean the
            // same turn. Two axes that agree fix the whole rotation.
            var back = MathEx.Euler(MathEx.ToEuler(q));
            // Compare what the rotations do to the axes: an angle from acos is too coarse near zero in floats.
            return Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, back)) < 2e-3f
                && Vector3.Distance(Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitY, back)) < 2e-3f;
        });
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_placement_when_re_parented()
    {
        using var w = new TestWorld();
        var parent = w.Create("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = w.Create("Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Local +Z of a parent yawed 90° is world +X, stretched by its scale.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));

        // The child keeps its local (0, 0, 1), which yaw and scale still turn into an offset of
        // (2, 0, 0), so it lands at (0, 0, 5) + (2, 0, 0).
        parent.Position = new Vector3(0, 0, 5);
        Near(new Vector3(2, 0, 5), child.Position);

        var newParent = w.Create("Other").Transform;
        newParent.Position = new Vector3(-3, 0, 0);
        // Keeping the world placement means recomputing the local one: (2, 0, 5) less (-3, 0, 0)
        // gives (5, 0, 5), and the old parent's scale of 2 moves into the child because the new
        // parent has scale 1.
        child.SetParent(newParent, worldPositionStays: true);
        Near(new Vector3(2, 0, 5), child.Position);
        Near(new Vector3(5, 0, 5), child.LocalPosition);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        // Here the local values are kept instead, and without a parent they become the world
        // values.
        child.SetParent(null, worldPositionStays: false);
        Near(new Vector3(5, 0, 5), child.Position);
        Assert.Contains(child.GameObject, w.Scene.Roots);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up()
    {
        using var w = new TestWorld();
        var t = w.Create().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, -4));
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(180f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void Parenting_under_an_inactive_parent_deactivates_and_cycles_are_refused()
    {
        using var w = new TestWorld();
        var a = w.Create("A");
        var b = w.Create("B", a.Transform);
        var off = w.Create("Off");
        off.SetActive(false);
        b.Transform.SetParent(off.Transform);
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
        // Off is already the parent of B, so putting it under B would close a loop.
        Assert.Throws<InvalidOperationException>(() => off.Transform.SetParent(b.Transform));
    }
}
