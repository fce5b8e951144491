namespace Stationhouse.Platform.Audio;

/// <summary>
/// One sound the game can ask for: a name (also its file name when exported) and how raising it
/// behaves. Definitions are made once, as static fields, and passed by reference afterwards, so
/// raising a cue allocates nothing. What the sound actually is comes from the host's sound bank.
/// </summary>
public sealed class Sound
{
    private static int _next;

    public Sound(string name, SoundKind kind = SoundKind.Effect)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Kind = kind;
        Index = Interlocked.Increment(ref _next) - 1;
    }

    /// <summary>A dense number of this process's sounds, for per-sound tables.</summary>
    public int Index { get; }

    public string Name { get; }

    public SoundKind Kind { get; }

    /// <summary>Gain applied to every play, before the player's volume settings.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>A raise sooner than this after the last one that was taken is dropped (seconds of real time).</summary>
    public float MinInterval { get; init; }

    /// <summary>Raises closer together than this count as a streak; 0 for no streak.</summary>
    public float StreakWindow { get; init; }

    /// <summary>Semitones the pitch climbs per raise within a streak.</summary>
    public float StreakStep { get; init; } = 1f;

    /// <summary>Steps after which a streak's pitch stops climbing.</summary>
    public int StreakMaxSteps { get; init; } = 12;

    /// <summary>Random pitch spread in semitones (either way), so a sound heard often does not drone.</summary>
    public float PitchJitter { get; init; }

    /// <summary>Copies that may sound at once; a further play takes over the oldest.</summary>
    public int MaxVoices { get; init; } = 3;

    public override string ToString() => Name;
}
