using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Desktop.Ui;

/// <summary>
/// The host's picture of a simulated full-screen advertisement: a card over the dimmed game with the
/// network's name, the format, a countdown and a Close (or Skip) button. While one shows it takes the
/// pointer: a click on the button closes or skips it, a click on the card is the ad's own click.
/// Layout and clicks are worked out here; the window host draws it.
/// </summary>
public sealed class AdOverlayPanel
{
    private bool _pressedClose;
    private bool _pressedBody;

    public PauseMenu.RectangleF Card { get; private set; }
    public PauseMenu.RectangleF CloseButton { get; private set; }

    public void Layout(Vector2 screen)
    {
        float s = MathF.Max(0.5f, screen.Y / 720f);
        float w = MathF.Min(screen.X - 40f * s, 720f * s), h = MathF.Min(screen.Y - 40f * s, 440f * s);
        Card = new PauseMenu.RectangleF((screen.X - w) * 0.5f, (screen.Y - h) * 0.5f, w, h);
        float bw = 170f * s, bh = 56f * s;
        CloseButton = new PauseMenu.RectangleF(Card.X + Card.Width - bw - 20f * s, Card.Y + Card.Height - bh - 20f * s, bw, bh);
    }

    /// <summary>Feeds one frame of pointer input to the showing <paramref name="ad"/>.</summary>
    public void Update(AdOverlay ad, in InputFrame input, in InputFrame previous, Vector2 screen)
    {
        Layout(screen);
        var p = input.PointerPixels(screen);
        bool down = input.PointerDown && !previous.PointerDown;
        bool up = !input.PointerDown && previous.PointerDown;
        if (down)
        {
            _pressedClose = CloseButton.Contains(p);
            _pressedBody = !_pressedClose && Card.Contains(p);
        }
        if (!up) return;
        if (_pressedClose && CloseButton.Contains(p)) ad.Close();
        else if (_pressedBody && Card.Contains(p) && !CloseButton.Contains(p)) ad.Click();
        _pressedClose = _pressedBody = false;
    }

    /// <summary>The ad on screen, from either network, or null.</summary>
    public static AdOverlay? Showing(AdNetworkClient? ads, RegionalAdNetworkClient? regional)
        => ads?.Overlay is { IsShowing: true } a ? a : regional?.Overlay is { IsShowing: true } r ? r : null;
}
