using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// A burst of particles (confetti, puff, stars, sparkles, splash, cash) thrown from its object's
/// position: simulated in game time with the world's random source, drawn by the host as instanced
/// camera-facing quads. Plays when enabled unless told otherwise; can repeat.
/// </summary>
public sealed class ParticleEffect : RenderComponent
{
    public ParticleStyle Style = ParticleStyle.Puff;

    /// <summary>Particles per burst; 0 takes the style's own number.</summary>
    public int Count;

    /// <summary>Multiplies sizes and speeds.</summary>
    public float Scale = 1f;

    /// <summary>Replaces the style's colours.</summary>
    public Color? Tint;

    public bool PlayOnEnable = true;

    /// <summary>Bursts again every <see cref="LoopInterval"/> seconds while playing.</summary>
    public bool Loop;
    public float LoopInterval = 1f;

    private Particle[] _particles = [];
    private int _alive;
    private bool _playing;
    private float _untilNext;

    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public int AliveCount => _alive;

    /// <summary>True while it will still burst or has particles in the air.</summary>
    public bool IsPlaying => _playing || _alive > 0;

    public ParticleStyleSettings Settings => ParticleStyleSettings.For(Style);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _alive = 0;
        _playing = false;
    }

    /// <summary>Throws one burst now; with <see cref="Loop"/> keeps bursting until <see cref="Stop"/>.</summary>
    public void Play()
    {
        _playing = Loop;
        _untilNext = MathF.Max(LoopInterval, 0.05f);
        Burst();
    }

    /// <summary>Stops further bursts; particles in the air finish their flight.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        _alive = 0;
        _playing = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_playing)
        {
            _untilNext -= dt;
            if (_untilNext <= 0f)
            {
                _untilNext += MathF.Max(LoopInterval, 0.05f);
                Burst();
            }
        }
        Simulate(dt);
    }

    private void Burst()
    {
        var s = Settings;
        int count = Count > 0 ? Count : s.Count;
        if (_particles.Length < _alive + count) Array.Resize(ref _particles, Math.Max(_alive + count, _particles.Length * 2));
        var origin = Transform.Position;
        float scale = MathF.Max(Scale, 0f);
        for (int i = 0; i < count; i++)
        {
            var dir = Random.OnUnitSphere();
            // Bias toward up: blend the random direction with +Y, keeping it a unit vector.
            dir = Vector3.Normalize(new Vector3(dir.X, MathF.Abs(dir.Y), dir.Z) * (1f - s.UpBias) + Vector3.UnitY * s.UpBias + dir * 0.0001f);
            ref var p = ref _particles[_alive++];
            p.Position = origin;
            p.Velocity = dir * Random.Range(s.MinSpeed, s.MaxSpeed) * scale;
            p.Age = 0f;
            p.Life = Random.Range(s.MinLife, s.MaxLife);
            p.Size = Random.Range(s.MinSize, s.MaxSize) * scale;
            p.Rotation = Random.Range(0f, MathF.Tau);
            p.Spin = Random.Range(-s.MaxSpin, s.MaxSpin);
            p.Color = Tint ?? s.Palette[Random.Range(0, s.Palette.Length)];
        }
    }

    private void Simulate(float dt)
    {
        var s = Settings;
        float drag = MathF.Max(0f, 1f - s.Drag * dt);
        var gravity = new Vector3(0f, s.Gravity * dt, 0f);
        int i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = p.Velocity * drag + gravity;
            p.Position += p.Velocity * dt;
            // Things that fall come to rest on the floor instead of sinking through it.
            if (p.Position.Y < 0.02f && p.Velocity.Y < 0f)
            {
                p.Position.Y = 0.02f;
                p.Velocity = new Vector3(p.Velocity.X * 0.5f, 0f, p.Velocity.Z * 0.5f);
                p.Spin *= 0.5f;
            }
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    /// <summary>Drawn size of a particle: its birth size along the style's curve.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (Settings.EndSizeFactor - 1f) * p.Progress);

    /// <summary>Drawn opacity: full until the style's fade point, then down to none at death.</summary>
    public float AlphaOf(in Particle p)
    {
        float f = Settings.FadeFrom;
        float t = p.Progress;
        return t <= f ? p.Color.A : p.Color.A * (1f - (t - f) / MathF.Max(1e-4f, 1f - f));
    }
}
