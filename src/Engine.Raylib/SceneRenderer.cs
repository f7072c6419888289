using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws the main camera's view of the scene: every active shape, lit by the sun, the ambient
/// colour and the nearest point lights, with distance fog, plain or with its picture. Shapes of
/// one kind, detail and lighting go out in a single instanced draw; what lies outside the view or
/// beyond the draw distance is skipped, and round shapes far away are drawn with fewer triangles.
/// </summary>
/// <remarks>
/// Under a software renderer the frame is spent filling pixels, and a point light costs every
/// pixel of every shape drawn with it. So each shape is drawn with only the point lights that
/// reach it, and large flat shapes (the ground, the pavements) are cut into tiles first, so that
/// a lamp lights the few tiles around it instead of the whole street.
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    /// <summary>Half the diagonal of the unit cube: a sphere around any unit shape.</summary>
    private const float UnitShapeRadius = 0.8661f;

    /// <summary>The side a tile of a large flat shape aims at, in metres.</summary>
    internal const float TileSize = 8f;

    /// <summary>How many times a large flat shape is halved at most (a tile is then a 64th of its side).</summary>
    private const int MaxTileDepth = 6;

    private static readonly Raylib_cs.Color s_noCameraColor = new(18, 20, 26, 255);

    private const int DetailLevels = 3;

    private static readonly int ShapeKinds = Enum.GetValues<Shape>().Length;

    private readonly TextureCache _textures;
    private readonly Material _material;
    private readonly GpuTexture _whiteTexture;

    // Compiled on first use; indexed by point-light count * 2 + textured.
    private readonly LitProgram?[] _programs = new LitProgram?[(Shaders.MaxPointLights + 1) * 2];

    // Indexed by detail level, then shape.
    private readonly Mesh[][] _meshes;

    // Plain instance lists per batch (detail, shape, lit or not); matrices are transposed for
    // raylib, with the colour in the bottom row.
    private readonly InstanceList[] _plain;
    // Opaque shapes with a picture or point lights, sorted into runs before drawing.
    private readonly List<GroupedInstance> _grouped = new();
    private readonly List<TransparentInstance> _transparent = new();
    private readonly InstanceList _run = new();
    private readonly List<(float Distance, Light Light)> _pointCandidates = new();
    private readonly Vector3[] _pointPositions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRanges = new float[Shaders.MaxPointLights];
    private readonly Vector3[] _runPositions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _runColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _runInvRanges = new float[Shaders.MaxPointLights];
    private int _pointCount;
    private FrameUniforms _frameUniforms;
    private int _frame;
    private bool _disposed;
    private long _flushAt;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _material = LoadMaterialDefault();
        _whiteTexture = new GpuTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        var cube = ShapeMeshes.Cube();
        var plane = ShapeMeshes.Plane();
        _meshes =
        [
            BuildMeshes(cube, plane, sphereRings: 5, sphereSlices: 8, roundSlices: 8),
            BuildMeshes(cube, plane, sphereRings: 8, sphereSlices: 14, roundSlices: 12),
            BuildMeshes(cube, plane, sphereRings: 13, sphereSlices: 22, roundSlices: 22),
        ];

        _plain = new InstanceList[DetailLevels * ShapeKinds * 2];
        for (var i = 0; i < _plain.Length; i++)
        {
            _plain[i] = new InstanceList();
        }
    }

    /// <summary>Instances drawn in the last frame (a tile of a large shape counts as one).</summary>
    public int DrawnInstances { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles handed to the GPU in the last frame, before back faces are dropped.</summary>
    public long DrawnTriangles { get; private set; }

    public void Draw(EngineRuntime runtime, int width, int height)
    {
        _frame++;
        DrawnInstances = 0;
        DrawnTriangles = 0;
        DrawCalls = 0;
        var camera = runtime.Render.MainCamera;
        if (camera is null)
        {
            ClearBackground(s_noCameraColor);
            return;
        }
        ClearBackground(ToRaylib(camera.Background));

        var quality = RenderQuality.For(QualitySettings.Level);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var aspect = width / (float)Math.Max(1, height);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        var drawDistance = Math.Max(camera.NearClip, camera.FarClip * quality.DrawDistanceFactor);
        var frustum = new Frustum(view * projection);
        var pixelsPerUnit = height / 2f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);

        ChoosePointLights(runtime, eye, drawDistance, quality);
        _frameUniforms = FrameUniformsFor(runtime, eye, forward, drawDistance);
        var volume = new ViewVolume(eye, forward, drawDistance, frustum);
        CollectShapes(runtime, volume, pixelsPerUnit, quality);

        BeginMode3D(new Camera3D
        {
            Position = eye,
            Target = eye + forward,
            Up = camera.Transform.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        });
        // The engine's own matrices, so that what is drawn lines up with Camera.WorldToScreenPoint.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ToGlDepthRange(projection)));
        var mirrored = FlipsWinding(view * projection, eye, forward, camera.Transform.Up);
        if (mirrored)
        {
            Rlgl.SetCullFace(CullFaceFront);
        }

        // Half-way through, the software renderer's threads are set to fill the first half while
        // this thread sets up the second; that takes about a fifth off a frame.
        _flushAt = TrianglesToDraw() / 2;
        // Opaque colours need no blending, and a software renderer then skips reading the
        // pixels back; pictures may have see-through texels, so they blend.
        Rlgl.DisableColorBlend();
        for (var batch = 0; batch < _plain.Length; batch++)
        {
            var list = _plain[batch];
            if (list.Count > 0)
            {
                DrawInstances(batch, null, 0, list.Items, list.Count);
            }
        }
        DrawGrouped();
        Rlgl.EnableColorBlend();
        DrawTransparent();
        GlCalls.Flush?.Invoke(); // and the rest while the interface is laid out

        if (mirrored)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFaceBack);
        }
        EndMode3D();
    }

    private long TrianglesToDraw()
    {
        long total = 0;
        for (var batch = 0; batch < _plain.Length; batch++)
        {
            total += (long)_plain[batch].Count * MeshOf(batch).TriangleCount;
        }
        foreach (var g in _grouped)
        {
            total += MeshOf(g.Batch).TriangleCount;
        }
        foreach (var t in _transparent)
        {
            total += MeshOf(t.Batch).TriangleCount;
        }
        return total;
    }

    /// <summary>
    /// Opaque shapes with a picture or point lights: one instanced draw per run of the same
    /// picture, lights and mesh, plain colours first.
    /// </summary>
    private void DrawGrouped()
    {
        if (_grouped.Count == 0)
        {
            return;
        }
        _grouped.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        var i = 0;
        while (i < _grouped.Count)
        {
            var first = _grouped[i];
            if (first.Texture is not null && (i == 0 || _grouped[i - 1].Texture is null))
            {
                Rlgl.EnableColorBlend(); // the pictures sort after the plain colours
            }
            _run.Clear();
            while (i < _grouped.Count && _grouped[i].Key == first.Key)
            {
                _run.Add(_grouped[i].Instance);
                i++;
            }
            DrawInstances(first.Batch, first.Texture, first.Lights, _run.Items, _run.Count);
        }
    }

    /// <summary>See-through shapes far to near, so nearer glass blends over what lies behind it.</summary>
    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        var i = 0;
        while (i < _transparent.Count)
        {
            // Neighbours in that order that share everything go out together: instances are
            // drawn in the order given, so the blending order holds.
            var first = _transparent[i];
            _run.Clear();
            while (i < _transparent.Count && _transparent[i].Batch == first.Batch && _transparent[i].Lights == first.Lights
                && _transparent[i].Texture?.Id == first.Texture?.Id)
            {
                _run.Add(_transparent[i].Instance);
                i++;
            }
            DrawInstances(first.Batch, first.Texture, first.Lights, _run.Items, _run.Count);
        }
    }

    private void DrawInstances(int batch, GpuTexture? texture, byte lights, Matrix4x4[] instances, int count)
    {
        var lightCount = System.Numerics.BitOperations.PopCount(lights);
        var program = Program(lightCount, texture is not null);
        SetShaderValue(program.Shader, program.Unlit, batch % 2, ShaderUniformDataType.Int);
        if (lightCount > 0)
        {
            var n = 0;
            for (var i = 0; i < _pointCount; i++)
            {
                if ((lights & (1 << i)) != 0)
                {
                    _runPositions[n] = _pointPositions[i];
                    _runColors[n] = _pointColors[i];
                    _runInvRanges[n] = 1f / _pointRanges[i];
                    n++;
                }
            }
            SetShaderValueV(program.Shader, program.PointPosition, _runPositions, ShaderUniformDataType.Vec3, n);
            SetShaderValueV(program.Shader, program.PointColor, _runColors, ShaderUniformDataType.Vec3, n);
            SetShaderValueV(program.Shader, program.PointInvRange, _runInvRanges, ShaderUniformDataType.Float, n);
        }
        var material = _material;
        material.Shader = program.Shader;
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _whiteTexture;
        }
        DrawMeshInstanced(MeshOf(batch), material, instances, count);
        DrawnInstances += count;
        DrawnTriangles += (long)count * MeshOf(batch).TriangleCount;
        if (DrawnTriangles >= _flushAt)
        {
            GlCalls.Flush?.Invoke();
            _flushAt = long.MaxValue;
        }
        DrawCalls++;
    }

    /// <summary>The program for this many point lights, compiled on first use and given this frame's uniforms.</summary>
    private LitProgram Program(int pointLights, bool textured)
    {
        var index = pointLights * 2 + (textured ? 1 : 0);
        var program = _programs[index] ??= new LitProgram(pointLights, textured);
        if (program.Frame != _frame)
        {
            program.Frame = _frame;
            program.Set(_frameUniforms);
        }
        return program;
    }

    /// <summary>The point lights of this frame: the nearest ones whose light reaches into the draw distance.</summary>
    private void ChoosePointLights(EngineRuntime runtime, Vector3 eye, float drawDistance, RenderQuality quality)
    {
        _pointCandidates.Clear();
        if (quality.MaxPointLights > 0)
        {
            foreach (var light in runtime.Render.Lights)
            {
                if (light.Type == LightType.Directional || light.Range <= 0f || light.Intensity <= 0f
                    || !light.EnableCalled || !light.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }
                var distance = Vector3.Distance(light.Transform.Position, eye) - light.Range;
                if (distance < drawDistance)
                {
                    _pointCandidates.Add((distance, light));
                }
            }
            _pointCandidates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        }
        _pointCount = Math.Min(_pointCandidates.Count, Math.Min(quality.MaxPointLights, Shaders.MaxPointLights));
        for (var i = 0; i < _pointCount; i++)
        {
            var light = _pointCandidates[i].Light;
            _pointPositions[i] = light.Transform.Position;
            _pointColors[i] = ToVector(light.Color) * light.Intensity;
            _pointRanges[i] = light.Range;
        }
    }

    private void CollectShapes(EngineRuntime runtime, in ViewVolume view, float pixelsPerUnit, RenderQuality quality)
    {
        foreach (var list in _plain)
        {
            list.Clear();
        }
        _grouped.Clear();
        _transparent.Clear();

        var shapes = runtime.Render.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape.EnableCalled || shape.Color.A <= 0.002f)
            {
                continue;
            }
            var obj = shape.SceneObject;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }
            var world = obj.Transform.LocalToWorld;
            var centre = world.Translation;
            var radius = UnitShapeRadius * MaxAxisScale(world);
            if (!view.Sees(centre, radius))
            {
                continue;
            }
            var distance = Vector3.Distance(centre, view.Eye);
            var detail = shape.Shape is Shape.Cube or Shape.Plane ? 0 : quality.DetailFor(radius * pixelsPerUnit / Math.Max(distance, 0.01f));
            var batch = Batch(detail, shape.Shape, shape.Unlit);
            GpuTexture? texture = shape.MainTexture is { } picture ? _textures.Get(picture) : null;
            var lights = shape.Unlit ? (byte)0 : LightsReaching(world, centre, radius);
            if (shape.Color.A < 0.999f)
            {
                _transparent.Add(new TransparentInstance(distance, batch, lights, texture, Instance(world, shape.Color)));
            }
            else if (lights != 0 && FlatAxis(world, shape.Shape) is { } flat)
            {
                AddTiles(world, flat, batch, texture, shape.Color, view);
            }
            else
            {
                Add(batch, texture, lights, Instance(world, shape.Color));
            }
        }
    }

    private void Add(int batch, GpuTexture? texture, byte lights, in Matrix4x4 instance)
    {
        if (texture is null && lights == 0)
        {
            _plain[batch].Add(instance);
        }
        else
        {
            _grouped.Add(new GroupedInstance(batch, lights, texture, instance));
        }
    }

    /// <summary>
    /// Draws a large flat shape as a quadtree of tiles: a part that no point light reaches stays
    /// whole, a part that one reaches is halved until it is a tile, so each light pays for the
    /// ground around it and not for the whole street. Halving keeps the corners exact, so
    /// neighbouring tiles meet without a crack.
    /// </summary>
    private void AddTiles(in Matrix4x4 world, int flat, int batch, GpuTexture? texture, Color color, in ViewVolume view)
    {
        var (u, v) = flat switch { 0 => (1, 2), 1 => (0, 2), _ => (0, 1) };
        AddTile(world, u, v, Axis(world, flat).Length(), batch, texture, color, view, depth: 0);
    }

    private void AddTile(Matrix4x4 tile, int u, int v, float thickness, int batch, GpuTexture? texture, Color color, in ViewVolume view, int depth)
    {
        var axisU = Axis(tile, u);
        var axisV = Axis(tile, v);
        var lengthU = axisU.Length();
        var lengthV = axisV.Length();
        var centre = tile.Translation;
        var radius = UnitShapeRadius * MathF.Max(thickness, MathF.Max(lengthU, lengthV));
        if (!view.Sees(centre, radius))
        {
            return;
        }
        var lights = LightsReaching(tile, centre, radius);
        var splitU = lengthU > TileSize;
        var splitV = lengthV > TileSize;
        if (lights == 0 || !(splitU || splitV) || depth >= MaxTileDepth)
        {

            Add(batch, texture, lights, Instance(tile, color));
            return;
        }
        var halfU = splitU ? axisU * 0.5f : axisU;
        var halfV = splitV ? axisV * 0.5f : axisV;
        var child = tile;
        SetAxis(ref child, u, halfU);
        SetAxis(ref child, v, halfV);
        var offsetU = splitU ? axisU * 0.25f : Vector3.Zero;
        var offsetV = splitV ? axisV * 0.25f : Vector3.Zero;
        for (var i = splitU ? -1 : 1; i <= 1; i += 2)
        {
            for (var j = splitV ? -1 : 1; j <= 1; j += 2)
            {
                child.Translation = centre + offsetU * i + offsetV * j;
                AddTile(child, u, v, thickness, batch, texture, color, view, depth + 1);
            }
        }
    }

    /// <summary>
    /// The axis a large flat shape is thin along (a plane's, or a slab's shortest), or null when
    /// the shape is not one to cut into tiles.
    /// </summary>
    internal static int? FlatAxis(in Matrix4x4 world, Shape shape)
    {
        if (shape is not (Shape.Plane or Shape.Cube))
        {
            return null;
        }
        var x = Axis(world, 0).Length();
        var y = Axis(world, 1).Length();
        var z = Axis(world, 2).Length();
        int flat;
        if (shape == Shape.Plane)
        {
            flat = 1;
        }
        else
        {
            flat = x <= y && x <= z ? 0 : y <= z ? 1 : 2;
            var thickness = flat switch { 0 => x, 1 => y, _ => z };
            var others = flat switch { 0 => MathF.Min(y, z), 1 => MathF.Min(x, z), _ => MathF.Min(x, y) };
            // A slab, not a block: splitting a block would leave walls inside it to fill.
            if (thickness > others * 0.25f)
            {
                return null;
            }
        }
        var longest = flat switch { 0 => MathF.Max(y, z), 1 => MathF.Max(x, z), _ => MathF.Max(x, y) };
        return longest > TileSize * 1.5f ? flat : null;
    }

    /// <summary>
    /// The chosen point lights whose range reaches the box of a unit shape under
    /// <paramref name="world"/>, one bit each.
    /// </summary>
    private byte LightsReaching(in Matrix4x4 world, Vector3 centre, float radius)
    {
        var mask = 0;
        for (var i = 0; i < _pointCount; i++)
        {
            var p = _pointPositions[i];
            var range = _pointRanges[i];
            var reach = radius + range;
            if (Vector3.DistanceSquared(centre, p) >= reach * reach)
            {
                continue;
            }
            if (Vector3.DistanceSquared(p, ClosestPointOfBox(world, p)) < range * range)
            {
                mask |= 1 << i;
            }
        }
        return (byte)mask;
    }

    /// <summary>The point of the unit box under <paramref name="world"/> nearest to <paramref name="p"/> (axes taken as square to each other).</summary>
    internal static Vector3 ClosestPointOfBox(in Matrix4x4 world, Vector3 p)
    {
        var centre = world.Translation;
        var d = p - centre;
        var closest = centre;
        for (var k = 0; k < 3; k++)
        {
            var a = Axis(world, k);
            var length2 = a.LengthSquared();
            if (length2 > 1e-12f)
            {
                closest += a * Math.Clamp(Vector3.Dot(d, a) / length2, -0.5f, 0.5f);
            }
        }
        return closest;
    }

    private static Vector3 Axis(in Matrix4x4 m, int k) => k switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private static void SetAxis(ref Matrix4x4 m, int k, Vector3 a)
    {
        switch (k)
        {
            case 0:
                (m.M11, m.M12, m.M13) = (a.X, a.Y, a.Z);
                break;
            case 1:
                (m.M21, m.M22, m.M23) = (a.X, a.Y, a.Z);
                break;
            default:
                (m.M31, m.M32, m.M33) = (a.X, a.Y, a.Z);
                break;
        }
    }

    /// <summary>The instance matrix raylib is handed: transposed, with the colour in the otherwise constant bottom row.</summary>
    private static Matrix4x4 Instance(Matrix4x4 world, Color color)
    {
        world.M14 = color.R;
        world.M24 = color.G;
        world.M34 = color.B;
        world.M44 = color.A;
        return Matrix4x4.Transpose(world);
    }

    private static FrameUniforms FrameUniformsFor(EngineRuntime runtime, Vector3 eye, Vector3 forward, float drawDistance)
    {
        Light? sun = null;
        foreach (var light in runtime.Render.Lights)
        {
            if (light.Type == LightType.Directional && light.EnableCalled && light.SceneObject.ActiveInHierarchy)
            {
                sun = light;
                break;
            }
        }
        // A shortened draw distance pulls the fog in with it, so the world fades out instead of
        // ending at a hard edge.
        var fogStart = RenderSettings.FogStart;
        var fogEnd = RenderSettings.FogEnd;
        if (fogEnd > 0f && fogEnd > drawDistance)
        {
            var k = drawDistance / fogEnd;
            fogStart *= k;
            fogEnd = drawDistance;
        }
        return new FrameUniforms(
            Ambient: ToVector(RenderSettings.AmbientColor),
            SunDirection: sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction),
            SunColor: sun is null ? Vector3.Zero : ToVector(sun.Color) * sun.Intensity,
            ViewPosition: eye,
            ViewForward: forward,
            FogColor: ToVector(RenderSettings.FogColor),
            FogStart: fogStart,
            FogScale: fogEnd > 0f && fogEnd > fogStart ? 1f / (fogEnd - fogStart) : 0f);
    }

    private static int Batch(int detail, Shape shape, bool unlit) => ((detail * ShapeKinds) + (int)shape) * 2 + (unlit ? 1 : 0);

    private Mesh MeshOf(int batch) => _meshes[batch / 2 / ShapeKinds][batch / 2 % ShapeKinds];

    /// <summary>The engine projects depth to 0..1; OpenGL clips at -1..1.</summary>
    internal static Matrix4x4 ToGlDepthRange(Matrix4x4 projection)
    {
        var remap = Matrix4x4.Identity;
        remap.M33 = 2f;
        remap.M43 = -1f;
        return projection * remap;
    }

    /// <summary>
    /// True when the view turns the meshes' counter-clockwise front faces clockwise on screen (a
    /// left-handed camera), so the other side must be culled.
    /// </summary>
    internal static bool FlipsWinding(Matrix4x4 viewProjection, Vector3 eye, Vector3 forward, Vector3 up)
    {
        // A right-handed counter-clockwise triangle facing the camera.
        var centre = eye + forward * 2f;
        var side = Vector3.Normalize(Vector3.Cross(up, -forward));
        var a = Project(centre, viewProjection);
        var b = Project(centre + side, viewProjection);
        var c = Project(centre + up, viewProjection);
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        return area < 0f;
    }

    private static Vector2 Project(Vector3 p, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        return new Vector2(clip.X, clip.Y) / clip.W;
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Mesh[] BuildMeshes(Mesh cube, Mesh plane, int sphereRings, int sphereSlices, int roundSlices)
    {
        var meshes = new Mesh[ShapeKinds];
        meshes[(int)Shape.Cube] = cube;
        meshes[(int)Shape.Sphere] = ShapeMeshes.Sphere(sphereRings, sphereSlices);
        meshes[(int)Shape.Cylinder] = ShapeMeshes.Cylinder(roundSlices);
        meshes[(int)Shape.Cone] = ShapeMeshes.Cone(roundSlices);
        meshes[(int)Shape.Plane] = plane;
        return meshes;
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Cube and plane are shared by every detail level.
        foreach (var set in _meshes)
        {
            UnloadMesh(set[(int)Shape.Sphere]);
            UnloadMesh(set[(int)Shape.Cylinder]);
            UnloadMesh(set[(int)Shape.Cone]);
        }
        UnloadMesh(_meshes[0][(int)Shape.Cube]);
        UnloadMesh(_meshes[0][(int)Shape.Plane]);
        foreach (var p in _programs)
        {
            if (p is not null)
            {
                UnloadShader(p.Shader);
            }
        }
        // The material still holds raylib's default shader; its picture goes back to the default
        // texture, which unloading leaves alone (the pictures belong to the texture cache).
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _whiteTexture;
        }
        UnloadMaterial(_material);
    }

    /// <summary>What the camera takes in: inside the view and no deeper than the draw distance.</summary>
    private readonly struct ViewVolume(Vector3 eye, Vector3 forward, float drawDistance, Frustum frustum)
    {
        public Vector3 Eye => eye;

        // The far edge is a depth, as the fog is, so nothing pops in at the sides of the view.
        public bool Sees(Vector3 centre, float radius) =>
            Vector3.Dot(centre - eye, forward) - radius <= drawDistance && frustum.Intersects(centre, radius);
    }

    private readonly record struct FrameUniforms(
        Vector3 Ambient, Vector3 SunDirection, Vector3 SunColor, Vector3 ViewPosition, Vector3 ViewForward,
        Vector3 FogColor, float FogStart, float FogScale);

    private readonly struct GroupedInstance(int batch, byte lights, GpuTexture? texture, Matrix4x4 instance)
    {
        public readonly int Batch = batch;
        public readonly byte Lights = lights;
        public readonly GpuTexture? Texture = texture;
        public readonly Matrix4x4 Instance = instance;

        /// <summary>Sorts by picture, then lights, then mesh: one run per draw call.</summary>
        public readonly long Key = ((long)(texture?.Id ?? 0) << 24) | ((long)lights << 16) | (uint)batch;
    }

    private readonly record struct TransparentInstance(float Distance, int Batch, byte Lights, GpuTexture? Texture, Matrix4x4 Instance);

    /// <summary>One compiled variant of the lit shader and the places of its uniforms.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int Unlit;
        public readonly int PointPosition;
        public readonly int PointColor;
        public readonly int PointInvRange;
        public int Frame;
        private readonly int _ambient;
        private readonly int _sunDirection;
        private readonly int _sunColor;
        private readonly int _viewPosition;
        private readonly int _viewForward;
        private readonly int _fogColor;
        private readonly int _fogStart;
        private readonly int _fogScale;

        public unsafe LitProgram(int pointLights, bool textured)
        {
            var (vertex, fragment) = Shaders.Lit(pointLights, textured);
            Shader = LoadShaderFromMemory(vertex, fragment);
            // raylib feeds per-instance matrices to the attribute found at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            Unlit = GetShaderLocation(Shader, "unlit");
            PointPosition = GetShaderLocation(Shader, "pointPosition");
            PointColor = GetShaderLocation(Shader, "pointColor");
            PointInvRange = GetShaderLocation(Shader, "pointInvRange");
            _ambient = GetShaderLocation(Shader, "ambientColor");
            _sunDirection = GetShaderLocation(Shader, "sunDirection");
            _sunColor = GetShaderLocation(Shader, "sunColor");
            _viewPosition = GetShaderLocation(Shader, "viewPosition");
            _viewForward = GetShaderLocation(Shader, "viewForward");
            _fogColor = GetShaderLocation(Shader, "fogColor");
            _fogStart = GetShaderLocation(Shader, "fogStart");
            _fogScale = GetShaderLocation(Shader, "fogScale");
        }

        public void Set(in FrameUniforms u)
        {
            SetShaderValue(Shader, _ambient, u.Ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sunDirection, u.SunDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sunColor, u.SunColor, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _viewPosition, u.ViewPosition, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _viewForward, u.ViewForward, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fogColor, u.FogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fogStart, u.FogStart, ShaderUniformDataType.Float);
            SetShaderValue(Shader, _fogScale, u.FogScale, ShaderUniformDataType.Float);
        }
    }

    /// <summary>A growable array of instance matrices handed to raylib as it is.</summary>
    private sealed class InstanceList
    {
        public Matrix4x4[] Items = new Matrix4x4[64];

        public int Count;

        public void Clear() => Count = 0;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }
            Items[Count++] = m;
        }
    }

    /// <summary>The side planes and near plane of a view, for sphere tests.</summary>
    internal readonly struct Frustum
    {
        private readonly Plane _left;
        private readonly Plane _right;
        private readonly Plane _bottom;
        private readonly Plane _top;
        private readonly Plane _near;

        public Frustum(Matrix4x4 m)
        {
            // Planes of a row-vector view-projection with depth 0..1: w±x, w±y and z.
            _left = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
            _right = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
            _bottom = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
            _top = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
            _near = Plane.Normalize(new Plane(m.M13, m.M23, m.M33, m.M43));
        }

        public bool Intersects(Vector3 centre, float radius) =>
            Plane.DotCoordinate(_left, centre) >= -radius
            && Plane.DotCoordinate(_right, centre) >= -radius
            && Plane.DotCoordinate(_bottom, centre) >= -radius
            && Plane.DotCoordinate(_top, centre) >= -radius
            && Plane.DotCoordinate(_near, centre) >= -radius;
    }
}
