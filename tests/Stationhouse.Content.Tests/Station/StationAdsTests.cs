/*
 * Plays the station's adverts through the fixture: the reward pack with its video, the banner, and
 * the handles held across scene reloads. The reward tests step until the pack is out, move the
 * player onto it, claim from the menu and then watch the network's overlay and the player's
 * points. Time is counted in steps, 60 to the second.
 */
using Stationhouse.Content.Station;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Rewards;
using Stationhouse.Game.Services;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationAdsTests
{
    [Fact]
    public void The_reward_pack_pops_up_after_seventy_seconds_and_pays_only_for_a_watched_video()
    {
        using var f = new StationFixture();
        var pack = f.Scene.FindFirstObjectOfType<RewardPack>()!;
        // 60 * 69 is 4,140 steps, or 69 seconds, and the next 120 steps reach 71, so the two
        // checks bracket the seventy-second mark.
        f.Step(60 * 69);
        Assert.False(pack.IsVisible);
        f.Step(60 * 2);
        Assert.True(pack.IsVisible);

        f.Player.Transform.Position = HallPlan.Rows.OneOf(PieceKind.RewardPack).At;
        f.Step(10);
        // The lookup includes inactive objects, so finding the menu does not prove it opened; the
        // ActiveInHierarchy check does.
        var menu = f.Scene.FindFirstObjectOfType<RewardMenu>(includeInactive: true)!;
        Assert.True(menu.GameObject.ActiveInHierarchy);
        Assert.Equal(250, menu.RewardAmount);

        menu.HandleClaimClick();
        var network = f.Engine.Services.Get<AdNetworkClient>()!;
        f.Step(30);
        Assert.NotNull(network.Overlay);
        Assert.Equal(0, PlayerData.Instance.EarnedPoints); // not before the video ends
        // Fifteen more seconds let the video run to its end, which removes the overlay and pays
        // the 250.
        f.Step(60 * 15);
        Assert.Null(network.Overlay);
        Assert.Equal(250, PlayerData.Instance.EarnedPoints);
        Assert.False(pack.IsVisible);
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing()
    {
        using var f = new StationFixture();
        f.Step(60 * 71);
        f.Player.Transform.Position = HallPlan.Rows.OneOf(PieceKind.RewardPack).At;
        f.Step(10);
        var menu = f.Scene.FindFirstObjectOfType<RewardMenu>(includeInactive: true)!;
        menu.HandleClaimClick();
        var network = f.Engine.Services.Get<AdNetworkClient>()!;
        f.Step(60);
        // Closed one second after the claim, well before the video could finish; the further
        // second gives a wrong payment time to show up.
        network.Overlay!.Close();
        f.Step(60);
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
    }

    [Theory]
    [InlineData("en", true)]
    [InlineData("ru", false)]
    [InlineData("be", false)]
    public void The_banner_shows_only_where_the_first_network_serves(string language, bool banner)
    {
        using var f = new StationFixture(language: language);
        f.Step(60 * 5);
        Assert.Equal(banner, f.Engine.Services.Get<AdNetworkClient>()!.VisibleBanner is not null);
    }

    [Fact]
    public void Reloading_the_scene_releases_the_banner_and_every_ad_handle_it_asked_for()
    {
        using var f = new StationFixture();
        var handles = new List<(BannerView? Banner, InterstitialAd? Interstitial, RewardedAd? Rewarded)>();
        // Six rounds: round 0 uses the scene the fixture loaded, and rounds 1 to 5 each reload
        // first. The ads manager is looked up again each time because a reload replaces it.
        for (int reload = 0; reload <= 5; reload++)
        {
            if (reload > 0) f.Engine.LoadSceneNow(0);
            f.Step(60 * 5);
            var ads = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Services.AdsManager>()!;
            Assert.NotNull(ads.bannerView);
            handles.Add((ads.bannerView, ads.interstitial_Ad, ads.rewardedAd));
        }
        // The first five entries belong to scenes since replaced, so their handles must be
        // destroyed; the sixth belongs to the running scene and must still be live.
        foreach (var (banner, interstitial, rewarded) in handles.Take(5))
        {
            Assert.True(banner!.IsDestroyed);
            Assert.True(interstitial!.IsDestroyed);
            Assert.True(rewarded!.IsDestroyed);
        }
        var live = handles[^1];
        Assert.False(live.Banner!.IsDestroyed);
        Assert.True(live.Banner.IsShown);
        Assert.False(live.Interstitial!.IsDestroyed);
        Assert.False(live.Rewarded!.IsDestroyed);
        Assert.Same(live.Banner, f.Engine.Services.Get<AdNetworkClient>()!.VisibleBanner);
    }
}
