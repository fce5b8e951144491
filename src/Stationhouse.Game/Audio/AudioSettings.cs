using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Audio;

/// <summary>
/// The player's sound settings: music and effects levels and the mute switch, kept in the profile and
/// applied to the engine's mix. A stored level outside [0, 1] (or not a number) reads as the nearest
/// sensible value, so a hand-edited profile never makes the game deafening or throws.
/// </summary>
public static class AudioSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MutedKey = "IsSoundMuted";

    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 0.8f;

    /// <summary>The step of the settings' − and + buttons.</summary>
    public const float Step = 0.1f;

    public static float ReadMusic(IKeyValueStore store) => Level(store.GetFloat(MusicVolumeKey, DefaultMusicVolume), DefaultMusicVolume);
    public static float ReadEffects(IKeyValueStore store) => Level(store.GetFloat(EffectsVolumeKey, DefaultEffectsVolume), DefaultEffectsVolume);
    public static bool ReadMuted(IKeyValueStore store) => store.GetInt(MutedKey, 0) != 0;

    /// <summary>Gives the engine's mix the profile's settings (at start-up).</summary>
    public static void Apply(Engine engine)
    {
        engine.Sound.MusicVolume = ReadMusic(engine.Store);
        engine.Sound.EffectsVolume = ReadEffects(engine.Store);
        engine.Sound.Muted = ReadMuted(engine.Store);
    }

    /// <summary>Moves the music level by <paramref name="delta"/>, saves it and answers the new level.</summary>
    public static float ChangeMusic(Engine engine, float delta)
    {
        float v = Snap(ReadMusic(engine.Store) + delta);
        engine.Store.SetFloat(MusicVolumeKey, v);
        engine.Sound.MusicVolume = v;
        return v;
    }

    /// <summary>Moves the effects level by <paramref name="delta"/>, saves it and answers the new level.</summary>
    public static float ChangeEffects(Engine engine, float delta)
    {
        float v = Snap(ReadEffects(engine.Store) + delta);
        engine.Store.SetFloat(EffectsVolumeKey, v);
        engine.Sound.EffectsVolume = v;
        return v;
    }

    public static void SetMuted(Engine engine, bool muted)
    {
        engine.Store.SetInt(MutedKey, muted ? 1 : 0);
        engine.Sound.Muted = muted;
    }

    /// <summary>"Music 60%": a level as the settings show it.</summary>
    public static string Caption(string name, float level) => $"{name} {(int)MathF.Round(level * 100f)}%";

    private static float Level(float stored, float fallback) => float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : fallback;

    // Whole steps, so ten presses of + from 0 land on exactly 1.
    private static float Snap(float v) => Math.Clamp(MathF.Round(v / Step) * Step, 0f, 1f);
}
