using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>The arena level's settings: the round's length, the drop area and the level's drop weights.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance { get; private set; }

    public int roundLengthSeconds = 30;
    public int regularTypeDropRate = 10;
    public int debuffTypeDropRate = 10;
    public int buffTypeDropRate = 10;
    public int freezeDropRate = 10;
    public int stunDropRate = 10;
    public int powerUpDropRate = 10;
    public int speedUpDropRate = 10;
    /// <summary>Half-extent of the drop area along x.</summary>
    public int mapSizeX = 15;
    /// <summary>Half-extent of the drop area along z.</summary>
    public int mapSizeZ = 15;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public WeightTable<Enums.DropType> GetLevelDropTypesRates()
    {
        var t = new WeightTable<Enums.DropType>();
        t.Add(Enums.DropType.Regular, regularTypeDropRate);
        t.Add(Enums.DropType.Debuff, debuffTypeDropRate);
        t.Add(Enums.DropType.Buff, buffTypeDropRate);
        return t;
    }

    public WeightTable<Enums.DebuffDropType> GetDebuffsDropRates()
    {
        var t = new WeightTable<Enums.DebuffDropType>();
        t.Add(Enums.DebuffDropType.Freeze, freezeDropRate);
        t.Add(Enums.DebuffDropType.Stun, stunDropRate);
        return t;
    }

    public WeightTable<Enums.BuffDropType> GetBuffsDropRates()
    {
        var t = new WeightTable<Enums.BuffDropType>();
        t.Add(Enums.BuffDropType.PowerUp, powerUpDropRate);
        t.Add(Enums.BuffDropType.SpeedUp, speedUpDropRate);
        return t;
    }

    /// <summary>The rates a round uses: the level's type, buff and debuff weights, equal regular kinds.</summary>
    public DropRates CreateDropRates() => new(GetLevelDropTypesRates())
    {
        BuffDropsDropRates = GetBuffsDropRates(),
        DebuffDropsDropRates = GetDebuffsDropRates(),
    };
}
