/*
 * Drives the ad overlay's close button with hand-made input frames while a rewarded ad is showing.
 * ShowRewarded brings a fresh engine to that point, then each test lays out a panel, since its
 * rectangles are needed to aim the pointer, and feeds it pairs of current and previous frames. A
 * press and release on the button closes the ad unrewarded; a press begun elsewhere does not.
 */
using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Ui;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Desktop.Tests;

[Collection(InProcessGame.Name)]
public class AdOverlayPanelTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>
    /// Initialising and loading take engine time, so each is followed by 30 steps of 0.05, or 1.5
    /// seconds. The caller must dispose the returned engine.
    /// </summary>
    private static (Engine Engine, AdNetworkClient Client, RewardedAd Ad) ShowRewarded()
    {
        var engine = new Engine(1);
        engine.CreateScene("Ads");
        var client = new AdNetworkClient(engine);
        client.Initialize(null);
        var ad = client.CreateRewarded("reward-unit");
        for (int i = 0; i < 30; i++) engine.Step(0.05f);
        ad.Load(new AdRequest());
        for (int i = 0; i < 30; i++) engine.Step(0.05f);
        Assert.True(ad.IsLoaded);
        ad.Show();
        engine.Step(0.05f);
        Assert.NotNull(AdOverlayPanel.Showing(client, null));
        return (engine, client, ad);
    }

    /// <summary>
    /// Pointer is a fraction of the screen: pixel (640, 360) becomes (0.5, 0.5).
    /// </summary>
    private static InputFrame At(Vector2 p, bool down) => new() { Pointer = p / Screen, PointerDown = down };

    [Fact]
    public void Skip_on_a_rewarded_video_closes_it_without_the_reward()
    {
        var (engine, client, ad) = ShowRewarded();
        using var _ = engine;
        bool earned = false;
        ad.EarnedReward += _ => earned = true;
        var panel = new AdOverlayPanel();
        panel.Layout(Screen);
        var overlay = AdOverlayPanel.Showing(client, null)!;
        Assert.Equal("Skip", overlay.CloseLabel);
        var button = new Vector2(panel.CloseButton.X + 10f, panel.CloseButton.Y + 10f);
        panel.Update(overlay, At(button, true), At(button, false), Screen);
        // The current frame is up and the previous one down, which makes this the release that
        // completes the click.
        panel.Update(overlay, At(button, false), At(button, true), Screen);
        engine.Step(0.05f);
        Assert.False(overlay.IsShowing);
        Assert.Null(AdOverlayPanel.Showing(client, null));
        Assert.False(earned);
    }

    [Fact]
    public void A_press_that_starts_outside_the_button_does_not_close_it()
    {
        var (engine, client, _) = ShowRewarded();
        using var _e = engine;
        var panel = new AdOverlayPanel();
        panel.Layout(Screen);
        var overlay = AdOverlayPanel.Showing(client, null)!;
        var body = new Vector2(panel.Card.X + 40f, panel.Card.Y + 200f);
        var button = new Vector2(panel.CloseButton.X + 10f, panel.CloseButton.Y + 10f);
        panel.Update(overlay, At(body, true), At(body, false), Screen);
        // The release lands on the button, but the press was on the card's body, so the overlay
        // must stay.
        panel.Update(overlay, At(button, false), At(body, true), Screen);
        Assert.True(overlay.IsShowing);
    }
}
