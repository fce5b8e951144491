using System.Collections;
using System.Numerics;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Platform;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks a subclass
/// overrides, and only those: Awake once when the object is first active, OnEnable/OnDisable as the
/// component becomes live or stops being live, Start once before the first Update, then Update,
/// FixedUpdate and LateUpdate every frame or fixed step, the trigger hooks on contacts, OnDestroy last.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal int DispatchSlotUpdate = -1;
    internal int DispatchSlotFixed = -1;
    internal int DispatchSlotLate = -1;
    internal ComponentHooks Hooks = null!;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal bool Destroyed;
    internal bool MarkedForDestroy;
    internal int RoutineCount;
    internal int InvokeCount;

    /// <summary>The component's place in its drawable list, or -1 (see <see cref="RenderRegistry"/>).</summary>
    internal int DrawSlot = -1;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public Engine Engine => GameObject.Scene.Engine;

    /// <summary>The scene clock.</summary>
    public EngineTime Time => GameObject.Scene.Engine.Time;

    /// <summary>The world's seedable random source.</summary>
    public GameRandom Random => GameObject.Scene.Engine.Random;

    public Log Log => GameObject.Scene.Engine.Log;

    /// <summary>True once the component or its object has been destroyed at the end of a frame (or its spawned object went back to its pool).</summary>
    public bool IsDestroyed => Destroyed || (GameObject?.InPool ?? false);

    /// <summary>An enabled component on an object active in the hierarchy receives its per-frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Scene.RefreshLive(this);
        }
    }

    /// <summary>True when enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The scene calls the hooks through these, so subclasses override plain protected members.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    // ---- lookups -------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? FindFirstObjectOfType<T>(bool includeInactive = true) where T : class => Scene.FindFirstObjectOfType<T>(includeInactive);
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Scene.FindObjectsOfType<T>(includeInactive);

    // ---- spawning ------------------------------------------------------------------------

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Scene.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(Template template, Transform? parent = null) => Scene.Instantiate(template, parent);

    /// <summary>
    /// Like Instantiate, but the object comes from the template's pool when one is waiting there and goes
    /// back to it when it is destroyed: use it for what is spawned and destroyed again and again.
    /// </summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Scene.Spawn(template, position, rotation, parent);

    public GameObject Spawn(Template template, Transform? parent = null) => Scene.Spawn(template, parent);

    /// <summary>
    /// Spawn for what comes in bursts (cash, prisoners, effects): the template's pool keeps spares
    /// built ahead of its busiest moment so far (<see cref="Scene.KeepSparesAhead"/>).
    /// </summary>
    public GameObject SpawnWithSpares(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Scene.KeepSparesAhead(template);
        return Scene.Spawn(template, position, rotation, parent);
    }

    /// <inheritdoc cref="SpawnWithSpares(Template, Vector3, Quaternion, Transform?)"/>
    public GameObject SpawnWithSpares(Template template, Transform? parent = null)
    {
        Scene.KeepSparesAhead(template);
        return Scene.Spawn(template, parent);
    }

    public void Destroy(GameObject obj) => Scene.Destroy(obj);
    public void Destroy(GameObject obj, float delaySeconds) => Scene.Destroy(obj, delaySeconds);
    public void Destroy(Component component) => Scene.Destroy(component);

    // ---- routines ------------------------------------------------------------------------

    /// <summary>Starts a timed routine owned by this component; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine on a handle this component keeps, instead of a new one: <paramref name="reuse"/>
    /// (if it is this component's; one still running is stopped first) runs <paramref name="routine"/>
    /// from now. Pass null the first time and keep what comes back; with a body that is itself kept
    /// and rewound, a routine started again and again allocates nothing.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Scene.Routines.Start(this, routine, reuse);

    /// <summary>A finished handle of this component, made now, for a first <c>StartRoutine(body, handle)</c> that allocates nothing.</summary>
    public Routine MakeRoutineHandle() => new(this);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Scene.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action action, float delaySeconds) => Scene.Routines.Invoke(this, action, delaySeconds, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstSeconds"/>, then every <paramref name="everySeconds"/>.</summary>
    public void InvokeRepeating(Action action, float firstSeconds, float everySeconds)
        => Scene.Routines.Invoke(this, action, firstSeconds, MathF.Max(everySeconds, 0.0001f));

    /// <summary>Cancels the pending calls of one delegate (matched by method and target).</summary>
    public void CancelInvoke(Action action) => Scene.Routines.CancelInvoke(this, action);

    /// <summary>Cancels every pending call scheduled by this component.</summary>
    public void CancelInvoke() => Scene.Routines.CancelInvoke(this, null);

    public bool IsInvoking(Action action) => Scene.Routines.IsInvoking(this, action);

    public override string ToString() => $"{GetType().Name} on {GameObject?.Path ?? "(detached)"}";
}
