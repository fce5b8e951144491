/*
 * Measures managed bytes allocated on the test thread around physics work, and requires zero once
 * the work has been done before. One test runs a crowd of moving triggers for many frames and
 * measures only the later ones; the other spawns, steps and destroys piles of pooled pieces and
 * compares the first pile with the repeats. Both read the counter before and after the measured
 * block, so anything that allocates in between, test code included, counts against the result.
 * Further asserts on event and contact counts keep a quiet scene from passing.
 */
using System.Numerics;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

public sealed class ContactAllocationTests
{
    /// <summary>Drifts its object back and forth so contacts keep starting and ending.</summary>
    private sealed class Pacer : Component
    {
        public float Speed = 2f;
        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            // The test is on the position before this step's move. Objects start with x between 0
            // and 20, so one that has just stepped to 20.01 flips to -2 and walks back in.
            if (p.X > 20f || p.X < 0f) Speed = -Speed;
            Transform.Position = p + new Vector3(Speed * Time.DeltaTime, 0, 0);
        }
    }

    private sealed class Listener : Component
    {
        public int Events;
        protected override void OnTriggerEnter(Collider other) => Events++;
        protected override void OnTriggerStay(Collider other) => Events++;
        protected override void OnTriggerExit(Collider other) => Events++;
    }

    [Fact]
    public void Warm_contact_steps_and_mover_moves_allocate_nothing()
    {
        using var w = new TestWorld();
        var rng = new Random(7);
        var listeners = new List<Listener>();
        for (int i = 0; i < 400; i++)
        {
            var go = w.Create("v" + i);
            go.Transform.Position = new Vector3((float)rng.NextDouble() * 20f, 0, (float)rng.NextDouble() * 10f);
            // Even indexes are trigger spheres. Odd ones are boxes that are solid when divisible
            // by 3, so 3 and 9 are solid while 1 and 5 are triggers, which mixes shapes and kinds
            // of pair.
            if (i % 2 == 0) go.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            else go.AddComponent<BoxCollider>(c => c.IsTrigger = i % 3 != 0);
            listeners.Add(go.AddComponent<Listener>());
            if (i % 5 == 0) go.AddComponent<Pacer>();
        }
        var mover = w.Create("Player").AddComponent<CharacterController>();
        mover.Transform.Position = new Vector3(10, 0, 5);

        void Frame(int i)
        {
            w.Step();
            mover.Move(new Vector3(MathF.Sin(i * 0.05f) * 0.1f, -0.2f, MathF.Cos(i * 0.05f) * 0.1f));
            w.Scene.Physics.OverlapSphere(mover.Transform.Position, 2f, _hits);
        }

        // These 300 frames do the same work as the measured ones, so buffers can grow and first
        // calls can happen before the counter is read.
        for (int i = 0; i < 300; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 800; i++) Frame(i);
        // Read before the asserts, because the Sum below allocates on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(listeners.Sum(l => l.Events) > 1000, "the scene should keep contacts busy");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Reused by the query of every frame, so no result list is created inside the measured loop.
    /// </summary>
    private readonly List<Collider> _hits = new(64);

    /// <summary>A cash-like piece: it turns every frame and counts what it touches.</summary>
    private sealed class Piece : Component
    {
        public int Touches;
        protected override void Update() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
        protected override void OnTriggerEnter(Collider other) => Touches++;
    }

    /// <summary>
    /// A pile of 100 overlapping pieces spawned in one frame beside a listening volume, gone again,
    /// then dropped anew from the pool at other places: once the first pile has been met, the later
    /// ones allocate nothing, neither in the spawns nor in the frame that finds their contacts.
    /// </summary>
    [Fact]
    public void A_pile_dropped_again_from_the_pool_allocates_nothing()
    {
        using var w = new TestWorld();
        var magnet = w.Create("Magnet");
        magnet.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
        var heard = magnet.AddComponent<Listener>();
        var template = new Template("Piece", root =>
        {
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; });
            root.AddComponent<Piece>();
        });
        var rng = new Random(11);
        // Room for a whole pile up front: Add never grows the list while bytes are counted, and
        // Clear keeps the capacity for the next drop.
        var pile = new List<GameObject>(100);
        int mostContacts = 0;
        w.Step();

        long Drop(Vector3 at)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var p = at;
            for (int i = 0; i < 100; i++)
            {
                // A random walk, as a pile is scattered: each piece a short step from the last.
                float angle = (float)rng.NextDouble() * MathF.Tau, step = 0.3f + 0.4f * (float)rng.NextDouble();
                // Steps are 0.3 to 0.7 long and two pieces of radius 0.2 overlap below 0.4, so
                // some neighbours touch and others only meet where the walk folds back.
                p += new Vector3(MathF.Cos(angle) * step, 0, MathF.Sin(angle) * step);
                pile.Add(w.Scene.Spawn(template, p, Quaternion.Identity));
            }
            w.Step();
            // Taken before the destroys, so the cost covers the spawns and the step that finds the
            // contacts, not the clean-up.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            mostContacts = Math.Max(mostContacts, w.Scene.Physics.ContactCount);
            foreach (var go in pile) w.Scene.Destroy(go);
            pile.Clear();
            // Destroyed objects live to the end of their frame, so this step must run before the
            // next drop can find them gone.
            w.Step();
            return bytes;
        }

        long first = Drop(Vector3.Zero);
        var again = new long[6];
        // Shifts the start within a small grid: k = 4 gives (0, 0, 1).
        for (int k = 0; k < again.Length; k++) again[k] = Drop(new Vector3(k % 3 - 1, 0, k / 3));

        Assert.True(first > 0, "the first pile builds its pieces");
        Assert.True(mostContacts > 150, $"the pieces of a pile should overlap one another ({mostContacts} contacts)");
        Assert.True(heard.Events > 0, "the listening volume should hear the piles");
        Assert.Equal(new long[again.Length], again);
    }
}
