using System.Runtime.CompilerServices;
namespace Stationhouse.Content.Audio;

/// <summary>
/// A small room reverb (parallel damped combs into all-passes, per channel) run over a loop as if it
/// had been playing already: the last seconds go through first, so the tail at the loop's start is
/// the tail of its end.
/// </summary>
internal static class Reverb
{
    private static readonly int[] Combs = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPasses = [556, 441];

    /// <summary>One channel of a loop; the right channel's delays are spread a little longer, for width.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Channel(float[] x, bool right, float wet, float feedback = 0.8f, float damp = 0.35f)
    {
        int frames = x.Length, spread = right ? 23 : 0;
        // Four combs and two all-passes, written out: this loop runs over every sample of a loop.
        float[] c0 = new float[Combs[0] + spread], c1 = new float[Combs[1] + spread], c2 = new float[Combs[2] + spread], c3 = new float[Combs[3] + spread];
        float[] a0 = new float[AllPasses[0] + spread], a1 = new float[AllPasses[1] + spread];
        int i0 = 0, i1 = 0, i2 = 0, i3 = 0, j0 = 0, j1 = 0;
        float l0 = 0, l1 = 0, l2 = 0, l3 = 0;
        float keep = 1 - damp;

        int warm = Math.Min(frames, 3 * Dsp.Rate / 2);
        var dry = (float[])x.Clone();
        for (int step = -warm; step < frames; step++)
        {
            int i = step < 0 ? frames + step : step;
            float input = dry[i] * 0.25f;
            float y0 = c0[i0], y1 = c1[i1], y2 = c2[i2], y3 = c3[i3];
            l0 = y0 * keep + l0 * damp; c0[i0] = input + l0 * feedback; if (++i0 == c0.Length) i0 = 0;
            l1 = y1 * keep + l1 * damp; c1[i1] = input + l1 * feedback; if (++i1 == c1.Length) i1 = 0;
            l2 = y2 * keep + l2 * damp; c2[i2] = input + l2 * feedback; if (++i2 == c2.Length) i2 = 0;
            l3 = y3 * keep + l3 * damp; c3[i3] = input + l3 * feedback; if (++i3 == c3.Length) i3 = 0;
            float sum = y0 + y1 + y2 + y3;
            float b = a0[j0]; a0[j0] = sum + b * 0.5f; sum = b - sum; if (++j0 == a0.Length) j0 = 0;
            b = a1[j1]; a1[j1] = sum + b * 0.5f; sum = b - sum; if (++j1 == a1.Length) j1 = 0;
            if (step >= 0) x[i] = dry[i] + wet * sum;
        }
    }
}
