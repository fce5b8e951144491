using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// A view into the scene from its object's position and rotation: perspective (vertical field of view)
/// or orthographic (half the view height). Looks along the object's forward (+Z) with its up (+Y) as
/// screen up and its right (+X) as screen right. The host keeps <see cref="ScreenSize"/> current so
/// projections answer in pixels (origin top left, y down).
/// </summary>
public sealed class Camera : RenderComponent
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 50f;

    public bool Orthographic;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize = 8f;

    public float NearClip = 0.3f;
    public float FarClip = 250f;

    /// <summary>What the screen is cleared to before the scene is drawn.</summary>
    public Color BackgroundColor = Color.FromBytes(0x9C, 0xD3, 0xF0);

    /// <summary>Screen size in pixels that projections use.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    public float Aspect => ScreenSize.Y > 0f ? ScreenSize.X / ScreenSize.Y : 1f;

    /// <summary>World to camera space (+Z forward, +X right, +Y up), ignoring the object's scale.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            var rigid = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(rigid, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// A world point in screen pixels (x from the left, y from the top) with its depth along the view
    /// direction in world units as z; a point behind the camera has a negative z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        Vector2 ndc;
        if (Orthographic)
        {
            float h = MathF.Max(OrthographicSize, 1e-6f);
            ndc = new Vector2(p.X / (h * Aspect), p.Y / h);
        }
        else
        {
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            float t = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            ndc = new Vector2(p.X / (z * t * Aspect), p.Y / (z * t));
        }
        return new Vector3((ndc.X + 1f) * 0.5f * ScreenSize.X, (1f - ndc.Y) * 0.5f * ScreenSize.Y, p.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z along the view direction.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / MathF.Max(ScreenSize.X, 1f) * 2f - 1f;
        float ny = 1f - screen.Y / MathF.Max(ScreenSize.Y, 1f) * 2f;
        Vector3 p;
        if (Orthographic)
        {
            float h = OrthographicSize;
            p = new Vector3(nx * h * Aspect, ny * h, screen.Z);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            p = new Vector3(nx * screen.Z * t * Aspect, ny * screen.Z * t, screen.Z);
        }
        return Transform.Position + Vector3.Transform(p, Transform.Rotation);
    }

    /// <summary>World units covered by one pixel at a depth (for sizing labels and icons).</summary>
    public float WorldUnitsPerPixel(float depth)
    {
        float viewHeight = Orthographic
            ? 2f * OrthographicSize
            : 2f * MathF.Max(depth, 1e-4f) * MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        return viewHeight / MathF.Max(ScreenSize.Y, 1f);
    }

    /// <summary>The camera that draws the scene: the first live one tagged "MainCamera", else the first live one.</summary>
    public static Camera? FindMain(Engine engine)
    {
        var cams = RenderRegistry.Of(engine).Cameras;
        Camera? first = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }
}
