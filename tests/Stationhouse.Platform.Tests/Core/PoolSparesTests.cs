using System.Numerics;

namespace Stationhouse.Platform.Tests.Core;

public sealed class PoolSparesTests
{
    // Counts its hooks, so a test sees what ran on which object.
    private sealed class Probe : Component, IPooled
    {
        public int Awakes, Enables, Starts, Takes, Spares;

        protected override void Awake()
        {
            Awakes++;
            // What a misconfigured object does in its Awake: switch a part off for good.
            if (GameObject.Name == "Odd") Transform.GetChild(0).GameObject.SetActive(false);
        }

        protected override void OnEnable() => Enables++;
        protected override void Start() => Starts++;
        public void OnReturnedToPool() { }
        public void OnTakenFromPool() => Takes++;
        public void OnBuiltAsSpare() => Spares++;
    }

    private static Template Make(string name) => new(name, root =>
    {
        root.AddComponent<Probe>();
        root.CreateChild("Part", new Vector3(0f, 1f, 0f));
    });

    private static int Built(TestWorld w, Template t) => w.Scene.PooledCount(t) + w.Scene.SpawnedOutCount(t);

    [Fact]
    public void A_burst_is_followed_by_spares_so_the_next_larger_burst_finds_them_waiting()
    {
        using var w = new TestWorld();
        var t = Make("Piece");
        w.Scene.KeepSparesAhead(t);
        var first = new List<GameObject>();
        for (int i = 0; i < 8; i++) first.Add(w.Scene.Spawn(t, Vector3.Zero, Quaternion.Identity));
        w.Step(40);
        // Twice as many as are out, and one more, built in the frames after: none of them woken.
        Assert.Equal(17, Built(w, t));
        Assert.Equal(8, w.Scene.SpawnedOutCount(t));
        Assert.Equal(8, w.Scene.FindObjectsOfType<Probe>(includeInactive: true).Count);
        Assert.All(w.Scene.FindObjectsOfType<Probe>(includeInactive: true), p => Assert.Equal(1, p.Awakes));

        // Eight more at once come from the spares: nothing is built in that frame.
        var second = new List<GameObject>(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++) second.Add(w.Scene.Spawn(t, Vector3.Zero, Quaternion.Identity));
        long burst = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, burst);
        Assert.Equal(17, Built(w, t));

        // A spare wakes as a newly built object: Awake, OnEnable and Start once, no OnTakenFromPool.
        w.Step();
        foreach (var go in second)
        {
            var p = go.GetComponent<Probe>()!;
            Assert.Equal((1, 1, 1, 0, 1), (p.Awakes, p.Enables, p.Starts, p.Takes, p.Spares));
            Assert.True(go.ActiveInHierarchy);
            Assert.Contains(go, w.Scene.Roots);
        }
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Level >= LogLevel.Warning);

        // Back in the pool and out again, a woken spare is an ordinary reused object.
        foreach (var go in second) w.Scene.Destroy(go);
        w.Step();
        var again = w.Scene.Spawn(t, Vector3.Zero, Quaternion.Identity).GetComponent<Probe>()!;
        w.Step();
        // The last one back is on top: woken once, taken back once, enabled for its second life.
        Assert.Equal((1, 1, 2, 2), (again.Awakes, again.Takes, again.Enables, again.Starts));
    }

    [Fact]
    public void A_spare_whose_Awake_switches_a_part_off_comes_back_so_after_its_second_life()
    {
        using var w = new TestWorld();
        var odd = Make("Odd");
        w.Scene.KeepSparesAhead(odd, atLeast: 3);
        w.Scene.Spawn(odd, Vector3.Zero, Quaternion.Identity);
        w.Step(5);
        Assert.Equal(3, Built(w, odd));

        // The next one out is a spare: its Awake switches its part off, as a built one's does.
        var spare = w.Scene.Spawn(odd, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, spare.GetComponent<Probe>()!.Spares);
        Assert.False(spare.Transform.GetChild(0).GameObject.ActiveSelf);
        spare.Transform.GetChild(0).GameObject.SetActive(true);
        w.Scene.Destroy(spare);
        w.Step();

        // Out again it is put back to what it was after its first wake, not to the unwoken build.
        var reused = w.Scene.Spawn(odd, Vector3.Zero, Quaternion.Identity);
        Assert.Same(spare, reused);
        Assert.False(reused.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(1, reused.GetComponent<Probe>()!.Awakes);
    }

    [Fact]
    public void The_bound_a_spawner_names_is_built_one_a_frame_and_a_template_that_throws_stops_keeping_spares()
    {
        using var w = new TestWorld();
        var t = Make("Bounded");
        w.Scene.KeepSparesAhead(t, atLeast: 6);
        w.Step(3);
        Assert.Equal(3, Built(w, t));
        w.Step(10);
        Assert.Equal(6, Built(w, t));
        Assert.Equal(0, w.Scene.SpawnedOutCount(t));
        // A smaller bound asked later changes nothing.
        w.Scene.KeepSparesAhead(t, atLeast: 2);
        w.Step(3);
        Assert.Equal(6, Built(w, t));

        int builds = 0;
        var broken = new Template("Broken", root =>
        {
            if (++builds > 1) throw new InvalidOperationException("no such part");
            root.AddComponent<Probe>();
        });
        w.Scene.KeepSparesAhead(broken, atLeast: 4);
        w.Step(5);
        Assert.Equal(1, Built(w, broken));
        Assert.Single(w.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("spare 'Broken'"));
        Assert.DoesNotContain(w.Scene.Roots, r => r.Name == "Broken");
    }
}
