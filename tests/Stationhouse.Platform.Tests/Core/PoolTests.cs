/*
 * Drives the scene's object pool through whole lives: Spawn hands out an object, Destroy marks it,
 * and the following Step moves it into its template's pool or destroys it. Each test therefore
 * steps after Destroy before it looks at PooledCount or spawns again. The Thing template is shared
 * between tests, but each test makes its own TestWorld, so the pools start empty. Reuse is shown
 * by reference identity, and freshness by comparing flags, placement, hook counts and leftover
 * timers with those of a newly built object or of the template.
 */
using System.Collections;
using System.Numerics;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.Core;

public sealed class PoolTests
{
    // What a spawned thing does with its life: counts its hooks, keeps a field of its own, runs a routine.
    private sealed class Spawned : Component, IPooled
    {
        /// <summary>
        /// The counters are not cleared between lives, so a reused object shows totals over its
        /// whole existence: a second life gives Enables 2 but Awakes still 1.
        /// </summary>
        public int Awakes, Starts, Enables, Disables, Returns, Takes, Ticks;
        /// <summary>
        /// State that belongs to the component itself; it has to be cleared in OnTakenFromPool to
        /// match a fresh object.
        /// </summary>
        public int Hits;

        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        protected override void Start()
        {
            Starts++;
            // Start runs once per life, so a reused object gets a new routine here after its old
            // one was stopped on return.
            StartRoutine(Tick());
        }

        private IEnumerator Tick()
        {
            // The loop has no end of its own, so a routine count of zero after a return means that
            // the pool's return stopped it.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public void OnReturnedToPool() => Returns++;

        public void OnTakenFromPool()
        {
            Takes++;
            Hits = 0;
        }
    }

    /// <summary>
    /// Has no behaviour, which makes it useful as a component whose Enabled flag can be checked, or
    /// as an extra one that changes a tree.
    /// </summary>
    private sealed class Marker : Component;

    private sealed class StayRecorder : Component
    {
        /// <summary>
        /// Enter and stay both add here and repeats are kept, so any contact at all leaves an entry
        /// and an empty list means no report of either kind.
        /// </summary>
        public readonly List<GameObject> Seen = new();
        protected override void OnTriggerStay(Collider other) => Seen.Add(other.GameObject);
        protected override void OnTriggerEnter(Collider other) => Seen.Add(other.GameObject);
    }

    /// <summary>
    /// Marker starts disabled and Hidden starts inactive, so a reset that simply switched
    /// everything on would differ from a fresh build.
    /// </summary>
    private static readonly Template Thing = new("Thing", root =>
    {
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
        root.AddComponent<Spawned>();
        var child = root.CreateChild("Child", new Vector3(0f, 1f, 0f));
        child.AddComponent<Marker>(m => m.Enabled = false);
        child.CreateChild("Hidden").SetActive(false);
    });

    /// <summary>
    /// Relies on the template's build order: Child is the root's first child and Hidden is Child's
    /// first. Changing the order in Thing breaks this lookup.
    /// </summary>
    private static (Spawned Root, GameObject Child, GameObject Hidden, Marker Marker) Parts(GameObject go)
    {
        var child = go.Transform.GetChild(0).GameObject;
        return (go.GetComponent<Spawned>()!, child, child.Transform.GetChild(0).GameObject, child.GetComponent<Marker>()!);
    }

