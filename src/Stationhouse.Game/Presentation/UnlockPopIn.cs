using System.Numerics;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// A bought piece pops into place: it grows from <see cref="FromScale"/> with an overshoot and a
/// confetti burst goes up. A piece restored at start-up appears as it is (core play has not begun then).
/// The walkable surface is rebuilt once the piece has its full size, since it was laid out while the
/// piece was still growing.
/// </summary>
public sealed class UnlockPopIn : Component
{
    public const float FromScale = 0.6f;
    public const float Seconds = 0.45f;

    private Vector3 _scale;
    private bool _scaleKnown;
    private Action? _done;

    public bool IsPopping { get; private set; }

    protected override void OnEnable()
    {
        if (!_scaleKnown)
        {
            _scale = Transform.LocalScale;
            _scaleKnown = true;
        }
        if (TrackManager.instance?.IsGameStarted() != true) return;
        IsPopping = true;
        Transform.LocalScale = _scale * FromScale;
        _done ??= Done;
        Transform.TweenScale(_scale, Seconds).SetEase(Ease.OutBack).OnComplete(_done);
        var confetti = WorldParametersManager.Instance?.ParticleConfettiBlastTemplate;
        if (confetti is not null) Instantiate(confetti, Transform.Position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
    }

    protected override void OnDisable()
    {
        if (!IsPopping) return;
        Transform.KillTweens();
        Transform.LocalScale = _scale;
        IsPopping = false;
    }

    private void Done()
    {
        IsPopping = false;
        Transform.LocalScale = _scale;
        FindFirstObjectOfType<NavSurface>()?.Rebuild();
    }
}
