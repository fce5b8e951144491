using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>The seven designer body shapes, each five weights in blend-shape order.</summary>
public sealed class StickmanBodyPresets : Component
{
    public float[] body1 = new float[5];
    public float[] body2 = new float[5];
    public float[] body3 = new float[5];
    public float[] body4 = new float[5];
    public float[] body5 = new float[5];
    public float[] body6 = new float[5];
    public float[] body7 = new float[5];

    /// <summary>A new list of the seven presets, <see cref="body1"/> first.</summary>
    public List<float[]> GetStickmanBodyPresets() => [body1, body2, body3, body4, body5, body6, body7];
}
