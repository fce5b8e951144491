using System.Diagnostics;
using Stationhouse.Game.Audio;
using Stationhouse.Platform.Audio;

namespace Stationhouse.Content.Audio;

/// <summary>
/// Every sound of the game, synthesised in code: nothing is loaded from disk or downloaded. The clips
/// are made in parallel at start-up and are the same on every run.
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
        [Sounds.StationMusic] = () => MusicRecipes.Render(MusicRecipes.StationLoop),
        [Sounds.ArenaMusic] = () => MusicRecipes.Render(MusicRecipes.ArenaLoop),
    };

    private static readonly IReadOnlyDictionary<Sound, MusicRecipes.LoopRecipe> Loops = new Dictionary<Sound, MusicRecipes.LoopRecipe>
    {
        [Sounds.StationMusic] = MusicRecipes.StationLoop,
        [Sounds.ArenaMusic] = MusicRecipes.ArenaLoop,
    };

    /// <summary>What only the arena round plays: its drops, conditions, countdown, finish and music.</summary>
    public static readonly IReadOnlyList<Sound> ArenaOnly =
    [
        Sounds.DropLand, Sounds.Capture, Sounds.Stun, Sounds.Fall, Sounds.Freeze, Sounds.SpeedUp, Sounds.PowerUp,
        Sounds.CountdownTick, Sounds.Finish, Sounds.ArenaMusic,
    ];

    /// <summary>The sounds a window opening on the station plays before anyone can reach the arena.</summary>
    public static IReadOnlyList<Sound> StationFirst => Sounds.All.Where(s => !ArenaOnly.Contains(s)).ToList();

    /// <summary>The sounds a window opening on the arena round plays first.</summary>
    public static IReadOnlyList<Sound> ArenaFirst => Sounds.All.Where(s => s != Sounds.StationMusic).ToList();

    /// <summary>
    /// Makes every sound of <see cref="Sounds.All"/>, side by side, and waits for them. Each loop is a
    /// chain of its own (its notes, then its parts, then its room; see
    /// <see cref="MusicRecipes.RenderSideBySide"/>) and is started first, as it is the longest; the
    /// effects run beside it. No pool thread waits on another (a wait inside a parallel job would
    /// leave the pool short of threads at start-up); only the caller waits for the whole bank.
    /// </summary>
    public static SoundBank Build() => Start(Sounds.All).GetAwaiter().GetResult();

    /// <summary>
    /// Makes the bank in two rounds: <paramref name="first"/> (what the opening scene plays), then the
    /// rest, begun only once the first round is done so that it never takes a core from it. Answers
    /// the first round's bank (those sounds only) and the whole bank; neither blocks the caller.
    /// </summary>
    public static (Task<SoundBank> First, Task<SoundBank> Whole) BuildInTwoRounds(IReadOnlyCollection<Sound> first)
    {
        var clock = Stopwatch.StartNew();
        var rest = Sounds.All.Where(s => !first.Contains(s)).ToList();
        var firstRound = Start(first.ToList(), clock);
        var whole = firstRound.ContinueWith(t =>
        {
            var opening = t.Result;
            return Start(rest, clock).ContinueWith(r =>
            {
                var all = new Dictionary<Sound, SoundClip>(opening._clips);
                foreach (var (sound, clip) in r.Result._clips) all[sound] = clip;
                return new SoundBank(all, clock.Elapsed);
            }, TaskContinuationOptions.ExecuteSynchronously);
        }).Unwrap();
        return (firstRound, whole);
    }

    private static Task<SoundBank> Start(IReadOnlyList<Sound> sounds, Stopwatch? clock = null)
    {
        clock ??= Stopwatch.StartNew();
        var made = new SoundClip?[sounds.Count];
        var work = new List<Task>(sounds.Count);
        for (int i = 0; i < sounds.Count; i++)
        {
            if (!Loops.TryGetValue(sounds[i], out var recipe)) continue;
            int k = i;
            work.Add(Task.Run(() => MusicRecipes.RenderSideBySide(recipe)).ContinueWith(
                t => made[k] = new SoundClip(sounds[k].Name, Dsp.Rate, 2, t.Result, loop: true),
                TaskContinuationOptions.ExecuteSynchronously));
        }
        for (int i = 0; i < sounds.Count; i++)
        {
            if (Loops.ContainsKey(sounds[i])) continue;
            int k = i;
            work.Add(Task.Run(() => made[k] = Make(sounds[k])));
        }
        return Task.WhenAll(work).ContinueWith(t =>
        {
            if (t.Exception is { } failed) throw failed.GetBaseException();
            var clips = new Dictionary<Sound, SoundClip>(sounds.Count);
            for (int i = 0; i < sounds.Count; i++) clips[sounds[i]] = made[i]!;
            return new SoundBank(clips, clock.Elapsed);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Makes one sound's clip.</summary>
    public static SoundClip Make(Sound sound)
    {
        if (!Recipes.TryGetValue(sound, out var recipe)) throw new ArgumentException($"No recipe for the sound \"{sound.Name}\".", nameof(sound));
        bool music = sound.Kind == SoundKind.Music;
        return new SoundClip(sound.Name, Dsp.Rate, music ? 2 : 1, recipe(), loop: music);
    }
}
