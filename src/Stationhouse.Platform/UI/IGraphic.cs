namespace Stationhouse.Platform.UI;

/// <summary>Something drawn with a colour whose alpha can be faded: labels, images, sprites.</summary>
public interface IGraphic
{
    Color Color { get; set; }
}
