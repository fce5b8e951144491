using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Economy;

/// <summary>
/// The player's money magnet: pulls cash pieces inside its sphere toward the player and pays each one
/// into the wallet once it is within a metre. It lives on its own child object, so its wide sphere
/// does not count as the player standing on things.
/// </summary>
public sealed class AttractorScript : Component
{
    public float attractorRadius;
    public float attractorSpeed = 9f;
    public SphereCollider? sphereCollider;
    public Template? cashParticles;
    private CashManager? cashManager;

    /// <summary>Pieces paid in so far (for the HUD's juice and for tests).</summary>
    public int Collected { get; private set; }

    protected override void Awake()
    {
        cashManager = Scene.FindFirstObjectOfType<CashManager>();
        sphereCollider ??= GetComponent<SphereCollider>();
    }

    protected override void Start() => CheckRadius();

    /// <summary>Takes the radius from the profile (after an upgrade, call again).</summary>
    public void CheckRadius()
    {
        attractorRadius = PlayerData.Instance.AttractorRadius;
        if (sphereCollider is not null) sphereCollider.Radius = attractorRadius;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var piece = other.GameObject;
        // A piece collected earlier in this frame is still overlapping until the frame ends.
        if (!piece.CompareTag(Tags.Money) || piece.IsBeingDestroyed) return;
        var magnet = Transform.Position;
        var t = piece.Transform;
        t.Position = MathEx.MoveTowards(t.Position, magnet, attractorSpeed * Time.DeltaTime);
        if (Vector3.Distance(t.Position, magnet) >= 1f) return;
        if (cashManager is null)
        {
            Log.Warning("AttractorScript found no CashManager; the piece is not paid.");
            return;
        }
        // Paid through the wallet's books, which refuse a piece counted before.
        if (piece.GetComponent<CashMover>() is { } mover) { if (!cashManager.CollectPiece(mover)) return; }
        else cashManager.AddFunds(1);
        Collected++;
        Engine.Sound.RaiseAt(Sounds.CashPickup, magnet);
        CoinFlight.instance?.Launch(t.Position);
        if (cashParticles is not null) SpawnWithSpares(cashParticles, magnet, Quaternion.Identity);
        Destroy(piece);
    }
}
