using Stationhouse.Platform.UI;

namespace Stationhouse.Platform;

/// <summary>
/// Everything drawable that is live in the loaded scene, kept by kind: meshes, figures, outlines,
/// cameras, lights, sprites, particle effects, world labels, and the screen controls grouped by
/// canvas in drawing order with the world bars and joysticks beside them. Components join as they go
/// live and leave as they stop (disabled, deactivated, destroyed, or the scene unloaded), so drawing
/// and input read what they need without walking the scene tree, and reading allocates nothing.
/// </summary>
public sealed class RenderRegistry
{
    private readonly TreeOrderedList<UIElement> _controls = new();
    private readonly TreeOrderedList<SpriteRenderer> _sprites = new();
    private readonly DrawList<SpriteRenderer> _spriteView = new();
    private readonly DrawList<CanvasGroup> _groupsInSceneOrder = new();
    private readonly DrawList<CanvasGroup> _canvases = new();
    private readonly DrawList<ProgressBar> _worldBars = new();
    private readonly DrawList<VirtualJoystick> _joysticks = new();
    private readonly Dictionary<Canvas, CanvasGroup> _byCanvas = new();
    private readonly List<CanvasGroup> _spare = new();
    private int _builtControlsVersion = -1, _builtSpritesVersion = -1, _seenTreeVersion;
    private float _uiScale = 1f;

