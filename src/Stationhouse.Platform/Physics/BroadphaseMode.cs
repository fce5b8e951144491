namespace Stationhouse.Platform.Physics;

/// <summary>How the contact pass finds candidate pairs.</summary>
public enum BroadphaseMode
{
    /// <summary>A uniform grid over the floor plane: only colliders sharing a cell are compared.</summary>
    Grid,

    /// <summary>Every collider against every other; kept as the reference the grid is measured against.</summary>
    AllPairs,
}
