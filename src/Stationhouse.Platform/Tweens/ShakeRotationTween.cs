using System.Numerics;

namespace Stationhouse.Platform.Tweens;

/// <summary>
/// Wobbles a transform's local rotation around where it started and brings it back there at the
/// end. <c>vibrato</c> is shakes per second; each shake swings roughly opposite to the last, turned
/// off that line by up to <c>randomness</c> degrees; with fade-out the swings shrink to nothing.
/// </summary>
public sealed class ShakeRotationTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _strength;
    private readonly Vector3[] _keys;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private uint _rng;
    private Quaternion _from;

    internal ShakeRotationTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, uint seed)
        : base(transform, duration)
    {
        _transform = transform;
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _rng = seed == 0 ? 1u : seed;
        int shakes = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * MathF.Max(Duration, 0.01f)));
        _keys = new Vector3[shakes + 1];
        SetEase(Ease.Linear);
    }

    /// <summary>Shakes again from the rotation now, as long and as often as before, with a new sequence of swings.</summary>
    public ShakeRotationTween Restart(Vector3 strength)
    {
        _strength = strength;
        var manager = Manager ?? throw new InvalidOperationException("Only a tween that has run can be run again.");
        uint seed = manager.NextShakeSeed();
        _rng = seed == 0 ? 1u : seed;
        Rearm(Duration);
        return this;
    }

    protected override void Capture()
    {
        _from = _transform.LocalRotation;
        int n = _keys.Length - 1;
        var dir = RandomUnit();
        _keys[0] = Vector3.Zero;
        for (int i = 1; i < n; i++)
        {
            dir = Swing(-dir);
            float fade = _fadeOut ? 1f - (float)(i - 1) / (n - 1) : 1f;
            _keys[i] = dir * _strength * fade;
        }
        _keys[n] = Vector3.Zero;
    }

    protected override void Apply(float t)
    {
        int n = _keys.Length - 1;
        float f = Math.Clamp(t, 0f, 1f) * n;
        int i = Math.Min((int)f, n - 1);
        var offset = Vector3.Lerp(_keys[i], _keys[i + 1], f - i);
        _transform.LocalRotation = _from * MathEx.Euler(offset);
    }

    /// <summary>Turns a direction off its line by a random angle of at most the randomness.</summary>
    private Vector3 Swing(Vector3 d)
    {
        float angle = Next() * _randomness * MathEx.Deg2Rad;
        var perp = Vector3.Cross(d, RandomUnit());
        if (perp.LengthSquared() < 1e-8f) return d;
        perp = Vector3.Normalize(perp);
        return Vector3.Normalize(d * MathF.Cos(angle) + perp * MathF.Sin(angle));
    }

    private Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
