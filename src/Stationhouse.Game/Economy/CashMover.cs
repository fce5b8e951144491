using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>A cash piece: drifts to its target point and disappears after its lifetime.</summary>
public sealed class CashMover : Component
{
    public float destroyTime = 60f;
    public float moveSpeed;
    public Vector3 position;
    private MoneyLedger? _ledger;

    // Counted in the wallet's books from the moment it exists, so a piece placed by anything (not only
    // the spawner) is accounted for until it is collected or expires.
    protected override void Awake()
    {
        _ledger = CashManager.Instance?.Ledger;
        _ledger?.PieceSpawned(this);
    }

    protected override void Start()
    {
        moveSpeed = Random.Range(0.5f, 2f);
        Destroy(GameObject, destroyTime);
    }

    protected override void Update()
    {
        var now = Transform.Position;
        // A resting piece is not touched, so the physics pass sees it as still.
        if (now == position) return;
        Transform.Position = MathEx.MoveTowards(now, position, moveSpeed * Time.DeltaTime);
    }

    protected override void OnDestroy() => _ledger?.PieceGone(this);
}
