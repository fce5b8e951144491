using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>A room that owns NPC places built from its purchasable pieces.</summary>
public abstract class BaseRoomController : Component
{
    /// <summary>Re-reads which of the room's pieces are active and rebuilds the room's places from them.</summary>
    public abstract void Sync();
}
