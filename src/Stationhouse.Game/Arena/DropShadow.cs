using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>Keeps a falling drop's shadow on the floor under it, small while the drop is high and full as it lands.</summary>
public sealed class DropShadow : Component
{
    public float floorHeight = 0.02f;
    public float fullSize = 1f;
    /// <summary>Height above which the shadow is at its smallest.</summary>
    public float fadeHeight = 15f;

    private DropItem? _drop;

    protected override void Awake() => _drop = GetComponentInParent<DropItem>();

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        // A captured drop flies off the floor: its shadow goes.
        if (_drop is { IsCaptured: true })
        {
            GameObject.SetActive(false);
            return;
        }
        var p = parent.Position;
        float h = MathF.Max(0f, p.Y - floorHeight);
        float k = 1f - 0.7f * MathF.Min(1f, h / MathF.Max(0.01f, fadeHeight));
        Transform.Position = new Vector3(p.X, floorHeight, p.Z);
        Transform.Rotation = Quaternion.Identity;
        var ps = parent.LossyScale;
        float s = fullSize * k / MathF.Max(0.001f, MathF.Abs(ps.X));
        Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
