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

    /// <summary>
    /// A crowd of small drifting volumes, enough that the grid takes the changed ones in the order of
    /// where they are rather than the order they changed: still exactly the reference's contacts.
    /// </summary>
    [Fact]
    public void Many_changed_volumes_at_once_report_exactly_the_contacts_of_the_reference()
    {
        foreach (int seed in (int[])[3, 11])
        {
            var grid = Run(seed, BroadphaseMode.Grid, cellSize: 1.5f, count: 900, steps: 12);
            var reference = Run(seed, BroadphaseMode.AllPairs, cellSize: 1.5f, count: 900, steps: 12);
            Assert.Contains(reference, line => line.Contains(":Exit:"));
            Assert.Equal(reference, grid);
        }
    }

    private static List<string> Run(int seed, BroadphaseMode mode, float cellSize, int? count = null, int steps = 40)
    {
        using var w = new TestWorld();
        w.Scene.Physics.Broadphase = mode;
        w.Scene.Physics.CellSize = cellSize;
        var journal = new List<string>();
        var rng = new Random(seed);
        bool crowd = count is not null;
        int n = count ?? rng.Next(20, 80);
        for (int i = 0; i < n; i++)
        {
            var go = w.Create("c" + i);
            // A crowd spreads over a wider floor, has no huge volumes, and two in three drift.
            float spread = crowd ? 3f : 1f;
            go.Transform.Position = new Vector3(F(rng, -10, 10) * spread, F(rng, -1, 1), F(rng, -10, 10) * spread);
            go.Transform.Rotation = MathEx.Euler(0, F(rng, 0, 360), 0);
            bool huge = rng.Next(12) == 0 && !crowd;
            float size = huge ? F(rng, 12, 30) : F(rng, 0.2f, 2.5f);
            Collider c = rng.Next(3) switch
            {
                0 => go.AddComponent<SphereCollider>(s => s.Radius = size * 0.5f),
                1 => go.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, F(rng, 0.2f, 2f), F(rng, 0.2f, 2.5f))),
                _ => go.AddComponent<CapsuleCollider>(k => { k.Radius = size * 0.25f; k.Height = size; k.Direction = (CapsuleAxis)rng.Next(3); }),
            };
            c.IsTrigger = rng.Next(4) != 0;
            go.AddComponent<ContactRecorder>(r => { r.Journal = journal; r.RecordStay = false; });
            if (crowd ? rng.Next(3) != 0 : rng.Next(3) == 0) go.AddComponent<Drifter>(d => d.Velocity = new Vector3(F(rng, -6, 6), 0, F(rng, -6, 6)));
        }
        for (int step = 0; step < steps; step++)
        {
            journal.Add("step " + step);
            w.Step();
        }
        return journal;
    }

    private sealed class EnterExitRecorder : Component
    {
        public List<string> Journal = null!;
        protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}:Enter:{other.Name}");
        protected override void OnTriggerExit(Collider other) => Journal.Add($"{Name}:Exit:{other.Name}");
    }

    /// <summary>Added late: the object starts to hear stays only from then on.</summary>
    private sealed class StayRecorder : Component
    {
        public List<string> Journal = null!;
        protected override void OnTriggerStay(Collider other) => Journal.Add($"{Name}:Stay:{other.Name}");
    }

    /// <summary>
    /// Static and moving volumes under churn between steps: colliders switched off and on (the
    /// component or its object), destroyed and created, resized, turned into solids and back,
    /// carried by a moving parent, teleported, read by queries between steps, and objects that
    /// start listening to stays late. The grid carries unchanged contacts over from step to step;
    /// the all-pairs reference finds every contact afresh: the journals (stays included) must match.
    /// </summary>
    [Fact]
    public void Carried_over_contacts_match_the_reference_under_churn()
    {
        const int samples = 30;
        int withStays = 0, withExits = 0;
        Gen.Int[1, int.MaxValue].Sample(seed =>
        {
            var grid = RunChurn(seed, BroadphaseMode.Grid);
            var reference = RunChurn(seed, BroadphaseMode.AllPairs);
            if (reference.Exists(line => line.Contains(":Stay:"))) Interlocked.Increment(ref withStays);
            if (reference.Exists(line => line.Contains(":Exit:"))) Interlocked.Increment(ref withExits);
            Assert.Equal(reference, grid);
        }, iter: samples);
        // The churn must really exercise stays and exits. A rare world has none (seed 328349116: no
        // late stay listener ever touches anything), so that is asked of the samples together.
        Assert.True(withStays >= samples - 5, $"only {withStays} of {samples} churned worlds heard a stay");
        Assert.True(withExits >= samples - 5, $"only {withExits} of {samples} churned worlds saw an exit");
    }

    private static List<string> RunChurn(int seed, BroadphaseMode mode)
    {
        using var w = new TestWorld();
        w.Scene.Physics.Broadphase = mode;
        w.Scene.Physics.CellSize = 1.5f;
        var journal = new List<string>();
        var rng = new Random(seed);
        var objects = new List<GameObject>();
        var carriers = new List<Transform>();
        for (int i = 0; i < 4; i++) carriers.Add(w.Create("carrier" + i).Transform);
        int made = 0;

        void Make()
        {
            int k = made++;
            // Some volumes ride on a carrier that moves without a collider of its own.
            var parent = rng.Next(5) == 0 ? carriers[rng.Next(carriers.Count)] : null;
            var go = w.Create("c" + k, parent);
            go.Transform.Position = new Vector3(F(rng, -8, 8), F(rng, -0.5f, 0.5f), F(rng, -8, 8));
            bool huge = rng.Next(15) == 0;
            float size = huge ? F(rng, 10, 20) : F(rng, 0.3f, 2.5f);
            Collider c = rng.Next(3) switch
            {
                0 => go.AddComponent<SphereCollider>(s => s.Radius = size * 0.5f),
                1 => go.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1f, F(rng, 0.3f, 2.5f))),
                _ => go.AddComponent<CapsuleCollider>(k2 => { k2.Radius = size * 0.25f; k2.Height = size; }),
            };
            c.IsTrigger = rng.Next(4) != 0;
            go.AddComponent<EnterExitRecorder>(r => r.Journal = journal);
            if (rng.Next(3) == 0) go.AddComponent<Drifter>(d => d.Velocity = new Vector3(F(rng, -4, 4), 0, F(rng, -4, 4)));
            objects.Add(go);
        }

        for (int i = 0; i < 50; i++) Make();
        for (int step = 0; step < 60; step++)
        {
            for (int op = rng.Next(6); op > 0; op--)
            {
                var go = objects[rng.Next(objects.Count)];
                var collider = go.GetComponent<Collider>();
                switch (rng.Next(10))
                {
                    case 0: if (collider is not null) collider.Enabled = !collider.Enabled; break;
                    case 1: go.SetActive(!go.ActiveSelf); break;
                    case 2: if (!go.IsDestroyed) w.Scene.Destroy(go); break;
                    case 3: Make(); break;
                    case 4:
                        if (collider is SphereCollider sphere) sphere.Radius = F(rng, 0.2f, 2f);
                        else if (collider is BoxCollider box) box.Size = new Vector3(F(rng, 0.2f, 12f), 1f, F(rng, 0.2f, 2f));
                        else if (collider is not null) collider.Center = new Vector3(F(rng, -1, 1), 0, F(rng, -1, 1));
                        break;
                    case 5: if (collider is not null) collider.IsTrigger = !collider.IsTrigger; break;
                    case 6: go.Transform.Position = new Vector3(F(rng, -8, 8), 0, F(rng, -8, 8)); break;
                    case 7: carriers[rng.Next(carriers.Count)].Position += new Vector3(F(rng, -1, 1), 0, F(rng, -1, 1)); break;
                    case 8:
                        // A query sees the new placement before the step does.
                        go.Transform.Position += new Vector3(F(rng, -0.5f, 0.5f), 0, F(rng, -0.5f, 0.5f));
                        w.Scene.Physics.OverlapSphere(go.Transform.Position, 1f);
                        _ = collider?.Bounds;
                        break;
                    case 9:
                        if (!go.IsDestroyed && go.GetComponent<StayRecorder>() is null) go.AddComponent<StayRecorder>(r => r.Journal = journal);
                        break;
                }
            }
            journal.Add("step " + step);
            w.Step();
        }
        return journal;
    }

    /// <summary>
    /// A swarm that starts packed into one cell, spreads far out and comes back: one cell lists
    /// hundreds at first and the cells' runs grow, empty, go back and are taken again, while the
    /// tables are rebuilt on the way; the contacts stay exactly the reference's.
    /// </summary>
    [Fact]
    public void A_swarm_packed_into_one_cell_that_spreads_and_returns_reports_the_reference_contacts()
    {
        foreach (int seed in (int[])[5, 17])
        {
            var grid = RunSwarm(seed, BroadphaseMode.Grid);
            var reference = RunSwarm(seed, BroadphaseMode.AllPairs);
            Assert.Contains(reference, line => line.Contains(":Exit:"));
            Assert.Contains(reference, line => line.Contains(":Enter:") && !line.StartsWith("step", StringComparison.Ordinal));
            Assert.Equal(reference, grid);
        }
    }

    private static List<string> RunSwarm(int seed, BroadphaseMode mode)
    {
        using var w = new TestWorld();
        w.Scene.Physics.Broadphase = mode;
        w.Scene.Physics.CellSize = 1.5f;
        var journal = new List<string>();
        var rng = new Random(seed);
        var drifters = new List<Drifter>();
        for (int i = 0; i < 240; i++)
        {
            var go = w.Create("s" + i);
            go.Transform.Position = new Vector3(F(rng, 0.1f, 1.4f), 0, F(rng, 0.1f, 1.4f));
            Collider c = i % 2 == 0
                ? go.AddComponent<SphereCollider>(s => s.Radius = F(rng, 0.05f, 0.3f))
                : go.AddComponent<BoxCollider>(b => b.Size = new Vector3(F(rng, 0.1f, 0.6f), 1f, F(rng, 0.1f, 0.6f)));
            c.IsTrigger = true;
            go.AddComponent<EnterExitRecorder>(r => r.Journal = journal);
            drifters.Add(go.AddComponent<Drifter>(d => d.Velocity = new Vector3(F(rng, -20, 20), 0, F(rng, -20, 20))));
        }
        for (int step = 0; step < 60; step++)
        {
            // Half way, everyone turns round.
            if (step == 30) foreach (var d in drifters) d.Velocity = -d.Velocity;
            journal.Add("step " + step);
            w.Step();
        }
        return journal;
    }

    private static float F(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    [Theory]
    [InlineData("cell size")]
    [InlineData("reference and back")]
    public void Changing_the_broadphase_between_steps_keeps_the_lasting_contacts(string change)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        w.Sphere("Zone", Vector3.Zero, journal: journal);
        w.Box("Crate", new Vector3(0.6f, 0, 0), Vector3.One, journal: journal);
        var far = w.Sphere("Far", new Vector3(9, 0, 0), journal: journal);
        w.Step();
        journal.Clear();

        var physics = w.Scene.Physics;
        if (change == "cell size") physics.CellSize = 0.5f;
        else physics.Broadphase = BroadphaseMode.AllPairs;
        w.Step();
        physics.Broadphase = BroadphaseMode.Grid;
        w.Step();
        // The grid filed afresh still knows the volumes that stood still.
        far.Transform.Position = new Vector3(-0.5f, 0, 0);
        w.Step();

        Assert.Equal(new[]
        {
            "Zone:Stay:Crate", "Crate:Stay:Zone", "Zone:Stay:Crate", "Crate:Stay:Zone",
            "Zone:Stay:Crate", "Crate:Stay:Zone", "Zone:Enter:Far", "Far:Enter:Zone",
        }, journal);
        Assert.Equal(2, physics.ContactCount);
    }

    /// <summary>
    /// A collider placed or sized with numbers that are not numbers meets nothing, under the grid
    /// and the reference alike: a box infinitely long has bounds that are not numbers across, and
    /// is not taken for a plain box its centre give or take half its size.
    /// </summary>
    [Theory]
    [InlineData(BroadphaseMode.Grid, "position")]
    [InlineData(BroadphaseMode.AllPairs, "position")]
    [InlineData(BroadphaseMode.Grid, "infinite box")]
    [InlineData(BroadphaseMode.AllPairs, "infinite box")]
    public void A_collider_with_a_broken_position_or_size_is_left_out_without_harming_the_rest(BroadphaseMode mode, string broken)
    {
        using var w = new TestWorld();
        w.Scene.Physics.Broadphase = mode;
        var journal = new List<string>();
        w.Sphere("Zone", Vector3.Zero, journal: journal);
        w.Sphere("Visitor", new Vector3(0.3f, 0, 0));
        if (broken == "position") w.Sphere("Lost", new Vector3(float.NaN, 0, 0));
        else w.Box("Lost", new Vector3(0.2f, 0, 0), new Vector3(float.PositiveInfinity, 1f, 1f));

        w.Step();

        Assert.Equal(new[] { "Zone:Enter:Visitor" }, journal);
    }
}
