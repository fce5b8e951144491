/*
 * Checks when the tutorial camera leaves the officer, what it shows and how it comes back. Each
 * test builds a Station, starts a shot through a trigger contact or a direct call, or a linger by
 * unlocking a piece, then steps time and reads the camera's target, its smoothing, the arrows and
 * the stored key. Two memories are kept apart: the profile store remembers a shown shot across
 * runs, while a trigger's collideOnce lasts only for its own run. The restart test disposes its
 * first station before it opens the same folder again.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Names;
using Stationhouse.Game.Player;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Player;

public sealed class TutorialTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The officer at the origin with a follow camera, the tutorial camera with its cell point, a
    /// trigger in the hall at x = 10 that shows the first prisoner, and that prisoner waiting at x = 20.
    /// </summary>
    private sealed class Station : IDisposable
    {
        public readonly Engine Engine;
        public readonly MemoryLogSink Log = new();
        public PlayerCharacterController Player = null!;
        public FollowCamera Camera = null!;
        public CameraTutorial Tutorial = null!;
        public TutorialTrigger Trigger = null!;
        public GameObject Prisoner = null!, PrisonerArrow = null!, Cell = null!, CellArrow = null!;

        /// <summary>
        /// Passing a store lets a second station start from the profile a first one left; without
        /// one, each station begins with an empty profile in memory.
        /// </summary>
        public Station(IKeyValueStore? store = null)
        {
            Engine = new Engine(1, store ?? new MemoryKeyValueStore());
            // The sink goes in before the scene is built, so messages logged during building are
            // caught too.
            Engine.Log.AddSink(Log);
            PlayerData.Create(Engine);
            Engine.CreateScene("Station", s =>
            {
                var officer = s.CreateObject("Officer");
                officer.Tag = Tags.Player;
                officer.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
                Player = officer.AddComponent<PlayerCharacterController>();
                Camera = s.CreateObject("Camera", new Vector3(0, 10, -8))
                    .AddComponent<FollowCamera>(c => { c.target = officer.Transform; c.offset = new Vector3(0, 10, -8); });

                Cell = s.CreateObject("Cell point", new Vector3(-6f, 0f, 4f));
                CellArrow = Arrow(Cell);
                Tutorial = s.CreateObject("Tutorial").AddComponent<CameraTutorial>(t =>
                {
                    t.followCamera = Camera;
                    t.cellPoint = Cell.Transform;
                    // These two speeds differ from the resting 8 and 3, so CameraAtRest can tell a
                    // shot that has ended from one whose smoothing was left behind.
                    t.m_smoothSpeed = 20f;
                    t.m_offsetSmoothSpeed = 10f;
                });

                var hall = s.CreateObject("Hall trigger", new Vector3(10f, 1f, 0f));
                // The box spans x = 9 to 11. The officer at 0 and the prisoner at 20 both start
                // outside it, so nothing fires until a test moves one of them in.
                hall.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 2f); b.IsTrigger = true; });
                Trigger = hall.AddComponent<TutorialTrigger>(t => { t.colliderName = Tags.Prisoner; t.tutorialName = ProfileKeys.Tutorial1.Name; });

                Prisoner = s.CreateObject("Prisoner", new Vector3(20f, 1f, 0f));
                Prisoner.Tag = Tags.Prisoner;
                Prisoner.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
                PrisonerArrow = Arrow(Prisoner);
            });
            // One frame runs before a test gets the station, so each test begins with a scene that
            // has already been stepped.
            Step();
        }

        /// <summary>
        /// The child must be called "Arrow", the name the tutorial camera looks for under the place
        /// it shows. It starts switched off, so an arrow that is up was put up by a shot or by the
        /// test itself.
        /// </summary>
        private static GameObject Arrow(GameObject place)
        {
            var arrow = place.CreateChild("Arrow", new Vector3(0f, 2.5f, 0f));
            arrow.AddComponent<ArrowAnimation>(a => a.animationDuration = 1f);
            arrow.SetActive(false);
            return arrow;
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Step(Dt);
        }

        /// <summary>
        /// Rounds to whole frames, so a quotient just under a whole number does not lose one. 2.8 s
        /// is 140 frames; a half goes to the even side, so 0.25 s, or 12.5 frames, becomes 12.
        /// </summary>
        public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

        /// <summary>
        /// Puts him at the middle of the trigger in one jump; the contact is found in the single
        /// frame that follows, so the shot has already begun on return.
        /// </summary>
        public void PrisonerWalksIntoTheHall()
        {
            Prisoner.Transform.Position = new Vector3(10f, 1f, 0f);
            Step();
        }

        /// <summary>True while the camera is on the officer with its usual smoothing and no arrow is up.</summary>
        public bool CameraAtRest => Camera.target == Player.Transform && Camera.smoothSpeed == 8f && Camera.offsetSmoothSpeed == 3f
            && !PrisonerArrow.ActiveSelf && !CellArrow.ActiveSelf;

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_shot_shows_the_place_with_its_arrow_for_three_seconds_then_returns_at_the_default_smoothing()
    {
        using var st = new Station();
        st.Camera.smoothSpeed = 5f;         // whatever they were before, the shot ends on 8 and 3
        st.Camera.offsetSmoothSpeed = 1f;
        st.PrisonerWalksIntoTheHall();

        Assert.Same(st.Prisoner.Transform, st.Camera.target);
        Assert.Equal((20f, 10f), (st.Camera.smoothSpeed, st.Camera.offsetSmoothSpeed));
        Assert.True(st.PrisonerArrow.ActiveInHierarchy);
        // The key is written out here to pin the stored spelling, which existing profiles depend
        // on. It is already set while the shot is still running, not only at its end.
        Assert.Equal(1, st.Engine.Store.GetInt("Tutorial_1"));
        // 2.8 s is still inside the shot and 0.4 s more is past its three seconds, so the two
        // checks bracket the end.
        st.StepSeconds(2.8f);
        Assert.Same(st.Prisoner.Transform, st.Camera.target);
        st.StepSeconds(0.4f);
        Assert.True(st.CameraAtRest);
        Assert.True(st.Trigger.collideOnce);
    }

    [Fact]
    public void A_trigger_first_entered_by_something_else_is_spent_for_the_run()
    {
        using var st = new Station();
        // The officer carries the player tag, while this trigger waits for the prisoner's. His
        // entry starts no shot but still uses up the trigger.
        st.Player.Transform.Position = new Vector3(10f, 0f, 0f);
        st.Step();
        Assert.True(st.Trigger.collideOnce);
        st.Player.Transform.Position = Vector3.Zero;
        st.PrisonerWalksIntoTheHall();
        Assert.True(st.CameraAtRest);
        // The profile was not touched, so a trigger in a later run could still show this shot.
        Assert.Equal(0, st.Engine.Store.GetInt("Tutorial_1"));
    }

    [Fact]
    public void The_cell_shot_shows_the_cell_point_once_whatever_it_is_handed()
    {
        using var st = new Station();
        // The prisoner is passed on purpose: the cell shot must go to the cellPoint set on the
        // component and ignore this argument.
        st.Tutorial.SetCameraTutorialCell(ProfileKeys.Tutorial2.Name, st.Prisoner.Transform);
        Assert.Same(st.Cell.Transform, st.Camera.target);
        Assert.True(st.CellArrow.ActiveSelf);
        Assert.False(st.PrisonerArrow.ActiveSelf);
        st.StepSeconds(3.1f);
        Assert.True(st.CameraAtRest);

        st.Tutorial.SetCameraTutorialCell(ProfileKeys.Tutorial2.Name, st.Prisoner.Transform);
        Assert.True(st.CameraAtRest);
    }

    [Fact]
    public void Shots_play_once_per_profile_across_a_restart()
    {
        // A fresh folder for each run keeps an earlier profile from marking the shots as shown.
        string folder = Path.Combine(Path.GetTempPath(), "stationhouse-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Station(SqliteKeyValueStore.Open(folder, new Log())))
            {
                first.PrisonerWalksIntoTheHall();
                Assert.Same(first.Prisoner.Transform, first.Camera.target);
                // This starts while the prisoner's shot is running; both keys are spent, which the
                // second station checks below.
                first.Tutorial.SetCameraTutorialCell(ProfileKeys.Tutorial2.Name, null);
                first.StepSeconds(3.1f);
            }
            using var second = new Station(SqliteKeyValueStore.Open(folder, new Log()));
            Assert.False(second.Trigger.collideOnce);   // armed again: only the profile remembers
            second.PrisonerWalksIntoTheHall();
            second.Tutorial.SetCameraTutorialCell(ProfileKeys.Tutorial2.Name, null);
            Assert.True(second.Trigger.collideOnce);
            Assert.True(second.CameraAtRest);

            // A shot not yet shown in this profile still plays.
            second.Tutorial.SetCameraTutorial(ProfileKeys.Tutorial3.Name, second.Cell.Transform, second.Player.Transform);
            Assert.Same(second.Cell.Transform, second.Camera.target);
        }
        finally
        {
            // Pooled connections can keep the database file open after the stores are done with
            // it, and an open file cannot be deleted on Windows. The second station, declared
            // inside the try, is disposed before this runs.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_shot_within_three_seconds_decides_where_both_end()
    {
        using var st = new Station();
        var corner = st.Engine.Scene.CreateObject("Corner", new Vector3(5f, 0f, 5f));
        st.Tutorial.SetCameraTutorial(ProfileKeys.Tutorial1.Name, st.Prisoner.Transform, st.Player.Transform);
        st.StepSeconds(1f);
        st.Tutorial.SetCameraTutorial(ProfileKeys.Tutorial3.Name, st.Cell.Transform, corner.Transform);
        // Now at 3.1 s: the first shot's time is up, the second's runs until 4 s. The first ending
        // acts on the latest shot's values, so the camera goes to the corner and the cell's arrow
        // drops, while the prisoner's arrow stays up.
        st.StepSeconds(2.1f);   // the first shot's three seconds are up
        Assert.Same(corner.Transform, st.Camera.target);
        Assert.False(st.CellArrow.ActiveSelf);
        Assert.True(st.PrisonerArrow.ActiveSelf);
    }

    [Fact]
    public void A_place_without_an_arrow_is_logged_and_the_shot_is_spent()
    {
        using var st = new Station();
        var bare = st.Engine.Scene.CreateObject("Bare", new Vector3(5f, 0f, 5f));
        st.Tutorial.SetCameraTutorial(ProfileKeys.Tutorial3.Name, bare.Transform, st.Player.Transform);
        Assert.True(st.Log.Contains(LogLevel.Error, "'Bare' has no child named \"Arrow\""));
        Assert.Same(bare.Transform, st.Camera.target);
        // The missing arrow does not cancel the shot: the camera goes there, the key is spent, and
        // the return below comes as usual.
        Assert.Equal(1, st.Engine.Store.GetInt("Tutorial_3"));
        st.StepSeconds(3.1f);
        Assert.True(st.CameraAtRest);
    }

    [Fact]
    public void A_trigger_inside_a_piece_switched_on_over_a_marker_shows_the_marker()
    {
        using var st = new Station();
        var marker = st.Engine.Scene.CreateObject("Station marker", new Vector3(-10f, 1f, 8f));
        marker.Tag = Tags.TutorialPoint;
        marker.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        var arrow = marker.CreateChild("Arrow");
        arrow.SetActive(false);
        var piece = st.Engine.Scene.CreateObject("Officers' station", new Vector3(-10f, 1f, 8f));
        piece.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1f, 2f, 1f); b.IsTrigger = true; });
        piece.AddComponent<TutorialTrigger>(t => { t.colliderName = Tags.TutorialPoint; t.tutorialName = ProfileKeys.Tutorial3.Name; });
        piece.SetActive(false);
        // With the piece switched off, the marker alone must start nothing, although both stand in
        // the same spot.
        st.Step(5);
        Assert.True(st.CameraAtRest);

        piece.SetActive(true);   // bought
        st.Step();
        Assert.Same(marker.Transform, st.Camera.target);
        Assert.True(arrow.ActiveSelf);
    }

    /// <summary>A piece for sale at (-10, 0, 8) whose volume, once it is switched on, meets the "Tutorial_3" marker there.</summary>
    private static (PurchasableEntity Piece, GameObject Marker, GameObject Arrow) PieceOverMarker(Station st)
    {
        var marker = st.Engine.Scene.CreateObject("Station marker", new Vector3(-10f, 1f, 8f));
        marker.Tag = "TutorialPoint";
        marker.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        var arrow = marker.CreateChild("Arrow");
        arrow.SetActive(false);
        var piece = st.Engine.Scene.CreateObject("Officers' station", new Vector3(-10f, 0f, 8f));
        var entity = piece.AddComponent<PurchasableEntity>();
        // Raised 1 m above the piece, the volume is centred on the marker. As a child it is
        // switched on and off with the piece, so unlocking the piece is what brings the two into
        // contact.
        var volume = piece.CreateChild("Volume", new Vector3(0f, 1f, 0f));
        volume.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1f, 2f, 1f); b.IsTrigger = true; });
        volume.AddComponent<TutorialTrigger>(t => { t.colliderName = "TutorialPoint"; t.tutorialName = "Tutorial_3"; });
        piece.SetActive(false);
        st.Step(5);
        return (entity, marker, arrow);
    }

    [Fact]
    public void A_bought_piece_holds_the_camera_for_a_moment_before_its_shot_and_the_two_never_overlap()
    {
        using var st = new Station();
        var (piece, marker, arrow) = PieceOverMarker(st);
        Assert.True(st.CameraAtRest);

        piece.Unlock(isPlayer: true);
        var seen = new List<string>();
        // Runs for the linger, the shot and half a second more, enough to see the camera come back
        // to the officer.
        for (int i = 0; i < (int)((CameraTutorial.LingerSeconds + CameraTutorial.ShotSeconds + 0.5f) / Dt); i++)
        {
            st.Step();
            var on = st.Camera.target;
            string now = on == piece.Transform ? "piece" : on == marker.Transform ? "shot" : on == st.Player.Transform ? "officer" : "elsewhere";
            // Checked in each frame: the arrow is up exactly while the camera is on the marker, so
            // not during the linger.
            Assert.Equal(now == "shot", arrow.ActiveSelf);
            Assert.False(st.Tutorial.LingeringOn is not null && st.Tutorial.IsShotRunning, "a linger and a shot at once");
            // Only changes of target are noted, so the list holds the phases in order. A flicker
            // back or a stop elsewhere would add an entry and fail the comparison below.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        Assert.Equal(["piece", "shot", "officer"], seen);
        Assert.True(st.CameraAtRest);
        Assert.Equal(1, st.Engine.Store.GetInt("Tutorial_3"));
    }

    [Fact]
    public void The_linger_lasts_its_time_at_its_own_glide_then_returns_to_the_officer()
    {
        using var st = new Station();
        var piece = st.Engine.Scene.CreateObject("Cell", new Vector3(6f, 0f, 3f)).AddComponent<PurchasableEntity>();
        piece.GameObject.SetActive(false);
        st.Step();

        piece.Unlock(isPlayer: true);
        // No frame has run since the unlock: the linger takes the camera within the call itself.
        Assert.Same(piece.Transform, st.Camera.target);
        Assert.Equal(st.Tutorial.lingerSmoothSpeed, st.Camera.smoothSpeed);
        // The checks stand 0.1 s before and 0.1 s after the end of the linger, so a change of
        // LingerSeconds moves them along with it.
        st.StepSeconds(CameraTutorial.LingerSeconds - 0.1f);
        Assert.Same(piece.Transform, st.Camera.target);
        // The camera has got there: the piece is framed where the officer was.
        Assert.True(Vector3.Distance(st.Camera.Transform.Position, piece.Transform.Position + st.Camera.offset) < 0.2f);
        st.StepSeconds(0.2f);
        Assert.True(st.CameraAtRest);
        Assert.Null(st.Tutorial.LingeringOn);
    }

    [Fact]
    public void No_linger_for_a_restored_piece_nor_over_a_running_shot()
    {
        using var st = new Station();
        var restored = st.Engine.Scene.CreateObject("Restored", new Vector3(6f, 0f, 3f)).AddComponent<PurchasableEntity>();
        var bought = st.Engine.Scene.CreateObject("Bought", new Vector3(-6f, 0f, 3f)).AddComponent<PurchasableEntity>();
        restored.GameObject.SetActive(false);
        bought.GameObject.SetActive(false);
        st.Step();

        // A piece unlocked with isPlayer false is switched on without the camera leaving the
        // officer.
        restored.Unlock(isPlayer: false);
        st.Step();
        Assert.True(st.CameraAtRest);
        Assert.Null(st.Tutorial.LingeringOn);

        st.PrisonerWalksIntoTheHall();
        // Here the shot comes first, so the purchase must neither take the camera nor register a
        // linger.
        bought.Unlock(isPlayer: true);
        st.Step();
        Assert.Same(st.Prisoner.Transform, st.Camera.target);
        Assert.Null(st.Tutorial.LingeringOn);
    }

    [Theory]
    [InlineData(0.25f, 90f)]
    [InlineData(0.5f, 180f)]
    [InlineData(0.75f, 270f)]
    [InlineData(1.25f, 90f)]   // round and round: it loops
    [InlineData(2.5f, 180f)]
    public void The_arrow_spins_a_full_turn_per_duration(float turns, float yaw)
    {
        using var st = new Station();
        st.Prisoner.Transform.EulerAngles = new Vector3(0f, 30f, 0f);   // the arrow turns from 0 whatever its parent faces
        st.PrisonerArrow.SetActive(true);
        st.Step();   // its first frame starts the turn
        // The station's arrows take 1 s for a turn, so the number of turns is also the time in
        // seconds.
        st.StepSeconds(turns);
        float rad = yaw * MathF.PI / 180f;
        // Yaw is measured from +Z towards +X: 90° gives (1, 0, 0) and 180° gives (0, 0, -1).
        var expected = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        // 0.08 between unit vectors is about 4.6°. A frame turns the arrow 7.2°, so being a whole
        // frame out fails, while rounding a quarter second to whole frames, 3.6° or about 0.063,
        // passes.
        Assert.True(Vector3.Distance(expected, st.PrisonerArrow.Transform.Forward) < 0.08f,
            $"forward {st.PrisonerArrow.Transform.Forward}, expected {expected}");
    }
}
