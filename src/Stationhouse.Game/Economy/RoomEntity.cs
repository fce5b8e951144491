using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>Marks one piece of a room segment.</summary>
public sealed class RoomEntity : Component
{
}
