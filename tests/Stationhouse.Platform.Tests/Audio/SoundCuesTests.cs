/*
 * Exercises the sound cue queue that game code raises into and that a host reads once a frame
 * through LastFrame. Cues gather until a step closes the frame, so most tests raise, step and then
 * inspect the list. The sounds declared at the top each switch on one rule (throttle, streak or
 * jitter), which keeps the rules apart. Later tests cover volume levels and the components that
 * raise cues or ask for music: buttons, music tracks and walking figures.
 */
using System.Numerics;
using Stationhouse.Platform.Audio;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.Audio;

public sealed class SoundCuesTests
{
    private static readonly Sound Plain = new("test-plain");
    private static readonly Sound Throttled = new("test-throttled") { MinInterval = 0.1f };
    /// <summary>
    /// Each raise within 0.3 s of the last climbs one semitone, up to three, so pitch tops out at
    /// 2^(3/12), about 1.189.
    /// </summary>
    private static readonly Sound Rising = new("test-rising") { StreakWindow = 0.3f, StreakStep = 1f, StreakMaxSteps = 3 };
    /// <summary>
    /// The spread is in semitones either way, so 2 allows pitches from about 0.891 to 1.122.
    /// </summary>
    private static readonly Sound Jittery = new("test-jitter") { PitchJitter = 2f };

    /// <summary>
    /// Raises cues from inside the frame, at two different points, where the tests themselves can
    /// only raise between frames. A null field switches its cue off.
    /// </summary>
    private sealed class Raiser : Component
    {
        public Sound? OnUpdate, AtEndOfFrame;

        protected override void Update()
        {
            if (OnUpdate is not null) Engine.Sound.RaiseAt(OnUpdate, new Vector3(1f, 0f, 2f), 0.5f);
        }

        protected override void LateUpdate()
        {
            // A new routine starts in each frame while the field is set, and each one raises a
            // single cue and ends.
            if (AtEndOfFrame is not null) StartRoutine(RaiseLater());
        }

        private System.Collections.IEnumerator RaiseLater()
        {
            yield return Routines.Wait.EndOfFrame;
            Engine.Sound.Raise(AtEndOfFrame!);
        }
    }

