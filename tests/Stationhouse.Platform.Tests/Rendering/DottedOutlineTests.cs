/*
 * Checks how DottedOutline places its dashes, reading the position and direction of each from its
 * matrix. Lay calls the static Layout with a fixed centre 0.02 above the ground and returns the
 * filled list, so the geometry is tested without a world. The last test also goes through the
 * component, to see that its own list follows a new Size.
 */
using System.Numerics;

namespace Stationhouse.Platform.Tests.Rendering;

public class DottedOutlineTests
{
    private static List<Matrix4x4> Lay(OutlineShape shape, Vector2 size, float dash = 0.3f, float gap = 0.2f)
    {
        var list = new List<Matrix4x4>();
        DottedOutline.Layout(shape, size, new Vector3(0f, 0.02f, 0f), dash, gap, 0.08f, list);
        return list;
    }

    [Fact]
    public void A_rectangle_has_a_dash_bent_round_every_corner_and_evenly_spaced_ones_between()
    {
        // 2 m sides at 0.5 m a dash and gap: 4 steps a side, 3 dashes inside, 2 half dashes at the corners.
        var dashes = Lay(OutlineShape.Rectangle, new Vector2(2f, 2f));
        Assert.Equal(4 * 5, dashes.Count);
        foreach (var corner in new[] { new Vector2(1f, 1f), new Vector2(1f, -1f), new Vector2(-1f, -1f), new Vector2(-1f, 1f) })
        {
            // A half dash is 0.15 long, so its centre sits about 0.075 from the corner, while the
            // next whole dash is 0.5 away. A radius of 0.2 therefore catches just the two halves.
            int near = dashes.Count(m => Vector2.Distance(new Vector2(m.Translation.X, m.Translation.Z), corner) < 0.2f);
            Assert.Equal(2, near);
        }
        Assert.All(dashes, m => Assert.Equal(0.02f, m.Translation.Y, 5));
        // Every dash lies on the outline.
        Assert.All(dashes, m => Assert.True(MathF.Abs(MathF.Max(MathF.Abs(m.Translation.X), MathF.Abs(m.Translation.Z)) - 1f) < 0.2f));
    }

    [Fact]
    public void A_circle_spaces_its_dashes_round_the_rim_along_the_tangent()
    {
        var dashes = Lay(OutlineShape.Circle, new Vector2(2f, 2f));
        // Size is the diameter, so the radius is 1 and the rim Tau long: 6.283 / 0.5 = 12.57,
        // rounded to 13 dashes.
        Assert.Equal((int)MathF.Round(MathF.Tau / 0.5f), dashes.Count);
        foreach (var m in dashes)
        {
            var p = new Vector3(m.Translation.X, 0f, m.Translation.Z);
            Assert.Equal(1f, p.Length(), 3);
            // The dash's long side (local X) runs across the radius.
            var along = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
            Assert.True(MathF.Abs(Vector3.Dot(along, Vector3.Normalize(p))) < 1e-3f);
        }
    }

    [Fact]
    public void A_tiny_outline_still_gets_one_dash_a_side_and_the_layout_follows_changes()
    {
        // A 0.1 side is shorter than one step, leaving just its two corner halves.
        Assert.Equal(4 * 2, Lay(OutlineShape.Rectangle, new Vector2(0.1f, 0.1f)).Count);
        using var w = new TestWorld();
        var o = w.Create("Zone").AddComponent<DottedOutline>(d => d.Size = new Vector2(2f, 2f));
        int before = o.LocalDashes.Count;
        o.Size = new Vector2(4f, 4f);
        Assert.True(o.LocalDashes.Count > before);
    }
}
