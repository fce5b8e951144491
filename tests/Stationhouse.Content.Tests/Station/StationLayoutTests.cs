/*
 * Checks the navigation surface of the loaded station, first by asking for paths from the street
 * into the rooms, then by probing single points on walls and in the main doorway. Two frames run
 * before the surface is queried.
 */
using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationLayoutTests
{
    [Theory]
    [InlineData("main hall", 3f, 0f)]
    [InlineData("cells room", -14f, -6f)]
    [InlineData("football table corner", -28f, 4f)]
    [InlineData("interrogation room", -28f, -9f)]
    [InlineData("detective room", -46f, -4f)]
    [InlineData("behind the front desk", 9f, 5f)]
    public void The_street_in_front_of_the_main_door_reaches_every_room(string room, float x, float z)
    {
        using var f = new StationFixture();
        f.Step(2);
        var surface = f.Scene.FindFirstObjectOfType<NavSurface>()!;
        var path = new List<Vector3>();
        // The start at z = 10 lies outside the front wall at z = 8, so a path has to pass through
        // a doorway. The room's name is the failure message.
        Assert.True(surface.CalculatePath(new Vector3(0f, 0f, 10f), new Vector3(x, 0f, z), path), room);
        Assert.True(path.Count >= 2);
    }

    [Fact]
    public void Walls_block_the_surface_and_the_doorways_do_not()
    {
        using var f = new StationFixture();
        f.Step(2);
        var surface = f.Scene.FindFirstObjectOfType<NavSurface>()!;
        Assert.False(surface.IsWalkable(new Vector3(-7f, 0f, -8f)));   // the hall partition
        Assert.False(surface.IsWalkable(new Vector3(5f, 0f, 8f)));     // the front wall
        // Same z as the front wall point above, so only the door opening at x = 0 makes the
        // difference.
        Assert.True(surface.IsWalkable(new Vector3(0f, 0f, 8f)));      // the main door
        Assert.True(surface.BuildCount >= 1);
    }
}
