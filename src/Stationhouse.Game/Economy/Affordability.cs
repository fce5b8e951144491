namespace Stationhouse.Game.Economy;

/// <summary>
/// The one rule for "can the player pay this": a price is affordable when the balance covers it, at
/// equality too. Buttons, overlays and purchases all ask here, so a button never looks locked for a
/// price a click would pay.
/// </summary>
public static class Affordability
{
    public static bool CanAfford(int balance, int price) => price >= 0 && balance >= price;
}
