using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Repaints a built bike or rider in another <see cref="BikeLook"/>: the parts that the models
/// colour from the look are found by name, so a rider chosen after the scene was built still
/// rides in his own colours.
/// </summary>
public static class LiveryPainter
{
    // Part names of BikeModel and CharacterModel, and the colour of the look each one wears.
    private static readonly Dictionary<string, Func<BikeLook, Color>> Parts = new(StringComparer.Ordinal)
    {
        ["Tank"] = l => l.Paint,
        ["Tail"] = l => l.Paint,
        ["Fairing"] = l => l.Paint,
        ["Tank Stripe"] = l => l.Stripe,
        ["Fairing Stripe"] = l => l.Stripe,
        ["Pannier"] = l => l.Stripe,
        ["Pannier Check"] = l => l.Check,
        ["Torso"] = l => l.Jacket,
        ["Sleeve"] = l => l.Jacket,
        ["Leg"] = l => l.Trousers,
        ["Helmet"] = l => l.Helmet,
        ["Helmet Stripe"] = l => l.Stripe,
    };

    /// <summary>Paint every livery part at or below <paramref name="root"/>, hidden ones included; returns how many.</summary>
    public static int Paint(Transform root, BikeLook look)
    {
        var painted = 0;
        foreach (var r in root.SceneObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            if (Parts.TryGetValue(r.SceneObject.Name, out var colour))
            {
                r.Color = colour(look);
                painted++;
            }
        }
        return painted;
    }
}
