namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>What a hiring station sells: hired NPCs of one kind, counted in the profile, up to a cap.</summary>
public interface IHiringPool
{
    /// <summary>No more than this many of a kind are hired.</summary>
    const int MaxHired = 5;

    /// <summary>How many are hired, as the profile says.</summary>
    int HiredCount { get; }

    /// <summary>Whether one more may be hired.</summary>
    bool CanHire { get; }

    /// <summary>Hires one more; at the cap nothing is hired or saved.</summary>
    void Hire();
}
