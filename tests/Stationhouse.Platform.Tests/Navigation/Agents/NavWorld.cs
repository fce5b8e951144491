using System.Numerics;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Navigation.Agents;

/// <summary>A test world with a navigation surface over one floor area, walls as solid boxes, and agents.</summary>
internal sealed class NavWorld : IDisposable
{
    public readonly TestWorld World = new(0.02f);
    public readonly NavSurface Surface;

    public NavWorld(float width = 20f, float depth = 10f)
    {
        var ground = World.Create("Ground");
        Surface = ground.AddComponent<NavSurface>(s => s.AgentRadius = 0.3f);
        var floor = World.Create("Floor");
        floor.Transform.Position = new Vector3(width / 2f, 0f, depth / 2f);
        floor.AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(width, depth));
    }

    /// <summary>A 2 m high solid box standing on the floor, centre (x, z), size (sx, sz).</summary>
    public GameObject Wall(string name, float x, float z, float sx, float sz)
    {
        var go = World.Create(name);
        go.Transform.Position = new Vector3(x, 1f, z);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(sx, 2f, sz));
        return go;
    }

    public NavAgent Agent(string name, float x, float z, Action<NavAgent>? configure = null)
    {
        var go = World.Create(name);
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.AddComponent<NavAgent>(a =>
        {
            a.Radius = 0.3f;
            a.Speed = 4f;
            configure?.Invoke(a);
        });
    }

    /// <summary>Steps until <paramref name="done"/> holds or the time runs out; the seconds it took.</summary>
    public float StepUntil(Func<bool> done, float maxSeconds = 30f, Action? eachFrame = null)
    {
        int frames = (int)(maxSeconds / World.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            World.Step();
            eachFrame?.Invoke();
            if (done()) return (i + 1) * World.FrameTime;
        }
        return float.PositiveInfinity;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public void Dispose() => World.Dispose();
}
