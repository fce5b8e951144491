using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.Services.Analytics;
using Stationhouse.Platform.Services.Haptics;

namespace Stationhouse.Content;

/// <summary>Creates the outside-service stand-ins the game talks to and puts them in the engine's services.</summary>
public static class GameServices
{
    public static void Install(Engine engine, string profileFolder)
    {
        engine.Services.Set(new AnalyticsClient(profileFolder, engine.Log));
        // The haptics library keeps its on/off flag across runs on a phone; here the profile's setting
        // stands in for that memory, so a player who switched vibration off is not shaken next time.
        var haptics = new HapticsClient(engine) { HapticsEnabled = ProfileKeys.IsVibrationActive.Read(engine.Store) != 0 };
        engine.Services.Set(haptics);
        engine.Services.Set(new AdNetworkClient(engine));
        engine.Services.Set(new RegionalAdNetworkClient(engine));
        Game.Audio.AudioSettings.Apply(engine);
    }
}
