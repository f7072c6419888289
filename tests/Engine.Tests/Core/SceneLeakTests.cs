/*
 * Loads a scene, makes the engine touch its objects through focus or physics queries, leaves for
 * an empty scene and checks that the garbage collector can reclaim what was left. The constructor
 * registers the scenes' builders, and each test asks a helper to do the touching and hand back
 * weak references. AssertGone then forces collections and fails on any target still alive. The
 * helpers must stay separate methods, or the test's own locals could keep the objects reachable.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Core;

/// <summary>
/// A scene that was left must be free to go: nothing the engine keeps between frames (keyboard
/// focus, the last ray's candidates) may hold on to its objects, or every trip to the menu and
/// back leaves a whole scene behind.
/// </summary>
[Collection("Runtime")]
public sealed class SceneLeakTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneLeakTests()
    {
        SceneManager.Register("Leak Menu", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The buttons are 60 high and 80 apart, so they stand in a column without overlapping.
            for (var i = 0; i < 4; i++)
            {
                var b = new SceneObject("Button " + i, canvas.Transform);
                b.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 100 + i * 80), new Vector2(200, 60));
                b.AddComponent<Image>();
                b.AddComponent<Button>();
            }
        });
        SceneManager.Register("Leak Street", _ =>
        {
            new SceneObject("Wall").AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 4f, 1f)).Transform.Position = new Vector3(0f, 0f, 5f);
            new SceneObject("Post").AddComponent<SphereCollider>().Transform.Position = new Vector3(3f, 0f, 2f);
        });
        SceneManager.Register("Leak Empty", _ => new SceneObject("Nothing"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Buttons_that_had_the_keyboard_focus_do_not_keep_their_scene_once_it_is_left()
    {
        var left = FocusEveryButtonOfTheMenu();
        _host.LoadScene("Leak Empty");
        // Gives the engine a few frames in the new scene to let go of what it kept from the old
        // one.
        _host.Step(3);

        AssertGone(left);
        Assert.Null(_host.Runtime.Ui.Selected);
    }

    [Fact]
    public void What_the_last_ray_and_overlap_met_does_not_keep_its_scene_once_it_is_left()
    {
        var left = MeetTheStreet();
        _host.LoadScene("Leak Empty");
        _host.Step(3);

        AssertGone(left);
    }

    /// <summary>
    /// Inlined, its list of buttons could live on in the caller's stack frame and hold the scene
    /// during the collection. As a call of its own, it leaves nothing but weak references behind.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> FocusEveryButtonOfTheMenu()
    {
        _host.LoadScene("Leak Menu");
        var buttons = SceneObject.FindObjectsOfType<Button>();
        Assert.Equal(4, buttons.Count);
        // Each button has the focus for a whole frame, so a trace kept of any earlier holder would
        // show up too, not just one of the last.
        foreach (var b in buttons)
        {
            _host.Runtime.Ui.Selected = b;
            _host.Step();
        }
        _host.PressKey(Key.Tab);
        return buttons.Select(b => new WeakReference(b.SceneObject)).ToList();
    }

    /// <summary>
    /// Kept out of line for the same reason: the hit and the overlap results hold strong references
    /// to colliders.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> MeetTheStreet()
    {
        _host.LoadScene("Leak Street");
        _host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        // The sphere takes in both: the wall's face is 1.5 from its centre and the post's centre
        // about 2.2, within the radius of 5.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(1f, 0f, 3f), 5f).Count);
        return SceneObject.FindObjectsOfType<Collider>().Select(c => new WeakReference(c)).ToList();
    }

    private static void AssertGone(List<WeakReference> left)
    {
        // Objects with finalizers survive the collection that finds them dead, and may hold
        // others, so one round is not enough.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.All(left, w => Assert.False(w.IsAlive, $"{w.Target} from the scene that was left is still held"));
    }
}
