using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game;

/// <summary>
/// The play tracker as the station's pieces see it: whether core play is on, who the player is, the
/// floating texts and the saving of purchases. The game flow owns the tracker and registers it here
/// while it exists, so the pieces below the flow reach it without naming the flow.
/// </summary>
public interface IPlayTracker
{
    /// <summary>The scene's tracker, or null when there is none.</summary>
    static IPlayTracker? Current { get; set; }

    /// <summary>True from the start of core play until it ends.</summary>
    bool IsGameStarted();

    /// <summary>The player's character object, when the scene has one.</summary>
    GameObject? PlayerObject { get; }

    /// <summary>A rising, fading text at a world point, scaled by <paramref name="scaleFactor"/>.</summary>
    void ShowFloatingText(Vector3 position, float scaleFactor, string text, Color color);

    /// <summary>Records the entity as owned and saves the layout.</summary>
    void BuyPurchasable(int instanceID);

    /// <summary>Records what is left to pay on the entity's zone and saves the layout.</summary>
    void UpdatePurchasablePrice(int instanceID, int price);
}
