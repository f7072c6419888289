using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Indexed unit meshes of the shapes, centred on the origin. raylib's own generators stack eight
/// rings on every cylinder and cone and repeat every vertex of a sphere, which a software
/// renderer pays for in vertices; these carry only what the shape needs, and texture
/// coordinates that show a picture upright (the top row of a texture at v = 0).
/// </summary>
internal static class ShapeMeshes
{
    private const float Radius = 0.5f;

    /// <summary>
    /// A cube with the whole picture on every face. Side faces read from outside with the
    /// picture's top up; the top and the bottom have the picture's top toward +Z.
    /// </summary>
    public static Mesh Cube()
    {
        var b = new Builder();
        foreach (var normal in (ReadOnlySpan<Vector3>)[Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY])
        {
            var up = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Face(b, normal * Radius, normal, up);
        }
        return b.Upload();
    }

    /// <summary>A 1×1 square facing up, the picture's top toward +Z.</summary>
    public static Mesh Plane()
    {
        var b = new Builder();
        Face(b, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ);
        return b.Upload();
    }

    /// <summary>
    /// A unit square around <paramref name="centre"/> facing <paramref name="normal"/>, with the
    /// picture's top toward <paramref name="up"/>. The world is left-handed, so a viewer facing
    /// the square has its right along normal × up.
    /// </summary>
    private static void Face(Builder b, Vector3 centre, Vector3 normal, Vector3 up)
    {
        var right = Vector3.Cross(normal, up);
        var first = b.Count;
        b.Vertex(centre + (-right + up) * Radius, normal, new Vector2(0f, 0f));
        b.Vertex(centre + (right + up) * Radius, normal, new Vector2(1f, 0f));
        b.Vertex(centre + (right - up) * Radius, normal, new Vector2(1f, 1f));
        b.Vertex(centre + (-right - up) * Radius, normal, new Vector2(0f, 1f));
        b.Triangle(first, first + 1, first + 2);
        b.Triangle(first, first + 2, first + 3);
    }

    public static Mesh Sphere(int rings, int slices)
    {
        var b = new Builder();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= slices; j++)
            {
                var phi = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * Radius, n, new Vector2(j / (float)slices, i / (float)rings));
            }
        }
        var row = slices + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = i * row + j;
                if (i > 0)
                {
                    b.Triangle(a, a + row, a + 1);
                }
                if (i < rings - 1)
                {
                    b.Triangle(a + 1, a + row, a + row + 1);
                }
            }
        }
        return b.Upload();
    }

    public static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        var side = b.Count;
        for (var j = 0; j <= slices; j++)
        {
            var (n, u) = Around(j, slices);
            b.Vertex(n * Radius + new Vector3(0f, 0.5f, 0f), n, new Vector2(u, 0f));
            b.Vertex(n * Radius - new Vector3(0f, 0.5f, 0f), n, new Vector2(u, 1f));
        }
        for (var j = 0; j < slices; j++)
        {
            var a = side + j * 2;
            b.Triangle(a, a + 1, a + 2);
            b.Triangle(a + 2, a + 1, a + 3);
        }
        Cap(b, slices, 0.5f, Vector3.UnitY);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.Upload();
    }

    public static Mesh Cone(int slices)
    {
        var b = new Builder();
        var side = b.Count;
        for (var j = 0; j <= slices; j++)
        {
            var (dir, u) = Around(j, slices);
            // Slope normal of a cone of radius 0.5 and height 1.
            var n = Vector3.Normalize(new Vector3(dir.X, Radius, dir.Z));
            b.Vertex(new Vector3(0f, 0.5f, 0f), n, new Vector2(u, 0f));
            b.Vertex(dir * Radius - new Vector3(0f, 0.5f, 0f), n, new Vector2(u, 1f));
        }
        for (var j = 0; j < slices; j++)
        {
            var a = side + j * 2;
            b.Triangle(a, a + 1, a + 3);
        }
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.Upload();
    }

    private static void Cap(Builder b, int slices, float y, Vector3 normal)
    {
        var centre = b.Count;
        b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= slices; j++)
        {
            var (dir, _) = Around(j, slices);
            b.Vertex(dir * Radius + new Vector3(0f, y, 0f), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (var j = 0; j < slices; j++)
        {
            b.Triangle(centre, centre + 1 + j, centre + 2 + j);
        }
    }

    private static (Vector3 Direction, float U) Around(int j, int slices)
    {
        var phi = MathF.Tau * j / slices;
        return (new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi)), j / (float)slices);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        /// <summary>Adds a triangle, turned so that it runs anticlockwise seen from outside.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, outward) < 0f)
            {
                (b, c) = (c, b);
            }
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public unsafe Mesh Upload()
        {
            // raylib frees these buffers itself when the mesh is unloaded, so they come from its allocator.
            var mesh = new Mesh
            {
                VertexCount = _positions.Count,
                TriangleCount = _indices.Count / 3,
                Vertices = (float*)MemAlloc((uint)(_positions.Count * 3 * sizeof(float))),
                Normals = (float*)MemAlloc((uint)(_normals.Count * 3 * sizeof(float))),
                TexCoords = (float*)MemAlloc((uint)(_uvs.Count * 2 * sizeof(float))),
                Indices = (ushort*)MemAlloc((uint)(_indices.Count * sizeof(ushort))),
            };
            for (var i = 0; i < _positions.Count; i++)
            {
                mesh.Vertices[i * 3] = _positions[i].X;
                mesh.Vertices[i * 3 + 1] = _positions[i].Y;
                mesh.Vertices[i * 3 + 2] = _positions[i].Z;
                mesh.Normals[i * 3] = _normals[i].X;
                mesh.Normals[i * 3 + 1] = _normals[i].Y;
                mesh.Normals[i * 3 + 2] = _normals[i].Z;
                mesh.TexCoords[i * 2] = _uvs[i].X;
                mesh.TexCoords[i * 2 + 1] = _uvs[i].Y;
            }
            for (var i = 0; i < _indices.Count; i++)
            {
                mesh.Indices[i] = _indices[i];
            }
            UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
