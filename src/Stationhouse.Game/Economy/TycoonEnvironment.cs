using Stationhouse.Game.Profile;
using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>
/// The layout owner: keeps which purchasable entities are owned and what is left to pay on each zone,
/// saves it as XML in the profile's "LevelData" on every change, and restores it on the first frame.
/// </summary>
public sealed class TycoonEnvironment : Component
{
    /// <summary>Where an unreadable saved layout is kept before anything can overwrite it.</summary>
    public static string BackupKey => ProfileKeys.LevelDataBackup.Name;

    /// <summary>The active room environments on this object and below it (first frame).</summary>
    public List<RoomEnvironment> Rooms = new();

    /// <summary>Every purchasable entity of the scene, active or not (first frame).</summary>
    public PurchasableEntity[] purchaseEntities = Array.Empty<PurchasableEntity>();

    /// <summary>Entity identity → (owned, remaining price), in the order keys were first added.</summary>
    public readonly OrderedDictionary<int, (bool Owned, int Price)> levelData = new();

    private bool _loaded;

    protected override void Start()
    {
        Rooms = GetComponentsInChildren<RoomEnvironment>(includeInactive: false);
        purchaseEntities = Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).ToArray();
        ReportSharedIdentities();
        Load();
        Apply();
        SyncRooms();
    }

    /// <summary>The entity is owned: (true, 0); saves.</summary>
    public void UpdatePurchasableEntityOwnStatus(int boughtKey)
    {
        if (!_loaded) Load();
        levelData[boughtKey] = (true, 0);
        Save();
    }

    /// <summary>The entity is not owned and has <paramref name="price"/> left to pay; saves.</summary>
    public void UpdatePurchasableEntityPrice(int boughtKey, int price)
    {
        if (!_loaded) Load();
        levelData[boughtKey] = (false, price);
        Save();
    }

    private void Load()
    {
        // A change reported before the first frame must not replace a saved layout that was never read.
        if (_loaded) return;
        _loaded = true;
        string text = PlayerData.Instance.LevelData;
        if (text.Length == 0)
        {
            foreach (var e in purchaseEntities)
                if (e.buyZone is not null) levelData[e.Identity] = (e.Owned, e.buyZone.GetCurrentPrice());
            return;
        }

        var problems = new List<string>();
        LevelDataXml.Read(text, levelData, problems);
        if (problems.Count == 0) return;
        // Kept before any save: the next step on a zone rewrites "LevelData" from what could be read.
        Engine.Store.SetString(BackupKey, text);
        Log.Error($"The saved station layout is damaged ({string.Join("; ", problems)}). Read {levelData.Count} entries; "
            + $"the original text ({text.Length} characters) is kept under \"{BackupKey}\".");
    }

    private void Apply()
    {
        foreach (var e in purchaseEntities)
        {
            var (owned, price) = levelData.TryGetValue(e.Identity, out var entry) ? entry : (false, 0);
            if (owned)
            {
                e.Unlock(false);
                e.buyZone?.DestroyZone();
            }
            if (e.buyZone is not null)
            {
                // No legitimate save leaves more to pay than the full price (a price lowered in a later build, an edited profile).
                e.buyZone.SetCurrentPrice(Math.Min(price, e.Price));
            }
        }
    }

    private void SyncRooms()
    {
        foreach (var room in Rooms)
        {
            var controller = room.GetComponent<BaseRoomController>();
            if (controller is null) Log.Warning($"Room '{room.GameObject.Path}' has no room controller to synchronise.");
            else controller.Sync();
        }
    }

    private void Save() => PlayerData.Instance.LevelData = LevelDataXml.Write(levelData);

    private void ReportSharedIdentities()
    {
        var byId = new Dictionary<int, PurchasableEntity>();
        foreach (var e in purchaseEntities)
        {
            if (byId.TryGetValue(e.Identity, out var first))
                Log.Error($"Purchasable entities '{first.GameObject.Path}' and '{e.GameObject.Path}' share the identity {e.Identity}: their saved state is mixed up.");
            else byId[e.Identity] = e;
        }
    }
}
