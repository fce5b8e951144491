/*
 * Compares each hook's declaring type with Component to see what a type overrides, and caches the
 * resulting flags. GameObject.Attach stores them in the component before telling the scene, and
 * uses Drawable to decide whether to notify RenderRegistry.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform;

/// <summary>Which hooks a component type overrides, worked out once per type by reflection.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// All components of a type share one instance, so a flag changed after Build changes for all
    /// of them.
    /// </summary>
    public bool Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy;
    public bool TriggerEnter, TriggerStay, TriggerExit;

    /// <summary>The type is one the drawable registry keeps (meshes, figures, sprites, controls...).</summary>
    public bool Drawable;

    public bool AnyTrigger => TriggerEnter || TriggerStay || TriggerExit;

    /// <summary>
    /// Threads racing on a new type may each run Build, but all get the one stored instance.
    /// </summary>
    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Build);

    private static ComponentHooks Build(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name, params Type[] args)
        {
            // Matches the exact parameter list, so an Update(int) overload does not count as
            // Update().
            var m = type.GetMethod(name, flags, null, args, null);
            // An override inherited from an intermediate base class counts too; only an untouched
            // hook still reports Component.
            return m is not null && m.DeclaringType != typeof(Component);
        }
        var collider = new[] { typeof(Collider) };
        return new ComponentHooks
        {
            Awake = Overrides("Awake"),
            OnEnable = Overrides("OnEnable"),
            Start = Overrides("Start"),
            Update = Overrides("Update"),
            FixedUpdate = Overrides("FixedUpdate"),
            LateUpdate = Overrides("LateUpdate"),
            OnDisable = Overrides("OnDisable"),
            OnDestroy = Overrides("OnDestroy"),
            TriggerEnter = Overrides("OnTriggerEnter", collider),
            TriggerStay = Overrides("OnTriggerStay", collider),
            TriggerExit = Overrides("OnTriggerExit", collider),
            Drawable = RenderRegistry.Keeps(type),
        };
    }
}
