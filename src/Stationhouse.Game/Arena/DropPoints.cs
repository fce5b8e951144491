using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>Points of the buff and debuff drops (regular drops set theirs from their size when they fall).</summary>
public sealed class DropPoints : Component
{
    private readonly Dictionary<Enums.RegularDropType, int> _regular = new()
    {
        [Enums.RegularDropType.Figure1] = 10,
        [Enums.RegularDropType.Figure2] = 20,
        [Enums.RegularDropType.Figure3] = 30,
    };

    // A power-up is worth its effect alone: it has no entry, so it counts 0.
    private readonly Dictionary<Enums.BuffDropType, int> _buff = new() { [Enums.BuffDropType.SpeedUp] = 20 };

    private readonly Dictionary<Enums.DebuffDropType, int> _debuff = new()
    {
        [Enums.DebuffDropType.Freeze] = 0,
        [Enums.DebuffDropType.Stun] = 0,
    };

    public int GetRegularDropValue(Enums.RegularDropType kind) => _regular.GetValueOrDefault(kind);

    public int GetBuffDropValue(Enums.BuffDropType kind) => _buff.GetValueOrDefault(kind);

    public int GetDebuffDropValue(Enums.DebuffDropType kind) => _debuff.GetValueOrDefault(kind);
}
