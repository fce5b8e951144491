/*
 * Supplies the per-kind colours, starting values and motion that ParticleEffect applies to its
 * particles. At emission the effect picks a colour through ColorsOf, then has Spawn fill in a
 * freshly cleared particle, and afterwards applies its own size and speed scales. On each
 * simulation step it adds to Age, drops expired particles and passes the rest to Advance. No state
 * is kept here besides the colour tables: random numbers come from the effect's generator, and
 * whatever Advance needs later must be stored in the particle.
 */
using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>How each <see cref="ParticleKind"/> starts and moves its particles (metres, seconds, Y up).</summary>
internal static class ParticlePresets
{
    private static readonly Color[] ConfettiColors =
    [
        new(0.96f, 0.26f, 0.21f), new(1f, 0.76f, 0.03f), new(0.30f, 0.69f, 0.31f),
        new(0.13f, 0.59f, 0.95f), new(0.61f, 0.15f, 0.69f), new(1f, 0.34f, 0.13f),
    ];
    private static readonly Color[] PuffColors = [new(0.95f, 0.95f, 0.95f, 0.9f), new(0.82f, 0.82f, 0.85f, 0.9f)];
    private static readonly Color[] StarColors = [new(1f, 0.85f, 0.1f)];
    private static readonly Color[] SparkleColors = [new(1f, 0.97f, 0.7f), new(1f, 1f, 1f)];
    private static readonly Color[] SplashColors = [Color.White];
    private static readonly Color[] CashColors = [new(0.30f, 0.75f, 0.30f), new(0.45f, 0.85f, 0.40f), new(1f, 0.8f, 0.15f)];

    /// <summary>
    /// Hands out the shared array itself, so a caller must not write to it. Emit takes an index
    /// modulo the length, so no table may be empty.
    /// </summary>
    public static Color[] ColorsOf(ParticleKind kind) => kind switch
    {
        ParticleKind.Confetti => ConfettiColors,
        ParticleKind.Puff => PuffColors,
        ParticleKind.Stars => StarColors,
        ParticleKind.Sparkles => SparkleColors,
        ParticleKind.Splash => SplashColors,
        ParticleKind.CashBurst => CashColors,
        _ => SplashColors,
    };

    /// <summary>
    /// Relies on the caller having zeroed the particle: fields a kind leaves alone stay 0, such as
    /// the Spin of a splash drop. Size is not set because Emit copies it from BaseSize after
    /// scaling.
    /// </summary>
    public static void Spawn(ParticleKind kind, ref Particle p, ParticleEffect fx)
    {
        switch (kind)
        {
            case ParticleKind.Confetti:
            {
                // A cone of about 35° around up.
                float a = fx.Range(0f, MathF.Tau), tilt = fx.Range(0f, 0.6f), speed = fx.Range(6f, 9f);
                // Sine and cosine of the tilt make a unit vector, so speed alone sets its length:
                // tilt 0.6 at speed 8 gives about 6.6 up and 4.5 sideways.
                p.Velocity = new Vector3(MathF.Cos(a) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(a) * MathF.Sin(tilt)) * speed;
                p.BaseSize = fx.Range(0.10f, 0.18f);
                p.Rotation = fx.Range(0f, 360f);
                p.Spin = fx.Range(-540f, 540f);
                break;
            }
            case ParticleKind.Puff:
            {
                var dir = RandomDirection(fx);
                // Position and velocity share one direction, so the cloud only spreads outwards.
                p.Position = dir * fx.Range(0f, 0.25f);
                p.Velocity = dir * fx.Range(0.6f, 1.4f);
                p.BaseSize = fx.Range(0.25f, 0.4f);
                break;
            }
            case ParticleKind.Stars:
                // Spin is the orbit speed; Rotation the phase in degrees around the ring.
                p.Rotation = fx.Range(0f, 360f);
                p.Spin = fx.Range(3.5f, 4.5f);
                p.BaseSize = fx.Range(0.18f, 0.24f);
                break;
            case ParticleKind.Sparkles:
                p.Position = RandomDirection(fx) * fx.Range(0.1f, 0.6f);
                p.Velocity = new Vector3(0f, fx.Range(0.2f, 0.5f), 0f);
                p.BaseSize = fx.Range(0.06f, 0.12f);
                p.Spin = fx.Range(8f, 14f);
                break;
            case ParticleKind.Splash:
            {
                float a = fx.Range(0f, MathF.Tau), out_ = fx.Range(1.5f, 3.5f);
                p.Velocity = new Vector3(MathF.Cos(a) * out_, fx.Range(2f, 4f), MathF.Sin(a) * out_);
                p.BaseSize = fx.Range(0.08f, 0.16f);
                break;
            }
            case ParticleKind.CashBurst:
            {
                float a = fx.Range(0f, MathF.Tau), out_ = fx.Range(0.8f, 2f);
                p.Velocity = new Vector3(MathF.Cos(a) * out_, fx.Range(4f, 6f), MathF.Sin(a) * out_);
                p.BaseSize = fx.Range(0.14f, 0.2f);
                p.Rotation = fx.Range(0f, 360f);
                p.Spin = fx.Range(-360f, 360f);
                break;
            }
        }
    }

    public static void Advance(ParticleKind kind, ref Particle p, float dt)
    {
        // Below 1 here, since Simulate removes a particle once its age reaches its lifetime.
        float t = p.Age / p.Lifetime;
        switch (kind)
        {
            case ParticleKind.Confetti:
                p.Velocity.Y -= 5f * dt;
                // Exponential drag slows by the same factor per second at any frame rate. Against
                // the pull of 5, the fall levels off near 5 / 1.8, about 2.8 m/s.
                p.Velocity *= MathF.Exp(-1.8f * dt);
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
                p.Size = p.BaseSize;
                break;
            case ParticleKind.Puff:
                p.Velocity *= MathF.Exp(-3f * dt);
                p.Position += p.Velocity * dt;
                p.Size = p.BaseSize * (1f + 1.5f * t);
                break;
            case ParticleKind.Stars:
            {
                // The position is computed afresh from age, not accumulated, so Velocity plays no
                // part; the height bobs twice per orbit.
                float phase = p.Rotation * MathEx.Deg2Rad + p.Spin * p.Age;
                p.Position = new Vector3(MathF.Cos(phase) * 0.45f, 0.08f * MathF.Sin(phase * 2f), MathF.Sin(phase) * 0.45f);
                p.Size = p.BaseSize;
                break;
            }
            case ParticleKind.Sparkles:
                p.Position += p.Velocity * dt;
                // Spin serves as the twinkle rate here; the size swings between 40 % and 100 % of
                // BaseSize.
                p.Size = p.BaseSize * (0.4f + 0.6f * MathF.Abs(MathF.Sin(p.Spin * p.Age)));
                break;
            case ParticleKind.Splash:
            case ParticleKind.CashBurst:
                p.Velocity.Y -= 9.81f * dt;
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
                // Full size until 70 % of the life, then a linear shrink: at t = 0.85 half of
                // BaseSize is left.
                p.Size = t < 0.7f ? p.BaseSize : p.BaseSize * (1f - (t - 0.7f) / 0.3f);
                break;
        }
    }

    private static Vector3 RandomDirection(ParticleEffect fx)
    {
        // An even height plus an even angle spreads directions uniformly over the sphere. Max
        // keeps rounding from putting a negative number under the root.
        float z = fx.Range(-1f, 1f), a = fx.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
