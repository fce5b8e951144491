using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>The root of a room's structure; the layout owner finds the room controller beside it.</summary>
public sealed class RoomEnvironment : Component
{
    public List<RoomSegment> Segments = new();
}
