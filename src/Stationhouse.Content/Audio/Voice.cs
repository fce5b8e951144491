using System.Runtime.CompilerServices;
namespace Stationhouse.Content.Audio;

/// <summary>Instruments that add one note into a mono buffer; every note starts and ends on silence.</summary>
internal static class Voice
{
    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * Dsp.Rate)];

    private static int Start(double at) => (int)Math.Round(at * Dsp.Rate);

    /// <summary>A sine with a few harmonics, struck: the base of coins, ticks and plucks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] b, double at, double hz, double decay, float amp, double attack = 0.002,
        float h2 = 0f, float h3 = 0f, double glideTo = 0, double glideTime = 0.05)
    {
        int s0 = Start(at);
        int n = Math.Min(b.Length - s0, (int)((attack + decay * 7) * Dsp.Rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            double f = glideTo > 0 ? hz * Math.Pow(glideTo / hz, Math.Min(1, t / glideTime)) : hz;
            phase += f / Dsp.Rate;
            float v = Dsp.Sin(phase) + h2 * Dsp.Sin(phase * 2) + h3 * Dsp.Sin(phase * 3);
            b[s0 + i] += amp * Dsp.Strike(t, attack, decay) * v;
        }
    }

    /// <summary>A frequency-modulated bell: bright at the strike, mellowing as it rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] b, double at, double hz, double decay, float amp, double ratio = 3.5, double index = 2.2)
    {
        int s0 = Start(at);
        int n = Math.Min(b.Length - s0, (int)((0.003 + decay * 7) * Dsp.Rate));
        double pc = 0, pm = 0, dc = hz / Dsp.Rate;
        var idxEnv = new Env(0.0001, decay * 0.35);
        var ampEnv = new Env(0.003, decay);
        for (int i = 0; i < n; i++)
        {
            pc += dc;
            pm += dc * ratio;
            double idx = index * idxEnv.Next();
            float v = Dsp.Sin(pc + idx * Dsp.Sin(pm) / Dsp.Tau);
            b[s0 + i] += amp * ampEnv.Next() * v;
        }
    }

    /// <summary>A wooden bar: a sine whose fourth and tenth partials die away quickly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mallet(float[] b, double at, double hz, double decay, float amp)
    {
        int s0 = Start(at);
        int n = Math.Min(b.Length - s0, (int)((0.002 + decay * 7) * Dsp.Rate));
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            p += hz / Dsp.Rate;
            float v = Dsp.Sin(p) * Dsp.Strike(t, 0.002, decay)
                + 0.3f * Dsp.Sin(p * 3.98) * Dsp.Strike(t, 0.001, decay * 0.18)
                + 0.1f * Dsp.Sin(p * 9.9) * Dsp.Strike(t, 0.001, decay * 0.05);
            b[s0 + i] += amp * v;
        }
    }

    /// <summary>A soft horn: harmonics that open up after the attack, a little vibrato, a held note.</summary>
    private static readonly float[] HornWeights = [1f, 1f / MathF.Pow(2, 1.4f), 1f / MathF.Pow(3, 1.4f), 1f / MathF.Pow(4, 1.4f), 1f / MathF.Pow(5, 1.4f), 1f / MathF.Pow(6, 1.4f)];

    // One cycle of the horn at full brightness: once the tone has opened up, a table read replaces six sines.
    private const int HornTableSize = 2048;
    private static readonly float[] HornTable = BuildHornTable();

    private static float[] BuildHornTable()
    {
        var t = new float[HornTableSize + 1];
        for (int i = 0; i <= HornTableSize; i++)
            for (int h = 0; h < HornWeights.Length; h++)
                t[i] += HornWeights[h] * (float)Math.Sin(Dsp.Tau * (h + 1) * i / HornTableSize);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Horn(float[] b, double at, double hz, double length, float amp, double release = 0.12)
    {
        const double opening = 0.06;
        int s0 = Start(at);
        int n = Math.Min(b.Length - s0, (int)(length * Dsp.Rate));
        var table = HornTable;
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            double vib = 1 + 0.004 * Dsp.Sin(5.5 * t) * Dsp.Smooth(t, 0.1, 0.3);
            p += hz * vib / Dsp.Rate;
            float v;
            if (t < opening)
            {
                // The upper harmonics open up over the first 60 ms, as a horn's tone does.
                float bright = (float)(0.35 + 0.65 * Dsp.Smooth(t, 0.0, opening));
                float w = 1f;
                v = 0f;
                for (int h = 0; h < HornWeights.Length; h++)
                {
                    v += w * HornWeights[h] * Dsp.Sin(p * (h + 1));
                    w *= bright;
                }
            }
            else
            {
                double x = (p - Math.Floor(p)) * HornTableSize;
                int k = (int)x;
                float frac = (float)(x - k);
                v = table[k] + (table[k + 1] - table[k]) * frac;
            }
            b[s0 + i] += amp * 0.7f * Dsp.Gate(t, 0.018, length, release) * v;
        }
    }

    /// <summary>A pitched drop from <paramref name="fromHz"/> to <paramref name="toHz"/>: thumps and kicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thump(float[] b, double at, double fromHz, double toHz, double decay, float amp)
    {
        int s0 = Start(at);
        int n = Math.Min(b.Length - s0, (int)((0.003 + decay * 7) * Dsp.Rate));
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            double f = toHz + (fromHz - toHz) * Math.Exp(-t / 0.03);
            p += f / Dsp.Rate;
            b[s0 + i] += amp * Dsp.Strike(t, 0.003, decay) * Dsp.Sin(p);
        }
    }

    /// <summary>A burst of filtered noise; <paramref name="centreHz"/> ≤ 0 gives a low-passed rumble instead of a band.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hiss(float[] b, double at, double decay, float amp, double centreHz, double q = 1.2,
        double attack = 0.002, uint seed = 1, double sweepToHz = 0, double length = 0)
    {
        int s0 = Start(at);
        double len = length > 0 ? length : attack + decay * 7;
        int n = Math.Min(b.Length - s0, (int)(len * Dsp.Rate));
        var noise = new Noise(seed);
        var band = Biquad.BandPass(Math.Max(centreHz, 50), q);
        var low = new OnePole(centreHz <= 0 ? -centreHz : 8000);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            if (sweepToHz > 0 && (i & 31) == 0) band.Set(centreHz * Math.Pow(sweepToHz / centreHz, t / len), q, 0);
            float x = noise.Next();
            float y = centreHz > 0 ? band.Process(x) : low.Process(x);
            float env = length > 0 ? Dsp.Gate(t, attack, length, length * 0.5) : Dsp.Strike(t, attack, decay);
            b[s0 + i] += amp * env * y;
        }
    }

    /// <summary>A glide of a soft, low-passed saw between two pitches: zips and slide whistles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(float[] b, double at, double length, double fromHz, double toHz, float amp, double cutoff = 2500, double vibrato = 0)
    {
        int s0 = Start(at);
        int n = Math.Min(b.Length - s0, (int)(length * Dsp.Rate));
        double p = 0, g = fromHz;
        double ratio = Math.Pow(toHz / fromHz, 1.0 / Math.Max(1, n));
        var lp = Biquad.LowPass(cutoff);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            g *= ratio;
            double f = g * (1 + vibrato * Dsp.Sin(7 * t));
            p += f / Dsp.Rate;
            float v = Dsp.Sin(p) + 0.35f * Dsp.Sin(p * 2) + 0.15f * Dsp.Sin(p * 3);
            b[s0 + i] += amp * Dsp.Gate(t, 0.01, length, length * 0.3) * lp.Process(v);
        }
    }
}
