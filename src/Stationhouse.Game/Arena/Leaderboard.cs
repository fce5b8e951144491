using System.Globalization;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Arena;

/// <summary>
/// The finish board: every unit's place, name and points, the player's row marked, and "Victory!" or
/// "Keep going!". Rows are made for the units present when the scene holds fewer.
/// </summary>
public sealed class Leaderboard : Component
{
    public List<UnitPlace> unitPlaces = new();
    public TextLabel? keepGoingText;
    public TextLabel? victoryText;
    public string playerName = "";
    /// <summary>Builds one more row under <see cref="rowsParent"/> when there are more units than rows.</summary>
    public Template? rowTemplate;
    public Transform? rowsParent;
    /// <summary>Reference pixels between two rows made from the template.</summary>
    public float rowSpacing = 56f;
    public UnitsSpawner? unitsSpawner;

    private readonly Standings unitPoints = new();

    public bool IsVictory { get; private set; }

    public Standings Table => unitPoints;

    /// <summary>Fills and shows the board from the units and the player; a second call fills it afresh.</summary>
    public void Initialize()
    {
        unitsSpawner ??= FindFirstObjectOfType<UnitsSpawner>();
        unitPoints.FillFrom(unitsSpawner);
        if (unitsSpawner?.playerCharacter is { } p) playerName = p.PlayerName;
        EnsureRows(unitPoints.Count);
        IsVictory = false;
        for (int i = 0; i < unitPoints.Count; i++)
        {
            var e = unitPoints[i];
            if (i == 0 && e.IsPlayer) IsVictory = true;
            if (i >= unitPlaces.Count) break;
            var row = unitPlaces[i];
            row.InitUnitPlace(e.Name, e.Points, true, e.IsPlayer);
            if (row.placeNumber is not null) row.placeNumber.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        for (int i = unitPoints.Count; i < unitPlaces.Count; i++) unitPlaces[i].GameObject.SetActive(false);
        victoryText?.GameObject.SetActive(IsVictory);
        keepGoingText?.GameObject.SetActive(!IsVictory);
    }

    private void EnsureRows(int needed)
    {
        if (unitPlaces.Count >= needed) return;
        if (rowTemplate is null || rowsParent is null)
        {
            Log.Warning($"{this}: {needed} units but {unitPlaces.Count} rows and no row template; the last ones are not shown.");
            return;
        }
        while (unitPlaces.Count < needed)
        {
            var go = Instantiate(rowTemplate, rowsParent);
            if (go.GetComponent<UIElement>() is { } e) e.Offset += new System.Numerics.Vector2(0f, rowSpacing * unitPlaces.Count);
            var row = go.GetComponent<UnitPlace>();
            if (row is null)
            {
                Log.Error($"{this}: the row template has no UnitPlace.");
                Destroy(go);
                return;
            }
            unitPlaces.Add(row);
        }
    }

    protected override void OnDestroy()
    {
        if (victoryText is { IsDestroyed: false }) victoryText.GameObject.SetActive(false);
        if (keepGoingText is { IsDestroyed: false }) keepGoingText.GameObject.SetActive(false);
    }
}
