using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Services;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationAllocationTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// What the periodic interstitial may allocate, in the frame it is shown and in no other: the new
    /// handle the ads front asks for at each show (a handle is good for one show), 72 B on a 64-bit
    /// runtime. Its subscriptions, its empty request, the overlay, the delayed answer and the log
    /// lines cost nothing; Game.Tests holds a whole show and reload to exactly this.
    /// </summary>
    private const long InterstitialBytes = 72;

    /// <summary>
    /// Every piece unlocked, five officers and five detectives at work, prisoners and victims coming
    /// and going, cash paid out, piled and expiring: once the pools hold what the station needs at its
    /// busiest, a frame allocates nothing, with the periodic interstitial shown and closed once a minute:
    /// the frame it is shown in may allocate its new handle and no more. The pools build their spares
    /// ahead and the lists are sized for their bounds, so not one minute from the eighth to the
    /// twentieth allocates (with pools that only build when empty, cash, prisoners and effects met new
    /// peaks in the tenth to thirteenth minutes).
    /// </summary>
    [Fact]
    public void The_whole_station_at_work_allocates_nothing_once_warm()
    {
        var dir = Directory.CreateTempSubdirectory("sh-alloc-").FullName;
        var store = new MemoryKeyValueStore();
        for (int i = 1; i <= 4; i++) store.SetInt("Tutorial_" + i, 1);
        store.SetInt("CellPolicemanCount", 5);
        store.SetInt("DetectiveCount", 5);
        Stationhouse.Game.Prisoners.SmallCellContoller.IsFirst = true;
        using var engine = new Engine(12345, store);
        var log = new CountingSink();
        engine.Log.AddSink(log);
        try
        {
            GameServices.Install(engine, dir);
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.StationIndex);
            engine.Step(Dt);
            engine.Step(Dt);
            var scene = engine.Scene;
            foreach (var piece in scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true))
                if (!piece.Owned) piece.Unlock(isPlayer: true);
            var joystick = scene.FindFirstObjectOfType<VirtualJoystick>()!;
            joystick.Feed(new Vector2(0f, 0.5f), true);
            engine.Step(Dt);
            joystick.Feed(Vector2.Zero, false);

            // Eight minutes in, then twelve minutes, every one of them allocating nothing (with nobody
            // collecting, 230-280 cash pieces lie about at once); each minute must have served victims,
            // let prisoners out, paid cash out and shown an interstitial.
            for (int i = 0; i < 24_000; i++) engine.Step(Dt);
            var room = scene.FindFirstObjectOfType<DetectiveRoomController>()!;
            var cells = scene.FindFirstObjectOfType<Stationhouse.Game.Prisoners.CellsRoomController>()!;
            var ledger = CashManager.Instance!.Ledger;
            Assert.Equal(5, scene.FindFirstObjectOfType<PolicemansSpawner>()!.Policemen.Count);
            Assert.Equal(5, scene.FindFirstObjectOfType<DetectivesSpawner>()!.Detectives.Count);
            int served = room.VictimsServed, released = cells.PrisonersReleased, paid = ledger.PiecesSpawned;
            int shown = log.InterstitialsShown;
            bool Worked()
            {
                int shownNow = log.InterstitialsShown;
                bool all = room.VictimsServed > served && cells.PrisonersReleased > released && ledger.PiecesSpawned > paid && shownNow > shown;
                (served, released, paid, shown) = (room.VictimsServed, cells.PrisonersReleased, ledger.PiecesSpawned, shownNow);
                return all;
            }

            int shownBefore = shown;
            long InterstitialAllowance()
            {
                int now = log.InterstitialsShown;
                long allowed = (now - shownBefore) * InterstitialBytes;
                shownBefore = now;
                return allowed;
            }

            var dirty = AllocationWindows.FirstDirty(windows: 12, frames: 3_000, () => engine.Step(Dt), Worked, InterstitialAllowance);
            Assert.True(dirty is null, "a minute that allocated or did not work: " + dirty);
            Assert.Equal("ok", ledger.Check(Stationhouse.Game.Profile.PlayerData.Instance.EarnedPoints));
            Assert.True(log.Errors == 0, $"{log.Errors} error lines, the first: {log.FirstError}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Counts lines without keeping them, so the measured minutes allocate nothing for the log.</summary>
    private sealed class CountingSink : ILogSink
    {
        public int Errors, InterstitialsShown;
        public string? FirstError;

        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Error && Errors++ == 0) FirstError = line.Message;
            if (line.Message == "[AdNetwork] Interstitial stationhouse-interstitial shown") InterstitialsShown++;
        }
    }
}
