using Engine;
using OrvoWorks.Stagecraft;

namespace OrvoWorks.Content.Riders;

/// <summary>Shows the model of the rider the game manager holds (1-based) and hides the others.</summary>
public sealed class RiderShowcase : Component
{
    public List<SceneObject> Riders = new();

    protected override void Start()
    {
        var index = Math.Clamp(GameManager.Instance.CurrentPlayer - 1, 0, Math.Max(0, Riders.Count - 1));
        for (var i = 0; i < Riders.Count; i++)
        {
            Riders[i].SetActive(i == index);
        }
    }
}
