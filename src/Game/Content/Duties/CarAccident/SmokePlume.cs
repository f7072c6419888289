using System.Numerics;
using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// Grey puffs rising from a wrecked engine: each child puff climbs, swells and fades over
/// <see cref="Rise"/> seconds, the puffs spaced evenly through the cycle.
/// </summary>
public sealed class SmokePlume : Component
{
    public float Rise = 2.4f;

    public float Height = 2.6f;

    public Color Colour = new(0.36f, 0.36f, 0.38f, 0.45f);

    private readonly List<(Transform Puff, ShapeRenderer Look)> _puffs = new();

    protected override void Start()
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<ShapeRenderer>() is { } look)
            {
                _puffs.Add((child, look));
            }
        }
    }

    protected override void Update()
    {
        if (_puffs.Count == 0 || EngineRuntime.Current is not { RendersFrames: true })
        {
            return;
        }
        for (var i = 0; i < _puffs.Count; i++)
        {
            var cycle = Time.GameTime / Rise + i / (float)_puffs.Count;
            var t = cycle - MathF.Floor(cycle);
            var (puff, look) = _puffs[i];
            // A little sideways drift, different for each puff, so the column is not a rod.
            puff.LocalPosition = new Vector3(MathF.Sin(i * 2.1f + t * 2f) * 0.25f * t, t * Height, MathF.Cos(i * 1.3f) * 0.2f * t);
            puff.LocalScale = Vector3.One * (0.3f + t * 0.8f);
            look.Color = Colour with { A = Colour.A * (1f - t) };
        }
    }
}
