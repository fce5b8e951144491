using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Economy;

/// <summary>
/// The trigger volume of a buy zone: saves the remaining price when the player steps on or off, and
/// invests while he stays, after a short delay.
/// </summary>
public sealed class BuyZoneTrigger : Component
{

    public BuyZone? buyZone;
    public bool isCharacterInside;
    public float characterStandingTime;

    // The player carries more than one tagged volume (his body and his contact sphere): he is on the
    // zone while any of them is, and stands on it once per fixed step, not once per volume.
    private readonly HashSet<Collider> _playerVolumes = new();
    private long _lastStayStep = -1;

    protected override void Awake()
    {
        buyZone ??= GetComponentInParent<BuyZone>(includeInactive: true);
        if (buyZone is null) Log.Error($"BuyZoneTrigger on '{GameObject.Path}' has no BuyZone above it.");
    }

    protected override void OnDisable()
    {
        _playerVolumes.Clear();
        isCharacterInside = false;
        characterStandingTime = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        if (!_playerVolumes.Add(other) || _playerVolumes.Count > 1) return;
        characterStandingTime = 0f;
        isCharacterInside = true;
        buyZone?.UpdateLevelData();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        if (!_playerVolumes.Remove(other) || _playerVolumes.Count > 0) return;
        characterStandingTime = 0f;
        isCharacterInside = false;
        buyZone?.UpdateLevelData();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!isCharacterInside || buyZone is null || !other.GameObject.CompareTag(Tags.Player)) return;
        long step = Time.FixedStepCount;
        if (step == _lastStayStep) return;
        _lastStayStep = step;
        // Contacts are delivered in the fixed step, so this is the fixed step time.
        float dt = Time.DeltaTime;
        characterStandingTime += dt;
        float delay = WorldParametersManager.Instance?.BuyZoneSpendDelay ?? 0.15f;
        if (characterStandingTime >= delay) buyZone.Invest(dt);
    }
}
