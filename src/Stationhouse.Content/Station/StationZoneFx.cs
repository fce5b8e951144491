using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>The paying ring and flying coins of a buy zone.</summary>
public static class StationZoneFx
{
    public const int Segments = 32;
    public const int Coins = 8;
    private static readonly Color Ring = Color.FromBytes(0xFF, 0xC9, 0x3C);

    /// <summary>Adds the effect to a zone whose pad is <paramref name="halfSize"/> metres from its centre to each side.</summary>
    public static ZonePaymentEffect Add(GameObject zoneObject, BuyZone zone, float halfSize = 1.25f)
    {
        var ring = zoneObject.CreateChild("Paid ring");
        var segments = new GameObject[Segments];
        // Clockwise from the middle of the far side, seen from above.
        float perimeter = 8f * halfSize;
        float length = perimeter / Segments;
        for (int i = 0; i < Segments; i++)
        {
            float d = (i + 0.5f) * length + halfSize;   // distance along the square from its top-left corner
            var (at, alongX) = OnSquare(d % perimeter, halfSize);
            var size = alongX ? new Vector3(length * 0.82f, 0.03f, 0.12f) : new Vector3(0.12f, 0.03f, length * 0.82f);
            segments[i] = SceneKit.Box(ring.Transform, "Segment", at + new Vector3(0f, 0.03f, 0f), size, Ring);
            segments[i].SetActive(false);
        }
        var coins = new GameObject[Coins];
        for (int i = 0; i < Coins; i++)
        {
            coins[i] = zoneObject.CreateChild("Flying coin");
            coins[i].AddComponent<SpriteRenderer>(r => { r.Sprite = SpriteNames.Coin; r.Size = new Vector2(0.35f, 0.35f); r.Color = Palette.UiButton; });
            coins[i].SetActive(false);
        }
        return zoneObject.AddComponent<ZonePaymentEffect>(e => { e.zone = zone; e.segments = segments; e.coins = coins; });
    }

    /// <summary>A point at distance <paramref name="d"/> along a square's edge, going clockwise from its top-left corner.</summary>
    private static (Vector3 At, bool AlongX) OnSquare(float d, float h)
    {
        float side = 2f * h;
        if (d < side) return (new Vector3(-h + d, 0f, h), true);
        d -= side;
        if (d < side) return (new Vector3(h, 0f, h - d), false);
        d -= side;
        if (d < side) return (new Vector3(h - d, 0f, -h), true);
        d -= side;
        return (new Vector3(-h, 0f, -h + d), false);
    }
}
