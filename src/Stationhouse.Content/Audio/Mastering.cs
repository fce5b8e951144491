using System.Runtime.CompilerServices;
namespace Stationhouse.Content.Audio;

/// <summary>Brings a sound to its level and makes sure it starts and ends on silence.</summary>
internal static class Mastering
{
    /// <summary>The loudest a finished sound may peak (−1.4 dBFS), leaving room for the mixer.</summary>
    public const float PeakCeiling = 0.85f;

    /// <summary>
    /// Scales the samples so their RMS is <paramref name="rmsDb"/> dBFS, unless that would peak above
    /// <paramref name="peakCeiling"/>; the quieter of the two wins, so nothing is ever clipped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Level(float[] samples, double rmsDb, float peakCeiling = PeakCeiling)
    {
        double sum = 0;
        float peak = 0f;
        foreach (float s in samples)
        {
            sum += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak <= 0f) return;
        double rms = Math.Sqrt(sum / samples.Length);
        double gain = Math.Min(Math.Pow(10, rmsDb / 20) / rms, peakCeiling / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
    }

    /// <summary>Removes any DC offset, then fades the first and last milliseconds so neither end clicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Edges(float[] samples, double fadeInMs = 1.5, double fadeOutMs = 12)
    {
        double mean = 0;
        foreach (float s in samples) mean += s;
        mean /= Math.Max(1, samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= (float)mean;

        int fin = Math.Min(samples.Length, (int)(fadeInMs * Dsp.Rate / 1000));
        for (int i = 0; i < fin; i++) samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
        int fout = Math.Min(samples.Length, (int)(fadeOutMs * Dsp.Rate / 1000));
        for (int i = 0; i < fout; i++)
        {
            int k = samples.Length - 1 - i;
            samples[k] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
        }
        if (samples.Length > 0)
        {
            samples[0] = 0f;
            samples[^1] = 0f;
        }
    }
}
