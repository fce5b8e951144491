/*
 * Paints the simulated ads straight to the screen through raylib, redone in full on each call.
 * Draw has the panel lay itself out for the given screen size, then paints over the rectangles the
 * panel answers, so the button on screen is the one the panel tests clicks against. DrawBanner
 * works out its own rectangle and takes no clicks. Both size everything from the screen height,
 * and both keep their last built strings in static fields, so an unchanged ad costs no new text
 * each frame.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Platform.Services.Ads;
using RColor = Raylib_cs.Color;

namespace Stationhouse.Desktop.Ui;

/// <summary>Draws the simulated ads: the full-screen card of <see cref="AdOverlayPanel"/> and a visible banner.</summary>
internal static class AdOverlayView
{
    public static void Draw(AdOverlayPanel panel, AdOverlay ad, FontSet fonts, int width, int height)
    {
        // The same scale as in AdOverlayPanel.Layout, and the two must stay equal or the text
        // drifts off the card: 720 pixels high gives 1, 1080 gives 1.5, and anything under 360
        // stays at 0.5.
        float s = MathF.Max(0.5f, height / 720f);
        panel.Layout(new Vector2(width, height));
        Raylib.DrawRectangle(0, 0, width, height, new RColor(8, 12, 24, 190));
        var c = panel.Card;
        var card = new Rectangle(c.X, c.Y, c.Width, c.Height);
        Draw2D.RoundedRect(card, 24f * s, new RColor(255, 250, 238, 255));
        // The header band: rounded at the top with the card, square where it meets the body.
        Draw2D.RoundedRect(new Rectangle(card.X, card.Y, card.Width, 84f * s), 24f * s, new RColor(255, 200, 51, 255));
        // Starts 50 units down, above the band's lower rounded corners (84 − 24 = 60), so it
        // squares them off.
        Raylib.DrawRectangleRec(new Rectangle(card.X, card.Y + 50f * s, card.Width, 34f * s), new RColor(255, 200, 51, 255));
        string title = ad.IsRewarded ? "Rewarded video" : "Advertisement";
        fonts.Draw(title, new Vector2(MathF.Round(card.X + 28f * s), MathF.Round(card.Y + 20f * s)), 40f * s, new RColor(58, 42, 8, 255), bold: true);
        // Comparing references is enough: strings are immutable, so changed text means another
        // instance, and an equal copy only rebuilds the same line.
        if (!ReferenceEquals(_cardNetwork, ad.Network) || !ReferenceEquals(_cardUnit, ad.AdUnitId))
        {
            (_cardNetwork, _cardUnit) = (ad.Network, ad.AdUnitId);
            _cardText = $"{ad.Network} \u00B7 {ad.AdUnitId}";
        }
        fonts.Draw(_cardText, new Vector2(MathF.Round(card.X + 28f * s), MathF.Round(card.Y + 110f * s)), 24f * s, new RColor(90, 96, 110, 255));
        // Rounding up keeps 0 from showing: 4.2 seconds left reads 5 and 0.1 reads 1, then the
        // tick takes over.
        string count = ad.SecondsLeft > 0f ? CountText((int)MathF.Ceiling(ad.SecondsLeft)) : "\u2713";
        float px = 120f * s;
        var size = fonts.Measure(count, px, bold: true);
        fonts.Draw(count, new Vector2(MathF.Round(card.X + (card.Width - size.X) * 0.5f), MathF.Round(card.Y + card.Height * 0.42f - size.Y * 0.3f)), px, new RColor(47, 111, 224, 255), bold: true);
        if (ad.IsRewarded)
        {
            string note = ad.SecondsLeft > 0f ? "Watch to the end for the reward" : "Reward earned";
            var ns = fonts.Measure(note, 26f * s);
            fonts.Draw(note, new Vector2(MathF.Round(card.X + (card.Width - ns.X) * 0.5f), MathF.Round(card.Y + card.Height * 0.7f)), 26f * s, new RColor(60, 66, 80, 255));
        }
        var b = panel.CloseButton;
        var button = new Rectangle(b.X, b.Y, b.Width, b.Height);
        Draw2D.RoundedRect(button, 14f * s, ad.CloseLabel == "Skip" ? new RColor(120, 128, 142, 255) : new RColor(235, 94, 85, 255));
        var ls = fonts.Measure(ad.CloseLabel, 28f * s, bold: true);
        fonts.Draw(ad.CloseLabel, Draw2D.Align(button, ls, Platform.UI.TextAlignment.Center), 28f * s, RColor.White, bold: true);
    }

    private static string? _bannerUnit;
    private static string _bannerText = "";
    private static string? _cardNetwork, _cardUnit;
    private static string _cardText = "";
    /// <summary>
    /// No count passed in is negative, so −1 makes the first call build its text.
    /// </summary>
    private static int _countSeconds = -1;
    private static string _countText = "";

    private static string CountText(int seconds)
    {
        if (seconds != _countSeconds)
        {
            _countSeconds = seconds;
            _countText = seconds.ToString(CultureInfo.InvariantCulture);
        }
        return _countText;
    }

    public static void DrawBanner(BannerView banner, FontSet fonts, int width, int height)
    {
        float s = MathF.Max(0.5f, height / 720f);
        float w = banner.Size.Width * s * 1.4f, h = banner.Size.Height * s * 1.4f;
        // Any position other than Top lands on the bottom edge.
        float y = banner.Position == AdPosition.Top ? 0f : height - h;
        var r = new Rectangle((width - w) * 0.5f, y, w, h);
        Raylib.DrawRectangleRec(r, new RColor(40, 48, 66, 235));
        Raylib.DrawRectangleLinesEx(r, 2f, new RColor(255, 200, 51, 255));
        // Made once per ad unit, not once per frame.
        if (!ReferenceEquals(_bannerUnit, banner.AdUnitId))
        {
            _bannerUnit = banner.AdUnitId;
            _bannerText = "Ad \u00B7 banner " + banner.AdUnitId;
        }
        string text = _bannerText;
        // Text follows the banner's height up to a cap: at scale 1, a banner size of 50 gives h =
        // 70, and 29.4 is cut to 26.
        float px = MathF.Min(h * 0.42f, 26f * s);
        var size = fonts.Measure(text, px);
        fonts.Draw(text, Draw2D.Align(r, size, Platform.UI.TextAlignment.Center), px, RColor.White);
    }
}