    [Fact]
    public void A_returned_object_is_gone_and_comes_back_exactly_as_a_fresh_one()
    {
        using var w = new TestWorld();
        var first = w.Scene.Spawn(Thing, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        w.Step(3);
        // The references are taken while the object is live, so the same parts can be questioned
        // once it is in the pool.
        var (spawned, child, hidden, marker) = Parts(first);
        // Use it: move and scale its parts, flip flags, start tweens, a delayed call and a timed destroy.
        child.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        child.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        hidden.SetActive(true);
        marker.Enabled = true;
        spawned.Hits = 7;
        // At 0.02 s a frame, the five steps below cover 0.1 s. The tweens (1 s), the delayed call
        // (0.5 s) and the timed destroy (0.6 s) are all still pending when the object goes back.
        w.Scene.Tweens.Move(first.Transform, new Vector3(50f, 0f, 0f), 1f);
        w.Scene.Tweens.Scale(child.Transform, new Vector3(9f, 9f, 9f), 1f);
        spawned.Invoke(() => spawned.Hits = 99, 0.5f);
        w.Scene.Destroy(first, 0.6f);
        w.Step(5);
        w.Scene.Destroy(first);
        // Destroy only marks the object; it still counts as alive until the step completes.
        Assert.False(first.IsDestroyed);
        w.Step();

        // Gone to everything else: destroyed as far as anyone asks, out of the tree and the queries.
        Assert.True(first.IsDestroyed);
        Assert.True(spawned.IsDestroyed);
        Assert.True(child.IsDestroyed && marker.IsDestroyed && hidden.IsDestroyed);
        // Read while the object waits in the pool, so the later inequality shows that being
        // spawned again gives it a new id.
        int oldId = first.InstanceId;
        Assert.False(first.ActiveInHierarchy);
        Assert.DoesNotContain(first, w.Scene.Roots);
        Assert.Empty(w.Scene.FindObjectsOfType<Spawned>(includeInactive: true));
        Assert.Equal(0, w.Scene.Routines.Count);
        Assert.Equal(0, w.Scene.Tweens.ActiveCount);
        Assert.Equal(1, w.Scene.PooledCount(Thing));
        Assert.Equal((1, 1, 1), (spawned.Returns, spawned.Enables, spawned.Disables));

        // Instantiate builds a new object and leaves the waiting one alone, which is why the Spawn
        // after it can still return the first. Its place before Spawn also matters to the id
        // comparison below.
        var fresh = w.Scene.Instantiate(Thing, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        var again = w.Scene.Spawn(Thing, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(0, w.Scene.PooledCount(Thing));
        // One frame lets Start run on both objects before they are compared.
        w.Step();

        var f = Parts(fresh);
        var a = Parts(again);
        Assert.Equal(fresh.Transform.Position, again.Transform.Position);
        Assert.Equal(f.Child.Transform.LocalPosition, a.Child.Transform.LocalPosition);
        Assert.Equal(f.Child.Transform.LocalScale, a.Child.Transform.LocalScale);
        Assert.Equal(f.Hidden.ActiveSelf, a.Hidden.ActiveSelf);
        Assert.Equal(f.Marker.Enabled, a.Marker.Enabled);
        Assert.Equal(f.Root.Hits, a.Root.Hits);
        Assert.False(again.IsDestroyed || a.Child.IsDestroyed || a.Marker.IsDestroyed);
        Assert.NotEqual(oldId, again.InstanceId);
        // The reused object is older, yet its id is higher, because ids follow the order of
        // handing out and not of building.
        Assert.True(again.InstanceId > fresh.InstanceId);
        Assert.True(again.ActiveInHierarchy);
        Assert.Contains(again, w.Scene.Roots);
        // Awake once in its life; OnEnable and Start again for the new life, with its routine running again.
        Assert.Equal((1, 2, 2, 1), (a.Root.Awakes, a.Root.Enables, a.Root.Starts, a.Root.Takes));
        // One routine for the fresh object and one for the reused one.
        Assert.Equal(2, w.Scene.Routines.Count);

        // Nothing from the first life reaches the second: the tweens, the delayed call, the timed destroy.
        w.StepSeconds(2f);
        // Two seconds outlast every timer of the first life. A surviving move tween would have
        // pulled x towards 50, and a surviving delayed call would have set Hits to 99.
        Assert.Equal(new Vector3(2f, 0f, 0f), again.Transform.Position);
        Assert.Equal(Vector3.One, a.Child.Transform.LocalScale);
        Assert.Equal(0, a.Root.Hits);
        Assert.False(again.IsBeingDestroyed);
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_trigger_does_not_report_an_object_waiting_in_its_pool()
    {
        using var w = new TestWorld();
        var magnet = w.Create("Magnet");
        magnet.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
        var recorder = magnet.AddComponent<StayRecorder>();
        var piece = w.Scene.Spawn(Thing, Vector3.Zero, Quaternion.Identity);
        w.Step(3);
        Assert.Contains(piece, recorder.Seen);
        w.Scene.Destroy(piece);
        w.Step();
        // Cleared only after the step that returns the piece, since the piece is still live during
        // that frame and may be reported in it.
        recorder.Seen.Clear();
        w.Step(5);
        Assert.Empty(recorder.Seen);

        // Spawned again somewhere the magnet cannot reach, it is not reported either.
        w.Scene.Spawn(Thing, new Vector3(40f, 0f, 0f), Quaternion.Identity);
        // At 40 units the piece is far outside the combined reach of 3 + 0.5, so a report could
        // only come from an overlap remembered from its first life.
        w.Step(5);
        Assert.Empty(recorder.Seen);
    }

    [Fact]
    public void A_tree_that_changed_while_in_use_is_destroyed_instead_of_pooled()
    {
        using var w = new TestWorld();
        var grew = w.Scene.Spawn(Thing, Vector3.Zero, Quaternion.Identity);
        // One tree gains a component and the other loses a child; either change means it no longer
        // matches what the template built.
        grew.AddComponent<Marker>();
        var lost = w.Scene.Spawn(Thing, Vector3.Zero, Quaternion.Identity);
        w.Scene.Destroy(lost.Transform.GetChild(0).GameObject);
        // The child's removal takes effect in this step, so the tree is already short when its
        // root is destroyed below.
        w.Step();
        w.Scene.Destroy(grew);
        w.Scene.Destroy(lost);
        w.Step();
        Assert.Equal(0, w.Scene.PooledCount(Thing));
        Assert.True(grew.IsDestroyed && lost.IsDestroyed);
        Assert.NotSame(grew, w.Scene.Spawn(Thing, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void An_effect_inside_a_spawned_effect_that_finishes_first_keeps_the_tree_whole_for_its_pool()
    {
        using var w = new TestWorld();
        var splash = new Template("Splash", root =>
        {
            // The root effect lasts 1 s and the child 0.2 s, and both ask to be destroyed when
            // finished, so the child is done while the tree is still in use.
            root.AddComponent<ParticleEffect>(p => { p.Count = 6; p.Lifetime = 1f; p.DestroyWhenFinished = true; });
            root.CreateChild("Drops").AddComponent<ParticleEffect>(p => { p.Count = 4; p.Lifetime = 0.2f; p.DestroyWhenFinished = true; });
        });
        var first = w.Scene.Spawn(splash, Vector3.Zero, Quaternion.Identity);
        var drops = first.Transform.GetChild(0).GameObject;
        first.GetComponent<ParticleEffect>()!.StartColor = new Color(1f, 0f, 0f, 1f); // tinted for one life only
        w.StepSeconds(0.6f);
        // The finished child is switched off and not destroyed. Losing it would change the tree,
        // and a changed tree is not pooled.
        Assert.False(drops.ActiveSelf);
        Assert.False(drops.IsBeingDestroyed);
        // That makes 1.6 s in total, past the root's lifetime, so the root ends by itself and goes
        // back without a Destroy call from the test.
        w.StepSeconds(1f);
        Assert.Equal(1, w.Scene.PooledCount(splash));

        var again = w.Scene.Spawn(splash, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(drops.ActiveInHierarchy);
        Assert.True(drops.GetComponent<ParticleEffect>()!.IsPlaying);
        // No step has run since Spawn, so both effects must emit their particles again within the
        // Spawn call itself.
        Assert.Equal(4, drops.GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(Color.White, again.GetComponent<ParticleEffect>()!.StartColor);
        Assert.Equal(6, again.GetComponent<ParticleEffect>()!.ParticleCount);
    }

    [Fact]
    public void Spawned_under_a_parent_it_comes_back_under_the_parent_asked_for_at_the_template_placement()
    {
        using var w = new TestWorld();
        var a = w.Create("A");
        var b = w.Create("B");
        b.Transform.Position = new Vector3(10f, 0f, 0f);
        var local = new Template("Local", root => root.Transform.LocalPosition = new Vector3(0f, 2f, 0f));
        var go = w.Scene.Spawn(local, a.Transform);
        go.Transform.LocalPosition = new Vector3(7f, 7f, 7f);
        w.Scene.Destroy(go);
        w.Step();
        // Waiting in the pool, the object is no longer a child of its former parent.
        Assert.Empty(a.Transform.Children);
        var again = w.Scene.Spawn(local, b.Transform);
        Assert.Same(go, again);
        Assert.Same(b.Transform, again.Transform.Parent);
        // Parent b at (10, 0, 0) plus the template's local (0, 2, 0) gives (10, 2, 0). A kept
        // local position of (7, 7, 7) would give (17, 7, 7).
        Assert.Equal(new Vector3(10f, 2f, 0f), again.Transform.Position);
    }

    [Fact]
    public void Waiting_objects_are_destroyed_with_the_scene()
    {
        // Declared without using, because the world is disposed by hand below and the object is
        // examined afterwards.
        var w = new TestWorld();
        var go = w.Scene.Spawn(Thing, Vector3.Zero, Quaternion.Identity);
        w.Scene.Destroy(go);
        w.Step();
        w.Dispose();
        Assert.True(go.IsDestroyed);
        // Two outcomes are accepted: the component can no longer be found, or every component
        // still listed reports itself destroyed.
        Assert.True(go.GetComponent<Spawned>() is null || go.Components.All(c => c.IsDestroyed));
    }

    [Fact]
    public void Spawning_and_returning_warm_objects_allocates_nothing()
    {
        using var w = new TestWorld();
        // Spawned is left out on purpose of the measurement: its Start creates an iterator in each
        // life, so the total could not be zero.
        var plain = new Template("Plain", root =>
        {
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
            root.AddComponent<Marker>();
            root.CreateChild("Child").AddComponent<Marker>(m => m.Enabled = false);
        });
        var batch = new GameObject[20];
        // The last step is needed to bring all twenty back. Without it the next cycle would find
        // the pool short and build new objects, which allocates.
        void Cycle()
        {
            for (int i = 0; i < batch.Length; i++) batch[i] = w.Scene.Spawn(plain, new Vector3(i, 0f, 0f), Quaternion.Identity);
            w.Step(2);
            for (int i = 0; i < batch.Length; i++) w.Scene.Destroy(batch[i]);
            w.Step();
        }
        // The warm-up cycles fill the pool and let internal lists reach their working size, so
        // that first-use costs fall outside the measured part.
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Fifty cycles of twenty make 1000 spawns and returns, so even a rare allocation shows in
        // the total.
        for (int i = 0; i < 50; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
