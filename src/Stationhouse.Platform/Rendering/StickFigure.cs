using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// A stick-figure character drawn from capsules and an ellipsoid head. Its look comes from a height,
/// five body weights in blend-shape order (head size, chubbiness, fat, femininity, round head; 0–100)
/// and a toon material; its pose is worked out after every frame's updates from how fast it moves
/// (or a driven walk speed) and from pose targets that ease in and out.
/// </summary>
public sealed class StickFigure : RenderComponent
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
    public float SitTarget, CarryTarget, SlumpTarget, CheerTarget;

    /// <summary>A walking speed to animate with instead of the measured one (set by an animator).</summary>
    public float? SpeedOverride;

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

    protected override void OnEnable()
    {
        base.OnEnable();
        _hasLast = false;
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

        float target = SpeedOverride ?? measured;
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
        _pose.Cheer += (Math.Clamp(CheerTarget, 0f, 1f) - _pose.Cheer) * k;

        // Short steps are quicker than the distance alone says, so slow walks still read as walking.
        float cycle = MathF.Max(0.05f, CycleLength * (0.45f + 0.55f * _pose.Stride));
        _pose.Phase = WrapAngle(_pose.Phase + MathF.Tau * _speed * dt / cycle);
        _pose.IdlePhase = WrapAngle(_pose.IdlePhase + dt * 1.7f);
    }

    /// <summary>Writes the figure's drawn parts in world space; answers how many.</summary>
    public int BuildParts(Span<StickFigurePart> parts)
        => StickFigureRig.Build(Body, _pose, Transform.LocalToWorld, HatColor is not null, parts);

    private static float WrapAngle(float a) => a >= MathF.Tau ? a - MathF.Tau * MathF.Floor(a / MathF.Tau) : a;
}
