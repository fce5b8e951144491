using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>A cash piece: drifts to its target point and disappears after its lifetime.</summary>
public sealed class CashMover : Component
{
    public float destroyTime = 60f;
    public float moveSpeed;
    public Vector3 position;

    protected override void Start()
    {
        moveSpeed = Random.Range(0.5f, 2f);
        Destroy(GameObject, destroyTime);
    }

    protected override void Update()
        => Transform.Position = MathEx.MoveTowards(Transform.Position, position, moveSpeed * Time.DeltaTime);
}
