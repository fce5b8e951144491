/*
 * Start reads the stored switch and Upgrade writes it; both go through SetPressed, which keeps
 * isButtonPressed and the button's Interactable opposite.
 */
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Upgrades;

/// <summary>A button that can be pressed once per profile: the press is kept under <see cref="buttonPrefsName"/>.</summary>
public sealed class PlayerUpgradeButton : Component
{
    public string buttonPrefsName = "";
    public Button? button;
    public bool isButtonPressed;
    public int buttonPrefsSwitch;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Start()
    {
        if (buttonPrefsName.Length == 0)
        {
            Log.Warning($"{this}: no profile key; the button is not remembered.");
            return;
        }
        buttonPrefsSwitch = Engine.Store.GetInt(buttonPrefsName, 0);
        // A key not stored yet reads as 0 and leaves the button open; a value other than 0 or 1
        // leaves the button and the flag as they were.
        if (buttonPrefsSwitch == 1) SetPressed(true);
        else if (buttonPrefsSwitch == 0) SetPressed(false);
    }

    /// <summary>The button's click: remembered for good.</summary>
    public void Upgrade()
    {
        // With an empty key the press is not stored and lasts only as long as this component.
        if (buttonPrefsName.Length > 0) Engine.Store.SetInt(buttonPrefsName, 1);
        buttonPrefsSwitch = 1;
        SetPressed(true);
    }

    private void SetPressed(bool pressed)
    {
        isButtonPressed = pressed;
        if (button is not null) button.Interactable = !pressed;
    }
}
