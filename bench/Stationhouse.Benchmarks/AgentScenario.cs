using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The "agents" benchmark scene on the shared layout (<see cref="NavigationScenario"/>): the
/// 60 m × 30 m floor as a navigation area, the twenty 2 m boxes as solid colliders, and N agents of
/// radius 0.3 walking at 4 m/s, each started on a random reachable cell; on arrival (within 0.1 m of
/// its last corner) an agent asks for a path to a new random reachable cell. In the scenario's own
/// rules the agents do not meet each other; the game's agents (avoidance, acceleration, braking)
/// run on the same scene as a second figure.
/// </summary>
internal sealed class AgentScenario
{
    public const float Speed = 4f;
    public const float ArrivalDistance = 0.1f;
    public const int Seed = 12345;

    private readonly Vector3[] _reachable;
    private readonly NavAgent[] _agents;

    /// <summary>Sends arrived agents on; runs in the fixed step before the surface moves them.</summary>
    private sealed class Dispatcher : Component
    {
        public AgentScenario Owner = null!;
        protected override void FixedUpdate() => Owner.SendArrived();
    }

    public AgentScenario(Engine engine, int count, bool gameAgents)
    {
        var rng = engine.Random;
        NavSurface surface = null!;
        engine.CreateScene("Agents", scene =>
        {
            scene.CreateObject("Dispatcher").AddComponent<Dispatcher>(d => d.Owner = this);
            surface = scene.CreateObject("Surface").AddComponent<NavSurface>(s =>
            {
                s.AgentRadius = NavigationScenario.AgentRadius;
                s.CellSize = NavigationScenario.CellSize;
                // Every agent that arrives gets its path in the same step.
                s.MaxPathsPerStep = int.MaxValue;
            });
            var floor = NavigationScenario.Floor;
            var area = scene.CreateObject("Floor", new Vector3((floor.Min.X + floor.Max.X) / 2f, 0f, (floor.Min.Y + floor.Max.Y) / 2f));
            area.AddComponent<NavSurfaceArea>(a => a.Size = floor.Max - floor.Min);
            int k = 0;
            foreach (var (centre, size) in NavigationScenario.Solids)
                scene.CreateObject("Box " + k++, centre).AddComponent<BoxCollider>(b => b.Size = size);
        });
        Surface = surface;
        _reachable = ReachableCells(surface.Grid ?? throw new InvalidOperationException("The agents floor did not build."));

        _agents = new NavAgent[count];
        for (int i = 0; i < count; i++)
        {
            var go = engine.Scene.CreateObject("Agent " + i, Pick(rng));
            _agents[i] = go.AddComponent<NavAgent>(a =>
            {
                a.Radius = NavigationScenario.AgentRadius;
                a.Speed = Speed;
                a.StoppingDistance = 0f;
                if (gameAgents) return;
                // The scenario's walkers: full speed at once, no braking, blind to each other.
                a.Acceleration = 1e4f;
                a.AutoBraking = false;
                a.Avoidance = false;
            });
        }
        Random = rng;
    }

    public NavSurface Surface { get; }
    public GameRandom Random { get; }
    public long Sent { get; private set; }

    private Vector3 Pick(GameRandom rng) => _reachable[rng.Range(0, _reachable.Length)];

    private void SendArrived()
    {
        for (int i = 0; i < _agents.Length; i++)
        {
            var a = _agents[i];
            if (a.PathPending) continue;
            if (a.HasPath)
            {
                var p = a.Transform.Position;
                var d = a.Destination;
                // The last corner is the destination's cell centre, which is what agents are sent to.
                if (new Vector2(p.X - d.X, p.Z - d.Z).LengthSquared() > ArrivalDistance * ArrivalDistance) continue;
            }
            a.SetDestination(Pick(Random));
            Sent++;
        }
    }

    /// <summary>The centres of the cells of the largest 4-connected walkable region (all of the floor here).</summary>
    private static Vector3[] ReachableCells(NavGrid grid)
    {
        int w = grid.Width, h = grid.Height;
        var label = new int[w * h];
        var best = new List<int>();
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < label.Length; seed++)
        {
            if (label[seed] != 0 || !grid.IsWalkable(seed % w, seed / w)) continue;
            next++;
            var region = new List<int>();
            label[seed] = next;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                region.Add(c);
                int x = c % w, z = c / w;
                Visit(x - 1, z); Visit(x + 1, z); Visit(x, z - 1); Visit(x, z + 1);
            }
            if (region.Count > best.Count) best = region;

            void Visit(int x, int z)
            {
                if (x < 0 || z < 0 || x >= w || z >= h) return;
                int c = z * w + x;
                if (label[c] != 0 || !grid.IsWalkable(x, z)) return;
                label[c] = next;
                stack.Push(c);
            }
        }
        return best.Select(c => grid.CellCentre(c % w, c / w)).ToArray();
    }
}
