namespace Stationhouse.Game.Prisoners;

/// <summary>Where a prisoner is on his road from the street, through a cell, back to the street.</summary>
public enum PrisonerState
{
    GoingIn = 0,
    WaitingForEscort = 1,
    FollowsPoliceman = 2,
    WaitingInCell = 3,
    GoingOut = 4,
    SittingOnChair = 5,
    GoingToChair = 6,
}
