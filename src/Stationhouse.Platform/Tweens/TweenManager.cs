using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tweens;

/// <summary>
/// The running tweens of one scene. Frame tweens advance after Update and the routines; fixed-step
/// tweens after each fixed step's physics. A tween made during a frame (or fixed step) reads its start
/// value in that pass and begins to advance in the next one, so it ends its duration after it was
/// made. Tweens sit in flat arrays that are compacted in place: advancing them allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private Tween[] _frame = new Tween[64];
    private Tween[] _fixed = new Tween[16];
    private int _frameCount;
    private int _fixedCount;
    private readonly Dictionary<object, int> _perTarget = new(64 + 16, ReferenceEqualityComparer.Instance);
    private uint _shakeSeed = 0x2545F491u;

    internal TweenManager(Scene scene) => Scene = scene;

    /// <summary>Set when a tween ended or changed lists since the last compaction.</summary>
    internal bool ListsChanged;

    public Scene Scene { get; }

    /// <summary>Tweens not yet completed or killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _frameCount; i++) if (_frame[i].IsActive) n++;
            for (int i = 0; i < _fixedCount; i++) if (_fixed[i].IsActive) n++;
            return n;
        }
    }

    // ---- making tweens -------------------------------------------------------------------

    /// <summary>Moves to a world point.</summary>
    public MoveTween Move(Transform transform, Vector3 to, float duration) => Add(new MoveTween(transform, to, duration, local: false));

    /// <summary>Moves to a point in the parent's space.</summary>
    public MoveTween MoveLocal(Transform transform, Vector3 to, float duration) => Add(new MoveTween(transform, to, duration, local: true));

    /// <summary>Moves one coordinate (world, or local with <paramref name="local"/>).</summary>
    public MoveAxisTween MoveAxis(Transform transform, TweenAxis axis, float to, float duration, bool local = false)
        => Add(new MoveAxisTween(transform, axis, to, duration, local));

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public RotateTween Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => Add(new RotateTween(transform, euler, duration, mode, local: false));

    public RotateTween RotateLocal(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => Add(new RotateTween(transform, euler, duration, mode, local: true));

    /// <summary>Scales the local scale.</summary>
    public ScaleTween Scale(Transform transform, Vector3 to, float duration) => Add(new ScaleTween(transform, to, duration));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis and returns it to where it was.</summary>
    public ShakeRotationTween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        return Add(new ShakeRotationTween(transform, duration, strength, vibrato, randomness, fadeOut, NextShakeSeed()));
    }

    // Each shake has its own sequence, so shakes never draw on the world's random numbers.
    internal uint NextShakeSeed()
    {
        _shakeSeed = _shakeSeed * 747796405u + 2891336453u;
        return _shakeSeed;
    }

    /// <summary>Fades the alpha of a label, image or sprite.</summary>
    public Tween Fade(IGraphic graphic, float alpha, float duration) => Add(new GraphicColorTween(graphic, new Color(1f, 1f, 1f, alpha), duration, alphaOnly: true));

    /// <summary>Changes every channel of a label's, image's or sprite's colour.</summary>
    public Tween ChangeColor(IGraphic graphic, Color to, float duration) => Add(new GraphicColorTween(graphic, to, duration, alphaOnly: false));

    public MaterialFloatTween MaterialFloat(Material material, string property, float to, float duration) => Add(new MaterialFloatTween(material, property, to, duration));

    public Tween MaterialColor(Material material, string property, Color to, float duration) => Add(new MaterialColorTween(material, property, to, duration));

    /// <summary>Tweens any float; <paramref name="target"/> is what kills by target match.</summary>
    public Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration)
        => Add(new FloatTween(target, getter, setter, to, duration));

    /// <summary>Registers a tween made elsewhere; it runs from this frame on.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Manager is not null) throw new InvalidOperationException("The tween is running already.");
        var time = Scene.Engine.Time;
        tween.Manager = this;
        tween.BirthFrame = time.FrameCount;
        tween.BirthFixedStep = time.InFixedStep ? time.FixedStepCount : -1;
        Push(ref _frame, ref _frameCount, tween);
        _perTarget[tween.Target] = _perTarget.TryGetValue(tween.Target, out int n) ? n + 1 : 1;
        return tween;
    }

    // A tween run again: still in a list (ended this pass, not yet compacted) it stays where it is;
    // otherwise it goes back in like a new one.
    internal void Rearmed(Tween tween)
    {
        var time = Scene.Engine.Time;
        tween.BirthFrame = time.FrameCount;
        tween.BirthFixedStep = time.InFixedStep ? time.FixedStepCount : -1;
        if (tween.Listed) return;
        Push(ref _frame, ref _frameCount, tween);
        _perTarget[tween.Target] = _perTarget.TryGetValue(tween.Target, out int n) ? n + 1 : 1;
    }

    // ---- queries and kills ---------------------------------------------------------------

    /// <summary>True when any tween on <paramref name="target"/> is still running or paused.</summary>
    public bool IsTweening(object target)
    {
        if (target is null || !_perTarget.ContainsKey(target)) return false;
        for (int i = 0; i < _frameCount; i++) if (_frame[i].IsActive && ReferenceEquals(_frame[i].Target, target)) return true;
        for (int i = 0; i < _fixedCount; i++) if (_fixed[i].IsActive && ReferenceEquals(_fixed[i].Target, target)) return true;
        return false;
    }

    /// <summary>Ends every tween on a target, optionally jumping it to its end state first.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        // Most destroyed objects have no tweens: the per-target count answers that without a scan.
        if (target is null || !_perTarget.ContainsKey(target)) return 0;
        return KillIn(_frame, _frameCount, target, complete) + KillIn(_fixed, _fixedCount, target, complete);
    }

    /// <summary>Ends every tween of the scene, optionally jumping each to its end state first.</summary>
    public int KillAll(bool complete = false) => KillIn(_frame, _frameCount, null, complete) + KillIn(_fixed, _fixedCount, null, complete);

    private int KillIn(Tween[] list, int count, object? target, bool complete)
    {
        int n = 0;
        // A completion callback may add tweens; those appended past count are not touched.
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.IsActive || (target is not null && !ReferenceEquals(t.Target, target))) continue;
            try
            {
                t.Kill(complete);
            }
            catch (Exception ex)
            {
                Report(t, ex);
                t.Kill();
            }
            n++;
        }
        return n;
    }

    // ---- stepping ------------------------------------------------------------------------

    /// <summary>Advances tweens that run on the frame.</summary>
    internal void UpdateFrame(float deltaTime)
    {
        long frame = Scene.Engine.Time.FrameCount;
        int n = _frameCount;
        for (int i = 0; i < n; i++)
        {
            var t = _frame[i];
            if (t.RunsOnFixedStep || t.State != TweenState.Running) continue;
            Step(t, t.BirthFrame == frame ? 0f : deltaTime);
        }
        CompactIfChanged();
    }

    /// <summary>Advances tweens that run on the fixed step.</summary>
    internal void UpdateFixed(float fixedDeltaTime)
    {
        // Tweens switched to the fixed step since the last pass move over first.
        CompactIfChanged();
        long step = Scene.Engine.Time.FixedStepCount;
        int n = _fixedCount;
        for (int i = 0; i < n; i++)
        {
            var t = _fixed[i];
            if (!t.RunsOnFixedStep || t.State != TweenState.Running) continue;
            Step(t, t.BirthFixedStep == step ? 0f : fixedDeltaTime);
        }
        CompactIfChanged();
    }

    private void CompactIfChanged()
    {
        if (!ListsChanged) return;
        ListsChanged = false;
        Compact(ref _frame, ref _frameCount, fixedList: false);
        Compact(ref _fixed, ref _fixedCount, fixedList: true);
    }

    private void Step(Tween t, float dt)
    {
        try
        {
            t.Advance(dt);
        }
        catch (Exception ex)
        {
            Report(t, ex);
            t.Kill();
        }
    }

    private void Report(Tween t, Exception ex)
        => Scene.Engine.Log.Error($"{t.GetType().Name} on {t.Describe()} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    private void Compact(ref Tween[] list, ref int count, bool fixedList)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.IsActive)
            {
                Untrack(t);
                t.Listed = false;
                continue;
            }
            if (t.RunsOnFixedStep != fixedList)
            {
                if (fixedList) Push(ref _frame, ref _frameCount, t);
                else Push(ref _fixed, ref _fixedCount, t);
                continue;
            }
            list[w++] = t;
        }
        Array.Clear(list, w, count - w);
        count = w;
    }

    private void Untrack(Tween t)
    {
        if (!_perTarget.TryGetValue(t.Target, out int n)) return;
        if (n <= 1) _perTarget.Remove(t.Target);
        else _perTarget[t.Target] = n - 1;
    }

    private void Push(ref Tween[] list, ref int count, Tween t)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
            // Every target counted has a tween listed, so the count per target never outgrows the lists.
            _perTarget.EnsureCapacity(_frame.Length + _fixed.Length);
        }
        list[count++] = t;
        t.Listed = true;
    }
}
