using Stationhouse.Platform;
using Stationhouse.Platform.Services.Haptics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The settings screen: the vibration toggle and the way back to the main menu.</summary>
public sealed class SettingsMenu : Component
{
    public GameObject? vibrationToggle;
    public Canvas? mainMenuCanvas;
    public Canvas? settingsCanvas;

    protected override void Start() => ShowProfile();

    // Each time the settings open they show the profile as it is now (a reset may have changed it).
    protected override void OnEnable() => ShowProfile();

    private void ShowProfile()
    {
        var toggle = vibrationToggle?.GetComponent<Toggle>();
        toggle?.SetIsOnWithoutNotify(PlayerData.Instance.IsVibrationActive);
    }

    public void GoToMainMenu()
    {
        var menu = mainMenuCanvas?.GetComponent<MainMenuState>();
        if (menu is not null) menu.isSettingsMenuActive = false;
        settingsCanvas?.GameObject.SetActive(false);
        mainMenuCanvas?.GameObject.SetActive(true);
    }

    /// <summary>Saves the toggle and switches the haptics library's global flag to match.</summary>
    public void ToggleVibrations()
    {
        var toggle = vibrationToggle?.GetComponent<Toggle>();
        if (toggle is null) return;
        PlayerData.Instance.IsVibrationActive = toggle.IsOn;
        var haptics = Engine.Services.Get<HapticsClient>();
        if (haptics is not null) haptics.HapticsEnabled = toggle.IsOn;
    }
}
