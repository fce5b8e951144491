namespace Stationhouse.Platform.Physics;

/// <summary>The three moments of a trigger contact.</summary>
public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
