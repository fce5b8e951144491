/*
 * Holds one regular prisoner at a single sit point: imprisonment closes the cell and hides its
 * marker, and release reopens it, shows the marker and pays out cash.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners;

/// <summary>A cell for one regular prisoner; its entrance volume is tagged "SingleCell".</summary>
public sealed class SmallCellContoller : BaseCellController
{
    public NpcPlace? sitPoint;
    public GameObject? Marker;

    /// <summary>True until a small cell first releases a prisoner in this run of the program.</summary>
    public static bool IsFirst = true;

    protected override void Awake()
    {
        base.Awake();
        AcceptedPrisonersType = Enums.PrisonerType.Regular;
        if (sitPoint is null) Log.Error($"{this}: no sit point set.");
    }

    public override NpcPlace? GetAvailableSlot() => sitPoint;

    protected override int PlaceCount => sitPoint is null ? 0 : 1;

    /// <summary>
    /// One unit along the cell's own negative X, so the entrance turns with the cell.
    /// </summary>
    public override Vector3 GetEntrancePosition() => Transform.TransformPoint(new Vector3(-1f, 0f, 0f));

    public override void ProcessImprisonment(PrisonerController prisoner, NpcPlace slot)
    {
        CanPlacePrisoner = false;
        Marker?.SetActive(false);
        // The integer range excludes its upper end, so the value passed is 15 to 19.
        StartImprisonment(prisoner, slot, Random.Range(15, 20));
    }

    public override void ProcessRelease(NpcPlace slot)
    {
        CanPlacePrisoner = true;
        Marker?.SetActive(true);
        // The flag is static, so one release among all small cells pays 30 and later ones 10; read
        // it before it is cleared below.
        int pay = IsFirst ? 30 : 10;
        CashDropSpawner.Instance?.Spawn(Transform.Position, pay);
        Presentation.MoneyText.ShowEarned(Transform.Position, pay);
        IsFirst = false;
    }
}
