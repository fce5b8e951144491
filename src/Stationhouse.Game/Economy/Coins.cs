using System.Globalization;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Economy;

/// <summary>
/// The HUD balance: shows the money the profile holds. A change rolls the counter to the new value
/// over about half a second (up when earning, down when spending) instead of jumping, and money
/// coming in makes the number pop. The counter is only a view: the balance itself changes at once.
/// </summary>
public sealed class Coins : Component
{
    public TextLabel? cointAmountText;

    /// <summary>How quickly the counter closes on the balance: the share of the gap taken per second.</summary>
    public float rollRate = 9f;

    /// <summary>How much bigger the number is at the top of a pop, and how long the pop lasts.</summary>
    public float popScale = 0.22f, popSeconds = 0.25f;

    // Labels for the values a counter passes most, made once: rolling must not allocate every frame.
    private static readonly string?[] Texts = new string?[8192];

    private int _shown = int.MinValue;
    private double _rolling;
    private float _pop;
    private float _fontSize;

    /// <summary>The value on the counter now (the balance, once a roll has settled).</summary>
    public int Shown => _shown;

    protected override void Start() => _fontSize = cointAmountText?.FontSize ?? 0f;

    protected override void Update()
    {
        if (cointAmountText is null) return;
        int balance = PlayerData.Instance.EarnedPoints;
        float dt = Time.UnscaledDeltaTime;
        if (_shown == int.MinValue)
        {
            // The first frame shows the balance outright: a saved fortune does not count up at start.
            _rolling = balance;
            Show(balance);
            return;
        }

        if (balance != _shown)
        {
            double gap = balance - _rolling;
            // Take a share of the gap each frame, and at least one unit, so small changes tick by and big ones roll.
            double step = Math.Max(Math.Abs(gap) * Math.Min(1.0, rollRate * dt), Math.Min(Math.Abs(gap), 1.0));
            _rolling += Math.Sign(gap) * step;
            if (Math.Abs(balance - _rolling) < 0.5) _rolling = balance;
            int value = (int)Math.Round(_rolling);
            // The number pops as a rise arrives; spending only rolls down.
            if (value == balance && value > _shown) _pop = 1f;
            Show(value);
        }

        if (_pop > 0f && _fontSize > 0f)
        {
            _pop = popSeconds > 0f ? MathF.Max(0f, _pop - dt / popSeconds) : 0f;
            cointAmountText.FontSize = _fontSize * (1f + popScale * _pop * _pop);
        }
    }

    private void Show(int value)
    {
        _shown = value;
        cointAmountText!.Text = Text(value);
    }

    private static string Text(int value)
    {
        if ((uint)value >= Texts.Length) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
