using System.Collections;
using System.Globalization;
using Stationhouse.Game.Arena;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>
/// Starts and ends an arena round. When core play is entered (the first drag or Play) the HUD timer
/// shows the full length at once and a 3-2-1 runs; then the units and the player are switched on, the
/// drop spawner starts with the level's weights and the countdown runs once. When core play is left
/// (the countdown's finish) the spawner stops, every drop still in the arena vanishes, and the final
/// standings are published.
/// </summary>
public sealed class ArenaRound : Component
{
    public static ArenaRound? instance { get; private set; }

    public CoreGameState? coreGameState;
    public UnitsSpawner? unitsSpawner;
    public DropsSpawner? dropsSpawner;
    public LevelManager? levelManager;
    /// <summary>The big "3", "2", "1", "GO!" label; hidden outside the count-in.</summary>
    public TextLabel? countInText;
    public int countInSeconds = 3;

    private bool _began;
    private bool _running;
    private bool _finished;
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public bool HasBegun => _began;
    public bool IsRunning => _running;
    public bool IsFinished => _finished;

    /// <summary>Seconds of play in this round.</summary>
    public int RoundLength => Math.Max(0, (levelManager ?? LevelManager.instance)?.roundLengthSeconds ?? 30);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        unitsSpawner ??= FindFirstObjectOfType<UnitsSpawner>();
        dropsSpawner ??= FindFirstObjectOfType<DropsSpawner>();
        levelManager ??= LevelManager.instance;
        coreGameState ??= FindFirstObjectOfType<CoreGameState>();
        countInText?.GameObject.SetActive(false);
        var hud = SemiStaticElementsManager.Instance;
        hud?.HideTimer();
    }

    protected override void Update()
    {
        if (!_began && TrackManager.instance is { } t && t.IsGameStarted()) Begin();
    }

    /// <summary>Core play was entered: the timer at full length, then the count-in.</summary>
    public void Begin()
    {
        if (_began) return;
        _began = true;
        var hud = SemiStaticElementsManager.Instance;
        hud?.ShowCanvas();
        hud?.ShowTimer();
        hud?.SetTime(RoundLength);
        StartRoutine(CountIn());
    }

    private IEnumerator CountIn()
    {
        var oneSecond = Wait.Seconds(1f);
        for (int s = countInSeconds; s >= 1; s--)
        {
            ShowCountIn(s < Digits.Length ? Digits[s] : s.ToString(CultureInfo.InvariantCulture));
            Engine.Sound.Raise(Audio.Sounds.CountdownTick);
            yield return oneSecond;
            if (_finished) yield break;
        }
        StartPlay();
        ShowCountIn("GO!");
        Engine.Sound.Raise(Audio.Sounds.CountdownTick, 1f, 1.5f);
        yield return Wait.Seconds(0.6f);
        countInText?.GameObject.SetActive(false);
    }

    private void ShowCountIn(string text)
    {
        if (countInText is null) return;
        countInText.GameObject.SetActive(true);
        countInText.Text = text;
        var t = countInText.Transform;
        Scene.Tweens.KillTarget(t);
        t.LocalScale = new System.Numerics.Vector3(1.6f);
        Scene.Tweens.Scale(t, System.Numerics.Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }

    private void StartPlay()
    {
        if (_running || _finished) return;
        _running = true;
        unitsSpawner?.ActivateInterractions();
        if (dropsSpawner is not null)
        {
            dropsSpawner.DropRates = (levelManager ?? LevelManager.instance)?.CreateDropRates() ?? new DropRates();
            dropsSpawner.StartDropsSpawner();
            dropsSpawner.StartSpawning();
        }
        if (coreGameState is not null) coreGameState.StartRoutine(coreGameState.StopRound(RoundLength));
        else Log.Error($"{this}: no core game state: the round has no countdown.");
    }

    /// <summary>The round is over (core play was left): nothing falls or scores any more. Runs once.</summary>
    public void FinishRound()
    {
        if (_finished) return;
        _finished = true;
        _running = false;
        StopAllRoutines();
        countInText?.GameObject.SetActive(false);
        if (dropsSpawner is not null)
        {
            dropsSpawner.StopDropsSpawner();
            dropsSpawner.ClearDrops();
        }
        var table = new Standings();
        table.FillFrom(unitsSpawner);
        var standings = table.ToStandings();
        ArenaResults.Publish(standings);
        ArenaMoments.Finished(standings);
    }
}
