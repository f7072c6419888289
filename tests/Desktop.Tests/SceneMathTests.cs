/*
 * Checks the view maths of SceneRenderer on plain matrices: culling spheres, spotting flipped
 * winding, converting depth, choosing a thin axis for tiling and finding the nearest point of a
 * box. The camera tests share one set-up: Matrices builds a view and a projection from Eye for
 * either handedness, and ViewProjection multiplies them. Table repeats the sphere rows for both
 * handednesses, which must give the same answers.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The view maths of the scene renderer, for right- and left-handed cameras alike.</summary>
public sealed class SceneMathTests
{
    /// <summary>
    /// The camera looks from here along +Z, so how far ahead a point lies is its z plus 10.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 2f, -10f);

    /// <summary>
    /// At z = 10 a sphere is 20 units ahead, where the view's half height is 20 × tan 30° ≈ 11.5
    /// and its half width 16/9 of that, about 20.5; centres at x = ±60 or y = ±40 lie well outside.
    /// The sphere at z = -10.5 is centred behind the eye but reaches z = -9.5, past the near plane
    /// at -9.9.
    /// </summary>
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
        // System.Numerics projections put depth 0 at the near plane and 1 at the far one, while
        // OpenGL clips from -1 to 1. Vectors are rows here, so the view stands on the left.
        var gl = view * SceneRenderer.ToGlDepthRange(projection);

        // The offsets 0.1 and 400 are the near and far distances set in Matrices, and must change
        // with them.
        Assert.Equal(-1f, DepthOf(Eye + new Vector3(0f, 0f, 0.1f), gl), 3);
        Assert.Equal(1f, DepthOf(Eye + new Vector3(0f, 0f, 400f), gl), 3);
    }

    /// <summary>
    /// The last value is the axis in the shape's own frame, 0 for x, 1 for y, 2 for z, or null when
    /// the shape is not to be tiled.
    /// </summary>
    public static TheoryData<string, Shape, Vector3, Vector3, int?> FlatShapes => new()
    {
        // The ground and long pavements are cut into tiles; what is thin lies along their thin axis.
        { "a street-sized plane", Shape.Plane, new Vector3(300f, 1f, 300f), Vector3.Zero, 1 },
        { "a plane stood on its edge", Shape.Plane, new Vector3(40f, 1f, 40f), new Vector3(90f, 0f, 0f), 1 },
        { "a kerb slab", Shape.Cube, new Vector3(60f, 0.15f, 12f), Vector3.Zero, 1 },
        { "a wall slab, thin along x", Shape.Cube, new Vector3(0.3f, 20f, 50f), Vector3.Zero, 0 },
        { "a slab turned on its side", Shape.Cube, new Vector3(30f, 20f, 0.5f), new Vector3(0f, 45f, 0f), 2 },
        // A block is left whole: cutting it would leave walls inside it to fill.
        { "a building block", Shape.Cube, new Vector3(40f, 30f, 40f), Vector3.Zero, null },
        { "a slab no bigger than a tile", Shape.Cube, new Vector3(10f, 0.2f, 10f), Vector3.Zero, null },
        { "a small plane", Shape.Plane, new Vector3(4f, 1f, 6f), Vector3.Zero, null },
        { "a long cylinder", Shape.Cylinder, new Vector3(0.5f, 60f, 0.5f), Vector3.Zero, null },
        { "a big sphere", Shape.Sphere, new Vector3(50f, 50f, 50f), Vector3.Zero, null },
    };

    [Theory]
    [MemberData(nameof(FlatShapes))]
    public void Large_flat_shapes_are_found_for_tiling_along_their_thin_axis(string what, Shape shape, Vector3 scale, Vector3 euler, int? flatAxis)
    {
        // Scaling first stretches the shape along its own axes, so the slab turned by 45 degrees
        // still answers 2.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(5f, 1f, -3f);

        Assert.True(flatAxis == SceneRenderer.FlatAxis(world, shape), what);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3> BoxPoints => new()
    {
        // A box 4 wide, 2 high, 6 deep around (10, 1, 0), turned a quarter round the vertical.
        { "inside stays where it is", new Vector3(10.5f, 1.2f, 0.3f), new Vector3(10.5f, 1.2f, 0.3f), Vector3.Zero },
        { "above comes down to the top", new Vector3(10f, 9f, 0f), new Vector3(10f, 2f, 0f), Vector3.Zero },
        { "off a long side", new Vector3(10f, 1f, 9f), new Vector3(10f, 1f, 3f), Vector3.Zero },
        { "turned: the long side now runs along x", new Vector3(20f, 1f, 0f), new Vector3(13f, 1f, 0f), new Vector3(0f, 90f, 0f) },
        { "turned: the short side along z", new Vector3(10f, 1f, 9f), new Vector3(10f, 1f, 2f), new Vector3(0f, 90f, 0f) },
        { "off a corner", new Vector3(20f, 5f, 20f), new Vector3(12f, 2f, 3f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(BoxPoints))]
    public void The_nearest_point_of_a_shape_box_decides_which_lamps_reach_it(string what, Vector3 point, Vector3 expected, Vector3 euler)
    {
        // Half extents are 2, 1 and 3, so unturned the box spans x 8 to 12, y 0 to 2 and z -3 to
        // 3. A quarter turn swaps the sides: x then runs from 7 to 13, which is why (20, 1, 0)
        // lands on 13.
        var world = Matrix4x4.CreateScale(4f, 2f, 6f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(10f, 1f, 0f);

        var nearest = SceneRenderer.ClosestPointOfBox(world, point);

        Assert.True(Vector3.Distance(expected, nearest) < 1e-3f, $"{what}: expected {expected}, got {nearest}");
    }

    private static float DepthOf(Vector3 p, Matrix4x4 m)
    {
        // The divide by W turns clip space into the depth that is compared with the clip range; W
        // is zero at the eye itself, so callers pass points ahead of it.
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

    /// <summary>
    /// Eight rows become sixteen cases, one per handedness.
    /// </summary>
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
