/*
 * Turns a height and up to five weights into body measurements, with no state of its own. From
 * reads each weight through W as a fraction from 0 to 1, then scales fixed shares of the height by
 * it. StickFigure caches the result and calls From again when its height or a weight changes.
 */
namespace Stationhouse.Platform;

/// <summary>
/// The proportions of a stick figure in metres, derived from its height and its five body weights
/// (head size, chubbiness, fat, femininity, round head; each 0–100).
/// </summary>
public readonly record struct StickFigureBody(
    float Height,
    float ThighLength,
    float ShinLength,
    float TorsoLength,
    float NeckLength,
    float UpperArmLength,
    float ForearmLength,
    float LimbRadius,
    float TorsoRadius,
    float HeadRadius,
    float HeadStretch,
    float HipHalfWidth,
    float ShoulderHalfWidth)
{
    /// <summary>Leg length, hip joint to sole.</summary>
    public float LegLength => ThighLength + ShinLength;

    public static StickFigureBody From(float height, ReadOnlySpan<float> weights)
    {
        float headSize = W(weights, 0), chubby = W(weights, 1), fat = W(weights, 2), female = W(weights, 3), roundHead = W(weights, 4);
        // The floor keeps lengths and radii positive when the height is zero or negative.
        float h = MathF.Max(height, 0.05f);

        // The two head weights multiply: at height 1.6 with both at 100, 0.1504 × 1.6 × 1.35 gives
        // about 0.325.
        float headRadius = 0.094f * h * (1f + 0.6f * headSize) * (1f + 0.35f * roundHead);
        return new StickFigureBody(
            Height: h,
            ThighLength: 0.235f * h,
            ShinLength: 0.235f * h,
            TorsoLength: 0.30f * h * (1f - 0.04f * female),
            NeckLength: 0.035f * h,
            UpperArmLength: 0.18f * h,
            ForearmLength: 0.17f * h,
            LimbRadius: 0.028f * h * (1f + 0.9f * chubby),
            TorsoRadius: 0.062f * h * (1f + 0.3f * chubby + 0.9f * fat + 0.1f * female),
            HeadRadius: headRadius,
            HeadStretch: 1.12f - 0.12f * roundHead,
            HipHalfWidth: 0.05f * h * (1f + 0.5f * female + 0.3f * fat),
            ShoulderHalfWidth: 0.105f * h * (1f - 0.15f * female + 0.25f * fat));
    }

    /// <summary>
    /// StickFigure stores weights unclamped, so the range is enforced here: 150 gives 1, -10 gives
    /// 0, and a missing or non-finite weight counts as 0.
    /// </summary>
    private static float W(ReadOnlySpan<float> weights, int i)
        => i < weights.Length && float.IsFinite(weights[i]) ? Math.Clamp(weights[i], 0f, 100f) / 100f : 0f;
}
