using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>An arena wall piece: sizes itself from its settings on its first frame.</summary>
public sealed class Wall : Component
{
    public float length = 1f;
    public float width = 1f;
    public float height = 1f;
    public float rotation;
    public bool updateInEditor;

    protected override void Start() => ArenaPieceSizing.Apply(Transform, length, width, height, rotation);
}
