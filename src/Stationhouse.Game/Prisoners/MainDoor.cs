using System.Collections;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Prisoners;

/// <summary>The sliding main entrance: opens while the player, a prisoner or a victim is near.</summary>
public sealed class MainDoor : Component
{
    private const float CheckEvery = 0.35f;
    private const float Radius = 2.0f;
    private const float SlideTime = 0.25f;

    public Transform? leftDoor;
    public Transform? rightDoor;
    public float leftDoorInitialXPos;
    public float rightDoorInitialXPos;
    public bool isOpened;

    // Room for a crowd at the door from the start: a fuller doorway than ever grows no list.
    private readonly List<Collider> _hits = new(64);
    private int _mask;
    private MoveAxisTween? _leftSlide;
    private MoveAxisTween? _rightSlide;

    protected override void Awake()
    {
        if (leftDoor is not null) leftDoorInitialXPos = leftDoor.LocalPosition.X;
        if (rightDoor is not null) rightDoorInitialXPos = rightDoor.LocalPosition.X;
        _mask = 1 << Engine.Layers.IndexOf(PhysicsLayers.Interraction);
        StartRoutine(CheckLoop());
    }

    private IEnumerator CheckLoop()
    {
        var wait = Wait.Seconds(CheckEvery);
        while (true)
        {
            yield return wait;
            Scene.Physics.OverlapSphere(Transform.Position, Radius, _hits, _mask, includeTriggers: true);
            bool open = false;
            foreach (var c in _hits)
                if (c.CompareTag(Tags.Player) || c.CompareTag(Tags.Prisoner) || c.CompareTag(Tags.VictimTrigger)) { open = true; break; }
            OpenDoors(open);
        }
    }

    public void OpenDoors(bool shouldOpen)
    {
        if (isOpened == shouldOpen) return;
        isOpened = shouldOpen;
        Slide(leftDoor, ref _leftSlide, shouldOpen ? leftDoorInitialXPos + 1f : leftDoorInitialXPos);
        Slide(rightDoor, ref _rightSlide, shouldOpen ? rightDoorInitialXPos - 1f : rightDoorInitialXPos);
    }

    // Each leaf keeps one slide for good, run again from where it stands at every open and close.
    private void Slide(Transform? leaf, ref MoveAxisTween? slide, float x)
    {
        if (leaf is null) return;
        if (slide is null) slide = Scene.Tweens.MoveAxis(leaf, TweenAxis.X, x, SlideTime, local: true);
        else slide.Restart(x, SlideTime);
    }
}
