/*
 * Checks how a SingleInstance slot is claimed, refused, handed on and emptied as components come
 * and go. Keeper claims its static Slot in Awake and releases it in OnDestroy; tests make keepers
 * through Make and step the headless host when a destruction has to reach the end of the frame.
 * The slot outlives a test, so the fixture resets the runtime's statics before and after each one.
 * The last test looks at the reset mechanism by itself.
 */
namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class SingleInstanceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the statics are
    /// reset.
    /// </summary>
    public SingleInstanceTests() => EngineRuntime.ResetStatics();

    public void Dispose()
    {
        _host.Dispose();
        EngineRuntime.ResetStatics();
    }

    /// <summary>Keeps itself in a slot the way the game's single components do.</summary>
    private sealed class Keeper : Component
    {
        public static readonly SingleInstance<Keeper> Slot = new();

        /// <summary>
        /// Static because Awake runs inside AddComponent, before a test holds the instance and
        /// could set anything on it.
        /// </summary>
        public static LaterInstance Later;

        /// <summary>Awake went on past the claim.</summary>
        public bool Claimed;

        protected internal override void Awake() => Claimed = Slot.Claim(this, Later);

        /// <summary>
        /// A refused keeper calls this too, so Release has to leave a slot held by another keeper
        /// alone.
        /// </summary>
        protected internal override void OnDestroy() => Slot.Release(this);
    }

    private static (Keeper Keeper, SceneObject Object) Make(string name)
    {
        var obj = new SceneObject(name);
        return (obj.AddComponent<Keeper>(), obj);
    }

    /// <summary>
    /// The flags tell whether the second object is destroyed right after its Awake and after one
    /// step. Kept gives false twice, although its claim fails like the others.
    /// </summary>
    [Theory]
    [InlineData(LaterInstance.DestroyedAtOnce, true, true)]
    [InlineData(LaterInstance.DestroyedAtEndOfFrame, false, true)]
    [InlineData(LaterInstance.Kept, false, false)]
    public void A_later_one_gives_way_while_the_first_lives(LaterInstance later, bool goneAtOnce, bool goneAfterTheFrame)
    {
        Keeper.Later = later;
        var (first, firstObject) = Make("first");
        var (second, secondObject) = Make("second");

        Assert.True(first.Claimed);
        Assert.False(second.Claimed);
        Assert.Same(first, Keeper.Slot.Current);
        Assert.Equal(goneAtOnce, secondObject.IsDestroyed);
        _host.Step();
        Assert.Equal(goneAfterTheFrame, secondObject.IsDestroyed);
        // The second one's going leaves the first in the slot.
        Assert.Same(first, Keeper.Slot.Current);
        Assert.False(firstObject.IsDestroyed);
    }

    [Fact]
    public void A_holder_on_its_way_out_counts_as_none_and_does_not_empty_its_successors_slot()
    {
        Keeper.Later = LaterInstance.DestroyedAtOnce;
        var (_, firstObject) = Make("first");
        SceneObject.Destroy(firstObject); // goes at the end of the frame
        var (second, secondObject) = Make("second");
        Assert.True(second.Claimed);

        // The first keeper's OnDestroy runs in this step, when the slot already names the second.
        _host.Step();
        Assert.True(firstObject.IsDestroyed);
        Assert.Same(second, Keeper.Slot.Current);

        SceneObject.Destroy(secondObject);
        _host.Step();
        Assert.Null(Keeper.Slot.Current);
    }

    [Fact]
    public void Resetting_the_statics_empties_the_slot()
    {
        var (first, _) = Make("first");
        Assert.Same(first, Keeper.Slot.Current);

        EngineRuntime.ResetStatics();

        Assert.Null(Keeper.Slot.Current);
    }

    private static int s_resetsRun;

    [Fact]
    public void A_reset_may_register_another_which_then_runs_from_the_next_reset_on()
    {
        // What a reset does when it touches a type for the first time: that type's static
        // constructor registers its own reset.
        var registered = false;
        // Counting from the present value keeps earlier increments of the static counter out of
        // the result.
        var before = s_resetsRun;
        EngineRuntime.RegisterStaticReset(() =>
        {
            if (!registered)
            {
                registered = true;
                EngineRuntime.RegisterStaticReset(() => s_resetsRun++);
            }
        });

        EngineRuntime.ResetStatics();
        // The counter was registered during this very pass, so it has not run: plus 0 here, plus 1
        // after the next reset.
        Assert.Equal(before, s_resetsRun);
        EngineRuntime.ResetStatics();
        Assert.Equal(before + 1, s_resetsRun);
    }
}
