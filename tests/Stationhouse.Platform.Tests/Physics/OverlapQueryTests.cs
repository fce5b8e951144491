using System.Numerics;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

public sealed class OverlapQueryTests
{
    /// <summary>
    /// The main door's kind of check: volumes on several layers around a point, asked for with a
    /// radius and a layer mask. Volumes are small spheres (radius 0.1) so their distance reads plainly.
    /// </summary>
    public static TheoryData<string, string, float, bool, bool, bool> Cases => new()
    {
        // layer of the volume, mask asked for, distance, trigger?, include triggers?, found?
        { "Interraction", "Interraction", 1.9f, true, true, true },
        { "Interraction", "Interraction", 2.05f, true, true, true },
        { "Interraction", "Interraction", 2.15f, true, true, false },
        { "Default", "Interraction", 1.0f, true, true, false },
        { "Interraction", "Default", 1.0f, true, true, false },
        { "Interraction", "all", 1.0f, true, true, true },
        { "Interraction", "Interraction", 1.0f, true, false, false },
        { "Interraction", "Interraction", 1.0f, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_sphere_filters_by_layer_distance_and_trigger(string layer, string mask, float distance, bool trigger, bool includeTriggers, bool found)
    {
        using var w = new TestWorld();
        var volume = w.Sphere("Volume", new Vector3(distance, 0, 0), radius: 0.1f, trigger: trigger);
        volume.LayerName = layer;
        int layerMask = mask == "all" ? PhysicsWorld.AllLayers : w.Engine.Layers.Mask(mask);
        var results = new List<Collider> { null! };

        int n = w.Scene.Physics.OverlapSphere(Vector3.Zero, 2f, results, layerMask, includeTriggers);

        Assert.Equal(found ? 1 : 0, n);
        Assert.Equal(n, results.Count);
        Assert.Equal(found, w.Scene.Physics.CheckSphere(Vector3.Zero, 2f, layerMask, includeTriggers));
    }

    [Fact]
    public void Overlap_sphere_sees_objects_where_they_are_now_in_creation_order_and_skips_switched_off_ones()
    {
        using var w = new TestWorld();
        var player = w.Sphere("Player", new Vector3(10, 0, 0), radius: 0.3f);
        player.Tag = "MainCharacter";
        var prisoner = w.Sphere("Prisoner", new Vector3(1, 0, 0), radius: 0.3f);
        var victim = w.Sphere("Victim", new Vector3(-1, 0, 0), radius: 0.3f);
        w.Step();
        // Moved after the last physics step: the query must still see it.
        player.Transform.Position = new Vector3(0.5f, 0, 0);
        victim.SetActive(false);

        var hits = w.Scene.Physics.OverlapSphere(Vector3.Zero, 2f);

        Assert.Equal(new[] { "Player", "Prisoner" }, hits.Select(h => h.Name));
        Assert.Contains(hits, h => h.CompareTag("MainCharacter"));
        _ = prisoner;
    }
}
