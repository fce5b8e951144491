/*
 * Plays the station through its menu, first drag, walking, settings, developer panel and nickname
 * field, and checks the outcome in the scene, the store and PlayerData. A test builds its own
 * fixture, acts by clicks, drags or direct calls, and steps some frames where the game needs time
 * to react. Loading scene 0 again serves as a restart: saved values outlast it, while scene
 * objects have to be looked up afresh. A second class checks that scattered cash reaches the
 * wallet once.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationFlowTests
{
    [Fact]
    public void The_station_opens_on_the_main_menu_with_the_saved_points()
    {
        using var f = new StationFixture();
        // The fixture has already loaded the station, so points put in the store now need a second
        // load before the menu can show them.
        f.Engine.Store.SetInt("EarnedPoints", 340);
        f.Engine.LoadSceneNow(0);
        f.Step(3);
        Assert.Equal("MainMenuState", f.TopState);
        var points = f.Scene.Menu().pointsAmountText!;
        Assert.Equal("340", points.Text);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_first_drag_starts_core_play_and_counts_one_played_level()
    {
        using var f = new StationFixture();
        f.Step(5);
        Assert.Equal(0, f.Engine.Store.GetInt("PlayedLevelsCount", 0));
        f.Hold(0f, 1f, 30);
        Assert.Equal("CoreGameState", f.TopState);
        Assert.False(f.Scene.Menu().mainCanvas!.GameObject.ActiveSelf);
        Assert.True(f.Scene.Hud().GameObject.ActiveSelf);
        f.Release(10);
        // A second drag after letting go must not count again: the total stays at 1.
        f.Hold(1f, 0f, 10);
        Assert.Equal(1, f.Engine.Store.GetInt("PlayedLevelsCount", 0));
    }

    [Fact]
    public void A_drag_while_the_settings_are_open_stays_in_the_menu_until_they_close()
    {
        using var f = new StationFixture();
        f.Step();
        f.Scene.SettingsButton().Click();
        // The menu has to ignore this drag. It is let go before Back is clicked, so the Hold after
        // that is a new drag and not the old one carried over.
        f.Hold(0f, 1f, 5);
        Assert.Equal("MainMenuState", f.TopState);
        f.Release();
        f.Scene.SettingsButton("Back").Click();
        f.Hold(0f, 1f, 5);
        Assert.Equal("CoreGameState", f.TopState);
    }

    [Fact]
    public void The_officer_walks_at_the_profile_speed_and_the_front_wall_stops_him()
    {
        using var f = new StationFixture();
        // Shots already seen, so the camera stays on the officer when he meets the first prisoners.
        f.Engine.Store.SetInt(ProfileKeys.Tutorial1.Name, 1);
        f.Engine.Store.SetInt(ProfileKeys.Tutorial2.Name, 1);
        f.Engine.LoadSceneNow(0);
        f.Step();
        // North to the front wall (at z = 8): he stops short of it.
        f.Hold(0f, 1f, 240);
        // 240 frames are 4 s of walking north; the upper bound leaves him at least 0.3 short of
        // the wall's z.
        Assert.InRange(f.Player.Transform.Position.Z, 7.2f, 7.7f);
        // East along the wall: one second at 4 m/s.
        var start = f.Player.Transform.Position;
        f.Hold(1f, 0f, 60);
        // Precision 0 rounds both sides to whole metres, so a walk of roughly 3.5 to 4.5 m passes.
        Assert.Equal(4f, f.Player.Transform.Position.X - start.X, 0);
        var camera = f.Scene.Camera().Transform.Position;
        // The camera may trail its place above the officer by up to 1.5 m, since he has just been
        // moving.
        Assert.InRange(Vector3.Distance(camera, f.Player.Transform.Position + StationLayout.CameraOffset), 0f, 1.5f);
    }

    [Fact]
    public void Vibration_toggle_switches_haptics_and_is_remembered()
    {
        using var f = new StationFixture();
        f.Step();
        var toggle = f.Scene.Settings().vibrationToggle!;
        f.Scene.SettingsButton().Click();
        f.Step();
        Assert.True(toggle.GetComponent<Toggle>()!.IsOn);
        toggle.GetComponent<Toggle>()!.Click();
        var haptics = f.Engine.Services.Get<Stationhouse.Platform.Services.Haptics.HapticsClient>()!;
        Assert.False(haptics.HapticsEnabled);
        Assert.False(PlayerData.Instance.IsVibrationActive);
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        Assert.False(f.Scene.Settings().vibrationToggle!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void After_a_profile_reset_the_haptics_flag_and_the_toggle_both_follow_the_profile()
    {
        using var f = new StationFixture();
        f.Step();
        f.Scene.SettingsButton().Click();
        f.Step();
        f.Scene.Settings().vibrationToggle!.GetComponent<Toggle>()!.Click();
        var haptics = f.Engine.Services.Get<Stationhouse.Platform.Services.Haptics.HapticsClient>()!;
        Assert.False(haptics.HapticsEnabled);

        // The vibration is off at this point, so finding it on again afterwards can only come from
        // the reset.
        f.Scene.FindFirstObjectOfType<DeveloperPanel>()!.ResetProfile();
        f.Step(2);
        Assert.True(PlayerData.Instance.IsVibrationActive);
        Assert.True(haptics.HapticsEnabled);
        f.Scene.SettingsButton().Click();
        f.Step();
        Assert.True(f.Scene.Settings().vibrationToggle!.GetComponent<Toggle>()!.IsOn);

        // And the other way: a profile saved with vibration off starts with the library off.
        PlayerData.Instance.IsVibrationActive = false;
        // Set against the profile on purpose: if the load did not copy the profile's value to the
        // library, this would still be true at the end.
        haptics.HapticsEnabled = true;
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        Assert.False(haptics.HapticsEnabled);
    }

    [Fact]
    public void Developer_panel_adds_coins_resets_and_steps_the_level()
    {
        using var f = new StationFixture();
        f.Step();
        var dev = f.Scene.FindFirstObjectOfType<DeveloperPanel>()!;
        dev.Toggle();
        Assert.True(dev.IsOpen);
        dev.AddCoins();
        dev.AddCoins();
        // Two presses at 100 each.
        Assert.Equal(200, PlayerData.Instance.EarnedPoints);
        dev.NextLevel();
        f.Step(2);
        Assert.Equal(2, PlayerData.Instance.CurrentDisplayedLevel);
        Assert.Equal(2, PlayerData.Instance.CurrentLevel);
        // A name other than the default, so that the reset has something visible to undo.
        PlayerData.Instance.PlayerName = "Ann";
        f.Scene.FindFirstObjectOfType<DeveloperPanel>()!.ResetProfile();
        f.Step(2);
        Assert.Equal("Player", PlayerData.Instance.PlayerName);
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
        Assert.Equal("MainMenuState", f.TopState);
    }

    /// <summary>
    /// Lets one frame run after the click, so the field is read with the settings open. A test that
    /// wants a certain name shown sets it in the profile before calling this.
    /// </summary>
    private static InputField OpenNickname(StationFixture f)
    {
        f.Scene.SettingsButton().Click();
        f.Step();
        return f.Scene.NicknameField();
    }

    /// <summary>
    /// Callers read the profile straight after this without a step, so the save has to happen
    /// within the click.
    /// </summary>
    private static void SaveName(StationFixture f)
        => f.Scene.SettingsButton("Save name").Click();

    [Fact]
    public void The_default_name_is_only_a_placeholder_so_typing_a_name_saves_just_that()
    {
        using var f = new StationFixture();
        f.Step();
        var field = OpenNickname(f);
        Assert.Equal("", field.Text);
        Assert.Equal("Player", field.Placeholder);
        // The field needs the focus before text is inserted. Had the default been real text and
        // not a placeholder, the saved name would hold "Player" as well as what was typed.
        Assert.True(field.Focus());
        field.Insert("Officer Ann");
        SaveName(f);
        Assert.Equal("Officer Ann", PlayerData.Instance.PlayerName);

        // Saved and shown again after a restart: now the field holds the chosen name.
        f.Engine.LoadSceneNow(0);
        f.Step();
        Assert.Equal("Officer Ann", OpenNickname(f).Text);
    }

    /// <summary>
    /// The columns are the text put in, what the field shows and what is saved. 26 letters are cut
    /// after X, the 24th. In the last row 23 letters are followed by an emoji that takes two chars,
    /// the 24th and 25th; a cut at 24 would split the pair, so the whole emoji goes and 23 letters
    /// remain.
    /// </summary>
    [Theory]
    [InlineData(" Officer K ", " Officer K ", " Officer K ")]                  // kept exactly as typed
    [InlineData("", "", "Player")]                                             // an emptied field keeps the default
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRSTUVWX", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW\U0001F46E!", "ABCDEFGHIJKLMNOPQRSTUVW", "ABCDEFGHIJKLMNOPQRSTUVW")] // no half emoji
    public void A_name_set_in_code_or_an_edited_profile_is_cut_to_24_for_display_and_on_save(string text, string shown, string saved)
    {
        using var f = new StationFixture();
        f.Step();
        // The text takes two ways in: first straight into the profile, which tests the cut for
        // display, then into the field from code, which tests the cut on save.
        PlayerData.Instance.PlayerName = text;
        var field = OpenNickname(f);
        Assert.Equal(shown, field.Text);
        field.Text = text;
        SaveName(f);
        Assert.Equal(saved, PlayerData.Instance.PlayerName);
        Assert.Equal(shown, field.Text);
    }

    [Fact]
    public void A_megabyte_name_in_the_profile_shows_and_saves_as_its_first_24_characters()
    {
        using var f = new StationFixture();
        f.Step();
        // 1 << 20 is 1,048,576 characters, far beyond anything the field would accept by typing.
        PlayerData.Instance.PlayerName = new string('n', 1 << 20);
        var field = OpenNickname(f);
        Assert.Equal(new string('n', 24), field.Text);
        // Saving without an edit writes the shown, shortened name back over the long one.
        SaveName(f);
        Assert.Equal(new string('n', 24), PlayerData.Instance.PlayerName);
    }
}

public sealed class StationCashTests
{
    [Fact]
    public void Cash_scattered_beside_the_officer_is_pulled_in_and_paid_once_each()
    {
        using var f = new StationFixture();
        f.Step(2);
        var spawner = Stationhouse.Game.Economy.CashDropSpawner.Instance!;
        spawner.Spawn(f.Player.Transform.Position + new System.Numerics.Vector3(1.5f, 0f, 0f), 10);
        f.Step(180);
        // The wallet and the magnet's own count must both come to 10 with no cash left lying; a
        // piece paid twice would push the sum above 10.
        Assert.Equal(10, PlayerData.Instance.EarnedPoints);
        Assert.Empty(f.Scene.FindObjectsWithTag(Tags.Money));
        Assert.Equal(10, f.Scene.FindFirstObjectOfType<Stationhouse.Game.Economy.AttractorScript>()!.Collected);
    }
}
