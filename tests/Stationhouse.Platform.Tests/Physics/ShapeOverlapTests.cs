/*
 * Checks the overlap geometry of spheres, boxes and capsules through the whole physics step
 * instead of by calling shape code directly. Each row describes two shapes; Build turns them into
 * objects with colliders, one world step runs, and the contact count tells whether they met. Rows
 * mostly come in pairs on either side of a limit, so a small error in a radius, turn, scale or
 * offset flips one of them.
 */
using System.Numerics;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

/// <summary>
/// Pairs of shapes placed through real transforms (offsets, turns, scale, parents) and whether the
/// contact pass sees them overlap. Each row sits just inside or just outside the touching distance.
/// </summary>
public sealed class ShapeOverlapTests
{
    /// <summary>
    /// Optional values left null mean: a unit box for Size, no parent object for ParentScale, and
    /// the component's own scale and centre for Scale and Center. Euler, when given, replaces Yaw.
    /// </summary>
    public sealed record Placed(string Shape, Vector3 At, float Yaw = 0f, Vector3? Size = null, float Radius = 0.5f,
        float Height = 2f, CapsuleAxis Axis = CapsuleAxis.Y, Vector3? Scale = null, Vector3? ParentScale = null,
        Vector3? Center = null, Vector3? Euler = null)
    {
        public override string ToString() => $"{Shape}@{At}";
    }

    private static Placed S(float x, float y = 0, float z = 0, float r = 0.5f) => new("sphere", new Vector3(x, y, z), Radius: r);
    private static Placed B(float x, float y = 0, float z = 0, float yaw = 0f) => new("box", new Vector3(x, y, z), yaw, Vector3.One);

