/*
 * Exercises the money side of the game: spending and earning through the wallet, cash pieces
 * scattered on the floor, the magnet that collects them, income piles and the ledger that has to
 * balance. Most tests build a Fixture, which wires a wallet, a spawner and optionally a magnet
 * over an in-memory store, and then step frames of 0.02 s, so 50 steps are one second. A spawned
 * piece ends either collected, which pays the wallet, or expired after 60 s, and the ledger counts
 * both. Analytics is attached statically, so Dispose detaches it after each test.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Services.Analytics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Economy;

public sealed class WalletAndCashTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder and event file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sh-wallet-").FullName;

    public void Dispose()
    {
        // Detached before the folder goes, so that the static Analytics no longer points at a
        // client whose file lies in it.
        Analytics.Attach(null);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A wallet, a cash spawner with a simple piece, and a magnet on a player at the origin.</summary>
    private sealed class Fixture
    {
        public readonly Engine Engine = new(3, new MemoryKeyValueStore());
        public readonly AnalyticsClient Analytics;
        public CashManager Wallet = null!;
        public CashDropSpawner Spawner = null!;
        public AttractorScript Magnet = null!;
        public GameObject Player = null!;

        public Fixture(string dir, bool withMagnet = true, int balance = 0)
        {
            Analytics = new AnalyticsClient(dir, Engine.Log);
            // The full name is needed because the fixture's own Analytics field hides the static
            // class.
            Stationhouse.Game.Services.Analytics.Attach(Analytics);
            PlayerData.Create(Engine);
            // Has to come before the scene is created, since the ledger takes its opening balance
            // when the wallet wakes.
            PlayerData.Instance.EarnedPoints = balance;
            var piece = new Template("Cash", root =>
            {
                // Pieces counts objects by this tag, so a template without it would make every
                // count zero.
                root.Tag = Tags.Money;
                root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; });
                root.AddComponent<CashMover>();
            });
            Engine.CreateScene("Cash", s =>
            {
                var managers = s.CreateObject("Managers");
                Wallet = managers.AddComponent<CashManager>();
                Spawner = managers.AddComponent<CashDropSpawner>(c => { c.cashTemplate = piece; c.minRadius = 0.5f; c.maxRadius = 1f; });
                Player = s.CreateObject("Player");
                // Without a magnet the Magnet field stays null and nothing collects pieces by
                // itself, so such tests see only scattering, expiry or direct wallet calls.
                if (withMagnet)
                {
                    var magnet = Player.CreateChild("Magnet");
                    magnet.AddComponent<SphereCollider>(c => c.IsTrigger = true);
                    Magnet = magnet.AddComponent<AttractorScript>(m => m.attractorSpeed = 6f);
                }
            });
        }

        /// <summary>
        /// Counts pieces lying in the scene; those that have gone back to the pool are not
        /// included.
        /// </summary>
        public int Pieces => Engine.Scene.FindObjectsWithTag(Tags.Money).Count;

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++) Engine.Step(0.02f);
        }

        /// <summary>
        /// Each line of the file is one JSON object. A file that does not exist is read as no
        /// events.
        /// </summary>
        public string[] Events() => File.Exists(Analytics.FilePath)
            ? File.ReadAllLines(Analytics.FilePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToArray()
            : Array.Empty<string>();
    }

    /// <summary>
    /// A spend equal to the balance is allowed and empties it, a spend of zero succeeds and changes
    /// nothing, and a refused spend leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(50, 0, true, 50)]
    [InlineData(0, 1, false, 0)]
    [InlineData(50, -10, false, 50)]   // a negative spend would be a gift: refused
    public void TrySpend_takes_only_what_the_balance_covers(int balance, int amount, bool ok, int after)
    {
        var f = new Fixture(_dir, withMagnet: false);
        PlayerData.Instance.EarnedPoints = balance;
        Assert.Equal(ok, f.Wallet.TrySpend(amount));
        Assert.Equal(after, f.Wallet.AvailableFunds);
        // The lifetime total moves with earnings through the wallet, so neither the balance
        // written above nor the spend may touch it.
        Assert.Equal(0, PlayerData.Instance.EarnedPointsTotal);
    }

    [Fact]
    public void The_money_level_rises_one_level_per_call()
    {
        var f = new Fixture(_dir, withMagnet: false);
        PlayerData.Instance.EarnedPointsTotal = 150;
        f.Wallet.AddFunds(500);
        Assert.Equal(650, PlayerData.Instance.EarnedPointsTotal);
        Assert.Equal(500, f.Wallet.AvailableFunds);
        // A total of 650 is enough for several levels, but one call climbs only one.
        Assert.Equal(2, PlayerData.Instance.EarnedPointsLevel);
        for (int i = 0; i < 6; i++) f.Wallet.AddFunds(1);
        // Six more calls bring the total to 656. Four of them raise the level and the other two
        // change nothing, so it stops at 6. Each event carries the level just left, which is why
        // the last one is 5.
        Assert.Equal(6, PlayerData.Instance.EarnedPointsLevel);
        Assert.Equal(new[] { "MoneyLevelReached:1", "MoneyLevelReached:2", "MoneyLevelReached:3", "MoneyLevelReached:4", "MoneyLevelReached:5" }, f.Events());
    }

    [Fact]
    public void A_negative_earning_shrinks_the_total_but_never_the_balance_below_zero()
    {
        var f = new Fixture(_dir, withMagnet: false);
        f.Wallet.AddFunds(30);
        f.Wallet.AddFunds(-50);
        // 30 - 50 would be -20: the balance stops at zero while the total keeps the full -20.
        Assert.Equal(0, f.Wallet.AvailableFunds);
        Assert.Equal(-20, PlayerData.Instance.EarnedPointsTotal);
        Assert.False(f.Wallet.HasFunds());
    }

    /// <summary>
    /// Zero and negative amounts spawn nothing and do not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(25, 25)]
    public void A_scatter_spawns_the_amount_asked_for(int amount, int pieces)
    {
        var f = new Fixture(_dir, withMagnet: false);
        f.Spawner.Spawn(new Vector3(20f, 0f, 0f), amount);
        f.Step(1);
        Assert.Equal(pieces, f.Pieces);
    }

    [Fact]
    public void Scattered_pieces_walk_away_from_the_source_and_stay_put()
    {
        var f = new Fixture(_dir, withMagnet: false);
        f.Spawner.Spawn(new Vector3(20f, 0f, 0f), 40);
        f.Step(1);
        var before = f.Engine.Scene.FindObjectsWithTag(Tags.Money).Select(p => p.Transform.Position).ToArray();
        f.Step(100);
        var after = f.Engine.Scene.FindObjectsWithTag(Tags.Money).Select(p => p.Transform.Position).ToArray();
        // The positions are compared exactly after two seconds, so even a slight drift would fail.
        Assert.Equal(before, after);
        // Steps of at most 1 m: no piece is further than 40 m; a random walk of 40 steps rarely stays within 1 m.
        Assert.All(before, p => Assert.InRange(Vector3.Distance(p, new Vector3(20f, 0f, 0f)), 0f, 40f));
        Assert.Contains(before, p => Vector3.Distance(p, new Vector3(20f, 0f, 0f)) > 2f);
    }

    [Fact]
    public void A_piece_inside_the_magnet_is_paid_once_and_one_outside_never()
    {
        var f = new Fixture(_dir);
        f.Step(1);
        // The fixture sets no radius. The value 3 is there after the first frame, and it places
        // the pieces below at 2.5 inside and at 8 outside.
        Assert.Equal(3f, f.Magnet.attractorRadius);
        f.Spawner.Spawn(new Vector3(2.5f, 0f, 0f));
        f.Spawner.Spawn(new Vector3(8f, 0f, 0f));
        f.Step(100);
        Assert.Equal(1, f.Wallet.AvailableFunds);
        Assert.Equal(1, f.Magnet.Collected);
        Assert.Equal(1, f.Pieces);
        // Exact equality also shows that a single piece is put right at the given point, without a
        // scatter offset.
        Assert.Equal(new Vector3(8f, 0f, 0f), f.Engine.Scene.FindObjectWithTag("Money")!.Transform.Position);
    }

    [Fact]
    public void A_bigger_magnet_from_the_profile_reaches_further_after_CheckRadius()
    {
        var f = new Fixture(_dir);
        f.Step(1);
        // 4.5 lies outside the starting radius of 3 and inside the later 5. The piece is already
        // at rest when the magnet grows, so the growth alone must bring it in.
        f.Spawner.Spawn(new Vector3(4.5f, 0f, 0f));
        f.Step(20);
        Assert.Equal(0, f.Wallet.AvailableFunds);
        PlayerData.Instance.AttractorRadius = 5f;
        f.Magnet.CheckRadius();
        f.Step(60);
        Assert.Equal(1, f.Wallet.AvailableFunds);
    }

    [Fact]
    public void A_piece_expires_after_its_lifetime()
    {
        var f = new Fixture(_dir, withMagnet: false);
        f.Spawner.Spawn(new Vector3(10f, 0f, 0f));
        // 2999 frames are 59.98 s, just short of the 60 s lifetime. The five below reach 60.08 s
        // and leave a little room for rounding in the summed time.
        f.Step(2999);
        Assert.Equal(1, f.Pieces);
        f.Step(5);
        Assert.Equal(0, f.Pieces);
    }

    /// <summary>
    /// The money is rate times seconds, held at the capacity and then rounded: 2 × 1.25 = 2.5 gives
    /// 2, while 1 × 20 is held at 12.5 and gives 12. The label prints the capacity unrounded.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 1.0f, 1, "1/100")]
    [InlineData(3, 100f, 1.0f, 3, "3/100")]
    [InlineData(1, 12.5f, 20f, 12, "12/12.5")]   // stops at the capacity; 12.5 rounds half to even
    [InlineData(2, 100f, 1.25f, 2, "2/100")]     // 2.5 rounds half to even
    public void An_income_pile_grows_at_its_saved_rate_and_labels_itself(int rate, float capacity, float seconds, int money, string label)
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        PlayerData.Create(engine);
        // Stored before the scene exists, under the same key as prefsName below, which is how the
        // pile finds its rate.
        engine.Store.SetInt("InterrogareMoneySpeed", rate);
        MoneyAccumulator pile = null!;
        WorldTextLabel text = null!;
        engine.CreateScene("Pile", s =>
        {
            var go = s.CreateObject("Pile");
            text = go.CreateChild("Label").AddComponent<WorldTextLabel>();
            pile = go.AddComponent<MoneyAccumulator>(m => { m.prefsName = "InterrogareMoneySpeed"; m.maxMoneyCapacity = capacity; });
        });
        // Frames of 0.125 s land exactly on the halves the rounding rule cares about.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.125f); i++) engine.Step(0.125f);
        Assert.Equal(rate, pile.moneyIncreaseSpeed);
        Assert.Equal(money, pile.money);
        Assert.Equal(label, text.Text);
    }

    /// <summary>
    /// The floor for a loss is zero or the current balance, whichever is lower: 20 - 50 ends at 0,
    /// but -5 - 3 stays at -5. At the top the sum stops at int.MaxValue instead of wrapping round
    /// to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, -4)]       // an edited profile below zero climbs back exactly
    [InlineData(-5, 10, 5)]
    [InlineData(-5, -3, -5)]      // a negative earning takes nothing more from a balance already below zero
    [InlineData(20, -50, 0)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    public void Earnings_add_exactly_and_a_negative_balance_still_refuses_every_spend(int balance, int amount, int after)
    {
        var f = new Fixture(_dir, withMagnet: false);
        PlayerData.Instance.EarnedPoints = balance;
        f.Wallet.AddFunds(amount);
        Assert.Equal(after, f.Wallet.AvailableFunds);
        if (after < 0)
        {
            Assert.False(f.Wallet.TrySpend(1));
            // A spend of zero succeeds on a balance of 50, so this refusal comes from the negative
            // balance and not from the amount.
            Assert.False(f.Wallet.TrySpend(0));
            Assert.Equal(after, f.Wallet.AvailableFunds);
        }
    }

    [Fact]
    public void The_ledger_accounts_for_every_coin_and_every_piece()
    {
        // The books open with the balance the wallet woke to (a saved profile's money).
        var f = new Fixture(_dir, balance: 40);
        var wallet = f.Wallet;
        var ledger = wallet.Ledger;
        Assert.Equal(40, ledger.OpeningBalance);
        f.Step(1);
        f.Spawner.Spawn(new Vector3(2f, 0f, 0f));                 // inside the magnet: collected
        f.Spawner.Spawn(new Vector3(15f, 0f, 0f), 2);             // out of reach: these expire
        f.Step(30);
        // The order is spawned, collected, expired, live, and the last three must add up to the
        // first: 1 + 0 + 2 = 3.
        Assert.Equal((3, 1, 0, 2), (ledger.PiecesSpawned, ledger.PiecesCollected, ledger.PiecesExpired, ledger.PiecesLive));
        wallet.AddFunds(7);
        Assert.True(wallet.TrySpend(30));
        Assert.False(wallet.TrySpend(1000));
        // 3010 frames are 60.2 s, enough for both pieces out of reach to expire.
        f.Step(60 * 50 + 10);
        Assert.Equal((3, 1, 2, 0), (ledger.PiecesSpawned, ledger.PiecesCollected, ledger.PiecesExpired, ledger.PiecesLive));
        // One collected piece and the 7 added directly. The expired pieces were never earned.
        Assert.Equal(8, ledger.Earned);
        Assert.Equal(30, ledger.Spent);
        // 40 + 8 - 30 = 18; the refused spend of 1000 leaves no trace in the sum.
        Assert.Equal(18, wallet.AvailableFunds);
        Assert.Equal("ok", ledger.Check(wallet.AvailableFunds));
        // What the station paid out: three pieces on the floor and seven straight into the wallet.
        Assert.Equal(10, ledger.Produced);

        // Money written into the profile past the wallet does not add up.
        PlayerData.Instance.EarnedPoints += 5;
        Assert.Contains("balance 23 is not opening 40 + earned 8 - spent 30 = 18", ledger.Check(wallet.AvailableFunds));
    }

    [Fact]
    public void A_piece_is_paid_once_however_often_it_is_handed_in()
    {
        var f = new Fixture(_dir, withMagnet: false);
        f.Spawner.Spawn(new Vector3(5f, 0f, 0f));
        f.Step(1);
        var piece = f.Engine.Scene.FindObjectWithTag("Money")!.GetComponent<CashMover>()!;
        Assert.True(f.Wallet.CollectPiece(piece));
        Assert.False(f.Wallet.CollectPiece(piece));
        Assert.Equal(1, f.Wallet.AvailableFunds);
        // The second hand-in pays nothing, but the ledger still records it, so its check reports
        // the repeat although the balance is right.
        Assert.Contains("counted twice", f.Wallet.Ledger.Check(f.Wallet.AvailableFunds));
        Assert.Contains("collected twice", f.Wallet.Ledger.Check(f.Wallet.AvailableFunds));
    }

    [Fact]
    public void Pieces_from_the_pool_enter_the_books_anew_and_a_second_pile_builds_nothing()
    {
        var f = new Fixture(_dir);
        var ledger = f.Wallet.Ledger;
        var template = f.Spawner.cashTemplate!;
        var far = new Vector3(30f, 0f, 30f);
        f.Engine.Step(0.02f);
        f.Spawner.Spawn(far, 100);
        // 61 s of frames, one more than the lifetime, so that all hundred pieces expire and return
        // to the pool.
        for (int i = 0; i < 61 * 50; i++) f.Engine.Step(0.02f);
        Assert.Equal(0, f.Pieces);
        Assert.Equal(100, ledger.PiecesExpired);
        // The hundred back, and the spares built ahead while they lay there (never counted as pieces).
        int waiting = f.Engine.Scene.PooledCount(template);
        Assert.True(waiting >= 100, $"{waiting} pieces wait");
        // Nothing is still out, so the second pile can be served wholly from the waiting pieces.
        Assert.Equal(0, f.Engine.Scene.SpawnedOutCount(template));

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Spawner.Spawn(far, 100);
        f.Engine.Step(0.02f);
        // Taken before the next assertion, because assertions may allocate too and would spoil the
        // figure.
        long pile = GC.GetAllocatedBytesForCurrentThread() - before;
        // Exactly 100 fewer are waiting, so the pile came out of the pool and no spare was added
        // during that frame.
        Assert.Equal(waiting - 100, f.Engine.Scene.PooledCount(template));
        Assert.Equal(200, ledger.PiecesSpawned);

        // The first life's 60 s timers went with it: half way through the new life nothing has expired.
        for (int i = 0; i < 30 * 50; i++) f.Engine.Step(0.02f);
        Assert.Equal(100, f.Pieces);
        Assert.Equal(100, ledger.PiecesExpired);

        // The magnet sweeps them all up: each reused piece is paid once.
        for (int i = 0; i < 2_000 && f.Pieces > 0; i++)
        {
            // The magnet is a child of the player and moves along, so each frame it is set on a
            // piece that is still there. The loop is bounded so that a piece that cannot be
            // collected fails the test instead of hanging it.
            f.Player.Transform.Position = f.Engine.Scene.FindObjectWithTag("Money")!.Transform.Position;
            f.Engine.Step(0.02f);
        }
        Assert.Equal(0, f.Pieces);
        // All from the second life, since the first hundred expired uncollected.
        Assert.Equal(100, ledger.PiecesCollected);
        Assert.Equal(100, f.Wallet.AvailableFunds);
        Assert.Equal("ok", ledger.Check(f.Wallet.AvailableFunds));
        // Zero bytes allocated on this thread for spawning 100 pieces and running one frame.
        Assert.Equal(0, pile);
    }
}
