/*
 * Checks the animator as a store of values and a clock: named float parameters, triggers and layer
 * weights, all written and read back without a frame having to pass in between. Names turn into
 * integer ids, and either form must reach the same slot. Only the trigger test steps the world,
 * because the time since a trigger is game time. Bad input must leave the earlier value in place
 * and log a warning rather than throw.
 */
using Stationhouse.Platform.Animation;

namespace Stationhouse.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void Parameter_ids_are_stable_distinct_and_read_back_as_names()
    {
        int magnitude = Animator.StringToHash("Magnitude");
        Assert.Equal(magnitude, Animator.StringToHash("Magnitude"));
        // A fixed value: the id must not change between runs the way string hash codes do.
        Assert.Equal(-1322801643, magnitude);
        // Near-identical names must not collide, and an id can be turned back into its name only
        // once that name has been hashed.
        Assert.NotEqual(Animator.StringToHash("Sitting"), Animator.StringToHash("Sitting_1"));
        Assert.Equal("Sitting_1", Animator.NameOf(Animator.StringToHash("Sitting_1")));
        Assert.Null(Animator.NameOf(12345));
    }

    [Fact]
    public void Floats_keep_their_last_value_by_id_or_name_and_refuse_non_finite_values()
    {
        using var w = new TestWorld();
        var a = w.Create().AddComponent<Animator>();
        int id = Animator.StringToHash("Input_Magnitude");
        // A parameter that was never set reads as zero.
        Assert.Equal(0f, a.GetFloat(id));
        a.SetFloat(id, 0.5f);
        a.SetFloat("Magnitude", 1f);
        a.SetFloat("Input_Magnitude", 0.25f);
        Assert.Equal(0.25f, a.GetFloat(id));
        Assert.Equal(1f, a.GetFloat("Magnitude"));
        // Three sets leave two slots, because the id and the name "Input_Magnitude" share one. It
        // was set first, so it sits at index 0.
        Assert.Equal(2, a.FloatCount);
        Assert.Equal((id, 0.25f), a.GetFloatAt(0));

        a.SetFloat(id, float.NaN);
        Assert.Equal(0.25f, a.GetFloat(id));
        Assert.True(w.LogSink.Contains(LogLevel.Warning, "Input_Magnitude"));

        // Growing past the first block of slots keeps the earlier values.
        for (int i = 0; i < 10; i++) a.SetFloat("p" + i, i);
        // Ten more parameters make twelve in all, so the last one added and the very first are
        // both checked.
        Assert.Equal(9f, a.GetFloat("p9"));
        Assert.Equal(0.25f, a.GetFloat(id));
    }

    [Fact]
    public void Triggers_remember_the_last_one_count_repeats_and_restart_the_state_clock()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var a = w.Create().AddComponent<Animator>();
        Assert.Null(a.LastTrigger);
        Assert.Equal(0, a.LastTriggerId);

        a.SetTrigger("Movement");
        // Three frames of 0.1 s put the clock at 0.3 s.
        w.Step(3);
        Assert.Equal("Movement", a.LastTrigger);
        Assert.Equal(0.3f, a.TimeSinceTrigger, 4);

        a.SetTrigger(Animator.StringToHash("Sitting"));
        a.SetTrigger(Animator.StringToHash("Sitting"));
        Assert.Equal("Sitting", a.LastTrigger);
        Assert.Equal(Animator.StringToHash("Sitting"), a.LastTriggerId);
        // One "Movement" and two "Sitting" make 3: a repeat of the same trigger still raises the
        // serial, so a reader can tell it from no trigger at all.
        Assert.Equal(3, a.TriggerSerial);
        Assert.Equal(0f, a.TimeSinceTrigger);
        // Playback time keeps its 0.3 s while the time since the trigger falls back to zero.
        Assert.Equal(0.3f, a.PlaybackTime, 4);
    }

    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 0.4f, 0.4f)]
    [InlineData(1, 3f, 1f)]
    [InlineData(1, -2f, 0f)]
    public void Layer_weights_are_set_by_index_and_clamped(int layer, float set, float expected)
    {
        using var w = new TestWorld();
        var a = w.Create().AddComponent<Animator>();
        Assert.Equal(1f, a.GetLayerWeight(0));
        // Reading a layer that was never set gives 0 and is no error.
        Assert.Equal(0f, a.GetLayerWeight(layer));
        a.SetLayerWeight(layer, set);
        Assert.Equal(expected, a.GetLayerWeight(layer));
        // Setting a weight creates the layers up to that index: layer 2 gives a count of 3, with
        // layer 0 still at full weight.
        Assert.Equal(layer + 1, a.LayerCount);
        Assert.Equal(1f, a.GetLayerWeight(0));
    }

    [Fact]
    public void A_layer_index_out_of_range_is_logged_and_ignored()
    {
        using var w = new TestWorld();
        var a = w.Create("Figure").AddComponent<Animator>();
        a.SetLayerWeight(-1, 1f);
        a.SetLayerWeight(99, 1f);
        // Neither index may grow the list, so only the base layer remains.
        Assert.Equal(1, a.LayerCount);
        Assert.True(w.LogSink.Contains(LogLevel.Warning, "layer index 99"));
        Assert.True(w.LogSink.Contains(LogLevel.Warning, "'Figure'"));
    }
}
