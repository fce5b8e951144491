using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

/// <summary>Finds what the station built from its plan rows, without spelling scene paths.</summary>
internal static class StationObjects
{
    /// <summary>The row of that name in the station's plan.</summary>
    public static PlanRow Row(string name) => StationPlan.All.Single(r => r.Name == name);

    /// <summary>
    /// The object a row built, inactive ones too: a buyable piece by its saved id, a fixed one by its
    /// name where the row places it.
    /// </summary>
    public static GameObject Built(this Scene scene, PlanRow row)
    {
        if (row.IsBuyable)
            return scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.id == row.Id).GameObject;
        var found = new List<GameObject>();
        foreach (var root in scene.Roots) Collect(root, row, found);
        return Assert.Single(found);
    }

    /// <summary>The buy zone of a buyable row, or null once the piece is bought and its zone gone.</summary>
    public static BuyZone? ZoneOf(this Scene scene, PlanRow row)
        => scene.FindObjectsOfType<BuyZone>(includeInactive: true).SingleOrDefault(z => z.Purchasable?.id == row.Id && !z.GameObject.IsDestroyed);

    /// <summary>The officers' station's panel and its first hire button.</summary>
    public static (GameObject Canvas, Button FirstHire) OfficersPanel(this Scene scene)
    {
        var hiring = scene.FindFirstObjectOfType<CellCopSpawner>()!;
        return (hiring.tabManager!.canvasUI!, hiring.buyButtons[0].button!);
    }

    /// <summary>The solid segments of the building's walls (outer walls and partitions, doorways left out).</summary>
    public static IEnumerable<BoxCollider> WallSegments(this Scene scene)
        => scene.FindFirstObjectOfType<Stationhouse.Platform.Navigation.NavSurface>()!.Transform.Children
            .Single(c => c.GameObject.Name == "Walls").Children
            .Select(c => c.GameObject.GetComponent<BoxCollider>()!);

    private static void Collect(GameObject go, PlanRow row, List<GameObject> found)
    {
        if (go.Name == row.Name && Vector3.Distance(go.Transform.Position, row.At) < 0.01f) found.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, row, found);
    }
}
