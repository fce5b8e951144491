using System.Runtime.CompilerServices;
namespace Stationhouse.Content.Audio;

/// <summary>
/// The two music loops, written out note by note. The station's is light and unhurried (C major,
/// 96 beats a minute, eight bars); the arena's is brighter and quicker (A minor, 128, eight bars).
/// Each last bar leads back into the first, and the loop buffer carries every ringing note over
/// the seam.
/// </summary>
internal static class MusicRecipes
{
    private readonly record struct Chord(int Bass, int[] Notes);

    /// <summary>
    /// A loop: its length and tempo, the parts that can be rendered side by side (each into its own
    /// buffer), and how it is finished (room, level).
    /// </summary>
    internal sealed record LoopRecipe(double Seconds, double Bpm, Action<LoopBuffer, NoteCache>[] Parts, float Wet, float Feedback, double RmsDb);

    public static readonly LoopRecipe StationLoop = new(8 * 4 * 60.0 / 96, 96,
        [(l, n) => StationBand(l, n, 0), (l, n) => StationBand(l, n, 1), (l, n) => StationTune(l, n, 0)], 0.22f, 0.8f, -21);

    public static readonly LoopRecipe ArenaLoop = new(8 * 4 * 60.0 / 128, 128,
        [(l, n) => ArenaBand(l, n, 0), (l, n) => ArenaBand(l, n, 1), (l, n) => ArenaHook(l, n, 0)], 0.16f, 0.75f, -20);

    public static LoopBuffer RenderPart(LoopRecipe r, int part)
    {
        var loop = new LoopBuffer(r.Seconds, r.Bpm);
        r.Parts[part](loop, new NoteCache());
        return loop;
    }

    /// <summary>Sums the rendered parts, puts them in the room and takes out the rumble: the finished left and right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float[] Left, float[] Right) FinishChannels(LoopRecipe r, LoopBuffer[] parts)
    {
        var (left, right) = SumParts(parts);
        Reverb.Stereo(left, right, r.Wet, r.Feedback);
        HighPass(left);
        HighPass(right);
        return (left, right);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float[] Left, float[] Right) SumParts(LoopBuffer[] parts)
    {
        var left = new float[parts[0].Frames];
        var right = new float[parts[0].Frames];
        foreach (var p in parts)
            for (int i = 0; i < left.Length; i++)
            {
                left[i] += p.Left[i];
                right[i] += p.Right[i];
            }
        return (left, right);
    }

