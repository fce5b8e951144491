using System.Collections;
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Rewards;

/// <summary>
/// The cash pack on the station floor: hidden for 70 s, then it pops up and bobs; the player walking
/// onto it opens its menu. Claiming it (through the menu) hides it and starts the wait again.
/// </summary>
public sealed class RewardPack : Component
{
    public const float AppearDelaySeconds = 70f;
    public const float PopSeconds = 1.5f;
    public const float BobHeight = 0.8f;
    public const float BobSeconds = 1.5f;

    public Transform? _dynamicPart;
    public RewardMenu? _menu;

    private Routine? _appearRoutine;
    private Vector3 _dynamicPartInitScale = Vector3.One;

    protected override void Awake()
    {
        if (_dynamicPart is null) return;
        _dynamicPartInitScale = _dynamicPart.LocalScale;
        _dynamicPart.LocalScale = Vector3.Zero;
        // Hidden until it appears, even if the scene left it switched on: a hidden pack is never touched.
        _dynamicPart.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (_dynamicPart is null)
        {
            Log.Error($"RewardPack on '{GameObject.Path}': the dynamic part is not set.");
            Enabled = false;
            return;
        }
        _appearRoutine = StartRoutine(Appear());
        _dynamicPart.TweenLocalMoveY(BobHeight, BobSeconds).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>True while the pack is out on the floor.</summary>
    public bool IsVisible => _dynamicPart is { GameObject.ActiveSelf: true };

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || !IsVisible) return;
        if (_menu is null)
        {
            Log.Warning($"RewardPack on '{GameObject.Path}': no menu is set.");
            return;
        }
        _menu.GameObject.SetActive(true);
    }

    /// <summary>Hides the pack and starts its wait again: it shows up 70 s later.</summary>
    public void ResetReward()
    {
        if (_dynamicPart is null) return;
        _dynamicPart.GameObject.SetActive(false);
        _dynamicPart.LocalScale = Vector3.Zero;
        StopRoutine(_appearRoutine);
        _appearRoutine = StartRoutine(Appear());
    }

    private IEnumerator Appear()
    {
        yield return Wait.Seconds(AppearDelaySeconds);
        var part = _dynamicPart!;
        part.GameObject.SetActive(true);
        part.LocalScale = Vector3.Zero;
        part.TweenScale(_dynamicPartInitScale, PopSeconds).SetEase(Ease.OutBounce);
    }
}
