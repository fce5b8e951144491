using System.Numerics;
using Stationhouse.Game.Player;
using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>What drops and conditions act on: any character that collects drops (a bot or the player).</summary>
public interface ICoreCharacterController
{
    StickmanBodyCustomizer? StickmanBodyCustomizer { get; }
    StickmanAnimationsController? AnimationsController { get; }
    UnitEffectsController? UnitEffectsController { get; }
    UnitConditionsManager? UnitConditionsManager { get; }

    /// <summary>Whether the character acts and may collect drops.</summary>
    bool InterractionsEnabled { get; set; }

    /// <summary>Current top walking speed in metres per second.</summary>
    float MaxSpeed { get; set; }

    /// <summary>Score in the current round; writing it refreshes the labels and the live board.</summary>
    int Points { get; set; }

    Vector3 Velocity { get; }
    Transform Transform { get; }

    /// <summary>The character's labels; its name is the name label's text.</summary>
    StickmanTextController? StickmanTextController { get; }

    void SetModulesScale(Vector3 characterModelScale, Vector3 interractionZoneScale, bool isAnimated);
    void GetInitialModulesScale(out Vector3 characterModelScale, out Vector3 interractionZoneScale);
}
