/*
 * Tests the spawner that fills an arena with bots: refusing bad settings, placing units, and
 * dealing out difficulties and names. The Spawner helper sets the fields while the component is
 * being added, then steps once, and the spawning happens in that step. Anything the spawner reads,
 * such as the world's colour arrays or the player's name, must therefore be set before the helper
 * is called. Spawned units stay inactive until ActivateInterractions is called.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Game.Enums;

namespace Stationhouse.Game.Tests.Arena;

public sealed class UnitsSpawnerTests
{
    /// <summary>
    /// The tree only waits, so units do not move from where they were placed, and its running state
    /// shows whether they were activated.
    /// </summary>
    private static readonly Template Unit = new("Unit", root =>
    {
        root.AddComponent<NavAgent>(a => a.Speed = 4f);
        root.AddComponent<BehaviourTree>(t => { t.StartWhenEnabled = false; t.Root = new WaitTask(1f); });
        root.AddComponent<UnitEffectsController>();
        root.AddComponent<UnitConditionsManager>();
        var body = root.CreateChild("Body");
        body.AddComponent<StickFigure>();
        var name = body.CreateChild("Name").AddComponent<WorldTextLabel>();
        var points = body.CreateChild("Points").AddComponent<WorldTextLabel>();
        body.AddComponent<StickmanTextController>(t => { t.nameText = name; t.pointsText = points; });
        body.AddComponent<StickmanBodyCustomizer>();
        root.AddComponent<UnitController>();
    });

    /// <summary>
    /// The spawner stands at (1, 0, 2) and not at the origin, so a test can tell positions relative
    /// to it from absolute ones. Any presets value above 0 adds the same component; 0 leaves it
    /// out.
    /// </summary>
    private static UnitsSpawner Spawner(ArenaWorld w, Action<UnitsSpawner> configure, int presets = 7)
    {
        var go = w.Scene.CreateObject("Spawner", new Vector3(1f, 0f, 2f));
        if (presets > 0) go.AddComponent<Stationhouse.Game.Arena.StickmanBodyPresets>();
        var s = go.AddComponent<UnitsSpawner>(u => { u.unitGO = Unit; configure(u); });
        // The spawner does its work in this first step, so on return the units exist or the error
        // is set.
        w.Step();
        return s;
    }

    /// <summary>
    /// Each row breaks one rule: two placement modes at once, two units with one position, three
    /// units with two colours, eight units with too few presets, and one unit with no presets
    /// component. The last two numbers are presets and colours; the fourth row has eight colours so
    /// that the colour check passes and the presets check is reached.
    /// </summary>
    public static TheoryData<string, Action<UnitsSpawner>, int, int> Errors => new()
    {
        { UnitsSpawner.ErrorPositionMode, u => { u.isRandomPosition = true; u.isCenterPosition = true; }, 7, 7 },
        { UnitsSpawner.ErrorPositionCount, u => { u.unitsAmount = 2; u.unitsPositions = [Vector3.Zero]; }, 7, 7 },
        { UnitsSpawner.ErrorColors, u => { u.isCenterPosition = true; u.unitsAmount = 3; }, 7, 2 },
        { UnitsSpawner.ErrorPresets, u => { u.isCenterPosition = true; u.unitsAmount = 8; }, 7, 8 },
        { UnitsSpawner.ErrorPresets, u => { u.isCenterPosition = true; u.unitsAmount = 1; }, 0, 7 },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_bad_configuration_is_refused_with_its_message_and_spawns_nothing(string message, Action<UnitsSpawner> configure, int presets, int colors)
    {
        using var w = new ArenaWorld();
        // Replaces the world's seven colours before the spawner starts and reads them.
        w.World.stickmanBaseColors = Enumerable.Repeat(Color.White, colors).ToArray();
        w.World.stickmanShadowColors = Enumerable.Repeat(Color.Gray, colors).ToArray();
        var s = Spawner(w, configure, presets);
        Assert.Equal(message, s.ConfigurationError);
        Assert.True(w.Log.Contains(LogLevel.Error, message));
        Assert.Empty(s.spawnedUnitControllers);
        // A refused spawner switches itself off as well as reporting the error.
        Assert.False(s.Enabled);
    }

    [Fact]
    public void Eight_units_without_presets_are_spawned_rather_than_failing_on_a_preset_slot()
    {
        using var w = new ArenaWorld();
        w.World.stickmanBaseColors = Enumerable.Repeat(Color.White, 8).ToArray();
        w.World.stickmanShadowColors = Enumerable.Repeat(Color.Gray, 8).ToArray();
        // The same count of eight is refused above when bodies come from presets. With that turned
        // off only the colours limit it, and two names are enough for eight units because names
        // may repeat.
        var s = Spawner(w, u => { u.isRandomPosition = true; u.unitsAmount = 8; u.isBodyParamsFromPresets = false; u.listOf5000Names = "A\nB\n"; });
        Assert.Null(s.ConfigurationError);
        Assert.Equal(8, s.spawnedUnitControllers.Count);
    }

    [Fact]
    public void Units_on_a_ring_are_spread_evenly_off_and_switched_off_until_the_round()
    {
        using var w = new ArenaWorld();
        var s = Spawner(w, u => { u.isCenterPosition = true; u.unitsAmount = 2; u.centerSpawnRadius = 3f; u.listOf5000Names = "Ann\n"; });
        // Subtracting the spawner's position gives the offset from the ring's centre.
        var a = s.spawnedUnitControllers[0].Transform.Position - new Vector3(1f, 0f, 2f);
        var b = s.spawnedUnitControllers[1].Transform.Position - new Vector3(1f, 0f, 2f);
        // The distance varies between half of the 3 m radius and all of it.
        Assert.InRange(a.Length(), 1.5f, 3f);
        Assert.InRange(b.Length(), 1.5f, 3f);
        // Two units are 180 degrees apart, at angles 0 and π, so both lie on the X axis on
        // opposite sides. The sine of π is not exactly 0 in floats, hence the tolerance on Z.
        Assert.True(a.X > 0f && MathF.Abs(a.Z) < 1e-4f);
        Assert.True(b.X < 0f && MathF.Abs(b.Z) < 1e-4f);
        Assert.All(s.spawnedUnitControllers, u => Assert.False(u.InterractionsEnabled));
        Assert.All(s.spawnedUnitControllers, u => Assert.False(u.BehaviorTree!.IsRunning));
        // Starts every unit's tree in one call; until then both the interactions and the trees are
        // off.
        s.ActivateInterractions();
        Assert.All(s.spawnedUnitControllers, u => Assert.True(u.BehaviorTree!.IsRunning));
    }

    [Fact]
    public void Listed_positions_place_each_unit_at_its_own_point()
    {
        using var w = new ArenaWorld();
        Vector3[] at = [new(4f, 0f, 1f), new(-3f, 0f, 2f)];
        // The spawner gets its own copy of the list, so the comparison below uses values it cannot
        // have changed.
        var s = Spawner(w, u => { u.unitsAmount = 2; u.unitsPositions = [.. at]; u.listOf5000Names = "Ann\nBob\n"; });
        // Positions are taken as world points in list order; the spawner's own (1, 0, 2) is not
        // added.
        Assert.Equal(at, s.spawnedUnitControllers.Select(u => u.Transform.Position));
    }

    [Fact]
    public void Difficulties_are_dealt_without_repetition_from_a_copy_and_names_skip_blanks_repeats_and_the_player()
    {
        using var w = new ArenaWorld();
        // The spaces around the name check that it is trimmed before it is compared with the pool
        // and shown.
        PlayerData.Instance.PlayerName = " Kim ";
        var player = w.Scene.CreateObject("Player");
        player.AddComponent<CharacterController>();
        var me = player.AddComponent<PlayerUnitController>();
        // Two difficulties for three units: the first two use up the list and the third falls back
        // to Random.
        List<BotDifficulty> configured = [BotDifficulty.High, BotDifficulty.Low];
        var s = Spawner(w, u =>
        {
            u.isCenterPosition = true; u.unitsAmount = 3; u.botDifficulties = configured; u.playerCharacter = me;
            // After trimming, blank lines go, and both "Kim" and "KIM" go as the player's name in
            // any case. Ann and Bob are left.
            u.listOf5000Names = "Kim\r\n  Ann \r\n\n\nBob\r\nKIM\n";
        });
        // Dealing removes entries from a working copy, so the configured list must still hold
        // both.
        Assert.Equal([BotDifficulty.High, BotDifficulty.Low], configured);
        var dealt = s.spawnedUnitControllers.Select(u => u.Difficulty).ToList();
        Assert.Equal(BotDifficulty.Random, dealt[2]);
        // Sorted before comparing because the order of the deal is random; only the set is fixed.
        Assert.Equal([BotDifficulty.High, BotDifficulty.Low], dealt.Take(2).Order());
        var names = s.spawnedUnitControllers.Select(u => u.UnitName).ToList();
        Assert.Equal(["Ann", "Bob"], names.Take(2).Order());
        Assert.Contains(names[2], new[] { "Ann", "Bob" }); // the pool is used up before a name repeats
        Assert.Equal("Kim", me.PlayerName);
    }
}
