using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>Hides its object for good once <see cref="Condition"/> holds (a marker whose place was reached).</summary>
public sealed class HiddenWhen : Component
{
    public Func<bool>? Condition;

    protected override void Update()
    {
        if (Condition?.Invoke() == true)
        {
            SceneObject.SetActive(false);
        }
    }
}
