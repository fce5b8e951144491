using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Hosting;

/// <summary>Opens the player's profile store in the profile folder.</summary>
public static class ProfileStore
{
    /// <summary>
    /// The store for <paramref name="folder"/>, or null with a message when it cannot be had (another
    /// copy of the game holds it).
    /// </summary>
    public static IKeyValueStore? Open(string folder, Log log, out string? refusal)
    {
        refusal = null;
        // Until the database store is in the build the profile lives in memory for the run.
        log.Info($"Profile folder: {folder} (profile kept in memory for this run).");
        return new MemoryKeyValueStore();
    }
}
