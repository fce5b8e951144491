using System.Numerics;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Audio;

namespace Stationhouse.Platform;

/// <summary>
/// A stick-figure character drawn from capsules and an ellipsoid head. Its look comes from a height,
/// five body weights in blend-shape order (head size, chubbiness, fat, femininity, round head; 0–100)
/// and a toon material. After every frame's updates it poses itself: from its <see cref="Animator"/>
/// when it has one (the walk blend parameter sets the walk speed, the last trigger the pose, the
/// carrying layer raises the arms), otherwise from how fast it moves and from pose targets set in code.
/// </summary>
public sealed class StickFigure : RenderComponent, IPooled
{
    /// <summary>Number of body weights (blend shapes).</summary>
    public const int BlendShapeCount = 5;

    /// <summary>Standing height in the object's local units.</summary>
    public float Height = 1.6f;

    /// <summary>Body material: "_BaseColor", "_SColor", "_RimMin", "_RimMax".</summary>
    public Material? Material;

    /// <summary>Colour of a flat cap on the head, or none for a bare head.</summary>
    public Color? HatColor;

    /// <summary>Ground distance of one walk cycle (two steps) at a full stride.</summary>
    public float CycleLength = 1.4f;

    /// <summary>Walking speed at which the stride is full; slower walks take shorter steps.</summary>
    public float FullStrideSpeed = 2.2f;

    /// <summary>How fast pose weights follow their targets, per second.</summary>
    public float BlendRate = 7f;

    /// <summary>Pose targets in [0, 1]; the pose eases toward them.</summary>
    public float SitTarget, CarryTarget, SlumpTarget, BowTarget, CheerTarget;

    /// <summary>A walking speed to animate with instead of the measured one.</summary>
    public float? SpeedOverride;

    /// <summary>The animator that drives the pose; found on this object or above it when left empty.</summary>
    public Animator? Animator;

    /// <summary>
    /// The animator float that drives the walk; empty takes "Input_Magnitude" or "Magnitude",
    /// whichever the animator has.
    /// </summary>
    public string? BlendParameter;

    /// <summary>Walking speed a blend value of 1 stands for; 0 takes 8 for "Input_Magnitude" and 3 otherwise.</summary>
    public float SpeedAtFullBlend;

    /// <summary>Animator layer whose weight is the carrying pose; -1 for none.</summary>
    public int CarryLayer = 1;

    /// <summary>Animator layer whose weight slumps the figure, torso and head; -1 for none.</summary>
    public int SlumpLayer = -1;

    /// <summary>
    /// Animator layer whose weight hangs the figure's head with its back straight (a prisoner's guilty
    /// look), so it stands upright while it waits; -1 for none.
    /// </summary>
    public int BowLayer = -1;

    /// <summary>Raised at the figure's position each time a foot comes down while it walks; none for silent feet.</summary>
    public Sound? StepSound;

    private static readonly int InputMagnitudeId = Animator.StringToHash("Input_Magnitude");
    private static readonly int MagnitudeId = Animator.StringToHash("Magnitude");
    private int _blendId;
    private string? _blendIdFor;
    private int _lastTriggerSerial = -1;
    private StickFigurePoseTargets _triggerTargets;

    private readonly float[] _weights = new float[BlendShapeCount];
    private StickFigureBody _body;
    private bool _bodyStale = true;
    private float _bodyHeight;
    private StickFigurePose _pose;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private float _speed;

    /// <summary>The figure's pose after the last frame.</summary>
    public StickFigurePose Pose => _pose;

    /// <summary>Horizontal speed the walk cycle ran at in the last frame (metres per second, smoothed).</summary>
    public float WalkSpeed => _speed;

    /// <summary>Proportions from the height and body weights, recomputed when either changes.</summary>
    public StickFigureBody Body
    {
        get
        {
            if (_bodyStale || _bodyHeight != Height)
            {
                _body = StickFigureBody.From(Height, _weights);
                _bodyHeight = Height;
                _bodyStale = false;
            }
            return _body;
        }
    }

    public float GetBlendShapeWeight(int index)
        => (uint)index < BlendShapeCount ? _weights[index] : 0f;

