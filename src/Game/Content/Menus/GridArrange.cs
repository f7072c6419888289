using System.Numerics;
using Engine;

namespace OrvoWorks.Content.Menus;

/// <summary>Lays the active children of its object out in rows of cells, left to right, top down.</summary>
public sealed class GridArrange : Component
{
    public int Columns = 3;
    public Vector2 Cell = new(300, 150);
    public Vector2 Spacing = new(20, 20);

    /// <summary>Start the cells at the top left of the object instead of centring the block in it.</summary>
    public bool FromStart;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var index = 0;
        var active = Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        var rows = (active + Columns - 1) / Math.Max(1, Columns);
        var width = Columns * Cell.X + (Columns - 1) * Spacing.X;
        var height = rows * Cell.Y + Math.Max(0, rows - 1) * Spacing.Y;
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }
            var col = index % Columns;
            var row = index / Columns;
            var centre = new Vector2(
                -width / 2f + Cell.X / 2f + col * (Cell.X + Spacing.X),
                -height / 2f + Cell.Y / 2f + row * (Cell.Y + Spacing.Y));
            if (FromStart)
            {
                var offset = new Vector2(col * (Cell.X + Spacing.X), row * (Cell.Y + Spacing.Y));
                rect.Place(Vector2.Zero, offset, Cell, Vector2.Zero);
            }
            else
            {
                rect.Place(new Vector2(0.5f, 0.5f), centre, Cell, new Vector2(0.5f, 0.5f));
            }
            index++;
        }
    }
}
