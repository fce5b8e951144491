using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>Text floating in the world at its transform (price labels, names over figures, popups).</summary>
public sealed class WorldTextLabel : Component, IGraphic
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Line height in metres before the transform's scale.</summary>
    public float FontSize = 0.5f;

    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Turned to face the camera; otherwise it lies in the transform's XY plane.</summary>
    public bool FaceCamera = true;

    /// <summary>Offset from the transform's position, in its local space.</summary>
    public Vector3 LocalOffset;

    public Color OutlineColor = Color.Clear;

    /// <summary>Where the text's anchor point is in the world.</summary>
    public Vector3 WorldPosition => Transform.TransformPoint(LocalOffset);

    /// <summary>True when the host should draw it.</summary>
    public bool IsVisible => IsActiveAndEnabled && _text.Length > 0 && Color.A > 0f;

    public override string ToString() => $"WorldTextLabel \"{_text}\" on {GameObject?.Path}";
}
