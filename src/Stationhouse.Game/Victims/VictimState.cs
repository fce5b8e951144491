namespace Stationhouse.Game.Victims;

/// <summary>Where a victim is in his visit.</summary>
public enum VictimState
{
    GoingIn = 0,
    Waiting = 1,
    GoingOut = 2,
}
