using Stationhouse.Game.Names;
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

    /// <summary>The victim volume whose entry raised the last <see cref="OnVictimEntered"/>, so a listener can tell whose it was.</summary>
    public Collider? LastVictimVolume { get; private set; }

    public void Take() => isTaken = true;

    public void Release() => isTaken = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.VictimTrigger)) return;
        LastVictimVolume = other;
        OnVictimEntered?.Invoke();
    }
}
