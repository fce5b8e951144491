using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.Services.Analytics;

namespace Stationhouse.Game.Services;

/// <summary>Starts the outside clients: analytics first, then the ad network with an empty callback.</summary>
public sealed class AnalyticsInit : Component
{
    protected override void Awake() => Analytics.Attach(Engine.Services.Get<AnalyticsClient>());

    protected override void Start()
    {
        Engine.Services.Get<AnalyticsClient>()?.Initialize();
        Engine.Services.Get<AdNetworkClient>()?.Initialize(() => { });
    }
}
