using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;

namespace Stationhouse.Game.Player;

/// <summary>
/// The small legend of which prisoners go into which cells, shown for <see cref="ShowSeconds"/> the first
/// time a civil prisoner is in the station during play, once per profile (<see cref="ProfileKey"/>).
/// </summary>
public sealed class CellLegend : Component
{
    public static string ProfileKey => ProfileKeys.CellLegendShown.Name;
    public const float ShowSeconds = 10f;

    public GameObject? panel;
    public PrisonersSpawner? prisonersSpawner;

    private float _hideAt = -1f;

    public bool IsShowing => _hideAt >= 0f;

    protected override void Start()
    {
        prisonersSpawner ??= FindFirstObjectOfType<PrisonersSpawner>();
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (_hideAt >= 0f)
        {
            if (Time.Time < _hideAt) return;
            _hideAt = -1f;
            panel?.SetActive(false);
            return;
        }
        if (prisonersSpawner is null || Engine.Store.GetInt(ProfileKey, 0) != 0) return;
        if (IPlayTracker.Current?.IsGameStarted() != true || !AnyCivil(prisonersSpawner)) return;
        Engine.Store.SetInt(ProfileKey, 1);
        _hideAt = Time.Time + ShowSeconds;
        panel?.SetActive(true);
    }

    private static bool AnyCivil(PrisonersSpawner spawner)
    {
        var list = spawner.Prisoners;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { prisonerType: Enums.PrisonerType.Civil }) return true;
        return false;
    }
}
