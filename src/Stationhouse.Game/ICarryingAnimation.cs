namespace Stationhouse.Game;

/// <summary>A figure whose arms show that it carries something (the player's stick figure).</summary>
public interface ICarryingAnimation
{
    /// <summary>The weight of the carrying layer: 1 while carrying, 0 otherwise.</summary>
    void SetCaryingAnimationLayer(float layerWeight);
}
