using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>Puts cash pieces on the floor: one at a point, or a scatter that wanders away from its source.</summary>
public sealed class CashDropSpawner : Component
{
    public static CashDropSpawner? Instance { get; private set; }

    public Template? cashTemplate;
    public float minRadius = 0.3f;
    public float maxRadius = 0.7f;
    private float _radius = 1f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>One piece at <paramref name="position"/>, turned by a random whole number of degrees.</summary>
    public void Spawn(Vector3 position)
    {
        if (cashTemplate is null)
        {
            Log.Warning("CashDropSpawner has no cash template.");
            return;
        }
        // Pieces lie for a minute unless collected, hundreds at once in a busy station that nobody
        // sweeps: the pool keeps as many built as it can hold, made one a frame after the first payout,
        // so no payout builds pieces in its frame.
        Scene.KeepSparesAhead(cashTemplate, Scene.MaxPooledPerTemplate);
        var piece = Spawn(cashTemplate, position, MathEx.Euler(0f, Random.Range(1, 180), 0f));
        var mover = piece.GetComponent<CashMover>();
        if (mover is not null) mover.position = position;
    }

    /// <summary>
    /// Scatters <paramref name="amount"/> pieces as a random walk: each one is placed a random step
    /// from the previous piece, not from the source, so a large amount spreads out.
    /// </summary>
    public void Spawn(Vector3 position, int amount)
    {
        var current = position;
        for (int i = 0; i < amount; i++)
        {
            _radius = Random.Range(minRadius, maxRadius);
            var c = Random.InsideUnitCircle();
            current += new Vector3(c.X * _radius, 0f, c.Y * _radius);
            Spawn(current);
        }
    }
}
