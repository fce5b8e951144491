using System.Numerics;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Platform;
using PColor = Stationhouse.Platform.Color;

namespace Stationhouse.Desktop.Tests;

[Collection(InProcessGame.Name)]
public class RenderMathTests
{
    public static TheoryData<string> Meshes => new() { "cube", "sphere", "cylinder", "capsule", "limb", "plane" };

    private static MeshGeometry Mesh(string name) => name switch
    {
        "cube" => MeshGeometry.Cube(),
        "sphere" => MeshGeometry.Sphere(6, 12),
        "cylinder" => MeshGeometry.Cylinder(10),
        "capsule" => MeshGeometry.Capsule(10, 2),
        "limb" => MeshGeometry.Capsule(3, 0),
        _ => MeshGeometry.Plane(),
    };

    // The toon shader's capsule rule, with a capsule as long as it is wide.
    private static Vector3 Shaped(MeshGeometry g, int i) => g.Positions[i] + new Vector3(0f, g.TexCoords[i].X, 0f);

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_is_wound_clockwise_seen_from_outside_and_normals_point_out(string name)
    {
        var g = Mesh(name);
        Assert.True(g.TriangleCount > 0);
        for (int t = 0; t < g.TriangleCount; t++)
        {
            int a = g.Indices[t * 3], b = g.Indices[t * 3 + 1], c = g.Indices[t * 3 + 2];
            var pa = Shaped(g, a);
            var cross = Vector3.Cross(Shaped(g, b) - pa, Shaped(g, c) - pa);
            if (cross.LengthSquared() < 1e-12f) continue;
            var n = g.Normals[a] + g.Normals[b] + g.Normals[c];
            Assert.True(Vector3.Dot(cross, n) < 0f, $"{name} triangle {t} is wound the other way");
            var centre = (pa + Shaped(g, b) + Shaped(g, c)) / 3f;
            if (name != "plane") Assert.True(Vector3.Dot(n, centre) > 0f, $"{name} triangle {t} normal points in");
        }
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Capsule_caps_are_round_however_long_the_capsule_is()
    {
        var g = MeshGeometry.Capsule(10, 2);
        // Width 0.2, cylinder 3 long: every cap vertex lies 0.1 from its end point.
        float sx = 0.2f, sy = 3f;
        for (int i = 0; i < g.VertexCount; i++)
        {
            var p = g.Positions[i];
            float y = (p.Y + g.TexCoords[i].X * sx / sy) * sy;
            var world = new Vector3(p.X * sx, y, p.Z * sx);
            var end = new Vector3(0f, MathF.Sign(p.Y) * sy * 0.5f, 0f);
            if (g.TexCoords[i].X == 0f) continue;
            Assert.Equal(0.1f, Vector3.Distance(world, end), 3);
        }
    }

    [Fact]
    public void The_view_shows_the_engine_camera_picture_and_is_a_reflection()
    {
        using var engine = new Engine(1);
        engine.CreateScene("View");
        var o = engine.Scene.CreateObject("Cam", new Vector3(1f, 12f, -8f));
        o.Transform.LookAt(new Vector3(0.5f, 0f, 1f));
        var cam = o.AddComponent<Platform.Camera>(c => { c.ScreenSize = new Vector2(1280f, 720f); c.FieldOfView = 46f; });
        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam, cam.Aspect);
        foreach (var p in new[] { Vector3.Zero, new Vector3(3f, 0f, 2f), new Vector3(-4f, 1f, 5f), new Vector3(2f, 2f, -1f) })
        {
            var ndc = ViewMath.Apply(proj, ViewMath.Apply(view, p));
            var expected = cam.WorldToScreenPoint(p);
            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * 1280f, 1);
            Assert.Equal(expected.Y, (1f - ndc.Y) * 0.5f * 720f, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        var r = new Matrix4x4(view.M11, view.M12, view.M13, 0, view.M21, view.M22, view.M23, 0, view.M31, view.M32, view.M33, 0, 0, 0, 0, 1);
        Assert.Equal(-1f, r.GetDeterminant(), 4);
    }

    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(0, 0, 0)]
    [InlineData(255, 0, 0)]
    [InlineData(0, 255, 1)]
    [InlineData(254, 255, 255)]
    [InlineData(18, 52, 86)]
    public void Packed_colours_come_back_exactly_when_unpacked_with_the_shaders_float_maths(byte r, byte g, byte b)
    {
        float v = ToonPacking.PackRgb(PColor.FromBytes(r, g, b));
        // As the fragment shader does it, in 32-bit floats.
        float f = MathF.Floor(v + 0.25f);
        float rr = MathF.Floor(f / 65536f), gg = MathF.Floor(f / 256f) % 256f, bb = f % 256f;
        Assert.Equal((r, g, b), ((byte)rr, (byte)gg, (byte)bb));
        Assert.Equal((r, g, b), ToonPacking.UnpackRgb(v));
    }

