using Stationhouse.Platform.UI;

namespace Stationhouse.Desktop.Ui;

/// <summary>Where a toggle's switch sits inside its rectangle.</summary>
public static class ToggleLayout
{
    /// <summary>Width of the switch as a multiple of its height.</summary>
    public const float SwitchAspect = 1.9f;

    /// <summary>
    /// The switch: the whole rectangle for a toggle without a label; otherwise a pill as tall as the
    /// rectangle at its right end, the rest being the label's.
    /// </summary>
    public static UIRect Switch(float x, float y, float width, float height, bool hasText)
    {
        if (!hasText) return new UIRect(x, y, width, height);
        float w = MathF.Min(width, height * SwitchAspect);
        return new UIRect(x + width - w, y, w, height);
    }
}
