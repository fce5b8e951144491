using System.Numerics;

namespace Stationhouse.Platform.Audio;

/// <summary>
/// The engine's sound events. The game raises cues while a frame runs; when the frame ends they
/// become <see cref="LastFrame"/>, which the window host turns into sound and a test reads to see what
/// a scene raised. The headless host reads nothing, so nothing here touches a sound device.
/// Also holds what the mix should be (the player's volumes, mute) and the music loop the scene
/// asks for. Nothing is allocated per cue: the frame buffers are fixed and swapped, per-sound state
/// grows only when a sound is met for the first time. Cue pitch spread has its own random source, so
/// sounds never change what the game's random numbers give.
/// </summary>
public sealed class SoundCues
{
    /// <summary>Cues kept per frame; more are counted in <see cref="Dropped"/> and not played.</summary>
    public const int FrameCapacity = 128;

    private SoundCue[] _current = new SoundCue[FrameCapacity];
    private SoundCue[] _last = new SoundCue[FrameCapacity];
    private int _currentCount;
    private int _lastCount;
    private double _clock;
    private double[] _lastAt = new double[32];
    private int[] _streak = new int[32];
    private long[] _totals = new long[32];
    private uint _rng = 0x9E3779B9u;
    private float _musicVolume = 0.6f;
    private float _effectsVolume = 0.8f;

    /// <summary>The cues raised during the last finished frame (and between it and the frame before).</summary>
    public ReadOnlySpan<SoundCue> LastFrame => _last.AsSpan(0, _lastCount);

    /// <summary>The cues raised so far in the frame now running.</summary>
    public ReadOnlySpan<SoundCue> Pending => _current.AsSpan(0, _currentCount);

    /// <summary>Cues taken since start.</summary>
    public long Raised { get; private set; }

    /// <summary>Cues lost because a frame was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>The music loop the scene asks for, or none for silence.</summary>
    public Sound? Music { get; set; }

    /// <summary>Music level in [0, 1].</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = Level(value, _musicVolume); }

    /// <summary>Effects level in [0, 1].</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Level(value, _effectsVolume); }

    /// <summary>Silences everything without touching the two levels.</summary>
    public bool Muted { get; set; }

    /// <summary>Seconds of real time the cue clock has run (it advances with the unscaled frame time).</summary>
    public double Clock => _clock;

    /// <summary>The level a sound of this kind plays at now, the mute included.</summary>
    public float LevelFor(SoundKind kind) => Muted ? 0f : kind == SoundKind.Music ? _musicVolume : _effectsVolume;

    /// <summary>How many cues of <paramref name="sound"/> were taken since start.</summary>
    public long CountOf(Sound sound) => sound.Index < _totals.Length ? _totals[sound.Index] : 0;

    /// <summary>Raises a cue with no place in the world (UI, music stingers); false when it was dropped.</summary>
    public bool Raise(Sound sound, float volume = 1f, float pitch = 1f) => Add(sound, volume, pitch, default, false);

    /// <summary>Raises a cue at a world position; the host pans and softens it by where it is seen.</summary>
    public bool RaiseAt(Sound sound, Vector3 position, float volume = 1f, float pitch = 1f) => Add(sound, volume, pitch, position, true);

    private bool Add(Sound sound, float volume, float pitch, Vector3 position, bool hasPosition)
    {
        if (sound is null) return false;
        int i = sound.Index;
        if (i >= _lastAt.Length) Grow(i + 1);
        double since = _totals[i] == 0 ? double.PositiveInfinity : _clock - _lastAt[i];
        if (sound.MinInterval > 0f && since < sound.MinInterval) return false;
        if (_currentCount == FrameCapacity)
        {
            Dropped++;
            return false;
        }

        if (sound.StreakWindow > 0f)
        {
            _streak[i] = since <= sound.StreakWindow ? Math.Min(_streak[i] + 1, Math.Max(0, sound.StreakMaxSteps)) : 0;
            pitch *= Semitones(_streak[i] * sound.StreakStep);
        }
        if (sound.PitchJitter > 0f) pitch *= Semitones((NextUnit() * 2f - 1f) * sound.PitchJitter);
        if (!float.IsFinite(volume) || volume < 0f) volume = 0f;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;

        _lastAt[i] = _clock;
        _totals[i]++;
        Raised++;
        _current[_currentCount++] = new SoundCue(sound, volume, pitch, position, hasPosition);
        return true;
    }

    /// <summary>The streak step a raise of <paramref name="sound"/> now would take (0 outside a streak).</summary>
    public int StreakOf(Sound sound)
    {
        int i = sound.Index;
        if (i >= _streak.Length || _totals[i] == 0) return 0;
        return _clock - _lastAt[i] <= sound.StreakWindow ? _streak[i] : 0;
    }

    /// <summary>Advances the cue clock; the engine calls it at the start of every frame.</summary>
    internal void BeginFrame(float unscaledDeltaTime)
    {
        if (float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f) _clock += unscaledDeltaTime;
    }

    /// <summary>Hands the frame's cues over to <see cref="LastFrame"/>; the engine calls it when a frame ends.</summary>
    internal void EndFrame()
    {
        (_current, _last) = (_last, _current);
        _lastCount = _currentCount;
        _currentCount = 0;
    }

    private void Grow(int needed)
    {
        int size = Math.Max(needed, _lastAt.Length * 2);
        Array.Resize(ref _lastAt, size);
        Array.Resize(ref _streak, size);
        Array.Resize(ref _totals, size);
    }

    private float NextUnit()
    {
        // xorshift32: cheap, and separate from the world's random numbers.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static float Semitones(float steps) => MathF.Pow(2f, steps / 12f);

    private static float Level(float value, float old) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : old;
}
