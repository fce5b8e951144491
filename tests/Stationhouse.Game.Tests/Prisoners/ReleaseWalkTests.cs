using System.Numerics;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Tests.Prisoners;

/// <summary>
/// A prisoner set free walks from (0, 2) to the street at (0, 18) with the officer (a blocker, as the
/// player is in the station) on or beside his way: he goes round him, never through him, and a
/// blocker standing in the only gap does not keep him in for good.
/// </summary>
public sealed class ReleaseWalkTests
{
    private const float PrisonerRadius = 0.3f, OfficerRadius = 0.4f;

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Frees a prisoner and walks him out; answers the closest he came to the officer, the seconds he took and where he was last.</summary>
    private static (float Closest, float Seconds, Vector3 Last) WalkOut(PrisonWorld w, GameObject officer, Vector3 officerVelocity)
    {
        var prisoner = w.Spawn(w.Regular, new Vector3(0f, 0f, 2f));
        prisoner.Agent.ResetPath();
        w.Run(0.1f);
        prisoner.GoToStreet();
        float closest = float.PositiveInfinity;
        var last = prisoner.Transform.Position;
        float took = w.RunUntil(() =>
        {
            if (prisoner.GameObject.IsDestroyed) return true;
            officer.Transform.Position += officerVelocity * PrisonWorld.Dt;
            last = prisoner.Transform.Position;
            closest = MathF.Min(closest, Flat(last, officer.Transform.Position));
            return false;
        }, 20f);
        return (closest, took, last);
    }

    private static GameObject Officer(PrisonWorld w, Vector3 at)
    {
        var officer = w.Scene.CreateObject("Officer", at);
        officer.AddComponent<NavBlocker>(b => b.Radius = OfficerRadius);
        return officer;
    }

    [Theory]
    [InlineData(0f, 0f)]      // standing dead on his line
    [InlineData(0.3f, 0f)]    // a little to one side
    [InlineData(-0.3f, 0f)]   // and to the other
    [InlineData(0f, -2.5f)]   // walking straight at him
    public void A_freed_prisoner_walks_round_the_officer_and_on_to_the_street(float side, float officerSpeed)
    {
        var w = new PrisonWorld();
        var start = new Vector3(side, 0f, officerSpeed == 0f ? 8f : 14f);
        var officer = Officer(w, start);
        var (closest, seconds, last) = WalkOut(w, officer, new Vector3(0f, 0f, officerSpeed));

        Assert.True(closest >= PrisonerRadius + OfficerRadius - 0.03f, $"he came within {closest:F2} m of the officer");
        Assert.True(seconds < 9f, $"he took {seconds:F1} s");
        Assert.True(Flat(last, new Vector3(0f, 0f, 18f)) < 1f, $"he was removed at {last}, short of the street");
        if (officerSpeed == 0f) Assert.Equal(start, officer.Transform.Position);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_officer_standing_in_the_only_gap_does_not_keep_him_in()
    {
        var w = new PrisonWorld();
        // A wall across the hall at z = 8 with a 1.1 m gap, and the officer standing in it.
        foreach (float x in new[] { -10.55f, 10.55f })
            w.Scene.CreateObject("Wall", new Vector3(x, 0.5f, 8f)).AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 0.4f));
        var officer = Officer(w, new Vector3(0f, 0f, 8f));
        var (_, seconds, last) = WalkOut(w, officer, Vector3.Zero);

        // Through by the crowd's own way out of a deadlock, long before the give-up removal.
        Assert.True(seconds < PrisonerController.OutStandStillPatience, $"he took {seconds:F1} s, last at {last}");
        Assert.True(Flat(last, new Vector3(0f, 0f, 18f)) < 1f, $"he was removed at {last}, short of the street");
        Assert.Equal(new Vector3(0f, 0f, 8f), officer.Transform.Position);
    }

    [Fact]
    public void A_prisoner_on_his_way_in_is_not_turned_by_the_officer()
    {
        // Only the walk out steps round blockers: the officer walks up to the prisoners he fetches.
        var w = new PrisonWorld();
        Officer(w, new Vector3(0f, 0f, 1f));
        var prisoner = w.Spawn(w.Regular, new Vector3(0f, 0f, 6f));
        Assert.False(prisoner.Agent.AvoidsBlockers);
        prisoner.GoToStreet();
        Assert.True(prisoner.Agent.AvoidsBlockers);
        prisoner.GoInside(w.Hold.Position);
        Assert.False(prisoner.Agent.AvoidsBlockers);
    }
}
