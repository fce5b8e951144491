using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// Keeps a screen-space element over a point of the world. A point behind the camera would project
/// mirrored onto the screen, so the element hides until the point is in front again.
/// </summary>
public sealed class UIFollowWorWorld : Component
{
    public Transform? lookAt;
    public Vector3 offset;
    public Camera? _cam;

    private UIElement? _element;
    private bool _hiddenBehind;

    protected override void Awake() => _element = GetComponent<UIElement>();

    protected override void Start() => _cam = Camera.FindMain(Engine) ?? _cam;

    protected override void LateUpdate()
    {
        if (_cam is null || lookAt is null || _element is null) return;
        var screen = _cam.WorldToScreenPoint(lookAt.Position + offset);
        bool behind = screen.Z <= 0f;
        if (behind != _hiddenBehind)
        {
            _hiddenBehind = behind;
            _element.Enabled = !behind;
        }
        if (behind) return;
        // Screen pixels to the canvas's reference pixels, measured from its top-left corner.
        var size = _cam.ScreenSize;
        var canvas = _element.Canvas;
        float scale = canvas?.ScaleFor(size.X, size.Y) ?? 1f;
        var at = new Vector2(screen.X, screen.Y) / (scale > 0f ? scale : 1f);
        if (at == _element.Offset && _element.Anchor == Vector2.Zero) return;
        _element.Anchor = Vector2.Zero;
        _element.Offset = at;
    }
}
