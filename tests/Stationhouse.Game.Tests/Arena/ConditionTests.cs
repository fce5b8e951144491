/*
 * Tests the timed conditions a character can be under: what each changes, how long it lasts and
 * how it is undone. Each test makes a stub character, steps once, activates a condition through
 * its UnitConditionsManager and reads the stub just before and just after the expected end. The
 * manager holds one active condition at a time, so a new one has to undo the old one, including
 * its timer and its particle.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using static Stationhouse.Game.Enums;

namespace Stationhouse.Game.Tests.Arena;

public sealed class ConditionTests
{
    [Fact]
    public void A_freeze_quarters_the_speed_for_three_seconds_and_takes_its_ice_with_it()
    {
        using var w = new ArenaWorld();
        var c = w.Character();
        w.Step();
        c.UnitConditionsManager!.ActivateCondition(ConditionEffect.Freeze, 0);
        // The base speed of 4 times 0.25.
        Assert.Equal(1f, c.Speed);
        Assert.Equal(ConditionEffect.Freeze, c.UnitConditionsManager.GetActiveConditionType());
        Assert.Equal(3f, c.UnitConditionsManager.GetActiveConditionDuration());
        Assert.NotNull(c.UnitEffectsController!.ActiveParticle);
        // Checked at 2.9 s and again at 3.1 s, which brackets the 3 s duration without relying on
        // the exact frame it ends in.
        w.Seconds(2.9f);
        Assert.Equal(1f, c.Speed);
        w.Seconds(0.2f);
        Assert.Equal(4f, c.Speed);
        Assert.Equal(ConditionEffect.None, c.UnitConditionsManager.GetActiveConditionType());
        Assert.Equal(0f, c.UnitConditionsManager.GetActiveConditionDuration());
        // The particle's removal may take until the end of a frame, so one more step passes before
        // the scene is searched.
        w.Step();
        Assert.Empty(w.Scene.FindObjectsOfType<ParticleEffect>());
    }

    [Fact]
    public void A_speed_up_one_second_into_a_freeze_gives_four_six_four_and_no_ice_is_left()
    {
        using var w = new ArenaWorld();
        var c = w.Character();
        w.Step();
        var m = c.UnitConditionsManager!;
        m.ActivateCondition(ConditionEffect.Freeze, 0);
        w.Seconds(1f);
        m.ActivateCondition(ConditionEffect.SpeedUp, 20);
        // 6 is 1.5 times the base speed of 4. Had the freeze not been undone first, 1.5 times the
        // frozen speed would give 1.5.
        Assert.Equal(6f, c.Speed);
        Assert.Equal(20, c.Points);
        w.Step();
        // Exactly one effect remains: the speed-up's own, with the ice gone.
        Assert.Single(w.Scene.FindObjectsOfType<ParticleEffect>());
        // The freeze's own timer must not fire into the speed-up at its old end (2 s from now).
        w.Seconds(2.5f);
        Assert.Equal(6f, c.Speed);
        // This makes about 3.1 s since the speed-up began, so it ends on its own 3 s timer.
        w.Seconds(0.6f);
        Assert.Equal(4f, c.Speed);
    }

    [Fact]
    public void A_stun_stops_collecting_for_one_and_a_half_seconds_and_a_plain_drop_keeps_a_running_condition()
    {
        using var w = new ArenaWorld();
        var c = w.Character();
        w.Step();
        var m = c.UnitConditionsManager!;
        m.ActivateCondition(ConditionEffect.Stun, 0);
        Assert.False(c.InterractionsEnabled);
        Assert.Equal(1, c.PointWrites); // a 0-point drop still writes the points, so the boards refresh
        // 1.4 s and then 1.6 s in all, on either side of the 1.5 s stun.
        w.Seconds(1.4f);
        Assert.False(c.InterractionsEnabled);
        w.Seconds(0.2f);
        Assert.True(c.InterractionsEnabled);

        m.ActivateCondition(ConditionEffect.SpeedUp, 0);
        // None adds its 30 points but neither ends nor replaces the speed-up.
        m.ActivateCondition(ConditionEffect.None, 30);
        Assert.Equal(ConditionEffect.SpeedUp, m.GetActiveConditionType());
        Assert.Equal(6f, c.Speed);
        Assert.Equal(30, c.Points);

        m.RemoveActiveCondition();
        Assert.Equal(4f, c.Speed);
        // Removing again with nothing active must change nothing; undoing the speed-up twice would
        // push the speed below 4.
        m.RemoveActiveCondition();
        Assert.Equal(4f, c.Speed);
        Assert.Equal(ConditionEffect.None, m.GetActiveConditionType());
    }

    [Fact]
    public void A_power_up_grows_the_model_by_four_tenths_and_shrinks_it_back()
    {
        using var w = new ArenaWorld();
        var c = w.Character();
        w.Step();
        c.UnitConditionsManager!.ActivateCondition(ConditionEffect.PowerUp, 0);
        // The initial scale of 1 plus 0.4 on each axis.
        Assert.Equal(new Vector3(1.4f), c.ModelScale);
        w.Seconds(3.1f);
        Assert.Equal(Vector3.One, c.ModelScale);
    }

    [Fact]
    public void An_effect_template_without_a_particle_is_reported_and_leaves_nothing_behind()
    {
        using var w = new ArenaWorld();
        // Builds an object with a child but no ParticleEffect, so a failed start has a small
        // hierarchy to clean up.
        w.World.ParticleStunStars = new Template("Not an effect", go => go.CreateChild("Child"));
        var c = w.Character();
        w.Step();
        // Counted after the first step, so the character's own set-up is already included and any
        // difference comes from the stun.
        int before = CountObjects(w.Scene);
        c.UnitConditionsManager!.ActivateCondition(ConditionEffect.Stun, 0);
        w.Step();
        Assert.True(w.Log.Contains(LogLevel.Error, "Failed to initialize gm 'Not an effect' as a particle"));
        Assert.Equal(before, CountObjects(w.Scene));
        Assert.False(c.InterractionsEnabled); // the stun itself still works
    }

    /// <summary>
    /// With a null argument passed as well, the expected exception type shows that the refusal
    /// comes from the kind, not from using the argument.
    /// </summary>
    [Fact]
    public void The_factory_refuses_none()
        => Assert.Throws<NotImplementedException>(() => UnitConditionFactory.Create(ConditionEffect.None, null!));

    /// <summary>
    /// Inactive objects count too, so a leftover that was only switched off would still be found.
    /// </summary>
    private static int CountObjects(Scene scene)
    {
        var all = new List<GameObject>();
        scene.CollectAll(all, includeInactive: true);
        return all.Count;
    }
}
