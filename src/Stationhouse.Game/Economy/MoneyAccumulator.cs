/*
 * Grows a pile of money by elapsed time multiplied by a rate, shows it as a label and spawns a
 * template at the same rate. Start reads the rate once from the store, so a value stored later has
 * no effect on a running pile. Update then advances the pile, the label and the spawn timer in
 * turn.
 */
using System.Globalization;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Economy;

/// <summary>The growing cash pile of an income room, at a rate the profile keeps under <see cref="prefsName"/>.</summary>
public sealed class MoneyAccumulator : Component
{
    public int money;
    public float decimalMoney;
    public int moneyIncreaseSpeed;
    public float maxMoneyCapacity = 100f;
    public string prefsName = "";
    public Template? moneyParticles;
    public float spawnStep;
    private WorldTextLabel? _moneyText;
    private bool _canMakeMoney;
    /// <summary>
    /// Neither this nor the NaN below matches an ordinary pile, so the first refresh writes the
    /// text.
    /// </summary>
    private int _labelMoney = int.MinValue;
    private float _labelCapacity = float.NaN;

    protected override void Awake() => _moneyText = GameObject.GetComponentInChildren<WorldTextLabel>(includeInactive: true);

    protected override void Start()
    {
        _canMakeMoney = true;
        moneyIncreaseSpeed = Engine.Store.GetInt(prefsName, 1);
    }

    protected override void Update()
    {
        if (!_canMakeMoney) return;
        float dt = Time.DeltaTime;
        // Tested before adding, so the last step can overshoot: 99 plus 0.02 s at rate 100 gives
        // 101.
        if (decimalMoney < maxMoneyCapacity)
        {
            decimalMoney += dt * moneyIncreaseSpeed;
            money = (int)MathF.Round(decimalMoney, MidpointRounding.ToEven);
        }
        RefreshLabel();
        // Runs on when the pile is full; rate 4 spawns about every 0.25 s.
        spawnStep += dt * moneyIncreaseSpeed;
        if (spawnStep >= 1f)
        {
            var p = Transform.Position;
            if (moneyParticles is not null) SpawnWithSpares(moneyParticles, new System.Numerics.Vector3(p.X, 1f, p.Z), System.Numerics.Quaternion.Identity);
            // Drops any excess over 1, so a frame spawns at most one.
            spawnStep = 0f;
        }
    }

    /// <summary>"money/capacity"; formatted only when either changes, so a steady pile allocates nothing.</summary>
    private void RefreshLabel()
    {
        if (_moneyText is null) return;
        if (money == _labelMoney && maxMoneyCapacity.Equals(_labelCapacity)) return;
        _labelMoney = money;
        _labelCapacity = maxMoneyCapacity;
        _moneyText.Text = FormatLabel(money, maxMoneyCapacity);
    }

    public static string FormatLabel(int money, float capacity)
        => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", money, capacity);
}
