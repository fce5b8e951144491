/*
 * Builds the game's sounds and measures their samples: level, peak, offset, ends and loop seams.
 * Most tests read one shared bank; the repeatability tests make sounds again and compare them
 * sample by sample, and the two-round tests run the asynchronous build. The theories pass sound
 * names, which Clip turns back into clips. The last test encodes a small handmade clip and reads
 * the WAV header and data back by byte offset.
 */
using System.Buffers.Binary;
using Stationhouse.Content.Audio;
using Stationhouse.Game.Audio;
using Stationhouse.Platform.Audio;

namespace Stationhouse.Content.Tests.Audio;

/// <summary>What breaks a synthesised sound: silence, clipping, a click at either end, a seam in a loop.</summary>
public sealed class SoundBankTests
{
    /// <summary>
    /// Built on first use and shared by the tests, which must therefore only read its clips.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(SoundBank.Build);

    public static TheoryData<string> Effects => new(Sounds.All.Where(s => s.Kind == SoundKind.Effect).Select(s => s.Name).Distinct());
    public static TheoryData<string> Loops => new(Sounds.All.Where(s => s.Kind == SoundKind.Music).Select(s => s.Name));

    /// <summary>
    /// Single throws when a name has no clip or more than one, so a bad bank fails here at once.
    /// </summary>
    private static SoundClip Clip(string name) => Bank.Value.Clips.Single(c => c.Name == name);

