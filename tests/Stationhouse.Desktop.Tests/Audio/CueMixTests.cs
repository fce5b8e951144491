/*
 * Checks how CueMix turns a sound cue and the player's settings into volume, pitch and pan.
 * CueMix.For is given a SoundCue, a SoundCues holding the volume settings, and a camera that may
 * be null for cues with no place in the world. The other tests cover the music level, the gradual
 * fade of a loop and the choice of volume setting by kind of sound.
 */
using System.Numerics;
using Stationhouse.Desktop.Audio;
using Stationhouse.Platform;
using Stationhouse.Platform.Audio;

namespace Stationhouse.Desktop.Tests.Audio;

public sealed class CueMixTests
{
    private static readonly Sound Effect = new("test-mix") { Volume = 0.5f };
    private static readonly Sound Loop = new("test-mix-loop", SoundKind.Music);

    [Fact]
    public void The_level_is_the_cue_the_sound_and_the_setting_and_mute_silences_it()
    {
        var cues = new SoundCues { EffectsVolume = 0.8f, MusicVolume = 0.5f };
        var play = CueMix.For(new SoundCue(Effect, 0.5f, 1.2f, default, false), cues, null);
        // The three factors multiply: 0.5 for the cue, 0.5 for the sound and 0.8 for the setting
        // give 0.2.
        Assert.Equal(0.5f * 0.5f * 0.8f, play.Volume, 5);
        Assert.Equal(1.2f, play.Pitch);
        Assert.Equal(0.5f, play.Pan);
        Assert.Equal(0.5f, CueMix.MusicLevel(cues, paused: false));
        // Pausing halves the music rather than stopping it: 0.5 becomes 0.25.
        Assert.Equal(0.25f, CueMix.MusicLevel(cues, paused: true));
        cues.Muted = true;
        Assert.Equal(0f, CueMix.For(new SoundCue(Effect, 1f, 1f, default, false), cues, null).Volume);
        Assert.Equal(0f, CueMix.MusicLevel(cues, paused: false));
    }

    [Fact]
    public void A_placed_cue_pans_to_its_side_of_the_screen_and_softens_off_it()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Mix");
        var cam = engine.Scene.CreateObject("Camera", new Vector3(0f, 20f, -10f));
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        var cues = new SoundCues { EffectsVolume = 1f };
        CueMix.Play At(Vector3 p) => CueMix.For(new SoundCue(Effect, 1f, 1f, p, true), cues, camera);

        var centre = At(Vector3.Zero);
        Assert.Equal(0.5f, centre.Pan, 2);
        var rightScreen = camera.WorldToScreenPoint(new Vector3(6f, 0f, 0f));
        var leftScreen = camera.WorldToScreenPoint(new Vector3(-6f, 0f, 0f));
        var r = At(new Vector3(6f, 0f, 0f));
        var l = At(new Vector3(-6f, 0f, 0f));
        // Raylib's pan: above 0.5 is left. Whichever way the camera looks, the one further right on screen pans right.
        if (rightScreen.X > leftScreen.X) Assert.True(r.Pan < 0.5f && l.Pan > 0.5f);
        else Assert.True(r.Pan > 0.5f && l.Pan < 0.5f);
        Assert.Equal(0.5f, centre.Volume, 3);
        // Far off to the side the cue must be quieter yet still audible, so the softening has a
        // floor above zero.
        var far = At(new Vector3(200f, 0f, 0f));
        Assert.True(far.Volume < centre.Volume);
        Assert.True(far.Volume > 0f);
    }

    /// <summary>
    /// Both directions move at 1.25 per second: 0.4 s from 0 gives 0.5, and 0.2 s down from 1 gives
    /// 0.75. Results stop at 0 and 1, and a NaN time step leaves the level as it was.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.4f, 0.5f)]
    [InlineData(0.9f, true, 0.4f, 1f)]
    [InlineData(1f, false, 0.2f, 0.75f)]
    [InlineData(0.1f, false, 0.4f, 0f)]
    [InlineData(0.5f, true, float.NaN, 0.5f)]
    public void A_loop_fades_over_its_fade_time(float from, bool on, float dt, float expected)
        => Assert.Equal(expected, CueMix.Fade(from, on, dt), 4);

    [Fact]
    public void Music_cues_are_not_placed_in_the_world()
    {
        var cues = new SoundCues { MusicVolume = 0.3f, EffectsVolume = 1f };
        Assert.Equal(0.3f, CueMix.For(new SoundCue(Loop, 1f, 1f, default, false), cues, null).Volume, 5);
    }
}
