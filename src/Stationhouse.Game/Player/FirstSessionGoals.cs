using System.Globalization;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Player;

/// <summary>
/// The first session's goals, one line at the top of the screen with the guidance arrow over the place:
/// pick up a prisoner, bring him to the cell, collect the cash, stand on a zone to build, hire an
/// officer. Each goal ends when the player has done it; after the last one the line goes for good (the
/// step reached is kept in the profile under <see cref="ProfileKey"/>).
/// </summary>
public sealed class FirstSessionGoals : Component
{
    public static string ProfileKey => ProfileKeys.FirstSessionGoals.Name;

    public static readonly string[] Texts =
    [
        "Walk to a prisoner to pick him up",
        "Bring the prisoner to the cell",
        "Collect the cash",
        "Stand on the zone to build a new cell",
        "Hire an officer at the officers' station",
    ];

    public TextLabel? goalText;
    /// <summary>The object that shows the line (hidden under the main menu and once every goal is met).</summary>
    public GameObject? panel;
    public PlayerFollowersController? player;
    public PrisonersSpawner? prisonersSpawner;
    /// <summary>Where the arrow points for the last goal: the officers' station.</summary>
    public Transform? officersStation;

    private int _step = -1;
    private int _earnedAtStep;
    private int _ownedAtStep;

    /// <summary>The goal shown now (0 … 4), or the number of goals once all are met.</summary>
    public int Step => _step;

    public bool IsDone => _step >= Texts.Length;

    protected override void Start()
    {
        player ??= FindFirstObjectOfType<PlayerFollowersController>();
        prisonersSpawner ??= FindFirstObjectOfType<PrisonersSpawner>();
        SetStep(Math.Clamp(Engine.Store.GetInt(ProfileKey, 0), 0, Texts.Length));
    }

    protected override void Update()
    {
        bool playing = IPlayTracker.Current?.IsGameStarted() == true;
        panel?.SetActive(playing && !IsDone);
        if (!playing || IsDone) return;
        if (GoalMet()) SetStep(_step + 1);
    }

    private bool GoalMet()
    {
        var p = PlayerData.Instance;
        switch (_step)
        {
            case 0: return player is not null && player.HasAny();
            case 1:
                if (prisonersSpawner is null) return false;
                var list = prisonersSpawner.Prisoners;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { } pr && pr.GetState() is PrisonerState.WaitingInCell or PrisonerState.GoingOut) return true;
                return false;
            case 2: return p.EarnedPointsTotal > _earnedAtStep;
            case 3: return OwnedPieces() > _ownedAtStep;
            case 4: return p.CellPolicemanCount > 0;
            default: return false;
        }
    }

    private void SetStep(int step)
    {
        _step = step;
        _earnedAtStep = PlayerData.Instance.EarnedPointsTotal;
        _ownedAtStep = OwnedPieces();
        if (step < Texts.Length && Engine.Store.GetInt(ProfileKey, 0) != step) Engine.Store.SetInt(ProfileKey, step);
        if (step >= Texts.Length)
        {
            Engine.Store.SetInt(ProfileKey, Texts.Length);
            panel?.SetActive(false);
            return;
        }
        if (goalText is not null) goalText.Text = Texts[step];
    }

    private TycoonEnvironment? _layout;

    private int OwnedPieces()
    {
        // The station's one layout owner, found once it exists.
        var layout = _layout ??= FindFirstObjectOfType<TycoonEnvironment>();
        if (layout is null) return 0;
        int owned = 0;
        var pieces = layout.purchaseEntities;
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i] is { Owned: true }) owned++;
        return owned;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "FirstSessionGoals step {0}", _step);
}
