using Stationhouse.Game.Profile;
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
    public static string MusicVolumeKey => ProfileKeys.MusicVolume.Name;
    public static string EffectsVolumeKey => ProfileKeys.EffectsVolume.Name;
    public static string MutedKey => ProfileKeys.IsSoundMuted.Name;

    public static float DefaultMusicVolume => ProfileKeys.MusicVolume.Default;
    public static float DefaultEffectsVolume => ProfileKeys.EffectsVolume.Default;

    /// <summary>The step of the settings' − and + buttons.</summary>
    public const float Step = 0.1f;

    public static float ReadMusic(IKeyValueStore store) => PlayerData.ReadSoundLevel(store, ProfileKeys.MusicVolume);
    public static float ReadEffects(IKeyValueStore store) => PlayerData.ReadSoundLevel(store, ProfileKeys.EffectsVolume);
    public static bool ReadMuted(IKeyValueStore store) => PlayerData.ReadMuted(store);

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
        ProfileKeys.MusicVolume.Write(engine.Store, v);
        engine.Sound.MusicVolume = v;
        return v;
    }

    /// <summary>Moves the effects level by <paramref name="delta"/>, saves it and answers the new level.</summary>
    public static float ChangeEffects(Engine engine, float delta)
    {
        float v = Snap(ReadEffects(engine.Store) + delta);
        ProfileKeys.EffectsVolume.Write(engine.Store, v);
        engine.Sound.EffectsVolume = v;
        return v;
    }

    public static void SetMuted(Engine engine, bool muted)
    {
        ProfileKeys.IsSoundMuted.Write(engine.Store, muted ? 1 : 0);
        engine.Sound.Muted = muted;
    }

    /// <summary>"Music 60%": a level as the settings show it.</summary>
    public static string Caption(string name, float level) => $"{name} {(int)MathF.Round(level * 100f)}%";

    // Whole steps, so ten presses of + from 0 land on exactly 1.
    private static float Snap(float v) => Math.Clamp(MathF.Round(v / Step) * Step, 0f, 1f);
}
