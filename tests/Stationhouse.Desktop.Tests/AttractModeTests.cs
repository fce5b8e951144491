using System.Numerics;
using Stationhouse.Content;
using Stationhouse.Desktop.Hosting;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Desktop.Ui;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Tests;

/// <summary>
/// The window's attract mode, driven as the window host drives it (devices → driver → input router →
/// engine) on the real station: a quiet main menu hands over to the autoplayer after a minute, and a
/// key hands control straight back.
/// </summary>
[Collection(StationStaticsCollection.Name)]
public sealed class AttractModeTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private static readonly Vector2 Screen = new(1280f, 720f);
    private readonly string _dir = HostProcess.TempDir();
    private readonly Engine _engine;
    private readonly UiInputRouter _router = new();
    private readonly AdOverlayPanel _adPanel = new();
    private InputFrame _previous = InputFrame.Idle;

    public AttractModeTests()
    {
        _engine = new Engine(4, new MemoryKeyValueStore()) { SystemLanguage = "en" };
        GameServices.Install(_engine, _dir);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.StationIndex);
    }

    private void Frame(AutoplayDriver driver, in InputFrame devices)
    {
        var input = driver.Next(devices, Screen, Dt);
        var ad = AdOverlayPanel.Showing(_engine.Services.Get<AdNetworkClient>(), _engine.Services.Get<RegionalAdNetworkClient>());
        if (ad is not null) _adPanel.Update(ad, input, _previous, Screen);
        _router.Apply(input, _engine.Drawables, Screen, Dt, blocked: ad is not null);
        _previous = input;
        _engine.Step(Dt);
    }

    private void Frames(AutoplayDriver driver, float seconds, in InputFrame devices)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) Frame(driver, devices);
    }

    [Fact]
    public void A_quiet_main_menu_shows_the_autoplayer_after_a_minute_and_a_key_hands_control_back()
    {
        var driver = AutoplayDriver.Attract(_engine, seed: 4);
        var idle = InputFrame.Idle;

        Frames(driver, 59f, idle);
        Assert.False(driver.IsPlaying);
        Assert.IsType<MainMenuState>(GameManager.instance!.topState);

        Frames(driver, 2f, idle);
        Assert.True(driver.IsPlaying);
        // It plays as a player does: the stick it pushes starts core play.
        Frames(driver, 1f, idle);
        Assert.IsType<CoreGameState>(GameManager.instance!.topState);

        // It earns but never spends the player's money on their behalf.
        int spentBefore = PlayerData.Instance.EarnedPointsTotal - PlayerData.Instance.EarnedPoints;
        Frames(driver, 180f, idle);
        Assert.True(PlayerData.Instance.EarnedPointsTotal > 0, "the attract mode earned nothing in three minutes");
        Assert.Equal(spentBefore, PlayerData.Instance.EarnedPointsTotal - PlayerData.Instance.EarnedPoints);

        // A key: control is back at once, and what the devices give is what the game gets.
        var key = new InputFrame { Pointer = idle.Pointer, Keys = HostKeys.D };
        var passed = driver.Next(key, Screen, Dt);
        Assert.False(driver.IsPlaying);
        Assert.Equal(1, driver.HandBacks);
        Assert.Equal(HostKeys.D, passed.Keys);
        Assert.Equal(Vector2.Zero, passed.Stick);
        // And it does not come back while the player is in core play, however long they rest.
        Frames(driver, 90f, idle);
        Assert.False(driver.IsPlaying);
        Assert.Equal(1, driver.AttractStarts);
    }

    [Fact]
    public void Input_on_the_main_menu_restarts_the_minute()
    {
        var driver = AutoplayDriver.Attract(_engine, seed: 4);
        Frames(driver, 50f, InputFrame.Idle);
        // The pointer moves (a person is there) without pressing anything.
        var moved = InputFrame.Idle;
        moved.Pointer = new Vector2(0.2f, 0.2f);
        Frame(driver, moved);
        Frames(driver, 50f, moved);
        Assert.False(driver.IsPlaying);
        Frames(driver, 12f, moved);
        Assert.True(driver.IsPlaying);
    }

    [Fact]
    public void While_the_game_is_paused_the_person_at_the_window_has_the_pointer_and_the_host_keys()
    {
        var driver = AutoplayDriver.Always(_engine, seed: 4);
        Frames(driver, 5f, InputFrame.Idle);
        var playing = driver.Next(new InputFrame { Pointer = new Vector2(0.3f, 0.3f), Keys = HostKeys.Escape | HostKeys.W }, Screen, Dt);
        // Playing, only the host's own keys come through; the pointer is the autoplayer's.
        Assert.Equal(HostKeys.Escape, playing.Keys);
        Assert.NotEqual(new Vector2(0.3f, 0.3f), playing.Pointer);

        _engine.Time.TimeScale = 0f;
        var click = new InputFrame { Pointer = new Vector2(0.3f, 0.3f), PointerDown = true };
        var paused = driver.Next(click, Screen, Dt);
        Assert.Equal(click.Pointer, paused.Pointer);
        Assert.True(paused.PointerDown);
        Assert.Equal(Vector2.Zero, paused.Stick);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
