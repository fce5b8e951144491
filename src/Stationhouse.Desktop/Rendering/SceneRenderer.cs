using System.Numerics;
using Raylib_cs;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using PColor = Stationhouse.Platform.Color;
using RMaterial = Raylib_cs.Material;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: every live mesh renderer and stick figure written into world space on
/// the CPU and drawn through the world-space toon shader (the small props, the boxes, then the
/// figures: a call each), the dotted outlines through the instanced toon shader, then textured quads
/// from the icon atlas: the ground's (blob shadows, flat sprites) written into world space and drawn
/// in one call, the camera-facing sprites and particles instanced. Built once when the window opens.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // The shapes of the props: the small ones go into one world-space mesh in this order, the boxes
    // into another; the planes (outline dashes) are drawn instanced.
    private enum Kind { Sphere, Cylinder, ThinCylinder, Capsule, Cube, Plane }

    private const int KindCount = 6;

    /// <summary>Where light travels when the scene has no directional light: down, to the right and away.</summary>
    public static readonly Vector3 DefaultLightDirection = WorldMesh.Lighting.Default.Direction;

    // The outline dashes, the one kind of prop still drawn instanced.
    private readonly Mesh _dashMesh;
    private readonly InstanceStream _dashStream = new();
    private readonly InstanceBuffer[] _batches = new InstanceBuffer[KindCount];
    // One lasting GPU buffer of instance matrices per instanced draw of a frame (see InstanceStream).
    private readonly InstanceStream _quadStream = new();
    private readonly InstanceBuffer _ground = new();
    private readonly InstanceBuffer _quads = new();
    private float[] _quadDepth = new float[64];
    private readonly Mesh _quadMesh;
    private readonly Shader _toon;
    private readonly Shader _billboard;
    private readonly Shader _groundShader;
    private readonly QuadMesh _groundMesh;
    private RMaterial _toonMaterial;
    private RMaterial _billboardMaterial;
    private readonly Texture2D _atlas;
    private readonly int _locLightDirection, _locLightColor, _locLightIntensity, _locViewPosition, _locAtlasCells;
    private readonly bool _ready;
    private readonly Log _log;
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);
    private readonly Shader _worldToon;
    private RMaterial _figureMaterial;
    private readonly FigureMeshBuilder _figureMesh;
    private readonly WorldBatch _figureBatch;
    // The props' shapes in world space: the small ones and the boxes (sorted largest last), both
    // drawn before the figures, each with its own GPU meshes.
    private readonly WorldMesh.Template[] _shapes = new WorldMesh.Template[(int)Kind.Plane];
    private readonly PropMesh _smallProps = new();
    // What the prop meshes were last built from: a frame with the same props under the same light,
    // seen from the same place, keeps them (and their GPU copies) as they are.
    private readonly InstanceBuffer[] _builtFrom = new InstanceBuffer[(int)Kind.Plane];
    private WorldMesh.Lighting _builtLight;
    private ViewVolume _builtView;
    private bool _built;
    private readonly ToonPacking.Memo _propLooks = new();
    private readonly PropMesh _boxes = new();
    private readonly WorldBatch _smallPropBatch;
    private readonly WorldBatch _boxBatch;
    private readonly int _locWLightColor;


    /// <summary>Instances and draw calls of the last frame (for --stats).</summary>
    public int Instances { get; private set; }
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }

    /// <summary>Seconds spent gathering instances in the last frame (the rest of the draw is GL work).</summary>
    public double CollectSeconds { get; private set; }

    /// <summary>Seconds the figures' vertex work took in the last frame (building on the CPU, then GL).</summary>
    public double FigureSeconds { get; private set; }

    /// <summary>Seconds the last frame spent building the figures' vertices on the CPU (part of gathering).</summary>
    public double FigureBuildSeconds { get; private set; }

    /// <summary>Seconds the last frame spent issuing the props' and the quads' draws.</summary>
    public double PropSeconds { get; private set; }
    public double QuadSeconds { get; private set; }

    public Texture2D Atlas => _atlas;

    /// <summary>The view and projection the last world was drawn with (rlgl's convention), for what is drawn into it afterwards.</summary>
    public Matrix4x4 LastView { get; private set; }
    public Matrix4x4 LastProjection { get; private set; }

    /// <summary>
    /// Instance buffers made on the GPU so far. It rises while the busiest frame yet grows a buffer and
    /// then stays put: a count that keeps climbing is a buffer made per frame.
    /// </summary>
    public int GpuBuffersMade
    {
        get
        {
            int n = _groundMesh.MeshesMade + _quadStream.BuffersMade;
            n += _dashStream.BuffersMade;
            return n + _figureBatch.MeshesMade + _smallPropBatch.MeshesMade + _boxBatch.MeshesMade;
        }
    }

    /// <summary>True once a world has been drawn this frame, so its depth buffer can be tested against.</summary>
    public bool HasWorld { get; private set; }

    private SceneRenderer(Log log)
    {
        _log = log;
        for (int i = 0; i < KindCount; i++) _batches[i] = new InstanceBuffer();
        for (int i = 0; i < _builtFrom.Length; i++) _builtFrom[i] = new InstanceBuffer();
        _shapes[(int)Kind.Cube] = new WorldMesh.Template(MeshGeometry.Cube());
        _shapes[(int)Kind.Sphere] = new WorldMesh.Template(MeshGeometry.Sphere(6, 12));
        _shapes[(int)Kind.Cylinder] = new WorldMesh.Template(MeshGeometry.Cylinder(10));
        _shapes[(int)Kind.ThinCylinder] = new WorldMesh.Template(MeshGeometry.Cylinder(ThinCylinderSides));
        _shapes[(int)Kind.Capsule] = new WorldMesh.Template(MeshGeometry.Capsule(10, 2));
        _dashMesh = GpuMesh.Upload(MeshGeometry.Plane());
        _quadMesh = GpuMesh.Upload(MeshGeometry.Billboard());
        // Figures are many and Mesa's software renderer sets up every triangle on one thread: their
        // parts get the fewest vertices that still read as round at the size they are seen
        // (about 130 vertices and 160 triangles a figure). A figure under 120 pixels tall (its
        // height times the pixels a metre across the view spans at its place) has each arm and leg
        // drawn as one bent tube: the caps that meet inside its elbows and knees are left out
        // (79 vertices and 134 triangles for a figure without a hat, against 99 and 158). At that
        // size a slim figure's limbs are under seven pixels thick and the tube strays from the two
        // capsules only round the bend, by about half a limb's radius at most. In a crowd (from 100
        // figures on), one under 100 pixels has a head of three bands and six sides (116 triangles a
        // figure without a hat): a little more faceted, which a lone figure would show.
        _figureMesh = new FigureMeshBuilder(
            new FigureMeshBuilder.Template(MeshGeometry.Capsule(3, 0)),
            new FigureMeshBuilder.Template(MeshGeometry.Capsule(5, 0)),
            new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 7)),
            new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)),
            new FigureMeshBuilder.FarMesh(3, new FigureMeshBuilder.Template(MeshGeometry.Sphere(4, 7)),
                new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)), FarFigureBelowPixels),
            new FigureMeshBuilder.FarMesh(3, new FigureMeshBuilder.Template(MeshGeometry.Sphere(3, 6)),
                new FigureMeshBuilder.Template(MeshGeometry.Cylinder(7)), TinyFigureBelowPixels, fromFigures: TinyFiguresFrom));

        _toon = Raylib.LoadShaderFromMemory(ShaderSources.ToonVertex, ShaderSources.ToonFragment);
        _billboard = Raylib.LoadShaderFromMemory(ShaderSources.BillboardVertex, ShaderSources.BillboardFragment);
        _worldToon = Raylib.LoadShaderFromMemory(ShaderSources.WorldToonVertex, ShaderSources.ToonFragment);
        _groundShader = Raylib.LoadShaderFromMemory(ShaderSources.QuadVertex, ShaderSources.BillboardFragment);
        uint defaultShader = Rlgl.GetShaderIdDefault();
        _ready = _toon.Id != 0 && _toon.Id != defaultShader && _billboard.Id != 0 && _billboard.Id != defaultShader
                 && _worldToon.Id != 0 && _worldToon.Id != defaultShader && _groundShader.Id != 0 && _groundShader.Id != defaultShader;
        if (!_ready) _log.Error("The toon or billboard shader did not compile (see raylib's warnings above); the 3D scene is not drawn.");

        _toon.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_toon, "instanceTransform");
        _billboard.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_billboard, "instanceTransform");
        _locLightDirection = Raylib.GetShaderLocation(_toon, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(_toon, "lightColor");
        _locLightIntensity = Raylib.GetShaderLocation(_toon, "lightIntensity");
        _locViewPosition = Raylib.GetShaderLocation(_toon, "viewPosition");
        _locAtlasCells = Raylib.GetShaderLocation(_billboard, "atlasCells");

        _toonMaterial = Raylib.LoadMaterialDefault();
        _toonMaterial.Shader = _toon;
        _locWLightColor = Raylib.GetShaderLocation(_worldToon, "lightColor");
        _figureMaterial = Raylib.LoadMaterialDefault();
        _figureMaterial.Shader = _worldToon;
        _figureBatch = new WorldBatch(_figureMaterial);
        _smallPropBatch = new WorldBatch(_figureMaterial);
        _boxBatch = new WorldBatch(_figureMaterial);
        _atlas = UploadAtlas();
        _billboardMaterial = Raylib.LoadMaterialDefault();
        _billboardMaterial.Shader = _billboard;
        _billboardMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas;
        var cells = new Vector2(IconAtlas.Columns, IconAtlas.Rows);
        Raylib.SetShaderValue(_billboard, _locAtlasCells, &cells, ShaderUniformDataType.Vec2);
        var groundMaterial = Raylib.LoadMaterialDefault();
        groundMaterial.Shader = _groundShader;
        groundMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas;
        _groundMesh = new QuadMesh(groundMaterial, cells);
    }

    public static SceneRenderer Create(Log log) => new(log);


    private static Texture2D UploadAtlas()
    {
        var pixels = IconAtlas.Paint();
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = IconAtlas.Width,
                Height = IconAtlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
    }

    /// <summary>The atlas cell of a sprite name; an unknown name draws the square and is logged once.</summary>
    public int CellOf(string? name)
    {
        int i = IconAtlas.IndexOf(name);
        if (i >= 0) return i;
        if (_unknownSprites.Add(name ?? "(null)"))
            _log.Warning($"No picture named \"{name}\"; drawing a square. Known: {string.Join(", ", IconAtlas.Names)}.");
        return 0;
    }

    /// <summary>Draws the world as <paramref name="camera"/> sees it on a screen of the given size.</summary>
    public void DrawWorld(Engine engine, Platform.Camera camera, int width, int height, Vector3 shake = default)
    {
        Instances = 0;
        DrawCalls = 0;
        Vertices = 0;
        HasWorld = false;
        if (!_ready) return;
        long c0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var registry = engine.Drawables;
        for (int i = 0; i < KindCount; i++) _batches[i].Clear();
        _ground.Clear();
        _quads.Clear();

        var camPos = camera.Transform.Position + Vector3.Transform(shake, camera.Transform.Rotation);
        float aspect = height > 0 ? (float)width / height : 1f;
        // Figures and props wholly outside the view are left out (they would draw no pixel).
        var view = new ViewVolume(camera, camPos, aspect);
        // The figures' vertices are filled on workers while this thread gathers the rest.
        var (light, lightColor) = LightOf(registry, camPos);
        _figureMesh.Light = light;
        _smallProps.Light = light;
        _boxes.Light = light;
        long b0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _figureMesh.Begin(registry.Figures, view);
        FigureBuildSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(b0).TotalSeconds;
        CollectMeshes(registry, view);
        CollectFigures(registry);
        CollectOutlines(registry);
        BuildProps(view);

        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        var camForward = camera.Transform.Forward;
        CollectSprites(registry, camRight, camUp, camPos, camForward);
        CollectParticles(registry, camRight, camUp, camPos, camForward);

        CollectSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(c0).TotalSeconds;
        // Our own 3D mode: raylib's camera helpers assume a right-handed world (see ViewMath).
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        LastProjection = ViewMath.Projection(camera, aspect);
        LastView = ViewMath.View(camPos, camera.Transform.Rotation);
        HasWorld = true;
        Rlgl.SetMatrixProjection(LastProjection);
        Rlgl.SetMatrixModelView(LastView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetLight(light, lightColor);
        long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Outline dashes share the planes' stream and are never left out.
        _liveOfKind[(int)Kind.Plane] += _dashes;
        _dashStream.Reserve(_liveOfKind[(int)Kind.Plane]);
        // Every prop goes first, while the workers finish the figures' vertices (the floor among
        // the boxes, last of them); the figures follow. With the floor drawn after the figures, what
        // stands on it would hide more of its pixels from the rasteriser's threads, but the drawing
        // thread would wait for the fill that much longer: 0.1 ms a frame more in the demo, with
        // the swap no faster.
        DrawWorldMesh(_smallProps, _smallPropBatch);
        DrawWorldMesh(_boxes, _boxBatch);
        long b1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _figureMesh.Finish();
        long f0 = System.Diagnostics.Stopwatch.GetTimestamp();
        FigureBuildSeconds += (f0 - b1) / (double)System.Diagnostics.Stopwatch.Frequency;
        DrawWorldMesh(_figureMesh, _figureBatch);
        long f1 = System.Diagnostics.Stopwatch.GetTimestamp();
        FigureSeconds = (f1 - f0) / (double)System.Diagnostics.Stopwatch.Frequency;
        Instances += _smallProps.PropCount + _boxes.PropCount;
        DrawDashes();

        // Quads blend over what is drawn and do not hide each other: no depth writes, no culling.
        Rlgl.DrawRenderBatchActive();
        long q0 = System.Diagnostics.Stopwatch.GetTimestamp();
        PropSeconds = (q0 - p0 - (f1 - b1)) / (double)System.Diagnostics.Stopwatch.Frequency;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The ground's quads (a crowd's shadows) in one plain call.
        if (_ground.Count > 0)
        {
            DrawCalls += _groundMesh.Draw(_ground.Items, _ground.Count);
            Instances += _ground.Count;
            Vertices += _ground.Count * 4;
        }
        if (_quads.Count > 0)
        {
            // Far to near, so overlapping translucent quads blend in the right order.
            Array.Sort(_quadDepth, _quads.Items, 0, _quads.Count);
            Array.Reverse(_quads.Items, 0, _quads.Count);
            DrawQuads(_quads, _quadStream);
        }
        Rlgl.DrawRenderBatchActive();
        QuadSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(q0).TotalSeconds;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void DrawWorldMesh(WorldMesh mesh, WorldBatch batch)
    {
        if (mesh.VertexCount == 0) return;
        batch.Draw(mesh);
        DrawCalls += batch.DrawCalls;
        Vertices += mesh.VertexCount;
    }

    // The props seen this frame into world space, in the order the instanced draws took them: the
    // small shapes kind by kind, then the boxes sorted largest last. The arrays are grown first for
    // every live prop, seen or not.
    private void BuildProps(in ViewVolume view)
    {
        int smallVertices = 0, smallIndices = 0;
        for (int k = 0; k < (int)Kind.Cube; k++)
        {
            smallVertices += _liveOfKind[k] * _shapes[k].Positions.Length;
            smallIndices += _liveOfKind[k] * _shapes[k].Indices.Length;
        }
        var box = _shapes[(int)Kind.Cube];
        var boxes = _batches[(int)Kind.Cube];
        SortLargestLast(boxes);
        // The small shapes and the boxes are kept apart: a box that moves (a carried parcel, a
        // lid) has the boxes built again, not the rest.
        bool sameSight = _built && _builtLight == _smallProps.Light && _builtView.SameAs(view);
        bool sameSmall = sameSight, sameBoxes = sameSight;
        for (int k = 0; k < _builtFrom.Length; k++)
        {
            if (_batches[k].SameAs(_builtFrom[k])) continue;
            _builtFrom[k].CopyFrom(_batches[k]);
            if (k == (int)Kind.Cube) sameBoxes = false;
            else sameSmall = false;
        }
        _builtLight = _smallProps.Light;
        _builtView = view;
        _built = true;
        if (!sameSmall)
        {
            _smallProps.Reserve(smallVertices, smallIndices);
            _smallProps.Begin(view);
            for (int k = 0; k < (int)Kind.Cube; k++) _smallProps.Add(_shapes[k], _batches[k].Items, _batches[k].Count);
        }
        if (sameBoxes) return;
        _boxes.Reserve(_liveOfKind[(int)Kind.Cube] * box.Positions.Length, _liveOfKind[(int)Kind.Cube] * box.Indices.Length);
        _boxes.Begin(view);
        _boxes.Add(box, boxes.Items, boxes.Count);
    }

    private void DrawDashes()
    {
        var b = _batches[(int)Kind.Plane];
        if (b.Count == 0) return;
        _dashStream.Draw(_dashMesh, _toonMaterial, b.Items, b.Count);
        DrawCalls++;
        Instances += b.Count;
        Vertices += b.Count * _dashMesh.VertexCount;
    }

    private float[] _sizeKeys = new float[64];

    // Big boxes (the floor, carpets, walls) go last so that what stands on them hides their pixels.
    private void SortLargestLast(InstanceBuffer b)
    {
        if (b.Count < 2) return;
        if (_sizeKeys.Length < b.Items.Length) Array.Resize(ref _sizeKeys, b.Items.Length);
        var items = b.Items;
        for (int i = 0; i < b.Count; i++)
        {
            // Packed matrices are transposed: a column of the world matrix is a row here.
            ref readonly var m = ref items[i];
            float sx = m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31;
            float sy = m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32;
            float sz = m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33;
            _sizeKeys[i] = sx * sz + sx * sy + sy * sz;
        }
        Array.Sort(_sizeKeys, items, 0, b.Count);
    }

    private void DrawQuads(InstanceBuffer b, InstanceStream stream)
    {
        stream.Draw(_quadMesh, _billboardMaterial, b.Items, b.Count);
        DrawCalls++;
        Instances += b.Count;
        Vertices += b.Count * 4;
    }

    // The scene's first directional light (or the default one) and the eye, as the shaders and the
    // world-space fills take them.
    private static (WorldMesh.Lighting Light, Vector3 Color) LightOf(RenderRegistry registry, Vector3 camPos)
    {
        var dir = DefaultLightDirection;
        var color = new Vector3(1f, 1f, 1f);
        float intensity = 1f;
        if (registry.Lights.Count > 0)
        {
            var light = registry.Lights[0];
            var f = light.Transform.Forward;
            if (f.LengthSquared() > 1e-8f) dir = Vector3.Normalize(f);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B);
            intensity = Math.Clamp(light.Intensity, 0f, 4f);
        }
        return (new WorldMesh.Lighting(dir, intensity, camPos), color);
    }

    private void SetLight(in WorldMesh.Lighting light, Vector3 color)
    {
        var dir = light.Direction;
        float intensity = light.Intensity;
        var eye = light.Eye;
        Raylib.SetShaderValue(_toon, _locLightDirection, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_toon, _locLightColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_toon, _locLightIntensity, &intensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_toon, _locViewPosition, &eye, ShaderUniformDataType.Vec3);
        // The world-space shader gets its terms worked out; only the fragments' light colour is its own.
        Raylib.SetShaderValue(_worldToon, _locWLightColor, &color, ShaderUniformDataType.Vec3);
    }

    /// <summary>Props left out of the last frame because the camera could not see them.</summary>
    public int CulledProps { get; private set; }

    /// <summary>Figures left out of the last frame because the camera could not see them.</summary>
    public int CulledFigures => _figureMesh.Culled;

    /// <summary>Screen height, in pixels, under which a figure is drawn with the lighter far mesh.</summary>
    public const float FarFigureBelowPixels = 120f;

    /// <summary>
    /// Screen height, in pixels, under which a figure in a crowd is drawn with the lightest mesh: its
    /// head a sphere of three bands and six sides (24 triangles, against 42), about twelve pixels
    /// across at that height; the rest as the far mesh.
    /// </summary>
    public const float TinyFigureBelowPixels = 100f;

    /// <summary>The lightest mesh is used only when at least this many figures are live.</summary>
    public const int TinyFiguresFrom = 100;

    /// <summary>Figures of the last frame drawn with the lightest mesh.</summary>
    public int TinyFigures => _figureMesh.TinyCount;

    /// <summary>
    /// Cylinders under this many pixels across (bars, posts) are drawn with <see cref="ThinCylinderSides"/>
    /// sides instead of ten: at that width the two outlines differ by under half a pixel.
    /// </summary>
    public const float ThinCylinderBelowPixels = 6f;

    public const int ThinCylinderSides = 5;

    /// <summary>Figures of the last frame drawn with the far mesh.</summary>
    public int FarFigures => _figureMesh.FarCount;
    /// <summary>Builds of the small props' and the boxes' world meshes so far (the rest of the frames drew them as they were).</summary>
    public (int Small, int Boxes) PropBuilds => (_smallProps.Version, _boxes.Version);

    // Live props of each kind, seen or not: what the instance streams are sized for.
    private readonly int[] _liveOfKind = new int[KindCount];
    private int _dashes;

    private static Kind KindOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => Kind.Capsule,
        PrimitiveShape.Sphere => Kind.Sphere,
        PrimitiveShape.Cylinder => Kind.Cylinder,
        PrimitiveShape.Plane => Kind.Plane,
        _ => Kind.Cube,
    };

    private void CollectMeshes(RenderRegistry registry, in ViewVolume view)
    {
        var meshes = registry.Meshes;
        int culled = 0;
        // Buffers are sized for every live prop, seen or not, so a camera turning towards more of
        // them grows nothing (the first frames size them once).
        Array.Clear(_liveOfKind);
        for (int i = 0; i < meshes.Count; i++) _liveOfKind[(int)KindOf(meshes[i].Shape)]++;
        // Any cylinder may be thin this frame.
        _liveOfKind[(int)Kind.ThinCylinder] = _liveOfKind[(int)Kind.Cylinder];
        for (int k = 0; k < KindCount; k++) _batches[k].Reserve(_liveOfKind[k]);
        for (int k = 0; k < _builtFrom.Length; k++) _builtFrom[k].Reserve(_liveOfKind[k]);
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var local = m.Transform.LocalToWorld;
            // A sphere round the shape's box: half its diagonal, times the largest axis scale.
            float axis = MathF.Max(new Vector3(local.M11, local.M12, local.M13).LengthSquared(),
                MathF.Max(new Vector3(local.M21, local.M22, local.M23).LengthSquared(), new Vector3(local.M31, local.M32, local.M33).LengthSquared()));
            var center = Vector3.Transform(m.Center, local);
            if (!view.MaySee(center, 0.5f * m.Size.Length() * MathF.Sqrt(axis)))
            {
                culled++;
                continue;
            }
            var look = _propLooks.Get(i, m.Material);
            switch (m.Shape)
            {
                case PrimitiveShape.Capsule:
                {
                    float d = MathF.Abs(m.Size.X);
                    float body = MathF.Max(MathF.Abs(m.Size.Y) - d, 1e-3f);
                    var world = Matrix4x4.CreateScale(d, body, MathF.Abs(m.Size.Z)) * Matrix4x4.CreateTranslation(m.Center) * local;
                    _batches[(int)Kind.Capsule].Add(ToonPacking.Pack(world, look));
                    break;
                }
                default:
                {
                    var kind = m.Shape switch
                    {
                        PrimitiveShape.Sphere => Kind.Sphere,
                        PrimitiveShape.Cylinder => IsThin(m.Size, local, center, view) ? Kind.ThinCylinder : Kind.Cylinder,
                        PrimitiveShape.Plane => Kind.Plane,
                        _ => Kind.Cube,
                    };
                    var world = Matrix4x4.CreateScale(m.Size) * Matrix4x4.CreateTranslation(m.Center) * local;
                    _batches[(int)kind].Add(ToonPacking.Pack(world, look));
                    break;
                }
            }
        }
        _propLooks.Trim(meshes.Count);
        CulledProps = culled;
    }

    // A cylinder whose width on screen (the wider of its two round axes, scaled) is under the thin limit.
    private static bool IsThin(Vector3 size, in Matrix4x4 local, Vector3 center, in ViewVolume view)
    {
        float across = MathF.Max(MathF.Abs(size.X) * new Vector3(local.M11, local.M12, local.M13).Length(),
            MathF.Abs(size.Z) * new Vector3(local.M31, local.M32, local.M33).Length());
        return across * view.PixelsPerMetreAt(center) < ThinCylinderBelowPixels;
    }

    private void CollectFigures(RenderRegistry registry)
    {
        var figures = registry.Figures;
        int shadowCell = IconAtlas.IndexOf(SpriteNames.Shadow);
        var shadowTint = new PColor(0.05f, 0.08f, 0.16f, 0.32f);
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            // A soft shadow on the ground under the figure keeps it readable from above.
            var root = f.Transform;
            float scale = MathF.Abs(root.LossyScale.Y);
            float size = f.Body.Height * scale * 0.5f;
            var p = root.Position;
            _ground.Add(BillboardPacking.Pack(new Vector3(p.X, p.Y + 0.012f, p.Z), new Vector3(size, 0f, 0f), new Vector3(0f, 0f, size * 0.85f), shadowTint, shadowCell));
        }
    }

    private void CollectOutlines(RenderRegistry registry)
    {
        var outlines = registry.Outlines;
        _dashes = 0;
        for (int i = 0; i < outlines.Count; i++) _dashes += outlines[i].LocalDashes.Count;
        _batches[(int)Kind.Plane].Reserve(_liveOfKind[(int)Kind.Plane] + _dashes);
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            var look = ToonPacking.Unlit(o.Color);
            var toWorld = o.Transform.LocalToWorld;
            var dashes = o.LocalDashes;
            for (int k = 0; k < dashes.Count; k++)
                _batches[(int)Kind.Plane].Add(ToonPacking.Pack(dashes[k] * toWorld, look));
        }
    }

    private void CollectSprites(RenderRegistry registry, Vector3 camRight, Vector3 camUp, Vector3 camPos, Vector3 camForward)
    {
        foreach (var s in registry.Sprites)
        {
            if (!s.IsVisible) continue;
            var t = s.Transform;
            var scale = t.LossyScale;
            int cell = CellOf(s.Sprite);
            var center = t.Position;
            switch (s.Orientation)
            {
                case SpriteOrientation.Flat:
                    _ground.Add(BillboardPacking.Pack(center, t.Right * s.Size.X * scale.X, t.Forward * s.Size.Y * scale.Z, s.Color, cell));
                    break;
                case SpriteOrientation.Upright:
                    AddQuad(BillboardPacking.Pack(center, t.Right * s.Size.X * scale.X, t.Up * s.Size.Y * scale.Y, s.Color, cell), center, camPos, camForward);
                    break;
                default:
                {
                    var (side, up) = BillboardPacking.Facing(camRight, camUp, new Vector2(s.Size.X * MathF.Abs(scale.X), s.Size.Y * MathF.Abs(scale.Y)), 0f);
                    AddQuad(BillboardPacking.Pack(center, side, up, s.Color, cell), center, camPos, camForward);
                    break;
                }
            }
        }
    }

    private void CollectParticles(RenderRegistry registry, Vector3 camRight, Vector3 camUp, Vector3 camPos, Vector3 camForward)
    {
        foreach (var fx in registry.Particles)
        {
            if (fx.ParticleCount == 0) continue;
            int cell = CellOf(SpriteOf(fx.Kind));
            bool roll = fx.Kind is ParticleKind.Confetti or ParticleKind.CashBurst or ParticleKind.Sparkles;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var pos = fx.WorldPositionOf(p);
                float size = fx.WorldSizeOf(p);
                // Confetti and notes flutter: their width follows the roll, like paper turning over.
                var dims = fx.Kind == ParticleKind.CashBurst ? new Vector2(size, size * 0.55f)
                    : fx.Kind == ParticleKind.Confetti ? new Vector2(size * (0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Rotation * MathEx.Deg2Rad * 1.3f))), size * 0.6f)
                    : new Vector2(size, size);
                var (side, up) = BillboardPacking.Facing(camRight, camUp, dims, roll ? p.Rotation : 0f);
                AddQuad(BillboardPacking.Pack(pos, side, up, p.Color, cell), pos, camPos, camForward);
            }
        }
    }

    /// <summary>The atlas picture each particle kind is drawn with.</summary>
    public static string SpriteOf(ParticleKind kind) => kind switch
    {
        ParticleKind.Confetti => SpriteNames.Square,
        ParticleKind.Puff => SpriteNames.Soft,
        ParticleKind.Stars => SpriteNames.Star,
        ParticleKind.Sparkles => SpriteNames.Sparkle,
        ParticleKind.Splash => SpriteNames.Drop,
        ParticleKind.CashBurst => SpriteNames.Cash,
        _ => SpriteNames.Soft,
    };

    private void AddQuad(in Matrix4x4 packed, Vector3 center, Vector3 camPos, Vector3 camForward)
    {
        int i = _quads.Count;
        _quads.Add(packed);
        if (_quadDepth.Length < _quads.Items.Length) Array.Resize(ref _quadDepth, _quads.Items.Length);
        _quadDepth[i] = Vector3.Dot(center - camPos, camForward);
    }

    public void Dispose()
    {
        _dashStream.Dispose();
        _groundMesh.Dispose();
        Raylib.UnloadShader(_groundShader);
        _quadStream.Dispose();
        Raylib.UnloadMesh(_dashMesh);
        Raylib.UnloadMesh(_quadMesh);
        Raylib.UnloadTexture(_atlas);
        Raylib.UnloadShader(_toon);
        Raylib.UnloadShader(_billboard);
        Raylib.UnloadShader(_worldToon);
        _figureBatch.Dispose();
        _smallPropBatch.Dispose();
        _boxBatch.Dispose();
    }
}
