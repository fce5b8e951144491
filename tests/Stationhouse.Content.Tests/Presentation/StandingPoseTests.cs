/*
 * Measures how far the torso and head of stick figures tilt from the vertical, using joints solved
 * from their current pose. One test follows a prisoner from his walk into the hall until he waits
 * there; the other sets a victim down and fires an animation trigger without moving it.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Content.Tests.Station;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Content.Tests.Presentation;

/// <summary>
/// Figures standing still stand upright: only a walk (or a sad or injured idle) leans the torso. The
/// prisoners' guilty look hangs the head alone.
/// </summary>
public sealed class StandingPoseTests
{
    /// <summary>
    /// Angle between the line from a to b and straight up: 0 when b is right above a, 90 when level
    /// with it. The clamp matters because rounding can push Y just past 1, where Acos gives NaN.
    /// The points must differ.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b)
    {
        var d = Vector3.Normalize(b - a);
        return MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Both angles are taken from the vertical, so the head's tilt is not relative to the torso.
    /// </summary>
    private static (float Torso, float Head) Tilt(StickFigure f)
    {
        var j = StickFigureRig.Solve(f.Body, f.Pose);
        return (Degrees(j.Pelvis, j.Neck), Degrees(j.Neck, j.HeadCenter));
    }

    [Fact]
    public void A_prisoner_waiting_in_the_hall_stands_upright_with_his_head_hung_and_leans_only_while_he_walks()
    {
        using var st = new StationFixture();
        st.Step(2);
        float walkingLean = 0f;
        PrisonerController? waiting = null;
        for (int i = 0; i < 60 * 60 && waiting is null; i++)
        {
            st.Step();
            foreach (var p in st.Scene.FindObjectsOfType<PrisonerController>())
            {
                var f = p.GetComponent<StickFigure>()!;
                // The largest lean of any prisoner walking in is kept, and the speed limit leaves
                // out slow starts and stops.
                if (p.prisonerState == PrisonerState.GoingIn && f.WalkSpeed > 2.5f) walkingLean = MathF.Max(walkingLean, Tilt(f).Torso);
                // The state alone is not enough: he must also have stopped, or the lean of his
                // last steps could be measured.
                if (p.prisonerState == PrisonerState.WaitingForEscort && p.Agent.Velocity == Vector3.Zero) waiting = p;
            }
        }
        Assert.NotNull(waiting);
        Assert.InRange(walkingLean, 4f, 20f);

        // Gives the walking lean 90 frames to settle, then makes sure he is still waiting before
        // he is measured.
        st.Step(90);
        Assert.Equal(PrisonerState.WaitingForEscort, waiting.prisonerState);
        var figure = waiting.GetComponent<StickFigure>()!;
        var (torso, head) = Tilt(figure);
        Assert.True(torso < 0.5f, $"a waiting prisoner's torso leans {torso:F1}°");
        Assert.InRange(head, 8f, 20f);
        Assert.Equal(0f, figure.Pose.Stride, 2);
    }

    [Theory]
    [InlineData("IsRun")]
    [InlineData("IsIdle")]
    public void A_victim_standing_still_stands_upright(string trigger)
    {
        using var st = new StationFixture();
        st.Step(2);
        var victim = st.Scene.Instantiate(DetectiveRoomContent.Victims[0], new Vector3(0f, 0f, 2f), Quaternion.Identity);
        // Even the run trigger must not lean a victim that stays where it is.
        victim.GetComponent<Animator>()!.SetTrigger(trigger);
        st.Step(60);
        var (torso, head) = Tilt(victim.GetComponent<StickFigure>()!);
        Assert.True(torso < 0.5f, $"a standing victim's torso leans {torso:F1}°");
        Assert.True(head < 0.5f, $"a standing victim's head hangs {head:F1}°");
    }
}