    internal RenderRegistry(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    public RenderList<MeshRenderer> Meshes { get; } = new();
    public RenderList<StickFigure> Figures { get; } = new();
    public RenderList<DottedOutline> Outlines { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<DirectionalLight> Lights { get; } = new();

    /// <summary>Particle effects that are live (the host draws those with particles alive).</summary>
    public RenderList<ParticleEffect> Particles { get; } = new();

    /// <summary>World labels that are live (the host draws those with text and colour).</summary>
    public RenderList<WorldTextLabel> WorldLabels { get; } = new();

    /// <summary>Live sprites in scene order (flat ones overlap in that order).</summary>
    public DrawList<SpriteRenderer> Sprites
    {
        get
        {
            CheckTree();
            if (_builtSpritesVersion != _sprites.Version)
            {
                var ordered = _sprites.Ordered;
                _spriteView.Items.Clear();
                _spriteView.Items.AddRange(ordered);
                _builtSpritesVersion = _sprites.Version;
            }
            return _spriteView;
        }
    }

    /// <summary>
    /// Each canvas that holds live controls (and one group with a null canvas for controls outside
    /// every canvas), in drawing order: by sort order, then scene order. A group's controls are in
    /// scene order. Skip a group whose <see cref="CanvasGroup.IsShown"/> is false.
    /// </summary>
    public DrawList<CanvasGroup> Canvases
    {
        get
        {
            BuildControls();
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>Live progress bars with no canvas above them: they float in the world.</summary>
    public DrawList<ProgressBar> WorldBars
    {
        get
        {
            BuildControls();
            return _worldBars;
        }
    }

    /// <summary>Live joysticks in scene order (hidden canvases included: check <see cref="UIElement.IsVisible"/>).</summary>
    public DrawList<VirtualJoystick> Joysticks
    {
        get
        {
            BuildControls();
            return _joysticks;
        }
    }

    /// <summary>
    /// The player's interface scale (1 = as designed): canvases scale by it on top of following the
    /// window, so text is drawn at the scaled size and hit tests follow. Clamped to 0.5–2.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>The registry of an engine, made on first use.</summary>
    public static RenderRegistry Of(Engine engine)
    {
        var r = engine.Services.Get<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry(engine);
            engine.Services.Set(r);
        }
        return r;
    }

    /// <summary>The kinds the registry keeps; the engine asks once per component type.</summary>
    internal static bool Keeps(Type type)
        => typeof(RenderComponent).IsAssignableFrom(type) || typeof(UIElement).IsAssignableFrom(type)
           || type == typeof(Canvas) || type == typeof(SpriteRenderer) || type == typeof(ParticleEffect)
           || type == typeof(WorldTextLabel);

    /// <summary>A component went live or stopped being live.</summary>
    internal void Track(Component c, bool live)
    {
        switch (c)
        {
            case MeshRenderer m: if (live) Meshes.Add(m); else Meshes.Remove(m); break;
            case StickFigure f: if (live) Figures.Add(f); else Figures.Remove(f); break;
            case DottedOutline o: if (live) Outlines.Add(o); else Outlines.Remove(o); break;
            case Camera cam: if (live) Cameras.Add(cam); else Cameras.Remove(cam); break;
            case DirectionalLight l: if (live) Lights.Add(l); else Lights.Remove(l); break;
            case ParticleEffect p: if (live) Particles.Add(p); else Particles.Remove(p); break;
            case WorldTextLabel w: if (live) WorldLabels.Add(w); else WorldLabels.Remove(w); break;
            case SpriteRenderer s: if (live) _sprites.Add(s); else _sprites.Remove(s); break;
            case UIElement e: if (live) _controls.Add(e); else _controls.Remove(e); break;
        }
    }

    /// <summary>
    /// A kept component was attached to or removed from <paramref name="obj"/>. A canvas changes which
    /// canvas the controls at and below it belong to; a control on an object with children can
    /// change its children's parent control.
    /// </summary>
    internal static void ComponentsChanged(GameObject obj, Component c)
    {
        if (c is Canvas || (c is UIElement && obj.Transform.ChildCount > 0)) obj.Scene.Engine.TreeVersion++;
    }

    /// <summary>
    /// Whether a subtree holds anything kept in scene order or deciding it (controls, canvases,
    /// sprites): only moving such a subtree changes an order or a control's canvas. A prop or a
    /// cash piece picked up and put down changes neither.
    /// </summary>
    internal static bool HoldsOrdered(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIElement or Canvas or SpriteRenderer) return true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (HoldsOrdered(children[i])) return true;
        return false;
    }

    // A reparenting or a canvas coming or going can change every control's canvas and order.
    private void CheckTree()
    {
        if (_seenTreeVersion == Engine.TreeVersion) return;
        _seenTreeVersion = Engine.TreeVersion;
        _controls.Resort();
        _sprites.Resort();
    }

    private void BuildControls()
    {
        CheckTree();
        if (_builtControlsVersion == _controls.Version) return;
        var ordered = _controls.Ordered;
        _builtControlsVersion = _controls.Version;

        foreach (var g in _groupsInSceneOrder.Items)
        {
            g.Items.Clear();
            g.Canvas = null;
            _spare.Add(g);
        }
        _groupsInSceneOrder.Items.Clear();
        _byCanvas.Clear();
        _worldBars.Items.Clear();
        _joysticks.Items.Clear();
        CanvasGroup? loose = null;
        for (int i = 0; i < ordered.Count; i++)
        {
            var e = ordered[i];
            var canvas = e.Canvas;
            if (canvas is null && e is ProgressBar bar)
            {
                _worldBars.Items.Add(bar);
                continue;
            }
            CanvasGroup? g;
            if (canvas is null) g = loose ??= NewGroup(null);
            else if (!_byCanvas.TryGetValue(canvas, out g))
            {
                g = NewGroup(canvas);
                _byCanvas[canvas] = g;
            }
            g.Items.Add(e);
            if (e is VirtualJoystick j) _joysticks.Items.Add(j);
        }
        _canvases.Items.Clear();
        _canvases.Items.AddRange(_groupsInSceneOrder.Items);
    }

    private CanvasGroup NewGroup(Canvas? canvas)
    {
        CanvasGroup g;
        if (_spare.Count > 0)
        {
            g = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else g = new CanvasGroup();
        g.Canvas = canvas;
        g.SceneOrder = _groupsInSceneOrder.Count;
        _groupsInSceneOrder.Items.Add(g);
        return g;
    }

    // Sort orders may change at any time; a stable insertion sort of the few groups, only when out of order.
    private void SortCanvases()
    {
        var list = _canvases.Items;
        for (int i = 1; i < list.Count; i++)
        {
            var g = list[i];
            int j = i - 1;
            while (j >= 0 && Before(g, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = g;
        }
    }

    private static bool Before(CanvasGroup a, CanvasGroup b)
    {
        int sa = a.Canvas?.SortOrder ?? 0, sb = b.Canvas?.SortOrder ?? 0;
        return sa != sb ? sa < sb : a.SceneOrder < b.SceneOrder;
    }
}

/// <summary>One canvas (or none, for controls outside every canvas) and its live controls in scene order.</summary>
public sealed class CanvasGroup
{
    internal readonly List<UIElement> Items = new();

    /// <summary>The canvas, or null for the controls that have none above them.</summary>
    public Canvas? Canvas { get; internal set; }

    internal int SceneOrder;

    /// <summary>False while the canvas is switched off: its controls are neither drawn nor hit.</summary>
    public bool IsShown => Canvas is null || Canvas.IsShown;

    public int Count => Items.Count;

    public UIElement this[int index] => Items[index];

    public List<UIElement>.Enumerator GetEnumerator() => Items.GetEnumerator();
}
