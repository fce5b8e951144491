using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>Turns the object's forward axis toward the main camera every frame.</summary>
public sealed class LookAtMainCameraInit : Component
{
    protected override void Update()
    {
        var cam = Camera.FindMain(Engine);
        if (cam is not null) Transform.LookAt(cam.Transform.Position);
    }
}
