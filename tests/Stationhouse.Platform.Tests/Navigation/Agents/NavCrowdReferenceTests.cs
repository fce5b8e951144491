using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Platform.Tests.Navigation.Agents;

/// <summary>
/// The binned crowd against the plain one (every agent against every other, placement read back and
/// written in full every step): two copies of a seeded crowd step side by side and must stay together.
/// </summary>
public sealed class NavCrowdReferenceTests
{
    private const int Steps = 1500;

    private sealed class Crowd : IDisposable
    {
        public readonly NavWorld Nav = new();
        public readonly NavAgent[] Agents;
        public readonly int[] Arrivals;
        private readonly Random _rng;
        private readonly Vector3[] _goals;

        public Crowd(bool reference, string layout, int seed, int count)
        {
            Nav.Surface.AllPairsCrowd = reference;
            _rng = new Random(seed);
            if (layout == "doorway")
            {
                // A wall across the room with a one-person door, goals shared on both sides: lines
                // form at the goals and two flows cross in the door.
                Nav.Wall("Wall low", 10f, 2f, 0.4f, 4f);
                Nav.Wall("Wall high", 10f, 7.6f, 0.4f, 4.8f);
                _goals = new[] { P(3f, 2f), P(3f, 8f), P(17f, 2f), P(17f, 8f), P(6f, 5f), P(14f, 5f) };
            }
            else if (layout == "pile")
            {
                // Everyone spawned on one spot: deep overlaps undone over several steps, agents pushed
                // further in one step than the crowd's pair list allows for.
                _goals = new[] { P(2f, 2f), P(18f, 8f), P(2f, 8f), P(18f, 2f) };
            }
            else
            {
                // An open, dense room: mixed sizes and speeds, a few agents that do not avoid.
                Nav.Wall("Pillar", 10f, 5f, 1f, 1f);
                _goals = new Vector3[24];
                for (int i = 0; i < _goals.Length; i++) _goals[i] = P(1f + 18f * _rng.NextSingle(), 1f + 8f * _rng.NextSingle());
            }
            Agents = new NavAgent[count];
            Arrivals = new int[count];
            for (int i = 0; i < count; i++)
            {
                float x = 0.5f + 19f * _rng.NextSingle(), z = 0.5f + 9f * _rng.NextSingle();
                if (layout == "pile") (x, z) = (10f + 0.4f * _rng.NextSingle(), 5f + 0.4f * _rng.NextSingle());
                bool big = layout == "open" && i % 3 == 0;
                float speed = 2f + 2f * _rng.NextSingle();
                Agents[i] = Nav.Agent("Agent " + i, x, z, a =>
                {
                    a.Radius = big ? 0.45f : 0.3f;
                    a.Speed = speed;
                    a.StoppingDistance = 0.3f;
                    a.Avoidance = layout != "open" || i % 7 != 0;
                });
            }
            Nav.World.Step();
        }

        private static Vector3 P(float x, float z) => new(x, 0f, z);

        /// <summary>Sends arrived or idle agents on; now and then places or warps one from outside, as game code does.</summary>
        public void Step(int step)
        {
            for (int i = 0; i < Agents.Length; i++)
            {
                var a = Agents[i];
                if (a.PathPending) continue;
                if (a.HasPath && !a.HasArrived) continue;
                if (a.HasArrived) Arrivals[i]++;
                a.SetDestination(_goals[_rng.Next(_goals.Length)]);
            }
            if (step % 100 == 50)
            {
                var a = Agents[_rng.Next(Agents.Length)];
                a.Transform.Position = a.Transform.Position + new Vector3(0.2f, 0f, 0.1f);
            }
            if (step % 300 == 150) Agents[_rng.Next(Agents.Length)].Warp(new Vector3(10f, 0f, 4.6f));
            if (step % 250 == 0) Agents[_rng.Next(Agents.Length)].IsStopped ^= true;
            Nav.World.Step();
        }

        public void Dispose() => Nav.Dispose();
    }

    [Theory]
    [InlineData("doorway", 11, 60)]
    [InlineData("doorway", 12, 90)]
    [InlineData("open", 21, 120)]
    [InlineData("open", 22, 200)]
    [InlineData("pile", 31, 60)]
    public void The_binned_crowd_walks_as_the_reference_does(string layout, int seed, int count)
    {
        using var binned = new Crowd(reference: false, layout, seed, count);
        using var reference = new Crowd(reference: true, layout, seed, count);
        float worstPosition = 0f, worstYaw = 0f;
        for (int step = 0; step < Steps; step++)
        {
            binned.Step(step);
            reference.Step(step);
            for (int i = 0; i < count; i++)
            {
                var p = binned.Agents[i].Transform;
                var q = reference.Agents[i].Transform;
                worstPosition = MathF.Max(worstPosition, Vector3.Distance(p.Position, q.Position));
                worstYaw = MathF.Max(worstYaw, MathF.Abs(MathEx.DeltaAngle(Yaw(p), Yaw(q))));
            }
            Assert.True(worstPosition <= 1e-3f, $"step {step}: an agent is {worstPosition} m from where the reference has it");
        }
        Assert.True(worstYaw <= 0.1f, $"an agent faces {worstYaw}° away from the reference");
        // Nobody stands stuck where the reference gets through, and the crowd really moved.
        Assert.Equal(reference.Arrivals, binned.Arrivals);
        Assert.True(reference.Arrivals.Sum() >= count, $"only {reference.Arrivals.Sum()} arrivals");
    }

    private static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }
}
