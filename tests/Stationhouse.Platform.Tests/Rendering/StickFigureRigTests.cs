/*
 * Tests the stick figure's geometry as pure functions, with no world or frames.
 * StickFigureBody.From turns a height and five weights into proportions, Solve turns a body and a
 * pose into joint positions, and Build turns the same input with a root matrix into drawable
 * parts. The tests compare joints with each other or with the body's own lengths, so they hold the
 * shape and not exact coordinates. In figure space +Z is forward, -X is left and the ground is at
 * Y = 0.
 */
using System.Numerics;

namespace Stationhouse.Platform.Tests.Rendering;

public class StickFigureRigTests
{
    /// <summary>
    /// With the five weights at zero this is the base body that the other results are measured
    /// against.
    /// </summary>
    private static readonly StickFigureBody Plain = StickFigureBody.From(1.6f, [0f, 0f, 0f, 0f, 0f]);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1.3f)]
    [InlineData(1f, 2.9f)]
    [InlineData(0.4f, 4.4f)]
    public void The_lowest_foot_stays_on_the_ground_through_the_walk(float stride, float phase)
    {
        var j = StickFigureRig.Solve(Plain, new StickFigurePose { Stride = stride, Phase = phase });
        // The lower foot must touch zero exactly, so the body has to rise and fall with the
        // stride; the next line keeps the other foot from sinking below the ground.
        Assert.Equal(0f, MathF.Min(j.FootLeft.Y, j.FootRight.Y), 4);
        Assert.True(j.FootLeft.Y >= -1e-4f && j.FootRight.Y >= -1e-4f);
    }

    [Fact]
    public void Standing_still_the_figure_is_its_height_tall_and_symmetric()
    {
        var j = StickFigureRig.Solve(Plain, default);
        // The crown is the head's centre plus its stretched radius, which should come within 0.1
        // of the 1.6 asked for.
        float top = j.HeadCenter.Y + Plain.HeadRadius * Plain.HeadStretch;
        Assert.InRange(top, 1.5f, 1.7f);
        Assert.Equal(j.FootLeft.Z, j.FootRight.Z, 4);
        Assert.Equal(-j.HandLeft.X, j.HandRight.X, 4);
        Assert.True(j.HipLeft.X < 0f && j.HipRight.X > 0f, "left is -X, right is +X");
    }

    [Fact]
    public void A_walk_swings_the_legs_in_opposite_phase_and_the_arms_against_them()
    {
        var quarter = StickFigureRig.Solve(Plain, new StickFigurePose { Stride = 1f, Phase = MathF.PI / 2f });
        Assert.True(quarter.FootLeft.Z > 0.1f && quarter.FootRight.Z < -0.1f, "left foot forward, right back");
        Assert.True(quarter.HandLeft.Z < quarter.HandRight.Z, "left arm back while the left leg is forward");
        // Half a cycle later, at 3π/2, the legs have changed places, so the same limits apply with
        // left and right exchanged.
        var half = StickFigureRig.Solve(Plain, new StickFigurePose { Stride = 1f, Phase = 3f * MathF.PI / 2f });
        Assert.True(half.FootRight.Z > 0.1f && half.FootLeft.Z < -0.1f);
        // A swinging leg lifts its foot.
        var swing = StickFigureRig.Solve(Plain, new StickFigurePose { Stride = 1f, Phase = 0f });
        Assert.True(swing.FootLeft.Y > 0.05f && swing.FootRight.Y < 0.01f);
    }

    [Fact]
    public void Seated_the_hips_rest_at_shin_height_with_the_thighs_forward()
    {
        // A full stride is given as well, to show that sitting overrides the walk. With level
        // thighs and upright shins, the pelvis is one shin above the ground and the knees one
        // thigh ahead of the hips.
        var j = StickFigureRig.Solve(Plain, new StickFigurePose { Sit = 1f, Stride = 1f, Phase = 1f });
        Assert.Equal(Plain.ShinLength, j.Pelvis.Y, 3);
        Assert.Equal(j.HipLeft.Y, j.KneeLeft.Y, 3);
        Assert.Equal(Plain.ThighLength, j.KneeLeft.Z - j.HipLeft.Z, 3);
        Assert.Equal(j.KneeLeft.Z, j.FootLeft.Z, 3);
    }

    [Fact]
    public void Carrying_holds_both_hands_forward_at_chest_height_and_cheering_raises_them()
    {
        var rest = StickFigureRig.Solve(Plain, default);
        var carry = StickFigureRig.Solve(Plain, new StickFigurePose { Carry = 1f });
        Assert.True(carry.HandLeft.Z > 0.2f && carry.HandRight.Z > 0.2f);
        Assert.True(carry.HandLeft.Y > rest.HandLeft.Y + 0.3f);
        var cheer = StickFigureRig.Solve(Plain, new StickFigurePose { Cheer = 1f });
        Assert.True(cheer.HandLeft.Y > cheer.HeadCenter.Y && cheer.HandRight.Y > cheer.HeadCenter.Y);
    }

    [Theory]
    [InlineData(0, true)]   // head size
    [InlineData(4, true)]   // round head
    [InlineData(1, false)]  // chubbiness
    public void Body_weights_change_the_proportions_they_name(int index, bool headGrows)
    {
        var w = new float[5];
        w[index] = 100f;
        var b = StickFigureBody.From(1.6f, w);
        // Head weights must enlarge the head by over a fifth, while chubbiness must stay under
        // that and thicken the limbs instead.
        Assert.Equal(headGrows, b.HeadRadius > Plain.HeadRadius * 1.2f);
        if (index == 1) Assert.True(b.LimbRadius > Plain.LimbRadius * 1.5f);
        // Out-of-range and non-finite weights are held to 0..100.
        Assert.Equal(StickFigureBody.From(1.6f, [float.NaN, -5f, 0f, 0f, 0f]), Plain);
        // Tripling turns 100 into 300, which is held to 100 again and so gives an equal body; the
        // zeros stay zero.
        Assert.Equal(b, StickFigureBody.From(1.6f, w.Select(v => v * 3f).ToArray()));
    }

    [Fact]
    public void Parts_follow_the_root_a_turned_figure_steps_out_along_its_own_forward()
    {
        var pose = new StickFigurePose { Stride = 1f, Phase = MathF.PI / 2f };
        // Yaw 90°: the figure faces +X.
        var root = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(5f, 0f, 2f);
        Span<StickFigurePart> parts = stackalloc StickFigurePart[StickFigureRig.MaxParts];
        int n = StickFigureRig.Build(Plain, pose, root, hat: true, parts);
        Assert.Equal(StickFigureRig.MaxParts, n);
        // This second call refills the same span, so the parts examined below come from the figure
        // without a hat.
        Assert.Equal(10, StickFigureRig.Build(Plain, pose, root, hat: false, parts));
        // Part 2 is the left shin: its centre lies ahead of the root along +X.
        Assert.True(parts[2].World.Translation.X > 5.05f);
        Assert.Equal(StickFigurePartKind.Head, parts[9].Kind);
        // Segment matrices scale the unit capsule to the joint distance.
        var j = StickFigureRig.Solve(Plain, pose);
        var thigh = StickFigureRig.Segment(StickFigurePartKind.Limb, j.HipLeft, j.KneeLeft, 0.05f, Matrix4x4.Identity);
        // The second row is where the matrix sends the local Y axis, so its length is the
        // capsule's length. The capsule runs from -0.5 to 0.5, and its lower end must land on the
        // first joint given.
        Assert.Equal(Plain.ThighLength, new Vector3(thigh.World.M21, thigh.World.M22, thigh.World.M23).Length(), 4);
        Assert.Equal(j.HipLeft, Vector3.Transform(new Vector3(0f, -0.5f, 0f), thigh.World), new Vector3Comparer(1e-4f));
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
