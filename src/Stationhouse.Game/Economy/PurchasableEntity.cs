using System.Text;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Economy;

/// <summary>
/// A buyable piece of the station (a room, a cell, a table). Its object stays inactive until it is
/// unlocked, by its buy zone or by the saved layout at start-up.
/// </summary>
public sealed class PurchasableEntity : Component
{
    /// <summary>The zone that sells this entity; none for an entity without a zone.</summary>
    public BuyZone? buyZone;

    /// <summary>The full price (scene value).</summary>
    public int price;

    /// <summary>
    /// The identity the saved layout is keyed by. 0 means "not given": the identity is then derived
    /// from the entity's scene path, which is the same on every run and every build.
    /// </summary>
    public int id;

    /// <summary>The room controller among the entity's ancestors, or none.</summary>
    public BaseRoomController? roomController;

    private bool _roomLookedUp;

    public int Price => price;

    public bool Owned { get; private set; }

    /// <summary>The saved layout's key for this entity: <see cref="id"/>, else a hash of the scene path.</summary>
    public int Identity => id != 0 ? id : StableHash(GameObject.Path);

    // A locked entity is inactive from the start, so this runs when it is first activated: by the
    // unlock itself, before the room is synchronised.
    protected override void Awake() => LookUpRoom();

    /// <summary>
    /// Activates the entity for good. A purchase by the player synchronises the room at once, reports
    /// the unlock, vibrates and has the camera linger on the piece; a restore from the saved layout at
    /// start-up does none of that (it is not a purchase), and the layout owner synchronises every room
    /// after all unlocks.
    /// </summary>
    public void Unlock(bool isPlayer)
    {
        GameObject.SetActive(true);
        Owned = true;
        LookUpRoom();
        if (!isPlayer) return;
        roomController?.Sync();
        Engine.Sound.RaiseAt(Sounds.Unlock, Transform.Position);
        FindFirstObjectOfType<ITutorialShots>()?.LingerOn(Transform);
        Analytics.Unlock(Name);
        VibrationManager.instance?.PlayVibration(VibrationManager.Vibration.DropCharsPoint);
    }

    /// <summary>FNV-1a (32 bits) of the text's UTF-8 bytes: unlike string.GetHashCode it never varies between processes.</summary>
    public static int StableHash(string text)
    {
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        uint hash = offsetBasis;
        Span<byte> buffer = stackalloc byte[256];
        var bytes = Encoding.UTF8.GetMaxByteCount(text.Length) <= buffer.Length
            ? buffer[..Encoding.UTF8.GetBytes(text, buffer)]
            : Encoding.UTF8.GetBytes(text);
        foreach (byte b in bytes)
        {
            hash ^= b;
            hash = unchecked(hash * prime);
        }
        return unchecked((int)hash);
    }

    private void LookUpRoom()
    {
        if (_roomLookedUp) return;
        _roomLookedUp = true;
        roomController ??= GetComponentInParent<BaseRoomController>(includeInactive: true);
        if (roomController is null) Log.Warning("Entity " + Name + " doesn't have parent room controller");
    }
}
