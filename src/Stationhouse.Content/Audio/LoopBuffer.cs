using System.Runtime.CompilerServices;
namespace Stationhouse.Content.Audio;

/// <summary>
/// A stereo buffer as long as one turn of a music loop, written round and round: a note that rings
/// past the end goes on at the start, so the loop's end runs into its beginning without a seam.
/// </summary>
internal sealed class LoopBuffer
{
    public LoopBuffer(double seconds, double beatsPerMinute)
    {
        Frames = (int)Math.Round(seconds * Dsp.Rate);
        Left = new float[Frames];
        Right = new float[Frames];
        Beat = 60.0 / beatsPerMinute;
    }

    public int Frames { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>Seconds per beat.</summary>
    public double Beat { get; }

    /// <summary>The frame a time in beats falls on.</summary>
    public int FrameAt(double beats) => (int)Math.Round(beats * Beat * Dsp.Rate) % Frames;

    /// <summary>Adds a mono note at <paramref name="startFrame"/>, panned (−1 left … 1 right) and scaled by <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(ReadOnlySpan<float> note, int startFrame, float pan, float gain = 1f)
    {
        float gl = gain * MathF.Cos((pan + 1f) * MathF.PI / 4f), gr = gain * MathF.Sin((pan + 1f) * MathF.PI / 4f);
        int k = startFrame;
        for (int i = 0; i < note.Length; i++)
        {
            float v = note[i];
            Left[k] += v * gl;
            Right[k] += v * gr;
            if (++k == Frames) k = 0;
        }
    }

    /// <summary>Interleaved stereo samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Interleave()
    {
        var s = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            s[2 * i] = Left[i];
            s[2 * i + 1] = Right[i];
        }
        return s;
    }
}