    [Fact]
    public void A_material_look_falls_back_to_no_rim_and_a_derived_shadow_and_unlit_is_flagged()
    {
        var m = new Platform.Material { Color = PColor.FromBytes(200, 100, 50) };
        var look = ToonPacking.LookOf(m);
        Assert.Equal((2f, 2f), (look.RimMin, look.RimMax));
        Assert.NotEqual(look.Base, look.Shadow);
        m.SetColor("_SColor", PColor.FromBytes(10, 20, 30));
        m.SetFloat("_RimMin", 0f);
        m.SetFloat("_RimMax", 1f);
        look = ToonPacking.LookOf(m);
        Assert.Equal(((byte)10, (byte)20, (byte)30), ToonPacking.UnpackRgb(look.Shadow));
        Assert.Equal((0f, 1f), (look.RimMin, look.RimMax));
        m.Shader = "unlit";
        Assert.True(ToonPacking.LookOf(m).RimMax < 0f);

        var packed = ToonPacking.Pack(Matrix4x4.CreateTranslation(1f, 2f, 3f), look);
        Assert.Equal((1f, 2f, 3f), (packed.M14, packed.M24, packed.M34));
        Assert.Equal(look.Base, packed.M41);
    }

    [Fact]
    public void Every_icon_paints_something_inside_its_cell_and_unknown_names_are_not_found()
    {
        var pixels = IconAtlas.Paint();
        Assert.Equal(IconAtlas.Width * IconAtlas.Height * 4, pixels.Length);
        for (int i = 0; i < IconAtlas.Names.Length; i++)
        {
            var (ox, oy) = IconAtlas.CellOrigin(i);
            int covered = 0;
            for (int y = 0; y < IconAtlas.CellSize; y++)
            for (int x = 0; x < IconAtlas.CellSize; x++)
                if (pixels[((oy + y) * IconAtlas.Width + ox + x) * 4 + 3] > 128) covered++;
            int cell = IconAtlas.CellSize * IconAtlas.CellSize;
            Assert.True(covered > cell / 25 && covered < cell, $"{IconAtlas.Names[i]} covers {covered} of {cell}");
        }
        Assert.Equal(-1, IconAtlas.IndexOf("no such icon"));
        Assert.Equal(IconAtlas.Names.Length, IconAtlas.Names.Distinct().Count());
        Assert.True(IconAtlas.Names.Length <= IconAtlas.Columns * IconAtlas.Rows);
    }

