/*
 * Lines up boxes along +Z and asks CameraRig.KeepClear where a camera wanted 10 m away may stand.
 * The scene is loaded and stepped once before the query, and only the Z of the answer is checked.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>The follow cameras stop short of walls and look past whatever moves.</summary>
public sealed class CameraRigTests : GameplayTestBase
{
    /// <summary>
    /// A moving box differs from a wall by its kinematic Rigidbody; a wall has a collider alone.
    /// </summary>
    private static void Box(string name, Vector3 at, Vector3 size, bool moving)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (moving)
        {
            o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        }
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// The wall is centred at 6.5 and 1 m deep, so its near face is at 6 and the expected 5.6
    /// leaves 0.4 m of clearance. The single walker spans 5.5 to 5.9, right where the camera must
    /// stand.
    /// </summary>
    [Theory]
    [InlineData("nothing on the way", 0, 0f, false, 10f)]
    [InlineData("a wall", 0, 0f, true, 5.6f)]
    [InlineData("a walker just in front of the wall", 1, 5.7f, true, 5.6f)]
    [InlineData("five cars queued in front of the wall", 5, 1.5f, true, 5.6f)]
    [InlineData("cars and no wall", 5, 1.5f, false, 10f)]
    public void The_camera_stands_short_of_the_first_wall_and_passes_what_moves(string what, int movers, float firstMover, bool wall, float expected)
    {
        LoadScene(() =>
        {
            if (wall)
            {
                Box("Wall", new Vector3(0f, 1f, 6.5f), new Vector3(8f, 4f, 1f), moving: false);
            }
            for (var i = 0; i < movers; i++)
            {
                // Five cars stand at 1.5, 2.4, 3.3, 4.2 and 5.1, all before the wall.
                var z = firstMover + i * 0.9f;
                Box("Mover " + i, new Vector3(0f, 1f, z), new Vector3(1f, 1.5f, movers == 1 ? 0.4f : 0.5f), moving: true);
            }
        });
        Host.Step();

        var from = new Vector3(0f, 1f, 0f);
        var at = CameraRig.KeepClear(from, new Vector3(0f, 1f, 10f));

        Assert.True(MathF.Abs(at.Z - expected) < 0.01f, $"{what}: the camera stands at {at.Z:0.00} m, expected {expected} m");
    }
}
