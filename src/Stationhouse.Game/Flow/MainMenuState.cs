using System.Globalization;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The main menu: shows the points and waits for the first touch of the joystick.</summary>
public sealed class MainMenuState : AState
{
    public Canvas? mainCanvas;
    public Canvas? settingsCanvas;
    public VirtualJoystick? menuJoystick;
    public TextLabel? pointsAmountText;
    public TextLabel? tapToPlayText;
    public Image? swipeHandImage;
    public bool isSettingsMenuActive;

    public override string GetName() => StateNames.MainMenu;

    public override void Enter(AState? from)
    {
        mainCanvas?.GameObject.SetActive(true);
        if (pointsAmountText is not null)
            pointsAmountText.Text = PlayerData.Instance.EarnedPoints.ToString(CultureInfo.InvariantCulture);
        if (tapToPlayText is not null)
        {
            StartPulse(tapToPlayText);
        }
    }

    /// <summary>The "tap to play" label breathes: up to 1.1 times its scale and back, forever.</summary>
    private void StartPulse(TextLabel label)
    {
        var t = label.Transform;
        Scene.Tweens.Scale(t, t.LocalScale * 1.1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public override void Tick()
    {
        if (menuJoystick is not null && menuJoystick.IsTouched) StartGame();
    }

    public override void Exit(AState? to)
    {
        mainCanvas?.GameObject.SetActive(false);
        if (swipeHandImage is not null) Scene.Tweens.KillTarget(swipeHandImage.Transform);
    }

    /// <summary>Bound to the play button; ignored while the settings are open.</summary>
    public void StartGame()
    {
        if (!isSettingsMenuActive) manager.SwitchState(StateNames.CoreGame);
    }

    /// <summary>Bound to the settings button.</summary>
    public void GoToSettings()
    {
        isSettingsMenuActive = true;
        mainCanvas?.GameObject.SetActive(false);
        settingsCanvas?.GameObject.SetActive(true);
    }
}
