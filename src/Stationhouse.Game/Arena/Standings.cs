namespace Stationhouse.Game.Arena;

/// <summary>
/// A standings table keyed by unit, not by name, so two units may show the same name and a bot that
/// drew the player's name is still not the player. Ranking: most points first, and among equal
/// points the entry added later comes first (a stable ascending sort, reversed).
/// </summary>
public sealed class Standings
{
    /// <summary>One ranked line.</summary>
    public readonly record struct Entry(ICoreCharacterController Unit, string Name, int Points, bool IsPlayer, int Order);

    private Entry[] _entries = new Entry[16];
    private int _count;

    public int Count => _count;

    /// <summary>The entry at place <paramref name="index"/> + 1 after <see cref="Rank"/>.</summary>
    public Entry this[int index] => index < _count ? _entries[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    /// <summary>Adds a unit once; a unit already in the table is not added again.</summary>
    public void Add(ICoreCharacterController unit, string name, int points, bool isPlayer)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_entries[i].Unit, unit)) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count] = new Entry(unit, name, points, isPlayer, _count);
        _count++;
    }

    /// <summary>Orders the entries best first (allocates nothing).</summary>
    public void Rank()
    {
        for (int i = 1; i < _count; i++)
        {
            var e = _entries[i];
            int j = i;
            while (j > 0 && Before(e, _entries[j - 1]))
            {
                _entries[j] = _entries[j - 1];
                j--;
            }
            _entries[j] = e;
        }
    }

    private static bool Before(in Entry a, in Entry b) => a.Points > b.Points || (a.Points == b.Points && a.Order > b.Order);

    /// <summary>Fills the table from the spawner's units in spawn order, then the player (if any), and ranks it.</summary>
    public void FillFrom(UnitsSpawner? spawner)
    {
        Clear();
        if (spawner is null) return;
        var units = spawner.spawnedUnitControllers;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.IsDestroyed) continue;
            Add(u, u.UnitName, u.Points, false);
        }
        if (spawner.playerCharacter is { IsDestroyed: false } p) Add(p, p.PlayerName, p.Points, true);
        Rank();
    }

    /// <summary>The ranked table as (name, points, isPlayer), best first.</summary>
    public ArenaStanding[] ToStandings()
    {
        var result = new ArenaStanding[_count];
        for (int i = 0; i < _count; i++) result[i] = new ArenaStanding(_entries[i].Name, _entries[i].Points, _entries[i].IsPlayer);
        return result;
    }
}
