using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Autoplay;

/// <summary>
/// Counts what a long run of the station did, frame by frame: simulated time, money earned in each
/// simulated minute (from the lifetime total, so spending does not hide earning), prisoners let out
/// of their cells, victims served, and when each piece was bought and each officer hired. Reads only; allocates only
/// when a new minute or a purchase is recorded.
/// </summary>
public sealed class RunTally
{
    private readonly List<int> _perMinute = new();
    private readonly List<float> _pieceTimes = new();
    private readonly List<float> _officerTimes = new();
    private CellsRoomController? _room;
    private long _releasedBefore;
    private Victims.DetectiveRoomController? _detectiveRoom;
    private long _servedBefore;
    private int _lastTotal = int.MinValue;
    private int _lastPieces = -1;
    private int _lastOfficers = -1;

    public RunTally(StationEyes eyes) => Eyes = eyes;

    public StationEyes Eyes { get; }

    public double SimulatedSeconds { get; private set; }
    public long Frames { get; private set; }

    /// <summary>Money earned in each simulated minute, the current one last.</summary>
    public IReadOnlyList<int> EarnedPerMinute => _perMinute;

    public long EarnedTotal { get; private set; }

    /// <summary>Prisoners who served their time and were let out.</summary>
    public long PrisonersReleased { get; private set; }

    /// <summary>Simulated seconds at which the owned-piece count rose, one entry per piece bought.</summary>
    public IReadOnlyList<float> PieceTimes => _pieceTimes;

    /// <summary>Simulated seconds at which an officer was hired, one entry per hire.</summary>
    public IReadOnlyList<float> OfficerTimes => _officerTimes;

    /// <summary>Victims served at the interview tables, by the officer and the detectives.</summary>
    public long VictimsServed { get; private set; }

    public int PiecesOwned => _lastPieces < 0 ? 0 : _lastPieces;
    public int Officers => _lastOfficers < 0 ? 0 : _lastOfficers;

    /// <summary>Takes in one finished frame of <paramref name="dt"/> simulated seconds.</summary>
    public void Observe(float dt)
    {
        Frames++;
        // The frame belongs to the minute it started in: one ending exactly on a minute's last
        // instant does not open the next minute.
        int minute = (int)(SimulatedSeconds / 60.0);
        SimulatedSeconds += dt;
        while (_perMinute.Count <= minute) _perMinute.Add(0);

        if (!Eyes.Refresh(Eyes.Now)) return;
        int total = PlayerData.Instance.EarnedPointsTotal;
        if (_lastTotal != int.MinValue && total > _lastTotal)
        {
            _perMinute[minute] += total - _lastTotal;
            EarnedTotal += total - _lastTotal;
        }
        _lastTotal = total;

        // The room counts its releases since its scene loaded; a reload starts a new room.
        var room = Eyes.Cells;
        if (!ReferenceEquals(room, _room))
        {
            _releasedBefore = PrisonersReleased;
            _room = room;
        }
        if (room is not null) PrisonersReleased = _releasedBefore + room.PrisonersReleased;

        var detectiveRoom = Eyes.DetectiveRoom;
        if (!ReferenceEquals(detectiveRoom, _detectiveRoom))
        {
            _servedBefore = VictimsServed;
            _detectiveRoom = detectiveRoom;
        }
        if (detectiveRoom is not null) VictimsServed = _servedBefore + detectiveRoom.VictimsServed;

        int pieces = Eyes.PiecesOwned;
        if (_lastPieces >= 0)
            for (int i = _lastPieces; i < pieces; i++) _pieceTimes.Add((float)SimulatedSeconds);
        _lastPieces = pieces;
        int officers = Eyes.Officers?.Policemen.Count ?? 0;
        if (_lastOfficers >= 0)
            for (int i = _lastOfficers; i < officers; i++) _officerTimes.Add((float)SimulatedSeconds);
        _lastOfficers = officers;
    }

    /// <summary>Money earned over simulated seconds [from, to), by whole minutes.</summary>
    public long EarnedBetweenMinutes(int fromMinute, int toMinute)
    {
        long sum = 0;
        for (int m = Math.Max(0, fromMinute); m < Math.Min(toMinute, _perMinute.Count); m++) sum += _perMinute[m];
        return sum;
    }
}
