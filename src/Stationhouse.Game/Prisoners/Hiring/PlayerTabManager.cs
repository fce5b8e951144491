using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>A marker on the player's panel object; it has no behaviour.</summary>
public sealed class PlayerTabManager : Component
{
}
