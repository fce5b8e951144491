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
    private readonly float _near, _far, _halfWidth, _halfHeight;
    // Perspective side planes through the eye, as unit normals pointing out of the view.
    private readonly Vector2 _sideX, _sideY;

    public ViewVolume(Camera camera, Vector3 eye, float aspect)
    {
        var rigid = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(rigid, out _toCamera);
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
