using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// A walkable floor rectangle of the scene's <see cref="NavSurface"/>: <see cref="Size"/> metres along
/// world x and z, centred on the object's position (world-aligned; the object's rotation is not
/// used). Switching an area on or off rebuilds the surface, as unlocking a room does.
/// </summary>
public sealed class NavSurfaceArea : Component
{
    private Vector2 _size = new(10f, 10f);

    /// <summary>Width along x and depth along z, in metres.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = Vector2.Abs(value);
            Changed();
        }
    }

    /// <summary>The rectangle in world space: min x, min z, max x, max z.</summary>
    public (Vector2 Min, Vector2 Max) WorldRectangle
    {
        get
        {
            var p = Transform.Position;
            var c = new Vector2(p.X, p.Z);
            return (c - _size * 0.5f, c + _size * 0.5f);
        }
    }

    /// <summary>Bumped when the size changes; the surface also watches the transform.</summary>
    internal int Version;

    internal NavSurface? Owner;

    protected override void OnEnable() => Scene.FindFirstObjectOfType<NavSurface>(includeInactive: false)?.AddArea(this);

    protected override void OnDisable() => Owner?.RemoveArea(this);

    private void Changed() => Version++;
}
