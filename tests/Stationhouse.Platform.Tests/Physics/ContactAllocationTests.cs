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

        for (int i = 0; i < 300; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 800; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(listeners.Sum(l => l.Events) > 1000, "the scene should keep contacts busy");
        Assert.Equal(0, allocated);
    }

    private readonly List<Collider> _hits = new(64);
}