    /// <summary>
    /// Decibels relative to an amplitude of 1: 0.5 gives about −6. The floor turns pure silence
    /// into −240 instead of minus infinity, which keeps later subtractions finite.
    /// </summary>
    private static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    /// <summary>
    /// Root mean square, summed in double because a loop has hundreds of thousands of samples. An
    /// empty span gives 0, not a division by zero.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Every_sound_the_game_raises_has_a_clip_of_the_right_shape()
    {
        Assert.Equal(Sounds.All.Count, Sounds.All.Select(s => s.Name).Distinct().Count());
        foreach (var sound in Sounds.All)
        {
            var clip = Bank.Value.Get(sound);
            Assert.NotNull(clip);
            Assert.Equal(sound.Name, clip.Name);
            Assert.Equal(44100, clip.SampleRate);
            bool music = sound.Kind == SoundKind.Music;
            // Music is stereo and loops; effects are mono and play once.
            Assert.Equal(music ? 2 : 1, clip.Channels);
            Assert.Equal(music, clip.Loop);
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_heard_never_clips_and_starts_and_ends_on_silence(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples.AsSpan();
        Assert.InRange(clip.Seconds, 0.05, 3.0);

        float peak = 0f;
        double mean = 0;
        foreach (float v in s) { peak = MathF.Max(peak, MathF.Abs(v)); mean += v; }
        mean /= s.Length;
        // Heard: an RMS of at least −30 dBFS. Not clipped: the peak stays under −1 dBFS.
        Assert.InRange(Db(Rms(s)), -30, -12);
        Assert.InRange(peak, 0.1f, 0.89f);
        // A mean away from zero is a constant offset, which wastes headroom on one side of the
        // wave.
        Assert.InRange(mean, -1e-3, 1e-3);

        // No click: both ends are silent, the sound takes at least half a millisecond to rise (a
        // sound that starts at full level clicks however short it is), and it has died away before
        // its last 2 ms instead of being cut off.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // 44100 / 2000 gives 22 samples. Sample i may reach (i + 1) / 22 of the peak, so the limit
        // climbs from 1/22 at the first to the full peak at the last.
        int rise = clip.SampleRate / 2000;
        for (int i = 0; i < rise; i++)
            Assert.True(MathF.Abs(s[i]) <= peak * (i + 1) / rise, $"{name} jumps in: {s[i]} at sample {i} (peak {peak})");
        // 44100 / 500 gives the last 88 samples. The 0.02 limit is absolute, not a share of the
        // peak.
        int ms2 = clip.SampleRate / 500;
        Assert.True(MaxAbs(s[^ms2..]) < 0.02f, $"{name} is cut off: {MaxAbs(s[^ms2..])} in its last 2 ms");
    }

    [Fact]
    public void The_effects_sit_together_in_level()
    {
        // The level compared is the one played, RMS times the sound's own volume. Distinct comes
        // first because ToDictionary throws on a repeated key.
        var levels = Sounds.All.Where(s => s.Kind == SoundKind.Effect).Distinct()
            .ToDictionary(s => s.Name, s => Db(Rms(Bank.Value.Get(s)!.Samples) * s.Volume));
        // Nothing far louder or softer than the rest (the footsteps, heard five times a second, are
        // the softest on purpose), and the small frequent sounds under the big moments.
        Assert.InRange(levels.Values.Max() - levels.Values.Min(), 0, 18);
        // 6 dB less is about half the amplitude.
        Assert.True(levels["footstep"] < levels["unlock-fanfare"] - 6);
        Assert.True(levels["ui-click"] < levels["reward"] - 6);
        Assert.True(levels["cash-pickup"] < levels["finish"]);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_runs_into_its_start_without_a_seam(string name)
    {
        var clip = Clip(name);
        int frames = clip.Frames;
        Assert.InRange(clip.Seconds, 10, 30);
        for (int ch = 0; ch < 2; ch++)
        {
            var x = new float[frames];
            // Stereo samples are interleaved, so channel ch of frame i sits at 2 * i + ch.
            for (int i = 0; i < frames; i++) x[i] = clip.Samples[2 * i + ch];
            var steps = new float[frames - 1];
            for (int i = 0; i < frames - 1; i++) steps[i] = MathF.Abs(x[i + 1] - x[i]);
            Array.Sort(steps);
            // With the steps sorted upwards, this is the one that 99.9 % don't exceed. A 10 s loop
            // has 440999 steps and picks index 440558, leaving 440 larger ones, so a few sharp
            // attacks can't excuse a bad seam.
            float typical = steps[(int)(steps.Length * 0.999)];
            // The step playback makes when it wraps from the last sample to the first.
            float seam = MathF.Abs(x[0] - x[^1]);
            Assert.True(seam <= typical, $"{name} channel {ch}: the seam jumps {seam}, more than 99.9 % of its own steps ({typical})");

            // No fade or gap at either end: the last and the first half second are as full as the loop is.
            int half = clip.SampleRate / 2;
            double whole = Db(Rms(x)), head = Db(Rms(x.AsSpan(0, half))), tail = Db(Rms(x.AsSpan(frames - half)));
            Assert.InRange(head, whole - 6, whole + 6);
            Assert.InRange(tail, whole - 6, whole + 6);
            Assert.InRange(MaxAbs(x), 0.1f, 0.85f);
            Assert.InRange(whole, -30, -14);
        }
    }

    [Fact]
    public void The_bank_is_the_same_on_every_run()
    {
        foreach (var sound in new[] { Sounds.CellDoor, Sounds.Footstep, Sounds.ArenaMusic })
            Assert.Equal(Bank.Value.Get(sound)!.Samples, SoundBank.Make(sound).Samples);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_rounds_make_the_opening_scene_first_and_the_rest_after(bool arena)
    {
        var first = arena ? SoundBank.ArenaFirst : SoundBank.StationFirst;
        Assert.Contains(arena ? Sounds.ArenaMusic : Sounds.StationMusic, first);
        Assert.DoesNotContain(arena ? Sounds.StationMusic : Sounds.ArenaMusic, first);
        Assert.Contains(Sounds.UiClick, first);
        var (openingTask, wholeTask) = SoundBank.BuildInTwoRounds(first);
        var opening = await openingTask;
        var whole = await wholeTask;
        // Names are sorted on both sides, as the order of the clips in the bank is not part of the
        // rule.
        Assert.Equal(first.Select(s => s.Name).Order(), opening.Clips.Select(c => c.Name).Order());
        Assert.Equal(Sounds.All.Count, whole.Clips.Count);
        Assert.True(whole.BuildTime >= opening.BuildTime);
    }

    [Fact]
    public async Task Made_side_by_side_every_sound_is_the_one_made_on_one_thread_to_the_bit()
    {
        // Make runs here one sound after another, while Whole comes from the two-round build.
        // Generators that shared state, such as one random source, would give different samples.
        var whole = await SoundBank.BuildInTwoRounds(SoundBank.StationFirst).Whole;
        foreach (var sound in Sounds.All)
            Assert.True(SoundBank.Make(sound).Samples.AsSpan().SequenceEqual(whole.Get(sound)!.Samples), $"{sound.Name} differs");
    }

    [Fact]
    public void A_wav_file_holds_the_clip_as_16_bit_pcm()
    {
        // Six interleaved samples in two channels make three frames; the values cover zero, half
        // scale, full scale, overflow and NaN.
        var clip = new SoundClip("test", 44100, 2, [0f, 0.5f, -0.5f, 1f, -1.2f, float.NaN], loop: false);
        var wav = WavFile.Encode(clip);
        var s = wav.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), s[..4].ToArray());
        // The RIFF size leaves out its own tag and size field: 56 bytes in all, 48 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), s[8..16].ToArray());
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));      // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));      // channels
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // Bytes per second: the rate times 4, the size of one frame of two 16-bit samples.
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data"u8.ToArray(), s[36..40].ToArray());
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        var pcm = new short[6];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]);
        // Out-of-range samples are held at the limit and a non-number is silence, never a wrapped value.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 0 }, pcm);
    }

    /// <summary>
    /// Gives 0 for an empty span. MathF.Max passes NaN on, so a NaN sample fails the callers' range
    /// checks.
    /// </summary>
    private static float MaxAbs(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (float v in s) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }
}
