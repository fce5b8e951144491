using System.Diagnostics;
using Stationhouse.Game.Audio;
using Stationhouse.Platform.Audio;

namespace Stationhouse.Content.Audio;

/// <summary>
/// Every sound of the game, synthesised in code: nothing is loaded from disk or downloaded. The clips
/// are made in parallel at start-up (the two music loops take the longest) and are the same on
/// every run.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Dsp.Rate;

    private readonly Dictionary<Sound, SoundClip> _clips;

    private SoundBank(Dictionary<Sound, SoundClip> clips, TimeSpan took)
    {
        _clips = clips;
        BuildTime = took;
    }

    /// <summary>Wall-clock time the bank took to make.</summary>
    public TimeSpan BuildTime { get; }

    public IReadOnlyCollection<SoundClip> Clips => _clips.Values;

    /// <summary>The clip of a sound, or none for a sound the bank does not know.</summary>
    public SoundClip? Get(Sound sound) => _clips.GetValueOrDefault(sound);

    /// <summary>The recipe of each sound; music loops are the only two-channel ones.</summary>
    internal static readonly IReadOnlyDictionary<Sound, Func<float[]>> Recipes = new Dictionary<Sound, Func<float[]>>
    {
        [Sounds.CashPickup] = EffectRecipes.CashPickup,
        [Sounds.ZonePay] = EffectRecipes.ZonePay,
        [Sounds.Unlock] = EffectRecipes.UnlockFanfare,
        [Sounds.CellDoor] = EffectRecipes.CellDoor,
        [Sounds.Release] = EffectRecipes.ReleaseJingle,
        [Sounds.Hire] = EffectRecipes.Hire,
        [Sounds.Reward] = EffectRecipes.Reward,
        [Sounds.CantAfford] = EffectRecipes.CantAfford,
        [Sounds.UiClick] = EffectRecipes.UiClick,
        [Sounds.Footstep] = EffectRecipes.Footstep,
        [Sounds.DropLand] = EffectRecipes.DropLand,
        [Sounds.Capture] = EffectRecipes.Capture,
        [Sounds.Stun] = EffectRecipes.Stun,
        [Sounds.Fall] = EffectRecipes.Fall,
        [Sounds.Freeze] = EffectRecipes.Freeze,
        [Sounds.SpeedUp] = EffectRecipes.SpeedUp,
        [Sounds.PowerUp] = EffectRecipes.PowerUp,
        [Sounds.CountdownTick] = EffectRecipes.CountdownTick,
        [Sounds.Finish] = EffectRecipes.FinishFanfare,
        [Sounds.StationMusic] = MusicRecipes.Station,
        [Sounds.ArenaMusic] = MusicRecipes.Arena,
    };

    /// <summary>Makes every sound of <see cref="Sounds.All"/>.</summary>
    public static SoundBank Build()
    {
        var clock = Stopwatch.StartNew();
        var sounds = Sounds.All;
        var made = new SoundClip[sounds.Count];
        // The longest first, so the loops do not start last and hold everything up.
        var order = Enumerable.Range(0, sounds.Count).OrderBy(i => sounds[i].Kind == SoundKind.Music ? 0 : 1).ToArray();
        Parallel.ForEach(order, i => made[i] = Make(sounds[i]));
        var clips = new Dictionary<Sound, SoundClip>(sounds.Count);
        for (int i = 0; i < sounds.Count; i++) clips[sounds[i]] = made[i];
        return new SoundBank(clips, clock.Elapsed);
    }

    /// <summary>Makes one sound's clip.</summary>
    public static SoundClip Make(Sound sound)
    {
        if (!Recipes.TryGetValue(sound, out var recipe)) throw new ArgumentException($"No recipe for the sound \"{sound.Name}\".", nameof(sound));
        bool music = sound.Kind == SoundKind.Music;
        return new SoundClip(sound.Name, Dsp.Rate, music ? 2 : 1, recipe(), loop: music);
    }
}