    [Fact]
    public void A_frame_hands_over_exactly_the_cues_raised_in_it_and_between_frames()
    {
        using var w = new TestWorld();
        var raiser = w.Create().AddComponent<Raiser>(r => { r.OnUpdate = Plain; r.AtEndOfFrame = Throttled; });
        w.Step();
        // Copied to an array so that the later steps cannot change what is being checked.
        var frame = w.Engine.Sound.LastFrame.ToArray();
        // An end-of-frame routine still counts for its frame.
        Assert.Equal([Plain, Throttled], frame.Select(c => c.Sound));
        Assert.True(frame[0].HasPosition);
        Assert.Equal(new Vector3(1f, 0f, 2f), frame[0].Position);
        Assert.Equal(0.5f, frame[0].Volume);
        Assert.False(frame[1].HasPosition);

        // Both fields are cleared so that the next frame can hold nothing but the host's own cue.
        raiser.OnUpdate = null;
        raiser.AtEndOfFrame = null;
        // A cue raised by the host between frames (a click) belongs to the next frame.
        w.Engine.Sound.Raise(Plain);
        w.Step();
        Assert.Equal([Plain], w.Engine.Sound.LastFrame.ToArray().Select(c => c.Sound));
        w.Step();
        // A frame with no raises must come out empty rather than repeat the previous list.
        Assert.Equal(0, w.Engine.Sound.LastFrame.Length);
        // The running count spans frames: one raise from Update and one from the host.
        Assert.Equal(2, w.Engine.Sound.CountOf(Plain));
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.12f, true)]
    public void A_sound_raised_again_within_its_interval_is_dropped(float after, bool taken)
    {
        using var w = new TestWorld(frameTime: 0.01f);
        Assert.True(w.Engine.Sound.Raise(Throttled));
        // With 0.01 s frames the three cases wait about 5, 9 and 12 frames, against an interval of
        // 0.1 s.
        w.StepSeconds(after);
        Assert.Equal(taken, w.Engine.Sound.Raise(Throttled));
        // A dropped raise returns false and is left out of the count too.
        Assert.Equal(taken ? 2 : 1, w.Engine.Sound.CountOf(Throttled));
    }

    [Fact]
    public void A_quick_streak_climbs_a_semitone_a_raise_up_to_its_cap_and_a_pause_starts_again()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var pitches = new List<float>();
        // Raises come 0.1 s apart, well inside the 0.3 s window, so the streak never lapses during
        // these six.
        for (int i = 0; i < 6; i++)
        {
            w.Engine.Sound.Raise(Rising);
            w.Step();
            pitches.Add(w.Engine.Sound.LastFrame[0].Pitch);
        }
        // One second is longer than the window, so the next raise starts again at pitch 1.
        w.StepSeconds(1f);
        w.Engine.Sound.Raise(Rising);
        w.Step();
        pitches.Add(w.Engine.Sound.LastFrame[0].Pitch);

        float semitone = MathF.Pow(2f, 1f / 12f);
        // Pitches run 1, 1.059, 1.122, 1.189 and then stay at 1.189, since the cap is three steps,
        // until the pause brings back 1.
        float[] expected = [1f, semitone, semitone * semitone, semitone * semitone * semitone, semitone * semitone * semitone, semitone * semitone * semitone, 1f];
        Assert.Equal(expected.Length, pitches.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], pitches[i], 4);
    }

    [Fact]
    public void A_full_frame_drops_and_counts_the_rest()
    {
        using var w = new TestWorld();
        // The 40 raises over capacity must show up in Dropped and not push out earlier cues or
        // enlarge the frame.
        for (int i = 0; i < SoundCues.FrameCapacity + 40; i++) w.Engine.Sound.Raise(Plain);
        w.Step();
        Assert.Equal(SoundCues.FrameCapacity, w.Engine.Sound.LastFrame.Length);
        Assert.Equal(40, w.Engine.Sound.Dropped);
    }

    [Fact]
    public void Raising_cues_once_warm_allocates_nothing()
    {
        using var w = new TestWorld();
        w.Create().AddComponent<Raiser>(r => r.OnUpdate = Jittery);
        w.Engine.Sound.Raise(Rising);
        // These frames, with the raise before them, let one-time allocations happen before the
        // measurement starts.
        w.Step(20);
        // The counter covers the current thread only, so work done on other threads does not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            w.Engine.Sound.Raise(Rising, 0.8f, 1.1f);
            w.Engine.Sound.RaiseAt(Plain, Vector3.One);
            w.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Pitch_spread_leaves_the_world_random_numbers_alone()
    {
        // Runs the same seeded world with or without jittered cues. If jitter drew from the
        // world's generator, the second run's numbers would shift and the exact comparison would
        // fail.
        float[] Draws(bool withCues)
        {
            using var w = new TestWorld(seed: 7);
            var d = new float[20];
            for (int i = 0; i < d.Length; i++)
            {
                if (withCues) w.Engine.Sound.Raise(Jittery);
                d[i] = w.Engine.Random.Range(0f, 1f);
                w.Step();
            }
            return d;
        }
        Assert.Equal(Draws(false), Draws(true));

        using var world = new TestWorld(frameTime: 0.01f);
        var pitches = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            world.Engine.Sound.Raise(Jittery);
            world.Step();
            float p = world.Engine.Sound.LastFrame[0].Pitch;
            // The bounds are two semitones down and up, with a small margin for float rounding.
            Assert.InRange(p, MathF.Pow(2f, -2f / 12f) - 1e-4f, MathF.Pow(2f, 2f / 12f) + 1e-4f);
            pitches.Add(p);
        }
        // More than 10 distinct pitches in 20 raises shows that the jitter really varies; a
        // constant pitch would pass the range check alone.
        Assert.True(pitches.Count > 10);
    }

    [Fact]
    public void Levels_stay_in_range_and_mute_silences_both_kinds()
    {
        // Levels need no world or frame, so the cue object is used on its own.
        var cues = new SoundCues();
        cues.MusicVolume = 1.7f;
        cues.EffectsVolume = -0.2f;
        Assert.Equal(1f, cues.LevelFor(SoundKind.Music));
        Assert.Equal(0f, cues.LevelFor(SoundKind.Effect));
        cues.EffectsVolume = 0.4f;
        // NaN cannot be clamped into the range, so the setter must ignore it and keep 0.4.
        cues.EffectsVolume = float.NaN;
        Assert.Equal(0.4f, cues.EffectsVolume);
        cues.Muted = true;
        Assert.Equal(0f, cues.LevelFor(SoundKind.Music));
        Assert.Equal(0f, cues.LevelFor(SoundKind.Effect));
        // Muting acts on the level handed out, not on the stored volume, so unmuting can bring the
        // old setting back.
        Assert.Equal(1f, cues.MusicVolume);
    }

    [Fact]
    public void Buttons_click_when_taken_refuse_when_locked_and_stay_silent_when_hidden()
    {
        using var w = new TestWorld();
        var canvas = w.Create("Canvas").AddComponent<Canvas>();
        var button = canvas.GameObject.CreateChild("Button").AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Assert.True(button.Click());
        button.Interactable = false;
        // A locked button reports false yet still raises the refusal cue; the hidden one below
        // reports false and raises nothing.
        Assert.False(button.Click());
        button.GameObject.SetActive(false);
        Assert.False(button.Click());
        // All three clicks fall between frames, so one step gathers their cues in the order
        // raised.
        w.Step();

        Assert.Equal(1, clicks);
        Assert.Equal([UiSounds.Click, UiSounds.Denied], w.Engine.Sound.LastFrame.ToArray().Select(c => c.Sound));
    }

    [Fact]
    public void The_music_asked_for_follows_the_track_component()
    {
        using var w = new TestWorld();
        var music = new Sound("test-music", SoundKind.Music);
        var track = w.Create().AddComponent<MusicTrack>(m => m.Track = music);
        // The request is in place as soon as the component is added, with no step needed.
        Assert.Same(music, w.Engine.Sound.Music);
        track.GameObject.SetActive(false);
        Assert.Null(w.Engine.Sound.Music);
        track.GameObject.SetActive(true);
        // The track is active again here, so it is the change of scene that must clear the
        // request.
        w.Engine.CreateScene("Another");
        Assert.Null(w.Engine.Sound.Music);
    }

    [Fact]
    public void A_walking_figure_steps_twice_a_cycle_and_a_still_one_never()
    {
        using var w = new TestWorld(frameTime: 1f / 60f);
        var step = new Sound("test-step");
        // Walking at 3 m/s exceeds the 2.2 m/s at which the stride is full, so the whole 1.4 m
        // cycle applies once the walker is up to speed.
        var walker = w.Create("Walker").AddComponent<StickFigure>(f => { f.StepSound = step; f.CycleLength = 1.4f; f.FullStrideSpeed = 2.2f; });
        var still = w.Create("Still").AddComponent<StickFigure>(f => f.StepSound = step);
        // Both figures stand still at first, which shows that standing raises no steps.
        w.Step(10);
        long standing = w.Engine.Sound.CountOf(step);
        Assert.Equal(0, standing);
        // 3 m/s for 4 s: 12 m at a full stride of 1.4 m a cycle, about 17 steps (the first half second eases in).
        for (int i = 0; i < 240; i++)
        {
            // The figure is moved by hand, 0.05 m a frame, so its steps have to follow from the
            // change of position.
            walker.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            w.Step();
        }
        long steps = w.Engine.Sound.CountOf(step);
        // 12 / 1.4 is about 8.6 cycles, or 17 steps at two a cycle. The range leaves room below
        // that for easing in.
        Assert.InRange(steps, 13, 19);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }
}
