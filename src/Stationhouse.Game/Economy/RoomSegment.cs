using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>A part of a room (a row of cells, a group of tables) and the pieces it holds.</summary>
public sealed class RoomSegment : Component
{
    public List<RoomEntity> Entities = new();
}
