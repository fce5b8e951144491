/*
 * Builds walls with SceneKit.Wall from lists of doorway gaps and checks the number, names and
 * positions of the pieces, with gaps out of order, overlapping, nested or touching the ends.
 */
using Stationhouse.Content.Kit;
using Stationhouse.Platform;

namespace Stationhouse.Content.Tests.Kit;

public sealed class SceneKitWallTests
{
    // A wall along x from 0 to 10; each case: its doorway gaps as given, and the pieces left standing
    // (from, to), numbered in that order.
    public static TheoryData<string, (float, float)[], (float, float)[]> Cases => new()
    {
        { "no gap", [], [(0f, 10f)] },
        { "gaps in order", [(2f, 3f), (6f, 7f)], [(0f, 2f), (3f, 6f), (7f, 10f)] },
        { "gaps out of order", [(6f, 7f), (2f, 3f)], [(0f, 2f), (3f, 6f), (7f, 10f)] },
        { "overlapping gaps, the later one first", [(2.5f, 5f), (2f, 3f)], [(0f, 2f), (5f, 10f)] },
        { "a gap inside another", [(1f, 8f), (2f, 3f)], [(0f, 1f), (8f, 10f)] },
        { "gaps at both ends", [(9f, 10f), (0f, 1f)], [(1f, 9f)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wall_stands_between_its_gaps_whatever_order_they_are_given_in(string name, (float, float)[] gaps, (float, float)[] pieces)
    {
        var scene = new Engine().CreateScene(name);
        var parent = scene.CreateObject("Walls");
        SceneKit.Wall(parent.Transform, "Wall", alongX: true, at: 4f, from: 0f, to: 10f, height: 2f, thickness: 0.2f, gaps);

        // Counting first catches an extra piece of no length: gaps at both ends must leave one
        // child, not three.
        Assert.Equal(pieces.Length, parent.Transform.ChildCount);
        for (int i = 0; i < pieces.Length; i++)
        {
            var wall = parent.Transform.GetChild(i);
            var (from, to) = pieces[i];
            Assert.Equal($"Wall {i + 1}", wall.GameObject.Name);
            // A piece is placed by its middle: with gaps 2–3 and 6–7, "Wall 2" runs from 3 to 6
            // and stands at x = 4.5. As the wall runs along x, the at argument becomes its z.
            Assert.Equal((from + to) / 2f, wall.Position.X, 4);
            Assert.Equal(4f, wall.Position.Z, 4);
        }
    }
}
