using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// One walk over the live scene tree per frame, sorting what the UI model holds into the lists the
/// renderer and the input router need: sprites, particle effects, world labels and bars, and each
/// canvas with its controls in scene order. The lists are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class FrameScan
{
    /// <summary>One canvas (or none, for controls outside every canvas) and the visible controls under it.</summary>
    public sealed class CanvasGroup
    {
        public Canvas? Canvas;
        public int Order;
        public readonly List<UIElement> Elements = new();
    }

    private readonly List<CanvasGroup> _pool = new();
    private readonly Dictionary<Canvas, CanvasGroup> _byCanvas = new();
    private CanvasGroup? _loose;

    public List<SpriteRenderer> Sprites { get; } = new();
    public List<ParticleEffect> Particles { get; } = new();
    public List<WorldTextLabel> WorldLabels { get; } = new();
    public List<ProgressBar> WorldBars { get; } = new();
    public List<VirtualJoystick> Joysticks { get; } = new();

    /// <summary>Canvases in drawing order: by sort order, then scene order.</summary>
    public List<CanvasGroup> Canvases { get; } = new();

    public void Scan(Scene scene)
    {
        Sprites.Clear();
        Particles.Clear();
        WorldLabels.Clear();
        WorldBars.Clear();
        Joysticks.Clear();
        foreach (var g in Canvases)
        {
            g.Elements.Clear();
            g.Canvas = null;
            _pool.Add(g);
        }
        Canvases.Clear();
        _byCanvas.Clear();
        _loose = null;

        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null);
        Canvases.Sort(static (a, b) =>
        {
            int sa = a.Canvas?.SortOrder ?? 0, sb = b.Canvas?.SortOrder ?? 0;
            return sa != sb ? sa.CompareTo(sb) : a.Order.CompareTo(b.Order);
        });
    }

    private void Walk(GameObject o, Canvas? canvas)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c) { canvas = c; break; }

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case SpriteRenderer s: if (s.IsVisible) Sprites.Add(s); break;
                case ParticleEffect p: if (p.ParticleCount > 0) Particles.Add(p); break;
                case WorldTextLabel w: if (w.IsVisible) WorldLabels.Add(w); break;
                case ProgressBar bar when canvas is null: WorldBars.Add(bar); break;
                case UIElement e:
                    if (canvas is not null && !canvas.IsShown) break;
                    GroupOf(canvas).Elements.Add(e);
                    if (e is VirtualJoystick j) Joysticks.Add(j);
                    break;
            }
        }

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, canvas);
    }

    private CanvasGroup GroupOf(Canvas? canvas)
    {
        if (canvas is null)
        {
            if (_loose is null) _loose = NewGroup(null);
            return _loose;
        }
        if (!_byCanvas.TryGetValue(canvas, out var g))
        {
            g = NewGroup(canvas);
            _byCanvas[canvas] = g;
        }
        return g;
    }

    private CanvasGroup NewGroup(Canvas? canvas)
    {
        CanvasGroup g;
        if (_pool.Count > 0)
        {
            g = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else g = new CanvasGroup();
        g.Canvas = canvas;
        g.Order = Canvases.Count;
        Canvases.Add(g);
        return g;
    }
}
