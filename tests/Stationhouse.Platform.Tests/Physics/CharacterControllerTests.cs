/*
 * Exercises CharacterController.Move against walls, floors and things that should not block, by
 * comparing the resulting position, velocity and collision flags with hand-computed numbers. Room
 * builds the usual scene and Walk alternates a world step with one move; tests that need another
 * layout build a TestWorld themselves. The expected stops follow from the mover's radius of 0.5:
 * against a face at x = 1 its centre rests at x = 0.5.
 */
using System.Numerics;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// Frame time given to each world. Expected speeds are the distance really covered divided by
    /// this.
    /// </summary>
    private const float Dt = 0.02f;
    private const float Tolerance = 1e-3f;

    /// <summary>A mover of radius 0.5 standing on the floor at the origin, and a 2 m high wall whose near face is at x = 1.</summary>
    private sealed class Room : IDisposable
    {
        public readonly TestWorld World = new(Dt);
        public readonly CharacterController Mover;

        /// <summary>
        /// The wall's centre is shifted by half its thickness, so an unturned wall keeps its near
        /// face at x = 1 however thick it is: 1 + 0.2 / 2 = 1.1 for the default.
        /// </summary>
        public Room(float wallYaw = 0f, float wallThickness = 0.2f, bool wall = true)
        {
            var player = World.Create("Player");
            Mover = player.AddComponent<CharacterController>(c => c.Radius = 0.5f);
            if (wall) World.Box("Wall", new Vector3(1f + wallThickness / 2f, 1f, 0f), new Vector3(wallThickness, 2f, 40f), trigger: false, yawDegrees: wallYaw);
            World.Step();
        }

        public Vector3 Position => Mover.Transform.Position;

        /// <summary>Moves once per frame, as the player's controller does.</summary>
        public void Walk(Vector3 perFrame, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                World.Step();
                Mover.Move(perFrame);
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_free_move_goes_the_whole_way_and_reports_displacement_over_frame_time()
    {
        using var room = new Room(wall: false);
        room.Walk(new Vector3(0.08f, 0, 0.06f), 1);

        Assert.Equal(0.08f, room.Position.X, Tolerance);
        Assert.Equal(0.06f, room.Position.Z, Tolerance);
        // The move is 0.1 m long (0.08 and 0.06 are the legs of a right triangle), and 0.1 / 0.02
        // = 5 m/s.
        Assert.Equal(5f, room.Mover.Velocity.Length(), 0.01f);
        Assert.Equal(CollisionFlags.None, room.Mover.CollisionFlags);
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_its_face_with_a_velocity_of_zero()
    {
        using var room = new Room();
        // Asks for 30 * 0.08 = 2.4 m where only 0.5 m is free, so the last frames push without
        // moving and the velocity read afterwards is zero.
        room.Walk(new Vector3(0.08f, 0, 0), 30);

        Assert.Equal(0.5f, room.Position.X, Tolerance);
        Assert.Equal(0f, room.Mover.Velocity.Length(), Tolerance);
        Assert.True(room.Mover.CollisionFlags.HasFlag(CollisionFlags.Sides));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.02f)]
    public void One_long_move_cannot_carry_the_mover_through_a_wall(float thickness)
    {
        using var room = new Room(wallThickness: thickness);
        // The 25 m target lies far beyond even the 0.2 m wall, so testing for overlap at the end
        // point alone would find nothing.
        room.Walk(new Vector3(25f, 0, 0), 1);

        Assert.Equal(0.5f, room.Position.X, Tolerance);
    }

    [Fact]
    public void A_diagonal_move_slides_along_the_wall_and_reports_the_lower_speed()
    {
        using var room = new Room();
        var perFrame = new Vector3(0.08f, 0, 0.08f);
        // The wall is reached in the seventh frame (0.5 / 0.08 = 6.25). The z check below accepts
        // 1.05 to 1.65 m around the full 1.6 m, leaving room for some loss at contact.
        room.Walk(perFrame, 20);

        Assert.Equal(0.5f, room.Position.X, Tolerance);
        // Sliding keeps the part of the move along the wall: 0.08 m of z per frame.
        Assert.Equal(20 * 0.08f - 0.25f, room.Position.Z, 0.3f);
        // Only z still moves: 0.08 / 0.02 = 4 m/s, against about 5.66 m/s for the unhindered
        // diagonal.
        Assert.Equal(0.08f / Dt, room.Mover.Velocity.Length(), 0.01f);
        Assert.True(room.Mover.Velocity.Length() < perFrame.Length() / Dt - 0.5f);
    }

    [Fact]
    public void A_turned_wall_is_slid_along_its_own_direction()
    {
        // A wall turned 45 degrees: pushing along +x ends up moving along the wall's face.
        using var w = new TestWorld(Dt);
        var mover = w.Create("Player").AddComponent<CharacterController>(c => c.Radius = 0.5f);
        w.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 40f), trigger: false, yawDegrees: 45f);
        for (int i = 0; i < 80; i++)
        {
            w.Step();
            mover.Move(new Vector3(0.08f, 0, 0));
        }

        var p = mover.Transform.Position;
        // Distance from the wall's centre line, along its normal (cos 45, 0, -sin 45).
        var normal = Vector3.Normalize(new Vector3(1, 0, -1));
        // Taking the mover's own height for the wall point removes y from the difference, so this
        // is a distance on the plane.
        float distance = MathF.Abs(Vector3.Dot(p - new Vector3(3f, p.Y, 0f), normal));
        // Radius plus half the wall's thickness, as the distance is measured to the centre line
        // and not to the face.
        Assert.Equal(0.5f + 0.1f, distance, 0.01f);
        // The wall runs along (sin 45, 0, cos 45): a push along +x keeps its share along that line.
        Assert.True(p.Z > 1f, "it should have slid along the wall towards +z");
    }

    [Fact]
    public void A_corner_holds_the_mover_against_both_walls()
    {
        using var room = new Room();
        // Its near face is at z = 1.1 - 0.1 = 1, which makes a corner at (1, 1) and leaves the
        // centre at 0.5 on both axes.
        room.World.Box("Back wall", new Vector3(0f, 1f, 1.1f), new Vector3(40f, 2f, 0.2f), trigger: false);
        room.Walk(new Vector3(0.08f, 0, 0.08f), 30);

        Assert.Equal(0.5f, room.Position.X, Tolerance);
        Assert.Equal(0.5f, room.Position.Z, Tolerance);
        Assert.Equal(0f, room.Mover.Velocity.Length(), Tolerance);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below; keep the two in step.
    /// </summary>
    public static TheoryData<string> NonBlockers => new() { "trigger", "low step", "own child", "disabled", "mover itself" };

    [Theory]
    [MemberData(nameof(NonBlockers))]
    public void What_does_not_block_is_walked_through(string kind)
    {
        using var room = new Room(wall: false);
        // A box 1 m wide here spans x = 1 to 2, right across the 3 m walk.
        var at = new Vector3(1.5f, 0f, 0f);
        switch (kind)
        {
            case "trigger":
                room.World.Box("Zone", at + Vector3.UnitY, new Vector3(1, 2, 1), trigger: true);
                break;
            case "low step":
                // Its top at 0.2 m is below the 0.3 m step offset.
                room.World.Box("Rug", at + new Vector3(0, 0.1f, 0), new Vector3(1, 0.2f, 1), trigger: false);
                break;
            case "own child":
                // Spans x = 0.1 to 1.1, so it already overlaps the mover when it becomes its
                // child.
                var carried = room.World.Box("Carried", new Vector3(0.6f, 1f, 0f), Vector3.One, trigger: false);
                carried.Transform.SetParent(room.Mover.Transform);
                break;
            case "disabled":
                room.World.Box("Gone", at + Vector3.UnitY, new Vector3(1, 2, 1), trigger: false).GetComponent<BoxCollider>()!.Enabled = false;
                break;
            // Adds no obstacle: only the mover's own capsule could hold it back.
            case "mover itself":
                break;
        }
        room.Walk(new Vector3(0.1f, 0, 0), 30);

        // 30 * 0.1 = 3 m, the full walk; any blocking would leave it short.
        Assert.Equal(3f, room.Position.X, Tolerance);
    }

    [Fact]
    public void The_floor_stops_a_fall_and_the_mover_is_grounded_only_on_it()
    {
        using var room = new Room(wall: false);
        // Starts 3 m up, so the first 1 m drop ends in the air at y = 2 and touches nothing.
        room.Mover.Transform.Position = new Vector3(0, 3f, 0);

        var flags = room.Mover.Move(new Vector3(0, -1f, 0));
        Assert.False(room.Mover.IsGrounded);
        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(2f, room.Position.Y, Tolerance);

        // A fall speed that only ever grows, as with gravity that is never reset.
        flags = room.Mover.Move(new Vector3(0, -500f, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(room.Mover.IsGrounded);
        Assert.Equal(0f, room.Position.Y, Tolerance);
        // Velocity follows the 2 m really fallen, not the 500 m asked for: -2 / 0.02 = -100 m/s.
        Assert.Equal(-2f / Dt, room.Mover.Velocity.Y, 0.01f);

        room.Mover.Move(new Vector3(0, 0.5f, 0));
        Assert.False(room.Mover.IsGrounded);
    }

    [Fact]
    public void A_mover_started_inside_a_solid_is_pushed_out_by_a_zero_move()
    {
        using var room = new Room();
        // At x = 0.8 the capsule reaches to 1.3, 0.3 m into the wall's near face; pushing it back
        // by that much gives 0.5.
        room.Mover.Transform.Position = new Vector3(0.8f, 0, 0);

        room.Mover.Move(Vector3.Zero);

        Assert.Equal(0.5f, room.Position.X, Tolerance);
    }

    [Fact]
    public void An_inactive_mover_does_not_move_and_says_so_once()
    {
        using var room = new Room(wall: false);
        room.Mover.Enabled = false;

        room.Mover.Move(new Vector3(1, 0, 0));
        room.Mover.Move(new Vector3(1, 0, 0));

        // Compared without a tolerance, because a refused move must leave the position untouched.
        Assert.Equal(0f, room.Position.X);
        Assert.Equal(Vector3.Zero, room.Mover.Velocity);
        // Two refused moves, yet a single warning: a caller that moves every frame must not flood
        // the log.
        Assert.Single(room.World.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("inactive mover"));
    }

    [Fact]
    public void A_buy_zone_sees_the_mover_as_a_solid_capsule()
    {
        using var w = new TestWorld(Dt);
        var journal = new List<string>();
        var player = w.Create("Player");
        player.AddComponent<CharacterController>();
        // The zone is only 0.1 m high and covers the origin, where the player stands. Only the
        // zone gets the journal, so one entry is expected.
        w.Box("Buy zone", new Vector3(0.3f, 0.05f, 0), new Vector3(1, 0.1f, 1), trigger: true, journal: journal);

        // No Move is called: the step alone must find the overlap.
        w.Step();

        Assert.Equal(new[] { "Buy zone:Enter:Player" }, journal);
    }
}
