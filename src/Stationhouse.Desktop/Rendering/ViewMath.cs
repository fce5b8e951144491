using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// The OpenGL view and projection of an engine camera. Matrices are in the column-vector convention
/// raylib uses (translation in M14, M24, M34), ready for rlgl.
/// <para>
/// The engine's camera space is left-handed (+Z forward); OpenGL's is right-handed and looks down −Z.
/// The view therefore takes the camera's right, up and negated forward as its rows: a reflection that
/// keeps +X on the right of +Z seen from above, as the engine means it. Because a reflection reverses
/// the winding of every triangle on screen, the meshes are wound clockwise in engine space and come
/// out counter-clockwise, OpenGL's front faces, so back-face culling works unchanged.
/// </para>
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, r.Y, r.Z, -Vector3.Dot(r, eye),
            u.X, u.Y, u.Z, -Vector3.Dot(u, eye),
            -f.X, -f.Y, -f.Z, Vector3.Dot(f, eye),
            0f, 0f, 0f, 1f);
    }

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.NearClip, 1e-3f);
        float far = MathF.Max(camera.FarClip, near + 1e-2f);
        aspect = aspect > 0f ? aspect : 1f;
        if (camera.Orthographic)
        {
            float h = MathF.Max(camera.OrthographicSize, 1e-4f);
            return new Matrix4x4(
                1f / (h * aspect), 0f, 0f, 0f,
                0f, 1f / h, 0f, 0f,
                0f, 0f, -2f / (far - near), -(far + near) / (far - near),
                0f, 0f, 0f, 1f);
        }
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathEx.Deg2Rad;
        float fy = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            fy / aspect, 0f, 0f, 0f,
            0f, fy, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>Applies a column-vector matrix to a point (with the perspective divide) — for tests and picking.</summary>
    public static Vector3 Apply(in Matrix4x4 m, Vector3 p)
    {
        float x = m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14;
        float y = m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24;
        float z = m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34;
        float w = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
        return MathF.Abs(w) < 1e-12f ? new Vector3(x, y, z) : new Vector3(x / w, y / w, z / w);
    }
}
