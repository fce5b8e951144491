using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>
/// A cash piece: drifts to its target point and disappears after its lifetime. Pieces are spawned from
/// a pool: one that goes back leaves the books as collected or expired, one handed out again enters
/// them as a new piece.
/// </summary>
public sealed class CashMover : Component, IPooled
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

    void IPooled.OnReturnedToPool()
    {
        _ledger?.PieceGone(this);
        _ledger = null;
    }

    void IPooled.OnTakenFromPool()
    {
        moveSpeed = 0f;
        position = Transform.Position;
        _ledger = CashManager.Instance?.Ledger;
        _ledger?.PieceSpawned(this);
    }
}
