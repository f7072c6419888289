namespace Engine.Tests.Core;

/// <summary>
/// Looking an object up by name answers from an index of live objects rather than a walk of
/// every scene; the answer must be the one the walk would give: the first active object of that
/// name in hierarchy order, in the active scene and then among the survivors.
/// </summary>
[Collection("Runtime")]
public sealed class FindByNameTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FindByNameTests()
    {
        SceneManager.Register("Find A", _ => new SceneObject("Gate"));
        SceneManager.Register("Find B", _ => new SceneObject("Other Gate"));
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, bool> Cases => new()
    {
        { "renamed away", false },
        { "renamed to it", true },
        { "destroy asked for", false },
        { "destroyed", false },
        { "inactive", false },
        { "parent inactive", false },
        { "parent about to be destroyed", false },
        { "untouched", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_object_is_found_by_the_name_it_has_now_while_active_and_alive(string what, bool found)
    {
        var parent = new SceneObject("Parent");
        var obj = new SceneObject(what == "renamed to it" ? "Old Name" : "Target", parent.Transform);
        _host.Step();
        switch (what)
        {
            case "renamed away": obj.Name = "Something Else"; break;
            case "renamed to it": obj.Name = "Target"; break;
            case "destroy asked for": SceneObject.Destroy(obj); break;
            case "destroyed": SceneObject.Destroy(obj); _host.Step(); break;
            case "inactive": obj.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            case "parent about to be destroyed": SceneObject.Destroy(parent); break;
        }

        Assert.Equal(found ? obj : null, SceneObject.Find("Target"));
        Assert.Null(SceneObject.Find(what == "renamed to it" ? "Old Name" : "Nobody"));
    }

    [Fact]
    public void Of_objects_sharing_a_name_the_first_in_hierarchy_order_is_found_not_the_first_made()
    {
        var holder = new SceneObject("Holder");
        var madeFirst = new SceneObject("Twin");
        var underHolder = new SceneObject("Twin", holder.Transform);
        Assert.Same(underHolder, SceneObject.Find("Twin"));

        underHolder.SetActive(false);
        Assert.Same(madeFirst, SceneObject.Find("Twin"));

        // Renamed, one of a pair becomes the only one of its name, and the other one is still found.
        underHolder.SetActive(true);
        underHolder.Name = "Single";
        Assert.Same(madeFirst, SceneObject.Find("Twin"));
        Assert.Same(underHolder, SceneObject.Find("Single"));
        SceneObject.DestroyImmediate(madeFirst);
        Assert.Null(SceneObject.Find("Twin"));
    }

    [Fact]
    public void Objects_of_a_scene_that_was_left_are_gone_and_survivors_stay_found()
    {
        _host.LoadScene("Find A");
        var keeper = new SceneObject("Keeper");
        new SceneObject("Kept Child", keeper.Transform);
        SceneObject.DontDestroyOnLoad(keeper);
        Assert.NotNull(SceneObject.Find("Gate"));

        _host.LoadScene("Find B");

        Assert.Null(SceneObject.Find("Gate"));
        Assert.NotNull(SceneObject.Find("Other Gate"));
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.NotNull(SceneObject.Find("Kept Child"));
        // Every live object is counted, the survivors with them.
        Assert.Equal(3, _host.Runtime.SceneObjectCount);
        Assert.Equal(3, _host.Runtime.TakeCensus().SceneObjects);
    }
}
