using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Economy;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>The cash piece and its effects.</summary>
public static class CashContent
{
    /// <summary>One banknote lying on the floor: tagged "Money", a small trigger, a drifting mover.</summary>
    public static readonly Template Piece = new("Cash", root =>
    {
        root.Tag = Tags.Money;
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.25f; c.Center = new Vector3(0f, 0.1f, 0f); });
        root.AddComponent<CashMover>();
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Cube; r.Size = new Vector3(0.42f, 0.07f, 0.24f); r.Center = new Vector3(0f, 0.04f, 0f);
            r.Material = SceneKit.Toon(Effects.CashGreen, Effects.CashDark);
        });
    });

    /// <summary>The sparkle an income pile gives off as it grows.</summary>
    public static readonly Template PileSparkle = Effects.Burst("Pile sparkle", ParticleKind.Sparkles, 4, 0.6f, Effects.CashGreen, Palette.UiButton);

    /// <summary>The little green burst where a collected piece vanishes.</summary>
    public static readonly Template CollectBurst = Effects.Burst("Cash burst", ParticleKind.CashBurst, 8, 0.5f, Effects.CashGreen, Color.White);
}
