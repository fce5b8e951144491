using System.Numerics;
using System.Runtime.CompilerServices;
namespace Stationhouse.Content.Audio;

/// <summary>
/// A stereo buffer as long as one turn of a music loop, written round and round: a note that rings
/// past the end goes on at the start, so the loop's end runs into its beginning without a seam.
/// </summary>
internal sealed class LoopBuffer
{
    public LoopBuffer(double seconds, double beatsPerMinute) : this(seconds, beatsPerMinute, samples: true)
    {
    }

    private LoopBuffer(double seconds, double beatsPerMinute, bool samples)
    {
        Frames = (int)Math.Round(seconds * Dsp.Rate);
        Left = samples ? new float[Frames] : [];
        Right = samples ? new float[Frames] : [];
        Beat = 60.0 / beatsPerMinute;
    }

    /// <summary>
    /// A loop's timing with no samples: for a dry run of a part that only asks for its notes (every
    /// note it is handed is empty, so nothing is mixed).
    /// </summary>
    public static LoopBuffer TimingOnly(double seconds, double beatsPerMinute) => new(seconds, beatsPerMinute, samples: false);

    public int Frames { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>Seconds per beat.</summary>
    public double Beat { get; }

    /// <summary>The frame a time in beats falls on.</summary>
    public int FrameAt(double beats) => (int)Math.Round(beats * Beat * Dsp.Rate) % Frames;

    /// <summary>Adds a mono note at <paramref name="startFrame"/>, panned (−1 left … 1 right) and scaled by <paramref name="gain"/>.</summary>
    public void Mix(ReadOnlySpan<float> note, int startFrame, float pan, float gain = 1f)
    {
        float gl = gain * MathF.Cos((pan + 1f) * MathF.PI / 4f), gr = gain * MathF.Sin((pan + 1f) * MathF.PI / 4f);
        int k = startFrame;
        // At most two runs: up to the end of the loop, then on from its start.
        while (!note.IsEmpty)
        {
            int run = Math.Min(note.Length, Frames - k);
            AddScaled(Left.AsSpan(k, run), note[..run], gl);
            AddScaled(Right.AsSpan(k, run), note[..run], gr);
            note = note[run..];
            k = 0;
        }
    }

    // into[i] += x[i] * g, several samples at a time: the same multiply and add on every sample as
    // one at a time would do, so the sum is the same to the bit.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(Span<float> into, ReadOnlySpan<float> x, float g)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vg = new Vector<float>(g);
            int width = Vector<float>.Count;
            for (; i <= x.Length - width; i += width)
                (new Vector<float>(into[i..]) + new Vector<float>(x[i..]) * vg).CopyTo(into[i..]);
        }
        for (; i < x.Length; i++) into[i] += x[i] * g;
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
