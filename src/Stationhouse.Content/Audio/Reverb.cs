using System.Runtime.CompilerServices;

namespace Stationhouse.Content.Audio;

/// <summary>
/// A small room reverb run over a loop as if it had been playing already: the last second and a
/// half go through first, so the tail at the loop's start is the tail of its end. One bank of damped
/// combs takes the mid of both channels; each channel then has its own pair of all-passes (of
/// slightly different lengths), which is what makes the room wide.
/// </summary>
internal static class Reverb
{
    private static readonly int[] Combs = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPasses = [556, 441];
    private const int Spread = 23;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Stereo(float[] left, float[] right, float wet, float feedback = 0.8f, float damp = 0.35f)
    {
        int frames = left.Length;
        // Four combs and two all-passes a side, written out: this loop runs over every sample of a loop.
        float[] c0 = new float[Combs[0]], c1 = new float[Combs[1]], c2 = new float[Combs[2]], c3 = new float[Combs[3]];
        float[] la0 = new float[AllPasses[0]], la1 = new float[AllPasses[1]];
        float[] ra0 = new float[AllPasses[0] + Spread], ra1 = new float[AllPasses[1] + Spread];
        int i0 = 0, i1 = 0, i2 = 0, i3 = 0, lj0 = 0, lj1 = 0, rj0 = 0, rj1 = 0;
        float l0 = 0, l1 = 0, l2 = 0, l3 = 0;
        float keep = 1 - damp;

        int warm = Math.Min(frames, 3 * Dsp.Rate / 2);
        var dryL = (float[])left.Clone();
        var dryR = (float[])right.Clone();
        for (int step = -warm; step < frames; step++)
        {
            int i = step < 0 ? frames + step : step;
            float input = (dryL[i] + dryR[i]) * 0.125f;
            float y0 = c0[i0], y1 = c1[i1], y2 = c2[i2], y3 = c3[i3];
            l0 = y0 * keep + l0 * damp; c0[i0] = input + l0 * feedback; if (++i0 == c0.Length) i0 = 0;
            l1 = y1 * keep + l1 * damp; c1[i1] = input + l1 * feedback; if (++i1 == c1.Length) i1 = 0;
            l2 = y2 * keep + l2 * damp; c2[i2] = input + l2 * feedback; if (++i2 == c2.Length) i2 = 0;
            l3 = y3 * keep + l3 * damp; c3[i3] = input + l3 * feedback; if (++i3 == c3.Length) i3 = 0;
            float sum = y0 + y1 + y2 + y3;

            float sl = sum, b = la0[lj0]; la0[lj0] = sl + b * 0.5f; sl = b - sl; if (++lj0 == la0.Length) lj0 = 0;
            b = la1[lj1]; la1[lj1] = sl + b * 0.5f; sl = b - sl; if (++lj1 == la1.Length) lj1 = 0;
            float sr = sum; b = ra0[rj0]; ra0[rj0] = sr + b * 0.5f; sr = b - sr; if (++rj0 == ra0.Length) rj0 = 0;
            b = ra1[rj1]; ra1[rj1] = sr + b * 0.5f; sr = b - sr; if (++rj1 == ra1.Length) rj1 = 0;

            if (step >= 0)
            {
                left[i] = dryL[i] + wet * sl;
                right[i] = dryR[i] + wet * sr;
            }
        }
    }
}
