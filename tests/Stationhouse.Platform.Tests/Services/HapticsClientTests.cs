/*
 * Checks how HapticsClient turns a preset into a camera shake and a rumble request, and when the
 * effect ends. Each test steps a TestWorld by hand, so time moves only when the test says so, and
 * then reads the client's current preset, shake strength and offset. HapticFeel supplies the
 * strength and length that the expectations lean on.
 */
using Stationhouse.Platform.Services.Haptics;

namespace Stationhouse.Platform.Tests.Services;

public sealed class HapticsClientTests
{
    [Fact]
    public void Haptics_off_plays_nothing_at_all()
    {
        using var w = new TestWorld();
        var haptics = new HapticsClient(w.Engine) { HapticsEnabled = false };
        Assert.False(haptics.Play(HapticPreset.HeavyImpact));
        w.Step(3);
        Assert.Null(haptics.Current);
        Assert.Equal(0f, haptics.ShakeStrength);
        Assert.Equal(System.Numerics.Vector3.Zero, haptics.ShakeOffset);
        // Serial is still 0 here and becomes 1 after the first accepted preset in the next test,
        // so it shows whether a rumble was requested.
        Assert.Equal(0, haptics.Rumble.Serial);
        Assert.Equal(0, haptics.PlayedCount);
    }

    [Fact]
    public void A_preset_shakes_the_camera_for_its_length_and_then_rests()
    {
        using var w = new TestWorld(frameTime: 0.02f);
        var haptics = new HapticsClient(w.Engine);
        Assert.True(haptics.Play(HapticPreset.HeavyImpact));
        Assert.Equal(1, haptics.Rumble.Serial);
        w.Step();
        float first = haptics.ShakeStrength;
        Assert.True(first > 0f);
        Assert.True(haptics.ShakeOffset.Length() <= first * 1.5f);
        w.Step(5);
        Assert.True(haptics.ShakeStrength < first);
        // The preset's full length is stepped on top of the frames already played, so the effect
        // is surely over when the rest state is checked.
        w.StepSeconds(HapticFeel.Of(HapticPreset.HeavyImpact).Seconds);
        Assert.Null(haptics.Current);
        Assert.Equal(System.Numerics.Vector3.Zero, haptics.ShakeOffset);
    }

    [Fact]
    public void Stronger_presets_shake_harder_and_a_weak_one_does_not_cut_a_strong_one_short()
    {
        Assert.True(HapticFeel.Of(HapticPreset.HeavyImpact).Strength > HapticFeel.Of(HapticPreset.MediumImpact).Strength);
        Assert.True(HapticFeel.Of(HapticPreset.MediumImpact).Strength > HapticFeel.Of(HapticPreset.LightImpact).Strength);
        Assert.All(Enum.GetValues<HapticPreset>(), p => Assert.True(HapticFeel.Of(p).Seconds > 0f, p.ToString()));

        using var w = new TestWorld();
        var haptics = new HapticsClient(w.Engine);
        haptics.Play(HapticPreset.HeavyImpact);
        haptics.Play(HapticPreset.LightImpact);
        // The weaker preset came second, so a client that simply kept the latest one would show
        // LightImpact here.
        Assert.Equal(HapticPreset.HeavyImpact, haptics.Current);
        // 99 is no defined preset; Play must turn it down with false, not throw.
        Assert.False(haptics.Play((HapticPreset)99));

        // No frame is stepped after this, so switching haptics off has to clear the running preset
        // at once.
        haptics.HapticsEnabled = false;
        Assert.Null(haptics.Current);
    }
}
