namespace Stationhouse.Desktop.Tests;

/// <summary>
/// Tests that load the station in this process share the game's statics (the profile, the singletons),
/// so they run on their own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StationStaticsCollection
{
    public const string Name = "Station statics";
}
