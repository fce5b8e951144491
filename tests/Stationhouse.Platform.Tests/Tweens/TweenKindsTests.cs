/*
 * Checks what each kind of tween writes to its target: rotations in their several modes, shakes,
 * fades and colours, material properties, and local against world moves. Each test steps a
 * TestWorld by a number of frames chosen to stop at a known point of the tween and compares the
 * target with a value worked out by hand. Rotations are mostly compared by the angle between two
 * poses, because different Euler angles can describe the same pose.
 */
using System.Numerics;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.Tweens;

public sealed class TweenKindsTests
{
    /// <summary>
    /// Reads the turn about Y in degrees; the first test relies on three quarters of a turn reading
    /// as 270 and not -90.
    /// </summary>
    private static float Yaw(Transform t) => MathEx.ToEuler(t.Rotation).Y;

    [Fact]
    public void Full_angle_rotation_spins_a_whole_turn_while_the_shortest_turn_to_the_same_pose_stays_put()
    {
        using var w = new TestWorld(frameTime: 0.25f);
        var arrow = w.Create("Arrow");
        var still = w.Create("Still");
        // One second at 0.25 s a frame gives 90 degrees a step, so four steps make the whole turn.
        // The second arrow aims at the same pose by the shortest way, which is no turn at all.
        arrow.Transform.TweenRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FullAngle).SetEase(Ease.Linear).SetLoops(-1);
        still.Transform.TweenRotate(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1);

