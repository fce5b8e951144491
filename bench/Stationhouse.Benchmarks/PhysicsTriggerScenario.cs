using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The "triggers" benchmark scene: a 60 m × 30 m area with M trigger volumes, alternately spheres of
/// radius 0.5 and 1 m boxes, placed uniformly at random with their centres at least half a metre inside
/// the area; every 10th one drifts at 2 m/s in a random direction and turns back where it meets the
/// area's edges (its centre half a metre in). Every enter and exit is counted.
/// </summary>
internal sealed class PhysicsTriggerScenario
{
    public const float Width = 60f;
    public const float Depth = 30f;
    public const float Speed = 2f;
    /// <summary>How far inside the area a centre stays: half a volume's width.</summary>
    public const float Margin = 0.5f;
    public const int Seed = 12345;

    private readonly Transform[] _movers;
    private readonly Vector2[] _velocities;

    /// <summary>Counts contacts for the whole scene.</summary>
    public sealed class Tally
    {
        public long Enters;
        public long Exits;
    }

    /// <summary>Counts the enters and exits its volume receives.</summary>
    private sealed class ContactCounter : Component
    {
        public Tally Tally = null!;
        protected override void OnTriggerEnter(Collider other) => Tally.Enters++;
        protected override void OnTriggerExit(Collider other) => Tally.Exits++;
    }

    public PhysicsTriggerScenario(Engine engine, int volumes)
    {
        var rng = engine.Random;
        var movers = new List<Transform>();
        var velocities = new List<Vector2>();
        engine.CreateScene("Triggers", scene =>
        {
            for (int i = 0; i < volumes; i++)
            {
                var go = scene.CreateObject("Volume " + i);
                go.Transform.Position = new Vector3(rng.Range(Margin, Width - Margin), 0f, rng.Range(Margin, Depth - Margin));
                if (i % 2 == 0) go.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
                else go.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; });
                go.AddComponent<ContactCounter>(c => c.Tally = Counts);
                if (i % 10 == 0)
                {
                    float angle = rng.Range(0f, MathF.PI * 2f);
                    movers.Add(go.Transform);
                    velocities.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Speed);
                }
            }
        });
        Scene = engine.Scene;
        _movers = movers.ToArray();
        _velocities = velocities.ToArray();
    }

    public Scene Scene { get; }
    public Tally Counts { get; } = new();

    /// <summary>Moves the drifting volumes by one fixed step, turning them back at the edges.</summary>
    public void Drift(float dt)
    {
        for (int i = 0; i < _movers.Length; i++)
        {
            var t = _movers[i];
            var p = t.Position;
            var v = _velocities[i];
            float x = p.X + v.X * dt, z = p.Z + v.Y * dt;
            if (x < Margin || x > Width - Margin) { v.X = -v.X; x = Math.Clamp(x, Margin, Width - Margin); }
            if (z < Margin || z > Depth - Margin) { v.Y = -v.Y; z = Math.Clamp(z, Margin, Depth - Margin); }
            _velocities[i] = v;
            t.Position = new Vector3(x, p.Y, z);
        }
    }
}
