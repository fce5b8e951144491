namespace Stationhouse.Platform;

/// <summary>Sunlight along its object's forward direction, with the ambient level of the shadowed side.</summary>
public sealed class DirectionalLight : RenderComponent
{
    public Color Color = Color.White;

    /// <summary>How much of the lit tone mixes in: 0 leaves everything in the shadow colour.</summary>
    public float Intensity = 1f;
}
