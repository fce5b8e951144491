using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Services.Haptics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Economy;

/// <summary>A room controller that records what it saw active each time it was synchronised.</summary>
internal sealed class RecordingRoom : BaseRoomController
{
    public readonly List<string[]> Syncs = new();

    public override void Sync()
        => Syncs.Add(GetComponentsInChildren<PurchasableEntity>(includeInactive: false).Select(e => e.Name).ToArray());
}

/// <summary>
/// A small station: one room with two locked cells for sale (the first with the explicit id 512,
/// the second identified by its scene path), a player with two tagged volumes like the real one, and
/// the wallet. <see cref="Restart"/> builds the same scene again over the same store.
/// </summary>
internal sealed class StationLayoutFixture
{
    public const float Dt = 0.02f;
    public static readonly Vector3 OffZone = new(20f, 0f, 0f);

    public readonly Engine Engine = new(1, new MemoryKeyValueStore());
    public readonly MemoryLogSink Log = new();
    public readonly HapticsClient Haptics;
    private readonly int[] _prices;

    public GameObject Player = null!;
    public RecordingRoom Room = null!;
    public TycoonEnvironment Layout = null!;
    public PurchasableEntity[] Entities = null!;
    public BuyZone[] Zones = null!;
    public WorldTextLabel[] Labels = null!;

    public StationLayoutFixture(params int[] prices)
    {
        _prices = prices.Length == 0 ? [100, 200] : prices;
        Engine.Log.AddSink(Log);
        Haptics = new HapticsClient(Engine);
        Engine.Services.Set(Haptics);
        PlayerData.Create(Engine);
        Build();
    }

    public int Balance
    {
        get => PlayerData.Instance.EarnedPoints;
        set => PlayerData.Instance.EarnedPoints = value;
    }

    public string Saved
    {
        get => PlayerData.Instance.LevelData;
        set { PlayerData.Instance.LevelData = value; Engine.Store.Commit(); }
    }

    /// <summary>A new scene over the same profile, as after quitting and starting the game again.</summary>
    public void Restart()
    {
        Engine.Store.Commit();
        Build();
    }

    /// <summary>Puts the player on zone <paramref name="i"/>, or off every zone for -1.</summary>
    public void StandOn(int i) => Player.Transform.Position = i < 0 ? OffZone : Zones[i].Transform.Position;

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int k = 0; k < frames; k++) Engine.Step(Dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds; the seconds it took, or -1 after <paramref name="limit"/>.</summary>
    public float RunUntil(Func<bool> done, float limit)
    {
        for (float t = 0f; t < limit; t += Dt)
        {
            Engine.Step(Dt);
            if (done()) return t + Dt;
        }
        return -1f;
    }

    public int Errors => Log.Lines.Count(l => l.Level == LogLevel.Error);

    private void Build()
    {
        Engine.CreateScene("Layout", s =>
        {
            var game = s.CreateObject("Game");
            game.AddComponent<CashManager>();
            game.AddComponent<WorldParametersManager>();
            game.AddComponent<VibrationManager>();
            var tracker = game.AddComponent<TrackManager>();

            var station = s.CreateObject("Station");
            Layout = station.AddComponent<TycoonEnvironment>();
            tracker.tycoonEnvironment = Layout;
            var room = station.CreateChild("Cells room");
            room.AddComponent<RoomEnvironment>();
            Room = room.AddComponent<RecordingRoom>();

            Entities = new PurchasableEntity[_prices.Length];
            Zones = new BuyZone[_prices.Length];
            Labels = new WorldTextLabel[_prices.Length];
            for (int i = 0; i < _prices.Length; i++)
            {
                var cell = room.CreateChild($"Small cell {i + 2}");
                cell.SetActive(false);
                int price = _prices[i];
                var entity = cell.AddComponent<PurchasableEntity>(e => { e.price = price; e.id = i == 0 ? 512 : 0; });

                var zoneObject = room.CreateChild($"Zone small cell {i + 2}", new Vector3(i * 5f, 0f, 0f));
                var outlines = new[] { zoneObject.CreateChild("Outline small"), zoneObject.CreateChild("Outline large") };
                var zone = zoneObject.AddComponent<BuyZone>(z =>
                {
                    z.Purchasable = entity;
                    z.dottedOverlays = outlines;
                    z.dottedOverlayType = Enums.DottedOverlayTypes.CellSmall;
                });
                Labels[i] = zoneObject.CreateChild("Price").AddComponent<WorldTextLabel>();
                var trigger = zoneObject.CreateChild("Trigger");
                trigger.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); });
                trigger.AddComponent<BuyZoneTrigger>();
                entity.buyZone = zone;
                Entities[i] = entity;
                Zones[i] = zone;
            }

            Player = s.CreateObject("Player", OffZone);
            Player.Tag = Tags.Player;
            Player.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 1.7f, 0.8f));
            Player.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.7f; });
        });
        // The first frame runs the layout owner's start-up.
        Engine.Step(Dt);
    }
}
