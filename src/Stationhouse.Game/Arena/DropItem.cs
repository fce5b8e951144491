using System.Collections;
using System.Numerics;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Arena;

/// <summary>
/// An arena drop: falls from the sky onto its spot, shakes and bounces, lies a moment and vanishes in a
/// puff, unless a character touches it first; the first capture gets it, and the drop then flies into
/// the character while shrinking.
/// </summary>
public sealed class DropItem : Component
{
    public const string TouchZoneName = "InterractionZone";
    public const string TouchZoneTag = "DropItem";
    public const string TouchZoneLayer = "Interraction";

    public Enums.RegularDropType RegularDropType;
    public Enums.ConditionEffect ConditionEffect;
    public int PointsValue;

    private SphereCollider? _interractionCollider;
    private GameObject? _model;
    private Vector3 _modelScale;
    private Vector3 _targetFallPos;
    private Vector3 _startFallPos;
    private Transform? _magnetTarget;
    private Vector3 _baseModelScale = Vector3.One;
    private DropShadow? _shadow;

    /// <summary>The spawner that takes the drop back for reuse when it is done; none destroys it.</summary>
    internal DropsSpawner? Pool;

    /// <summary>The template path the drop was made from (its pool).</summary>
    internal string? PoolKey;

    /// <summary>True once a character has captured it; never false again.</summary>
    public bool IsCaptured { get; private set; }

    /// <summary>The character that captured it, or null.</summary>
    public Transform? CapturedBy => _magnetTarget;

    /// <summary>True from the first touch of the floor on.</summary>
    public bool HasLanded { get; private set; }

    /// <summary>Counts the drop's falls; a pooled drop falls again as a new drop, so a bot that chose the old one lets it go.</summary>
    public int Generation { get; private set; }

    /// <summary>True while the drop is in the arena (not done, not waiting in its pool).</summary>
    public bool IsLive => !GameObject.IsBeingDestroyed && GameObject.ActiveInHierarchy;

    public SphereCollider? TouchZone => _interractionCollider;
    public GameObject? Model => _model;

