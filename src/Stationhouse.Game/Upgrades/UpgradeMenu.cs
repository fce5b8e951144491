using Stationhouse.Platform;

namespace Stationhouse.Game.Upgrades;

/// <summary>The upgrade menu: tells every row below it to check whether it can be bought.</summary>
public sealed class UpgradeMenu : Component
{
    private readonly List<UpgradeItemManager> _rows = new();

    /// <summary>A typed call to each row under the menu (active or not), in tree order.</summary>
    public void UpdateItemsAvailability()
    {
        _rows.Clear();
        GameObject.GetComponentsInChildren(_rows, includeInactive: true);
        for (int i = 0; i < _rows.Count; i++) _rows[i].UpdateItemAvailability();
    }
}
