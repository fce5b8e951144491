using System.Globalization;
using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>
/// The live board: the top three by points, and on a fourth row the player's own place when the player
/// is not among them. Rebuilt from the units every time a unit's points change.
/// </summary>
public sealed class InGameLeaderBoard : Component
{
    public static InGameLeaderBoard? instance { get; private set; }

    public List<InGameUnitPlace> inGameUnitPlaces = new();
    public string playerName = "";
    public UnitsSpawner? unitsSpawner;

    private readonly Standings unitPoints = new();
    private readonly Dictionary<(int Place, int Points, string Name), string> _texts = new();

    public Standings Table => unitPoints;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        unitsSpawner ??= FindFirstObjectOfType<UnitsSpawner>();
        UpdateInGameLeaderBoard();
    }

    public void UpdateInGameLeaderBoard()
    {
        if (inGameUnitPlaces.Count < 4) return;
        unitPoints.FillFrom(unitsSpawner ??= FindFirstObjectOfType<UnitsSpawner>());
        if (unitsSpawner?.playerCharacter is { } p) playerName = p.PlayerName;
        for (int i = 0; i < unitPoints.Count; i++)
        {
            var e = unitPoints[i];
            string text = TextFor(i + 1, e.Points, e.Name);
            if (i < 3)
            {
                inGameUnitPlaces[i].Activate();
                inGameUnitPlaces[i].InitUnitPlace(text, e.IsPlayer);
                if (e.IsPlayer) inGameUnitPlaces[3].Hide();
            }
            else if (e.IsPlayer)
            {
                inGameUnitPlaces[3].Activate();
                inGameUnitPlaces[3].InitUnitPlace(text, true);
            }
        }
        // Nobody is the player on this board (a round without him): the fourth row has nothing to show.
        if (unitsSpawner?.playerCharacter is null) inGameUnitPlaces[3].Hide();
    }

    // Row texts repeat (every unit starts at 0 and scores in steps of 10), so each is made once.
    private string TextFor(int place, int points, string name)
    {
        var key = (place, points, name);
        if (!_texts.TryGetValue(key, out var s))
        {
            // Interpolated straight into the string: no boxed place and points on the way.
            s = string.Create(CultureInfo.InvariantCulture, $"{place} - {points} {name}");
            _texts[key] = s;
        }
        return s;
    }
}
