/*
 * Checks Transform's world matrix and InverseTransformPoint bit for bit against plain
 * System.Numerics arithmetic. One test builds seeded random hierarchies from Pick and Turn, works
 * out the expected matrix with Reference by walking up the parents, and hands both matrices to
 * AssertSameBits. The other sends a grid of points through a folder at its origin and compares
 * each coordinate with the product by the inverted matrix. Scene objects are made without naming a
 * host, so the host field is created before a test body runs and disposed after it.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// The world matrix is built without the general matrix products where they could only add
/// zeros. It must give the products' bits exactly, negative zeros, negative and zero scales,
/// right-angle turns (whose matrices are full of signed zeros) and odd values included, or a
/// replayed game would drift.
/// </summary>
[Collection("Runtime")]
public sealed class TransformMatrixTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each value strains a float rule: 1e-30 squared underflows to zero, 3.4e38 times -2.25
    /// overflows to minus infinity, and zero times infinity gives not-a-number.
    /// </summary>
    private static readonly float[] Awkward = [0f, -0f, 1f, -1f, 0.5f, -2.25f, 1e-30f, 3.4e38f, float.NaN, float.PositiveInfinity];

    /// <summary>
    /// Identity also appears with w at -1, the same rotation with the opposite sign, and the last
    /// entry is a quarter turn about Y with negative zeros in x and z.
    /// </summary>
    private static readonly Quaternion[] Turns =
    [
        Quaternion.Identity,
        new(0f, 0f, 0f, -1f),
        Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f),
        Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f),
        Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, MathF.PI / 2f, 0f),
        Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI),
        new(-0f, 0.70710677f, -0f, 0.70710677f),
    ];

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, turn,
    /// place, then the parent's. The recursion ends at the transform without a parent.
    /// </summary>
    private static Matrix4x4 Reference(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Reference(t.Parent);
    }

    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // Comparing integers tells 0 (00000000) from -0 (80000000), which a float
                // comparison calls equal.
                var e = BitConverter.SingleToInt32Bits(expected[row, column]);
                var a = BitConverter.SingleToInt32Bits(actual[row, column]);
                // Not-a-number is not-a-number, whatever its payload.
                if (e != a && !(float.IsNaN(expected[row, column]) && float.IsNaN(actual[row, column])))
                {
                    Assert.Fail($"{what}: entry {row + 1},{column + 1} is {actual[row, column]:R} ({a:x8}), the products give {expected[row, column]:R} ({e:x8})");
                }
            }
        }
    }

    private static Vector3 Pick(Random random, bool awkward) => awkward
        ? new Vector3(Awkward[random.Next(Awkward.Length)], Awkward[random.Next(Awkward.Length)], Awkward[random.Next(Awkward.Length)])
        : new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 4f - 2f, random.NextSingle() * 200f - 100f);

    /// <summary>
    /// About one draw in three is a random normalised turn; the others come from Turns.
    /// </summary>
    private static Quaternion Turn(Random random) => random.Next(3) == 0
        ? Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f))
        : Turns[random.Next(Turns.Length)];

    [Theory]
    [InlineData("under nothing", 0)]
    [InlineData("under a plain folder", 1)]
    [InlineData("under a turned and scaled parent", 2)]
    [InlineData("three deep, the top plain", 3)]
    public void World_matrices_are_the_bits_of_the_matrix_products(string where, int depth)
    {
        // The seed depends on depth alone (17, 7936, 15855, 23774), so the round named in a
        // failure can be met again by running the same case.
        var random = new Random(depth * 7919 + 17);
        for (var round = 0; round < 2000; round++)
        {
            Transform? parent = null;
            if (depth >= 1)
            {
                parent = new SceneObject("Folder").Transform;
                if (depth == 2)
                {
                    parent.LocalPosition = Pick(random, false);
                    parent.LocalRotation = Turn(random);
                    parent.LocalScale = new Vector3(1.5f, -1f, 0.25f);
                }
                // Runs only at depth 3, and once: the plain Folder stays on top, one moved and
                // turned Level goes under it, and the leaf makes three.
                for (var level = 3; level <= depth; level++)
                {
                    parent = new SceneObject("Level", parent).Transform;
                    parent.LocalPosition = Pick(random, round % 4 == 0);
                    parent.LocalRotation = Turn(random);
                }
            }
            var leaf = new SceneObject("Leaf", parent).Transform;
            // Awkward places fall on even rounds and awkward scales on every third, so round 6
            // mixes both and round 1 has neither.
            leaf.LocalPosition = Pick(random, round % 2 == 0);
            leaf.LocalRotation = Turn(random);
            leaf.LocalScale = round % 3 == 0 ? Pick(random, true) : Vector3.One;
            AssertSameBits(Reference(leaf), leaf.LocalToWorld, $"{where}, round {round}: scale {leaf.LocalScale}, turn {leaf.LocalRotation}, place {leaf.LocalPosition}");
            // Without a parent the leaf is its own root; otherwise the round's hierarchy is
            // destroyed from the top.
            SceneObject.DestroyImmediate((parent?.Root ?? leaf).SceneObject);
        }
    }

    [Theory]
    [InlineData("a plain folder", false)]
    [InlineData("a folder that moved away and back", true)]
    public void Points_taken_into_a_plain_folder_are_the_bits_of_the_product_with_its_inverse(string what, bool movedBack)
    {
        var folder = new SceneObject("Folder").Transform;
        if (movedBack)
        {
            folder.LocalPosition = new Vector3(3f, 0f, -2f);
            // This reading makes the moved pose's matrix be worked out, so the way back to zero
            // has something to replace.
            _ = folder.LocalToWorld;
            folder.LocalPosition = Vector3.Zero;
        }
        Assert.True(Matrix4x4.Invert(folder.LocalToWorld, out var inverse));
        // Thirteen values an axis make 13 x 13 x 13 = 2197 points.
        var awkward = Awkward.Concat([-1e-30f, float.NegativeInfinity, 123.456f]).ToArray();
        foreach (var x in awkward)
        {
            foreach (var y in awkward)
            {
                foreach (var z in awkward)
                {
                    var p = new Vector3(x, y, z);
                    // In the full product the axes disturb each other: an infinite y times a zero
                    // entry is not-a-number, which spreads into x and z. Handing the point back
                    // unchanged would fail here.
                    var expected = Vector3.Transform(p, inverse);
                    var actual = folder.InverseTransformPoint(p);
                    for (var i = 0; i < 3; i++)
                    {
                        var e = BitConverter.SingleToInt32Bits(expected[i]);
                        var a = BitConverter.SingleToInt32Bits(actual[i]);
                        if (e != a && !(float.IsNaN(expected[i]) && float.IsNaN(actual[i])))
                        {
                            Assert.Fail($"{what}: {p} gives {actual}, the product with the inverse {expected} (coordinate {i})");
                        }
                    }
                }
            }
        }
        SceneObject.DestroyImmediate(folder.SceneObject);
    }
}
