/*
 * Fixes the order in which objects and components receive their lifecycle hooks: waking, starting,
 * the update phases, disabling and destruction. A recording component writes each hook to a
 * journal, and tests that involve several components give them one journal so that the order
 * between them shows. Some hooks run inside the call that causes them, others wait for a frame,
 * and the checks placed before and after each step tell the two apart. The last tests cover error
 * handling and lookups.
 */
using Stationhouse.Platform.Routines;

namespace Stationhouse.Platform.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Records each hook it receives as "name:Hook" into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Each recorder has its own list unless a test swaps in a shared one while configuring it.
        /// </summary>
        public List<string> Journal = new();
        public string Label = "r";
        public Action<Recorder>? OnUpdate;

        private void Note(string hook) => Journal.Add($"{Label}:{hook}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        /// <summary>
        /// The hook is noted before the callback runs, so it is recorded even if the callback
        /// throws.
        /// </summary>
        protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void First_frame_runs_hooks_in_frame_order_and_start_only_once()
    {
        using var w = new TestWorld();
        var r = w.Create().AddComponent<Recorder>();
        // Both hooks have run by the time AddComponent returns, with no frame stepped.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.Journal);
        r.Journal.Clear();
        w.Step(2);
        // Start comes ahead of the first FixedUpdate and is absent from the second frame.
        Assert.Equal(new[]
        {
            "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate",
            "r:FixedUpdate", "r:Update", "r:LateUpdate",
        }, r.Journal);
    }

    [Fact]
    public void Construction_holds_awake_until_the_tree_is_complete_and_configure_runs_first()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        // The "built" lines mark how far construction has come. No Awake may appear before "built
        // b", or a component could wake while its children are still missing.
        var template = new Template("Thing", root =>
        {
            root.AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "a"; });
            journal.Add("built a");
            root.CreateChild("Child").AddComponent<Recorder>(c => { c.Journal = journal; c.Label = "b"; });
            journal.Add("built b");
        });
        w.Scene.Instantiate(template, new System.Numerics.Vector3(1, 0, 2), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "built a", "built b", "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable" }, journal);
    }

    [Fact]
    public void Component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var host = w.Create();
        // The callback runs in each frame, so this flag limits it to adding one component.
        bool added = false;
        host.AddComponent<Recorder>(c =>
        {
            c.Journal = journal;
            c.Label = "a";
            c.OnUpdate = self =>
            {
                if (added) return;
                added = true;
                self.GameObject.AddComponent<Recorder>(n => { n.Journal = journal; n.Label = "b"; });
            };
        });
        w.Step();
        Assert.DoesNotContain("b:Update", journal);
        // The new component wakes at once, during the update that adds it, but its Start and
        // updates wait for the next frame.
        Assert.Contains("b:Awake", journal);
        journal.Clear();
        w.Step();
        // Each phase runs over all components before the next phase begins, with the older
        // component first.
        Assert.Equal(new[] { "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, journal);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_deactivation_disables_children()
    {
        using var w = new TestWorld();
        var parent = w.Create("Parent");
        // The parent is switched off before the child exists, so the child is never active in the
        // hierarchy and must receive no hook, not even Awake.
        parent.SetActive(false);
        var child = w.Create("Child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        w.Step();
        Assert.Empty(r.Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The held-back Awake arrives together with OnEnable inside SetActive; Start still waits
        // for the frame.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.Journal);
        w.Step();
        Assert.Contains("r:Start", r.Journal);

        r.Journal.Clear();
        parent.SetActive(false);
        // Deactivating the parent reaches the child's component at once, though the child's own
        // flag was not touched.
        Assert.Equal(new[] { "r:OnDisable" }, r.Journal);
        w.Step();
        Assert.Equal(new[] { "r:OnDisable" }, r.Journal);
    }

    [Fact]
    public void Disabled_component_keeps_out_of_updates_and_start_waits_until_enabled()
    {
        using var w = new TestWorld();
        // Enabled is cleared in the configure callback, before Awake. The object itself is active,
        // so Awake still runs, but OnEnable does not.
        var r = w.Create().AddComponent<Recorder>(c => c.Enabled = false);
        Assert.Equal(new[] { "r:Awake" }, r.Journal);
        w.Step(2);
        Assert.Equal(new[] { "r:Awake" }, r.Journal);
        r.Enabled = true;
        w.Step();
        // Awake is not repeated: enabling later resumes the sequence at OnEnable.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, r.Journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_the_object_is_readable_until_then()
    {
        using var w = new TestWorld();
        var victim = w.Create("Victim");
        var vr = victim.AddComponent<Recorder>(c => c.Label = "v");
        var child = w.Create("Child", victim.Transform);
        // The child writes to its parent's journal so that the order between the two can be
        // compared.
        var cr = child.AddComponent<Recorder>(c => { c.Label = "c"; c.Journal = vr.Journal; });
        bool seenAlive = false;
        w.Create("Killer").AddComponent<Recorder>(c => c.OnUpdate = self =>
        {
            // Stops the killer from asking again once the destruction is pending.
            if (victim.IsBeingDestroyed) return;
            self.Destroy(victim);
            // Same frame: still there, still named, still placed.
            seenAlive = !victim.IsDestroyed && victim.Name == "Victim" && victim.Transform.Find("Child") is not null;
        });
        w.Step();
        Assert.True(seenAlive);
        // After the step the object, its child and their components are all gone, although only
        // the parent was passed to Destroy.
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(vr.IsDestroyed);
        // Everything in the subtree is disabled before anything is told it is destroyed.
        var tail = vr.Journal.SkipWhile(s => !s.EndsWith("OnDisable")).ToArray();
        // The tail starts at the first OnDisable, leaving out the hooks of normal running.
        Assert.Equal(new[] { "v:OnDisable", "c:OnDisable", "v:OnDestroy", "c:OnDestroy" }, tail);
        Assert.DoesNotContain(w.Scene.Roots, r => r == victim);
    }

    [Fact]
    public void Destroy_after_a_delay_uses_game_time()
    {
        using var w = new TestWorld();
        var go = w.Create();
        w.Scene.Destroy(go, 0.5f);
        // At 0.02 s a frame, 24 frames make 0.48 s, just short of the delay, and the next frame
        // reaches 0.5 s.
        w.Step(24);
        Assert.False(go.IsDestroyed);
        w.Step(1);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        var parent = w.Create("Hall");
        // Placed under a parent so that the log has to give the full path "Hall/Bad" and not just
        // the name.
        w.Create("Bad", parent.Transform).AddComponent<Recorder>(c => c.OnUpdate = _ => throw new InvalidOperationException("boom"));
        var good = w.Create("Good").AddComponent<Recorder>();
        w.Step(3);
        // The healthy component was added after the failing one, so it would miss its updates if
        // the exception ended the phase.
        Assert.Equal(3, good.Journal.Count(s => s == "r:Update"));
        // One error for each of the three frames: a component that throws is neither disabled nor
        // silenced.
        Assert.Equal(3, w.LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("'Hall/Bad'") && l.Message.Contains("boom")));
    }

    [Fact]
    public void Lookups_find_components_in_children_and_parents_with_the_inactive_option()
    {
        using var w = new TestWorld();
        var root = w.Create("Root");
        root.AddComponent<Recorder>(c => c.Label = "root");
        var mid = w.Create("Mid", root.Transform);
        var leaf = w.Create("Leaf", mid.Transform);
        var leafRec = leaf.AddComponent<Recorder>(c => c.Label = "leaf");
        // Switching off the middle object makes the leaf inactive too, while the root stays
        // active.
        mid.SetActive(false);

        Assert.Equal("root", root.GetComponentInChildren<Recorder>()!.Label);
        // By default the search includes the root's own component and skips the inactive leaf.
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        // The upward search begins at the leaf itself: its own component is passed over when
        // inactive ones are left out, and the root's is found instead.
        Assert.Equal("root", leaf.GetComponentInParent<Recorder>(includeInactive: false)!.Label);
        Assert.Equal("leaf", leaf.GetComponentInParent<Recorder>(includeInactive: true)!.Label);
        // A lookup by path still finds the object although it is inactive.
        Assert.Same(leafRec, w.Scene.Find("Root/Mid/Leaf")!.GetComponent<Recorder>());
        Assert.Equal("root", w.Scene.FindFirstObjectOfType<Recorder>()!.Label);

        leaf.Tag = "Prisoner";
        // The tag search leaves out inactive objects unless asked for them.
        Assert.Empty(w.Scene.FindObjectsWithTag("Prisoner"));
        Assert.Single(w.Scene.FindObjectsWithTag("Prisoner", includeInactive: true));
    }
}