        var yaws = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Step();
            yaws.Add(Yaw(arrow.Transform));
            Assert.Equal(0f, MathEx.Angle(still.Transform.Rotation, Quaternion.Identity), 2);
        }
        Assert.Equal(90f, yaws[0], 2);
        Assert.Equal(180f, yaws[1], 2);
        Assert.Equal(270f, yaws[2], 2);
        Assert.Equal(0f, MathEx.Angle(arrow.Transform.Rotation, Quaternion.Identity), 2);
        w.Step();
        Assert.Equal(90f, Yaw(arrow.Transform), 2); // the restart carries on turning the same way
    }

    /// <summary>
    /// From 0 to 270 the shortest way is 90 degrees backwards, so half way is -45, the same as 315;
    /// the full angle goes forwards through 135. Add counts from the start, 30 + 90 = 120. The 180
    /// case is checked only at its end, since both ways round are equally long.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, 0f, 270f, 0.5f, 315f)]
    [InlineData(RotateMode.FullAngle, 0f, 270f, 0.5f, 135f)]
    [InlineData(RotateMode.Add, 30f, 90f, 1f, 120f)]
    [InlineData(RotateMode.Shortest, 0f, 180f, 1f, 180f)]
    public void Rotation_modes(RotateMode mode, float startYaw, float target, float progress, float expectedYaw)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create();
        obj.Transform.EulerAngles = new Vector3(0f, startYaw, 0f);
        obj.Transform.TweenRotate(new Vector3(0f, target, 0f), 1f, mode).SetEase(Ease.Linear);
        w.Step((int)MathF.Round(progress * 10f));
        Assert.Equal(0f, MathEx.Angle(obj.Transform.Rotation, MathEx.Euler(0f, expectedYaw, 0f)), 1);
    }

    [Fact]
    public void Local_rotation_under_a_turned_parent_stays_local()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var parent = w.Create("Parent");
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = w.Create("Child", parent.Transform);
        child.Transform.TweenLocalRotate(new Vector3(0f, 180f, 0f), 1f).SetEase(Ease.Linear);
        w.Step(10);
        // The local turn ends at 180 whatever the parent does; the parent's 90 on top gives 270 in
        // the world.
        Assert.Equal(0f, MathEx.Angle(child.Transform.LocalRotation, MathEx.Euler(0f, 180f, 0f)), 1);
        Assert.Equal(0f, MathEx.Angle(child.Transform.Rotation, MathEx.Euler(0f, 270f, 0f)), 1);
    }

    [Fact]
    public void Shaking_swings_up_to_its_strength_fades_out_and_returns_to_the_start()
    {
        using var w = new TestWorld(frameTime: 0.02f);
        var model = w.Create("Model");
        // A start away from identity shows that the shake swings around the pose it found and
        // returns to it.
        var start = MathEx.Euler(10f, 45f, 0f);
        model.Transform.LocalRotation = start;
        var shake = model.Transform.TweenShakeRotation(1.5f, 30f, vibrato: 4, randomness: 90f);

        var angles = new List<float>();
        while (shake.IsActive)
        {
            w.Step();
            angles.Add(MathEx.Angle(model.Transform.LocalRotation, start));
        }
        // 1.5 s at 0.02 s a frame is 75 steps, the last of which must land back on the start.
        Assert.Equal(75, angles.Count);
        // Early is the first 0.5 s and late is the last 20 frames, where fading must have narrowed
        // the swing.
        float early = angles.Take(25).Max(), late = angles.Skip(55).Max();
        // Up to 30 degrees on each of three axes combine to at most about 30 × √3 = 52, with one
        // degree of slack.
        Assert.InRange(early, 15f, 30f * MathF.Sqrt(3f) + 1f);
        Assert.True(late < early * 0.6f, $"early swing {early}°, late swing {late}°");
        Assert.Equal(0f, angles[^1], 3);

        // Without fading the late swings are as wide as the early ones.
        var steady = w.Create("Steady");
        var flat = steady.Transform.TweenShakeRotation(1.5f, 30f, vibrato: 4, randomness: 90f, fadeOut: false);
        var steadyAngles = new List<float>();
        while (flat.IsActive)
        {
            w.Step();
            steadyAngles.Add(MathEx.Angle(steady.Transform.LocalRotation, Quaternion.Identity));
        }
        // Samples steps 41 to 65, late in the run but clear of its end, where even an unfaded
        // shake may settle.
        Assert.True(steadyAngles.Skip(40).Take(25).Max() > 15f);
    }

    [Fact]
    public void Fades_change_only_alpha_and_colour_tweens_change_every_channel()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var popup = w.Create("Popup").AddComponent<WorldTextLabel>(l => l.Color = new Color(1f, 0.5f, 0f, 1f));
        var image = w.Create("Hand").AddComponent<Image>(i => i.Color = Color.White);
        popup.TweenFade(0f, 0.7f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);
        // The fade ends in this seventh step; the colour tween needs the three further steps below
        // to fill its second.
        w.Step(7);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), popup.Color);
        w.Step(3);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), image.Color);
        // The finished colour tween has already left the manager, so there is nothing to kill.
        Assert.True(w.Scene.Tweens.KillTarget(image) == 0);
    }

    [Fact]
    public void Material_tweens_drive_named_properties_and_a_blink_completes_the_last_one_first()
    {
        using var w = new TestWorld(frameTime: 0.02f);
        var mat = new Material("Stickman");
        mat.SetFloat("_RimMin", 2f);
        mat.SetFloat("_RimMax", 2f);
        var tweens = w.Scene.Tweens;
        int ends = 0;

        void Blink()
        {
            // Must come before the new tweens are made, or it would end them as well. Completing
            // the old blink runs its callback, which puts both values back to 2 for the new one to
            // start from.
            tweens.KillTarget(mat, complete: true);
            tweens.MaterialFloat(mat, "_RimMin", 0f, 0.05f);
            tweens.MaterialFloat(mat, "_RimMax", 1f, 0.24f).SetLoops(2, LoopType.Yoyo).OnComplete(() =>
            {
                ends++;
                mat.SetFloat("_RimMin", 2f);
                mat.SetFloat("_RimMax", 2f);
            });
        }

        Blink();
        // Twelve steps of 0.02 s are 0.24 s, the turning point of the yoyo: _RimMax has gone from
        // 2 to 1, and the shorter _RimMin tween is long since at 0.
        w.Step(12);
        Assert.Equal(1f, mat.GetFloat("_RimMax"), 3);
        Assert.Equal(0f, mat.GetFloat("_RimMin"));
        Blink(); // a second blink while the first runs finishes the first at once
        Assert.Equal(1, ends);
        // 0.48 s covers both legs of 0.24 s, so the second blink ends and its callback restores
        // both values.
        w.Step(24);
        Assert.Equal(2, ends);
        Assert.Equal(2f, mat.GetFloat("_RimMin"));
        Assert.Equal(2f, mat.GetFloat("_RimMax"));

        tweens.MaterialColor(mat, "_BaseColor", Color.Red, 0.1f).SetEase(Ease.Linear);
        w.Step(5);
        Assert.Equal(Color.Red, mat.Color);
    }

    [Fact]
    public void Local_and_world_moves_differ_under_a_moved_parent()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var door = w.Create("Door");
        door.Transform.Position = new Vector3(5f, 0f, 0f);
        var leftLeaf = w.Create("Left", door.Transform);
        var rightLeaf = w.Create("Right", door.Transform);
        leftLeaf.Transform.TweenLocalMoveX(1f, 0.25f);
        rightLeaf.Transform.TweenMove(new Vector3(1f, 2f, 3f), 0.25f);
        // The third step passes the 0.25 s duration, and both tweens stop exactly on their ends.
        // The left leaf's local 1 adds to the door's 5 to give 6; the right one reaches its world
        // target regardless of the door.
        w.Step(3);
        Assert.Equal(new Vector3(6f, 0f, 0f), leftLeaf.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f, 3f), rightLeaf.Transform.Position);
    }
}
