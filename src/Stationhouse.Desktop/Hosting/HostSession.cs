using System.Globalization;
using Stationhouse.Content;
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Diagnostics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Desktop.Ui;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// What both hosts share: the engine with its store, log, language and scenes; the input source
/// (devices, or a replay) and recorder; the UI router; the frame statistics; and the end of the run
/// (stop conditions, profile dump, statistics report). Touches no raylib.
/// </summary>
public sealed class HostSession : IDisposable
{
    private FileLogSink? _fileLog;
    private RepeatLimitingSink? _logOut;
    private bool _disposed;
    private StartWarmup? _warmup;
    private StartTimes _start;

    private HostSession(HostOptions options, string profileDir, Engine engine)
    {
        Options = options;
        ProfileDir = profileDir;
        Engine = engine;
    }

    public HostOptions Options { get; }
    public string ProfileDir { get; }
    public Engine Engine { get; }
    public InputReplay? Replay { get; private set; }
    public InputRecorder? Recorder { get; private set; }
    public UiInputRouter Router { get; } = new();

    public FrameStats Stats { get; } = new("input", "simulate", "draw", "present", "idle");

    /// <summary>The whole-game player (<c>--autoplay</c>, or the window's attract mode), or null.</summary>
    public AutoplayDriver? Autoplay { get; private set; }

    /// <summary>The <c>--summary</c> counts, or null.</summary>
    public RunSummary? Summary { get; private set; }

