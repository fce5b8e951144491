namespace Stationhouse.Game.Victims;

/// <summary>The two kinds of supply item a victim asks for.</summary>
public enum CarriedItemType
{
    First = 0,
    Second = 1,
}