    /// <summary>
    /// The limits follow from unit boxes and radius 0.5 spheres. A box turned 45 degrees reaches
    /// 0.707 along x, so a sphere meets it below 1.207: 1.2 is in and 1.25 is out. Past a corner,
    /// (0.85, 0.85) lies 0.495 from the edge and (0.9, 0.9) lies 0.566. Tilted on two axes, the box
    /// reaches about 0.854, and 0.5 more gives 1.354, between 1.30 and 1.40. A capsule of height 2
    /// and radius 0.3 has a core reaching 0.7 each way, so its cap at (1.4, 0.7) is 0.283 from the
    /// box edge. Touching exactly counts as apart.
    /// </summary>
    public static TheoryData<string, Placed, Placed, bool> Cases => new()
    {
        { "spheres closer than their radii", S(0), S(0.99f), true },
        { "spheres touching only", S(0), S(1.0f), false },
        { "sphere on a box face", B(0), S(0.99f), true },
        { "sphere off a box face", B(0), S(1.01f), false },
        { "sphere near a box corner", B(0), S(0.85f, 0, 0.85f), true },
        { "sphere past a box corner", B(0), S(0.9f, 0, 0.9f), false },
        { "sphere by a box turned 45 degrees", B(0, yaw: 45), S(1.2f), true },
        { "sphere beyond a box turned 45 degrees", B(0, yaw: 45), S(1.25f), false },
        { "box corner into a box face", B(0), B(1.2f, yaw: 45), true },
        { "box corner short of a box face", B(0), B(1.25f, yaw: 45), false },
        { "boxes side by side", B(0), B(1.01f), false },
        {
            "box tilted on two axes, a corner reaching in", B(0),
            new Placed("box", new Vector3(1.30f, 0f, 0f), Size: Vector3.One, Euler: new Vector3(0, 45, 45)), true
        },
        {
            "box tilted on two axes, its corner short", B(0),
            new Placed("box", new Vector3(1.40f, 0f, 0f), Size: Vector3.One, Euler: new Vector3(0, 45, 45)), false
        },
        { "upright capsule by a box", B(0), new Placed("capsule", new Vector3(0.75f, 0, 0), Radius: 0.3f), true },
        { "upright capsule clear of a box", B(0), new Placed("capsule", new Vector3(0.85f, 0, 0), Radius: 0.3f), false },
        { "lying capsule just above a box", B(0), new Placed("capsule", new Vector3(0, 0.75f, 0), Radius: 0.3f, Axis: CapsuleAxis.X), true },
        { "lying capsule well above a box", B(0), new Placed("capsule", new Vector3(0, 0.85f, 0), Radius: 0.3f, Axis: CapsuleAxis.X), false },
        { "capsule end cap over a box edge", B(0), new Placed("capsule", new Vector3(1.4f, 0.7f, 0), Radius: 0.3f, Axis: CapsuleAxis.X), true },
        { "capsule end cap just clear of a box edge", B(0), new Placed("capsule", new Vector3(1.42f, 0.72f, 0), Radius: 0.3f, Axis: CapsuleAxis.X), false },
        { "parallel capsules", new Placed("capsule", Vector3.Zero, Radius: 0.3f), new Placed("capsule", new Vector3(0.59f, 0, 0), Radius: 0.3f), true },
        { "parallel capsules touching", new Placed("capsule", Vector3.Zero, Radius: 0.3f), new Placed("capsule", new Vector3(0.6f, 0, 0), Radius: 0.3f), false },
        {
            "crossed capsules a little apart in height",
            new Placed("capsule", Vector3.Zero, Radius: 0.3f, Axis: CapsuleAxis.X),
            new Placed("capsule", new Vector3(0, 0.55f, 0), Radius: 0.3f, Axis: CapsuleAxis.Z), true
        },
        {
            "crossed capsules further apart in height",
            new Placed("capsule", Vector3.Zero, Radius: 0.3f, Axis: CapsuleAxis.X),
            new Placed("capsule", new Vector3(0, 0.65f, 0), Radius: 0.3f, Axis: CapsuleAxis.Z), false
        },
        { "capsule beside a sphere above its end", new Placed("capsule", Vector3.Zero, Radius: 0.3f), S(0, 1.05f, 0, 0.1f), true },
        { "sphere above a capsule's end", new Placed("capsule", Vector3.Zero, Radius: 0.3f), S(0, 1.15f, 0, 0.1f), false },
        { "sphere scaled to twice its radius", new Placed("sphere", Vector3.Zero, Scale: new Vector3(2, 1, 1)), S(1.45f), true },
        { "sphere scaled, still apart", new Placed("sphere", Vector3.Zero, Scale: new Vector3(2, 1, 1)), S(1.55f), false },
        { "box stretched by its parent", new Placed("box", Vector3.Zero, Size: Vector3.One, ParentScale: new Vector3(2, 1, 1)), S(1.45f), true },
        { "box stretched by its parent, apart", new Placed("box", Vector3.Zero, Size: Vector3.One, ParentScale: new Vector3(2, 1, 1)), S(1.55f), false },
        { "box centre offset turns with its object (local +x is world -z at yaw 90)", new Placed("box", Vector3.Zero, Yaw: 90, Size: Vector3.One, Center: new Vector3(2, 0, 0)), S(0, 0, -2.9f), true },
        { "box centre offset is not left on world +x", new Placed("box", Vector3.Zero, Yaw: 90, Size: Vector3.One, Center: new Vector3(2, 0, 0)), S(2f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Contact_pass_sees_the_overlap(string description, Placed first, Placed second, bool overlaps)
    {
        using var w = new TestWorld();
        // One trigger and one solid, since two solids would make no contact however far they
        // overlap.
        Build(w, "first", first, trigger: true);
        Build(w, "second", second, trigger: false);

        w.Step();

        // The scene holds two colliders, so there is one possible pair and the count is 0 or 1.
        // The row's description becomes the failure message.
        Assert.True(overlaps == (w.Scene.Physics.ContactCount == 1), description);
    }

    private static void Build(TestWorld w, string name, Placed p, bool trigger)
    {
        Transform? parent = null;
        if (p.ParentScale is { } ps)
        {
            var holder = w.Create(name + " parent");
            // The holder carries only a scale and no collider, so it adds no contact. A scale of 2
            // along x takes the box's half width from 0.5 to 1, and a radius 0.5 sphere then meets
            // it below 1.5.
            holder.Transform.LocalScale = ps;
            parent = holder.Transform;
        }
        var go = w.Create(name, parent);
        go.Transform.Position = p.At;
        go.Transform.Rotation = p.Euler is { } e ? MathEx.Euler(e) : MathEx.Euler(0, p.Yaw, 0);
        if (p.Scale is { } s) go.Transform.LocalScale = s;
        // Any shape name other than sphere or box builds a capsule, so a misspelt name in a row
        // would not fail here.
        Collider c = p.Shape switch
        {
            "sphere" => go.AddComponent<SphereCollider>(x => x.Radius = p.Radius),
            "box" => go.AddComponent<BoxCollider>(x => x.Size = p.Size ?? Vector3.One),
            _ => go.AddComponent<CapsuleCollider>(x => { x.Radius = p.Radius; x.Height = p.Height; x.Direction = p.Axis; }),
        };
        // Set after the component is added but before the world steps, so the first contact pass
        // already sees the final flag and centre.
        c.IsTrigger = trigger;
        // The offset is in the object's own space: at yaw 90 a centre of (2, 0, 0) lands at z =
        // -2, where a sphere at z = -2.9 is 0.9 away and overlaps.
        if (p.Center is { } centre) c.Center = centre;
    }
}
