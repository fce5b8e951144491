/*
 * Checks how scenes registered by build index are loaded through the engine of a fresh TestWorld.
 * Builders put a Manager in the scene, and its static Instance gives a test the object made by the
 * latest load to compare with an earlier one. LoadSceneNow has built the scene by the time it
 * returns, while LoadScene takes effect in the next step, so the tests step the world before they
 * look for its result.
 */
namespace Stationhouse.Platform.Tests.Core;

public sealed class SceneLoadTests
{
    /// <summary>A singleton that sets its instance when created, as the game's managers do.</summary>
    private sealed class Manager : Component
    {
        /// <summary>
        /// Static, so it outlives a test's world and holds whichever Manager woke last; a test has
        /// to load its own scene before reading it.
        /// </summary>
        public static Manager? Instance;
        public int Frames;
        public bool WasDestroyed;
        protected override void Awake() => Instance = this;
        protected override void Update() => Frames++;
        protected override void OnDestroy() => WasDestroyed = true;
    }

    [Fact]
    public void Loading_a_scene_replaces_everything_at_the_start_of_the_next_frame()
    {
        using var w = new TestWorld();
        int builds = 0;
        w.Engine.RegisterScene(0, "Station", s =>
        {
            builds++;
            s.CreateObject("Managers").AddComponent<Manager>();
            s.CreateObject("Hall").CreateChild("Cell");
        });
        w.Engine.RegisterScene(1, "Arena", s => s.CreateObject("Arena"));
        Assert.Equal(2, w.Engine.SceneCount);

        w.Engine.LoadSceneNow(0);
        var first = Manager.Instance!;
        w.Step(3);
        Assert.Equal(3, first.Frames);

        w.Engine.LoadScene(0);
        Assert.False(first.WasDestroyed); // not before the next frame
        // This one step destroys the old Manager, runs the builder a second time and gives the new
        // Manager its first Update.
        w.Step();
        Assert.True(first.WasDestroyed);
        Assert.NotSame(first, Manager.Instance);
        Assert.Equal(2, builds);
        Assert.Equal(1, Manager.Instance!.Frames); // the new scene ran its first frame
        Assert.NotNull(w.Scene.Find("Hall/Cell"));
        // Managers and Hall are the roots, since Cell hangs under Hall; leftovers from the first
        // load would raise the count.
        Assert.Equal(2, w.Scene.Roots.Count);
    }

    [Fact]
    public void Unknown_build_index_is_logged_and_the_scene_stays()
    {
        using var w = new TestWorld();
        var keep = w.Create("Keep");
        w.Engine.LoadScene(7);
        w.Step();
        Assert.False(keep.IsDestroyed);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "build index 7"));
    }

    [Fact]
    public void A_scene_builder_that_throws_is_logged_and_what_it_built_still_runs()
    {
        using var w = new TestWorld();
        w.Engine.RegisterScene(0, "Broken", s =>
        {
            s.CreateObject("Managers").AddComponent<Manager>();
            // Thrown after the Manager was added, so there is something half built to keep
            // running.
            throw new InvalidOperationException("layout missing");
        });
        w.Engine.LoadSceneNow(0);
        w.Step();
        Assert.True(w.LogSink.Contains(LogLevel.Error, "layout missing"));
        Assert.Equal(1, Manager.Instance!.Frames);
    }
}
