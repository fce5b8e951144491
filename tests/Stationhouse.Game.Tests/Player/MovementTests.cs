/*
 * Drives an officer through a virtual joystick and checks his speed, blend, turning, stop at a
 * wall and follow camera. Each test makes a Fixture, whose Walk feeds the stick once and then
 * steps the engine, so position and speed carry over from one Walk to the next. A frame is 0.02 s,
 * which makes 50 frames one second. The last test calls the direction function alone, without an
 * engine.
 */
using System.Numerics;
using Stationhouse.Game.Player;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Player;

public sealed class MovementTests
{
    private const float Dt = 0.02f;

    /// <summary>An officer on an open floor, a wall 3 m east, a joystick and a follow camera.</summary>
    private sealed class Fixture
    {
        public readonly Engine Engine = new(1, new MemoryKeyValueStore());
        public PlayerCharacterController Player = null!;
        public VirtualJoystick Stick = null!;
        public FollowCamera Camera = null!;

        public Fixture()
        {
            PlayerData.Create(Engine);
            Engine.CreateScene("Walk", s =>
            {
                // With a dead zone of 0 the 0.01 deflection in the speed test reaches the movement
                // code.
                Stick = s.CreateObject("Canvas").AddComponent<VirtualJoystick>(j => j.DeadZone = 0f);
                var officer = s.CreateObject("Officer");
                officer.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
                Player = officer.AddComponent<PlayerCharacterController>();
                officer.AddComponent<JoystickMovementController>(j => j.joystick = Stick);
                // Centred at 3.5 and 1 m thick, so its near face is at x = 3. An officer of radius
                // 0.4 touches it with his centre near 2.6.
                var wall = s.CreateObject("Wall", new Vector3(3.5f, 1f, 0f));
                wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 2f, 20f));
                var cam = s.CreateObject("Camera", new Vector3(0, 10, -8));
                Camera = cam.AddComponent<FollowCamera>(c => { c.target = officer.Transform; c.offset = new Vector3(0, 10, -8); });
            });
        }

        public void Walk(float h, float v, int frames)
        {
            Stick.Feed(new Vector2(h, v), h != 0f || v != 0f);
            for (int i = 0; i < frames; i++) Engine.Step(Dt);
        }

        public Vector3 Position => Player.Transform.Position;
    }

    [Theory]
    [InlineData(1f, 1f)]       // a full diagonal is not faster than straight
    [InlineData(0f, 1f)]
    [InlineData(0f, 0.01f)]    // a hair of deflection still walks at full speed
    [InlineData(-0.7f, -0.2f)]
    public void Any_deflection_walks_at_the_profile_speed(float h, float v)
    {
        var f = new Fixture();
        // Two idle frames let the scene settle before the start position is read.
        f.Walk(0f, 0f, 2);
        var start = f.Position;
        // Away from the wall: mirror east-bound walks to the west.
        f.Walk(-MathF.Abs(h), v, 50);
        var moved = f.Position - start;
        moved.Y = 0f;
        // The walk lasted 50 × 0.02 = 1 s, so the distance in metres is also the speed: 4 m/s.
        Assert.Equal(4f, moved.Length(), 1);
    }

    [Fact]
    public void A_profile_speed_change_applies_from_the_next_frame_and_sets_the_blend()
    {
        var f = new Fixture();
        f.Walk(0f, 1f, 10);
        Assert.Equal(0.5f, f.Player.inputMagnitude, 2);
        PlayerData.Instance.PlayerSpeed = 5f;
        f.Walk(0f, 1f, 10);
        Assert.Equal(5f, f.Player.Speed);
        // The blend is not proportional to speed: 4 m/s gives 0.5, and 5 m/s gives 5/9 = 0.556,
        // not 0.625. Both fit speed / (speed + 4).
        Assert.Equal(5f / 9f, f.Player.inputMagnitude, 2);
    }

    [Fact]
    public void A_wall_stops_the_walk_and_the_blend_drops_although_the_stick_is_full()
    {
        var f = new Fixture();
        f.Walk(1f, 0f, 100);
        // Unhindered, 100 frames at 4 m/s would reach x = 8.
        Assert.InRange(f.Position.X, 2.4f, 3.0f);
        Assert.InRange(f.Player.inputMagnitude, 0f, 0.05f);
        f.Walk(0f, 0f, 5);
        Assert.Equal(0f, f.Player.inputMagnitude, 3);
    }

    [Fact]
    public void The_officer_turns_a_share_of_the_way_each_frame_toward_his_walk()
    {
        var f = new Fixture();
        f.Walk(0f, -1f, 1);
        float first = MathEx.Angle(f.Player.Transform.Rotation, MathEx.Euler(0, 180, 0));
        // One frame covers 27° and leaves 153°.
        Assert.InRange(first, 150f, 156f); // 15% of 180°
        f.Walk(0f, -1f, 60);
        Assert.True(MathEx.Angle(f.Player.Transform.Rotation, MathEx.Euler(0, 180, 0)) < 1f);
        Assert.True(f.Player.Mover!.IsGrounded);
    }

    [Fact]
    public void The_camera_trails_and_after_StopFollow_stays_put()
    {
        var f = new Fixture();
        f.Walk(0f, 1f, 100);
        var cam = f.Camera.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, f.Position + new Vector3(0, 10, -8)), 0f, 1.0f);
        f.Camera.StopFollow();
        f.Walk(-1f, 0f, 50);
        Assert.Equal(cam, f.Camera.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(0.01f, 0f, 1f, 0f)]
    public void Direction_is_normalised_with_a_tiny_cut_off(float h, float v, float x, float z)
    {
        // The cut-off lies between the second and the last case: 0.000001 gives no direction, 0.01
        // gives a full unit one.
        var d = JoystickMovementController.DirectionFrom(h, v);
        Assert.Equal(x, d.X, 3);
        Assert.Equal(z, d.Z, 3);
    }
}
