namespace Stationhouse.Desktop.Cli;

/// <summary>Everything the command line decides about one run of the host.</summary>
public sealed record HostOptions
{
    public const int DefaultSeed = 12345;
    public const int DefaultFigures = 12;

    public SceneChoice Scene { get; init; } = SceneChoice.Station;
    public int? Figures { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public double? Seconds { get; init; }
    public float? FixedDeltaTime { get; init; }
    public int Seed { get; init; } = DefaultSeed;
    public string? Language { get; init; }
    public string? ProfileDir { get; init; }
    public string? Screenshot { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool DumpProfile { get; init; }
    public bool Stats { get; init; }
    public bool Autoplay { get; init; }
    public string? Summary { get; init; }

    /// <summary>A folder to write every sound into as WAV files, instead of running the game.</summary>
    public string? ExportSounds { get; init; }

    /// <summary>Figures in the demo scene.</summary>
    public int FigureCount => Figures ?? DefaultFigures;
}
