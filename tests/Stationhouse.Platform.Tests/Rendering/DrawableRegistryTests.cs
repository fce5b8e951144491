/*
 * Tests the engine's registry of drawable components against a plain recursive walk of the scene,
 * which serves as the reference answer. Walked builds that answer from the tree, Registered reads
 * the registry, and both pass their lists to Describe, so a difference in membership, grouping or
 * order shows up as a difference in text. The random test changes one scene many times and
 * compares after each change. The remaining tests cover an object put away in a pool and taken out
 * again, and the memory cost of reading when nothing changes.
 */
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.Rendering;

public class DrawableRegistryTests
{
    // What a whole-tree walk finds: shown canvases by sort order then scene order (the order their first
    // control is met in), each with its live controls depth first; world bars, joysticks and sprites depth first.
    private static string Walked(Scene scene)
    {
        var groups = new List<(Canvas? Canvas, int Order, List<UIElement> Items)>();
        var bars = new List<ProgressBar>();
        var sticks = new List<VirtualJoystick>();
        var sprites = new List<SpriteRenderer>();
        void Walk(GameObject o, Canvas? canvas)
        {
            // Returning here drops the whole subtree, so nothing below an inactive or destroyed
            // object is listed.
            if (!o.ActiveInHierarchy || o.IsDestroyed) return;
            // The object's own canvas is found before its components are sorted, so a control
            // beside a canvas belongs to it whatever order they were added in. A disabled canvas
            // still takes over from the outer one; its controls are then hidden, not handed to the
            // parent canvas.
            foreach (var c in o.Components)
                if (c is Canvas k) { canvas = k; break; }
            foreach (var c in o.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case SpriteRenderer s: if (s.IsVisible) sprites.Add(s); break;
                    // This case must stay above the UIElement one: a bar with no canvas belongs to
                    // the world list and must not join the group of loose controls.
                    case ProgressBar bar when canvas is null: bars.Add(bar); break;
                    case UIElement e:
                        if (canvas is not null && !canvas.IsShown) break;
                        // Groups are matched by reference, with null standing for controls outside
                        // a canvas. A new group takes the current count as its Order, which
                        // records when its first control was met.
                        int g = groups.FindIndex(x => ReferenceEquals(x.Canvas, canvas));
                        if (g < 0) { groups.Add((canvas, groups.Count, new List<UIElement>())); g = groups.Count - 1; }
                        groups[g].Items.Add(e);
                        if (e is VirtualJoystick j) sticks.Add(j);
                        break;
                }
            }
            foreach (var child in o.Transform.Children) Walk(child.GameObject, canvas);
        }
        foreach (var root in scene.Roots) Walk(root, null);
        // Loose controls sort as if their canvas had order 0. A nested canvas with order -1 comes
        // before its parent with 0, although the walk meets the parent's controls first; equal
        // orders fall back to the first meeting.
        var ordered = groups.OrderBy(g => g.Canvas?.SortOrder ?? 0).ThenBy(g => g.Order);
        return Describe(ordered.Select(g => (g.Canvas, (IEnumerable<UIElement>)g.Items)), bars, sticks, sprites);
    }

    /// <summary>
    /// Reads the registry in its own order and sorts nothing, so a wrong order there reaches the
    /// comparison. Hidden canvas groups, joysticks and sprites are skipped here because the
    /// registry may hold them while they are not visible; world bars are taken as listed.
    /// </summary>
    private static string Registered(RenderRegistry r)
    {
        var groups = new List<(Canvas?, IEnumerable<UIElement>)>();
        foreach (var g in r.Canvases)
        {
            if (!g.IsShown) continue;
            var items = new List<UIElement>();
            foreach (var e in g) items.Add(e);
            groups.Add((g.Canvas, items));
        }
        var bars = new List<ProgressBar>();
        foreach (var b in r.WorldBars) bars.Add(b);
        var sticks = new List<VirtualJoystick>();
        foreach (var j in r.Joysticks) if (j.IsVisible) sticks.Add(j);
        var sprites = new List<SpriteRenderer>();
        foreach (var s in r.Sprites) if (s.IsVisible) sprites.Add(s);
        return Describe(groups, bars, sticks, sprites);
    }

    private static string Describe(IEnumerable<(Canvas? Canvas, IEnumerable<UIElement> Items)> groups, IEnumerable<ProgressBar> bars,
        IEnumerable<VirtualJoystick> sticks, IEnumerable<SpriteRenderer> sprites)
    {
        // Object names are numbered in the random test, so an entry points to one object; two
        // components of one type on the same object read alike.
        static string Id(Component c) => $"{c.GameObject.Name}:{c.GetType().Name}";
        var lines = groups.Select(g => $"[{(g.Canvas is null ? "-" : Id(g.Canvas))}] " + string.Join(" ", g.Items.Select(Id))).ToList();
        lines.Add("bars " + string.Join(" ", bars.Select(Id)));
        lines.Add("sticks " + string.Join(" ", sticks.Select(Id)));
        lines.Add("sprites " + string.Join(" ", sprites.Select(Id)));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Next(7) gives 0 to 6, so the default branch is the seventh kind, as likely as the others.
    /// The object may already carry drawables, which puts several on one object.
    /// </summary>
    private static void AddRandomDrawable(GameObject o, Random rng)
    {
        switch (rng.Next(7))
        {
            case 0: o.AddComponent<Button>(); break;
            case 1: o.AddComponent<TextLabel>(); break;
            case 2: o.AddComponent<Image>(); break;
            case 3: o.AddComponent<ProgressBar>(); break;
            case 4: o.AddComponent<VirtualJoystick>(); break;
            case 5: o.AddComponent<SpriteRenderer>(); break;
            default: o.AddComponent<Toggle>(); break;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_registry_lists_what_a_tree_walk_finds_in_the_same_order_through_random_changes(int seed)
    {
        using var w = new TestWorld();
        var rng = new Random(seed);
        var objects = new List<GameObject>();
        int named = 0;
        GameObject Make(Transform? parent)
        {
            // Each object made is remembered, destroyed ones included; the loop below filters them
            // out before it picks.
            var o = w.Create($"o{named++}", parent);
            objects.Add(o);
            return o;
        }
        // Two canvases, the second nested inside the first with controls of the first after it, a loose
        // control and bars outside every canvas.
        var a = Make(null);
        a.AddComponent<Canvas>();
        var panel = Make(a.Transform);
        panel.AddComponent<Image>();
        for (int i = 0; i < 4; i++) AddRandomDrawable(Make(panel.Transform), rng);
        var b = Make(a.Transform);
        // The order -1 puts this nested canvas ahead of its parent, so scene order alone would
        // give the wrong answer from the start.
        b.AddComponent<Canvas>(c => c.SortOrder = -1);
        for (int i = 0; i < 4; i++) AddRandomDrawable(Make(b.Transform), rng);
        for (int i = 0; i < 3; i++) AddRandomDrawable(Make(a.Transform), rng);
        for (int i = 0; i < 4; i++) AddRandomDrawable(Make(null), rng);
        w.Step();
        var reg = w.Engine.Drawables;
        Assert.Equal(Walked(w.Scene), Registered(reg));

        for (int step = 0; step < 300; step++)
        {
            // Objects already marked for destruction are left out, so no change is made to
            // something on its way out.
            var live = objects.Where(o => !o.IsBeingDestroyed).ToList();
            var o = live[rng.Next(live.Count)];
            string what;
            // Values 9 and 10 both reach the default branch and 3 and 4 share one, so bursts and
            // new controls come up twice as often as the other changes.
            switch (rng.Next(11))
            {
                case 0:
                    what = $"deactivate/activate {o.Name}";
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 1:
                    // Canvases are left to case 7, which switches them together with their sort
                    // order. An object with nothing else to toggle is moved instead.
                    var comps = o.Components.Where(c => c is not Canvas).ToList();
                    if (comps.Count == 0) goto case 2;
                    var comp = comps[rng.Next(comps.Count)];
                    what = $"toggle {comp}";
                    comp.Enabled = !comp.Enabled;
                    break;
                case 2:
                    var parent = rng.Next(4) == 0 ? null : live[rng.Next(live.Count)].Transform;
                    // Moving an object under its own descendant would close a loop in the tree, so
                    // such a pick sends it to the scene root.
                    if (parent is not null && parent.IsChildOf(o.Transform)) parent = null;
                    what = $"reparent {o.Name} under {parent?.GameObject.Name ?? "the scene"}";
                    o.Transform.SetParent(parent);
                    break;
                case 3:
                case 4:
                    what = $"new control under {o.Name}";
                    AddRandomDrawable(Make(o.Transform), rng);
                    break;
                case 5:
                    what = $"destroy {o.Name}";
                    w.Scene.Destroy(o);
                    break;
                case 6:
                    // Adding or removing a canvas moves the controls below it to another group
                    // without touching them, which the registry has to notice. Next(-1, 2) yields
                    // -1, 0 or 1, so ties between canvases are common.
                    if (o.GetComponent<Canvas>() is { } has)
                    {
                        what = $"remove the canvas of {o.Name}";
                        w.Scene.Destroy(has);
                    }
                    else
                    {
                        what = $"add a canvas to {o.Name}";
                        o.AddComponent<Canvas>(c => c.SortOrder = rng.Next(-1, 2));
                    }
                    break;
                case 7:
                    // The search includes inactive objects, so a canvas can also change while it
                    // is hidden. Without one above, a new control is added instead.
                    var canvas = o.GetComponentInParent<Canvas>(includeInactive: true);
                    if (canvas is null) goto case 3;
                    what = $"switch {canvas} and its sort order";
                    if (rng.Next(2) == 0) canvas.Enabled = !canvas.Enabled;
                    else canvas.SortOrder = rng.Next(-1, 2);
                    break;
                case 8:
                    what = $"add a control to {o.Name}";
                    AddRandomDrawable(o, rng);
                    break;
                default:
                    // Several changes in one frame, read only at its end.
                    what = $"a burst of new controls under {o.Name}";
                    for (int k = 0; k < 12; k++) AddRandomDrawable(Make(o.Transform), rng);
                    break;
            }
            // About two changes in three are compared without a frame in between, so the registry
            // must be right in mid-frame and not just after a step.
            if (rng.Next(3) == 0) w.Step();
            string expected = Walked(w.Scene), actual = Registered(reg);
            Assert.True(expected == actual, $"after step {step} ({what}):\nwalk:\n{expected}\nregistry:\n{actual}");
        }
    }

    [Fact]
    public void A_pooled_object_leaves_when_put_away_and_comes_back_in_its_new_place()
    {
        using var w = new TestWorld();
        var canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var first = w.Create("First", canvas.Transform).AddComponent<Button>();
        var pool = w.Create("Pool");
        // The pool root is inactive before anything is put in it, so whatever is moved there is
        // inactive in the hierarchy too.
        pool.SetActive(false);
        var popup = w.Create("Popup", canvas.Transform);
        var label = popup.AddComponent<TextLabel>();
        var world = popup.AddComponent<WorldTextLabel>();
        var bar = w.Create("Bar").AddComponent<ProgressBar>();
        var last = w.Create("Last", canvas.Transform).AddComponent<Button>();
        w.Step();
        var reg = w.Engine.Drawables;
        // The popup was created between the two buttons, so its label is listed between them. Its
        // world label goes to a list of its own and is not among the canvas items.
        Assert.Equal(new UIElement[] { first, label, last }, reg.Canvases[0].Items);
        Assert.Contains(world, Items(reg.WorldLabels));

        // Put away: deactivated under the pool's inactive root, as a pool does instead of destroying.
        popup.SetActive(false);
        popup.Transform.SetParent(pool.Transform);
        bar.GameObject.SetActive(false);
        w.Step();
        Assert.Equal(new UIElement[] { first, last }, reg.Canvases[0].Items);
        Assert.DoesNotContain(world, Items(reg.WorldLabels));
        Assert.Equal(0, reg.WorldBars.Count);

        // Taken again: placed last on the canvas and shown; the bar comes back to the world.
        popup.Transform.SetParent(canvas.Transform);
        popup.SetActive(true);
        bar.GameObject.SetActive(true);
        w.Step();
        // Reparenting appends the popup after its siblings, so the label now follows the last
        // button; returning it to its old slot would be wrong.
        Assert.Equal(new UIElement[] { first, last, label }, reg.Canvases[0].Items);
        Assert.Contains(world, Items(reg.WorldLabels));
        Assert.Same(bar, reg.WorldBars[0]);
        Assert.Equal(Walked(w.Scene), Registered(reg));
    }

    /// <summary>
    /// Copies the list by foreach into an ordinary one that the collection asserts can search.
    /// </summary>
    private static List<T> Items<T>(RenderList<T> list) where T : Component
    {
        var items = new List<T>();
        foreach (var x in list) items.Add(x);
        return items;
    }

    [Fact]
    public void Reading_the_registry_on_a_steady_frame_allocates_nothing()
    {
        using var w = new TestWorld();
        var canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 50; i++) w.Create($"B{i}", canvas.Transform).AddComponent<Button>();
        w.Create("Stick", canvas.Transform).AddComponent<VirtualJoystick>();
        for (int i = 0; i < 20; i++)
        {
            var o = w.Create($"P{i}");
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<ProgressBar>();
            o.AddComponent<WorldTextLabel>(l => l.Text = "x");
        }
        w.Step();
        var reg = w.Engine.Drawables;
        int Read()
        {
            int n = 0;
            foreach (var g in reg.Canvases)
                foreach (var e in g)
                    if (e.IsVisible && e.GetScreenRect(1280f, 720f).Width > 0f) n++;
            foreach (var s in reg.Sprites) if (s.IsVisible) n++;
            foreach (var b in reg.WorldBars) if (b.IsActiveAndEnabled) n++;
            foreach (var l in reg.WorldLabels) if (l.IsVisible) n++;
            for (int i = 0; i < reg.Joysticks.Count; i++) n++;
            return n;
        }
        // The first read is not measured, so one-off costs such as compiling the method or
        // bringing the lists up to date stay out of the count.
        Read();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int seen = 0;
        for (int i = 0; i < 100; i++) seen += Read();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One pass counts 51 canvas controls (50 buttons and the stick), 60 world items (20 each
        // of sprites, bars and labels) and the stick again in its own list: 112. The total shows
        // that the loops really visited everything.
        Assert.Equal(100 * (51 + 60 + 1), seen);
        Assert.Equal(0, allocated);
    }
}
