/*
 * Tests the upgrade menu row and one-time button together with small scene helpers: a bobbing
 * marker, a character spawner, a world-following label and timed destroyers. Each test builds a
 * minimal scene, steps the engine by 0.02 s and reads the components' state. Most go through
 * NewEngine, which gives every test an empty store; the restart test makes its two engines by hand
 * because they must share one.
 */
using System.Numerics;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Upgrades;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Upgrades;

public sealed class UpgradeMenuAndHelpersTests
{
    /// <summary>
    /// The profile is created before the scene is built. The engine comes back without having been
    /// stepped, so a test can still change state ahead of the first frame, and the caller has to
    /// dispose it.
    /// </summary>
    private static Engine NewEngine(Action<Scene> build)
    {
        var engine = new Engine(5, new MemoryKeyValueStore());
        PlayerData.Create(engine);
        engine.CreateScene("Test", build);
        return engine;
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]   // the balance equals the price: a click buys, so the row is clickable
    [InlineData(101, true)]
    public void A_menu_row_is_clickable_exactly_when_the_balance_covers_its_price(int balance, bool clickable)
    {
        UpgradeItemManager row = null!;
        TextLabel level = null!, price = null!;
        using var engine = NewEngine(s =>
        {
            var menu = s.CreateObject("Menu");
            menu.AddComponent<UpgradeMenu>();
            var r = menu.CreateChild("Speed row");
            level = r.CreateChild("Level").AddComponent<TextLabel>();
            price = r.CreateChild("Price").AddComponent<TextLabel>();
            r.CreateChild("Buy").AddComponent<Button>();
            row = r.AddComponent<UpgradeItemManager>(m => { m.upgradeItem = Enums.UpgradeItem.Speed; m.levelText = level; m.priceText = price; });
        });
        // Set after NewEngine, which creates the profile, and before the first step, in which the
        // row works out its texts and whether it is clickable.
        PlayerData.Instance.EarnedPoints = balance;
        engine.Step(0.02f);
        Assert.Equal("Level 1", level.Text);
        Assert.Equal("100", price.Text);
        // The test never assigns row.button; the row has found the Button on its Buy child by
        // itself.
        Assert.Equal(clickable, row.button!.Interactable);

        // Calls the handler directly instead of clicking, so at a balance of 99 the refusal has to
        // come from the handler and not from the disabled button.
        row.OnUpgradeButtonClick();
        // The stored level starts at 0 while the label shows Level 1, so the label is one ahead of
        // the profile.
        Assert.Equal(clickable ? 1 : 0, PlayerData.Instance.SpeedMultiplierLevel);
        Assert.Equal(clickable ? balance - 100 : balance, PlayerData.Instance.EarnedPoints);
        Assert.Equal(clickable ? "125" : "100", price.Text);
        // No frame runs after the purchase. With 100 spent the balance is 0 and the next price
        // 125, so the button must already be disabled.
        Assert.False(row.button.Interactable && PlayerData.Instance.EarnedPoints < row.upgradeItemPrice);
    }

    [Fact]
    public void A_one_time_button_stays_pressed_across_a_restart()
    {
        Button button = null!;
        PlayerUpgradeButton once = null!;
        void Build(Scene s)
        {
            var go = s.CreateObject("Once");
            button = go.AddComponent<Button>();
            once = go.AddComponent<PlayerUpgradeButton>(b => b.buttonPrefsName = "FirstGiftTaken");
        }
        // Both engines use this one store, which is what carries the pressed state over the
        // restart.
        var store = new MemoryKeyValueStore();
        using (var engine = new Engine(1, store))
        {
            PlayerData.Create(engine);
            engine.CreateScene("A", Build);
            engine.Step(0.02f);
            Assert.True(button.Interactable);
            // No step follows, so the press has to be in the store by the time the engine is
            // disposed.
            once.Upgrade();
        }
        using (var engine = new Engine(1, store))
        {
            PlayerData.Create(engine);
            engine.CreateScene("B", Build);
            engine.Step(0.02f);
            Assert.False(button.Interactable);
            Assert.True(once.isButtonPressed);
        }
    }

