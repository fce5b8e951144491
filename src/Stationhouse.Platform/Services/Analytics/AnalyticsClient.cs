using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Stationhouse.Platform.Services.Analytics;

/// <summary>
/// The analytics service stand-in: every design event becomes one JSON line with a UTC time stamp
/// appended to "analytics.jsonl" in the profile folder, and a log line. Ids are written as JSON
/// strings (escaped by System.Text.Json), so no id can break the file's lines. A write that fails
/// is logged and the game goes on.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly Log _log;
    private readonly Func<DateTimeOffset> _clock;
    private bool _writeFailed;

    /// <param name="profileFolder">The player's data folder; created on the first write if missing.</param>
    /// <param name="clock">Wall-clock time for the stamps (tests pass a fixed one).</param>
    public AnalyticsClient(string profileFolder, Log log, Func<DateTimeOffset>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(profileFolder);
        FilePath = Path.Combine(Path.GetFullPath(profileFolder), FileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Events written so far in this run.</summary>
    public int EventCount { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _log.Info($"Analytics initialised; events go to {FilePath}");
    }

    /// <summary>Records a design event. Events sent before <see cref="Initialize"/> are recorded the same way.</summary>
    public void DesignEvent(string eventId, float? value = null)
    {
        eventId ??= "";
        string line = FormatLine(_clock(), eventId, value, IsInitialized);
        _log.Info(value is { } v
            ? $"Analytics design event \"{eventId}\" = {v.ToString(CultureInfo.InvariantCulture)}"
            : $"Analytics design event \"{eventId}\"");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n", PlainUtf8);
            EventCount++;
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logged once per run of failures, so a read-only folder does not flood the log.
            if (!_writeFailed) _log.Error($"Analytics could not write {FilePath}: {ex.Message}");
            _writeFailed = true;
        }
    }

    // Encoding.UTF8 writes a byte-order mark at the start of a new file, which JSON-lines readers reject.
    private static readonly UTF8Encoding PlainUtf8 = new(encoderShouldEmitUTF8Identifier: false);

    internal static string FormatLine(DateTimeOffset time, string eventId, float? value, bool initialized)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("type", "design");
            json.WriteString("id", eventId);
            if (value is { } v && float.IsFinite(v)) json.WriteNumber("value", v);
            if (!initialized) json.WriteBoolean("beforeInit", true);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
