using System.Numerics;
using CsCheck;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

public sealed class BroadphaseTests
{
    /// <summary>Moves its object along a fixed velocity every fixed step.</summary>
    private sealed class Drifter : Component
    {
        public Vector3 Velocity;
        protected override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }

    /// <summary>
    /// A random scene of small and huge volumes, some drifting, some far outside the usual area,
    /// stepped under the grid and under the all-pairs reference: the two journals must match.
    /// </summary>
    [Fact]
    public void Grid_reports_exactly_the_contacts_of_the_all_pairs_reference()
    {
        Gen.Int[1, int.MaxValue].Sample(seed =>
        {
            var grid = Run(seed, BroadphaseMode.Grid, cellSize: 1.5f);
            var reference = Run(seed, BroadphaseMode.AllPairs, cellSize: 1.5f);
            Assert.NotEmpty(reference);
            Assert.Equal(reference, grid);
        }, iter: 40);
    }

    private static List<string> Run(int seed, BroadphaseMode mode, float cellSize)
    {
        using var w = new TestWorld();
        w.Scene.Physics.Broadphase = mode;
        w.Scene.Physics.CellSize = cellSize;
        var journal = new List<string>();
        var rng = new Random(seed);
        int count = rng.Next(20, 80);
        for (int i = 0; i < count; i++)
        {
            var go = w.Create("c" + i);
            go.Transform.Position = new Vector3(F(rng, -10, 10), F(rng, -1, 1), F(rng, -10, 10));
            go.Transform.Rotation = MathEx.Euler(0, F(rng, 0, 360), 0);
            bool huge = rng.Next(12) == 0;
            float size = huge ? F(rng, 12, 30) : F(rng, 0.2f, 2.5f);
            Collider c = rng.Next(3) switch
            {
                0 => go.AddComponent<SphereCollider>(s => s.Radius = size * 0.5f),
                1 => go.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, F(rng, 0.2f, 2f), F(rng, 0.2f, 2.5f))),
                _ => go.AddComponent<CapsuleCollider>(k => { k.Radius = size * 0.25f; k.Height = size; k.Direction = (CapsuleAxis)rng.Next(3); }),
            };
            c.IsTrigger = rng.Next(4) != 0;
            go.AddComponent<ContactRecorder>(r => { r.Journal = journal; r.RecordStay = false; });
            if (rng.Next(3) == 0) go.AddComponent<Drifter>(d => d.Velocity = new Vector3(F(rng, -6, 6), 0, F(rng, -6, 6)));
        }
        for (int step = 0; step < 40; step++)
        {
            journal.Add("step " + step);
            w.Step();
        }
        return journal;
    }

    private static float F(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    [Fact]
    public void A_collider_with_a_broken_position_is_left_out_without_harming_the_rest()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        w.Sphere("Zone", Vector3.Zero, journal: journal);
        w.Sphere("Visitor", new Vector3(0.3f, 0, 0));
        w.Sphere("Lost", new Vector3(float.NaN, 0, 0));

        w.Step();

        Assert.Equal(new[] { "Zone:Enter:Visitor" }, journal);
    }
}
