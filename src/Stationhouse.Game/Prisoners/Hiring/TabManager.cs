using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// A hiring station's world-space panel with its buy and upgrade tabs; it is open exactly while the
/// player stands in the station's volume.
/// </summary>
public sealed class TabManager : Component
{
    /// <summary>The header of the tab not shown.</summary>
    public static readonly Color InactiveTabColor = Color.FromBytes(26, 36, 63);

    /// <summary>The header of the tab shown.</summary>
    public static readonly Color ActiveTabColor = Color.FromBytes(85, 157, 228);

    public GameObject? buyPanel;
    public GameObject? upgradePanel;
    public GameObject? canvasUI;
    public Button? buyTabButton;
    public Button? upgradeTabButton;
    public float increaseTime;
    public float targetTime;
    /// <summary>
    /// The panel's progress bar. Nothing in the station has a quantity for it to show, so it is hidden
    /// on the first frame rather than left as an empty bar.
    /// </summary>
    public GameObject? progressBar;
    public ProgressBar? progressBarControl;
    public float time;
    public bool openOnce;

    private readonly PlayerVolumes _player = new();

    /// <summary>Whether the buy tab (false) or the upgrade tab (true) is shown.</summary>
    public bool UpgradeTabShown { get; private set; }

    protected override void Start()
    {
        progressBar?.SetActive(false);
        progressBarControl?.GameObject.SetActive(false);
        SwitchTabs(false);
    }

    /// <summary>False shows the buy tab, true the upgrade tab; the headers are recoloured to match.</summary>
    public void SwitchTabs(bool panelSwitcher)
    {
        UpgradeTabShown = panelSwitcher;
        buyPanel?.SetActive(!panelSwitcher);
        upgradePanel?.SetActive(panelSwitcher);
        if (buyTabButton is not null) buyTabButton.Color = panelSwitcher ? InactiveTabColor : ActiveTabColor;
        if (upgradeTabButton is not null) upgradeTabButton.Color = panelSwitcher ? ActiveTabColor : InactiveTabColor;
    }

    public void OpenPanel()
    {
        if (openOnce) return;
        openOnce = true;
        canvasUI?.SetActive(true);
    }

    public void ClosePanel()
    {
        canvasUI?.SetActive(false);
        openOnce = false;
        time = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_player.Enter(other)) OpenPanel();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_player.Exit(other)) ClosePanel();
    }

    protected override void OnDisable() => _player.Clear();
}