    /// <summary>Sets body weight <paramref name="index"/> (0–100); an index outside the five is logged and ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= BlendShapeCount)
        {
            Log.Warning($"StickFigure on '{GameObject.Path}': no blend shape {index} (it has {BlendShapeCount}).");
            return;
        }
        _weights[index] = float.IsFinite(weight) ? weight : 0f;
        _bodyStale = true;
    }

    /// <summary>Sets the pose outright (tools, tests, still figures), skipping the easing.</summary>
    public void SetPose(in StickFigurePose pose) => _pose = pose;

    protected override void Awake()
    {
        Animator ??= GetComponentInParent<Animator>(includeInactive: true);
    }

    void IPooled.OnReturnedToPool() { }

    // A reused figure stands in the rest pose, as a new one does, instead of easing out of its old life's.
    void IPooled.OnTakenFromPool()
    {
        _pose = default;
        _speed = 0f;
        _hasLast = false;
        _lastTriggerSerial = -1;
        _triggerTargets = default;
        SitTarget = CarryTarget = SlumpTarget = CheerTarget = 0f;
    }

    protected override void OnEnable()
    {
        _hasLast = false;
    }

    // Reads the animator into the pose targets; answers the walk speed the blend stands for, if any.
    private float? ReadAnimator(Animator a)
    {
        if (a.TriggerSerial != _lastTriggerSerial)
        {
            _lastTriggerSerial = a.TriggerSerial;
            _triggerTargets = StickFigurePoseTargets.ForTrigger(a.LastTrigger);
        }
        SitTarget = _triggerTargets.Sit;
        CheerTarget = _triggerTargets.Cheer;
        SlumpTarget = MathF.Max(_triggerTargets.Slump, SlumpLayer >= 0 ? a.GetLayerWeight(SlumpLayer) : 0f);
        CarryTarget = CarryLayer >= 0 ? a.GetLayerWeight(CarryLayer) : 0f;
        BowTarget = BowLayer >= 0 ? a.GetLayerWeight(BowLayer) : 0f;

        int id;
        float full = SpeedAtFullBlend;
        if (!string.IsNullOrEmpty(BlendParameter))
        {
            if (_blendIdFor != BlendParameter)
            {
                _blendId = Animator.StringToHash(BlendParameter);
                _blendIdFor = BlendParameter;
            }
            id = _blendId;
            if (full <= 0f) full = id == InputMagnitudeId ? 8f : 3f;
        }
        else if (HasFloat(a, InputMagnitudeId)) { id = InputMagnitudeId; if (full <= 0f) full = 8f; }
        else if (HasFloat(a, MagnitudeId)) { id = MagnitudeId; if (full <= 0f) full = 3f; }
        else return null;
        return MathF.Max(0f, a.GetFloat(id)) * full;
    }

    private static bool HasFloat(Animator a, int id)
    {
        for (int i = 0; i < a.FloatCount; i++)
            if (a.GetFloatAt(i).Id == id) return true;
        return false;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        if (dt <= 0f)
        {
            _lastPosition = pos;
            _hasLast = true;
            return;
        }

        float measured = 0f;
        if (_hasLast)
        {
            var d = new Vector2(pos.X - _lastPosition.X, pos.Z - _lastPosition.Z);
            float dist = d.Length();
            // A jump of metres in one frame is a placement, not a walk.
            measured = dist > 2f ? 0f : dist / dt;
        }
        _lastPosition = pos;
        _hasLast = true;

        float? driven = Animator is { IsDestroyed: false } a ? ReadAnimator(a) : null;
        // A seated figure does not walk, whatever the blend still says.
        float target = SpeedOverride ?? driven ?? measured;
        if (SitTarget >= 0.5f) target = 0f;
        if (!float.IsFinite(target) || target < 0f) target = 0f;
        // Smoothing over a few frames keeps steering jitter and uneven frame times out of the cycle.
        _speed += (target - _speed) * MathF.Min(1f, dt * 12f);
        if (_speed < 0.01f) _speed = 0f;

        float k = MathF.Min(1f, dt * BlendRate);
        float strideTarget = FullStrideSpeed > 0f ? Math.Clamp(_speed / FullStrideSpeed, 0f, 1f) : 0f;
        _pose.Stride += (strideTarget - _pose.Stride) * k;
        _pose.Sit += (Math.Clamp(SitTarget, 0f, 1f) - _pose.Sit) * k;
        _pose.Carry += (Math.Clamp(CarryTarget, 0f, 1f) - _pose.Carry) * k;
        _pose.Slump += (Math.Clamp(SlumpTarget, 0f, 1f) - _pose.Slump) * k;
        _pose.Bow += (Math.Clamp(BowTarget, 0f, 1f) - _pose.Bow) * k;
        _pose.Cheer += (Math.Clamp(CheerTarget, 0f, 1f) - _pose.Cheer) * k;

        // Short steps are quicker than the distance alone says, so slow walks still read as walking.
        float cycle = MathF.Max(0.05f, CycleLength * (0.45f + 0.55f * _pose.Stride));
        float phase = _pose.Phase + MathF.Tau * _speed * dt / cycle;
        // A foot lands at every half turn of the cycle; a shuffle too short to read as a step stays silent.
        if (StepSound is not null && _pose.Stride > 0.25f && MathF.Floor(phase / MathF.PI) != MathF.Floor(_pose.Phase / MathF.PI))
            Engine.Sound.RaiseAt(StepSound, pos, 0.55f + 0.45f * _pose.Stride);
        _pose.Phase = WrapAngle(phase);
        _pose.IdlePhase = WrapAngle(_pose.IdlePhase + dt * 1.7f);
    }

    /// <summary>Writes the figure's drawn parts in world space; answers how many.</summary>
    public int BuildParts(Span<StickFigurePart> parts)
        => StickFigureRig.Build(Body, _pose, Transform.LocalToWorld, HatColor is not null, parts);

    private static float WrapAngle(float a) => a >= MathF.Tau ? a - MathF.Tau * MathF.Floor(a / MathF.Tau) : a;
}
