namespace Stationhouse.Content.Audio;

/// <summary>A synthesised sound: samples in [-1, 1], interleaved when there are two channels.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, int channels, float[] samples, bool loop)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }

    /// <summary>A loop's end joins its start; it plays round and round.</summary>
    public bool Loop { get; }

    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;
}
