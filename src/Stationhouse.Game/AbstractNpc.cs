namespace Stationhouse.Game;

/// <summary>Base of every NPC controller; the animation components read its walking speed.</summary>
public abstract class AbstractNpc : Stationhouse.Platform.Component { public abstract float GetCurrentSpeed(); }
