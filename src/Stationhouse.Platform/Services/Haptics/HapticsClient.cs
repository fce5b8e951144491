using System.Numerics;

namespace Stationhouse.Platform.Services.Haptics;

/// <summary>
/// The haptics library on the desktop. A preset becomes a short camera shake whose strength and
/// length follow the preset (the host's camera adds <see cref="ShakeOffset"/>), and a rumble request
/// the host can forward to a gamepad. While <see cref="HapticsEnabled"/> is off presets do nothing.
/// Advances on the engine's frame hook in unscaled time.
/// </summary>
public sealed class HapticsClient : IDisposable
{
    private readonly Engine _engine;
    private HapticFeel _feel;
    private float _left;
    private float _age;
    private float _phase;

    public HapticsClient(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        engine.AddFrameHook(Tick);
    }

    /// <summary>The library's global switch; turning it off also stops a running shake.</summary>
    public bool HapticsEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Stop();
        }
    }

    private bool _enabled = true;

    /// <summary>The preset playing, or null.</summary>
    public HapticPreset? Current { get; private set; }

    /// <summary>The shake's present amplitude in metres (0 when still).</summary>
    public float ShakeStrength { get; private set; }

    /// <summary>The camera offset to add this frame, in camera space (x right, y up).</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>The last rumble asked for; its serial grows with every new one.</summary>
    public RumbleRequest Rumble { get; private set; }

    /// <summary>Presets played since start.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Plays a preset; returns false when haptics are off (then nothing happens).</summary>
    public bool Play(HapticPreset preset)
    {
        if (!_enabled || !Enum.IsDefined(preset)) return false;
        var feel = HapticFeel.Of(preset);
        // A weaker preset during a stronger shake does not cut it short.
        if (_left > 0f && ShakeStrength > feel.Strength) return true;
        _feel = feel;
        _left = feel.Seconds;
        _age = 0f;
        Current = preset;
        ShakeStrength = feel.Strength;
        PlayedCount++;
        Rumble = new RumbleRequest(feel.LowMotor, feel.HighMotor, feel.Seconds, Rumble.Serial + 1);
        _engine.Log.Info($"Haptic {preset}");
        return true;
    }

    public void Stop()
    {
        _left = 0f;
        Current = null;
        ShakeStrength = 0f;
        ShakeOffset = Vector3.Zero;
    }

    /// <summary>Advances the shake (the engine calls it every frame).</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (_left <= 0f) return;
        float dt = float.IsFinite(unscaledDeltaTime) ? MathF.Max(0f, unscaledDeltaTime) : 0f;
        _left -= dt;
        _age += dt;
        if (_left <= 0f)
        {
            Stop();
            return;
        }
        // Linear decay over the preset's length; two sines of unrelated rates keep it from looking like a circle.
        float envelope = _left / _feel.Seconds;
        ShakeStrength = _feel.Strength * envelope;
        _phase = _age * _feel.Frequency * MathF.Tau;
        ShakeOffset = new Vector3(MathF.Sin(_phase), MathF.Sin(_phase * 1.37f + 1.1f), 0f) * ShakeStrength;
    }

    public void Dispose() => _engine.RemoveFrameHook(Tick);
}
