namespace Engine.Tests.Rendering;

/// <summary>
/// The shapes to draw are listed in the order they were enabled, since that order decides which
/// of two shapes on the same spot shows. Shapes going leave holes that are closed up later: the
/// list read must always be the one a plain list, added to and taken from one by one, would hold.
/// </summary>
[Collection("Runtime")]
public sealed class ShapeListTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 25)]
    [InlineData(3, 400)]
    public void The_list_read_is_the_plain_list_whatever_came_and_went_in_between(int seed, int changesBetweenReads)
    {
        var random = new Random(seed);
        var shapes = Enumerable.Range(0, 60).Select(i => new SceneObject($"Shape {i}").AddComponent<ShapeRenderer>()).ToList();
        var expected = new List<ShapeRenderer>(shapes);
        for (var round = 0; round < 3000 / changesBetweenReads + 10; round++)
        {
            for (var change = 0; change < changesBetweenReads; change++)
            {
                var shape = shapes[random.Next(shapes.Count)];
                switch (random.Next(4))
                {
                    case 0:
                        shape.Enabled = !shape.Enabled;
                        break;
                    case 1:
                        shape.SceneObject.SetActive(!shape.SceneObject.ActiveSelf);
                        break;
                    case 2 when random.Next(10) == 0:
                        SceneObject.DestroyImmediate(shape.SceneObject);
                        shapes[shapes.IndexOf(shape)] = new SceneObject("Fresh").AddComponent<ShapeRenderer>();
                        break;
                    default:
                        shape.Enabled = true;
                        shape.SceneObject.SetActive(true);
                        break;
                }
                // The plain list: what leaves is taken out where it stood, what comes goes last.
                foreach (var s in expected.Where(s => s.IsDestroyed || !s.IsActiveAndEnabled).ToList())
                {
                    expected.Remove(s);
                }
                foreach (var s in shapes.Where(s => s.IsActiveAndEnabled && !expected.Contains(s)))
                {
                    expected.Add(s);
                }
            }
            Assert.Equal(expected, _host.Runtime.Render.Shapes);
        }
    }
}
