using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>Keeps the object parallel to the camera's view plane, after every per-frame update.</summary>
public sealed class AlwaysFaceCamera : Component
{
    public Camera? m_Camera;

    protected override void Start() => m_Camera = Camera.FindMain(Engine) ?? m_Camera;

    protected override void LateUpdate()
    {
        if (m_Camera is null) return;
        var cam = m_Camera.Transform;
        Transform.LookAt(Transform.Position + cam.Forward, cam.Up);
    }
}
