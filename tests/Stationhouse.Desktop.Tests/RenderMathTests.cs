/*
 * Checks the CPU side of the renderer against answers worked out a second way: mesh winding and
 * normals, the camera matrices, packed colours and looks, the icon atlas, and the world-space
 * builders for figures, props and ground quads. The tests share no state; those that need a scene
 * make their own engine, fill it, and compare a build either with hand-computed positions or with
 * an unculled reference build. The figure builders come mostly from one helper, and a second
 * helper flattens a chunked build into a list of triangles, so that culled and unculled builds can
 * be compared triangle by triangle and in order. A builder started with Begin must be finished
 * with Finish before its arrays are read.
 */
using System.Numerics;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Platform;
using PColor = Stationhouse.Platform.Color;

namespace Stationhouse.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the engines started here never run
/// beside those of another class that carries the same collection name.
/// </summary>
[Collection(InProcessGame.Name)]
public class RenderMathTests
{
    /// <summary>
    /// Each name here needs its own arm in Mesh, because an unknown name falls through to the plane
    /// there and would be tested as a plane without any error.
    /// </summary>
    public static TheoryData<string> Meshes => new() { "cube", "sphere", "cylinder", "capsule", "limb", "chain", "plane" };

    private static MeshGeometry Mesh(string name) => name switch
    {
        "cube" => MeshGeometry.Cube(),
        "sphere" => MeshGeometry.Sphere(6, 12),
        "cylinder" => MeshGeometry.Cylinder(10),
        "capsule" => MeshGeometry.Capsule(10, 2),
        "limb" => MeshGeometry.Capsule(3, 0),
        "chain" => MeshGeometry.Chain(3),
        _ => MeshGeometry.Plane(),
    };

    // The toon shader's capsule rule, with a capsule as long as it is wide.
    private static Vector3 Shaped(MeshGeometry g, int i) => g.Positions[i] + new Vector3(0f, g.TexCoords[i].X, 0f);

