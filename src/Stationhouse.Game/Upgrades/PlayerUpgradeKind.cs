namespace Stationhouse.Game.Upgrades;

/// <summary>The player's two upgrades sold at the player upgrader.</summary>
public enum PlayerUpgradeKind
{
    Speed = 0,
    Magnet = 1,
}
