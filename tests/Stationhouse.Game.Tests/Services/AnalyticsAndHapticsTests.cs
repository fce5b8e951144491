/*
 * Checks what leaves the game through two static entry points: analytics events and vibration. The
 * analytics test attaches a client that writes to a temporary directory, sends one event and reads
 * its id back from the file. The haptics tests build a one-object scene around VibrationManager
 * and read the result from the HapticsClient registered as a service. Because Analytics is static,
 * every test ends by detaching the client.
 */
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Analytics;
using Stationhouse.Platform.Services.Haptics;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Services;

public sealed class AnalyticsAndHapticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each case has its own directory
    /// and finds no events from another one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sh-analytics-").FullName;

    public void Dispose()
    {
        // Detaching comes first, so the static front no longer holds a client whose directory is
        // about to disappear.
        Analytics.Attach(null);
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("unlock", "Cell Room 2", "ItemUnlocked:CellRoom2")]
    [InlineData("upgrade", "Cell Cop Buy", "ItemUpgraded:CellCopBuy")]
    [InlineData("upgrade", "tab\there", "ItemUpgraded:tab\there")]   // only U+0020 goes
    [InlineData("upgrade", "no\u00a0break", "ItemUpgraded:no\u00a0break")]
    [InlineData("error", "vesper Interstitial", "Error:vesperInterstitial")]
    [InlineData("level", "12", "MoneyLevelReached:12")]
    public void Events_are_sent_with_their_fixed_id_format(string kind, string arg, string expected)
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        // The fixed clock keeps the client independent of the day on which the test runs.
        var client = new AnalyticsClient(_dir, engine.Log, () => new DateTimeOffset(2026, 12, 23, 0, 0, 0, TimeSpan.Zero));
        Analytics.Attach(client);
        switch (kind)
        {
            case "unlock": Analytics.Unlock(arg); break;
            case "upgrade": Analytics.Upgrade(arg); break;
            case "error": Analytics.Error(arg); break;
            case "level": Analytics.MoneyLevelReached(int.Parse(arg)); break;
        }
        // Single fails on zero lines as well as on two, so this also proves that one call writes
        // exactly one event.
        var line = File.ReadAllLines(client.FilePath).Single();
        // The id is compared after JSON parsing because a tab cannot stand raw inside a JSON
        // string; parsing turns its escape back into the character the test expects.
        var id = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("id").GetString();
        Assert.Equal(expected, id);
    }

    [Theory]
    [InlineData(VibrationManager.Vibration.Finish, HapticPreset.HeavyImpact)]
    [InlineData(VibrationManager.Vibration.Death, HapticPreset.HeavyImpact)]
    [InlineData(VibrationManager.Vibration.PowerUp, HapticPreset.LightImpact)]
    [InlineData(VibrationManager.Vibration.MobCollection, HapticPreset.SoftImpact)]
    [InlineData(VibrationManager.Vibration.DestructibleObstacle, HapticPreset.MediumImpact)]
    [InlineData(VibrationManager.Vibration.FallingObstacle, HapticPreset.MediumImpact)]
    [InlineData(VibrationManager.Vibration.DeathObstacle, HapticPreset.Failure)]
    [InlineData(VibrationManager.Vibration.DropCharsPoint, HapticPreset.RigidImpact)]
    public void Each_moment_plays_its_preset(VibrationManager.Vibration moment, HapticPreset preset)
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        var haptics = new HapticsClient(engine);
        engine.Services.Set(haptics);
        engine.CreateScene("H", s => s.CreateObject("Vibration").AddComponent<VibrationManager>());
        // No frame has been stepped yet, so the static instance has to be available as soon as the
        // scene is created.
        VibrationManager.instance!.PlayVibration(moment);
        Assert.Equal(preset, haptics.Current);
    }

    [Fact]
    public void Haptics_switched_off_or_an_unknown_moment_plays_nothing()
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        var haptics = new HapticsClient(engine);
        engine.Services.Set(haptics);
        engine.CreateScene("H", s => s.CreateObject("Vibration").AddComponent<VibrationManager>());
        // A cast to an enum is not range-checked, so 42 reaches the method. It is played while
        // haptics are still enabled; otherwise the switch below could be the reason for the
        // silence.
        VibrationManager.instance!.PlayVibration((VibrationManager.Vibration)42);
        haptics.HapticsEnabled = false;
        VibrationManager.instance.PlayVibration(VibrationManager.Vibration.Finish);
        // The count is read after both calls, so zero covers the unknown moment and the
        // switched-off one together.
        Assert.Equal(0, haptics.PlayedCount);
        Assert.Equal(0f, haptics.ShakeStrength);
    }
}
