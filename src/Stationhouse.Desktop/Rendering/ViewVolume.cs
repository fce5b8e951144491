using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// What a camera sees, for skipping what it cannot: a sphere wholly outside the view (beside, above,
/// below, behind the near plane or past the far one) draws no pixel, so leaving it out changes nothing
/// on screen. Camera space as the engine's camera has it: +Z forward, +X right, +Y up.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Matrix4x4 _toCamera;
    private readonly bool _orthographic;
    private readonly float _near, _far, _halfWidth, _halfHeight, _halfPixels;
    // Perspective side planes through the eye, as unit normals pointing out of the view.
    private readonly Vector2 _sideX, _sideY;

    /// <summary>Where the camera looks from, in world space.</summary>
    public Vector3 Eye { get; }

    /// <summary>The way the camera looks, in world space (a unit vector).</summary>
    public Vector3 Forward { get; }

    /// <summary>True for a parallel projection, where every surface faces the camera along <see cref="Forward"/>.</summary>
    public bool Orthographic => _orthographic;

    public ViewVolume(Camera camera, Vector3 eye, float aspect)
    {
        var rigid = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(rigid, out _toCamera);
        Eye = eye;
        _halfPixels = MathF.Max(camera.ScreenSize.Y, 1f) * 0.5f;
        Forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation));
        _orthographic = camera.Orthographic;
        _near = camera.NearClip;
        _far = camera.FarClip;
        if (_orthographic)
        {
            _halfHeight = MathF.Max(camera.OrthographicSize, 1e-6f);
            _halfWidth = _halfHeight * aspect;
        }
        else
        {
            float t = MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f);
            _halfHeight = t;
            _halfWidth = t * aspect;
        }
        // The plane x = z·w has the outward normal (1, −w) in the x–z plane, likewise for y.
        _sideX = Vector2.Normalize(new Vector2(1f, -_halfWidth));
        _sideY = Vector2.Normalize(new Vector2(1f, -_halfHeight));
    }

    /// <summary>
    /// True when a surface at <paramref name="point"/> whose outward side is <paramref name="outward"/>
    /// (any length) turns that side to the camera: the triangles back-face culling would keep.
    /// </summary>
    public bool Faces(Vector3 point, Vector3 outward) => FacesAlong(_orthographic ? -Forward : Eye - point, outward);

    /// <summary>
    /// The same test with the way to the eye given (<see cref="Eye"/> minus the point, or the
    /// negated <see cref="Forward"/> in a parallel projection), for loops that work it out themselves.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool FacesAlong(Vector3 toEye, Vector3 outward)
    {
        float d = Vector3.Dot(outward, toEye);
        // Within a rounding error of edge-on (and degenerate triangles) counts as facing: such a
        // triangle covers no pixel either way, and the rasteriser's own test settles it.
        return d >= 0f || d * d <= 1e-8f * outward.LengthSquared() * toEye.LengthSquared();
    }

    /// <summary>True when <paramref name="other"/> is the same view, bit for bit (the same camera, place and screen).</summary>
    public bool SameAs(in ViewVolume other) =>
        _toCamera.Equals(other._toCamera) && _orthographic == other._orthographic && _near.Equals(other._near) && _far.Equals(other._far)
        && _halfWidth.Equals(other._halfWidth) && _halfHeight.Equals(other._halfHeight) && _halfPixels.Equals(other._halfPixels)
        && Eye.Equals(other.Eye) && Forward.Equals(other.Forward);

    /// <summary>How many screen pixels a metre across the view spans at <paramref name="point"/>.</summary>
    public float PixelsPerMetreAt(Vector3 point)
    {
        if (_orthographic) return _halfPixels / _halfHeight;
        float z = Vector3.Transform(point, _toCamera).Z;
        return _halfPixels / (MathF.Max(z, MathF.Max(_near, 1e-4f)) * _halfHeight);
    }

    /// <summary>False when the sphere cannot show on screen.</summary>
    public bool MaySee(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, _toCamera);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        if (_orthographic) return MathF.Abs(p.X) - radius <= _halfWidth && MathF.Abs(p.Y) - radius <= _halfHeight;
        return MathF.Abs(p.X) * _sideX.X + p.Z * _sideX.Y <= radius
               && MathF.Abs(p.Y) * _sideY.X + p.Z * _sideY.Y <= radius;
    }
}
