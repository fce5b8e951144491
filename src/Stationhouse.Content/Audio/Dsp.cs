using System.Runtime.CompilerServices;

namespace Stationhouse.Content.Audio;

/// <summary>The small pieces the sounds are built from: a table sine, notes, envelopes, noise and filters.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const double Tau = Math.PI * 2.0;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = BuildTable();

    private static float[] BuildTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(Tau * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (1 = one cycle), from a table with linear interpolation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double turns)
    {
        double f = turns - Math.Floor(turns);
        double x = f * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>A quick rise then an exponential fall: the shape of a struck or plucked sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Strike(double t, double attack, double decay)
    {
        if (t < 0) return 0f;
        if (t < attack) return (float)Smooth(t, 0, attack);
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Rise, hold, then a smooth release to exactly 0 at <paramref name="length"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Gate(double t, double attack, double length, double release)
    {
        if (t < 0 || t >= length) return 0f;
        // Smooth steps rather than cosines: the same S-shaped ends at a fraction of the cost.
        double a = t < attack ? Smooth(t, 0, attack) : 1.0;
        double r = t > length - release ? 1.0 - Smooth(t, length - release, length) : 1.0;
        return (float)(a * r);
    }

    /// <summary>A smooth step from 0 to 1 across [a, b].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Smooth(double x, double a, double b)
    {
        double u = Math.Clamp((x - a) / (b - a), 0.0, 1.0);
        return u * u * (3 - 2 * u);
    }

    public static double Lerp(double a, double b, double u) => a + (b - a) * u;
}

/// <summary>Deterministic white noise, so every start-up makes the very same sounds.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x6D2B79F5u : seed;

    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>A one-pole low-pass: gentle, for taking the edge off noise and buzz.</summary>
internal struct OnePole
{
    private float _a;
    private float _y;

    public OnePole(double cutoffHz) { _a = 0f; _y = 0f; SetCutoff(cutoffHz); }

    public void SetCutoff(double cutoffHz) => _a = (float)(1.0 - Math.Exp(-Dsp.Tau * cutoffHz / Dsp.Rate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x) => _y += _a * (x - _y);
}

/// <summary>A two-pole filter (the usual audio cookbook band-pass, low-pass and high-pass).</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad BandPass(double hz, double q) => Make(hz, q, 0);
    public static Biquad LowPass(double hz, double q = 0.7071) => Make(hz, q, 1);
    public static Biquad HighPass(double hz, double q = 0.7071) => Make(hz, q, 2);

    private static Biquad Make(double hz, double q, int kind)
    {
        var f = new Biquad();
        f.Set(hz, q, kind);
        return f;
    }

    public void Set(double hz, double q, int kind)
    {
        double w = Dsp.Tau * Math.Clamp(hz, 10.0, Dsp.Rate * 0.45) / Dsp.Rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case 0: b0 = alpha; b1 = 0; b2 = -alpha; break;
            case 1: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            default: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
        }
        double a0 = 1 + alpha;
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0); _a2 = (float)((1 - alpha) / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>
/// A struck envelope made by recursion (a raised-cosine rise, then one multiply a sample): the same
/// shape as <see cref="Dsp.Strike"/> without an exponential per sample.
/// </summary>
internal struct Env
{
    private readonly int _attack;
    private readonly float _k;
    private float _v;
    private int _i;

    public Env(double attack, double decay)
    {
        _attack = Math.Max(1, (int)(attack * Dsp.Rate));
        _k = (float)Math.Exp(-1.0 / (decay * Dsp.Rate));
        _v = 1f;
        _i = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (_i < _attack)
        {
            float u = (float)_i / _attack;
            _i++;
            return u * u * (3f - 2f * u);
        }
        _v *= _k;
        return _v;
    }
}

/// <summary>
/// <see cref="Dsp.Gate"/> counted in samples: a smooth rise, a hold and a smooth fall that reaches 0
/// at the note's last sample, with no clock or division per sample.
/// </summary>
internal struct GateEnv
{
    private readonly int _attack, _releaseAt, _length;
    private readonly float _invAttack, _invRelease;
    private int _i;

    public GateEnv(double attack, double length, double release)
    {
        _length = Math.Max(1, (int)(length * Dsp.Rate));
        _attack = Math.Clamp((int)(attack * Dsp.Rate), 1, _length);
        int rel = Math.Clamp((int)(release * Dsp.Rate), 1, _length);
        _releaseAt = _length - rel;
        _invAttack = 1f / _attack;
        _invRelease = 1f / rel;
        _i = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        int i = _i++;
        if (i >= _length) return 0f;
        float g = 1f;
        if (i < _attack)
        {
            float u = i * _invAttack;
            g = u * u * (3f - 2f * u);
        }
        if (i > _releaseAt)
        {
            float u = (i - _releaseAt) * _invRelease;
            g *= 1f - u * u * (3f - 2f * u);
        }
        return g;
    }
}
