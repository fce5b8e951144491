using System.Globalization;
using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>
/// A bar filled from the left by <see cref="Fill"/> in [0, 1]; <see cref="UIElement.Color"/> is the
/// fill. Under a canvas it is laid out on screen like any control; with no canvas above it, it floats
/// in the world at its transform (the bars over the heads of prisoners), <see cref="WorldSize"/> metres large.
/// </summary>
public sealed class ProgressBar : UIElement
{
    private float _fill;
    private int _shownNumber = int.MinValue;
    private string _shownText = "";

    public ProgressBar()
    {
        Size = new Vector2(300f, 30f);
        Color = new Color(0.35f, 0.85f, 0.35f);
    }

    public Color BackgroundColor = new(0.15f, 0.15f, 0.15f, 0.8f);

    /// <summary>Width and height in metres when drawn in the world.</summary>
    public Vector2 WorldSize = new(1.2f, 0.18f);

    /// <summary>Offset from the transform in metres when drawn in the world.</summary>
    public Vector3 WorldOffset;

    /// <summary>The value the full bar stands for; when above 0 the bar shows the filled share of it as a whole number.</summary>
    public float MaxValue;

    /// <summary>How full the bar is; values outside [0, 1] (and NaN) are brought inside.</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Same as <see cref="Fill"/>.</summary>
    public float Value
    {
        get => Fill;
        set => Fill = value;
    }

    /// <summary>Drawn in the world rather than on a canvas.</summary>
    public bool IsWorldSpace => Canvas is null;

    /// <summary>The number shown on the bar: the filled share of <see cref="MaxValue"/>, rounded up; empty when there is no maximum.</summary>
    public string Text
    {
        get
        {
            if (MaxValue <= 0f) return "";
            int n = (int)MathF.Ceiling(_fill * MaxValue - 1e-4f);
            // Cached so a host drawing every frame makes a new string only when the number changes.
            if (n != _shownNumber)
            {
                _shownNumber = n;
                _shownText = n.ToString(CultureInfo.InvariantCulture);
            }
            return _shownText;
        }
    }

    /// <summary>Sets the maximum text value (an imprisonment's seconds, say).</summary>
    public void SetMaxValue(float max) => MaxValue = float.IsFinite(max) ? max : 0f;

    public Vector3 WorldPosition => Transform.TransformPoint(WorldOffset);
}
