/*
 * Follows the reward pack from its hidden wait through the player's touch, the menu's offer and
 * the rewarded video to the payout and the next wait. PackWorld adds the pack, its menu and a
 * player to the ads world, and the tests move objects by position and advance the clock to chosen
 * moments. Times are measured from Start, which is read after the first frame. The money checks go
 * through the wallet and profile of the same world, so the sums cover the whole path from click to
 * balance.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Rewards;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Services;

public sealed class RewardPackTests
{
    /// <summary>
    /// Deliberately not 1, so a pack that grew to unit scale instead of its own authored scale
    /// would fail the test.
    /// </summary>
    private static readonly Vector3 PackScale = new(1.2f);

    /// <summary>The ads world with a reward pack on the floor at x = 5, its menu, and a player standing away from it.</summary>
    private sealed class PackWorld : IDisposable
    {
        public readonly AdsTestWorld W;
        public RewardPack Pack = null!;
        public Transform Dynamic = null!;
        public RewardMenu Menu = null!;
        public Button Close = null!, Claim = null!;
        public TextLabel Amount = null!;
        public GameObject Player = null!;

        public PackWorld(int balance = 0)
        {
            // This callback runs inside the AdsTestWorld constructor, before W is assigned, so it
            // may use only the scene it is given and the fields it fills itself.
            W = new AdsTestWorld("en", build: (s, _) =>
            {
                var root = s.CreateObject("Reward pack");
                root.Transform.Position = new Vector3(5f, 0f, 0f);
                root.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f); });
                Dynamic = root.CreateChild("Pack").Transform;
                Dynamic.LocalScale = PackScale;
                var menuObject = root.CreateChild("Menu");
                // Deactivated before its components are added, so the menu starts closed and its
                // first activation happens when a test or the pack opens it.
                menuObject.SetActive(false);
                menuObject.AddComponent<Canvas>();
                Close = menuObject.CreateChild("Close").AddComponent<Button>(b => b.Text = "X");
                Claim = menuObject.CreateChild("Claim").AddComponent<Button>(b => b.Text = "claim");
                Amount = menuObject.CreateChild("Amount").AddComponent<TextLabel>();
                Menu = menuObject.AddComponent<RewardMenu>(m => { m._closeButton = Close; m._claimButton = Claim; m._amountText = Amount; });
                Pack = root.AddComponent<RewardPack>(p => { p._dynamicPart = Dynamic; p._menu = Menu; });

                Player = s.CreateObject("Player");
                Player.Tag = Tags.Player;
                Player.Transform.Position = new Vector3(-5f, 0f, 0f);
                Player.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            });
            // The profile exists only once the ads world has been built. The balance is set before
            // the first frame, so no component has run a frame with a different one.
            PlayerData.Instance.EarnedPoints = balance;
            W.Step();
            Start = W.Engine.Time.TimeAsDouble;
        }

        public double Start { get; }

        public bool MenuOpen => Menu.GameObject.ActiveSelf;

        /// <summary>
        /// Moves the object in one jump, then runs two frames so that entering or leaving the
        /// trigger has been handled on return.
        /// </summary>
        public void Walk(GameObject who, float x)
        {
            who.Transform.Position = new Vector3(x, 0f, 0f);
            W.Step(2);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_pack_pops_up_70_s_after_the_start_and_bobs()
    {
        using var p = new PackWorld();
        Assert.False(p.Dynamic.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, p.Dynamic.LocalScale);

        // The bob is at its top after 1.5 s and back at zero after 3 s, a cycle of 3 s that
        // already runs while the pack is hidden.
        p.W.StepUntil(p.Start + 1.5);
        Assert.Equal(RewardPack.BobHeight, p.Dynamic.LocalPosition.Y, 0.02f);
        p.W.StepUntil(p.Start + 3.0);
        Assert.Equal(0f, p.Dynamic.LocalPosition.Y, 0.02f);

        // The two checks stand 0.1 s, or two frames, on either side of 70 s, which pins the moment
        // closely without depending on the exact frame.
        p.W.StepUntil(p.Start + 69.9);
        Assert.False(p.Pack.IsVisible);
        Assert.Equal(Vector3.Zero, p.Dynamic.LocalScale);
        p.W.StepUntil(p.Start + 70.1);
        Assert.True(p.Pack.IsVisible);
        // Just after appearing the pack is still growing; by 71.7 s it must have reached its full
        // scale exactly.
        Assert.True(p.Dynamic.LocalScale.X < PackScale.X);
        p.W.StepUntil(p.Start + 71.7);
        Assert.Equal(PackScale, p.Dynamic.LocalScale);
    }

    [Fact]
    public void Only_the_player_touching_a_visible_pack_opens_the_menu()
    {
        using var p = new PackWorld();
        p.Walk(p.Player, 5f);
        Assert.False(p.MenuOpen);            // still hidden
        // The player has to step out again, because a later touch counts only as a new entry into
        // the trigger.
        p.Walk(p.Player, -5f);

        p.W.StepUntil(p.Start + 72);
        var prisoner = p.W.Scene.CreateObject("Prisoner");
        prisoner.Tag = Tags.Prisoner;
        // The same collider as the player's, so the tag is the difference that keeps the menu
        // closed.
        prisoner.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        p.Walk(prisoner, 5f);
        Assert.False(p.MenuOpen);

        p.Walk(p.Player, 5f);
        Assert.True(p.MenuOpen);
        // With a balance of 0 the offer is the minimum of 250.
        Assert.Equal("+250", p.Amount.Text);
    }

    /// <summary>
    /// Worked through: 1234 holds four whole steps of 250, giving 1000; 499 holds one, giving 250;
    /// 249 holds none and is raised to 250.
    /// </summary>
    [Theory]
    [InlineData(0, 250)]
    [InlineData(249, 250)]
    [InlineData(250, 250)]
    [InlineData(499, 250)]
    [InlineData(1234, 1000)]
    public void The_menu_offers_the_balance_rounded_down_to_250_and_at_least_250(int balance, int offered)
    {
        using var p = new PackWorld(balance);
        p.Menu.GameObject.SetActive(true);
        // Right in the frame it opens, before its first frame has run.
        Assert.Equal(offered, p.Menu.RewardAmount);
        Assert.Equal("+" + offered, p.Amount.Text);
        // The offer is checked again after a frame, so a first-frame initialisation that overwrote
        // the amount or its label would be caught.
        p.W.Step();
        Assert.Equal(offered, p.Menu.RewardAmount);
        Assert.Equal("+" + offered, p.Amount.Text);
    }

    [Fact]
    public void A_claim_in_the_frame_the_menu_opens_shows_the_video_and_pays_the_amount_shown()
    {
        using var p = new PackWorld(balance: 1300);
        p.W.StepUntil(p.Start + 72);
        p.Player.Transform.Position = new Vector3(5f, 0f, 0f);
        // A single step instead of Walk's two, so that the click below lands in the very frame in
        // which the menu opened.
        p.W.Step();
        Assert.True(p.MenuOpen);
        Assert.Equal("+1250", p.Amount.Text);
        Assert.True(p.Claim.Click());
        Assert.Equal(AdFormat.Rewarded, p.W.Overlay?.Format);
        p.W.StepSeconds(p.W.First.Settings.RewardedSeconds + 0.5f);
        // 1300 is rounded down to an offer of 1250, and 1300 + 1250 = 2550.
        Assert.Equal(2550, p.W.Wallet.AvailableFunds);
    }

    [Fact]
    public void Claiming_pays_only_for_a_video_watched_to_the_end_and_then_the_pack_waits_again()
    {
        using var p = new PackWorld(balance: 600);
        p.W.StepUntil(p.Start + 72);
        p.Walk(p.Player, 5f);
        Assert.Equal("+500", p.Amount.Text);

        // Skipped: no money, the pack stays out and the menu stays open.
        Assert.True(p.Claim.Click());
        Assert.Equal(AdFormat.Rewarded, p.W.Overlay?.Format);
        // Three seconds in, the video is still running, so closing the overlay now counts as
        // skipping it.
        p.W.StepSeconds(3f);
        p.W.Overlay!.Close();
        p.W.StepSeconds(2f);
        Assert.Equal(600, p.W.Wallet.AvailableFunds);
        Assert.True(p.Pack.IsVisible);
        Assert.True(p.MenuOpen);

        // Closed and opened again: each button still answers once.
        Assert.True(p.Close.Click());
        Assert.False(p.MenuOpen);
        // The menu opens on entry, so the player must leave the trigger and come back to open it
        // again.
        p.Walk(p.Player, -5f);
        p.Walk(p.Player, 5f);
        Assert.True(p.MenuOpen);
        // Opening the menu a second time must not add a second listener, or one click on claim
        // would be answered twice.
        Assert.Equal(1, p.Claim.OnClick.ListenerCount);
        Assert.Equal(1, p.Close.OnClick.ListenerCount);

        // Watched: paid once, the pack hides and the menu closes.
        Assert.True(p.Claim.Click());
        // The video ends, pays and resets the pack its length after the click.
        double claimed = p.W.Engine.Time.TimeAsDouble + p.W.First.Settings.RewardedSeconds;
        p.W.StepSeconds(10.5f);
        Assert.Null(p.W.Overlay);
        // 600 + 500: the skipped video added nothing and the watched one paid once.
        Assert.Equal(1100, p.W.Wallet.AvailableFunds);
        Assert.False(p.Pack.IsVisible);
        Assert.Equal(Vector3.Zero, p.Dynamic.LocalScale);
        Assert.False(p.MenuOpen);
        // Leaves time for a late second payout to show up, while staying well inside the pack's
        // new 70 s wait.
        p.W.StepSeconds(15f);
        Assert.Equal(1100, p.W.Wallet.AvailableFunds);

        // The new wait counts from the end of the video, not from the click, and is bracketed by
        // 0.2 s on each side.
        p.W.StepUntil(claimed + 69.8);
        Assert.False(p.Pack.IsVisible);
        p.W.StepUntil(claimed + 70.2);
        Assert.True(p.Pack.IsVisible);
    }

    [Fact]
    public void A_pack_without_its_dynamic_part_stops_with_an_error()
    {
        using var w = new AdsTestWorld("en", build: (s, _) => s.CreateObject("Broken pack").AddComponent<RewardPack>());
        w.Step();
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "RewardPack on 'Broken pack': the dynamic part is not set.");
        // Runs past the 70 s at which a working pack would appear, so an exception from using the
        // missing part would reach the log by then.
        w.StepSeconds(71f);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("threw"));
    }
}