    [Fact]
    public void A_bobbing_marker_under_a_turning_parent_stays_upright_and_bobs_to_its_height()
    {
        GameObject parent = null!, marker = null!;
        using var engine = NewEngine(s =>
        {
            parent = s.CreateObject("Spinner");
            marker = parent.CreateChild("Marker", new Vector3(0f, 1.5f, 0f));
            marker.AddComponent<TopDownTransformAnimator>();
        });
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            // Seven degrees a frame, up to 693, takes the parent through nearly two full turns.
            parent.Transform.EulerAngles = new Vector3(0f, i * 7f, 0f);
            engine.Step(0.02f);
            // The dot product is the cosine of half the angle between the rotations, so this
            // allows about 1.6 degrees of tilt in world space.
            Assert.True(Quaternion.Dot(marker.Transform.Rotation, Quaternion.Identity) > 0.9999f);
            float y = marker.Transform.LocalPosition.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        // The marker starts at 1.5, which is the top of its movement, and sinks to about 0.4
        // within the two simulated seconds.
        Assert.InRange(low, 0.39f, 0.45f);
        Assert.InRange(high, 1.45f, 1.5f);
    }

    [Fact]
    public void The_helper_spawner_spawns_the_template_of_its_room()
    {
        UpgraderManager spawner = null!;
        using var engine = NewEngine(s =>
        {
            var point = s.CreateObject("Point", new Vector3(3f, 0f, 4f));
            spawner = s.CreateObject("Upgrader").AddComponent<UpgraderManager>(u =>
            {
                u.characterList = [new Template("Officer", _ => { }), new Template("Detective", _ => { })];
                u.upgraderMode = UpgraderMode.DetectiveRoom;
                u.spawnPoint = point.Transform;
            });
        });
        // Called without stepping the engine, so spawning must not depend on a frame having run.
        // The mode selects the second template, not the first in the list.
        var spawned = spawner.SpawnCharacter()!;
        Assert.StartsWith("Detective", spawned.Name, StringComparison.Ordinal);
        Assert.Equal(new Vector3(3f, 0f, 4f), spawned.Transform.Position);
    }

    [Fact]
    public void A_screen_label_follows_its_point_and_hides_while_the_point_is_behind_the_camera()
    {
        GameObject target = null!;
        TextLabel label = null!;
        using var engine = NewEngine(s =>
        {
            var cam = s.CreateObject("Main Camera", new Vector3(0f, 10f, -10f));
            cam.Tag = Camera.MainCameraTag;
            // From (0, 10, -10), a pitch of 45 degrees points the camera straight at the origin,
            // so the target there projects to the middle of the screen.
            cam.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
            cam.AddComponent<Camera>();
            target = s.CreateObject("Target", Vector3.Zero);
            var go = s.CreateObject("Label");
            label = go.AddComponent<TextLabel>();
            go.AddComponent<UIFollowWorWorld>(f => f.lookAt = target.Transform);
        });
        engine.Step(0.02f);
        Assert.True(label.Enabled);
        // With the anchor at zero, Offset is the full screen position in pixels, and the middle of
        // the screen is (640, 360).
        Assert.Equal(Vector2.Zero, label.Anchor);
        Assert.InRange(label.Offset.X, 639f, 641f);   // straight ahead: the middle of a 1280-wide screen
        Assert.InRange(label.Offset.Y, 359f, 361f);

        // Seen from the camera the point lies at (0, -10, -20). Along the view direction (0,
        // -0.71, 0.71) that gives about -7, so it is behind.
        target.Transform.Position = new Vector3(0f, 0f, -30f);   // behind the camera
        engine.Step(0.02f);
        Assert.False(label.Enabled);

        target.Transform.Position = new Vector3(2f, 0f, 0f);
        engine.Step(0.02f);
        Assert.True(label.Enabled);
        Assert.True(label.Offset.X > 641f);
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, ParticleDestroyerDefault)]
    public void Timed_destroyers_remove_their_object_after_their_delay(bool particle, float delay)
    {
        GameObject go = null!;
        using var engine = NewEngine(s =>
        {
            go = s.CreateObject("Effect");
            // ParticleDestroyer is given no time here, so its own default is tested; delay then
            // only tells the test when to look.
            if (particle) go.AddComponent<ParticleDestroyer>();
            else go.AddComponent<ObjectDestroyer>(d => d.destroyTime = delay);
        });
        // Stops about 0.1 s short of the delay, roughly 45 frames for 1 s. The ten frames after
        // the first check add 0.2 s and so end about 0.1 s past it.
        int before = (int)MathF.Floor((delay - 0.1f) / 0.02f);
        for (int i = 0; i < before; i++) engine.Step(0.02f);
        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 10; i++) engine.Step(0.02f);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Has to match the delay built into ParticleDestroyer, and has to be a constant because an
    /// attribute argument uses it.
    /// </summary>
    private const float ParticleDestroyerDefault = 1.5f;
}
