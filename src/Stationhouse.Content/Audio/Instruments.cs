using System.Runtime.CompilerServices;
namespace Stationhouse.Content.Audio;

/// <summary>
/// The music's instruments. Each renders one note into a scratch span (mono, starting and ending on
/// silence) and answers how many samples it wrote; the loop buffer places and pans it.
/// </summary>
internal static class Instruments
{
    private const double InvRate = 1.0 / Dsp.Rate;

    private static int Len(double seconds, Span<float> into) => Math.Min(into.Length, (int)(seconds * Dsp.Rate));

    /// <summary>An electric piano: a sine modulated by its own frequency, the bell of the tine fading fast.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int EPiano(Span<float> into, double hz, double length, float vel)
    {
        double release = 0.25;
        int n = Len(length + release, into);
        double pc = 0, pt = 0, dc = hz * InvRate;
        var indexEnv = new Env(0.0001, 0.35);
        var tineEnv = new Env(0.0001, 0.05);
        var amp = new Env(0.003, 1.4);
        var gate = new GateEnv(0.0005, length + release, release);
        int tineEnd = Math.Min(n, (int)(0.35 * Dsp.Rate));
        for (int i = 0; i < n; i++)
        {
            pc += dc;
            pt += dc * 14;
            double index = 0.25 + 1.1 * vel * indexEnv.Next();
            float body = Dsp.Sin(pc + index * Dsp.Sin(pc) / Dsp.Tau);
            // The tine has died away after a third of a second; past that it costs nothing.
            float tine = i < tineEnd ? 0.12f * vel * Dsp.Sin(pt) * tineEnv.Next() : 0f;
            float env = amp.Next() * gate.Next();
            into[i] = vel * env * (body + tine);
        }
        return n;
    }

    /// <summary>A round plucked bass: a sine with a little second and third harmonic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(Span<float> into, double hz, double length, float vel)
    {
        int n = Len(length + 0.06, into);
        double p = 0, dp = hz * InvRate;
        var brightEnv = new Env(0.0001, 0.12);
        var amp = new Env(0.004, 0.5);
        var gate = new GateEnv(0.0005, length + 0.06, 0.06);
        for (int i = 0; i < n; i++)
        {
            p += dp;
            float bright = brightEnv.Next();
            float v = Dsp.Sin(p) + (0.25f + 0.25f * bright) * Dsp.Sin(p * 2) + 0.12f * bright * Dsp.Sin(p * 3);
            into[i] = vel * amp.Next() * gate.Next() * v;
        }
        return n;
    }

    /// <summary>A marimba-like bar for melodies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Mallet(Span<float> into, double hz, float vel, double decay = 0.32)
    {
        int n = Len(decay * 3, into);
        double p = 0, dp = hz * InvRate;
        var e1 = new Env(0.002, decay);
        var e2 = new Env(0.001, decay * 0.15);
        var e3 = new Env(0.0008, decay * 0.04);
        var gate = new GateEnv(0.0002, n / (double)Dsp.Rate, 0.02);
        for (int i = 0; i < n; i++)
        {
            p += dp;
            float v = Dsp.Sin(p) * e1.Next()
                + 0.25f * Dsp.Sin(p * 3.98) * e2.Next()
                + 0.06f * Dsp.Sin(p * 9.9) * e3.Next();
            into[i] = vel * v * gate.Next();
        }
        return n;
    }

    /// <summary>A soft pad: two slightly detuned, low-passed saws with a slow swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pad(Span<float> into, double hz, double length, float vel, double cutoff = 1400)
    {
        double release = 0.5;
        int n = Len(length + release, into);
        double p1 = 0, p2 = 0;
        var lp = Biquad.LowPass(cutoff, 0.6);
        var gate = new GateEnv(0.35, length + release, release);
        double d1 = hz * 0.997 * InvRate, d2 = hz * 1.003 * InvRate;
        for (int i = 0; i < n; i++)
        {
            p1 += d1; p2 += d2;
            float v = Saw(p1, d1) + Saw(p2, d2);
            into[i] = vel * 0.5f * gate.Next() * lp.Process(v);
        }
        return n;
    }

    /// <summary>A plucked saw whose filter closes as it fades: arpeggios.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(Span<float> into, double hz, float vel, double decay = 0.16, double brightness = 3200)
    {
        int n = Len(decay * 5, into);
        double p = 0, d = hz / Dsp.Rate;
        var lp = Biquad.LowPass(brightness, 0.9);
        var amp = new Env(0.002, decay);
        var gate = new GateEnv(0.0002, n / (double)Dsp.Rate, 0.02);
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0) lp.Set(300 + brightness * Math.Exp(-i * InvRate / (decay * 0.6)), 0.9, 1);
            p += d;
            into[i] = vel * amp.Next() * gate.Next() * lp.Process(Saw(p, d));
        }
        return n;
    }

    /// <summary>A mellow square lead with vibrato, for the arena's hook.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Lead(Span<float> into, double hz, double length, float vel)
    {
        int n = Len(length + 0.08, into);
        double p = 0;
        var lp = Biquad.LowPass(2200, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = i * InvRate;
            double d = hz * (1 + 0.005 * Math.Sin(Dsp.Tau * 5.2 * t) * Dsp.Smooth(t, 0.12, 0.3)) / Dsp.Rate;
            p += d;
            float sq = Saw(p, d) - Saw(p + 0.5, d);
            into[i] = vel * 0.5f * Dsp.Gate(t, 0.01, length + 0.08, 0.08) * lp.Process(sq);
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Kick(Span<float> into, float vel, double decay = 0.11)
    {
        int n = Len(decay * 6, into);
        double p = 0;
        var sweep = new Env(0.0001, 0.025);
        var amp = new Env(0.0015, decay);
        for (int i = 0; i < n; i++)
        {
            double f = 48 + 110 * sweep.Next();
            p += f / Dsp.Rate;
            into[i] = vel * amp.Next() * Dsp.Sin(p);
        }
        return n;
    }

    /// <summary>Filtered noise struck once: claps, rims, shakers and hats by its band and decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Noise(Span<float> into, float vel, double centre, double q, double decay, uint seed)
    {
        int n = Len(decay * 6 + 0.003, into);
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(centre, q);
        var amp = new Env(0.001, decay);
        var gate = new GateEnv(0.0002, n / (double)Dsp.Rate, 0.004);
        for (int i = 0; i < n; i++)
        {
            into[i] = vel * amp.Next() * gate.Next() * bp.Process(noise.Next());
        }
        return n;
    }

    /// <summary>A band-limited saw (polyBLEP), phase in turns and step in turns per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(double phase, double step)
    {
        double t = phase - Math.Floor(phase);
        double v = 2 * t - 1;
        if (t < step)
        {
            double x = t / step;
            v -= x + x - x * x - 1;
        }
        else if (t > 1 - step)
        {
            double x = (t - 1) / step;
            v -= x * x + x + x + 1;
        }
        return (float)v;
    }
}
