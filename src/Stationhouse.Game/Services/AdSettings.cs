namespace Stationhouse.Game.Services;

/// <summary>
/// The build's advertisement settings: the first network's ad unit ids, the second network's game ids
/// and its ad unit names. Every ads component reads its ids from here, so a build changes them in one place.
/// </summary>
public static class AdSettings
{
    // ---- first network: ad unit ids ------------------------------------------------------

    public const string InterstitialAdUnitId = "stationhouse-interstitial";
    public const string RewardedAdUnitId = "stationhouse-rewarded";
    public const string BannerAdUnitId = "stationhouse-banner";

    // ---- second network: game ids --------------------------------------------------------

    public const string RegionalAndroidGameId = "stationhouse-android";
    public const string RegionalIOSGameId = "stationhouse-ios";

    /// <summary>Test mode of the second network unless a scene says otherwise.</summary>
    public const bool RegionalTestMode = true;

    // ---- second network: ad unit names ---------------------------------------------------

    public const string RegionalInterstitialAndroid = "Interstitial_Android";
    public const string RegionalInterstitialIOS = "Interstitial_iOS";
    public const string RegionalRewardedAndroid = "Rewarded_Android";
    public const string RegionalRewardedIOS = "Rewarded_iOS";
    public const string RegionalBannerAndroid = "Banner_Android";
    public const string RegionalBannerIOS = "Banner_iOS";

    /// <summary>
    /// Whether a system language is served by the second network: Russian ("ru") or Belarusian ("be").
    /// Region suffixes ("ru-RU", "be_BY") and letter case are ignored; an empty or garbled code goes to the first network.
    /// </summary>
    public static bool UsesRegionalNetwork(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return false;
        var code = language.Trim();
        int cut = code.IndexOfAny(['-', '_']);
        if (cut >= 0) code = code[..cut];
        return code.Equals("ru", StringComparison.OrdinalIgnoreCase) || code.Equals("be", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether the engine runs on iOS, where the second network has ids of its own.</summary>
    public static bool IsIOS(string? platformName) => string.Equals(platformName, "iOS", StringComparison.OrdinalIgnoreCase);
}
