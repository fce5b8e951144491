/*
 * Awake stores the resting local position; each enable starts an endless back-and-forth tween
 * around it, which runs until disable kills it.
 */
using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Presentation;

/// <summary>Sweeps the main menu's hand image from side to side, showing the player to drag.</summary>
public sealed class SwipeHint : Component
{
    public float Distance = 160f;
    public float Seconds = 0.9f;
    private Vector3 _home;

    protected override void Awake() => _home = Transform.LocalPosition;

    protected override void OnEnable()
    {
        // Measured from _home, not from where the last sweep stopped, so repeated enabling cannot
        // drift. With Distance 160, x runs from 80 below home to 80 above.
        Transform.LocalPosition = _home - new Vector3(Distance * 0.5f, 0f, 0f);
        Scene.Tweens.MoveLocal(Transform, _home + new Vector3(Distance * 0.5f, 0f, 0f), Seconds)
            .SetEase(Ease.InOutCubic)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Scene.Tweens.KillTarget(Transform);
}
