using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Platform.Tests.Navigation.Agents;

/// <summary>
/// A large crowd splits its per-agent passes over threads: the same seeded crowd stepped on one
/// thread and on several must stand in exactly the same places, facing exactly the same way.
/// </summary>
public sealed class NavCrowdThreadsTests
{
    private const int Steps = 600;

    private sealed class Crowd : IDisposable
    {
        public readonly NavWorld Nav = new(24f, 16f);
        public readonly NavAgent[] Agents;
        public int Arrivals;
        private readonly Random _rng;
        private readonly Vector3[] _goals;

        /// <param name="threads">Threads for the step; 0 keeps the crowd from splitting at all.</param>
        public Crowd(int threads, int seed, int count)
        {
            if (threads == 0) Nav.Surface.CrowdSplitFrom = int.MaxValue;
            else Nav.Surface.CrowdThreads = threads;
            _rng = new Random(seed);
            // Two rooms joined by two narrow doors, and few goals, so lines form and flows cross.
            Nav.Wall("Wall low", 12f, 2.5f, 0.4f, 5f);
            Nav.Wall("Wall mid", 12f, 8f, 0.4f, 4.4f);
            Nav.Wall("Wall high", 12f, 13.5f, 0.4f, 5f);
            _goals = new[] { P(3f, 3f), P(3f, 13f), P(21f, 3f), P(21f, 13f), P(8f, 8f), P(16f, 8f) };
            Agents = new NavAgent[count];
            for (int i = 0; i < count; i++)
            {
                float x = 0.5f + 23f * _rng.NextSingle(), z = 0.5f + 15f * _rng.NextSingle();
                float speed = 2f + 2f * _rng.NextSingle();
                Agents[i] = Nav.Agent("Agent " + i, x, z, a =>
                {
                    a.Radius = i % 5 == 0 ? 0.4f : 0.3f;
                    a.Speed = speed;
                    a.StoppingDistance = 0.3f;
                    a.Avoidance = i % 11 != 0;
                });
            }
            Nav.World.Step();
        }

        private static Vector3 P(float x, float z) => new(x, 0f, z);

        /// <summary>
        /// Sends arrived agents on; some that arrive stay there idle (no path) for a while, so that
        /// others queue behind them and give up; now and then one is moved, warped or stopped.
        /// </summary>
        public void Step(int step)
        {
            for (int i = 0; i < Agents.Length; i++)
            {
                var a = Agents[i];
                if (a.PathPending || (a.HasPath && !a.HasArrived)) continue;
                if (a.HasArrived)
                {
                    Arrivals++;
                    if (i % 4 == 0)
                    {
                        a.ResetPath();
                        continue;
                    }
                }
                else if (i % 4 == 0 && (step + i) % 200 != 0) continue;
                a.SetDestination(_goals[_rng.Next(_goals.Length)]);
            }
            if (step % 50 == 25)
            {
                var a = Agents[_rng.Next(Agents.Length)];
                a.Transform.Position += new Vector3(0.2f, 0f, 0.1f);
            }
            if (step % 150 == 75) Agents[_rng.Next(Agents.Length)].Warp(P(12f, 5.3f));
            if (step % 100 == 0) Agents[_rng.Next(Agents.Length)].IsStopped ^= true;
            Nav.World.Step();
        }

        public void Dispose() => Nav.Dispose();
    }

    [Theory]
    [InlineData(41, 300)]
    [InlineData(42, 420)]
    public void A_crowd_walks_the_same_on_one_thread_and_on_several(int seed, int count)
    {
        using var plain = new Crowd(threads: 0, seed, count);
        using var one = new Crowd(threads: 1, seed, count);
        using var several = new Crowd(threads: 4, seed, count);
        var pool = CrowdWorkers.Shared;
        long helperChunks = pool.HelperChunks;
        long allocated = 0;
        for (int step = 0; step < Steps; step++)
        {
            if (step == Steps / 2) allocated = pool.AllocatedBytes;
            plain.Step(step);
            one.Step(step);
            several.Step(step);
            for (int i = 0; i < count; i++)
            {
                var p = plain.Agents[i].Transform;
                foreach (var other in new[] { one, several })
                {
                    var q = other.Agents[i].Transform;
                    if (q.Position != p.Position || q.Rotation != p.Rotation)
                        Assert.Fail($"step {step}, agent {i}: {q.Position} facing {q.Rotation} against {p.Position} facing {p.Rotation} on one thread");
                }
            }
        }

        Assert.Equal(plain.Arrivals, one.Arrivals);
        Assert.Equal(plain.Arrivals, several.Arrivals);
        Assert.True(plain.Arrivals >= count / 2, $"only {plain.Arrivals} arrivals");
        // The step after a queue is given up (an agent leaving the avoidance mid-pass) was met too.
        long givenUp = plain.Nav.Surface.CrowdQueuesGivenUp;
        Assert.True(givenUp > 0, "no queue behind an idle agent was given up");
        Assert.Equal(givenUp, several.Nav.Surface.CrowdQueuesGivenUp);
        if (pool.Helpers > 0)
        {
            Assert.True(pool.HelperChunks > helperChunks, "the helper threads never ran a chunk");
            Assert.Equal(0, pool.AllocatedBytes - allocated);
        }
    }
}
