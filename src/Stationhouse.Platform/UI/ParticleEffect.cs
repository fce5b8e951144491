using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>
/// A burst or stream of particles, simulated here (headless, every frame) so the host only draws
/// quads. <see cref="Play"/> emits <see cref="Count"/> particles at once, or spread over
/// <see cref="Duration"/>; <see cref="Loop"/> repeats that. <see cref="IsPlaying"/> is true from Play
/// until Stop, or until the last particle of a finished effect dies; a self-destroying effect then
/// destroys its object.
/// </summary>
public sealed class ParticleEffect : Component, IPooled
{
    private const int MaxParticles = 4096;

    private Particle[] _particles = [];
    private int _alive;
    private bool _playing;
    private bool _emitting;
    private float _emitClock;
    private int _emittedThisCycle;
    private uint _rng;
    private bool _hasPlayed;
    private Color _builtStartColor = Color.White;

    public ParticleKind Kind = ParticleKind.Puff;

    /// <summary>Particles per burst, or per <see cref="Duration"/>.</summary>
    public int Count = 20;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Seconds over which <see cref="Count"/> particles are emitted; 0 emits them in one burst.</summary>
    public float Duration;

    /// <summary>Emits again after each cycle (a burst repeats every <see cref="Lifetime"/>) until stopped.</summary>
    public bool Loop;

    /// <summary>Starts playing whenever the component becomes live.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Destroys the effect's object once it has finished.</summary>
    public bool DestroyWhenFinished;

    /// <summary>Particles stay where they were emitted when the effect moves.</summary>
    public bool WorldSpace;

    /// <summary>Colours handed out to particles in turn; empty takes the kind's own.</summary>
    public Color[] Palette = [];

    /// <summary>Multiplies the speeds of the kind.</summary>
    public float SpeedScale = 1f;

    /// <summary>Multiplies the sizes of the kind.</summary>
    public float SizeScale = 1f;

    /// <summary>Tint applied to every particle emitted from now on.</summary>
    public Color StartColor { get; set; } = Color.White;

    public bool IsPlaying => _playing;

    /// <summary>True while it emits or any particle lives.</summary>
    public bool IsAlive => _emitting || _alive > 0;

    public int ParticleCount => _alive;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _alive);

    /// <summary>A particle's centre in the world.</summary>
    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>A particle's size in metres in the world.</summary>
    public float WorldSizeOf(in Particle p) => WorldSpace ? p.Size : p.Size * MathF.Abs(Transform.LossyScale.X);

    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        EnsureCapacity();
        _playing = true;
        _hasPlayed = true;
        _emitting = true;
        _emitClock = 0f;
        _emittedThisCycle = 0;
        if (Duration <= 0f) Emit(Count);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    protected override void Awake()
    {
        // Its own generator keeps the world's random sequence untouched by how many sparks fly.
        _rng = (uint)GameObject.InstanceId * 2654435761u ^ 0x9E3779B9u;
        if (_rng == 0) _rng = 1;
        _builtStartColor = StartColor;
    }

    // A pooled effect keeps its particle buffer; it plays again from nothing, in its recipe's tint.
    void IPooled.OnReturnedToPool() => Stop(clear: true);

    // A spare has its buffer before its first play.
    void IPooled.OnBuiltAsSpare() => EnsureCapacity();

    void IPooled.OnTakenFromPool()
    {
        Stop(clear: true);
        _hasPlayed = false;
        _emitClock = 0f;
        _emittedThisCycle = 0;
        StartColor = _builtStartColor;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update()
    {
        if (_playing || _alive > 0)
        {
            float dt = Time.DeltaTime;
            if (_emitting) AdvanceEmission(dt);
            Simulate(dt);
            if (_playing && !_emitting && _alive == 0) _playing = false;
        }
        if (_hasPlayed && !_playing && _alive == 0 && DestroyWhenFinished && !GameObject.IsBeingDestroyed) Finished();
    }

    // A finished effect goes; one that is part of a spawned tree (the drops of a splash) is switched
    // off instead, so the tree stays whole for its pool, which switches it on again with the tree.
    private void Finished()
    {
        if (GameObject.IsInsideSpawnedTree)
        {
            _hasPlayed = false;
            GameObject.SetActive(false);
        }
        else Destroy(GameObject);
    }

    private void AdvanceEmission(float dt)
    {
        _emitClock += dt;
        if (Duration > 0f)
        {
            int due = (int)MathF.Min(Count, MathF.Floor(Count * _emitClock / Duration));
            if (due > _emittedThisCycle) Emit(due - _emittedThisCycle);
            if (_emitClock < Duration) return;
            if (Loop)
            {
                _emitClock -= Duration;
                _emittedThisCycle = 0;
            }
            else _emitting = false;
            return;
        }
        // A burst: done at once, or again every lifetime when looping.
        if (!Loop) { _emitting = false; return; }
        float period = MathF.Max(Lifetime, 0.05f);
        if (_emitClock >= period)
        {
            _emitClock -= period;
            _emittedThisCycle = 0;
            Emit(Count);
        }
    }

    private void EnsureCapacity()
    {
        int count = Math.Clamp(Count, 0, MaxParticles);
        int cycles = Duration > 0f ? (int)MathF.Ceiling(MathF.Max(Lifetime, 0f) / Duration) + 1 : 2;
        int needed = Math.Min(MaxParticles, count * Math.Max(cycles, 1));
        if (_particles.Length < needed) Array.Resize(ref _particles, needed);
    }

    private void Emit(int n)
    {
        _emittedThisCycle += n;
        var presetColors = ParticlePresets.ColorsOf(Kind);
        var palette = Palette.Length > 0 ? Palette : presetColors;
        for (int k = 0; k < n; k++)
        {
            if (_alive == _particles.Length) return;
            ref var p = ref _particles[_alive++];
            p = default;
            p.Lifetime = MathF.Max(0.01f, Lifetime * (0.8f + 0.4f * NextFloat()));
            p.BaseColor = palette[(_emittedThisCycle + k) % palette.Length] * StartColor;
            p.Color = p.BaseColor;
            ParticlePresets.Spawn(Kind, ref p, this);
            p.BaseSize *= SizeScale;
            p.Velocity *= SpeedScale;
            p.Size = p.BaseSize;
            if (WorldSpace)
            {
                p.Position = Transform.TransformPoint(p.Position);
                p.Velocity = Transform.TransformDirection(p.Velocity) * MathF.Abs(Transform.LossyScale.X);
            }
        }
    }

    private void Simulate(float dt)
    {
        int i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter for quads.
                _particles[i] = _particles[--_alive];
                continue;
            }
            ParticlePresets.Advance(Kind, ref p, dt);
            float t = p.Age / p.Lifetime;
            // Fade over the last 40 % of the life.
            float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            p.Color = p.BaseColor.WithAlpha(p.BaseColor.A * alpha);
            i++;
        }
    }

    /// <summary>A float in [0, 1) from the effect's own xorshift generator.</summary>
    internal float NextFloat()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>A float in [min, max).</summary>
    internal float Range(float min, float max) => min + (max - min) * NextFloat();
}
