namespace Stationhouse.Game.Upgrades;

/// <summary>Which room an upgrader spawns its helper for.</summary>
public enum UpgraderMode
{
    CellsRoom = 0,
    DetectiveRoom = 1,
}