    /// <summary>
    /// With clockwise winding, (b − a) × (c − a) points against the normals, so the dot product
    /// must be negative. For a = (0,0,0), b = (1,0,0), c = (0,0,1) with normals up, the cross
    /// product is (0,−1,0) and the dot product is below zero, so it passes; swapping b and c gives
    /// (0,1,0) and fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_is_wound_clockwise_seen_from_outside_and_normals_point_out(string name)
    {
        var g = Mesh(name);
        // An empty mesh would skip the loop and pass without checking anything.
        Assert.True(g.TriangleCount > 0);
        for (int t = 0; t < g.TriangleCount; t++)
        {
            int a = g.Indices[t * 3], b = g.Indices[t * 3 + 1], c = g.Indices[t * 3 + 2];
            var pa = Shaped(g, a);
            var cross = Vector3.Cross(Shaped(g, b) - pa, Shaped(g, c) - pa);
            // A triangle with almost no area has no usable direction, only rounding noise, so its
            // winding cannot be judged.
            if (cross.LengthSquared() < 1e-12f) continue;
            var n = g.Normals[a] + g.Normals[b] + g.Normals[c];
            Assert.True(Vector3.Dot(cross, n) < 0f, $"{name} triangle {t} is wound the other way");
            var centre = (pa + Shaped(g, b) + Shaped(g, c)) / 3f;
            // Outward is measured from the mesh's own origin, which works for shapes that surround
            // it. A flat sheet has no inside, so only its winding is checked.
            if (name != "plane") Assert.True(Vector3.Dot(n, centre) > 0f, $"{name} triangle {t} normal points in");
        }
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>
    /// The cap offset is stored apart from the position, in the first texture coordinate, so that
    /// it can scale with the width while the rest scales with the length. A single stretch of both
    /// would turn the caps into long ellipsoids.
    /// </summary>
    [Fact]
    public void Capsule_caps_are_round_however_long_the_capsule_is()
    {
        var g = MeshGeometry.Capsule(10, 2);
        // Width 0.2, cylinder 3 long: every cap vertex lies 0.1 from its end point.
        float sx = 0.2f, sy = 3f;
        for (int i = 0; i < g.VertexCount; i++)
        {
            var p = g.Positions[i];
            // This multiplies out to p.Y × sy + offset × sx. A vertex on the axis with p.Y = 0.5
            // and offset 0.5 lands at 1.5 + 0.1 = 1.6, which is 0.1 beyond the end point at 1.5.
            float y = (p.Y + g.TexCoords[i].X * sx / sy) * sy;
            var world = new Vector3(p.X * sx, y, p.Z * sx);
            var end = new Vector3(0f, MathF.Sign(p.Y) * sy * 0.5f, 0f);
            // A zero offset means the cap rule does not move the vertex, so roundness is asked
            // only of the vertices it does move.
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
        // Each point goes through view and projection and is then mapped to a 1280 × 720 screen,
        // where it must match the engine camera to one decimal of a pixel. Y is flipped because
        // clip space grows upwards and the screen downwards: a clip y of 1 becomes row 0, and 0
        // becomes row 360.
        foreach (var p in new[] { Vector3.Zero, new Vector3(3f, 0f, 2f), new Vector3(-4f, 1f, 5f), new Vector3(2f, 2f, -1f) })
        {
            var ndc = ViewMath.Apply(proj, ViewMath.Apply(view, p));
            var expected = cam.WorldToScreenPoint(p);
            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * 1280f, 1);
            Assert.Equal(expected.Y, (1f - ndc.Y) * 0.5f * 720f, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // Only the 3 × 3 turning part is kept, with 1 in the last corner, so the 4 × 4 determinant
        // equals that of the 3 × 3. A pure rotation gives +1; −1 shows that the view changes
        // handedness, which also reverses how a triangle's winding appears.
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
        // The three bytes travel as one whole number, red × 65536 + green × 256 + blue: (18, 52,
        // 86) becomes 1193046. The largest, 16777215, is below 2^24, so a 32-bit float holds every
        // colour exactly. (254, 255, 255) is one step below a change of red, where a small
        // rounding error would spill into the next channel.
        float v = ToonPacking.PackRgb(PColor.FromBytes(r, g, b));
        // As the fragment shader does it, in 32-bit floats.
        float f = MathF.Floor(v + 0.25f);
        float rr = MathF.Floor(f / 65536f), gg = MathF.Floor(f / 256f) % 256f, bb = f % 256f;
        Assert.Equal((r, g, b), ((byte)rr, (byte)gg, (byte)bb));
        // The C# unpacking has to agree with the shader's arithmetic above, since other tests here
        // read colours back through it.
        Assert.Equal((r, g, b), ToonPacking.UnpackRgb(v));
    }

    [Fact]
    public void A_material_look_falls_back_to_no_rim_and_a_derived_shadow_and_unlit_is_flagged()
    {
        var m = new Platform.Material { Color = PColor.FromBytes(200, 100, 50) };
        var look = ToonPacking.LookOf(m);
        // Nothing has been set on the material except its colour, so both rim thresholds take the
        // fallback of 2, which stands for no rim.
        Assert.Equal((2f, 2f), (look.RimMin, look.RimMax));
        Assert.NotEqual(look.Base, look.Shadow);
        // An explicit shadow colour replaces the derived one, and explicit rim limits replace the
        // fallback. The look is a snapshot, so it is taken again after the changes.
        m.SetColor("_SColor", PColor.FromBytes(10, 20, 30));
        m.SetFloat("_RimMin", 0f);
        m.SetFloat("_RimMax", 1f);
        look = ToonPacking.LookOf(m);
        Assert.Equal(((byte)10, (byte)20, (byte)30), ToonPacking.UnpackRgb(look.Shadow));
        Assert.Equal((0f, 1f), (look.RimMin, look.RimMax));
        m.Shader = "unlit";
        // There is no separate flag for unlit: a negative RimMax carries it, so ordinary rim
        // limits must not go below zero.
        Assert.True(ToonPacking.LookOf(m).RimMax < 0f);

        // CreateTranslation keeps its offset in M41 to M43, but the packed matrix has it in M14,
        // M24 and M34, so packing transposes. That frees the last row for the look, whose base
        // colour sits in M41.
        var packed = ToonPacking.Pack(Matrix4x4.CreateTranslation(1f, 2f, 3f), look);
        Assert.Equal((1f, 2f, 3f), (packed.M14, packed.M24, packed.M34));
        Assert.Equal(look.Base, packed.M41);
    }

    [Fact]
    public void Every_icon_paints_something_inside_its_cell_and_unknown_names_are_not_found()
    {
        var pixels = IconAtlas.Paint();
        // The atlas has four bytes a pixel, and the coverage count below reads the last of them,
        // the alpha, at offset 3.
        Assert.Equal(IconAtlas.Width * IconAtlas.Height * 4, pixels.Length);
        for (int i = 0; i < IconAtlas.Names.Length; i++)
        {
            var (ox, oy) = IconAtlas.CellOrigin(i);
            int covered = 0;
            for (int y = 0; y < IconAtlas.CellSize; y++)
            for (int x = 0; x < IconAtlas.CellSize; x++)
                if (pixels[((oy + y) * IconAtlas.Width + ox + x) * 4 + 3] > 128) covered++;
            int cell = IconAtlas.CellSize * IconAtlas.CellSize;
            // An icon must cover more than a twenty-fifth of its cell but not all of it, which
            // catches both an icon left blank and one that floods its cell. The division is in
            // whole numbers: a cell of 4096 pixels would need more than 163.
            Assert.True(covered > cell / 25 && covered < cell, $"{IconAtlas.Names[i]} covers {covered} of {cell}");
        }
        Assert.Equal(-1, IconAtlas.IndexOf("no such icon"));
        // A repeated name would leave one of the two cells out of reach of a lookup by name, and
        // more names than columns × rows would have no cell to be painted in.
        Assert.Equal(IconAtlas.Names.Length, IconAtlas.Names.Distinct().Count());
        Assert.True(IconAtlas.Names.Length <= IconAtlas.Columns * IconAtlas.Rows);
    }

    [Fact]
    public void Figures_fill_the_world_mesh_where_the_rig_puts_them_and_split_into_16_bit_chunks()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Figures");
        // The figures stand one metre apart along x and are not turned, so the check at the end
        // can tell from the distance to the nearest whole number whether a vertex belongs to a
        // figure. Every second one has no hat, which mixes figures with different parts in one
        // build.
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
            // A chunk gives its first vertex, vertex count, first index and index count. Its
            // indices count from the chunk's own first vertex, which is what lets them fit in 16
            // bits, so they are compared with vn and not with the total.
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

    /// <summary>
    /// Far detail is used for a figure drawn shorter than farBelowPixels. With the default of 0 no
    /// figure is that short, so the builder keeps the close mesh; the tests pass a large limit to
    /// force the far one.
    /// </summary>
    private static FigureMeshBuilder NewFigureBuilder(float farBelowPixels = 0f) => new(
        new FigureMeshBuilder.Template(MeshGeometry.Capsule(3, 0)),
        new FigureMeshBuilder.Template(MeshGeometry.Capsule(5, 0)),
        new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 7)),
        new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)),
        new FigureMeshBuilder.FarMesh(3, new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 7)),
            new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)), farBelowPixels));

    [Fact]
    public void A_figure_drawn_large_keeps_the_close_mesh_and_one_drawn_small_gets_bent_tubes_that_follow_its_limbs()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Detail");
        // Walking, seated, carrying and cheering, so knees and elbows bend every way the rig bends them.
        var poses = new[]
        {
            new StickFigurePose { Phase = 0.7f, Stride = 1f },
            new StickFigurePose { Phase = 2.9f, Stride = 1f, Carry = 1f },
            new StickFigurePose { Sit = 1f },
            new StickFigurePose { Cheer = 1f, Slump = 0.5f },
        };
        foreach (var pose in poses)
        {
            var o = engine.Scene.CreateObject("F", new Vector3(0f, 0f, 0f));
            // The turn matters: a far mesh built without the figure's own rotation would still fit
            // an unturned figure at the origin, and the distance check below would miss it.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
            var figure = o.AddComponent<StickFigure>(f => f.HatColor = PColor.Black);
            figure.SetPose(pose);
            var figures = engine.Drawables.Figures;
            var camObject = engine.Scene.CreateObject("Camera", new Vector3(0f, 3f, -3f));
            camObject.Transform.Rotation = MathEx.Euler(new Vector3(40f, 0f, 0f));
            var cam = camObject.AddComponent<Camera>();
            var close = new ViewVolume(cam, camObject.Transform.Position, 1280f / 720f);

            // Close up (hundreds of pixels tall) it is exactly today's mesh, culled as always.
            var reference = NewFigureBuilder();
            reference.Build(figures);
            var near = NewFigureBuilder(120f);
            near.Begin(figures, close);
            near.Finish();
            Assert.Equal(0, near.FarCount);
            Assert.Equal(reference.VertexCount, near.VertexCount);
            // Positions must match bit for bit. Culling removes indices and leaves the vertices
            // where they are, which is why the vertex counts are equal too.
            Assert.True(reference.Positions.AsSpan(0, reference.VertexCount * 3).SequenceEqual(near.Positions.AsSpan(0, near.VertexCount * 3)));
            // The cross product is taken as (C − A) × (B − A), the reverse of the winding order,
            // so it points outward for clockwise triangles. Filtering the unculled build by it
            // gives exactly the list the culled build should hold, in the same order.
            Assert.Equal(Triangles(reference, t => close.Faces(t.A, Vector3.Cross(t.C - t.A, t.B - t.A))), Triangles(near, _ => true));

            // The same figure under the limit gets the far mesh: fewer triangles, every vertex within
            // a limb's thickness of the close mesh's (a tube on the wrong joint or out of the
            // figure's frame would be tens of centimetres off).
            var far = NewFigureBuilder(10_000f);
            far.Begin(figures, close);
            far.Finish();
            Assert.Equal(1, far.FarCount);
            Assert.True(far.VertexCount < reference.VertexCount);
            Assert.True(far.IndexCount < near.IndexCount);
            float limb = figure.Body.LimbRadius;
            // Normals (and the light terms) are worked out only for the vertices a kept triangle uses.
            var (_, _, x0, xn) = far.Chunk(0);
            // The single figure fits in the first chunk, which starts at vertex 0, so these chunk
            // indices are also vertex numbers.
            var drawn = new HashSet<int>();
            for (int k = x0; k < x0 + xn; k++) drawn.Add(far.Indices[k]);
            for (int v = 0; v < far.VertexCount; v++)
            {
                var p = new Vector3(far.Positions[v * 3], far.Positions[v * 3 + 1], far.Positions[v * 3 + 2]);
                // A search over all the close vertices is needed because the two meshes have
                // different vertex counts and no matching order.
                float nearest = float.MaxValue;
                for (int k = 0; k < reference.VertexCount; k++)
                    nearest = MathF.Min(nearest, Vector3.Distance(p, new Vector3(reference.Positions[k * 3], reference.Positions[k * 3 + 1], reference.Positions[k * 3 + 2])));
                Assert.True(nearest <= 1.1f * limb, $"pose {Array.IndexOf(poses, pose)}: far vertex {v} is {nearest:0.000} m from the close mesh");
                // The position check above covers every vertex, but the normals of vertices that
                // no kept triangle uses are not filled in, so reading them would test leftovers.
                if (!drawn.Contains(v)) continue;
                var n = new Vector3(far.Normals[v * 3], far.Normals[v * 3 + 1], far.Normals[v * 3 + 2]);
                Assert.Equal(1f, n.Length(), 3);
            }
            // The tubes are wound like every other part: what is kept faces out where its normals do.
            for (int k = x0; k < x0 + xn; k += 3)
            {
                Vector3 P(int i) => new(far.Positions[i * 3], far.Positions[i * 3 + 1], far.Positions[i * 3 + 2]);
                Vector3 N(int i) => new(far.Normals[i * 3], far.Normals[i * 3 + 1], far.Normals[i * 3 + 2]);
                int a = far.Indices[k], b = far.Indices[k + 1], c = far.Indices[k + 2];
                var outward = Vector3.Cross(P(c) - P(a), P(b) - P(a));
                if (outward.LengthSquared() < 1e-12f) continue;
                Assert.True(Vector3.Dot(outward, N(a) + N(b) + N(c)) > 0f, $"pose {Array.IndexOf(poses, pose)}: triangle at {k} is wound inside out");
            }
            engine.Scene.Destroy(o);
            engine.Scene.Destroy(camObject);
            // Every pose expects exactly one figure in the drawables, so the destroyed figure and
            // camera must be gone before the next round. The step runs the engine on once between
            // the two.
            engine.Step(0.02f);
        }
    }

    [Fact]
    public void A_figure_under_the_tiny_limit_gets_the_lightest_head_and_the_limits_must_nest()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Tiny");
        engine.Scene.CreateObject("F", Vector3.Zero).AddComponent<StickFigure>();
        var camObject = engine.Scene.CreateObject("Camera", new Vector3(0f, 3f, -3f));
        camObject.Transform.Rotation = MathEx.Euler(new Vector3(40f, 0f, 0f));
        var view = new ViewVolume(camObject.AddComponent<Camera>(), camObject.Transform.Position, 1280f / 720f);
        var figures = engine.Drawables.Figures;
        // The far limit is fixed at 10,000 pixels, so the figure always counts as far and only
        // tinyBelow and fromFigures decide whether it also becomes tiny.
        FigureMeshBuilder Builder(float tinyBelow, int fromFigures = 0) => new(
            new FigureMeshBuilder.Template(MeshGeometry.Capsule(3, 0)),
            new FigureMeshBuilder.Template(MeshGeometry.Capsule(5, 0)),
            new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 7)),
            new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)),
            new FigureMeshBuilder.FarMesh(3, new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 7)), new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)), 10_000f),
            new FigureMeshBuilder.FarMesh(3, new FigureMeshBuilder.Template(MeshGeometry.Sphere(3, 6)), new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)), tinyBelow, fromFigures: fromFigures));

        var far = Builder(1f);
        far.Begin(figures, view);
        far.Finish();
        var tiny = Builder(5_000f);
        tiny.Begin(figures, view);
        tiny.Finish();
        // A tiny figure is counted as far as well, so the second pair is (1, 1) and not (0, 1).
        // The figure is drawn taller than 1 pixel and shorter than 5,000, which puts it on either
        // side of the two limits.
        Assert.Equal((1, 0), (far.FarCount, far.TinyCount));
        Assert.Equal((1, 1), (tiny.FarCount, tiny.TinyCount));
        // Only in a crowd: with a limit of two figures, the lone one keeps the far mesh.
        var crowdOnly = Builder(5_000f, fromFigures: 2);
        crowdOnly.Begin(figures, view);
        crowdOnly.Finish();
        Assert.Equal((1, 0), (crowdOnly.FarCount, crowdOnly.TinyCount));
        Assert.Equal(far.IndexCount, crowdOnly.IndexCount);
        // The same limbs and torso (written first, in the same places); only the head is lighter.
        Assert.Equal(far.VertexCount - (MeshGeometry.Sphere(4, 7).VertexCount - MeshGeometry.Sphere(3, 6).VertexCount), tiny.VertexCount);
        Assert.True(tiny.IndexCount < far.IndexCount);
        // This compares the first 4 × 11 = 44 vertices, three floats each, so 132 floats. It
        // relies on the limbs being written before the head.
        Assert.True(far.Positions.AsSpan(0, 4 * 11 * 3).SequenceEqual(tiny.Positions.AsSpan(0, 4 * 11 * 3)), "the limb tubes differ");

        // A tiny limit above the far one, or a tiny mesh without a far one, is a mistake in the set-up.
        var t = new FigureMeshBuilder.Template(MeshGeometry.Capsule(3, 0));
        var head = new FigureMeshBuilder.Template(MeshGeometry.Sphere(3, 6));
        Assert.Throws<ArgumentException>(() => new FigureMeshBuilder(t, t, head, head,
            new FigureMeshBuilder.FarMesh(3, head, head, 50f), new FigureMeshBuilder.FarMesh(3, head, head, 80f)));
        Assert.Throws<ArgumentException>(() => new FigureMeshBuilder(t, t, head, head, null, new FigureMeshBuilder.FarMesh(3, head, head, 80f)));
    }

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
        // A second engine holds one copy at a time, so each build sees a single figure. The copy
        // takes over position, rotation and hat; destroying it and stepping clears the scene for
        // the next one.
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
        // The first builds let the buffers grow to the size of the crowd, so that later frames can
        // reuse them.
        builder.Build(figures);
        builder.Build(figures);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++)
        {
            builder.Begin(figures, null);
            builder.Finish();
            Assert.Equal(expected.Count, builder.VertexCount * 3);
            // The floats must be equal, not merely close, and in the same order, so the result
            // cannot depend on which worker finishes first.
            Assert.True(expected.SequenceEqual(builder.Positions.AsSpan(0, expected.Count).ToArray()), $"frame {frame} differs from the single-thread fill");
        }
        // The comparisons above allocate their arrays; count only the builds.
        long withChecks = GC.GetAllocatedBytesForCurrentThread() - before;
        // These frames are a further warm-up without checks, so that one-time allocations are over
        // before the measured run of 50.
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
        // The counter covers the calling thread only. The last assertion shows that it does move:
        // the checked frames, which copy arrays, must have raised it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(withChecks > 0);
    }

    [Fact]
    public void Seen_through_a_camera_the_figures_keep_exactly_the_triangles_that_face_it()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Facing");
        var rng = new Random(11);
        // Enough for two 16-bit chunks, so the closing up of index runs crosses a chunk's start.
        for (int i = 0; i < 600; i++)
        {
            var o = engine.Scene.CreateObject("F", new Vector3(rng.NextSingle() * 16f - 8f, 0f, rng.NextSingle() * 10f - 5f));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 6f);
            o.AddComponent<StickFigure>(f => f.HatColor = i % 2 == 0 ? PColor.Black : null);
        }
        var camObject = engine.Scene.CreateObject("Camera", new Vector3(0f, 14f, -16f));
        camObject.Transform.Rotation = MathEx.Euler(new Vector3(48f, 0f, 0f));
        var cam = camObject.AddComponent<Camera>();
        cam.FarClip = 500f;
        var figures = engine.Drawables.Figures;
        // Facing is decided differently in the two projections: from the eye's position in
        // perspective, and from one shared direction in an orthographic view.
        foreach (bool ortho in new[] { false, true })
        {
            cam.Orthographic = ortho;
            cam.OrthographicSize = 20f;
            var view = new ViewVolume(cam, camObject.Transform.Position, 1280f / 720f);
            var all = NewFigureBuilder();
            all.Build(figures);
            var culled = NewFigureBuilder();
            // The same builder runs three times, so anything left over from an earlier frame's
            // closed-up indices would show in the comparison.
            for (int frame = 0; frame < 3; frame++)
            {
                culled.Begin(figures, view);
                culled.Finish();
            }
            Assert.Equal(all.FigureCount, culled.FigureCount);
            Assert.Equal(all.VertexCount, culled.VertexCount);
            Assert.Equal(all.Chunks.Count, culled.Chunks.Count);
            Assert.True(culled.Chunks.Count >= 2);
            var expected = Triangles(all, t => view.Faces(t.A, Vector3.Cross(t.C - t.A, t.B - t.A)));
            var kept = Triangles(culled, _ => true);
            Assert.Equal(expected, kept);
            // Seen from above, about half of every closed part turns away.
            int total = all.IndexCount / 3;
            // The range is wide because the share turned away depends on the camera's angle; it
            // mainly rules out a build that keeps nearly everything or nearly nothing.
            Assert.InRange(kept.Count, total * 3 / 10, total * 7 / 10);
        }
    }

    // Every triangle of a build as its three world positions, in the order drawn.
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(WorldMesh b, Func<(Vector3 A, Vector3 B, Vector3 C), bool> keep)
    {
        // Chunk indices are local, so the chunk's first vertex is added back: index 5 in a chunk
        // that starts at vertex 60,000 is vertex 60,005. The range assertion runs for every
        // caller, before the filter.
        var list = new List<(Vector3, Vector3, Vector3)>();
        Vector3 At(int v) => new(b.Positions[v * 3], b.Positions[v * 3 + 1], b.Positions[v * 3 + 2]);
        for (int c = 0; c < b.Chunks.Count; c++)
        {
            var (v0, vn, x0, xn) = b.Chunk(c);
            for (int k = x0; k < x0 + xn; k += 3)
            {
                Assert.True(b.Indices[k] < vn && b.Indices[k + 1] < vn && b.Indices[k + 2] < vn);
                var t = (At(v0 + b.Indices[k]), At(v0 + b.Indices[k + 1]), At(v0 + b.Indices[k + 2]));
                if (keep(t)) list.Add(t);
            }
        }
        return list;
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
            // The first pass adds the camera and the second finds it again, so one camera serves
            // both projections.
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
                    // Sample 0 is the centre and the rest lie on the surface in random directions.
                    // The loop stops at the first sample on screen, since one is enough to demand
                    // that the sphere is kept.
                    var d = k == 0 ? Vector3.Zero : Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)) * r;
                    var sp = cam.WorldToScreenPoint(p + d);
                    onScreen = sp.Z >= cam.NearClip && sp.Z <= cam.FarClip && sp.X >= 0f && sp.X <= 1280f && sp.Y >= 0f && sp.Y <= 720f;
                }
                bool may = view.MaySee(p, r);
                // The rule goes one way only. Keeping a sphere that does not show merely costs
                // drawing time, while dropping one that shows leaves a hole, so only the second
                // fails.
                if (onScreen) Assert.True(may, $"{(ortho ? "orthographic" : "perspective")}: a sphere at {p} r {r} shows on screen but was left out");
                if (may) kept++; else left++;
            }
            // A metre across the view, seen at a point, spans the pixels the view says it does.
            for (int i = 0; i < 50; i++)
            {
                var p = camObject.Transform.Position + camObject.Transform.Forward * (2f + 30f * rng.NextSingle());
                // Moving along the camera's right axis keeps the depth the same, so the distance
                // is purely sideways. The tolerance is a thousandth of the span: 0.1 pixel for a
                // span of 100.
                float across = Vector3.Distance(cam.WorldToScreenPoint(p), cam.WorldToScreenPoint(p + camObject.Transform.Right));
                Assert.Equal(across, view.PixelsPerMetreAt(p), across * 1e-3f);
            }
            // The test means something only if the view leaves a good share out.
            Assert.True(left > 1000 && kept > 200, $"kept {kept}, left out {left}");
        }
    }

    [Fact]
    public void Props_written_in_world_space_sit_where_the_instanced_shader_puts_them_and_keep_only_the_faces_turned_to_the_eye()
    {
        using var engine = new Engine(1);
        engine.CreateScene("Props");
        var camObject = engine.Scene.CreateObject("Camera", new Vector3(0f, 8f, -9f));
        camObject.Transform.Rotation = MathEx.Euler(new Vector3(40f, 10f, 0f));
        var cam = camObject.AddComponent<Camera>();
        var view = new ViewVolume(cam, camObject.Transform.Position, 1280f / 720f);
        var look = ToonPacking.Toon(PColor.FromBytes(200, 120, 40));
        // A stretched, turned capsule (its caps must stay round), a squashed sphere, a box flipped along x.
        var cases = new (MeshGeometry Shape, Matrix4x4 World)[]
        {
            (MeshGeometry.Capsule(10, 2), Matrix4x4.CreateScale(0.3f, 2.5f, 0.3f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.9f, 0.2f) * Matrix4x4.CreateTranslation(1f, 1f, 2f)),
            (MeshGeometry.Sphere(6, 12), Matrix4x4.CreateScale(1.5f, 0.5f, 1f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-2f, 0.5f, 1f)),
            (MeshGeometry.Cube(), Matrix4x4.CreateScale(-2f, 1f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0.5f, -1f)),
        };
        foreach (var (shape, world) in cases)
        {
            var template = new WorldMesh.Template(shape);
            // Two copies, the second moved 3 along z, make the mesh place more than one instance
            // from the same template.
            var packed = new[] { ToonPacking.Pack(world, look), ToonPacking.Pack(world * Matrix4x4.CreateTranslation(0f, 0f, 3f), look) };
            var all = new PropMesh();
            all.Begin(null);
            all.Add(template, packed, 2);
            Assert.Equal(2 * shape.VertexCount, all.VertexCount);
            // The instanced shader's placement: the capsule rule in the shape's own frame, then the matrix.
            float sx = new Vector3(world.M11, world.M12, world.M13).Length(), sy = new Vector3(world.M21, world.M22, world.M23).Length();
            for (int i = 0; i < shape.VertexCount; i++)
            {
                var local = shape.Positions[i] + new Vector3(0f, shape.TexCoords[i].X * sx / sy, 0f);
                var expected = Vector3.Transform(local, world);
                var got = new Vector3(all.Positions[i * 3], all.Positions[i * 3 + 1], all.Positions[i * 3 + 2]);
                Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"vertex {i} at {got}, the shader puts it at {expected}");
            }
            var culled = new PropMesh();
            culled.Begin(view);
            culled.Add(template, packed, 2);
            var kept = Triangles(culled, _ => true);
            Assert.Equal(Triangles(all, t => view.Faces(t.A, Vector3.Cross(t.C - t.A, t.B - t.A))), kept);
            // This reads from left to right: indices / 3 is the number of triangles, and then
            // three tenths and seven tenths of it. For 24 triangles the range is 7 to 16.
            Assert.InRange(kept.Count, all.IndexCount / 3 * 3 / 10, all.IndexCount / 3 * 7 / 10);
        }
    }

    /// <summary>
    /// The light term follows the normal: 4 towards the light, 0 side-on and −4 away from it. An
    /// unlit look gives 1 whatever the normal.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> ShadingCases => new()
    {
        // look, normal, light term, rim term, with the light straight down at strength 0.5 and the
        // eye straight above the vertex.
        { "toon", Vector3.UnitY, 4f, 0f },
        { "toon", -Vector3.UnitY, -4f, 0f },
        { "toon", Vector3.UnitX, 0f, 0f },
        { "rim", Vector3.UnitY, 4f, 0f },
        { "rim", Vector3.UnitX, 0f, 1f },
        { "unlit", Vector3.UnitX, 1f, 0f },
        { "unlit", -Vector3.UnitY, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(ShadingCases))]
    public void The_light_and_rim_terms_are_worked_out_as_the_toon_shader_works_them(string kind, Vector3 normal, float lit, float rim)
    {
        var look = kind switch
        {
            "toon" => ToonPacking.Toon(PColor.White),
            "rim" => ToonPacking.Toon(PColor.White) with { RimMin = 0.5f, RimMax = 0.8f },
            _ => ToonPacking.Unlit(PColor.White),
        };
        // With the eye ten units above a vertex at the origin, a sideways normal is seen edge-on
        // and gets the full rim of 1, while an upward one gets none. The plain toon look stays at
        // 0 even edge-on, because its limits are out of reach.
        var light = new WorldMesh.Lighting(-Vector3.UnitY, 0.5f, new Vector3(0f, 10f, 0f));
        var (gotLit, gotRim) = new WorldMesh.Shading(light, look).Terms(Vector3.Zero, normal);
        Assert.Equal(lit, gotLit, 4);
        Assert.Equal(rim, gotRim, 4);
    }

    [Fact]
    public void Ground_quads_written_on_the_cpu_get_the_corners_cell_and_tint_the_billboard_shader_gives_them()
    {
        var cells = new Vector2(IconAtlas.Columns, IconAtlas.Rows);
        var tint = new PColor(0.05f, 0.08f, 0.16f, 0.32f);
        int cell = IconAtlas.Columns + 3; // second row, fourth column
        var center = new Vector3(2f, 0.012f, -1f);
        var side = new Vector3(0.6f, 0f, 0f);
        var up = new Vector3(0f, 0f, 0.5f);
        // The quad under test comes second, after a white one at the origin, so a fill that mixes
        // up its offsets or carries over a tint would be caught.
        var packed = new[] { BillboardPacking.Pack(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, PColor.White, 0), BillboardPacking.Pack(center, side, up, tint, cell) };
        var positions = new float[2 * 4 * 3];
        var uv = new float[2 * 4 * 2];
        var tints = new float[2 * 4 * 4];
        QuadMesh.Fill(packed, 2, cells, positions, uv, tints);
        // The billboard mesh's corners in its order, with its texture coordinates (v down the atlas).
        var corners = new[] { (-0.5f, -0.5f, 0f, 1f), (0.5f, -0.5f, 1f, 1f), (0.5f, 0.5f, 1f, 0f), (-0.5f, 0.5f, 0f, 0f) };
        for (int k = 0; k < 4; k++)
        {
            var (x, y, u, v) = corners[k];
            // Four corners a quad put the second quad at vertices 4 to 7. Side and up are full
            // edges, so corner 0 lies at (2 − 0.3, 0.012, −1 − 0.25) = (1.7, 0.012, −1.25).
            int i = 4 + k;
            var expected = center + side * x + up * y;
            Assert.Equal(expected, new Vector3(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]));
            // The cell number splits into column 3 and row 1, and each corner adds 0 or 1 before
            // the division by the grid size. With 8 columns, u would run from 0.375 to 0.5.
            Assert.Equal((3f + u) / cells.X, uv[i * 2], 5);
            Assert.Equal((1f + v) / cells.Y, uv[i * 2 + 1], 5);
            Assert.Equal(new Vector4(tint.R, tint.G, tint.B, tint.A), new Vector4(tints[i * 4], tints[i * 4 + 1], tints[i * 4 + 2], tints[i * 4 + 3]));
        }
    }
}
