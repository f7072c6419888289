using System.Numerics;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The view maths of the scene renderer, for right- and left-handed cameras alike.</summary>
public sealed class SceneMathTests
{
    private static readonly Vector3 Eye = new(0f, 2f, -10f);

    public static TheoryData<bool, Vector3, float, bool> Spheres => Table(
        (new Vector3(0f, 2f, 10f), 1f, true), // ahead
        (new Vector3(0f, 2f, -20f), 1f, false), // behind
        (new Vector3(0f, 2f, -10.5f), 1f, true), // around the eye, reaching past the near plane
        (new Vector3(60f, 2f, 10f), 1f, false), // far off to one side
        (new Vector3(-60f, 2f, 10f), 1f, false), // and to the other
        (new Vector3(14f, 2f, 10f), 4f, true), // outside the edge, but its radius reaches in
        (new Vector3(0f, 40f, 10f), 1f, false), // above
        (new Vector3(0f, -40f, 10f), 1f, false)); // below

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Frustum_keeps_what_the_camera_can_see(bool leftHanded, Vector3 centre, float radius, bool visible)
    {
        var frustum = new SceneRenderer.Frustum(ViewProjection(leftHanded));

        Assert.Equal(visible, frustum.Intersects(centre, radius));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_left_handed_view_is_seen_to_turn_front_faces_around(bool leftHanded, bool flips)
    {
        Assert.Equal(flips, SceneRenderer.FlipsWinding(ViewProjection(leftHanded), Eye, Vector3.UnitZ, Vector3.UnitY));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Depth_is_moved_to_the_range_OpenGL_clips_at(bool leftHanded)
    {
        var (view, projection) = Matrices(leftHanded);
        var gl = view * SceneRenderer.ToGlDepthRange(projection);

        Assert.Equal(-1f, DepthOf(Eye + new Vector3(0f, 0f, 0.1f), gl), 3);
        Assert.Equal(1f, DepthOf(Eye + new Vector3(0f, 0f, 400f), gl), 3);
    }

    private static float DepthOf(Vector3 p, Matrix4x4 m)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), m);
        return clip.Z / clip.W;
    }

    private static Matrix4x4 ViewProjection(bool leftHanded)
    {
        var (view, projection) = Matrices(leftHanded);
        return view * projection;
    }

    private static (Matrix4x4 View, Matrix4x4 Projection) Matrices(bool leftHanded)
    {
        const float fov = 60f * MathF.PI / 180f;
        var target = Eye + Vector3.UnitZ;
        return leftHanded
            ? (Matrix4x4.CreateLookAtLeftHanded(Eye, target, Vector3.UnitY), Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, 16f / 9f, 0.1f, 400f))
            : (Matrix4x4.CreateLookAt(Eye, target, Vector3.UnitY), Matrix4x4.CreatePerspectiveFieldOfView(fov, 16f / 9f, 0.1f, 400f));
    }

    private static TheoryData<bool, Vector3, float, bool> Table(params (Vector3 Centre, float Radius, bool Visible)[] rows)
    {
        var data = new TheoryData<bool, Vector3, float, bool>();
        foreach (var leftHanded in new[] { false, true })
        {
            foreach (var (c, r, v) in rows)
            {
                data.Add(leftHanded, c, r, v);
            }
        }
        return data;
    }
}
