/*
 * Checks that the registry's mesh list follows enabling, deactivation and destruction, and that
 * creating a new scene empties its mesh, figure and outline lists.
 */
namespace Stationhouse.Platform.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Only_live_renderers_are_listed_and_a_scene_load_empties_the_lists()
    {
        using var w = new TestWorld();
        var reg = RenderRegistry.Of(w.Engine);
        var a = w.Create("A").AddComponent<MeshRenderer>();
        var b = w.Create("B").AddComponent<MeshRenderer>();
        var c = w.Create("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, reg.Meshes.Count);

        a.Enabled = false;
        b.GameObject.SetActive(false);
        // No step is needed before this read: disabling and deactivating take effect at once.
        Assert.Equal(1, reg.Meshes.Count);
        Assert.Same(c, reg.Meshes[0]);
        a.Enabled = true;
        w.Scene.Destroy(c.GameObject);
        w.Step();
        // B is still inactive and C is destroyed, so the re-enabled A stands alone.
        Assert.Equal(1, reg.Meshes.Count);
        Assert.Same(a, reg.Meshes[0]);

        w.Create("F").AddComponent<StickFigure>();
        w.Create("O").AddComponent<DottedOutline>();
        w.Engine.CreateScene("Next");
        Assert.Equal(0, reg.Meshes.Count + reg.Figures.Count + reg.Outlines.Count);
    }
}
