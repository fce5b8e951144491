using System.Collections;
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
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
    public const string TouchZoneTag = Tags.DropItem;
    public const string TouchZoneLayer = PhysicsLayers.Interraction;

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
    private FallBody? _fall;
    private MagnetBody? _magnet;
    private Routine? _fallRoutine;
    private Routine? _magnetRoutine;
    private MoveAxisTween? _drop;
    private MoveAxisTween? _bounce;
    private ScaleTween? _grow;
    private ScaleTween? _shrink;
    private ShakeRotationTween? _shake;
    private readonly WaitForSeconds _floorWait = Wait.Seconds(0f);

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
        MakeKeptParts();
    }

    // Everything a fall and a catch run on is made with the drop, so neither ever has to make any.
    private void MakeKeptParts()
    {
        var tweens = Scene.Tweens;
        float fall = WorldParametersManager.Instance?.DropItemFallTime ?? 1.5f;
        _fall = new FallBody(this);
        _magnet = new MagnetBody(this);
        _fallRoutine = MakeRoutineHandle();
        _magnetRoutine = MakeRoutineHandle();
        _drop = tweens.MoveAxis(Transform, TweenAxis.Y, 0f, 0f);
        _bounce = tweens.MoveAxis(Transform, TweenAxis.Y, 0f, 0f);
        _shrink = tweens.Scale(Transform, Vector3.Zero, 0f);
        _drop.Kill();
        _bounce.Kill();
        _shrink.Kill();
        if (_model is null) return;
        _grow = tweens.Scale(_model.Transform, Vector3.One, 0f);
        _shake = tweens.ShakeRotation(_model.Transform, fall, Vector3.Zero, vibrato: 4, randomness: 90f, fadeOut: true);
        _grow.Kill();
        _shake.Kill();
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
        _fall ??= new FallBody(this);
        _fallRoutine = StartRoutine(_fall.Begin(), _fallRoutine);
    }

    /// <summary>Size factor and points of a regular drop for the draw k in 1..10: 40 % small, 20 % mid, 40 % large.</summary>
    public static (float Grow, int Points) SizeFor(int k) => k switch
    {
        1 or 2 => (1.25f, 20),
        >= 3 and <= 6 => (1.4f, 30),
        _ => (1f, 10),
    };

    // The fall, the landing's shake and bounce, the wait on the floor and the vanishing, as a routine
    // body the drop keeps with its tweens: a drop taken from its pool falls again without new objects.
    private sealed class FallBody(DropItem drop) : IEnumerator
    {
        private int _step;
        private float _fall;
        private float _delay;
        private float _y;
        private object? _current;

        public object? Current => _current;

        public FallBody Begin()
        {
            _step = 0;
            _current = null;
            return this;
        }

        public bool MoveNext()
        {
            var d = drop;
            var tweens = d.Scene.Tweens;
            switch (_step++)
            {
                case 0:
                    var world = WorldParametersManager.Instance;
                    _fall = world?.DropItemFallTime ?? 1.5f;
                    _delay = world?.DropItemFloorDestroyDelay ?? 0.75f;
                    _y = d._targetFallPos.Y;
                    _current = Run(ref d._drop, d.Transform, _y, _fall, Ease.Linear);
                    if (d._model is not null)
                    {
                        if (d._grow is null) d._grow = tweens.Scale(d._model.Transform, d._modelScale, _fall * 0.8f);
                        else d._grow.Restart(d._modelScale, _fall * 0.8f);
                    }
                    return true;
                case 1:
                    d.HasLanded = true;
                    ArenaMoments.Landed(d, d.Transform.Position);
                    if (d._model is not null)
                    {
                        var strength = new Vector3(d.Random.Range(25, 35));
                        if (d._shake is null || d._shake.Duration != _fall)
                            d._shake = tweens.ShakeRotation(d._model.Transform, _fall, strength, vibrato: 4, randomness: 90f, fadeOut: true);
                        else d._shake.Restart(strength);
                    }
                    _current = Run(ref d._bounce, d.Transform, _y + 1f, _fall / 2f, Ease.OutQuad);
                    return true;
                case 2:
                    _current = Run(ref d._bounce, d.Transform, _y, _fall / 2f, Ease.OutBounce);
                    return true;
                case 3:
                    _current = d._floorWait.For(_delay);
                    return true;
                case 4:
                    _current = null;
                    d.DestroyWithEffect();
                    return false;
                default:
                    return false;
            }
        }

        private MoveAxisTween Run(ref MoveAxisTween? tween, Transform t, float y, float seconds, Ease ease)
        {
            if (tween is null) tween = drop.Scene.Tweens.MoveAxis(t, TweenAxis.Y, y, seconds);
            else tween.Restart(y, seconds);
            tween.SetEase(ease);
            return tween;
        }

        public void Reset() => throw new NotSupportedException("A fall starts again through Begin.");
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
            _magnet ??= new MagnetBody(this);
            _magnetRoutine = StartRoutine(_magnet.Begin(), _magnetRoutine);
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

    // The flight into the character that captured it, shrinking and turning; kept like the fall.
    private sealed class MagnetBody(DropItem drop) : IEnumerator
    {
        private static readonly Vector3 Offset = new(0f, 0.75f, 0f);
        private bool _begun;
        private float _remaining;
        private Quaternion _targetRotation;
        private ParticleEffect? _splash;

        public object? Current => Wait.EndOfFrame;

        public MagnetBody Begin()
        {
            _begun = false;
            _splash = null;
            return this;
        }

        public bool MoveNext()
        {
            var d = drop;
            var t = d.Transform;
            if (!_begun)
            {
                _begun = true;
                _remaining = WorldParametersManager.Instance?.DropItemMagnetTime ?? 0.3f;
                int a = d.Random.Range(-90, 90);
                int b = d.Random.Range(-180, 180);
                int c = d.Random.Range(-90, 90);
                _targetRotation = MathEx.Euler(new Vector3(a, b, c));
                _splash = d.InitializeSplashParticle();
                float shrink = MathF.Max(0f, _remaining - 0.04f);
                if (d._shrink is null) d._shrink = d.Scene.Tweens.Scale(t, Vector3.Zero, shrink);
                else d._shrink.Restart(Vector3.Zero, shrink);
                d._shrink.SetEase(Ease.InCubic);
            }
            if (_remaining > 0f)
            {
                float dt = d.Time.DeltaTime;
                float k = Math.Clamp(_remaining > 0f ? dt / _remaining : 1f, 0f, 1f);
                var goal = (d._magnetTarget is { GameObject.IsDestroyed: false } m ? m.Position : t.Position - Offset) + Offset;
                t.Position += (goal - t.Position) * k;
                t.Rotation = RotateTowards(t.Rotation, _targetRotation, 180f * dt);
                _remaining -= dt;
                return true;
            }
            if (_splash is { IsDestroyed: false } splash) splash.Transform.SetParent(null, worldPositionStays: true);
            _splash = null;
            d.Despawn();
            return false;
        }

        public void Reset() => throw new NotSupportedException("A flight starts again through Begin.");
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
