/*
 * Shows one board row by writing its text and tint and switching its objects on or off. Its parts
 * are looked up on waking or at the first call that needs them, and a missing image or label is
 * skipped.
 */
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Arena;

/// <summary>One row of the live board: a tinted background and "place - points name".</summary>
public sealed class InGameUnitPlace : Component
{
    public const int MaxTextLength = 21;
    public static readonly Color PlayerRowColor = new(0f, 0.446008f, 1f, 0.4627451f);
    public static readonly Color OtherRowColor = new(0f, 0f, 0f, 0.2627451f);

    public GameObject? placeBg;
    public Image? placeBgImage;
    public TextLabel? placeText;

    protected override void Awake() => Resolve();

    // A row built inactive has not woken yet when the board first shows it.
    private void Resolve()
    {
        // placeBg doubles as the resolved mark: once it is set, the image and label are not looked
        // up again.
        if (placeBg is not null) return;
        placeBg = GameObject;
        placeBgImage = GetComponentInChildren<Image>(includeInactive: true);
        placeText = Transform.Find("PlaceText")?.GameObject.GetComponent<TextLabel>();
    }

    public void InitUnitPlace(string placeFullText, bool isPlayersScore)
    {
        Resolve();
        // Cuts from the end, so a long name is shortened while the place and points in front stay.
        if (placeFullText.Length > MaxTextLength) placeFullText = placeFullText[..MaxTextLength];
        if (placeText is not null && placeText.Text != placeFullText) placeText.Text = placeFullText;
        if (placeBgImage is not null) placeBgImage.Color = isPlayersScore ? PlayerRowColor : OtherRowColor;
    }

    public void Hide()
    {
        Resolve();
        placeBg?.SetActive(false);
        placeText?.GameObject.SetActive(false);
    }

    public void Activate()
    {
        Resolve();
        placeBg?.SetActive(true);
        placeText?.GameObject.SetActive(true);
    }

    public string Text => placeText?.Text ?? "";
    /// <summary>
    /// Also false while a parent is inactive, even after Activate.
    /// </summary>
    public bool IsShown => placeBg is { ActiveInHierarchy: true };
}
