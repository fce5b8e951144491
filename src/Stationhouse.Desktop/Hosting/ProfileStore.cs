using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Hosting;

/// <summary>Opens the player's profile store (profile.db) in the profile folder.</summary>
public static class ProfileStore
{
    /// <summary>
    /// The store for <paramref name="folder"/>, or null with the reason when it cannot be had: another
    /// copy of the game holds the profile, or the folder cannot be used at all. A damaged database is
    /// not a refusal: the store moves it aside and starts fresh.
    /// </summary>
    public static IKeyValueStore? Open(string folder, Log log, out string? refusal)
    {
        refusal = null;
        try
        {
            return SqliteKeyValueStore.Open(folder, new EngineStoreLog(log));
        }
        catch (Exception ex) when (ex is ProfileLockedException or ProfileUnusableException)
        {
            refusal = ex.Message;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = $"The profile in {folder} cannot be opened: {ex.Message}";
            return null;
        }
    }

    private sealed class EngineStoreLog(Log log) : IStoreLog
    {
        public void Info(string message) => log.Info(message);
        public void Warning(string message) => log.Warning(message);
        public void Error(string message) => log.Error(message);
    }
}
