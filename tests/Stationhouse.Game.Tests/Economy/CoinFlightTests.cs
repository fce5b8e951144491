/*
 * Checks the coins that fly across the HUD from a collected piece's place in the world to the
 * counter icon. World builds a camera, a canvas, the icon and a flight component with a small
 * pool, and Frames advances the engine at 60 frames a second. The tests launch coins, then compare
 * canvas positions and the number in flight after set numbers of frames.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Economy;

public sealed class CoinFlightTests
{
    private static (Engine Engine, CoinFlight Flight, Image Icon, Canvas Hud, Camera Camera) World()
    {
        var engine = new Engine(1);
        CoinFlight flight = null!;
        Image icon = null!;
        Canvas hud = null!;
        Camera camera = null!;
        engine.CreateScene("Flight", s =>
        {
            // The camera stands above and behind the origin and looks at it, so launch points near
            // the origin project inside the view.
            var cam = s.CreateObject("Main Camera", new Vector3(0f, 20f, -12f));
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LookAt(Vector3.Zero);
            camera = cam.AddComponent<Camera>();
            hud = s.CreateObject("HUD").AddComponent<Canvas>();
            icon = hud.GameObject.CreateChild("Coin icon").AddComponent<Image>(i =>
            {
                // With anchor and pivot both zero, the icon spans 30 to 70 on each axis, which
                // puts the landing point at (50, 50).
                i.Anchor = Vector2.Zero; i.Pivot = Vector2.Zero; i.Offset = new Vector2(30f, 30f); i.Size = new Vector2(40f, 40f);
            });
            flight = hud.GameObject.AddComponent<CoinFlight>(f => { f.target = icon; f.poolSize = 8; });
        });
        return (engine, flight, icon, hud, camera);
    }

    private static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.Step(1f / 60f);
    }

    [Fact]
    public void A_collected_piece_flies_from_where_it_was_to_the_counter_and_lands()
    {
        var (engine, flight, icon, _, camera) = World();
        engine.Step(1f / 60f);
        var world = new Vector3(2f, 0f, 1f);
        Assert.True(flight.Launch(world));
        Assert.Equal(1, flight.Flying);
        // The icon is a child of the same HUD object, so it has to be ruled out; the one other
        // active image is the coin just launched.
        var coin = flight.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Image>()!).First(i => i.GameObject.ActiveSelf && i != icon);
        var screen = camera.WorldToScreenPoint(world);
        // The canvas and the screen are both 1280 × 720 here, so a reference pixel is a screen pixel.
        Assert.Equal(screen.X, coin.Offset.X, 1);
        Assert.Equal(screen.Y, coin.Offset.Y, 1);

        var target = icon.GetCanvasRect(new Vector2(1280f, 720f)).Center;
        float before = Vector2.Distance(coin.Offset, target);
        // 24 frames are 0.4 s, and the 12 below bring the flight to 0.6 s, by which time the coin
        // must have landed and been switched off.
        Frames(engine, 24);
        Assert.True(Vector2.Distance(coin.Offset, target) < before * 0.5f);
        Frames(engine, 12);
        Assert.Equal(0, flight.Flying);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void More_pieces_than_coins_reuse_the_pool_and_a_hidden_hud_sends_none()
    {
        var (engine, flight, _, hud, _) = World();
        engine.Step(1f / 60f);
        // No frame passes between launches, so none can land. From the ninth on all 8 coins are in
        // use, yet Launch still returns true and the count stays at 8.
        for (int i = 0; i < 20; i++) Assert.True(flight.Launch(new Vector3(i * 0.1f, 0f, 0f)));
        Assert.Equal(8, flight.Flying);
        Frames(engine, 60);
        Assert.Equal(0, flight.Flying);

        hud.GameObject.SetActive(false);
        Assert.False(flight.Launch(Vector3.Zero));
        Assert.Equal(0, flight.Flying);
    }
}
