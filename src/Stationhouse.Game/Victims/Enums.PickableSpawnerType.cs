namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>A supply point's kind: green points hand out First items, the others Second items.</summary>
    public enum PickableSpawnerType
    {
        Green = 0,
        Red = 1,
    }
}
