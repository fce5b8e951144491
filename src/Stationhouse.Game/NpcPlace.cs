using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game;

/// <summary>A reservable point where one NPC sits or stands (cell places, waiting chairs, tables).</summary>
public sealed class NpcPlace : Component
{
    public Enums.CellPlaceType cellPlaceType = Enums.CellPlaceType.Seat;
    public bool isTaken;

    /// <summary>Raised when a victim's own volume enters this place's trigger volume.</summary>
    public event Action? OnVictimEntered;

    public void Take() => isTaken = true;

    public void Release() => isTaken = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("VictimTrigger")) OnVictimEntered?.Invoke();
    }
}
