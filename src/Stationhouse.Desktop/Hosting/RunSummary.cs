/*
 * Gathers figures about one run of the game and turns them into a JSON report. Construction starts
 * the clock, hooks a counter into the engine's log and takes a heap baseline. Observe then feeds
 * simulated time to the tally and samples the heap now and then. At the end TryWrite calls ToJson,
 * which joins those figures with what the scene, the wallet and the tally's eyes hold at that
 * moment, and puts the text on disk. Check stands apart: neither the constructor nor TryWrite
 * calls it, so the caller has to vet the path beforehand.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Stationhouse.Game.Autoplay;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// <c>--summary FILE</c>: counts the run frame by frame and, at exit, writes one JSON object saying what
/// it did (see the README). A later loop adds its own fields with <see cref="Add"/>; they are written
/// after the built-in ones, in the order they were added.
/// </summary>
public sealed class RunSummary
{
    private readonly Engine _engine;
    private readonly RunTally _tally;
    private readonly ErrorCounter _errors = new();
    /// <summary>
    /// Starts before the constructor body runs, so wallSeconds includes the time spent in the
    /// forced collections there, in Observe and in ToJson.
    /// </summary>
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<(string Name, Action<Utf8JsonWriter> Write)> _extra = new();
    private readonly long _managedStart;
    /// <summary>
    /// Invoked in ToJson, not at construction, so the bot may come into being after this object.
    /// With no delegate, or a null result, the autoplay object is left out of the report.
    /// </summary>
    private readonly Func<Autoplayer?>? _autoplayer;

    public RunSummary(Engine engine, string path, StationEyes? eyes = null, Func<Autoplayer?>? autoplayer = null)
    {
        _autoplayer = autoplayer;
        _engine = engine;
        Path = path;
        // Eyes passed in stay shared with the caller, and ToJson refreshes them; otherwise the
        // tally gets its own over the same engine.
        _tally = new RunTally(eyes ?? new StationEyes(engine));
        engine.Log.AddSink(_errors);
        // Taken last, so the tally and the log counter already count towards the baseline. Later
        // samples force a full collection too, which keeps uncollected garbage from blurring the
        // comparison.
        _managedStart = GC.GetTotalMemory(forceFullCollection: true);
    }

    public string Path { get; }

    public RunTally Tally => _tally;

    /// <summary>Where the ledger's verdict comes from; "ok" or what failed.</summary>
    public Func<string>? Ledger { get; set; } = WalletLedger;

    /// <summary>The wallet's books for the loaded station, checked against the balance the profile holds.</summary>
    public static string WalletLedger()
        => CashManager.Instance is { } wallet ? wallet.Ledger.Check(wallet.AvailableFunds) : "no wallet in the scene";

    /// <summary>Adds a field written after the built-in ones ("victimsServed", "standings"...).</summary>
    public void Add(string name, Action<Utf8JsonWriter> write) => _extra.Add((name, write));

    /// <summary>Simulated seconds between two samples of the managed heap (after a full collection).</summary>
    public const double MemorySampleSeconds = 600;

    private readonly List<long> _memorySamples = new();
    private double _nextMemorySample = MemorySampleSeconds;

    /// <summary>Counts one finished frame of <paramref name="dt"/> seconds of frame time.</summary>
    public void Observe(float dt)
    {
        // Frame time becomes simulated time here: a 0.02 s frame at time scale 3 adds 0.06 s, and
        // at scale 0 it adds nothing. Memory sampling follows this clock, not the wall clock.
        _tally.Observe(dt * _engine.Time.TimeScale);
        if (_tally.SimulatedSeconds < _nextMemorySample) return;
        // Advances by one step, not to the current time, so the marks stay at 600, 1200, 1800. If
        // one frame jumped from 590 to 1250, this call would take the sample for 600 and the next
        // call the one for 1200.
        _nextMemorySample += MemorySampleSeconds;
        _memorySamples.Add(GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>
    /// Refuses a summary path that cannot be written or that is one of the profile's own files; null
    /// when it will do.
    /// </summary>
    public static string? Check(string path, string profileDir)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--summary {path} is not a usable path: {ex.Message}";
        }
        if (Directory.Exists(full)) return $"--summary {path} is a folder, not a file";
        // Matches by folder and name alone, including any name that begins with "profile.db."; the
        // OutputPaths test below adds symbolic and hard links.
        if (IsProfileFile(full, profileDir)) return $"--summary {path} is one of the profile's own files";
        // The summary goes through FILE.tmp, so a hard link there would be written through as well.
        if ((OutputPaths.Problem("--summary", full, profileDir) ?? OutputPaths.Problem("--summary", full + ".tmp", profileDir)) is { } linked) return linked;
        var dir = System.IO.Path.GetDirectoryName(full);
        // TryWrite creates no folders, so the parent has to exist already.
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"--summary {path}: the folder {dir} does not exist";
        return null;
    }

    /// <summary>The database with its journal files, the lock and the log: files a summary must never replace.</summary>
    public static bool IsProfileFile(string fullPath, string profileDir)
    {
        string dir = System.IO.Path.GetFullPath(profileDir);
        // GetFullPath keeps a trailing separator that GetDirectoryName drops, so "/data/p/" is
        // trimmed to "/data/p" before comparing. Files in subfolders do not match.
        if (!string.Equals(System.IO.Path.GetDirectoryName(fullPath), dir.TrimEnd(System.IO.Path.DirectorySeparatorChar), StringComparison.Ordinal)) return false;
        string name = System.IO.Path.GetFileName(fullPath);
        const string db = "profile.db";
        // The prefix test includes the dot: "profile.db.old" is refused, while "profile.dbx"
        // passes.
        return name == db || name == db + "-wal" || name == db + "-shm" || name == db + "-journal"
            || name == "profile.lock" || name == "stationhouse.log"
            || name.StartsWith(db + ".", StringComparison.Ordinal);
    }

    /// <summary>The summary as JSON text.</summary>
    public string ToJson(long frames, double frameSeconds)
    {
        var scene = _engine.Scene;
        // Measured before the buffer and the JSON writer exist, so the report does not count its
        // own memory.
        long managedEnd = GC.GetTotalMemory(forceFullCollection: true);
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes it into the stream; ToArray must
        // therefore stay after the block or the text would be cut short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("simulatedSeconds", Math.Round(_tally.SimulatedSeconds, 3));
            w.WriteNumber("frameSeconds", Math.Round(frameSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(_wall.Elapsed.TotalSeconds, 3));
            w.WriteStartArray("earnedPerMinute");
            foreach (int m in _tally.EarnedPerMinute) w.WriteNumberValue(m);
            w.WriteEndArray();
            w.WriteNumber("earnedTotal", _tally.EarnedTotal);
            w.WriteNumber("prisonersReleased", _tally.PrisonersReleased);
            // Must come before the counts below, which are read from the eyes.
            _tally.Eyes.Refresh(_tally.Eyes.Now);
            w.WriteNumber("piecesOwned", _tally.Eyes.PiecesOwned);
            w.WriteNumber("officers", _tally.Eyes.Officers?.Policemen.Count ?? 0);
            w.WriteNumber("victimsServed", _tally.Eyes.DetectiveRoom?.VictimsServed ?? 0);
            w.WriteNumber("detectives", _tally.Eyes.Detectives?.Detectives.Count ?? 0);
            w.WriteStartArray("piecesBoughtAtSeconds");
            foreach (float t in _tally.PieceTimes) w.WriteNumberValue(Math.Round(t, 2));
            w.WriteEndArray();
            w.WriteStartArray("officersHiredAtSeconds");
            foreach (float t in _tally.OfficerTimes) w.WriteNumberValue(Math.Round(t, 2));
            w.WriteEndArray();
            // Without a wallet this is 0, the same as an empty one; the default ledger check tells
            // the two apart.
            w.WriteNumber("balance", CashManager.Instance?.AvailableFunds ?? 0);
            w.WriteNumber("errorLines", _errors.Errors);
            w.WriteNumber("warningLines", _errors.Warnings);
            w.WriteStartObject("liveObjects");
            WriteLiveObjects(w, scene);
            w.WriteEndObject();
            w.WriteNumber("managedBytesStart", _managedStart);
            w.WriteNumber("managedBytesEnd", managedEnd);
            w.WriteStartArray("managedBytesEveryTenMinutes");
            foreach (long b in _memorySamples) w.WriteNumberValue(b);
            w.WriteEndArray();
            w.WriteString("ledger", LedgerVerdict());
            if (scene is not null && scene.FindFirstObjectOfType<Stationhouse.Game.Flow.ArenaRound>() is not null) WriteStandings(w);
            if (_autoplayer?.Invoke() is { } bot)
            {
                w.WriteStartObject("autoplay");
                w.WriteNumber("frames", bot.Frames);
                // The zero test avoids dividing by zero, since the JSON writer throws on NaN. For
                // example, 0.5 s of deciding over 1000 frames gives 0.5 ms.
                w.WriteNumber("decideMsPerFrame", Math.Round(bot.Frames == 0 ? 0 : bot.DecideSeconds * 1000.0 / bot.Frames, 5));
                w.WriteNumber("decisions", bot.Decisions);
                w.WriteNumber("clicks", bot.Clicks);
                w.WriteNumber("adsClosed", bot.AdsClosed);
                w.WriteNumber("sidesteps", bot.Sidesteps);
                w.WriteNumber("targetsGivenUp", bot.TargetsGivenUp);
                w.WriteNumber("longestStillSeconds", Math.Round(bot.LongestStill, 2));
                w.WriteEndObject();
            }
            foreach (var (name, write) in _extra)
            {
                // Each callback must write exactly one complete value, or the writer throws
                // InvalidOperationException, which TryWrite does not catch. Repeated names are not
                // rejected.
                w.WritePropertyName(name);
                write(w);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the file through a temporary one beside it, so a failed write leaves no half file.</summary>
    public bool TryWrite(long frames, double frameSeconds, TextWriter error)
    {
        string tmp = Path + ".tmp";
        try
        {
            // ToJson runs before the file is opened, so an exception in it leaves the disk
            // untouched.
            File.WriteAllText(tmp, ToJson(frames, frameSeconds) + "\n");
            // Until this move succeeds, an earlier summary at Path keeps its content.
            File.Move(tmp, Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"stationhouse: cannot write the summary {Path}: {ex.Message}");
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private string LedgerVerdict()
    {
        if (Ledger is null) return "unchecked: no ledger was given";
        // Catches everything, so a failing check becomes text in the report and the other figures
        // still get written.
        try { return Ledger(); }
        catch (Exception ex) { return "the ledger check failed: " + ex.Message; }
    }

    /// <summary>The last finished round's standings, best first; empty while no round has finished.</summary>
    private static void WriteStandings(Utf8JsonWriter w)
    {
        w.WriteStartArray("standings");
        foreach (var s in Stationhouse.Game.Arena.ArenaResults.LastStandings)
        {
            w.WriteStartObject();
            w.WriteString("name", s.Name);
            w.WriteNumber("points", s.Points);
            w.WriteBoolean("isPlayer", s.IsPlayer);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteLiveObjects(Utf8JsonWriter w, Scene? scene)
    {
        // The caller has already opened the object, so without a scene liveObjects comes out
        // empty, not filled with zeros.
        if (scene is null) return;
        var all = new List<GameObject>();
        scene.CollectAll(all, includeInactive: true);
        int prisoners = 0, officers = 0, cash = 0, effects = 0;
        foreach (var o in all)
        {
            // The tests are independent: an object carrying two of these components counts in
            // both, and one with none only in gameObjects. Inactive objects are included.
            if (o.GetComponent<PrisonerController>() is not null) prisoners++;
            if (o.GetComponent<CellsRoomPolicemanController>() is not null) officers++;
            if (o.GetComponent<CashMover>() is not null) cash++;
            if (o.GetComponent<ParticleEffect>() is not null) effects++;
        }
        w.WriteNumber("gameObjects", all.Count);
        w.WriteNumber("prisoners", prisoners);
        w.WriteNumber("officers", officers);
        w.WriteNumber("cashPieces", cash);
        w.WriteNumber("effects", effects);
        w.WriteNumber("colliders", scene.Physics.Colliders.Count);
        w.WriteNumber("tweens", scene.Tweens.ActiveCount);
        w.WriteNumber("routines", scene.Routines.Count);
    }

    /// <summary>
    /// Levels above Error count as errors, only Warning itself counts as a warning, and lower
    /// levels are ignored.
    /// </summary>
    private sealed class ErrorCounter : ILogSink
    {
        public long Errors;
        public long Warnings;

        public void Write(in LogLine line)
        {
            if (line.Level >= LogLevel.Error) Errors++;
            else if (line.Level == LogLevel.Warning) Warnings++;
        }
    }
}
