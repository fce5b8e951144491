using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// Draws one primitive shape at its object's transform with a toon material. Composite props are
/// several objects with a renderer each; identical shapes are drawn together in one instanced call.
/// </summary>
public sealed class MeshRenderer : RenderComponent
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;

    /// <summary>Extent in the object's local units (see <see cref="PrimitiveShape"/> for each axis).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Where the shape's centre sits in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>The surface; shared by reference, so changing it changes every renderer that uses it.</summary>
    public Material? Material;
}
