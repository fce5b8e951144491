/*
 * Finds its labels and highlight by child name in Awake and hides itself, then waits for
 * InitUnitPlace to fill and show it. The read-only properties report what the row's objects
 * currently hold, not stored copies.
 */
using System.Globalization;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Arena;

/// <summary>One row of the finish board: name, points, and a highlight behind the player's row.</summary>
public sealed class UnitPlace : Component
{
    public GameObject? placeGO;
    public TextLabel? nicknameObject;
    public TextLabel? pointsObject;
    public GameObject? playersScoreBg;
    public TextLabel? placeNumber;

    protected override void Awake()
    {
        placeGO = GameObject;
        nicknameObject = Transform.Find("PlaceNicknameText")?.GameObject.GetComponent<TextLabel>();
        pointsObject = Transform.Find("PlaceNicknameCoinsEarned")?.GameObject.GetComponent<TextLabel>();
        playersScoreBg = Transform.Find("PlayersScoreBg")?.GameObject;
        placeNumber = Transform.Find("PlaceNumber")?.GameObject.GetComponent<TextLabel>();
        // Comes last, and keeps the row hidden until InitUnitPlace is called with isVisible true.
        GameObject.SetActive(false);
    }

    public void InitUnitPlace(string nickname, int pointsAmount, bool isVisible, bool isPlayersScore)
    {
        placeGO?.SetActive(isVisible);
        if (nicknameObject is not null) nicknameObject.Text = nickname;
        // Invariant formatting keeps the text the same on every machine: 1250 gives "1250".
        if (pointsObject is not null) pointsObject.Text = pointsAmount.ToString(CultureInfo.InvariantCulture);
        playersScoreBg?.SetActive(isPlayersScore);
    }

    public string Nickname => nicknameObject?.Text ?? "";
    public string PointsText => pointsObject?.Text ?? "";
    /// <summary>
    /// Looks at the highlight's own switch, so it doesn't tell whether the row is shown.
    /// </summary>
    public bool IsPlayersRow => playersScoreBg is { ActiveSelf: true };
}
