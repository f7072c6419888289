/*
 * Checks the world values a Transform reports against values worked out afresh from the local
 * ones, and counts the calls of WorldPoseChanged. Expected walks the parent chain and AssertPose
 * compares. Reading matters to the order of steps: the event tells of the first change after a
 * reading, so the tests read, subscribe, change and then count. One theory changes something above
 * or at a leaf; the other writes values that are mostly already there.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// World rotation, scale and the way back from world to local are kept from one reading to the
/// next; a change anywhere above must be seen, whatever was read in between, and the transform
/// tells of the first change after each reading.
/// </summary>
[Collection("Runtime")]
public sealed class WorldPoseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale, then turn,
    /// then move.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>The world pose worked out from the local values alone.</summary>
    private static (Vector3 Position, Vector3 Forward, Vector3 Scale) Expected(Transform t)
    {
        var m = Matrix4x4.Identity;
        var scale = Vector3.One;
        var rotation = Quaternion.Identity;
        // Going from the transform up to its root puts each parent's matrix to the right of its
        // child's, so the child's acts first.
        for (var p = t; p is not null; p = p.Parent)
        {
            m *= Local(p);
            scale *= p.LocalScale;
            // Concatenate applies its first argument first, which keeps the same
            // child-before-parent order as the matrices.
            rotation = Quaternion.Concatenate(rotation, p.LocalRotation);
        }
        // Forward comes from the rotation alone, because an uneven scale in the matrix would skew
        // it.
        return (m.Translation, Vector3.Transform(Vector3.UnitZ, rotation), scale);
    }

    /// <summary>
    /// Besides comparing, this reads the world values of t, so the next change to t's world pose is
    /// told to listeners again.
    /// </summary>
    private static void AssertPose(Transform t, string when)
    {
        var (position, forward, scale) = Expected(t);
        Assert.True(Vector3.Distance(position, t.Position) < 1e-3f, $"{when}: position {t.Position}, expected {position}");
        Assert.True(Vector3.Distance(forward, t.Forward) < 1e-3f, $"{when}: forward {t.Forward}, expected {forward}");
        Assert.True(Vector3.Distance(scale, t.LossyScale) < 1e-3f, $"{when}: scale {t.LossyScale}, expected {scale}");
        // Three different coordinates of mixed sign, so that a swapped or mirrored axis cannot go
        // unnoticed.
        var probe = new Vector3(3f, -2f, 7f);
        Assert.True(Vector3.Distance(probe, t.InverseTransformPoint(t.TransformPoint(probe))) < 1e-3f, $"{when}: there and back");
    }

    /// <summary>
    /// Each name picks a case of the switch in the test. "made a root" falls to the default, and so
    /// would a new name without its own case.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "top moved", "top turned", "middle turned", "middle scaled", "leaf turned",
        "re-parented keeping the pose", "re-parented keeping local values", "made a root",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_world_pose_follows_a_change_anywhere_above_whatever_was_read_before(string change)
    {
        var top = new SceneObject("Top").Transform;
        var middle = new SceneObject("Middle", top).Transform;
        var leaf = new SceneObject("Leaf", middle).Transform;
        var elsewhere = new SceneObject("Elsewhere").Transform;
        // Elsewhere has a position and turn of its own, so keeping the pose and keeping the local
        // values lead to different results for the leaf.
        elsewhere.Position = new Vector3(-5f, 1f, 2f);
        elsewhere.Rotation = MathUtil.Euler(0f, -30f, 10f);
        top.Position = new Vector3(10f, 0f, 0f);
        top.Rotation = MathUtil.Euler(0f, 30f, 0f);
        middle.LocalPosition = new Vector3(0f, 0f, 5f);
        // Uneven scale above a turned leaf makes the order of scaling and turning matter.
        middle.LocalScale = new Vector3(2f, 1f, 1f);
        leaf.LocalPosition = new Vector3(1f, 0f, 1f);
        leaf.LocalRotation = MathUtil.Euler(0f, 45f, 0f);

        // Every world value read once, so that all of them are kept.
        AssertPose(leaf, "before");
        AssertPose(middle, "before");
        // Counting starts after the set-up and the first reading, so the change below is the first
        // one to be told.
        var heard = 0;
        leaf.WorldPoseChanged += _ => heard++;

        switch (change)
        {
            case "top moved": top.Position += new Vector3(0f, 0f, 3f); break;
            case "top turned": top.Rotation = MathUtil.Euler(0f, 120f, 0f); break;
            case "middle turned": middle.LocalRotation = MathUtil.Euler(20f, 10f, 0f); break;
            case "middle scaled": middle.LocalScale = new Vector3(1f, 3f, 0.5f); break;
            case "leaf turned": leaf.Rotation = MathUtil.Euler(0f, -60f, 0f); break;
            case "re-parented keeping the pose": leaf.SetParent(elsewhere, keepWorldPose: true); break;
            case "re-parented keeping local values": leaf.SetParent(elsewhere, keepWorldPose: false); break;
            default: leaf.SetParent(null, keepWorldPose: true); break;
        }
        // A second change before anything is read is not told again (and a leaf moved out from
        // under the top is not told of the top's moves at all).
        top.Position += new Vector3(0f, 0f, 1f);
        // Moving to another parent counts as one change even when the world pose is kept.
        Assert.Equal(1, heard);

        AssertPose(leaf, "after");
        AssertPose(middle, "after");
        // AssertPose has just read the leaf, so a leaf still under the top must hear of the next
        // move. In the three cases that moved it away only the pose is checked.
        var afterReading = heard;
        top.Position += new Vector3(1f, 0f, 0f);
        if (leaf.IsChildOf(top))
        {
            Assert.Equal(afterReading + 1, heard);
        }
        AssertPose(leaf, "after another move");
    }

    /// <summary>
    /// The flag says whether the write must be told: true means one call, false none.
    /// </summary>
    public static TheoryData<string, bool> Writes => new()
    {
        { "the same position", false },
        { "the same rotation", false },
        { "the same scale", false },
        { "minus zero over zero", true },
        { "another position", true },
        { "the parent's own position", false },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writing_what_is_already_there_changes_nothing_and_tells_nobody(string what, bool changes)
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(3f, 0f, 1f);
        parent.Rotation = MathUtil.Euler(0f, 40f, 0f);
        var t = new SceneObject("Thing", parent).Transform;
        t.LocalPosition = new Vector3(0f, 1f, 2f);
        t.LocalRotation = MathUtil.Euler(0f, 10f, 0f);
        t.LocalScale = new Vector3(2f, 2f, 2f);
        // Reading the pose ends the changes made during set-up; otherwise the write under test
        // might count as a second, untold change.
        _ = t.Position;
        var heard = 0;
        t.WorldPoseChanged += _ => heard++;

        switch (what)
        {
            case "the same position": t.LocalPosition = new Vector3(0f, 1f, 2f); break;
            case "the same rotation": t.LocalRotation = t.LocalRotation; break;
            case "the same scale": t.LocalScale = new Vector3(2f, 2f, 2f); break;
            // -0f == 0f is true, so a plain comparison would skip this write; it must count as a
            // change.
            case "minus zero over zero": t.LocalPosition = new Vector3(-0f, 1f, 2f); break;
            case "another position": t.LocalPosition = new Vector3(0f, 1f, 2.5f); break;
            // Written on the parent but listened for on the child, so an unchanged write must not
            // travel down either.
            default: parent.Position = parent.Position; break;
        }

        Assert.Equal(changes ? 1 : 0, heard);
        if (what == "minus zero over zero")
        {
            // IsNegative looks at the sign bit, which == cannot tell apart for zeros.
            Assert.True(float.IsNegative(t.LocalPosition.X), "the minus zero was written");
        }
    }
}
