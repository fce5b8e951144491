using Stationhouse.Platform;

namespace Stationhouse.Content.Demo;

/// <summary>Switches the HUD flips for the whole demo (walkers paused or not).</summary>
public sealed class DemoSettings : Component
{
    public bool WalkersPaused;
}
