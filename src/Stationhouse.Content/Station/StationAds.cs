/*
 * Sets up two separate things: the ads components and the reward pack in the hall. Build puts one
 * AdsManager on the given object, fills its regional slots from a child object and gives the same
 * manager to the components that need it. BuildRewardPack takes its name and place from the hall
 * plan, then assembles a trigger, a visible pack and a hidden menu, and ties them together in the
 * returned RewardPack.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Rewards;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;

namespace Stationhouse.Content.Station;

/// <summary>The ads front with both networks' components, the periodic interstitial and the reward pack.</summary>
public static class StationAds
{
    public static AdsManager Build(GameObject managers)
    {
        var ads = managers.AddComponent<AdsManager>();
        managers.AddComponent<InterstitialManager>(i => i.adsManager = ads);
        var regional = managers.CreateChild("Regional ads");
        ads.regionalBannerAds = regional.AddComponent<BannerAdsController>();
        ads.regionalInterstitialAds = regional.AddComponent<RegionalInterstitialAds>();
        ads.regionalRewardedAds = regional.AddComponent<RegionalRewardedAds>();
        // Comes after the three slots above are filled, so the initializer receives a manager that
        // already has its regional components.
        regional.AddComponent<RegionalAdsInitializer>(r => r.adsManager = ads);
        return ads;
    }

    /// <summary>The cash pack that pops up on the hall floor and offers money for a rewarded video.</summary>
    public static RewardPack BuildRewardPack(Scene scene)
    {
        var row = HallPlan.Rows.OneOf(PieceKind.RewardPack);
        var root = scene.CreateObject(row.Name, row.At);
        // Centre height 1 with size 2 makes the trigger reach from the floor to height 2.
        root.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.5f, 2f, 1.5f); b.Center = new Vector3(0f, 1f, 0f); });

        var pack = root.CreateChild("Pack", new Vector3(0f, 0.5f, 0f));
        var cash = SceneKit.Toon(Effects.CashGreen, Effects.CashDark);
        pack.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Size = new Vector3(0.9f, 0.45f, 0.6f); r.Material = cash; });
        var band = pack.CreateChild("Band");
        // The band is 0.02 larger than the cube in height and depth, so it stands out 0.01 on each
        // side instead of sharing the cube's faces.
        band.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Size = new Vector3(0.2f, 0.47f, 0.62f); r.Material = SceneKit.Toon(Palette.UiButton); });

        var menuObject = root.CreateChild("Reward menu");
        var canvas = menuObject.AddComponent<Canvas>(c => c.SortOrder = 35);
        var panel = Panel(canvas, "Reward panel", Middle, Vector2.Zero, new Vector2(520f, 360f), Palette.UiPanel);
        Label(panel, "Reward title", "Cash pack", Top, new Vector2(0f, 24f), new Vector2(480f, 64f), 48f, Palette.UiButton);
        // Starting text only; the label goes to the menu as its amount field.
        var amount = Label(panel, "Amount", "+250", Middle, new Vector2(0f, -20f), new Vector2(400f, 80f), 64f);
        Label(panel, "Reward hint", "Watch a video to take it", Middle, new Vector2(0f, 40f), new Vector2(460f, 40f), 26f);
        // The menu listens to its own buttons.
        var claim = Button(panel, "Claim", "claim", Bottom, new Vector2(0f, -28f), new Vector2(240f, 76f));
        var close = Button(panel, "Close", "X", TopRight, new Vector2(-14f, 14f), new Vector2(56f, 56f), color: Color.FromBytes(0xE5, 0x5B, 0x4B));
        var menu = menuObject.AddComponent<RewardMenu>(m => { m._claimButton = claim; m._closeButton = close; m._amountText = amount; });
        menuObject.SetActive(false);

        // Only the pack's transform is the dynamic part. The trigger and menu hang on the root, so
        // moving the pack leaves them in place.
        return root.AddComponent<RewardPack>(p => { p._dynamicPart = pack.Transform; p._menu = menu; });
    }
}
