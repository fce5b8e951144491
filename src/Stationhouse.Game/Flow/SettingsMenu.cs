using Stationhouse.Game.Audio;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Haptics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The settings screen: the vibration toggle, the sound settings and the way back to the main menu.</summary>
public sealed class SettingsMenu : Component
{
    public GameObject? vibrationToggle;
    public Canvas? mainMenuCanvas;
    public Canvas? settingsCanvas;

    /// <summary>The sound switch (on = sound on) and the captions of the two levels.</summary>
    public Toggle? soundToggle;
    public TextLabel? musicLabel, effectsLabel;

    protected override void Start() => ShowProfile();

    // Each time the settings open they show the profile as it is now: a reset may have changed it,
    // and the pause menu can mute the game meanwhile.
    protected override void OnEnable() => ShowProfile();

    private void ShowProfile()
    {
        if (PlayerData.Instance is null) return;
        var toggle = vibrationToggle?.GetComponent<Toggle>();
        toggle?.SetIsOnWithoutNotify(PlayerData.Instance.IsVibrationActive);
        soundToggle?.SetIsOnWithoutNotify(!PlayerData.Instance.IsSoundMuted);
        ShowLevels(PlayerData.Instance.MusicVolume, PlayerData.Instance.EffectsVolume);
    }

    public void MusicUp() => ShowLevels(AudioSettings.ChangeMusic(Engine, AudioSettings.Step), null);
    public void MusicDown() => ShowLevels(AudioSettings.ChangeMusic(Engine, -AudioSettings.Step), null);
    public void EffectsUp() => ShowLevels(null, AudioSettings.ChangeEffects(Engine, AudioSettings.Step));
    public void EffectsDown() => ShowLevels(null, AudioSettings.ChangeEffects(Engine, -AudioSettings.Step));

    /// <summary>Saves the sound switch and mutes or unmutes the mix to match.</summary>
    public void ToggleSound()
    {
        if (soundToggle is not null) AudioSettings.SetMuted(Engine, !soundToggle.IsOn);
    }

    private void ShowLevels(float? music, float? effects)
    {
        if (music is { } m && musicLabel is not null) musicLabel.Text = AudioSettings.Caption("Music", m);
        if (effects is { } e && effectsLabel is not null) effectsLabel.Text = AudioSettings.Caption("Effects", e);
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