    protected override void Awake()
    {
        _model = GetComponentInChildren<MeshRenderer>(includeInactive: true)?.GameObject;
        _baseModelScale = _model?.Transform.LocalScale ?? Vector3.One;
        _shadow = GetComponentInChildren<DropShadow>(includeInactive: true);
        var zone = GameObject.CreateChild(TouchZoneName);
        zone.Tag = TouchZoneTag;
        zone.LayerName = TouchZoneLayer;
        bool small = ConditionEffect is Enums.ConditionEffect.Stun or Enums.ConditionEffect.Freeze;
        _interractionCollider = zone.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = small ? 0.75f : 1.25f;
            c.Center = small ? new Vector3(0f, 0.1f, 0f) : new Vector3(0f, 0.25f, 0f);
        });
    }

    /// <summary>Places the drop high above <paramref name="targetFallPosition"/> and starts its fall.</summary>
    public void Initialize(Vector3 targetFallPosition)
    {
        var world = WorldParametersManager.Instance;
        // A drop taken from its pool starts over: not captured, full size, its zone and shadow back.
        Generation++;
        IsCaptured = false;
        HasLanded = false;
        _magnetTarget = null;
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = Quaternion.Identity;
        if (_model is not null)
        {
            _model.Transform.LocalScale = _baseModelScale;
            _model.Transform.LocalRotation = Quaternion.Identity;
        }
        _interractionCollider?.GameObject.SetActive(true);
        _shadow?.GameObject.SetActive(true);
        _targetFallPos = targetFallPosition;
        _startFallPos = targetFallPosition + new Vector3(0f, world?.DropItemSpawnHeight ?? 15f, 0f);
        Transform.Position = _startFallPos;
        _modelScale = _model?.Transform.LocalScale ?? Vector3.One;
        if (ConditionEffect == Enums.ConditionEffect.None)
        {
            int k = Random.Range(1, 11);
            (float grow, int points) = SizeFor(k);
            _modelScale *= grow;
            PointsValue = points;
        }
        if (_model is not null) _model.Transform.LocalScale = Vector3.Zero;
        StartRoutine(DoFall());
    }

    /// <summary>Size factor and points of a regular drop for the draw k in 1..10: 40 % small, 20 % mid, 40 % large.</summary>
    public static (float Grow, int Points) SizeFor(int k) => k switch
    {
        1 or 2 => (1.25f, 20),
        >= 3 and <= 6 => (1.4f, 30),
        _ => (1f, 10),
    };

    private IEnumerator DoFall()
    {
        var world = WorldParametersManager.Instance;
        float fall = world?.DropItemFallTime ?? 1.5f;
        float delay = world?.DropItemFloorDestroyDelay ?? 0.75f;
        var tweens = Scene.Tweens;
        float y = _targetFallPos.Y;

        var drop = tweens.MoveAxis(Transform, TweenAxis.Y, y, fall).SetEase(Ease.Linear);
        if (_model is not null) tweens.Scale(_model.Transform, _modelScale, fall * 0.8f);
        yield return drop;
        HasLanded = true;
        ArenaMoments.Landed(this, Transform.Position);

        if (_model is not null)
            tweens.ShakeRotation(_model.Transform, fall, new Vector3(Random.Range(25, 35)), vibrato: 4, randomness: 90f, fadeOut: true);
        yield return tweens.MoveAxis(Transform, TweenAxis.Y, y + 1f, fall / 2f);
        yield return tweens.MoveAxis(Transform, TweenAxis.Y, y, fall / 2f).SetEase(Ease.OutBounce);
        yield return Wait.Seconds(delay);
        DestroyWithEffect();
    }

    /// <summary>The first character to ask gets the drop; <paramref name="conditionEffect"/> is set either way.</summary>
    public bool TryCapture(Transform magnetTarget, out Enums.ConditionEffect conditionEffect)
    {
        conditionEffect = ConditionEffect;
        if (IsCaptured) return false;
        IsCaptured = true;
        _magnetTarget = magnetTarget;
        DestroyWithEffect();
        return true;
    }

    public void DestroyWithEffect()
    {
        Scene.Tweens.KillTarget(Transform);
        if (_model is not null) Scene.Tweens.KillTarget(_model.Transform);
        StopAllRoutines();
        if (IsCaptured)
        {
            if (_interractionCollider is not null) _interractionCollider.GameObject.SetActive(false);
            StartRoutine(DoMagnetToTarget());
            return;
        }
        Vanish(withPuff: true);
    }

    /// <summary>Takes an uncaptured drop away (with the puff, or silently when the round is over).</summary>
    public void Vanish(bool withPuff)
    {
        if (IsCaptured || !IsLive) return;
        StopAllRoutines();
        Scene.Tweens.KillTarget(Transform);
        if (_model is not null) Scene.Tweens.KillTarget(_model.Transform);
        if (withPuff)
        {
            var puff = WorldParametersManager.Instance?.ParticleDropItemDissapear;
            if (puff is not null) Spawn(puff, Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        }
        Despawn();
    }

    // Back to the spawner's pool when there is one, else gone.
    private void Despawn()
    {
        if (Pool is { IsDestroyed: false } pool && PoolKey is not null) pool.Return(this);
        else Destroy(GameObject);
    }

    private IEnumerator DoMagnetToTarget()
    {
        float remaining = WorldParametersManager.Instance?.DropItemMagnetTime ?? 0.3f;
        var offset = new Vector3(0f, 0.75f, 0f);
        int a = Random.Range(-90, 90);
        int b = Random.Range(-180, 180);
        int c = Random.Range(-90, 90);
        var targetRotation = MathEx.Euler(new Vector3(a, b, c));
        var splash = InitializeSplashParticle();
        Scene.Tweens.Scale(Transform, Vector3.Zero, MathF.Max(0f, remaining - 0.04f)).SetEase(Ease.InCubic);
        while (remaining > 0f)
        {
            float dt = Time.DeltaTime;
            float t = Math.Clamp(remaining > 0f ? dt / remaining : 1f, 0f, 1f);
            var goal = (_magnetTarget is { GameObject.IsDestroyed: false } m ? m.Position : Transform.Position - offset) + offset;
            Transform.Position += (goal - Transform.Position) * t;
            Transform.Rotation = RotateTowards(Transform.Rotation, targetRotation, 180f * dt);
            remaining -= dt;
            yield return Wait.EndOfFrame;
        }
        if (splash is { IsDestroyed: false }) splash.Transform.SetParent(null, worldPositionStays: true);
        Despawn();
    }

    private ParticleEffect? InitializeSplashParticle()
    {
        if (ConditionEffect != Enums.ConditionEffect.None) return null;
        var template = WorldParametersManager.Instance?.ParticleFruitSplash;
        if (template is null) return null;
        var go = Spawn(template, Transform);
        var outer = go.GetComponent<ParticleEffect>();
        var inner = go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject.GetComponentInChildren<ParticleEffect>(includeInactive: true) : null;
        go.Transform.LocalScale = new Vector3(1.5f);
        var color = SplashColor(RegularDropType);
        if (outer is not null) outer.StartColor = color;
        if (inner is not null) inner.StartColor = color;
        return outer;
    }

    public static Color SplashColor(Enums.RegularDropType type) => type switch
    {
        Enums.RegularDropType.Figure1 => new Color(1f, 0.341f, 0.16f, 0.75f),
        Enums.RegularDropType.Figure2 => new Color(0.466f, 0.749f, 0.082f, 0.75f),
        Enums.RegularDropType.Figure3 => new Color(0.929f, 0.168f, 0.203f, 0.75f),
        _ => Color.White,
    };

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
