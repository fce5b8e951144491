namespace Stationhouse.Desktop.Tests;

/// <summary>
/// Tests that run the game inside the test process. The game keeps a few statics by design (the
/// profile, the singletons' instances), so these run one at a time; tests that start the host as a
/// child process stay parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "Game in the test process";
}