    /// <summary>True when the summary could not be written at exit.</summary>
    public bool SummaryFailed { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Frame time summed over the run (before the engine's time scale).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Set from anywhere (Ctrl+C, a signal, the pause menu's Quit) to end the run after this frame.</summary>
    public volatile bool StopRequested;

    /// <summary>Why the run was asked to stop from outside ("SIGTERM", "Ctrl+C"), for the last log line.</summary>
    public volatile string? StopReason;

    /// <summary>
    /// Builds the session, or answers the exit code (1 or 2) after printing why it cannot run.
    /// </summary>
    public static int TryStart(HostOptions options, TextWriter error, out HostSession? session, StartWarmup? warmup = null)
    {
        session = null;
        string profileDir = ProfileLocation.Resolve(options.ProfileDir, Environment.GetEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(profileDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error.WriteLine($"stationhouse: cannot use the profile folder {profileDir}: {ex.Message}");
            return 1;
        }

        if (CheckOutputs(options, error) is { } refusedCode) return refusedCode;
        if (options.Summary is not null && RunSummary.Check(options.Summary, profileDir) is { } badSummary)
        {
            error.WriteLine($"stationhouse: {badSummary}");
            return 2;
        }

        InputReplay? replay = null;
        if (options.Replay is not null)
        {
            try
            {
                replay = InputReplay.Load(options.Replay);
            }
            catch (InputRecordingException ex)
            {
                error.WriteLine($"stationhouse: refused replay {ex.Message}");
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"stationhouse: cannot read replay {options.Replay}: {ex.Message}");
                return 2;
            }
        }

        var bootLog = new Log();
        bootLog.AddSink(new StderrLogSink());
        var store = ProfileStore.Open(profileDir, bootLog, out var refusal);
        long openedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (store is null)
        {
            error.WriteLine($"stationhouse: {refusal}");
            return 1;
        }

        var engine = new Engine(options.Seed, store)
        {
            PlatformName = "Desktop",
            SystemLanguage = options.Language ?? SystemLanguageCode(),
        };
        var s = new HostSession(options, profileDir, engine) { Replay = replay, _warmup = warmup };
        s._start.ProfileOpened = openedAt;
        string? noLogFile = null;
        try
        {
            s._fileLog = new FileLogSink(Path.Combine(profileDir, OutputPaths.LogFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            noLogFile = ex.Message;
        }
        // One filter in front of both outputs: an error repeated every frame is written once, then counted.
        s._logOut = s._fileLog is null ? new RepeatLimitingSink(new StderrLogSink()) : new RepeatLimitingSink(new StderrLogSink(), s._fileLog);
        engine.Log.AddSink(s._logOut);
        if (noLogFile is not null) engine.Log.Warning($"No log file in {profileDir}: {noLogFile}");

        if (options.Record is not null)
        {
            try
            {
                s.Recorder = InputRecorder.Create(options.Record,
                    string.Create(CultureInfo.InvariantCulture, $"scene {options.Scene.ToString().ToLowerInvariant()}, seed {options.Seed}, fixed-dt {(options.FixedDeltaTime?.ToString(CultureInfo.InvariantCulture) ?? "none")}"),
                    engine.Log);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"stationhouse: cannot write the recording {options.Record}: {ex.Message}");
                s.Dispose();
                return 1;
            }
        }

        GameServices.Install(engine, profileDir);
        Stationhouse.Platform.UI.UiScaleSetting.Apply(engine);
        engine.Log.Info($"Stationhouse starting: scene {options.Scene.ToString().ToLowerInvariant()}, seed {options.Seed}, language {engine.SystemLanguage}, {(options.Headless ? "headless" : "window")}.");
        int start = SceneCatalog.Register(engine, options);
        // The scene warm-up builds on a worker with the same builders: it must be done before this
        // build starts (the engine, its log and the services above share nothing with it).
        warmup?.WaitForScene();
        engine.LoadSceneNow(start);
        s._start.SceneLoaded = System.Diagnostics.Stopwatch.GetTimestamp();
        if (options.Autoplay) s.Autoplay = AutoplayDriver.Always(engine, options.Seed);
        else if (!options.Headless && options.Replay is null && options.Scene == SceneChoice.Station) s.Autoplay = AutoplayDriver.Attract(engine, options.Seed);
        if (options.Summary is not null) s.Summary = new RunSummary(engine, Path.GetFullPath(options.Summary), autoplayer: () => s.Autoplay?.Bot);
        session = s;
        return 0;
    }

    /// <summary>
    /// Refuses, with exit code 2, an output file (--record, --screenshot) that is one of the profile's
    /// own files once links and relative parts are resolved: a recording over profile.db would replace
    /// the player's progress. Null when both may be written.
    /// </summary>
    public static int? CheckOutputs(HostOptions options, TextWriter error)
    {
        string profileDir = ProfileLocation.Resolve(options.ProfileDir, Environment.GetEnvironmentVariable);
        if (OutputPaths.StandardStreamProblem(profileDir) is { } intoProfile)
        {
            error.WriteLine($"stationhouse: {intoProfile}");
            return 2;
        }
        foreach (var (option, path) in new[] { ("--record", options.Record), ("--screenshot", options.Screenshot) })
        {
            if (path is not null && OutputPaths.Problem(option, path, profileDir) is { } refused)
            {
                error.WriteLine($"stationhouse: {refused}");
                return 2;
            }
        }
        return null;
    }

    /// <summary>The two-letter code of the user's interface language ("en" when it cannot be told).</summary>
    public static string SystemLanguageCode()
    {
        var code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(code) || code == "iv" ? "en" : code.ToLowerInvariant();
    }

    /// <summary>This frame's input: the replay's, else what the devices gave; written to the recording.</summary>
    public InputFrame NextInput(in InputFrame devices)
    {
        var input = Replay?.Next(Frame) ?? devices;
        Recorder?.Write(Frame, input);
        return input;
    }

    /// <summary>Counts a finished frame of <paramref name="dt"/> seconds; true when the run should stop.</summary>
    public bool EndFrame(float dt)
    {
        Frame++;
        if (Frame == 1) _start.FirstFrame = System.Diagnostics.Stopwatch.GetTimestamp();
        Elapsed += dt;
        Summary?.Observe(dt);
        if (StopRequested) return true;
        if (Options.Frames is { } f && Frame >= f) return true;
        if (Options.Seconds is { } sec && ReachedSeconds(Elapsed, sec, dt)) return true;
        return false;
    }

    /// <summary>
    /// True once the frame time adds up to <paramref name="seconds"/>, to the nearest frame: a frame
    /// time such as 0.02 is not exact as a float, so 30,000 frames of it fall short of 600 s by a few
    /// hundred-thousandths and one more frame would run past the time asked for.
    /// </summary>
    public static bool ReachedSeconds(double elapsed, double seconds, float dt) => elapsed >= seconds - 0.5 * dt;

    /// <summary>Commits the store, prints what was asked for at exit, and tears the engine down.</summary>
    public void Finish(TextWriter output, TextWriter error, string hostName)
    {
        try { Engine.Store.Commit(); }
        catch (Exception ex) { Engine.Log.Error($"Saving the profile failed: {ex.Message}"); }
        if (Options.DumpProfile) output.WriteLine(ProfileDump.ToJson(Engine.Store, Stationhouse.Game.Profile.PlayerData.KnownKeys));
        if (Options.Stats)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: memory: working set {self.WorkingSet64 / 1048576.0:0.0} MB (peak {self.PeakWorkingSet64 / 1048576.0:0.0} MB), managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB allocated in all ({GC.GetTotalAllocatedBytes() / (double)Math.Max(1, Frame):0} B a frame), collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}"));
            if (_start.Report(_warmup?.SceneBuiltAt ?? 0) is { } start) Stats.Extra.Add(start);
            Stats.Extra.Add($"stats: sound cues raised {Engine.Sound.Raised}, dropped {Engine.Sound.Dropped} (frames full)");
            error.Write(Stats.Report(hostName));
        }
        if (Summary is not null && !Summary.TryWrite(Frame, Elapsed, error)) SummaryFailed = true;
        Engine.Log.Info($"Stationhouse stopped after {Frame} frames{(StopReason is null ? "" : $" ({StopReason})")}.");
        _logOut?.Flush();
    }

    /// <summary>
    /// True once disposed when the last commit failed: changes made since the last good commit are
    /// lost (the store has said so in the log); everything committed before is intact.
    /// </summary>
    public bool LastChangesLost { get; private set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Recorder?.Dispose();
        Engine.Dispose();
        LastChangesLost = Engine.Store.HasPendingWrites;
        _logOut?.Flush();
        _fileLog?.Dispose();
    }
}
