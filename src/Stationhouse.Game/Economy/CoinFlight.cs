using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Economy;

/// <summary>
/// Collected cash flying from where it was picked up to the HUD's coin icon, on an arc, shrinking as
/// it lands. The coins are a fixed pool of images made once on the HUD canvas; a launch with every
/// coin in the air takes over the one nearest landing. Only a view: the wallet is paid when the piece
/// is collected, whether or not a coin flies.
/// </summary>
public sealed class CoinFlight : Component
{
    public static CoinFlight? instance { get; private set; }

    /// <summary>The counter's coin icon the coins fly into.</summary>
    public Image? target;

    public int poolSize = 24;
    public float flightSeconds = 0.55f;
    public float coinSize = 34f;

    /// <summary>How far the arc bows upward on its way, in reference pixels.</summary>
    public float arc = 90f;

    private Image[] _coins = [];
    private Vector2[] _from = [];
    private float[] _t = [];
    private Canvas? _canvas;
    private Camera? _camera;

    /// <summary>Coins in the air now.</summary>
    public int Flying { get; private set; }

    protected override void Awake()
    {
        instance = this;
        _canvas = GetComponentInParent<Canvas>(includeInactive: true);
        int n = Math.Max(1, poolSize);
        _coins = new Image[n];
        _from = new Vector2[n];
        _t = new float[n];
        for (int i = 0; i < n; i++)
        {
            var coin = GameObject.CreateChild("Flying coin " + (i + 1)).AddComponent<Image>(img =>
            {
                img.Anchor = Vector2.Zero; img.Pivot = new Vector2(0.5f, 0.5f); img.Size = new Vector2(coinSize, coinSize);
                img.Sprite = SpriteNames.Coin; img.Color = target?.Color ?? Color.White; img.CornerRadius = coinSize * 0.5f;
            });
            coin.GameObject.SetActive(false);
            _coins[i] = coin;
            _t[i] = -1f;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sends a coin from <paramref name="world"/> to the counter; false when the HUD is not shown.</summary>
    public bool Launch(Vector3 world)
    {
        if (_canvas is not { IsShown: true } || target is null) return false;
        _camera ??= Camera.FindMain(Engine);
        if (_camera is null) return false;
        var screen = _camera.ScreenSize;
        var p = _camera.WorldToScreenPoint(world);
        float scale = _canvas.ScaleFor(screen.X, screen.Y);
        if (p.Z <= 0f || scale <= 0f) return false;

        int slot = -1;
        float latest = -1f;
        for (int i = 0; i < _coins.Length; i++)
        {
            if (_t[i] < 0f) { slot = i; break; }
            if (_t[i] > latest) { latest = _t[i]; slot = i; }
        }
        if (_t[slot] < 0f) Flying++;
        _from[slot] = new Vector2(p.X, p.Y) / scale;
        _t[slot] = 0f;
        Place(slot);
        _coins[slot].GameObject.SetActive(true);
        return true;
    }

    protected override void Update()
    {
        if (Flying == 0) return;
        float step = flightSeconds > 0f ? Time.UnscaledDeltaTime / flightSeconds : 1f;
        for (int i = 0; i < _coins.Length; i++)
        {
            if (_t[i] < 0f) continue;
            _t[i] += step;
            if (_t[i] >= 1f)
            {
                _t[i] = -1f;
                Flying--;
                _coins[i].GameObject.SetActive(false);
                continue;
            }
            Place(i);
        }
    }

    private void Place(int i)
    {
        var canvasSize = _canvas!.CanvasSizeFor(_camera!.ScreenSize.X, _camera.ScreenSize.Y);
        var to = target!.GetCanvasRect(canvasSize).Center;
        float t = Math.Clamp(_t[i], 0f, 1f);
        // Quick to leave, slowing into the icon, bowed upward on the way.
        float u = 1f - (1f - t) * (1f - t);
        var at = Vector2.Lerp(_from[i], to, u) - new Vector2(0f, arc * MathF.Sin(MathF.PI * u));
        var coin = _coins[i];
        coin.Offset = at;
        float size = coinSize * (1f - 0.35f * t * t);
        coin.Size = new Vector2(size, size);
        coin.CornerRadius = size * 0.5f;
    }
}
