namespace Stationhouse.Platform.Storage;

/// <summary>
/// Where the profile store reports what it does; the host adapts its own log to this.
/// Kept to three plain-text levels so the store depends on nothing else in the engine.
/// </summary>
public interface IStoreLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
