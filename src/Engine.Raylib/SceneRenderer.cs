using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the main camera's view of the scene: every active shape, lit by the sun, the ambient
/// colour and the nearest point lights, with distance fog. Shapes of one kind and detail go out in
/// a single instanced draw; what lies outside the view or beyond the draw distance is skipped,
/// and round shapes far away are drawn with fewer triangles.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    /// <summary>Half the diagonal of the unit cube: a sphere around any unit shape.</summary>
    private const float UnitShapeRadius = 0.8661f;

    private static readonly Raylib_cs.Color s_noCameraColor = new(18, 20, 26, 255);

    private const int DetailLevels = 3;

    private static readonly int ShapeKinds = Enum.GetValues<Shape>().Length;

    private readonly Shader _shader;
    private readonly Material _material;

    // Indexed by detail level, then shape.
    private readonly Mesh[][] _meshes;
    private readonly int _locUnlit;
    private readonly int _locAmbient;
    private readonly int _locSunDirection;
    private readonly int _locSunColor;
    private readonly int _locPointCount;
    private readonly int _locPointPosition;
    private readonly int _locPointColor;
    private readonly int _locPointRange;
    private readonly int _locViewPosition;
    private readonly int _locFogColor;
    private readonly int _locFogStart;
    private readonly int _locFogEnd;

    // Instance lists per batch (detail, shape, lit or not); matrices are transposed for raylib,
    // with the colour in the bottom row.
    private readonly InstanceList[] _opaque;
    private readonly List<(float Distance, int Batch, Matrix4x4 Instance)> _transparent = new();
    private readonly List<(float Distance, Light Light)> _pointCandidates = new();
    private readonly Vector3[] _pointPositions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRanges = new float[Shaders.MaxPointLights];
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private bool _disposed;

    public unsafe SceneRenderer()
    {
        _shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // raylib feeds per-instance matrices to the attribute found at the model-matrix slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _locUnlit = GetShaderLocation(_shader, "unlit");
        _locAmbient = GetShaderLocation(_shader, "ambientColor");
        _locSunDirection = GetShaderLocation(_shader, "sunDirection");
        _locSunColor = GetShaderLocation(_shader, "sunColor");
        _locPointCount = GetShaderLocation(_shader, "pointCount");
        _locPointPosition = GetShaderLocation(_shader, "pointPosition");
        _locPointColor = GetShaderLocation(_shader, "pointColor");
        _locPointRange = GetShaderLocation(_shader, "pointRange");
        _locViewPosition = GetShaderLocation(_shader, "viewPosition");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogStart = GetShaderLocation(_shader, "fogStart");
        _locFogEnd = GetShaderLocation(_shader, "fogEnd");

        _material = LoadMaterialDefault();
        _material.Shader = _shader;

        var cube = GenMeshCube(1f, 1f, 1f);
        var plane = GenMeshPlane(1f, 1f, 1, 1);
        _meshes =
        [
            BuildMeshes(cube, plane, sphereRings: 6, sphereSlices: 8, roundSlices: 8),
            BuildMeshes(cube, plane, sphereRings: 10, sphereSlices: 16, roundSlices: 14),
            BuildMeshes(cube, plane, sphereRings: 18, sphereSlices: 28, roundSlices: 28),
        ];

        _opaque = new InstanceList[DetailLevels * ShapeKinds * 2];
        for (var i = 0; i < _opaque.Length; i++)
        {
            _opaque[i] = new InstanceList();
        }
    }

    public void Draw(EngineRuntime runtime, int width, int height)
    {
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

        CollectShapes(runtime, eye, drawDistance, frustum, pixelsPerUnit, quality);
        SetFrameUniforms(runtime, eye, drawDistance, quality);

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

        for (var batch = 0; batch < _opaque.Length; batch++)
        {
            var list = _opaque[batch];
            if (list.Count == 0)
            {
                continue;
            }
            SetUnlit(batch);
            DrawMeshInstanced(MeshOf(batch), _material, list.Items, list.Count);
        }
        if (_transparent.Count > 0)
        {
            // Far to near so that nearer glass blends over what lies behind it.
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (_, batch, instance) in _transparent)
            {
                SetUnlit(batch);
                _single[0] = instance;
                DrawMeshInstanced(MeshOf(batch), _material, _single, 1);
                }
        }

        if (mirrored)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFaceBack);
        }
        EndMode3D();
    }

    private void CollectShapes(EngineRuntime runtime, Vector3 eye, float drawDistance, in Frustum frustum, float pixelsPerUnit, RenderQuality quality)
    {
        foreach (var list in _opaque)
        {
            list.Clear();
        }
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
            var distance = Vector3.Distance(centre, eye);
            if (distance - radius > drawDistance || !frustum.Intersects(centre, radius))
            {
                continue;
            }
            // The bottom row of an affine matrix is constant; it carries the colour to the shader.
            world.M14 = shape.Color.R;
            world.M24 = shape.Color.G;
            world.M34 = shape.Color.B;
            world.M44 = shape.Color.A;
            var instance = Matrix4x4.Transpose(world);
            var detail = quality.DetailFor(radius * pixelsPerUnit / Math.Max(distance, 0.01f));
            var batch = Batch(detail, shape.Shape, shape.Unlit);
            if (shape.Color.A < 0.999f)
            {
                _transparent.Add((distance, batch, instance));
            }
            else
            {
                _opaque[batch].Add(instance);
            }
        }
    }

    private void SetFrameUniforms(EngineRuntime runtime, Vector3 eye, float drawDistance, RenderQuality quality)
    {
        var lights = runtime.Render.Lights;
        Light? sun = null;
        _pointCandidates.Clear();
        foreach (var light in lights)
        {
            if (!light.EnableCalled || !light.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            if (light.Type == LightType.Directional)
            {
                sun ??= light;
            }
            else if (quality.MaxPointLights > 0 && light.Range > 0f && light.Intensity > 0f)
            {
                var distance = Vector3.Distance(light.Transform.Position, eye) - light.Range;
                if (distance < drawDistance)
                {
                    _pointCandidates.Add((distance, light));
                }
            }
        }
        _pointCandidates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var pointCount = Math.Min(_pointCandidates.Count, quality.MaxPointLights);
        for (var i = 0; i < pointCount; i++)
        {
            var light = _pointCandidates[i].Light;
            _pointPositions[i] = light.Transform.Position;
            _pointColors[i] = ToVector(light.Color) * light.Intensity;
            _pointRanges[i] = light.Range;
        }

        var sunDirection = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? Vector3.Zero : ToVector(sun.Color) * sun.Intensity;
        SetShaderValue(_shader, _locAmbient, ToVector(RenderSettings.AmbientColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locSunDirection, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locPointCount, pointCount, ShaderUniformDataType.Int);
        if (pointCount > 0)
        {
            SetShaderValueV(_shader, _locPointPosition, _pointPositions, ShaderUniformDataType.Vec3, pointCount);
            SetShaderValueV(_shader, _locPointColor, _pointColors, ShaderUniformDataType.Vec3, pointCount);
            SetShaderValueV(_shader, _locPointRange, _pointRanges, ShaderUniformDataType.Float, pointCount);
        }
        SetShaderValue(_shader, _locViewPosition, eye, ShaderUniformDataType.Vec3);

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
        if (fogEnd <= 0f)
        {
            fogStart = fogEnd = 0f;
        }
        SetShaderValue(_shader, _locFogColor, ToVector(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogStart, fogStart, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locFogEnd, fogEnd, ShaderUniformDataType.Float);
    }

    private static int Batch(int detail, Shape shape, bool unlit) => ((detail * ShapeKinds) + (int)shape) * 2 + (unlit ? 1 : 0);

    private Mesh MeshOf(int batch) => _meshes[batch / 2 / ShapeKinds][batch / 2 % ShapeKinds];

    private void SetUnlit(int batch) =>
        SetShaderValue(_shader, _locUnlit, batch % 2, ShaderUniformDataType.Int);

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
        // The material owns the shader; unloading it releases both.
        UnloadMaterial(_material);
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
