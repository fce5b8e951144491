using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>The sizing shared by floor and wall pieces: scale (length, height, width), a turn about the vertical.</summary>
public static class ArenaPieceSizing
{
    public static void Apply(Transform t, float length, float width, float height, float rotation)
    {
        t.LocalScale = new Vector3(length, height, width);
        t.LocalEulerAngles = new Vector3(0f, rotation, 0f);
    }
}
