using System.Reflection;
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Tests;

/// <summary>The game's folders use each other one way only, in the order docs/architecture.md gives.</summary>
public sealed class FolderDependencyTests
{
    private static readonly Assembly Game = typeof(PlayerData).Assembly;

    [Fact]
    public void No_two_folders_use_each_other()
    {
        var both = FolderGraph.BothWays(Game);
        Assert.True(both.Count == 0, "Folders that use each other:\n" + string.Join("\n", both));
    }

    [Fact]
    public void No_folders_use_each_other_round_a_loop()
    {
        var loops = FolderGraph.Loops(Game);
        Assert.True(loops.Count == 0, "Folders that reach themselves:\n" + string.Join("\n", loops));
    }

    // The bottom of the game: what every subsystem may use. The names use nothing of the game; the
    // shared types at the root use only the names; the profile only those two.
    [Theory]
    [InlineData("Names", new string[0])]
    [InlineData("", new[] { "Names" })]
    [InlineData("Profile", new[] { "", "Names" })]
    public void The_bottom_folders_use_no_subsystem(string folder, string[] allowed)
    {
        var uses = FolderGraph.Edges(Game)
            .Where(e => e.Key.From == folder && !allowed.Contains(e.Key.To))
            .Select(e => $"{FolderGraph.Name(e.Key.To)} ({e.Value.User.Name} uses {e.Value.Used.Name})")
            .ToList();
        Assert.True(uses.Count == 0, $"{FolderGraph.Name(folder)} uses " + string.Join(", ", uses));
    }

    // The check itself, on a small graph: a pair is named with a type on each side, a loop through
    // three folders with every step, and a one-way chain is left alone.
    [Fact]
    public void The_check_names_a_pair_and_a_loop_and_passes_a_chain()
    {
        var edges = new Dictionary<(string From, string To), (Type User, Type Used)>
        {
            [("A", "B")] = (typeof(string), typeof(int)),
            [("B", "A")] = (typeof(long), typeof(short)),
            [("C", "D")] = (typeof(byte), typeof(char)),
            [("D", "E")] = (typeof(char), typeof(float)),
            [("E", "C")] = (typeof(float), typeof(byte)),
            [("E", "F")] = (typeof(float), typeof(double)),
        };
        var pair = Assert.Single(FolderGraph.BothWays(edges));
        Assert.Equal("A <-> B: System.String uses System.Int32; System.Int64 uses System.Int16", pair);
        var loops = FolderGraph.Loops(edges);
        var loop = Assert.Single(loops);
        Assert.Equal("C -> D (Byte uses Char); D -> E (Char uses Single); E -> C (Single uses Byte)", loop);
        edges.Remove(("E", "C"));
        edges.Remove(("B", "A"));
        Assert.Empty(FolderGraph.BothWays(edges));
        Assert.Empty(FolderGraph.Loops(edges));
    }

    // The scan sees uses that live only in method bodies and signatures, not just fields.
    [Theory]
    [InlineData("Economy", "Services")] // BuyZone asks the ads manager for a video in a method body
    [InlineData("Flow", "Profile")]     // CoreGameState counts play through the profile, a static call
    [InlineData("Player", "Prisoners")] // the player hands prisoners over
    public void The_scan_sees_uses_in_method_bodies(string from, string to)
        => Assert.Contains((from, to), FolderGraph.Edges(Game).Keys);
}
