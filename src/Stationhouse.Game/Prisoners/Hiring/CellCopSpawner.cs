using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// The cell officers' station: keeps its hire buttons in step with the officers hired (button i
/// stands for officer i + 1) and opens its panel while the player stands on it.
/// </summary>
public sealed class CellCopSpawner : HireButtonList
{
    public PolicemansSpawner? policemansSpawner;

    protected override int HiredCount => PlayerData.Instance.CellPolicemanCount;

    protected override void Awake()
    {
        policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>();
        base.Awake();
    }
}
