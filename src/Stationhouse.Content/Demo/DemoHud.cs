using System.Globalization;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Demo;

/// <summary>
/// The demo's HUD logic: the confetti button adds 10 to the money label and throws confetti, the
/// toggle pauses the walkers, the name field renames the officer's label.
/// </summary>
public sealed class DemoHud : Component
{
    public Button? ConfettiButton;
    public Toggle? WalkToggle;
    public TextLabel? MoneyLabel;
    public ParticleEffect? Confetti;
    public DemoSettings? Settings;
    public InputField? NameField;
    public WorldTextLabel? NameLabel;

    /// <summary>Money shown on the HUD (10 a click).</summary>
    public int Money { get; private set; }

    protected override void OnEnable()
    {
        ConfettiButton?.OnClick.AddListener(OnConfetti);
        WalkToggle?.OnValueChanged.AddListener(OnWalkToggled);
        NameField?.OnValueChanged.AddListener(OnNameChanged);
    }

    protected override void OnDisable()
    {
        ConfettiButton?.OnClick.RemoveListener(OnConfetti);
        WalkToggle?.OnValueChanged.RemoveListener(OnWalkToggled);
        NameField?.OnValueChanged.RemoveListener(OnNameChanged);
    }

    private void OnNameChanged(string name)
    {
        if (NameLabel is not null) NameLabel.Text = string.IsNullOrWhiteSpace(name) ? "Officer" : name.Trim();
    }

    protected override void Start() => ShowMoney();

    private void OnConfetti()
    {
        Money += 10;
        ShowMoney();
        Confetti?.Play();
    }

    private void OnWalkToggled(bool walking)
    {
        if (Settings is not null) Settings.WalkersPaused = !walking;
    }

    private void ShowMoney()
    {
        if (MoneyLabel is not null) MoneyLabel.Text = Money.ToString("N0", CultureInfo.GetCultureInfo("en-US"));
    }
}
