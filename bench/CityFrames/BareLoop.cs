using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityFrames;

/// <summary>
/// The same view drawn by a plain Raylib-cs program with no engine around it: a window, the shapes
/// of one frame of the game read once, and every frame raylib's own meshes drawn with one flat
/// colour a shape (no lighting, no fog, no interface). What a camera that stands still cannot see
/// is left out once at the start, as a hand-written program would; the game does the same test
/// every frame. Two ways: a DrawMesh call a shape with raylib's default shader, the way a first
/// raylib program draws; or one DrawMeshInstanced call for each mesh and colour, with the
/// smallest instancing shader.
/// </summary>
public static class BareLoop
{
    private const string InstancingVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string InstancingFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    public static FrameStats Run(SceneSnapshot snapshot, Engine.Raylib.WindowSize size, int warmup, int frames, bool instanced, out int drawn, out int drawCalls)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(0);
        InitWindow(size.Width, size.Height, "Bare loop");
        try
        {
            SetTargetFPS(1000);
            var meshes = new Dictionary<Shape, Mesh>
            {
                [Shape.Cube] = GenMeshCube(1f, 1f, 1f),
                [Shape.Sphere] = GenMeshSphere(0.5f, 10, 16),
                [Shape.Cylinder] = GenMeshCylinder(0.5f, 1f, 14),
                [Shape.Cone] = GenMeshCone(0.5f, 1f, 14),
                [Shape.Plane] = GenMeshPlane(1f, 1f, 1, 1),
            };
            var material = LoadMaterialDefault();
            var instancing = LoadMaterialDefault();
            instancing.Shader = LoadShaderFromMemory(InstancingVertex, InstancingFragment);
            unsafe
            {
                instancing.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instancing.Shader, "instanceTransform");
            }

            var cam = snapshot.Camera;
            var aspect = GetScreenWidth() / (float)GetScreenHeight();
            // The game's world is left-handed; its view and projection are used as they are so
            // that the picture matches the game's, which then turns the other faces away.
            var view = Matrix4x4.CreateLookAtLeftHanded(cam.Position, cam.Position + cam.Forward, cam.Up);
            var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(cam.FieldOfView * MathF.PI / 180f, aspect, cam.Near, cam.Far);
            var glProjection = projection * new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

            var visible = Visible(snapshot, view * projection, cam).ToArray();
            drawn = visible.Length;
            var transforms = visible.Select(s => Matrix4x4.Transpose(s.Shape is Shape.Cylinder or Shape.Cone
                ? Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * s.World // raylib's stand on their base
                : s.World)).ToArray();
            var colors = visible.Select(s =>
            {
                var (r, g, b, a) = s.Color.ToBytes();
                return new Raylib_cs.Color(r, g, b, a);
            }).ToArray();
            var background = snapshot.Background.ToBytes();
            var groups = Enumerable.Range(0, visible.Length)
                .GroupBy(i => (visible[i].Shape, colors[i]))
                .Select(g => (Mesh: meshes[g.Key.Shape], Color: g.Key.Item2, Transforms: g.Select(i => transforms[i]).ToArray()))
                .ToArray();
            drawCalls = instanced ? groups.Length : visible.Length;

            var stats = new FrameStats();
            var clock = Stopwatch.StartNew();
            for (var frame = 0; frame < warmup + frames && !WindowShouldClose(); frame++)
            {
                if (frame == warmup)
                {
                    stats.Begin();
                }
                BeginDrawing();
                ClearBackground(new Raylib_cs.Color(background.R, background.G, background.B, (byte)255));
                BeginMode3D(new Camera3D { Position = cam.Position, Target = cam.Position + cam.Forward, Up = cam.Up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(glProjection));
                Rlgl.SetCullFace(0);
                if (instanced)
                {
                    foreach (var (mesh, color, group) in groups)
                    {
                        unsafe
                        {
                            instancing.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                        }
                        DrawMeshInstanced(mesh, instancing, group, group.Length);
                    }
                }
                else
                {
                    for (var i = 0; i < visible.Length; i++)
                    {
                        unsafe
                        {
                            material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                        }
                        DrawMesh(meshes[visible[i].Shape], material, transforms[i]);
                    }
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                EndMode3D();
                EndDrawing();
                var ms = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                if (frame >= warmup)
                {
                    stats.Add(ms);
                }
            }
            foreach (var mesh in meshes.Values)
            {
                UnloadMesh(mesh);
            }
            UnloadMaterial(instancing);
            return stats;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Shapes whose bounding sphere reaches into the view and no deeper than the far plane.</summary>
    private static IEnumerable<ShapeSnapshot> Visible(SceneSnapshot snapshot, Matrix4x4 m, CameraSnapshot cam)
    {
        // Planes of a row-vector view-projection with depth 0..1: w±x, w±y and z.
        Plane[] planes =
        [
            Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41)),
            Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41)),
            Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42)),
            Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42)),
            Plane.Normalize(new Plane(m.M13, m.M23, m.M33, m.M43)),
        ];
        foreach (var s in snapshot.Shapes)
        {
            var w = s.World;
            var scale = MathF.Sqrt(MathF.Max(new Vector3(w.M11, w.M12, w.M13).LengthSquared(),
                MathF.Max(new Vector3(w.M21, w.M22, w.M23).LengthSquared(), new Vector3(w.M31, w.M32, w.M33).LengthSquared())));
            var radius = 0.8661f * scale;
            var centre = w.Translation;
            if (Vector3.Dot(centre - cam.Position, cam.Forward) - radius > cam.Far)
            {
                continue;
            }
            if (planes.All(p => Plane.DotCoordinate(p, centre) >= -radius))
            {
                yield return s;
            }
        }
    }
}
