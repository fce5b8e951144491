using Stationhouse.Game.Names;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game;

/// <summary>
/// The player's volumes inside a station's trigger. The player carries more than one volume, so the
/// station counts them and answers only to the first one in and the last one out.
/// </summary>
internal sealed class PlayerVolumes
{
    private readonly HashSet<Collider> _inside = new();

    public bool Any => _inside.Count > 0;

    /// <summary>True when this volume is the player's first one in.</summary>
    public bool Enter(Collider other) => other.GameObject.CompareTag(Tags.Player) && _inside.Add(other) && _inside.Count == 1;

    /// <summary>True when this volume was the player's last one inside.</summary>
    public bool Exit(Collider other) => other.GameObject.CompareTag(Tags.Player) && _inside.Remove(other) && _inside.Count == 0;

    public void Clear() => _inside.Clear();
}
