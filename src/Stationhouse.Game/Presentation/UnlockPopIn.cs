using System.Numerics;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// A bought piece pops into place: every part of it grows from <see cref="FromScale"/> of its size with
/// an overshoot, and a confetti burst goes up. Only what is drawn grows — the meshes' sizes, not the
/// objects' scales — so colliders, seats, entrances and the walkable surface are where they belong
/// from the first frame. A piece restored at start-up appears as it is (core play has not begun then).
/// </summary>
public sealed class UnlockPopIn : Component
{
    public const float FromScale = 0.6f;
    public const float Seconds = 0.45f;

    private readonly List<MeshRenderer> _parts = new();
    private Vector3[] _sizes = [];
    private float _elapsed = -1f;

    public bool IsPopping => _elapsed >= 0f;

    protected override void OnEnable()
    {
        if (IPlayTracker.Current?.IsGameStarted() != true) return;
        _parts.Clear();
        GameObject.GetComponentsInChildren(_parts);
        if (_sizes.Length < _parts.Count) _sizes = new Vector3[_parts.Count];
        for (int i = 0; i < _parts.Count; i++) _sizes[i] = _parts[i].Size;
        _elapsed = 0f;
        Apply(FromScale);
        var confetti = WorldParametersManager.Effect(this, nameof(WorldParametersManager.ParticleConfettiBlastTemplate));
        if (confetti is not null) SpawnWithSpares(confetti, Transform.Position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
    }

    protected override void OnDisable()
    {
        if (IsPopping) Finish();
    }

    protected override void Update()
    {
        if (!IsPopping) return;
        _elapsed += Time.DeltaTime;
        float t = _elapsed / Seconds;
        if (t >= 1f)
        {
            Finish();
            return;
        }
        Apply(FromScale + (1f - FromScale) * Easing.Evaluate(Ease.OutBack, t));
    }

    private void Finish()
    {
        Apply(1f);
        _elapsed = -1f;
    }

    private void Apply(float factor)
    {
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i] is { } part) part.Size = _sizes[i] * factor;
    }
}
