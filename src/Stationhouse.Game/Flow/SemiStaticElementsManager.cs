/*
 * Publishes the scene's timer display through a static reference and switches its parts on and
 * off. The canvas switch and the timer switch work independently: a timer turned on while the
 * canvas is disabled stays unseen until the canvas is enabled again.
 */
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The HUD canvas with the round timer.</summary>
public sealed class SemiStaticElementsManager : Component
{
    public static SemiStaticElementsManager? Instance { get; private set; }

    public TextLabel? TimerText;
    public GameObject? TimerTextBg;
    private Canvas? canvas;

    public bool IsActive => canvas is not null && canvas.Enabled;

    protected override void Awake()
    {
        Instance = this;
        canvas = GetComponent<Canvas>();
    }

    protected override void OnDestroy()
    {
        // A newer instance may already have replaced this one in Awake; its reference must survive
        // this object's destruction.
        if (Instance == this) Instance = null;
    }

    public void HideCanvas()
    {
        if (canvas is not null) canvas.Enabled = false;
    }

    public void ShowCanvas()
    {
        if (canvas is not null) canvas.Enabled = true;
    }

    public void ShowTimer() => SetTimerActive(true);

    public void HideTimer() => SetTimerActive(false);

    private void SetTimerActive(bool active)
    {
        TimerTextBg?.SetActive(active);
        TimerText?.GameObject.SetActive(active);
    }

    /// <summary>Shows seconds as minutes and seconds, e.g. 65 as 1:05.</summary>
    public void SetTime(int countDownTime)
    {
        if (TimerText is not null) TimerText.Text = FormatTime(countDownTime);
    }

    /// <summary>
    /// Whole minutes come from integer division and the remainder is padded to two digits. Minutes
    /// never roll over into hours, so 3605 gives 60:05.
    /// </summary>
    public static string FormatTime(int countDownTime)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", countDownTime / 60, countDownTime % 60);
}
