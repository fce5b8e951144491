/*
 * Pins down which trigger callbacks the physics step delivers, to whom and in what order. The
 * tests build small scenes, move or switch colliders between steps, and compare a journal shared
 * by the recorders with the exact expected lines. A step sends exits before enters, orders pairs
 * by creation, and tells both sides of a pair. Switching a collider off ends its contacts without
 * an exit, and a handler that does so during a step also cancels what that step still had for it.
 * Most tests settle the scene with one step first, and clear the journal where that step writes to
 * it.
 */
using System.Numerics;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Overlap_sends_enter_then_stay_each_step_then_exit_to_both_objects()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        w.Sphere("Zone", Vector3.Zero, journal: journal);
        var visitor = w.Sphere("Visitor", new Vector3(5, 0, 0), trigger: false, journal: journal);

        w.FixedStep();
        Assert.Empty(journal);

        // Both radii are the default 0.5, so the spheres overlap below a distance of 1: 5 is clear
        // and 0.5 is inside. The first step here brings the enters, the second the stays.
        visitor.Transform.Position = new Vector3(0.5f, 0, 0);
        w.FixedStep();
        w.FixedStep();
        visitor.Transform.Position = new Vector3(5, 0, 0);
        w.FixedStep();
        // A further step apart adds no line, which shows that the exit is sent once.
        w.FixedStep();

        Assert.Equal(new[]
        {
            "Zone:Enter:Visitor", "Visitor:Enter:Zone",
            "Zone:Stay:Visitor", "Visitor:Stay:Zone",
            "Zone:Exit:Visitor", "Visitor:Exit:Zone",
        }, journal);
    }

    [Fact]
    public void The_handler_receives_the_other_collider_with_its_tag_and_object()
    {
        using var w = new TestWorld();
        var zone = w.Sphere("Zone", Vector3.Zero);
        var prisoner = w.Sphere("Prisoner", new Vector3(0.2f, 0, 0));
        prisoner.Tag = "Prisoner";
        Collider? seen = null;
        // The zone was built without a journal, so this is its only recorder; it keeps the
        // collider it was handed for the checks below.
        zone.AddComponent<ContactRecorder>(r => r.OnEnter = (_, other) => seen = other);

        w.FixedStep();

        Assert.Same(prisoner.GetComponent<SphereCollider>(), seen);
        Assert.True(seen!.CompareTag("Prisoner"));
        Assert.Same(prisoner, seen.GameObject);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_contact_needs_at_least_one_trigger(bool firstTrigger, bool secondTrigger, bool expected)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        w.Sphere("A", Vector3.Zero, trigger: firstTrigger, journal: journal);
        // The box spans x from 0.1 to 1.1 and the sphere reaches 0.5, so the shapes overlap in all
        // four rows and only the trigger flags decide.
        w.Box("B", new Vector3(0.6f, 0, 0), Vector3.One, trigger: secondTrigger, journal: journal);

        w.FixedStep();

        Assert.Equal(expected, journal.Contains("A:Enter:B") && journal.Contains("B:Enter:A"));
        // Needed for the false row: the line above would also accept an enter sent to just one
        // side, while a count of 0 rules out the pair itself.
        Assert.Equal(expected ? 1 : 0, w.Scene.Physics.ContactCount);
    }

    [Fact]
    public void Colliders_on_the_same_object_never_touch_each_other()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var both = w.Sphere("Both", Vector3.Zero, journal: journal);
        // Both colliders are triggers around the same point, so only their shared object keeps
        // them from being a contact.
        both.AddComponent<BoxCollider>(c => c.IsTrigger = true);

        w.FixedStep();

        Assert.Empty(journal);
    }

    public static TheoryData<string> SwitchOffs => new() { "destroy object", "disable collider", "deactivate object", "deactivate parent" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_a_collider_off_while_overlapping_sends_no_exit(string how)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var parent = w.Create("Parent");
        w.Sphere("Zone", Vector3.Zero, journal: journal);
        var visitor = w.Sphere("Visitor", new Vector3(0.3f, 0, 0), journal: journal);
        // Makes the visitor a child, so that the last case can switch its collider off through the
        // hierarchy instead of directly.
        visitor.Transform.SetParent(parent.Transform);
        w.FixedStep();
        // Drops the enters of the first step, so the journal holds only what follows the switch.
        journal.Clear();

        switch (how)
        {
            case "destroy object": w.Scene.Destroy(visitor); break;
            case "disable collider": visitor.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate object": visitor.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
        }
        w.FixedStep();
        w.FixedStep();

        // A destroyed object lives to the end of its frame, so it may still be met once; nothing else is sent.
        Assert.All(journal, e => Assert.Contains(":Stay:", e));
        Assert.Equal(0, w.Scene.Physics.ContactCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_enabled_again_while_overlapping_gets_a_new_enter(bool withinOneFrame)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        w.Sphere("Zone", Vector3.Zero, journal: journal);
        var visitor = w.Sphere("Visitor", new Vector3(0.3f, 0, 0), journal: journal);
        w.FixedStep();
        journal.Clear();

        var collider = visitor.GetComponent<SphereCollider>()!;
        collider.Enabled = false;
        // Without this step the collider goes off and on between two steps and no step runs while
        // it is off. The pair must still start over with an enter instead of going on with a stay.
        if (!withinOneFrame) w.FixedStep();
        collider.Enabled = true;
        w.FixedStep();

        Assert.Equal(new[] { "Zone:Enter:Visitor", "Visitor:Enter:Zone" }, journal);
    }

    [Fact]
    public void Contacts_of_one_step_come_in_creation_order_whatever_the_positions()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        // Created first but lying furthest along x, so neither position nor grid cell order matches creation order.
        var first = w.Sphere("First", new Vector3(30, 0, 0), radius: 0.3f);
        var second = w.Sphere("Second", new Vector3(30, 0, 0), radius: 0.3f);
        var drop = w.Sphere("Drop", new Vector3(0, 0, 0), radius: 0.3f, journal: journal);
        var third = w.Sphere("Third", new Vector3(30, 0, 0), radius: 0.3f);
        w.FixedStep();
        // Switching the oldest off and on again keeps its place in the order.
        first.GetComponent<SphereCollider>()!.Enabled = false;
        first.GetComponent<SphereCollider>()!.Enabled = true;

        // Moved in the reverse of creation order, each to 0.4 from Drop, inside the 0.6 of the two
        // radii. Only Drop has a journal, so contacts among the other three write nothing.
        third.Transform.Position = new Vector3(-0.4f, 0, 0);
        second.Transform.Position = new Vector3(0, 0, 0.4f);
        first.Transform.Position = new Vector3(0.4f, 0, 0);
        w.FixedStep();

        Assert.Equal(new[] { "Drop:Enter:First", "Drop:Enter:Second", "Drop:Enter:Third" }, journal);
    }

    [Fact]
    public void The_first_contact_can_capture_and_later_ones_of_that_step_are_not_delivered()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var unitA = w.Sphere("UnitA", new Vector3(20, 0, 0), radius: 0.3f, journal: journal);
        var unitB = w.Sphere("UnitB", new Vector3(25, 0, 0), radius: 0.3f, journal: journal);
        // Built without a journal, so the recorder added below is the only one and can carry the
        // hook.
        var drop = w.Sphere("Drop", Vector3.Zero);
        // Capturing switches the drop's volume off at once, as a drop item does.
        drop.AddComponent<ContactRecorder>(r =>
        {
            r.Journal = journal;
            r.OnEnter = (self, _) => self.GetComponent<SphereCollider>()!.Enabled = false;
        });
        w.FixedStep();

        // The later unit moves first, to show that move order does not matter. Each unit is 0.4
        // from Drop, within 0.8, while the units are 0.8 apart, beyond their own 0.6, so they
        // never meet each other.
        unitB.Transform.Position = new Vector3(0.4f, 0, 0);
        unitA.Transform.Position = new Vector3(-0.4f, 0, 0);
        w.FixedStep();

        // The older UnitA's pair comes first and both its sides are told; UnitB is never told.
        Assert.Equal(new[] { "UnitA:Enter:Drop", "Drop:Enter:UnitA" }, journal);
    }

    /// <summary>Hears enters and exits only, so the step tells nothing but the contacts that start or end.</summary>
    private sealed class EnterExitJournal : Component
    {
        /// <summary>
        /// Has no default list, so it must be set when the component is added; a callback before
        /// that would throw.
        /// </summary>
        public List<string> Journal = null!;
        public Action<EnterExitJournal>? OnEnter;

        protected override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"{Name}:Enter:{other.Name}");
            OnEnter?.Invoke(this);
        }

        protected override void OnTriggerExit(Collider other) => Journal.Add($"{Name}:Exit:{other.Name}");
    }

    /// <summary>
    /// Runs the same scene with and without a stay handler on the objects, since the enters must
    /// come out the same either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_switched_off_and_on_by_a_handler_drops_the_rest_of_its_step_and_enters_afresh(bool staysHeard)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        GameObject Unit(string name, float x)
        {
            var go = w.Create(name);
            go.Transform.Position = new Vector3(x, 0, 0);
            go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
            if (staysHeard) go.AddComponent<ContactRecorder>(r => r.Journal = journal);
            else go.AddComponent<EnterExitJournal>(r => r.Journal = journal);
            return go;
        }
        var unitA = Unit("UnitA", 20);
        var unitB = Unit("UnitB", 25);
        var drop = w.Sphere("Drop", Vector3.Zero);
        var volume = drop.GetComponent<SphereCollider>()!;
        bool toggled = false;
        void Toggle()
        {
            // Toggles only on the first enter. Otherwise the fresh enter of the following step
            // would switch the volume again and UnitB would again go untold.
            if (toggled) return;
            toggled = true;
            volume.Enabled = false;
            // The volume ends the callback enabled, so only the switch itself, not its final
            // state, can make the running step drop its remaining pairs.
            volume.Enabled = true;
        }
        if (staysHeard) drop.AddComponent<ContactRecorder>(r => { r.Journal = journal; r.OnEnter = (_, _) => Toggle(); });
        else drop.AddComponent<EnterExitJournal>(r => { r.Journal = journal; r.OnEnter = _ => Toggle(); });
        w.FixedStep();

        unitB.Transform.Position = new Vector3(0.4f, 0, 0);
        unitA.Transform.Position = new Vector3(-0.4f, 0, 0);
        w.FixedStep();
        // Marks the end of a step, so the comparison also fixes which step each line belongs to.
        journal.Add("-");
        w.FixedStep();
        journal.Add("-");
        w.FixedStep();

        var expected = new List<string>
        {
            // The switch comes in the first pair's delivery: UnitB is not told in that step.
            "UnitA:Enter:Drop", "Drop:Enter:UnitA", "-",
            "UnitA:Enter:Drop", "Drop:Enter:UnitA", "UnitB:Enter:Drop", "Drop:Enter:UnitB", "-",
        };
        // In the third step both pairs simply continue: recorders hear stays, while the enter and
        // exit journal adds nothing after the last mark.
        if (staysHeard) expected.AddRange(["UnitA:Stay:Drop", "Drop:Stay:UnitA", "UnitB:Stay:Drop", "Drop:Stay:UnitB"]);
        Assert.Equal(expected, journal);
        Assert.Equal(2, w.Scene.Physics.ContactCount);
    }

    [Fact]
    public void Exits_of_a_step_come_before_its_enters()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var player = w.Sphere("Player", Vector3.Zero, radius: 0.3f, journal: journal);
        // ZoneB is created before ZoneA, so creation order alone would put its enter first; the
        // expected order therefore shows that exits come before enters.
        w.Box("ZoneB", new Vector3(3, 0, 0), Vector3.One);
        w.Box("ZoneA", Vector3.Zero, Vector3.One);
        w.FixedStep();
        journal.Clear();

        // Goes from one box straight into the other, so a single step holds both the end of one
        // contact and the start of the next.
        player.Transform.Position = new Vector3(3, 0, 0);
        w.FixedStep();

        Assert.Equal(new[] { "Player:Exit:ZoneA", "Player:Enter:ZoneB" }, journal);
    }

    /// <summary>Switches a collider off when its object's contact ends.</summary>
    private sealed class SwitchOffOnExit : Component
    {
        public Collider Target = null!;
        protected override void OnTriggerExit(Collider other) => Target.Enabled = false;
    }

    [Fact]
    public void A_volume_switched_off_by_an_exit_handler_gets_no_enter_in_that_step()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var player = w.Sphere("Player", Vector3.Zero, radius: 0.3f, journal: journal);
        var zoneB = w.Box("ZoneB", new Vector3(3, 0, 0), Vector3.One, journal: journal);
        w.Box("ZoneA", Vector3.Zero, Vector3.One);
        // The exit from ZoneA switches ZoneB off while ZoneB's enter is still to come in the same
        // step. Both Player and ZoneB keep journals, so an enter told to either side would show.
        player.AddComponent<SwitchOffOnExit>(s => s.Target = zoneB.GetComponent<BoxCollider>()!);
        w.FixedStep();
        journal.Clear();

        player.Transform.Position = new Vector3(3, 0, 0);
        w.FixedStep();

        Assert.Equal(new[] { "Player:Exit:ZoneA" }, journal);
    }

    [Fact]
    public void A_volume_switched_to_solid_while_touching_a_solid_exits()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var zone = w.Sphere("Zone", Vector3.Zero, journal: journal);
        w.Sphere("Wall", new Vector3(0.5f, 0, 0), trigger: false);
        w.FixedStep();
        // With the zone solid too, the pair has no trigger left and ends. The collider stays
        // enabled, so unlike a switch-off this does send an exit.
        zone.GetComponent<SphereCollider>()!.IsTrigger = false;
        w.FixedStep();

        Assert.Equal(new[] { "Zone:Enter:Wall", "Zone:Exit:Wall" }, journal);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_is_still_told()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var zone = w.Sphere("Zone", Vector3.Zero);
        zone.AddComponent<ContactRecorder>(r =>
        {
            r.Journal = journal;
            // The recorder writes its line before calling the hook, so Zone's enter is in the
            // journal although the handler throws. Zone is told first, which puts the exception
            // ahead of Visitor's delivery.
            r.OnEnter = (_, _) => throw new InvalidOperationException("boom");
        });
        w.Sphere("Visitor", new Vector3(0.3f, 0, 0), journal: journal);

        w.FixedStep();

        Assert.Equal(new[] { "Zone:Enter:Visitor", "Visitor:Enter:Zone" }, journal);
        Assert.Contains(w.LogSink.Lines, l => l.Message.Contains("OnTriggerEnter") && l.Message.Contains("boom"));
    }
}
