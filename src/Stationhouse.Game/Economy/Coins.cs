using System.Globalization;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Economy;

/// <summary>The HUD balance: shows the money the profile holds, every frame.</summary>
public sealed class Coins : Component
{
    public TextLabel? cointAmountText;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (cointAmountText is null) return;
        int balance = PlayerData.Instance.EarnedPoints;
        // Formatting allocates; the label only changes when the balance does.
        if (balance == _shown) return;
        _shown = balance;
        cointAmountText.Text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
