using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// What a buy zone shows while it is paid into: a ring of segments around it lights up as the price runs
/// down, and coins fly from the officer into the zone, one every <see cref="CoinEvery"/> seconds while
/// money goes in. It only reads the zone; the rules of paying stay in <see cref="BuyZone"/>.
/// </summary>
public sealed class ZonePaymentEffect : Component
{
    public const float CoinEvery = 0.08f;
    public const float FlightSeconds = 0.35f;

    public BuyZone? zone;
    /// <summary>The ring's segments in order; the first <c>paid share × count</c> are shown.</summary>
    public GameObject[] segments = [];
    /// <summary>Coins that fly (kept and reused; each is hidden while it is not flying).</summary>
    public GameObject[] coins = [];
    /// <summary>Where coins come from: the player's object.</summary>
    public Transform? payer;

    private int _lastPrice = int.MinValue;
    private int _lit = -1;
    private float _nextCoin;
    private readonly float[] _age = new float[16];
    private readonly Vector3[] _from = new Vector3[16];

    protected override void Awake() => zone ??= GetComponent<BuyZone>();

    protected override void Start()
    {
        payer ??= IPlayTracker.Current?.PlayerObject?.Transform;
        for (int i = 0; i < coins.Length; i++) coins[i].SetActive(false);
        for (int i = 0; i < _age.Length; i++) _age[i] = -1f;
        Refresh();
    }

    protected override void Update()
    {
        if (zone is null) return;
        int price = zone.GetCurrentPrice();
        bool paying = _lastPrice != int.MinValue && price < _lastPrice;
        _lastPrice = price;
        Refresh();
        if (paying && Time.Time >= _nextCoin && payer is not null)
        {
            _nextCoin = Time.Time + CoinEvery;
            Launch(payer.Position + new Vector3(0f, 1.1f, 0f));
        }
        Fly(Time.DeltaTime);
    }

    /// <summary>Shows the share of the ring that has been paid.</summary>
    private void Refresh()
    {
        if (zone?.Purchasable is not { } piece || segments.Length == 0) return;
        int full = Math.Max(1, piece.Price);
        float paid = Math.Clamp(1f - zone.GetCurrentPrice() / (float)full, 0f, 1f);
        int lit = (int)MathF.Floor(paid * segments.Length);
        if (lit == _lit) return;
        _lit = lit;
        for (int i = 0; i < segments.Length; i++)
        {
            bool on = i < lit;
            if (segments[i].ActiveSelf != on) segments[i].SetActive(on);
        }
    }

    private void Launch(Vector3 from)
    {
        int n = Math.Min(coins.Length, _age.Length);
        for (int i = 0; i < n; i++)
        {
            if (_age[i] >= 0f) continue;
            _age[i] = 0f;
            _from[i] = from;
            coins[i].Transform.Position = from;
            coins[i].SetActive(true);
            return;
        }
    }

    private void Fly(float dt)
    {
        int n = Math.Min(coins.Length, _age.Length);
        var to = Transform.Position + new Vector3(0f, 0.15f, 0f);
        for (int i = 0; i < n; i++)
        {
            if (_age[i] < 0f) continue;
            _age[i] += dt;
            float t = _age[i] / FlightSeconds;
            if (t >= 1f)
            {
                _age[i] = -1f;
                coins[i].SetActive(false);
                continue;
            }
            // A short arc: straight toward the zone, lifted in the middle.
            var p = Vector3.Lerp(_from[i], to, t);
            p.Y += 0.9f * 4f * t * (1f - t);
            coins[i].Transform.Position = p;
        }
    }
}
