/*
 * Exercises the order of writes and readings on Transform, where work may be put off or skipped.
 * The first two tests move a parent and look at what hangs below it, through positions, the
 * WorldPoseChanged event and physics raycasts. The last two write the same rotation twice with
 * something else in between, and compare the result with a first write. Positions are compared
 * with a small tolerance, while repeated rotations must match exactly.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// A move reaches only the children that were read since the last one, and a rotation written
/// again is not worked out again: neither may ever leave a stale pose behind, whatever the order
/// of moves, readings and writes.
/// </summary>
[Collection("Runtime")]
public sealed class TransformWriteTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, string when) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{when}: {actual}, expected {expected}");

    [Theory]
    [InlineData("read every time")]
    [InlineData("read every other time")]
    [InlineData("only the middle read")]
    [InlineData("never read between moves")]
    public void Children_follow_every_move_of_their_parent_whatever_was_read_in_between(string reading)
    {
        var top = new SceneObject("Top").Transform;
        var middle = new SceneObject("Middle", top).Transform;
        var leaf = new SceneObject("Leaf", middle).Transform;
        middle.LocalPosition = new Vector3(0f, 0f, 2f);
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        var heard = 0;
        // Subscribed after the local positions are set, so only the moves in the loop are counted.
        leaf.WorldPoseChanged += _ => heard++;
        var expectedHeard = 0;
        var leafClean = false;
        for (var move = 1; move <= 8; move++)
        {
            top.Position = new Vector3(move, 0f, 0f);
            // The leaf starts unread, so move 1 is silent. Read every time, moves 2 to 8 are told:
            // 7. Read every other time, the readings after 2, 4 and 6 make moves 3, 5 and 7 told:
            // 3. Reading only the middle leaves the leaf unread, so the count stays 0.
            if (leafClean)
            {
                expectedHeard++; // the first move after a reading is told, once
            }
            leafClean = false;
            var readLeaf = reading switch
            {
                "read every time" => true,
                "read every other time" => move % 2 == 0,
                _ => false,
            };
            if (reading == "only the middle read")
            {
                AssertNear(new Vector3(move, 0f, 2f), middle.Position, $"middle after move {move}");
            }
            if (readLeaf)
            {
                AssertNear(new Vector3(move + 1f, 0f, 2f), leaf.Position, $"leaf after move {move}");
                leafClean = true;
            }
        }
        // In the two cases where the loop skips the leaf, this is its first reading, after eight
        // moves: 8 + 1 = 9 along x.
        AssertNear(new Vector3(9f, 0f, 2f), leaf.Position, "leaf at the end");
        Assert.Equal(expectedHeard, heard);
    }

    [Fact]
    public void A_static_collider_under_a_moved_parent_is_met_where_it_now_stands()
    {
        var top = new SceneObject("Top").Transform;
        var wall = new SceneObject("Wall", top);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 4f, 4f));
        wall.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        for (var move = 0; move < 4; move++)
        {
            top.Position = new Vector3(0f, 0f, move * 10f);
            // The step comes before the rays so that physics can take in the parent's move.
            _host.Step();
            Assert.True(Physics.Raycast(new Vector3(0f, 0f, move * 10f), Vector3.UnitX, 20f, out var hit), $"move {move}");
            // The wall's centre is at x = 5 and it is 1 thick, so its near face is at 4.5. It
            // reaches 2 either way in z, well short of the second ray, 10 behind.
            Assert.Equal(4.5f, hit.Distance, 3);
            Assert.False(Physics.Raycast(new Vector3(0f, 0f, move * 10f - 10f), Vector3.UnitX, 20f, out _), $"move {move}, where it was");
        }
    }

    public static TheoryData<string> Between => new() { "nothing", "parent turned", "local rotation written", "world rotation read" };

    [Theory]
    [MemberData(nameof(Between))]
    public void A_world_rotation_written_again_lands_as_if_written_the_first_time(string between)
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Rotation = MathUtil.Euler(0f, 30f, 0f);
        var child = new SceneObject("Child", parent).Transform;
        var wanted = MathUtil.Euler(10f, -70f, 5f);
        child.Rotation = wanted;
        switch (between)
        {
            case "parent turned":
                parent.Rotation = MathUtil.Euler(0f, 75f, 20f);
                break;
            case "local rotation written":
                child.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
                break;
            case "world rotation read":
                _ = child.Rotation;
                break;
        }
        // After the parent has turned, the same world rotation needs another local one, so an
        // equal value alone is no ground for skipping the write.
        child.Rotation = wanted;

        // The same writes on a transform that never wrote before give the same bits.
        var fresh = new SceneObject("Fresh", parent).Transform;
        fresh.Rotation = wanted;
        Assert.Equal(fresh.LocalRotation, child.LocalRotation);
        // The dot product keeps its sign, so a negated quaternion fails although it is the same
        // turn; 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Normalize(wanted), child.Rotation) > 0.9999f, $"world rotation {child.Rotation}");
    }

    [Fact]
    public void A_local_rotation_written_again_after_another_is_normalised_again()
    {
        var t = new SceneObject("Turning").Transform;
        var raw = new Quaternion(0f, 2f, 0f, 2f); // not of unit length
        t.LocalRotation = raw;
        var first = t.LocalRotation;
        // Identity in between means the next write repeats an earlier value but not the current
        // one.
        t.LocalRotation = Quaternion.Identity;
        t.LocalRotation = raw;
        Assert.Equal(first, t.LocalRotation);
        // Matching the first write is not enough, since both could be unnormalised; the expected
        // value is about (0, 0.7071, 0, 0.7071).
        Assert.Equal(Quaternion.Normalize(raw), t.LocalRotation);
    }
}