    /// <summary>Interleaves the two finished channels and brings the loop to its level.</summary>
    public static float[] Finish(LoopRecipe r, float[] left, float[] right)
    {
        var s = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            s[2 * i] = left[i];
            s[2 * i + 1] = right[i];
        }
        Mastering.Level(s, r.RmsDb, 0.8f);
        return s;
    }

    /// <summary>
    /// The whole loop made side by side, the same sample for sample as <see cref="Render"/>. Each part
    /// is a chain of its own: a dry run lists the notes it asks for, each note is rendered on its own,
    /// then the part is mixed from them; once every part is mixed, the room and the filter run as one
    /// job (split by comb and by side they cost more in all than they saved in waiting, measured on a
    /// loaded machine). Nothing waits on another thread's work except through continuations, so no
    /// pool thread blocks.
    /// </summary>
    public static Task<float[]> RenderSideBySide(LoopRecipe r)
    {
        var mixes = new Task<LoopBuffer>[r.Parts.Length];
        for (int p = 0; p < mixes.Length; p++)
        {
            int part = p;
            mixes[p] = Task.Run(() => MixPartSideBySide(r, part));
        }
        return Task.WhenAll(mixes).ContinueWith(t =>
        {
            var (left, right) = FinishChannels(r, t.Result);
            return Finish(r, left, right);
        });
    }

    private static Task<LoopBuffer> MixPartSideBySide(LoopRecipe r, int part)
    {
        var recorder = NoteCache.Recorder();
        r.Parts[part](LoopBuffer.TimingOnly(r.Seconds, r.Bpm), recorder);
        var wanted = recorder.Wanted();
        var rendered = new float[wanted.Count][];
        var renders = new Task[wanted.Count];
        // The first note of each instrument goes first, so the instruments' code is compiled side by
        // side rather than every thread waiting on the same one at start-up.
        foreach (int j in FirstOfEachKindFirst(wanted))
            renders[j] = Task.Run(() => rendered[j] = NoteCache.RenderAlone(wanted[j].Render));
        return Task.WhenAll(renders).ContinueWith(_ =>
        {
            var notes = new Dictionary<string, float[]>(wanted.Count);
            for (int j = 0; j < wanted.Count; j++) notes[wanted[j].Key] = rendered[j];
            var loop = new LoopBuffer(r.Seconds, r.Bpm);
            r.Parts[part](loop, NoteCache.From(notes));
            return loop;
        });
    }

    // Indices of the notes ordered by how many of the same instrument (the key's leading letters) came before.
    private static IEnumerable<int> FirstOfEachKindFirst(List<(string Key, Func<float[], int> Render)> notes)
    {
        var seen = new Dictionary<string, int>();
        var rank = new int[notes.Count];
        for (int j = 0; j < notes.Count; j++)
        {
            string key = notes[j].Key;
            int letters = 0;
            while (letters < key.Length && char.IsLetter(key[letters])) letters++;
            string kind = key[..letters];
            rank[j] = seen.TryGetValue(kind, out int n) ? n : 0;
            seen[kind] = rank[j] + 1;
        }
        return Enumerable.Range(0, notes.Count).OrderBy(j => rank[j]);
    }

    /// <summary>The whole loop on this thread.</summary>
    public static float[] Render(LoopRecipe r)
    {
        var parts = new LoopBuffer[r.Parts.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = RenderPart(r, i);
        var (left, right) = FinishChannels(r, parts);
        return Finish(r, left, right);
    }

    /// <summary>
    /// Notes rendered once and placed wherever they recur: a loop plays the same few notes again and
    /// again, and rendering each only once is what keeps the loops quick to make.
    /// </summary>
    internal sealed class NoteCache
    {
        private const int ScratchSamples = 4 * Dsp.Rate;

        [ThreadStatic] private static float[]? t_scratch;

        private readonly Dictionary<string, float[]> _notes;
        private readonly List<(string Key, Func<float[], int> Render)>? _wanted;
        private float[]? _scratch;

        public NoteCache() : this(new Dictionary<string, float[]>(), null)
        {
        }

        private NoteCache(Dictionary<string, float[]> notes, List<(string, Func<float[], int>)>? wanted)
        {
            _notes = notes;
            _wanted = wanted;
        }

        /// <summary>A cache that renders nothing: it notes what is asked for and hands back empty notes.</summary>
        public static NoteCache Recorder() => new(new Dictionary<string, float[]>(), new List<(string, Func<float[], int>)>());

        /// <summary>A cache over notes rendered beforehand, keyed as the part asks for them (a note missing from them is rendered here and kept).</summary>
        public static NoteCache From(Dictionary<string, float[]> rendered) => new(rendered, null);

        /// <summary>What a recorder was asked for, each key once, in the order first asked.</summary>
        public List<(string Key, Func<float[], int> Render)> Wanted() => _wanted ?? [];

        /// <summary>Renders one note on this thread, into this thread's own scratch.</summary>
        public static float[] RenderAlone(Func<float[], int> render)
        {
            var scratch = t_scratch ??= new float[ScratchSamples];
            int n = render(scratch);
            return scratch.AsSpan(0, n).ToArray();
        }

        public float[] Get(string key, Func<float[], int> render)
        {
            if (_notes.TryGetValue(key, out var note)) return note;
            if (_wanted is not null)
            {
                _wanted.Add((key, render));
                _notes[key] = note = [];
                return note;
            }
            _scratch ??= new float[ScratchSamples];
            int n = render(_scratch);
            note = _scratch.AsSpan(0, n).ToArray();
            _notes[key] = note;
            return note;
        }
    }

    private static readonly Chord[] StationBars =
    [
        new(36, [60, 64, 67]), new(33, [57, 60, 64]), new(41, [57, 60, 65]), new(43, [59, 62, 67]),
        new(36, [60, 64, 67, 71]), new(33, [57, 60, 64, 67]), new(38, [62, 65, 69, 72]), new(43, [59, 62, 65, 67]),
    ];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void StationBand(LoopBuffer loop, NoteCache notes, int part)
    {
        var bars = StationBars;
        double beat = loop.Beat;
        var kick = notes.Get("kick", s => Instruments.Kick(s, 1f));
        var rim = notes.Get("rim", s => Instruments.Noise(s, 1f, 1900, 2.2, 0.035, 101));
        var shaker = notes.Get("shaker", s => Instruments.Noise(s, 1f, 8000, 1.4, 0.018, 301));
        var shaker2 = notes.Get("shaker2", s => Instruments.Noise(s, 1f, 8000, 1.4, 0.018, 302));
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double b0 = bar * 4;
            var c = bars[bar];
            // Piano: a held chord, a short push before beat 2, and a chord on 2-and that rings into the next bar.
            (double at, double len, float vel)[] hits = [(0, 1.4, 0.55f), (1.5, 0.45, 0.35f), (2.5, 1.4, 0.45f)];
            if (part == 0)
                foreach (var (at, len, vel) in hits)
                    for (int k = 0; k < c.Notes.Length; k++)
                    {
                        int note = c.Notes[k];
                        var n = notes.Get($"ep{note}:{len}:{vel}", s => Instruments.EPiano(s, Dsp.Hz(note), len * beat, vel * 0.33f));
                        loop.Mix(n, loop.FrameAt(b0 + at + k * 0.012), (k - 1) * 0.25f);
                    }
            if (part != 1) continue;
            for (int k = 0; k < 3; k++)
            {
                int note = c.Notes[k] + 12;
                var n = notes.Get($"pad{note}", s => Instruments.Pad(s, Dsp.Hz(note), 4 * beat - 0.2, 0.045f, 1600));
                loop.Mix(n, loop.FrameAt(b0), k == 0 ? -0.6f : k == 1 ? 0.6f : 0f);
            }
            (double at, int note, double len, float vel)[] bass = [(0, c.Bass, 1.2, 0.5f), (1.5, c.Bass + 12, 0.4, 0.3f), (2, c.Bass, 1.0, 0.45f), (3.5, c.Bass + 7, 0.4, 0.3f)];
            foreach (var (at, note, len, vel) in bass)
            {
                var n = notes.Get($"bass{note}:{len}", s => Instruments.Bass(s, Dsp.Hz(note), len * beat, 1f));
                loop.Mix(n, loop.FrameAt(b0 + at), 0f, vel);
            }
            // Drums, kept soft: kick on 1 and 3, a rim on 2 and 4, a shaker on the eighths.
            loop.Mix(kick, loop.FrameAt(b0), 0f, 0.45f);
            loop.Mix(kick, loop.FrameAt(b0 + 2), 0f, 0.38f);
            if (bar % 4 == 3) loop.Mix(kick, loop.FrameAt(b0 + 3.5), 0f, 0.25f);
            loop.Mix(rim, loop.FrameAt(b0 + 1), 0.15f, 0.22f);
            loop.Mix(rim, loop.FrameAt(b0 + 3), 0.15f, 0.2f);
            for (int e = 0; e < 8; e++)
                loop.Mix(e % 2 == 1 ? shaker : shaker2, loop.FrameAt(b0 + e * 0.5), -0.3f, e % 2 == 1 ? 0.11f : 0.06f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void StationTune(LoopBuffer loop, NoteCache notes, int part)
    {
        // The tune, on a marimba: (bar, beat, note).
        (int bar, double at, int note)[] tune =
        [
            (0, 0, 76), (0, 1, 79), (0, 1.5, 81), (0, 2, 79), (0, 3, 76),
            (1, 0.5, 72), (1, 1, 76), (1, 2, 74), (1, 2.5, 72), (1, 3, 69),
            (2, 0, 69), (2, 1, 72), (2, 1.5, 74), (2, 2, 72), (2, 3, 69),
            (3, 0, 71), (3, 1, 74), (3, 2, 79),
            (4, 0, 76), (4, 0.5, 79), (4, 1, 84), (4, 2, 81), (4, 2.5, 79), (4, 3, 76),
            (5, 0, 81), (5, 1, 79), (5, 1.5, 76), (5, 2, 72), (5, 3, 74),
            (6, 0, 77), (6, 1, 76), (6, 1.5, 74), (6, 2, 69), (6, 3, 72),
            (7, 0, 71), (7, 0.5, 74), (7, 1, 79), (7, 2, 77), (7, 2.5, 74), (7, 3, 71),
        ];
        foreach (var (bar, at, note) in tune)
        {
            var n = notes.Get($"mallet{note}", s => Instruments.Mallet(s, Dsp.Hz(note), 1f, 0.4));
            loop.Mix(n, loop.FrameAt(bar * 4 + at), 0.2f, 0.3f);
            // A quiet echo a dotted eighth later, to the other side; its tail is below hearing sooner.
            loop.Mix(n.AsSpan(0, n.Length * 2 / 3), loop.FrameAt(bar * 4 + at + 0.75), -0.5f, 0.1f);
        }
    }

    private static readonly Chord[] ArenaBars =
    [
        new(45, [57, 60, 64]), new(41, [57, 60, 65]), new(48, [55, 60, 64]), new(43, [55, 59, 62]),
        new(45, [57, 60, 64]), new(41, [57, 60, 65]), new(48, [55, 60, 64]), new(40, [56, 59, 64]),
    ];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ArenaBand(LoopBuffer loop, NoteCache notes, int part)
    {
        var bars = ArenaBars;
        var kick = notes.Get("kick", s => Instruments.Kick(s, 1f, 0.09));
        var clap = notes.Get("clap", s => Instruments.Noise(s, 1f, 1300, 1.1, 0.05, 11));
        var snap = notes.Get("snap", s => Instruments.Noise(s, 1f, 2400, 1.4, 0.03, 91));
        var hat = notes.Get("hat", s => Instruments.Noise(s, 1f, 9000, 1.2, 0.03, 501));
        var tick = notes.Get("tick", s => Instruments.Noise(s, 1f, 11000, 1.5, 0.012, 701));
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double b0 = bar * 4;
            var c = bars[bar];
            if (part == 0)
            {
                for (int beatNo = 0; beatNo < 4; beatNo++)
                {
                    loop.Mix(kick, loop.FrameAt(b0 + beatNo), 0f, 0.55f);
                    if (beatNo % 2 == 1)
                    {
                        loop.Mix(clap, loop.FrameAt(b0 + beatNo), 0.1f, 0.32f);
                        loop.Mix(snap, loop.FrameAt(b0 + beatNo + 0.01), -0.1f, 0.2f);
                    }
                    loop.Mix(hat, loop.FrameAt(b0 + beatNo + 0.5), 0.35f, 0.13f);
                }
                for (int s16 = 0; s16 < 16; s16++)
                    loop.Mix(tick, loop.FrameAt(b0 + s16 * 0.25), -0.35f, s16 % 4 == 2 ? 0.05f : 0.03f);
                for (int e = 0; e < 8; e++)
                {
                    int note = e % 2 == 0 ? c.Bass - 12 : c.Bass;
                    var n = notes.Get($"bass{note}", s => Instruments.Bass(s, Dsp.Hz(note), 0.42 * loop.Beat, 1f));
                    loop.Mix(n, loop.FrameAt(b0 + e * 0.5), 0f, e % 2 == 0 ? 0.5f : 0.35f);
                }
                continue;
            }
            // The arpeggio goes up and down the chord in sixteenths, swapping sides.
            int[] order = [0, 1, 2, 3, 2, 1];
            for (int s16 = 0; s16 < 16; s16++)
            {
                int k = order[s16 % order.Length];
                int note = k < 3 ? c.Notes[k] + 12 : c.Notes[0] + 24;
                var n = notes.Get($"pluck{note}", s => Instruments.Pluck(s, Dsp.Hz(note), 1f));
                loop.Mix(n, loop.FrameAt(b0 + s16 * 0.25), s16 % 2 == 0 ? -0.4f : 0.4f, s16 % 4 == 0 ? 0.16f : 0.11f);
            }
            for (int k = 0; k < 3; k++)
            {
                int note = c.Notes[k];
                var n = notes.Get($"pad{note}", s => Instruments.Pad(s, Dsp.Hz(note), 4 * loop.Beat - 0.15, 0.035f, 1100));
                loop.Mix(n, loop.FrameAt(b0), (k - 1) * 0.6f);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ArenaHook(LoopBuffer loop, NoteCache notes, int part)
    {
        // The hook, twice, the second time ending up on the leading note.
        (double at, int note, double len)[] hook =
        [
            (0, 76, 0.5), (0.5, 72, 0.5), (1, 76, 0.5), (1.5, 79, 1), (3, 77, 0.5), (3.5, 76, 0.5),
            (4, 72, 1), (5, 69, 0.5), (5.5, 72, 0.5), (6, 74, 1.5),
            (8, 72, 0.5), (8.5, 71, 0.5), (9, 72, 0.5), (9.5, 74, 1), (11, 76, 1),
            (12, 74, 0.5), (12.5, 71, 0.5), (13, 67, 1), (14, 71, 1.5),
        ];
        for (int half = 0; half < 2; half++)
            foreach (var (at, note, len) in hook)
            {
                int shifted = half == 1 && note == 67 ? 68 : note;
                var n = notes.Get($"lead{shifted}:{len}", s => Instruments.Lead(s, Dsp.Hz(shifted), len * loop.Beat * 0.9, 1f));
                loop.Mix(n, loop.FrameAt(half * 16 + at), 0.1f, 0.16f);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HighPass(float[] x)
    {
        var f = Biquad.HighPass(30);
        for (int i = 0; i < x.Length; i++) f.Process(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }
}
