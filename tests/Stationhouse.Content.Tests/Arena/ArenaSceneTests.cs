/*
 * Tests the arena's bot names, its opening layout, and the ways into and out of it. Apart from the
 * name check, each test steps a fixture of its own and then reads the scene, the state on top of
 * the flow and the static singletons. A button or menu only asks for a load, so the tests step two
 * or three frames before they look at the scene that follows.
 */
using Stationhouse.Content.Arena;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Arena;

public sealed class ArenaSceneTests
{
    [Fact]
    public void The_names_asset_is_the_generators_output_of_over_two_thousand_distinct_names()
    {
        var text = ArenaNames.Text;
        // The stored text must equal a fresh run of the generator, so changing either one alone
        // fails here. This needs Generate to return the same names each time.
        Assert.Equal(ArenaNameGenerator.ToAssetText(ArenaNameGenerator.Generate()), text);
        var names = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(names.Length >= 2000);
        Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // One capital and two to eight small letters make a name of three to nine letters.
        Assert.All(names, n => Assert.Matches("^[A-Z][a-z]{2,8}$", n));
    }

    [Fact]
    public void Six_bots_of_the_configured_difficulties_stand_on_a_ring_round_the_player_with_zero_over_them()
    {
        using var f = new ArenaFixture();
        f.Step(2);
        var units = f.Spawner.spawnedUnitControllers;
        Assert.Equal(6, units.Count);
        // Both sides are sorted, so the spawn order is free but the number of bots at each
        // difficulty is not.
        Assert.Equal(ArenaScene.BotDifficulties.Order(), units.Select(u => u.Difficulty).Order());
        Assert.All(units, u =>
        {
            // The length is the distance from the world origin, height included, not from the
            // player's transform.
            float r = u.Transform.Position.Length();
            Assert.InRange(r, 1.4f, 3.6f);
            Assert.Equal("0", u.StickmanTextController!.pointsText!.Text);
            Assert.False(string.IsNullOrEmpty(u.UnitName));
        });
        Assert.Equal(6, units.Select(u => u.UnitName).Distinct().Count());
        Assert.Equal(PlayerUnitController.DefaultName, f.Player.PlayerName);
        Assert.Equal("MainMenuState", f.TopState);
    }

    [Fact]
    public void The_stations_arena_button_loads_the_arena_without_starting_station_play()
    {
        using var f = new Station.StationFixture();
        f.Step(2);
        var button = f.Scene.FindObjectsOfType<Button>().Single(b => b.Text == "Arena");
        button.OnClick.Invoke();
        // Read before any step as well as after the load, so play started by the click itself is
        // caught too.
        Assert.Equal("MainMenuState", f.TopState);
        f.Step(2);
        Assert.Equal(GameScenes.ArenaIndex, f.Scene.BuildIndex);
        Assert.Equal("MainMenuState", f.TopState);
        Assert.Equal(0, PlayerData.Instance.LevelsCount);
    }

    [Fact]
    public void Continue_goes_back_to_the_station_and_play_again_reloads_the_arena()
    {
        using var f = new ArenaFixture();
        f.Play();
        // A round takes 3 s of count-in and 30 s of play, so 34 s ends it with about a second to
        // spare.
        f.StepSeconds(34f);
        Assert.Equal("FinishMenuState", f.TopState);
        var finish = (FinishMenuState)GameManager.instance!.topState!;
        finish.PlayAgain();
        f.Step(2);
        Assert.Equal(GameScenes.ArenaIndex, f.Scene.BuildIndex);
        Assert.Equal("MainMenuState", f.TopState);
        Assert.All(f.Spawner.spawnedUnitControllers, u => Assert.Equal(0, u.Points));

        f.Play();
        f.StepSeconds(34f);
        ((FinishMenuState)GameManager.instance!.topState!).GoToTheNextLevel();
        f.Step(2);
        Assert.Equal(GameScenes.StationIndex, f.Scene.BuildIndex);
    }

    [Fact]
    public void A_hundred_play_again_reloads_keep_the_same_live_object_count_and_log_no_error()
    {
        using var f = new ArenaFixture();
        f.Step(3);
        // The baseline is taken three steps after the start, the same age at which each reloaded
        // scene is counted, so objects made in the first frames don't upset the comparison.
        int first = CountLive(f.Scene);
        for (int i = 0; i < 100; i++)
        {
            // The finish menu is inactive before a round ends, hence includeInactive. It is looked
            // up on each pass because the reload replaces the scene it belonged to.
            f.Scene.FindFirstObjectOfType<FinishMenuState>(includeInactive: true)!.PlayAgain();
            f.Step(3);
            Assert.Equal(first, CountLive(f.Scene));
        }
        Assert.Equal(6, f.Spawner.spawnedUnitControllers.Count);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Inactive objects count too, so a hidden leftover shows up as growth.
    /// </summary>
    private static int CountLive(Scene scene)
    {
        var all = new List<GameObject>();
        scene.CollectAll(all, includeInactive: true);
        return all.Count;
    }
}
