/*
 * Covers how prisoners arrive at the station and how the main door reacts to whoever comes near.
 * The arrival tests let a PrisonWorld spawn over simulated time and check the timing, the cap and
 * the mix of regular and civil prisoners in the spawner's list. The door tests place a door and
 * one tiny trigger volume in the same kind of world, then run just past the door's scan interval
 * and its slide time.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Tests.Prisoners;

public sealed class ArrivalTests
{
    /// <summary>
    /// Writes the list as a string in arrival order, R for regular and C for any other type, so one
    /// comparison checks number, mix and order.
    /// </summary>
    private static string Types(PrisonWorld w)
        => string.Concat(w.Spawner.Prisoners.Select(p => p.prisonerType == Enums.PrisonerType.Regular ? 'R' : 'C'));

    [Fact]
    public void The_first_prisoner_of_an_empty_station_comes_after_0_2_s_and_the_next_1_5_to_2_s_later()
    {
        var w = new PrisonWorld(smallCells: 1, spawning: true);
        float first = PrisonWorld.Dt + w.RunUntil(() => w.Spawner.Prisoners.Count == 1, 5f);
        Assert.InRange(first, 0.18f, 0.26f);
        float second = first + w.RunUntil(() => w.Spawner.Prisoners.Count == 2, 5f);
        // The limits are 1.5 and 2 s, widened slightly because arrivals can be noticed only on
        // frame boundaries.
        Assert.InRange(second - first, 1.48f, 2.04f);
        var p = w.Spawner.Prisoners[0];
        Assert.Same(w.Spawner, p.PrisonersSpawner);
        Assert.Same(w.Spawner.Transform, p.Transform.Parent);
        Assert.True(Vector3.Distance(w.Hold.Position, p.Agent.Destination) < 0.01f);
    }

    /// <summary>
    /// The cap of seven is four, plus one for the small cell and two for the large one.
    /// </summary>
    [Fact]
    public void One_small_and_one_large_cell_cap_the_station_at_seven_and_released_prisoners_do_not_count()
    {
        var w = new PrisonWorld(smallCells: 1, largeCells: 1, spawning: true, civilPercent: 100);
        // Seven arrivals take at most about 0.2 + 6 * 2 = 12.2 s, so 20 s is ample. The 3 s that
        // follow exceed the longest gap, so an eighth prisoner would have appeared.
        w.Run(20f);
        Assert.Equal(7, w.Spawner.Prisoners.Count);
        w.Run(3f);
        Assert.Equal("RCCCCCC", Types(w));

        var released = w.Spawner.Prisoners[0];
        released.SwitchToFollow();
        released.GoToStreet();
        // A place opens as soon as he heads for the street, though he stays in the list until
        // destroyed: the list reaches eight while the cap is still seven.
        Assert.True(w.RunUntil(() => w.Spawner.Prisoners.Count == 8, 2.5f) < 2.5f);
        // The regular one walking out still covers the small cell, so the newcomer is civil.
        Assert.Equal("RCCCCCCC", Types(w));

        Assert.True(w.RunUntil(() => released.IsDestroyed, 15f) < 15f);
        Assert.Equal(7, w.Spawner.Prisoners.Count);
        Assert.DoesNotContain(released, w.Spawner.Prisoners);
        Assert.Equal(0, w.Spawner.EscapingCount);
    }

    /// <summary>
    /// The expected length is the cap: four, plus one per small cell and two per large one. With 2
    /// small, 1 large and 100 percent civil that makes eight: two R for the small cells, then six
    /// C.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 100, "RRCCCCCC")]
    [InlineData(2, 1, 0, "RRRRRRRR")]
    [InlineData(2, 0, 100, "RRRRRR")] // no large cell: a civil prisoner could go nowhere, so none comes
    [InlineData(0, 0, 100, "RRRR")]   // no cell at all: still four
    public void Template_choice_covers_the_small_cells_first_then_draws_the_civil_share_while_a_large_cell_takes_them(int small, int large, int percent, string expected)
    {
        var w = new PrisonWorld(smallCells: small, largeCells: large, spawning: true, civilPercent: percent);
        // Gaps last at most 2 s, so this leaves time for about two arrivals beyond the expected
        // ones, and a cap set too high would show.
        w.Run(2.1f * (expected.Length + 2));
        Assert.Equal(expected, Types(w));
    }

    [Fact]
    public void A_prisoner_template_without_an_agent_is_logged_and_spawns_nobody()
    {
        var w = new PrisonWorld(smallCells: 1);
        w.Spawner.PrisonerTemplate = new Template("Broken", root => root.AddComponent<PrisonerController>());
        // The spawner is switched on after its template has been replaced, so the first arrival
        // already uses the broken one.
        w.Spawner.GameObject.SetActive(true);
        w.Run(1f);
        Assert.Empty(w.Spawner.Prisoners);
        Assert.Contains(w.Log.Lines, l => l.Message.Contains("needs a navigation agent"));
        Assert.Contains(w.Log.Lines, l => l.Message.Contains("no working prisoner controller"));
    }

    /// <summary>
    /// A door with its leaves half a metre either side, and one small contact volume. The left leaf
    /// opens toward its local +X, so it sits on the +X side here (as seen from the hall).
    /// </summary>
    private static (MainDoor Door, GameObject Contact) Door(PrisonWorld w, float distance, string tag, bool onLayer)
    {
        var go = w.Scene.CreateObject("MainDoor", new Vector3(0f, 0f, -15f));
        var left = go.CreateChild("Left", new Vector3(0.5f, 0f, 0f)).Transform;
        var right = go.CreateChild("Right", new Vector3(-0.5f, 0f, 0f)).Transform;
        var door = go.AddComponent<MainDoor>(d => { d.leftDoor = left; d.rightDoor = right; });
        var contact = w.Scene.CreateObject("Contact", go.Transform.Position + new Vector3(0f, 0f, distance));
        contact.Tag = tag;
        if (onLayer) contact.Layer = w.Engine.Layers.IndexOf(PhysicsLayers.Interraction);
        // With a radius of 1 cm the volume's edge is almost at its centre, so 1.9 and 2.1 m fall
        // clearly on either side of the 2 m reach.
        contact.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.01f; });
        return (door, contact);
    }

    [Theory]
    [InlineData(1.9f, "MainCharacter", true, true)]
    [InlineData(2.1f, "MainCharacter", true, false)]
    [InlineData(2.1f, "Prisoner", true, false)]
    [InlineData(1.9f, "Prisoner", true, true)]
    [InlineData(1.9f, "VictimTrigger", true, true)]
    [InlineData(1.0f, "Money", true, false)]
    [InlineData(1.0f, "MainCharacter", false, false)] // not on the "Interraction" layer
    public void The_door_opens_within_0_35_s_for_the_player_a_prisoner_or_a_victim_within_2_m(float distance, string tag, bool onLayer, bool opens)
    {
        var w = new PrisonWorld();
        var (door, contact) = Door(w, distance, tag, onLayer);
        // Just over one 0.35 s scan interval, so at least one scan has seen the contact.
        w.Run(0.36f);
        Assert.Equal(opens, door.isOpened);
        // Just over the quarter-second slide, so the leaves are at rest: each has moved 1 m
        // outward, 0.5 to 1.5 on the left.
        w.Run(0.26f);
        Assert.Equal(opens ? 1.5f : 0.5f, door.leftDoor!.LocalPosition.X, 3);
        Assert.Equal(opens ? -1.5f : -0.5f, door.rightDoor!.LocalPosition.X, 3);
        if (!opens) return;

        Assert.Equal(0, w.Scene.Tweens.ActiveCount);
        // Opening an open door must start no new slide, so the tween count stays at 0.
        door.OpenDoors(true);
        Assert.Equal(0, w.Scene.Tweens.ActiveCount);

        // Moves the contact out to 6.9 m; the next scan finds nobody and the door closes by
        // itself.
        contact.Transform.Position += new Vector3(0f, 0f, 5f);
        w.Run(0.36f + 0.26f);
        Assert.False(door.isOpened);
        Assert.Equal(0.5f, door.leftDoor.LocalPosition.X, 3);
        Assert.Equal(-0.5f, door.rightDoor.LocalPosition.X, 3);
    }

    [Fact]
    public void Leaves_take_a_quarter_second_to_slide()
    {
        var w = new PrisonWorld();
        var (door, _) = Door(w, 1f, "MainCharacter", true);
        Assert.True(w.RunUntil(() => door.isOpened, 0.5f) < 0.5f);
        // About halfway through the slide. The wide range requires only that the leaf is between
        // its ends, whatever the easing.
        w.Run(0.12f);
        Assert.InRange(door.leftDoor!.LocalPosition.X, 0.55f, 1.45f);
        w.Run(0.14f);
        Assert.Equal(1.5f, door.leftDoor.LocalPosition.X, 3);
    }
}