    [Fact]
    public void Figures_fill_the_world_mesh_where_the_rig_puts_them_and_split_into_16_bit_chunks()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Figures");
        for (int i = 0; i < 600; i++)
        {
            var o = engine.Scene.CreateObject("F", new Vector3(i, 0f, 0f));
            o.AddComponent<StickFigure>(f => f.HatColor = i % 2 == 0 ? PColor.Black : null);
        }
        var builder = new FigureMeshBuilder(
            new FigureMeshBuilder.Template(MeshGeometry.Capsule(3, 0)),
            new FigureMeshBuilder.Template(MeshGeometry.Capsule(5, 0)),
            new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 8)),
            new FigureMeshBuilder.Template(MeshGeometry.Cylinder(8)));
        builder.Build(RenderRegistry.Of(engine).Figures);
        Assert.Equal(600, builder.FigureCount);
        Assert.True(builder.Chunks.Count >= 2, "over 65,535 vertices must split");
        for (int c = 0; c < builder.Chunks.Count; c++)
        {
            var (_, vn, x0, xn) = builder.Chunk(c);
            Assert.InRange(vn, 1, FigureMeshBuilder.ChunkVertices);
            for (int k = x0; k < x0 + xn; k++) Assert.True(builder.Indices[k] < vn);
        }
        // Every vertex lies near its figure: x within half a metre of a whole number, height within the figure.
        for (int v = 0; v < builder.VertexCount; v++)
        {
            float x = builder.Positions[v * 3], y = builder.Positions[v * 3 + 1];
            Assert.True(MathF.Abs(x - MathF.Round(x)) < 0.5f && y > -0.06f && y < 1.75f, $"vertex {v} at {x}, {y}");
        }
    }

    private static FigureMeshBuilder NewFigureBuilder() => new(
        new FigureMeshBuilder.Template(MeshGeometry.Capsule(3, 0)),
        new FigureMeshBuilder.Template(MeshGeometry.Capsule(5, 0)),
        new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 7)),
        new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)));

    [Fact]
    public void Figures_filled_by_the_workers_match_a_fill_on_one_thread_and_allocate_nothing_once_warm()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Figures");
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var o = engine.Scene.CreateObject("F", new Vector3(rng.NextSingle() * 40f, 0f, rng.NextSingle() * 20f));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 6f);
            o.AddComponent<StickFigure>(f => f.HatColor = i % 3 == 0 ? PColor.Black : null);
        }
        var figures = engine.Drawables.Figures;
        // The reference: each figure built on its own (below the worker threshold), laid end to end.
        var expected = new List<float>();
        var single = NewFigureBuilder();
        using (var one = new Engine(1))
        {
            one.CreateScene("One");
            foreach (var f in figures)
            {
                var copy = one.Scene.CreateObject("F", f.Transform.Position);
                copy.Transform.Rotation = f.Transform.Rotation;
                var sf = copy.AddComponent<StickFigure>(c => c.HatColor = f.HatColor);
                single.Build(one.Drawables.Figures);
                expected.AddRange(single.Positions.AsSpan(0, single.VertexCount * 3).ToArray());
                one.Scene.Destroy(copy);
                one.Step(0.02f);
            }
        }
        var builder = NewFigureBuilder();
        builder.Build(figures);
        builder.Build(figures);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++)
        {
            builder.Begin(figures, null);
            builder.Finish();
            Assert.Equal(expected.Count, builder.VertexCount * 3);
            Assert.True(expected.SequenceEqual(builder.Positions.AsSpan(0, expected.Count).ToArray()), $"frame {frame} differs from the single-thread fill");
        }
        // The comparisons above allocate their arrays; count only the builds.
        long withChecks = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int frame = 0; frame < 200; frame++)
        {
            builder.Begin(figures, null);
            builder.Finish();
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++)
        {
            builder.Begin(figures, null);
            builder.Finish();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(withChecks > 0);
    }

    [Fact]
    public void What_the_view_cannot_see_is_left_out_and_nothing_it_can_see_is()
    {
        using var engine = new Engine(1);
        engine.CreateScene("View");
        var camObject = engine.Scene.CreateObject("Camera", new Vector3(3f, 12f, -9f));
        camObject.Transform.Rotation = MathEx.Euler(new Vector3(55f, 20f, 0f));
        foreach (bool ortho in new[] { false, true })
        {
            var cam = camObject.GetComponent<Camera>() ?? camObject.AddComponent<Camera>();
            cam.Orthographic = ortho;
            cam.ScreenSize = new Vector2(1280f, 720f);
            var view = new ViewVolume(cam, camObject.Transform.Position, 1280f / 720f);
            var rng = new Random(5);
            int kept = 0, left = 0;
            for (int i = 0; i < 4000; i++)
            {
                var p = new Vector3(rng.NextSingle() * 80f - 40f, rng.NextSingle() * 6f - 3f, rng.NextSingle() * 80f - 40f);
                float r = rng.NextSingle() * 1.5f;
                // Sample the sphere's surface and centre: if any sample lands on screen, the sphere must be kept.
                bool onScreen = false;
                for (int k = 0; k < 64 && !onScreen; k++)
                {
                    var d = k == 0 ? Vector3.Zero : Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)) * r;
                    var sp = cam.WorldToScreenPoint(p + d);
                    onScreen = sp.Z >= cam.NearClip && sp.Z <= cam.FarClip && sp.X >= 0f && sp.X <= 1280f && sp.Y >= 0f && sp.Y <= 720f;
                }
                bool may = view.MaySee(p, r);
                if (onScreen) Assert.True(may, $"{(ortho ? "orthographic" : "perspective")}: a sphere at {p} r {r} shows on screen but was left out");
                if (may) kept++; else left++;
            }
            // The test means something only if the view leaves a good share out.
            Assert.True(left > 1000 && kept > 200, $"kept {kept}, left out {left}");
        }
    }
}
