/*
 * Follows a drop from its creation to its end, which is either a capture or a timed disappearance.
 * Each test instantiates a template, calls Initialize with the landing point and steps the world
 * past the fall. Capture is exclusive: the first TryCapture wins whether the drop is falling or
 * lying, and later callers get false. The last test lets real triggers do the capturing, to show
 * that points are added only once.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Platform;
using static Stationhouse.Game.Enums;

namespace Stationhouse.Game.Tests.Arena;

public sealed class DropCaptureTests
{
    private static readonly Template Coin = new("Coin", root =>
    {
        root.AddComponent<DropItem>(d => d.ConditionEffect = ConditionEffect.None);
        root.CreateChild("Model").AddComponent<MeshRenderer>();
    });

    /// <summary>
    /// Carries a condition and a fixed 0 points, unlike the coin, which draws its points when
    /// initialized.
    /// </summary>
    private static readonly Template Ice = new("Ice", root =>
    {
        root.AddComponent<DropItem>(d => { d.ConditionEffect = ConditionEffect.Freeze; d.PointsValue = 0; });
        root.CreateChild("Model").AddComponent<MeshRenderer>();
    });

    [Fact]
    public void The_first_capture_wins_and_the_drop_flies_into_its_collector()
    {
        using var w = new ArenaWorld();
        var a = w.Scene.CreateObject("A", new Vector3(3f, 0f, 0f));
        var b = w.Scene.CreateObject("B");
        var drop = w.Scene.Instantiate(Ice, Vector3.Zero, Quaternion.Identity).GetComponent<DropItem>()!;
        drop.Initialize(Vector3.Zero);
        // The condition drop has a touch radius of 0.75, against 1.25 for the plain coin below.
        Assert.Equal(0.75f, drop.TouchZone!.Radius);
        // Ten frames are 0.2 s, early in a fall of about 1.5 s.
        w.Step(10);
        Assert.True(drop.Transform.Position.Y > 10f); // still falling

        Assert.True(drop.TryCapture(a.Transform, out var first));
        Assert.False(drop.TryCapture(b.Transform, out var second));
        Assert.Equal(ConditionEffect.Freeze, first);
        // The losing caller still receives the condition through the out parameter, so only the
        // return value tells whether it may be applied.
        Assert.Equal(ConditionEffect.Freeze, second);
        Assert.Same(a.Transform, drop.CapturedBy);
        // 0.3 s of flight: it reaches the collector and is gone, never having landed.
        w.Seconds(0.4f);
        Assert.True(drop.GameObject.IsDestroyed);
        // Capture in the air ends the fall for good, so the landing step must not run later.
        Assert.False(drop.HasLanded);
    }

    [Fact]
    public void An_untouched_drop_lands_after_the_fall_and_vanishes_in_a_puff_half_a_unit_up()
    {
        using var w = new ArenaWorld();
        w.World.ParticleDropItemDissapear = new Template("Puff", go => go.AddComponent<Stationhouse.Platform.UI.ParticleEffect>());
        var drop = w.Scene.Instantiate(Coin, Vector3.Zero, Quaternion.Identity).GetComponent<DropItem>()!;
        var at = new Vector3(2f, 0f, -1f);
        drop.Initialize(at);
        Assert.Equal(1.25f, drop.TouchZone!.Radius);
        Assert.Contains(drop.PointsValue, new[] { 10, 20, 30 });
        // Not landed at 1.45 s, landed at 1.55 s: the fall takes about 1.5 s.
        w.Seconds(1.45f);
        Assert.False(drop.HasLanded);
        w.Seconds(0.1f);
        Assert.True(drop.HasLanded);
        // About 3.85 s since the start, so the drop has lain for its whole floor delay and removed
        // itself.
        w.Seconds(2.3f);
        Assert.True(drop.GameObject.IsDestroyed);
        var puff = w.Scene.FindObjectsOfType<Stationhouse.Platform.UI.ParticleEffect>().Single();
        Assert.Equal(at + new Vector3(0f, 0.5f, 0f), puff.Transform.Position);
    }

    [Fact]
    public void Two_characters_on_one_drop_score_once_and_a_stunned_one_collects_when_it_can_again()
    {
        using var w = new ArenaWorld();
        var stunned = w.Character(new Vector3(0f, 0f, 0f));
        stunned.InterractionsEnabled = false;
        // Placed 20 units away, well outside the first drop's reach, so it cannot interfere with
        // the first half.
        var other = w.Character(new Vector3(20f, 0f, 0f));
        w.Step();
        var drop = w.Scene.Instantiate(Coin, Vector3.Zero, Quaternion.Identity).GetComponent<DropItem>()!;
        drop.Initialize(Vector3.Zero);
        w.Seconds(2f); // landed on the stunned character, who cannot take it
        Assert.False(drop.IsCaptured);
        // The character has been touching the drop since it landed, so no new contact begins here.
        // Collecting must also work for a contact that already exists.
        stunned.InterractionsEnabled = true;
        w.Step(3);
        Assert.True(drop.IsCaptured);
        Assert.Equal(drop.PointsValue, stunned.Points);

        // The second drop lands between both: only one of them scores it.
        other.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var second = w.Scene.Instantiate(Coin, Vector3.Zero, Quaternion.Identity).GetComponent<DropItem>()!;
        // Midway between the characters at 0 and 0.5, so both triggers reach it.
        second.Initialize(new Vector3(0.25f, 0f, 0f));
        // The points are summed over both characters because either may win; the sum must grow by
        // one drop's value, not two.
        int before = stunned.Points + other.Points;
        w.Seconds(2f);
        Assert.True(second.IsCaptured);
        Assert.Equal(before + second.PointsValue, stunned.Points + other.Points);
    }
}
