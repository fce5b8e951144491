using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// The world's seedable random source. An int range [a, b) never returns b and returns a when empty;
/// a float range [a, b] may return either end; the unit disc point is uniform over the disc.
/// </summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int seed) => _rng = new Random(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>An int in [min, max); min when the range is empty or reversed.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is [0, 1); stretching by a hair over one lets the upper end come up too.
        double u = Math.Min(1.0, _rng.NextDouble() * (1.0 + 1.0 / (1 << 24)));
        return (float)(min + (max - min) * u);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point uniform over the unit disc (x, y).</summary>
    public Vector2 InsideUnitCircle()
    {
        double angle = _rng.NextDouble() * Math.PI * 2.0;
        double radius = Math.Sqrt(_rng.NextDouble());
        return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
    }

    /// <summary>A point uniform inside the unit ball.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((float)(_rng.NextDouble() * 2 - 1), (float)(_rng.NextDouble() * 2 - 1), (float)(_rng.NextDouble() * 2 - 1));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A direction uniform over the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float len = p.Length();
            if (len > 1e-4f) return p / len;
        }
    }

    /// <summary>A uniformly random element.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
