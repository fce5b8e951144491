namespace Stationhouse.Game.Names;

/// <summary>The named physics layers (spelled as the scenes have them).</summary>
public static class PhysicsLayers
{
    /// <summary>
    /// The contact volumes of the player, the prisoners and the victims, which the main door's proximity
    /// query looks at, and the arena drops' touch zones.
    /// </summary>
    public const string Interraction = "Interraction";
}
