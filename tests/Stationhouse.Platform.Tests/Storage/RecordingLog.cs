/*
 * Collects store messages in one list per level, in call order, so a test can check what was
 * logged or that a level stayed empty.
 */
using Stationhouse.Platform.Storage;

namespace Stationhouse.Platform.Tests.Storage;

/// <summary>An <see cref="IStoreLog"/> that keeps every message for assertions.</summary>
internal sealed class RecordingLog : IStoreLog
{
    public List<string> Infos { get; } = [];
    public List<string> Warnings { get; } = [];
    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);
    public void Warning(string message) => Warnings.Add(message);
    public void Error(string message) => Errors.Add(message);
}
