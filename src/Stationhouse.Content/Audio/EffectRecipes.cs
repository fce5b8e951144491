using System.Runtime.CompilerServices;
using static Stationhouse.Content.Audio.Voice;

namespace Stationhouse.Content.Audio;

/// <summary>
/// How each effect is made. Levels are RMS in dBFS, chosen so the sounds sit together: the frequent
/// small ones (ticks, steps, clicks) well under the moments (fanfare, reward, finish). Sounds with
/// bright bells are low-passed at 8 to 10 kHz: the bells' upper sidebands would only hiss.
/// </summary>
internal static class EffectRecipes
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CashPickup()
    {
        // The classic two-step coin: a quick note and the fourth above it, ringing.
        var b = Buffer(0.26);
        Tone(b, 0.000, Dsp.Hz(83), 0.025, 0.5f, h3: 0.12f);
        Tone(b, 0.045, Dsp.Hz(88), 0.060, 0.6f, h3: 0.12f);
        Bell(b, 0.045, Dsp.Hz(100), 0.03, 0.08f, ratio: 1.41, index: 1.0);
        return Finish(b, -19);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ZonePay()
    {
        // A small clink of coins leaving the pocket.
        var b = Buffer(0.12);
        Tone(b, 0.0, 2230, 0.016, 0.5f);
        Tone(b, 0.0, 3170, 0.010, 0.25f);
        Hiss(b, 0.0, 0.004, 0.3f, 5200, q: 1.5, seed: 7);
        Tone(b, 0.018, 2650, 0.012, 0.22f);
        return Finish(b, -23);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UnlockFanfare()
    {
        var b = Buffer(1.6);
        // The pop of the piece arriving, then a rising major arpeggio into a held chord with sparkles.
        Thump(b, 0.0, 220, 70, 0.06, 0.6f);
        Hiss(b, 0.0, 0.03, 0.15f, 900, q: 0.8, seed: 3);
        double[] notes = [72, 76, 79];
        for (int i = 0; i < notes.Length; i++) Horn(b, 0.05 + i * 0.09, Dsp.Hz(notes[i]), 0.16, 0.32f, 0.06);
        foreach (double n in new double[] { 72, 76, 79, 84 }) Horn(b, 0.32, Dsp.Hz(n), 0.95, 0.22f, 0.55);
        Bell(b, 0.32, Dsp.Hz(96), 0.25, 0.10f);
        Bell(b, 0.44, Dsp.Hz(100), 0.22, 0.08f);
        Bell(b, 0.56, Dsp.Hz(103), 0.20, 0.07f);
        Bell(b, 0.68, Dsp.Hz(108), 0.18, 0.05f);
        return Finish(b, -17, lowPassHz: 8000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CellDoor()
    {
        // Bars swinging shut: an inharmonic clang over a dull thud, then the latch.
        var b = Buffer(0.7);
        Thump(b, 0.0, 120, 60, 0.05, 0.6f);
        Hiss(b, 0.0, 0.03, 0.5f, 1700, q: 2.5, seed: 11);
        double[] partials = [311, 757, 1183, 1871];
        double[] decays = [0.22, 0.15, 0.10, 0.06];
        for (int i = 0; i < partials.Length; i++) Tone(b, 0.0, partials[i], decays[i], 0.22f / (1 + i * 0.4f), attack: 0.001);
        Hiss(b, 0.09, 0.015, 0.35f, 3000, q: 3, seed: 12);
        Tone(b, 0.09, 1460, 0.04, 0.12f, attack: 0.001);
        Tone(b, 0.09, 2330, 0.025, 0.08f, attack: 0.001);
        return Finish(b, -19, lowPassHz: 6500);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ReleaseJingle()
    {
        // Free to go: four bells up a major chord.
        var b = Buffer(0.95);
        double[] notes = [79, 84, 88, 91];
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.075, Dsp.Hz(notes[i]), 0.16 + i * 0.03, 0.3f, index: 1.6);
        Mallet(b, 0.0, Dsp.Hz(67), 0.2, 0.25f);
        return Finish(b, -19, lowPassHz: 9000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Hire()
    {
        // "You're on the team": a rising fourth on a vibraphone-like bar over a warm chord.
        var b = Buffer(0.95);
        Mallet(b, 0.0, Dsp.Hz(76), 0.25, 0.45f);
        Mallet(b, 0.12, Dsp.Hz(81), 0.4, 0.5f);
        foreach (double n in new double[] { 69, 73, 76 }) Horn(b, 0.12, Dsp.Hz(n), 0.6, 0.12f, 0.4);
        return Finish(b, -18);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reward()
    {
        // A rising sparkle over two octaves and a ringing chord, with a soft whoosh underneath.
        var b = Buffer(1.5);
        Hiss(b, 0.0, 0.1, 0.25f, 1500, q: 0.9, attack: 0.2, seed: 5, sweepToHz: 6000, length: 0.45);
        double[] notes = [72, 76, 79, 84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.05, Dsp.Hz(notes[i]), 0.14, 0.2f, index: 1.4);
        foreach (double n in new double[] { 72, 76, 79, 84 }) Horn(b, 0.35, Dsp.Hz(n), 0.9, 0.14f, 0.6);
        return Finish(b, -18, lowPassHz: 9000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UiClick()
    {
        // A soft tap: a short falling blip and a touch of noise.
        var b = Buffer(0.07);
        Tone(b, 0.0, 1500, 0.010, 0.6f, attack: 0.0008, glideTo: 900, glideTime: 0.02);
        Hiss(b, 0.0, 0.003, 0.15f, 4000, q: 1.0, attack: 0.0005, seed: 9);
        return Finish(b, -24);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CantAfford()
    {
        // "Uh-uh": two soft, low, muffled buzzes, the second lower. Filtered hard so it never rasps.
        var b = Buffer(0.42);
        Buzz(b, 0.0, 0.13, Dsp.Hz(47));
        Buzz(b, 0.16, 0.2, Dsp.Hz(43));
        return Finish(b, -21, lowPassHz: 1100);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Buzz(float[] b, double at, double length, double hz)
    {
        int s0 = (int)(at * Dsp.Rate);
        int n = Math.Min(b.Length - s0, (int)(length * Dsp.Rate));
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            p1 += hz / Dsp.Rate;
            p2 += hz * 1.012 / Dsp.Rate;
            float v = 0f;
            for (int h = 1; h <= 7; h++) v += (Dsp.Sin(p1 * h) + Dsp.Sin(p2 * h)) / h;
            b[s0 + i] += 0.25f * Dsp.Gate(t, 0.02, length, 0.06) * v;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Footstep()
    {
        // A soft shoe on a hard floor: a low thud, a short scuff.
        var b = Buffer(0.12);
        Thump(b, 0.0, 110, 60, 0.025, 0.6f);
        Hiss(b, 0.0, 0.02, 0.7f, -700, attack: 0.002, seed: 21);
        Hiss(b, 0.004, 0.008, 0.12f, 2600, q: 1.3, seed: 22);
        return Finish(b, -24);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DropLand()
    {
        // A drop hitting the ground: a thump and a little spring.
        var b = Buffer(0.35);
        Thump(b, 0.0, 170, 55, 0.07, 0.7f);
        Hiss(b, 0.0, 0.02, 0.2f, -1200, seed: 31);
        Tone(b, 0.02, 330, 0.07, 0.18f, glideTo: 420, glideTime: 0.12);
        return Finish(b, -20);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Capture()
    {
        // Got it: a quick upward pop and a bright ring.
        var b = Buffer(0.4);
        Tone(b, 0.0, 500, 0.02, 0.5f, glideTo: 1300, glideTime: 0.03);
        Bell(b, 0.03, Dsp.Hz(93), 0.1, 0.35f, ratio: 2.0, index: 1.2);
        Bell(b, 0.03, Dsp.Hz(100), 0.08, 0.15f, ratio: 2.0, index: 1.0);
        return Finish(b, -19, lowPassHz: 10000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Stun()
    {
        // A bonk on the head, then stars going round.
        var b = Buffer(1.0);
        Tone(b, 0.0, 640, 0.045, 0.6f, attack: 0.001, glideTo: 420, glideTime: 0.05);
        Hiss(b, 0.0, 0.01, 0.3f, 1800, q: 2, seed: 41);
        double[] stars = [96, 100, 98, 103, 96, 100];
        for (int i = 0; i < stars.Length; i++) Bell(b, 0.12 + i * 0.1, Dsp.Hz(stars[i]), 0.07, 0.16f, ratio: 2.76, index: 1.2);
        return Finish(b, -20, lowPassHz: 9000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fall()
    {
        // A slide whistle down and a bump on the floor.
        var b = Buffer(0.95);
        Glide(b, 0.0, 0.55, 1300, 330, 0.35f, cutoff: 3000, vibrato: 0.01);
        Thump(b, 0.55, 140, 50, 0.08, 0.7f);
        Hiss(b, 0.55, 0.03, 0.25f, -900, seed: 51);
        return Finish(b, -20);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Freeze()
    {
        // Ice: a glassy cluster that shimmers, and a little crackle.
        var b = Buffer(1.05);
        double[] partials = [2093, 2637, 3136, 3951, 4699];
        for (int i = 0; i < partials.Length; i++) Bell(b, i * 0.025, partials[i], 0.22, 0.11f, ratio: 1.5, index: 0.8);
        Hiss(b, 0.0, 0.05, 0.18f, 6000, q: 2, attack: 0.03, seed: 61, length: 0.5);
        Glide(b, 0.0, 0.6, 2400, 1800, 0.05f, cutoff: 5000, vibrato: 0.02);
        return Finish(b, -21, lowPassHz: 9000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpeedUp()
    {
        // A rising zip with air rushing past.
        var b = Buffer(0.65);
        Glide(b, 0.0, 0.38, 280, 1400, 0.45f, cutoff: 2800);
        Hiss(b, 0.0, 0.1, 0.4f, 800, q: 1.5, attack: 0.05, seed: 71, sweepToHz: 5000, length: 0.45);
        Tone(b, 0.36, Dsp.Hz(88), 0.08, 0.2f);
        return Finish(b, -19);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PowerUp()
    {
        // Growing: a fast arpeggio up two octaves that lands on a held chord.
        var b = Buffer(1.1);
        double[] notes = [60, 64, 67, 72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) Horn(b, i * 0.045, Dsp.Hz(notes[i]), 0.1, 0.25f, 0.04);
        foreach (double n in new double[] { 72, 79, 84 }) Horn(b, 0.32, Dsp.Hz(n), 0.6, 0.16f, 0.4);
        Thump(b, 0.0, 90, 45, 0.1, 0.35f);
        return Finish(b, -18, lowPassHz: 7000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CountdownTick()
    {
        var b = Buffer(0.18);
        Mallet(b, 0.0, Dsp.Hz(81), 0.04, 0.6f);
        return Finish(b, -21);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FinishFanfare()
    {
        // The round is over: a triplet pick-up into a long, bright chord, a timpani hit and a cymbal swell.
        var b = Buffer(2.6);
        double[] pick = [67, 72, 76];
        for (int i = 0; i < pick.Length; i++) Horn(b, i * 0.11, Dsp.Hz(pick[i]), 0.12, 0.3f, 0.04);
        Horn(b, 0.33, Dsp.Hz(79), 0.3, 0.3f, 0.08);
        foreach (double n in new double[] { 72, 76, 79, 84 }) Horn(b, 0.66, Dsp.Hz(n), 1.7, 0.2f, 1.0);
        Horn(b, 0.66, Dsp.Hz(48), 1.7, 0.18f, 1.0);
        Thump(b, 0.66, 110, 55, 0.25, 0.5f);
        Hiss(b, 0.66, 0.3, 0.12f, 7000, q: 0.7, attack: 0.01, seed: 81);
        for (int i = 0; i < 5; i++) Bell(b, 0.7 + i * 0.16, Dsp.Hz(96 + (i % 3) * 4), 0.2, 0.06f);
        return Finish(b, -16, lowPassHz: 8000);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Finish(float[] b, double rmsDb, double lowPassHz = 0)
    {
        if (lowPassHz > 0)
        {
            var lp = Biquad.LowPass(lowPassHz);
            for (int i = 0; i < b.Length; i++) b[i] = lp.Process(b[i]);
        }
        Mastering.Edges(b);
        Mastering.Level(b, rmsDb);
        return b;
    }
}
